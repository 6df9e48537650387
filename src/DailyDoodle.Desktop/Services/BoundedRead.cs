using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using DailyDoodle.Runtime;
using Microsoft.Win32.SafeHandles;

namespace DailyDoodle.Desktop.Services;

/// <summary>
/// Reads that outside input cannot turn into a hang or an unbounded buffer: only regular files,
/// never more than a given number of bytes, HTTP bodies under a deadline.
/// </summary>
internal static class BoundedRead
{
    /// <summary>The whole of a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    /// <exception cref="IOException">Not a regular file, too large, or unreadable; the message says which.</exception>
    public static byte[] RegularFile(string path, int maxBytes)
    {
        using var stream = OpenRegular(path);
        if (stream.Length > maxBytes) throw TooLarge(maxBytes);
        return Capped(stream, maxBytes);
    }

    /// <summary>Opens a regular file for reading; FIFOs, devices, sockets and folders are refused without blocking.</summary>
    public static FileStream OpenRegular(string path)
    {
        if (OperatingSystem.IsLinux()) return DailyDoodle.Runtime.RegularFile.OpenRead(path);
        if (Directory.Exists(path)) throw new IOException("the name is a folder, not a file");
        if (path.StartsWith(@"\\", StringComparison.Ordinal)) throw new IOException("only local files are read");
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
    }

    /// <summary>Reads to the end, failing as soon as the stream holds more than <paramref name="maxBytes"/>.</summary>
    public static byte[] Capped(Stream stream, int maxBytes)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0) Keep(buffer, chunk, n, maxBytes);
        return buffer.ToArray();
    }

    /// <summary>The body of an HTTP(S) address; the deadline covers the headers and the whole body.</summary>
    public static async Task<byte[]> HttpBody(HttpClient http, Uri address, int maxBytes, TimeSpan deadline)
    {
        using var cts = new CancellationTokenSource(deadline);
        try
        {
            using var response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            if (response.Content.Headers.ContentLength is { } announced && announced > maxBytes) throw TooLarge(maxBytes);
            await using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = await body.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0) Keep(buffer, chunk, n, maxBytes);
            return buffer.ToArray();
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            throw new TimeoutException($"no complete answer within {deadline.TotalSeconds:0.#} s");
        }
    }

    // fails before the buffer grows past the cap
    private static void Keep(MemoryStream buffer, byte[] chunk, int n, int maxBytes)
    {
        if (buffer.Length + n > maxBytes) throw TooLarge(maxBytes);
        buffer.Write(chunk, 0, n);
    }

    private static IOException TooLarge(int maxBytes) => new($"larger than {maxBytes / 1024} KB");

    /// <summary>The local path of a "file:" address with no host or "localhost"; null for any other host.</summary>
    public static string? LocalFilePath(Uri uri)
    {
        if (uri.Host is "") return uri.LocalPath;
        if (!uri.Host.Equals("localhost", StringComparison.OrdinalIgnoreCase)) return null;
        // the runtime reads a host as a share name; on this machine it is just the path
        return Uri.UnescapeDataString(uri.AbsolutePath);
    }

    // ---------------- links ----------------

    /// <summary>
    /// The path with every symbolic link along it followed, as the system would when opening it;
    /// parts that do not exist are kept as written.
    /// </summary>
    public static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full) ?? "/";
        var pending = new Stack<string>(Parts(full[root.Length..]).Reverse());
        string current = root;
        int links = 0;
        while (pending.Count > 0)
        {
            var part = pending.Pop();
            if (part is "" or ".") continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? root;
                continue;
            }
            var next = Path.Join(current, part);
            string? target;
            try { target = new FileInfo(next).LinkTarget; }
            catch (IOException) { target = null; }
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++links > 40) throw new IOException("too many symbolic links");
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target) ?? root;
                target = target[current.Length..];
            }
            foreach (var p in Parts(target).Reverse()) pending.Push(p);
        }
        return current;
    }

    private static string[] Parts(string path) => path.Split(['/', Path.DirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Whether <paramref name="path"/> names something strictly inside <paramref name="folder"/>, both taken literally.</summary>
    public static bool IsInside(string path, string folder)
    {
        var root = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        return path.StartsWith(root, StringComparison.Ordinal);
    }
}

/// <summary>
/// An HttpClient made at the first web fetch. A game that reads only files never loads HTTP, sockets or TLS
/// (several MB): the client is held as a plain <see cref="IDisposable"/>, and the only methods that name HTTP types
/// are kept from being inlined, since the JIT loads an assembly as soon as a method it compiles mentions one of its types.
/// </summary>
internal sealed class OnDemandHttp : IDisposable
{
    private readonly object _gate = new();
    private readonly bool _owned = true;
    private IDisposable? _client;
    private bool _disposed;

    public OnDemandHttp() { }

    /// <summary>Fetches through the given client, which stays the caller's to dispose.</summary>
    public OnDemandHttp(HttpClient client)
    {
        _client = client;
        _owned = false;
    }

    /// <summary>The body of an http(s) address, as <see cref="BoundedRead.HttpBody"/>.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public Task<byte[]> Body(Uri address, int maxBytes, TimeSpan deadline) =>
        BoundedRead.HttpBody(Client(), address, maxBytes, deadline);

    /// <summary>What went wrong with a web fetch, in a few words; an HTTP status as "HTTP 404".</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static string Problem(Exception e) =>
        e is HttpRequestException { StatusCode: { } code } ? $"HTTP {(int)code}" : e.Message;

    private HttpClient Client()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            // the deadline of each fetch covers the whole body, which the client's own timeout does not
            return (HttpClient)(_client ??= new HttpClient { Timeout = Timeout.InfiniteTimeSpan });
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            if (_owned) _client?.Dispose();
        }
    }
}

