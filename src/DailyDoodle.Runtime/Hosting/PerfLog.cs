using System.Diagnostics;
using System.Text;

namespace DailyDoodle.Runtime.Hosting;

/// <summary>What a frame was busy with, as the perf log reports it. Later members win when several are reported in one frame.</summary>
public enum FramePhase { Idle, List, Loading, Stroke, CoinFly, PageTurn }

/// <summary>Game code says what the current frame is doing; the engine forgets it when the next frame starts.</summary>
public static class PerfPhase
{
    public static void Report(FramePhase phase)
    {
        if (!Engine.HasCurrent) return;
        var engine = Engine.Current;
        if (phase > engine.Phase) engine.Phase = phase;
    }

    public static string Name(FramePhase phase) => phase switch
    {
        FramePhase.List => "list",
        FramePhase.Loading => "loading",
        FramePhase.Stroke => "stroke",
        FramePhase.CoinFly => "coinfly",
        FramePhase.PageTurn => "pageturn",
        _ => "idle",
    };
}

/// <summary>
/// A measuring log's file. Measuring must never end play: the first failure to write (a full disk, a failing device)
/// is said in one line, and from then on the log writes nothing.
/// </summary>
internal sealed class MeasuringOutput(Stream output, string what) : IDisposable
{
    private Stream? _out = output;

    public bool Failed => _out is null;

    public void Write(ReadOnlySpan<byte> bytes)
    {
        if (_out is null) return;
        try { _out.Write(bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException) { Stop(e); }
    }

    public void Flush()
    {
        if (_out is null) return;
        try { _out.Flush(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException) { Stop(e); }
    }

    private void Stop(Exception e)
    {
        Log.Warning($"{what} could not be written ({e.Message}); measuring stops, the game goes on.");
        Close();
    }

    private void Close()
    {
        var stream = _out;
        _out = null;
        // what is still buffered cannot go anywhere either
        try { stream?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { }
    }

    public void Dispose()
    {
        Flush();
        Close();
    }
}

/// <summary>One CSV line per frame: frame_ms,tick_ms,draw_ms,alloc_bytes,rss_mb,phase.
/// Writing a line allocates nothing, so the log does not disturb what it measures.</summary>
public sealed class PerfLog : IDisposable
{
    public const string Header = "frame_ms,tick_ms,draw_ms,alloc_bytes,rss_mb,phase";

    private readonly MeasuringOutput _out;
    private readonly byte[] _line = new byte[160];
    private readonly RssReader _rss = new();
    private long _frameStart;
    private long _allocStart;
    private bool _started;

    public PerfLog(Stream output)
    {
        _out = new MeasuringOutput(output, "Perf log");
        var header = Encoding.ASCII.GetBytes(Header + "\n");
        _out.Write(header);
    }

    /// <summary>Opens FILE.csv for writing (replacing it); null with one log line when it cannot.</summary>
    public static PerfLog? Open(string path) => CreateFile(path, "Perf log") is { } file ? new PerfLog(file) : null;

    /// <summary>Whether a write failed and the log stopped.</summary>
    public bool Stopped => _out.Failed;

    /// <summary>A measuring log's file, made (replacing it) with its folder; null with one log line when it cannot.
    /// Only a regular file: a FIFO would stop the start until something read it.</summary>
    internal static FileStream? CreateFile(string path, string what)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            return RegularFile.OpenWrite(full, FileMode.Create, noFollow: false, bufferSize: 1 << 16);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"{what} '{path}' cannot be written: {e.Message}");
            return null;
        }
    }

    /// <summary>Marks the start of a frame: its wall time and allocations count from here.</summary>
    public void BeginFrame()
    {
        _frameStart = Stopwatch.GetTimestamp();
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        _started = true;
    }

    /// <summary>Ends the frame begun last and writes its line.</summary>
    public void EndFrame(double tickMs, double drawMs, FramePhase phase)
    {
        if (!_started) return;
        long alloc = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        double frameMs = Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
        Write(frameMs, tickMs, drawMs, alloc, _rss.Megabytes(), phase);
        _started = false;
    }

