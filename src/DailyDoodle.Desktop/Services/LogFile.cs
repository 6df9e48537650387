using System.Globalization;
using System.Text;
using System.Threading.Channels;
using DailyDoodle.Runtime;

namespace DailyDoodle.Desktop.Services;

/// <summary>
/// The log a player can send: "game.log" in the logs folder, one line per message with its UTC time and level,
/// written by a background writer so a slow or full disk never holds up a frame. Past its size cap the file is
/// renamed to "game.1.log" (older ones shift up) and a new one begun; a few old files are kept, no more.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "game.log";

    /// <summary>The first line of every log file (before the first message); the build's name and version go here.</summary>
    public static Func<string> FirstLine { get; set; } = () => "Daily Doodle";

    private readonly string _folder;
    private readonly long _maxBytes;
    private readonly int _keep;
    // lines past this many waiting are dropped and counted: the game never waits for its log
    private readonly Channel<(DateTime Utc, LogLevel Level, string Message)> _queue = Channel.CreateBounded<(DateTime, LogLevel, string)>(
        new BoundedChannelOptions(4096) { FullMode = BoundedChannelFullMode.DropWrite, SingleReader = true });
    private readonly Task _pump;
    private readonly DateTime _opened = DateTime.UtcNow;
    private FileStream? _file;
    private int _dropped;
    private bool _failed;
    private bool _wroteFirst;

    // lines are held until the file may be touched: a copy the data-folder lock turns away must not turn over
    // the log of the copy that holds it
    private readonly TaskCompletionSource<bool> _open = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <param name="folder">The logs folder; made if missing.</param>
    /// <param name="maxBytes">Size at which a file is rotated.</param>
    /// <param name="keep">How many rotated files are kept beside the current one.</param>
    /// <param name="open">Whether the file may be written at once; else lines wait for <see cref="Open"/>.</param>
    public LogFile(string folder, long maxBytes = 1 << 20, int keep = 3, bool open = true)
    {
        if (open) _open.SetResult(true);
        _folder = folder;
        _maxBytes = Math.Max(1024, maxBytes);
        _keep = Math.Clamp(keep, 1, 9);
        _pump = Task.Run(PumpAsync);
    }

    public string CurrentPath => Path.Combine(_folder, FileName);

    /// <summary>Lets the writer start on the file (once this process owns its folders), with the lines held so far.</summary>
    public void Open() => _open.TrySetResult(true);

    /// <summary>Queues one message; never blocks and never throws.</summary>
    public void Write(LogLevel level, string message) => Write(DateTime.UtcNow, level, message);

    internal void Write(DateTime utc, LogLevel level, string message)
    {
        // formatted on the writer's thread: the caller's frame pays for the queueing only
        if (!_queue.Writer.TryWrite((utc, level, message))) Interlocked.Increment(ref _dropped);
    }

    /// <summary>Each line of the message gets the time and level, so every line of the file reads on its own.</summary>
    internal static string Format(DateTime utc, LogLevel level, string message)
    {
        var prefix = utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " " + LevelName(level) + " ";
        var sb = new StringBuilder(prefix.Length + message.Length + 2);
        foreach (var line in message.Split('\n'))
        {
            sb.Append(prefix);
            foreach (char c in line)
                if (c == '\t' || !char.IsControl(c)) sb.Append(c);
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };

    private async Task PumpAsync()
    {
        var reader = _queue.Reader;
        try
        {
            if (!await _open.Task.ConfigureAwait(false)) return;
            // each run starts its own file: the one a player sends after a bad start is that start
            Rotate();
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                while (reader.TryRead(out var entry)) Append(Format(entry.Utc, entry.Level, entry.Message));
                if (Interlocked.Exchange(ref _dropped, 0) is > 0 and var n)
                    Append(Format(DateTime.UtcNow, LogLevel.Warning, $"{n} log lines were dropped while the disk was slow"));
                _file?.Flush();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Fail(e); }
        finally { _file?.Dispose(); }
    }

    private void Append(string line)
    {
        if (_failed) return;
        try
        {
            var bytes = Encoding.UTF8.GetBytes(line);
            if (_file is { } f && f.Length + bytes.Length > _maxBytes && f.Length > 0) Rotate();
            if (_file is null)
            {
                Directory.CreateDirectory(_folder);
                // a link planted in the logs folder is refused, not written through
                _file = RegularFile.OpenWrite(CurrentPath, FileMode.OpenOrCreate, noFollow: true, bufferSize: 4096);
                _file.Seek(0, SeekOrigin.End);
                if (_file.Length == 0)
                {
                    var first = Encoding.UTF8.GetBytes(Format(_wroteFirst ? DateTime.UtcNow : _opened, LogLevel.Info, FirstLine()));
                    _file.Write(first);
                    _wroteFirst = true;
                }
            }
            _file.Write(bytes);
        }
        // whatever goes wrong here (a disk, a first line that throws) ends the file, never the game
        catch (Exception e) { Fail(e); }
    }

    /// <summary>game.log becomes game.1.log, game.1.log game.2.log, …; the oldest beyond the kept ones goes.</summary>
    private void Rotate()
    {
        _file?.Dispose();
        _file = null;
        if (!File.Exists(CurrentPath) || new FileInfo(CurrentPath).Length == 0) return;
        File.Delete(Rotated(_keep));
        for (int i = _keep - 1; i >= 1; i--)
            if (File.Exists(Rotated(i))) File.Move(Rotated(i), Rotated(i + 1), overwrite: true);
        File.Move(CurrentPath, Rotated(1), overwrite: true);
    }

    private string Rotated(int n) => Path.Combine(_folder, $"game.{n}.log");

    private void Fail(Exception e)
    {
        if (_failed) return;
        _failed = true;
        _file?.Dispose();
        _file = null;
        // the game plays on without its file; lines from here on are dropped by Append, this one included
        Log.Debug($"The log file in {_folder} is not written: {e.Message}");
    }

    /// <summary>Writes out what is queued (waiting a moment at most) and closes the file; never opened, it writes nothing.</summary>
    public void Dispose()
    {
        _queue.Writer.TryComplete();
        _open.TrySetResult(false);
        try { _pump.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
    }
}

/// <summary>Standard error as before, with each "daily-doodle: reason" line also written to the log as an error.</summary>
internal sealed class ReasonsToLog(TextWriter console, LogFile log) : TextWriter
{
    private const string Prefix = "daily-doodle: ";

    public override Encoding Encoding => console.Encoding;
    public override void Write(char value) => console.Write(value);
    public override void Write(string? value) => console.Write(value);
    public override void Flush() => console.Flush();

    public override void WriteLine(string? value)
    {
        console.WriteLine(value);
        if (value is not null && value.StartsWith(Prefix, StringComparison.Ordinal)) log.Write(LogLevel.Error, value[Prefix.Length..]);
    }
}
