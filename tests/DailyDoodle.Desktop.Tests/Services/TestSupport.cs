/*
 * Shared helpers for the service tests: a small HTTP server, a clock set by hand, a temporary
 * folder, a log recorder and a maker of awkward files. The server accepts connections on a
 * background task and answers each on its own task until it is disposed. The server, folder and
 * recorder hold outside resources, so tests must dispose them.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace DailyDoodle.Desktop.Tests.Services;

/// <summary>A minimal HTTP server on 127.0.0.1 that answers every request the same way, or never.</summary>
public sealed class LocalHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so several servers can run at once. Url reads the
    /// chosen port back, which works only after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly int _status;
    private readonly string _body;
    private readonly bool _hang;
    private readonly bool _endless;

    /// <param name="endless">Answer with a body that never ends (no length, zeros until the client hangs up).</param>
    public LocalHttpServer(int status, string body, bool hang = false, bool endless = false)
    {
        (_status, _body, _hang, _endless) = (status, body, hang, endless);
        _listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/config.json";

    /// <summary>
    /// Raised once a request's headers have arrived in full, before any answer. A hanging request
    /// therefore counts, and a connection closed early does not.
    /// </summary>
    public int Requests;

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Answering on a separate task keeps the accept loop free while another answer hangs
            // or runs without end.
            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var request = new StringBuilder();
            var buffer = new byte[1024];
            // Headers can arrive in several pieces, so reading goes on until the blank line that
            // ends them. A request body is not waited for.
            while (!request.ToString().Contains("\r\n\r\n"))
            {
                int n = await stream.ReadAsync(buffer, _stop.Token);
                if (n == 0) return;
                request.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            Interlocked.Increment(ref Requests);
            if (_hang) await Task.Delay(Timeout.Infinite, _stop.Token);
            if (_endless)
            {
                // Without a Content-Length, the client has to read until the connection closes,
                // which here happens only when a write fails or the server is disposed.
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {_status} Status\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n"), _stop.Token);
                var zeros = new byte[64 * 1024];
                while (true) await stream.WriteAsync(zeros, _stop.Token);
            }
            var body = Encoding.UTF8.GetBytes(_body);
            // The length is counted in UTF-8 bytes; a count of characters would be too small for
            // text beyond ASCII.
            var head = $"HTTP/1.1 {_status} Status\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
            await stream.WriteAsync(body, _stop.Token);
        }
        catch (Exception) { /* the test has ended */ }
    }

    public void Dispose()
    {
        // Cancelling ends the accept loop, the endless delay and any pending read or write, so no
        // background task outlives the test for long.
        _stop.Cancel();
        _listener.Stop();
    }
}

/// <summary>A wall clock moved by hand.</summary>
public sealed class ManualTimeProvider(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;
    public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>A fresh folder under the temp directory, removed at the end.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("dd-services-").FullName;
    public string this[string name] => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        // Only IOException is swallowed, so a folder that is still in use does not fail a test
        // that has passed.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Log lines written while it lives (from any thread: filter by what the test is about).</summary>
public sealed class LogLines : IDisposable
{
    private readonly List<string> _lines = new();

    /// <summary>
    /// The event is static: until Dispose unsubscribes, it keeps this object alive and goes on
    /// adding lines.
    /// </summary>
    public LogLines() => DailyDoodle.Runtime.Log.Written += OnWritten;

    private void OnWritten(DailyDoodle.Runtime.LogLevel level, string message)
    {
        lock (_lines) _lines.Add(message);
    }

    public List<string> Snapshot()
    {
        // Returns a copy, so the caller can search it while other threads keep logging.
        lock (_lines) return _lines.ToList();
    }

    public void Dispose() => DailyDoodle.Runtime.Log.Written -= OnWritten;
}

/// <summary>Files no loader should trust: made on demand inside a folder.</summary>
public static class HostileFiles
{
    /// <summary>A named pipe: opening it for reading waits for a writer that never comes.</summary>
    public static string Fifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path])!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("mkfifo failed");
        return path;
    }

    public static string Make(string kind, string folder, string name)
    {
        // The entry gets the name the loader expects, whatever kind of thing is created there.
        var path = System.IO.Path.Combine(folder, name);
        switch (kind)
        {
            case "fifo": return Fifo(path);
            case "folder": Directory.CreateDirectory(path); return path;
            // The link sits in the folder under an ordinary name, but reading it gives zeros
            // without end.
            case "device link": File.CreateSymbolicLink(path, "/dev/zero"); return path;
            // Setting the length makes a file of 314,572,800 bytes without writing any content.
            case "huge": using (var f = File.Create(path)) f.SetLength(300L * 1024 * 1024); return path;
            case "zeroed": File.WriteAllBytes(path, new byte[64 * 1024]); return path;
            // A fixed pattern, the same on every run: it starts 0, 138, 25 and stays between 0 and
            // 250.
            case "garbage": File.WriteAllBytes(path, Enumerable.Range(0, 5000).Select(i => (byte)(i * 7919 % 251)).ToArray()); return path;
            default: throw new ArgumentException(kind);
        }
    }
}