    public void Write(double frameMs, double tickMs, double drawMs, long allocBytes, double rssMb, FramePhase phase)
    {
        var span = _line.AsSpan();
        int n = 0;
        n += Number(span[n..], frameMs); span[n++] = (byte)',';
        n += Number(span[n..], tickMs); span[n++] = (byte)',';
        n += Number(span[n..], drawMs); span[n++] = (byte)',';
        allocBytes.TryFormat(span[n..], out int w, default, System.Globalization.CultureInfo.InvariantCulture); n += w; span[n++] = (byte)',';
        rssMb.TryFormat(span[n..], out w, "F1", System.Globalization.CultureInfo.InvariantCulture); n += w; span[n++] = (byte)',';
        n += Encoding.ASCII.GetBytes(PerfPhase.Name(phase), span[n..]);
        span[n++] = (byte)'\n';
        _out.Write(span[..n]);
    }

    private static int Number(Span<byte> dst, double value)
    {
        value.TryFormat(dst, out int w, "F3", System.Globalization.CultureInfo.InvariantCulture);
        return w;
    }

    public void Flush() => _out.Flush();

    public void Dispose()
    {
        _out.Dispose();
        _rss.Dispose();
    }
}

/// <summary>Resident memory of this process, read from /proc without allocating; the runtime's figure elsewhere.</summary>
internal sealed class RssReader : IDisposable
{
    private readonly Microsoft.Win32.SafeHandles.SafeFileHandle? _statm;
    private readonly byte[] _buffer = new byte[128];
    private readonly long _pageSize = Environment.SystemPageSize;

    public RssReader()
    {
        try { if (OperatingSystem.IsLinux()) _statm = File.OpenHandle("/proc/self/statm"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _statm = null; }
    }

    public double Megabytes()
    {
        if (_statm is null) return Environment.WorkingSet / (1024.0 * 1024.0);
        int n = RandomAccess.Read(_statm, _buffer, 0);
        // "size resident shared ...": the second number, in pages
        int i = 0;
        while (i < n && _buffer[i] != ' ') i++;
        i++;
        long pages = 0;
        while (i < n && _buffer[i] is >= (byte)'0' and <= (byte)'9') pages = pages * 10 + (_buffer[i++] - '0');
        return pages * _pageSize / (1024.0 * 1024.0);
    }

    public void Dispose() => _statm?.Dispose();
}

/// <summary>One CSV line per frame of what the window drew: covered_screens,triangles,draw_calls,upload_bytes.
/// Lines match the perf log's frame for frame, so a bare program can replay the same load; writing allocates nothing.</summary>
public sealed class DrawLog : IDisposable
{
    public const string Header = "covered_screens,triangles,draw_calls,upload_bytes";

    private readonly MeasuringOutput _out;
    private readonly byte[] _line = new byte[96];

    public DrawLog(Stream output)
    {
        _out = new MeasuringOutput(output, "Draw log");
        _out.Write(Encoding.ASCII.GetBytes(Header + "\n"));
    }

    /// <summary>Opens FILE.csv for writing (replacing it); null with one log line when it cannot.</summary>
    public static DrawLog? Open(string path) => PerfLog.CreateFile(path, "Draw log") is { } file ? new DrawLog(file) : null;

    public void Write(double coveredScreens, int triangles, int drawCalls, long uploadBytes)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var span = _line.AsSpan();
        int n = 0;
        coveredScreens.TryFormat(span[n..], out int w, "F3", inv); n += w; span[n++] = (byte)',';
        triangles.TryFormat(span[n..], out w, default, inv); n += w; span[n++] = (byte)',';
        drawCalls.TryFormat(span[n..], out w, default, inv); n += w; span[n++] = (byte)',';
        uploadBytes.TryFormat(span[n..], out w, default, inv); n += w;
        span[n++] = (byte)'\n';
        _out.Write(span[..n]);
    }

    /// <summary>Reads a draw log back: one entry per frame; lines that do not parse are left out.</summary>
    public static List<(double screens, int triangles, int calls, long uploadBytes)> Read(string path)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var rows = new List<(double, int, int, long)>();
        foreach (var line in File.ReadLines(path).Skip(1))
        {
            var c = line.Split(',');
            if (c.Length == 4 && double.TryParse(c[0], System.Globalization.NumberStyles.Float, inv, out var s) && int.TryParse(c[1], inv, out var t)
                && int.TryParse(c[2], inv, out var d) && long.TryParse(c[3], inv, out var u) && s >= 0 && t >= 0 && d >= 0)
                rows.Add((s, t, d, u));
        }
        return rows;
    }

    /// <summary>Whether a write failed and the log stopped.</summary>
    public bool Stopped => _out.Failed;

    public void Dispose() => _out.Dispose();
}
