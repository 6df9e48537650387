using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using System.Threading.Channels;
using DailyDoodle.Runtime;

namespace DailyDoodle.Desktop.Services;

/// <summary>
/// Appends JSON lines to files from one background writer. Callers only queue the line's
/// content, so a frame never waits for a disk or fails because of one. A file past its size cap is renamed
/// ("name.jsonl" to "name.1.jsonl", older ones shifting up, the oldest kept one going) before the line that would
/// pass the cap is written, so a year of play stays within a few files and no line is split or lost in a turn.
/// </summary>
public sealed class JsonLinesWriter : IDisposable
{
    private static readonly JsonWriterOptions Options = new()
    {
        // keep Japanese and Chinese readable in the files
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    private readonly record struct Entry(string Path, DateTime Utc, Action<Utf8JsonWriter> Write);

    private readonly Channel<Entry> _queue = Channel.CreateUnbounded<Entry>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Dictionary<string, (AppendFile File, long Bytes)> _files = new();
    private readonly HashSet<string> _failed = new();
    private readonly Task _pump;
    private readonly TimeSpan _flushTimeout;
    private readonly long _maxBytes;
    private readonly int _keep;

    /// <param name="maxBytes">Size at which a file is turned over.</param>
    /// <param name="keep">How many turned-over files are kept beside each current one.</param>
    public JsonLinesWriter(TimeSpan? flushTimeout = null, long maxBytes = 8 << 20, int keep = 3)
    {
        _flushTimeout = flushTimeout ?? TimeSpan.FromSeconds(5);
        _maxBytes = Math.Max(256, maxBytes);
        _keep = Math.Clamp(keep, 1, 9);
        _pump = Task.Run(PumpAsync);
    }

    /// <summary>Queues one line: the UTC time, then whatever <paramref name="write"/> adds to the object.</summary>
    public void Append(string path, Action<Utf8JsonWriter> write)
    {
        // after disposal the line is dropped: telemetry is fire and forget
        _queue.Writer.TryWrite(new Entry(path, DateTime.UtcNow, write));
    }

    private async Task PumpAsync()
    {
        var reader = _queue.Reader;
        var buffer = new MemoryStream();
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            // each line goes straight to the file: nothing is held back to flush
            while (reader.TryRead(out var entry)) WriteLine(entry, buffer);
        }
        foreach (var f in _files.Values) f.File.Dispose();
        _files.Clear();
    }

    private void WriteLine(Entry entry, MemoryStream buffer)
    {
        try
        {
            buffer.SetLength(0);
            using (var json = new Utf8JsonWriter(buffer, Options))
            {
                json.WriteStartObject();
                json.WriteString("time", entry.Utc.ToString("O"));
                entry.Write(json);
                json.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            var (file, bytes) = FileFor(entry.Path);
            if (bytes > 0 && bytes + buffer.Length > _maxBytes && TryTurnOver(entry.Path)) (file, bytes) = FileFor(entry.Path);
            // a file that cannot be turned over takes lines up to twice its cap, then drops them (with the warning)
            if (bytes + buffer.Length > 2 * _maxBytes) throw new IOException("it is full and cannot be turned over");
            // one write per line on a file opened for appending: other writers cannot split or overwrite it
            file.Write(buffer.GetBuffer(), (int)buffer.Length);
            _files[entry.Path] = (file, bytes + buffer.Length);
        }
        catch (Exception e)
        {
            // one warning per file; the game goes on without its log
            if (_failed.Add(entry.Path)) Log.Warning($"Event log {Path.GetFileName(entry.Path)} not written: {e.Message}");
        }
    }

    private (AppendFile File, long Bytes) FileFor(string path)
    {
        if (_files.TryGetValue(path, out var f)) return f;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var file = new AppendFile(path);
        f = (file, new FileInfo(path).Length);
        _files[path] = f;
        return f;
    }

    /// <summary>The name of the <paramref name="n"/>th turned-over file of <paramref name="path"/>: events.jsonl, events.1.jsonl, …</summary>
    public static string TurnedOver(string path, int n) =>
        n == 0 ? path : Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}.{n}{Path.GetExtension(path)}");

    private bool TryTurnOver(string path)
    {
        _files.Remove(path, out var open);
        open.File.Dispose();
        try
        {
            File.Delete(TurnedOver(path, _keep));
            for (int i = _keep - 1; i >= 0; i--)
                if (File.Exists(TurnedOver(path, i))) File.Move(TurnedOver(path, i), TurnedOver(path, i + 1), overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_failed.Add(path + "#turn")) Log.Warning($"Event log {Path.GetFileName(path)} could not be turned over: {e.Message}");
            return false;
        }
    }

    /// <summary>Writes out everything queued so far and closes the files.</summary>
    public void Dispose()
    {
        _queue.Writer.TryComplete();
        try
        {
            if (!_pump.Wait(_flushTimeout)) Log.Warning("Event logs were still being written at exit; the last lines may be missing.");
        }
        catch (AggregateException e)
        {
            Log.Warning($"Event logs not completed: {e.InnerException?.Message}");
        }
    }
}
