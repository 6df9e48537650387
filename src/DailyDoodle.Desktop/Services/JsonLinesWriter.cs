using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using System.Threading.Channels;
using DailyDoodle.Runtime;

namespace DailyDoodle.Desktop.Services;

/// <summary>
/// Appends JSON lines to files from one background writer. Callers only queue the line's
/// content, so a frame never waits for a disk or fails because of one.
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
    private readonly Dictionary<string, AppendFile> _files = new();
    private readonly HashSet<string> _failed = new();
    private readonly Task _pump;
    private readonly TimeSpan _flushTimeout;

    public JsonLinesWriter(TimeSpan? flushTimeout = null)
    {
        _flushTimeout = flushTimeout ?? TimeSpan.FromSeconds(5);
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
        foreach (var f in _files.Values) f.Dispose();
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
            var file = FileFor(entry.Path);
            // one write per line on a file opened for appending: other writers cannot split or overwrite it
            file.Write(buffer.GetBuffer(), (int)buffer.Length);
        }
        catch (Exception e)
        {
            // one warning per file; the game goes on without its log
            if (_failed.Add(entry.Path)) Log.Warning($"Event log {Path.GetFileName(entry.Path)} not written: {e.Message}");
        }
    }

    private AppendFile FileFor(string path)
    {
        if (_files.TryGetValue(path, out var f)) return f;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        f = new AppendFile(path);
        _files[path] = f;
        return f;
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