/// <summary>
/// A file opened for appending in the system's own sense (O_APPEND on Unix): every write lands at
/// the end as it is at that moment, so lines from other writers are never overwritten or split.
/// A symbolic link or any other file that is not a regular one is refused.
/// </summary>
internal sealed class AppendFile : IDisposable
{
    private const int EINTR = 4, SEEK_CUR = 1;

    private readonly SafeFileHandle? _handle;
    private readonly FileStream? _stream;
    private readonly Func<SafeFileHandle, byte[], int, nint> _write;

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    private static extern nint SysWrite(SafeFileHandle fd, byte[] buffer, nint count);

    [DllImport("libc", EntryPoint = "lseek", SetLastError = true)]
    private static extern long SysSeek(SafeFileHandle fd, long offset, int whence);

    [DllImport("libc", EntryPoint = "ftruncate", SetLastError = true)]
    private static extern int SysTruncate(SafeFileHandle fd, long length);

    /// <param name="write">The system's write; tests put a disk that takes only part of a write in its place.</param>
    internal AppendFile(string path, Func<SafeFileHandle, byte[], int, nint>? write)
    {
        _write = write ?? SystemWrite;
        if (OperatingSystem.IsLinux()) _handle = RegularFile.Open(path, FileMode.Append, FileAccess.Write, noFollow: true);
        // elsewhere the runtime's append mode is the best there is; the data-folder lock keeps writers to one process
        else
        {
            if (RegularFile.OddKind(path) is { } kind) throw new IOException($"not a regular file ({kind})");
            _stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1);
        }
    }

    public AppendFile(string path) : this(path, null) { }

    /// <summary>One write(2) of the first <paramref name="count"/> bytes.</summary>
    internal static nint SystemWrite(SafeFileHandle fd, byte[] buffer, int count) => SysWrite(fd, buffer, count);

    /// <summary>Appends the bytes with one write, so a line goes in whole; a line the disk took only part of is taken
    /// back out, so that the file holds whole lines only.</summary>
    public void Write(byte[] buffer, int count)
    {
        if (_stream is not null)
        {
            _stream.Write(buffer, 0, count);
            return;
        }
        while (true)
        {
            nint n = _write(_handle!, buffer, count);
            if (n == count) return;
            if (n < 0 && Marshal.GetLastPInvokeError() == EINTR) continue;
            if (n < 0) throw new IOException($"write failed ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
            // a regular file takes a short write only when the disk is full; left there, the fragment would run into
            // the next line once space returns. The file's offset is the end of what this write put there.
            long end = SysSeek(_handle!, 0, SEEK_CUR);
            if (end < n || SysTruncate(_handle!, end - n) != 0)
                throw new IOException("the disk took only part of the line, and it could not be taken back out");
            throw new IOException("the disk took only part of the line; it was taken back out");
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _handle?.Dispose();
    }
}
