/*
 * Puts real FIFOs, sockets, folders and links into a fresh temporary folder and checks how file
 * opening, the two measuring logs and the resource store answer them. Refusals must come as an
 * exception, a null or a log line, never as a hang. The constructor hooks the process-wide log and
 * Dispose unhooks it, so messages can be checked after each case. Cases that need a FIFO or a Unix
 * device return early where there is none, and then count as passed.
 */
using System.Net.Sockets;
using System.Text;
using DailyDoodle.Runtime.Hosting;
using Xunit;

namespace DailyDoodle.Runtime.Tests;

/// <summary>What the game meets where it expects a file: FIFOs, sockets, devices, folders and links.</summary>
public sealed class RegularFileTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("dd-files-").FullName;
    private readonly List<string> _warnings = new();
    private readonly Action<LogLevel, string> _onLog;

    /// <summary>
    /// The handler sits in a field because Dispose must remove the very delegate that was added; a
    /// second, identical lambda would not match it.
    /// </summary>
    public RegularFileTests()
    {
        // The log is shared by the whole process and other test classes may write to it meanwhile,
        // so only warnings that name this instance's own folder are kept, under a lock.
        _onLog = (level, m) => { if (level >= LogLevel.Warning && m.Contains(_root)) lock (_warnings) _warnings.Add(m); };
        Log.Written += _onLog;
    }

    public void Dispose()
    {
        Log.Written -= _onLog;
        Directory.Delete(_root, recursive: true);
    }

    private string In(string name) => Path.Combine(_root, name);

    private const string Target = "target.txt";

    /// <summary>Puts an odd thing at the name; the socket stays bound while the returned object lives.</summary>
    private IDisposable? Make(string kind, string path)
    {
        // Written for every kind, not only the links, because the caller reads it back at the end
        // of each case.
        File.WriteAllText(In(Target), "kept");
        switch (kind)
        {
            case "fifo": Mkfifo(path); return null;
            case "folder": Directory.CreateDirectory(path); return null;
            case "link": File.CreateSymbolicLink(path, In(Target)); return null;
            case "dangling link": File.CreateSymbolicLink(path, In("nothing")); return null;
            case "socket":
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                // Bind is what creates the name in the folder. A Unix socket address holds only
                // about a hundred bytes, so folder and name must stay short.
                socket.Bind(new UnixDomainSocketEndPoint(path));
                return socket;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// .NET's file classes cannot make a FIFO, so the system's mkfifo program does it. Waiting for
    /// its exit guarantees the name is there on return, and a non-zero exit code fails the test
    /// here rather than later.
    /// </summary>
    internal static void Mkfifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    // a regression would block for ever: the open runs apart and must answer within seconds
    private static async Task<Exception?> Answered(Action open)
    {
        // The exception is handed back as a value, null meaning the open succeeded, so the await
        // itself throws only when the ten seconds run out. A blocked open cannot be cancelled; its
        // thread is left behind.
        var task = Task.Run(() =>
        {
            try { open(); return null; }
            catch (Exception e) { return e; }
        });
        return await task.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Theory]
    [InlineData("fifo", "read", "a FIFO")]
    [InlineData("fifo", "write", "a FIFO")]
    [InlineData("fifo", "replace", "a FIFO")]
    [InlineData("socket", "read", "a socket")]
    [InlineData("socket", "write", "a socket")]
    [InlineData("folder", "read", "folder")]
    [InlineData("folder", "write", "folder")]
    [InlineData("link", "write", "a symbolic link")]
    [InlineData("link", "replace", "a symbolic link")]
    [InlineData("dangling link", "write", "a symbolic link")]
    public async Task Anything_but_a_regular_file_is_refused_at_once_and_named(string kind, string access, string named)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = In("x");
        // Null for all kinds but the socket, which using accepts. The socket stays bound through
        // the asserts and closes before Dispose deletes the folder.
        using var keep = Make(kind, path);

        var error = await Answered(() =>
        {
            // "replace" takes the last arm. It differs from "write" in its mode: Create empties an
            // existing file, while OpenOrCreate leaves the content alone. Reading through a link
            // is allowed, so no row pairs "read" with one.
            using var f = access switch
            {
                "read" => RegularFile.OpenRead(path),
                "write" => RegularFile.OpenWrite(path, FileMode.OpenOrCreate, noFollow: true),
                _ => RegularFile.OpenWrite(path, FileMode.Create, noFollow: true),
            };
        });

        // Subclasses such as FileNotFoundException pass this check too, so the message must also
        // name what was found.
        Assert.True(error is IOException, $"{kind}, {access}: {error?.GetType().Name ?? "opened"}");
        Assert.Contains(named, error!.Message);
        // The refusal has to come before any change: Create through a followed link would have
        // left this file empty.
        Assert.Equal("kept", File.ReadAllText(In(Target)));
        Assert.False(File.Exists(In("nothing")), "the dangling link's target was made");
    }

    [Fact]
    public void Regular_files_are_read_written_and_replaced_and_a_link_is_followed_only_when_allowed()
    {
        var path = In("a.txt");
        using (var f = RegularFile.OpenWrite(path, FileMode.Create, noFollow: true)) f.Write("hello world"u8);
        // The shorter text shows that Create cuts the old content off; otherwise the file would
        // read "byelo world".
        using (var f = RegularFile.OpenWrite(path, FileMode.Create, noFollow: true)) f.Write("bye"u8);
        Assert.Equal("bye", Encoding.UTF8.GetString(RegularFile.ReadAllBytes(path)));
        // "bye" is three bytes, one over the limit, and that is an error rather than a shortened
        // result.
        Assert.Throws<IOException>(() => RegularFile.ReadAllBytes(path, maxBytes: 2));
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAllBytes(In("missing")));

        File.CreateSymbolicLink(In("link.txt"), path);
        Assert.Equal("bye", RegularFile.ReadAllText(In("link.txt")));
        using (var f = RegularFile.OpenWrite(In("link.txt"), FileMode.Create, noFollow: false)) f.Write("through"u8);
        Assert.Equal("through", File.ReadAllText(path));
        Assert.Throws<IOException>(() => RegularFile.OpenWrite(In("link.txt"), FileMode.CreateNew, noFollow: true).Dispose());
    }

    [Fact]
    public void A_measuring_log_on_a_failing_device_says_so_once_and_stops_without_ending_play()
    {
        if (!File.Exists("/dev/full")) return;
        // Every write that reaches /dev/full fails as if the disk were full. The 4096-byte buffer
        // can take the first lines, so the failure may surface only at a later Write.
        var device = new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 4096);
        var log = new PerfLog(device);
        var warnings = new List<string>();
        // A capture of its own, since the device lies outside the temporary folder whose name the
        // shared list filters by.
        void Capture(LogLevel level, string m) { if (m.StartsWith("Perf log", StringComparison.Ordinal)) lock (warnings) warnings.Add(m); }
        Log.Written += Capture;
        try
        {
            // enough lines to fill the buffer many times over
            for (int i = 0; i < 2000; i++) log.Write(16.7, 1, 2, 0, 100, FramePhase.Idle);
            // Both calls come after the device has failed, and must neither throw nor add a second
            // warning.
            log.Flush();
            log.Dispose();
        }
        finally { Log.Written -= Capture; }

        Assert.True(log.Stopped);
        Assert.Contains("measuring stops", Assert.Single(warnings));
    }

    [Fact]
    public void A_measuring_log_at_a_fifo_is_not_opened_and_the_start_goes_on()
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = In("perf.csv");
        Mkfifo(path);

        // Called without the time limit used above: an open that waited for the FIFO's other end
        // would hang the test here.
        Assert.Null(PerfLog.Open(path));
        Assert.Null(DrawLog.Open(path));

        // One warning from each Open, both at warning level or above and naming the path, or the
        // constructor's handler would not have kept them.
        lock (_warnings) Assert.Equal(2, _warnings.Count(w => w.Contains("a FIFO")));
    }

    [Fact]
    public void A_resource_that_is_a_fifo_is_left_out_with_one_line_as_if_missing()
    {
        if (!OperatingSystem.IsLinux()) return;
        var resources = Path.Combine(_root, "assets", "Resources");
        Directory.CreateDirectory(Path.Combine(resources, "shaders"));
        Directory.CreateDirectory(Path.Combine(resources, "audio"));
        Mkfifo(Path.Combine(resources, "shaders", "flip.fs"));
        Mkfifo(Path.Combine(resources, "audio", "bgm.ogg"));
        File.WriteAllText(Path.Combine(resources, "shaders", "plain.fs"), "void main() {}");
        var store = new ResourceStore(resources);
        var lines = new List<string>();
        void Capture(LogLevel level, string m) { if (m.Contains("is a FIFO")) lock (lines) lines.Add(m); }
        Log.Written += Capture;
        try
        {
            Assert.Null(store.LoadText("shaders/flip"));
            // There is no bgm.wav, so the search goes on to the FIFO at .ogg and ends with
            // nothing.
            Assert.Null(store.FilePath("audio/bgm", ".wav", ".ogg"));
            Assert.Equal("void main() {}", store.LoadText("shaders/plain"));
        }
        finally { Log.Written -= Capture; }

        // The lines come in the order of the calls, and the absent bgm.wav adds none. They give
        // the path relative to the resources folder, which is why the shared list would miss them.
        Assert.Equal(["Resource 'shaders/flip.fs' is a FIFO, not a file; left out.", "Resource 'audio/bgm.ogg' is a FIFO, not a file; left out."], lines);
    }
}
