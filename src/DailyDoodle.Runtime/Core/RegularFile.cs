using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace DailyDoodle.Runtime;

/// <summary>
/// Opens files the way outside input must be opened: regular files only, found out without blocking (a FIFO opened
/// the plain way waits for its other end forever), and for writes in the data folder, never through a symbolic link
/// someone placed there. Every file the game reads or writes goes through here.
/// </summary>
public static class RegularFile
{
    /// <summary>Opens a regular file for reading; FIFOs, devices, sockets and folders are refused at once.</summary>
    /// <exception cref="IOException">Not a regular file, or it cannot be opened; the message says which.</exception>
    public static FileStream OpenRead(string path, int bufferSize = 1) =>
        new(Open(path, FileMode.Open, FileAccess.Read, noFollow: false), FileAccess.Read, bufferSize);

    /// <summary>Opens (<see cref="FileMode.Create"/>: replacing, <see cref="FileMode.OpenOrCreate"/>: keeping) a regular
    /// file for writing. With <paramref name="noFollow"/> a symbolic link at the path is refused rather than written through.</summary>
    public static FileStream OpenWrite(string path, FileMode mode, bool noFollow, int bufferSize = 1) =>
        new(Open(path, mode, FileAccess.Write, noFollow), FileAccess.Write, bufferSize);

    /// <summary>The whole of a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes = int.MaxValue)
    {
        using var stream = OpenRead(path);
        long length = stream.Length;
        if (length > maxBytes) throw new IOException($"larger than {maxBytes / 1024} KB");
        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        // a file that grew since is read as it was measured; one that shrank fails in ReadExactly
        return bytes;
    }

    /// <summary>The text (UTF-8, a byte-order mark allowed) of a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static string ReadAllText(string path, long maxBytes = 64L << 20)
    {
        using var reader = new StreamReader(new MemoryStream(ReadAllBytes(path, maxBytes)), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>A handle to a regular file; see <see cref="OpenRead"/> and <see cref="OpenWrite"/>. A replacing open
    /// empties the file only once it is known to be a regular file.</summary>
    public static SafeFileHandle Open(string path, FileMode mode, FileAccess access, bool noFollow)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsLinux()) return OpenLinux(path, mode, access, noFollow);
        return OpenOther(path, mode, access, noFollow);
    }

    /// <summary>What is at the path when it is not a regular file ("a symbolic link", "a FIFO", "a socket", "a device",
    /// "a folder"), the last part taken as it is unless <paramref name="followLinks"/>; null for a regular file or nothing.
    /// Asking never blocks.</summary>
    public static string? OddKind(string path, bool followLinks = false)
    {
        if (OperatingSystem.IsLinux())
        {
            var stat = new byte[256];
            if (Statx(AtFdCwd, path, followLinks ? 0 : AT_SYMLINK_NOFOLLOW, STATX_TYPE, stat) != 0) return null;
            return KindName(BitConverter.ToUInt16(stat, 28) & S_IFMT);
        }
        try
        {
            var attributes = File.GetAttributes(path);
            if (!followLinks && (attributes & FileAttributes.ReparsePoint) != 0) return "a symbolic link";
            if ((attributes & FileAttributes.Directory) != 0) return "a folder";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
    }

    /// <summary>Whether new files may be made in the folder (false for a read-only folder or disk); asks, writes nothing.</summary>
    public static bool CanWriteIn(string folder)
    {
        const int W_OK = 2, X_OK = 1;
        return !OperatingSystem.IsLinux() || SysAccess(folder, W_OK | X_OK) == 0;
    }

    [DllImport("libc", EntryPoint = "access", SetLastError = true)]
    private static extern int SysAccess([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    private static string? KindName(int type) => type switch
    {
        S_IFREG => null,
        S_IFLNK => "a symbolic link",
        S_IFIFO => "a FIFO",
        S_IFSOCK => "a socket",
        S_IFDIR => "a folder",
        S_IFCHR or S_IFBLK => "a device",
        _ => "not a regular file",
    };

    // ---------------- Linux: open without blocking, then ask the open file what it is ----------------

    private const int O_RDONLY = 0, O_WRONLY = 1, O_RDWR = 2, O_CREAT = 0x40, O_NONBLOCK = 0x800, O_NOFOLLOW = 0x20000, O_CLOEXEC = 0x80000, O_APPEND = 0x400, O_EXCL = 0x80;
    private const int AtFdCwd = -100, AT_SYMLINK_NOFOLLOW = 0x100, AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 1;
    private const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFLNK = 0xA000, S_IFIFO = 0x1000,
        S_IFSOCK = 0xC000, S_IFCHR = 0x2000, S_IFBLK = 0x6000;
    private const int ENOENT = 2, ENXIO = 6, EEXIST = 17, EISDIR = 21, EACCES = 13, EPERM = 1, EROFS = 30, ELOOP = 40, EINTR = 4;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int SysOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", EntryPoint = "ftruncate", SetLastError = true)]
    private static extern int SysFtruncate(SafeFileHandle fd, long length);

    private static SafeFileHandle OpenLinux(string path, FileMode mode, FileAccess access, bool noFollow)
    {
        int flags = access switch { FileAccess.Read => O_RDONLY, FileAccess.Write => O_WRONLY, _ => O_RDWR };
        // a FIFO waits for its other end unless opened without blocking; it is then refused by its type
        flags |= O_NONBLOCK | O_CLOEXEC;
        if (mode is FileMode.Create or FileMode.OpenOrCreate or FileMode.Append or FileMode.CreateNew) flags |= O_CREAT;
        // a new file only: nothing already at the name, not even a link, is opened
        if (mode == FileMode.CreateNew) flags |= O_EXCL;
        if (mode == FileMode.Append) flags |= O_APPEND;
        if (noFollow) flags |= O_NOFOLLOW;
        int fd;
        do fd = SysOpen(path, flags, Convert.ToInt32("644", 8));
        while (fd < 0 && Marshal.GetLastPInvokeError() == EINTR);
        if (fd < 0) throw OpenFailure(path, Marshal.GetLastPInvokeError(), access);
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            // statx's buffer has one layout on every architecture; the mode is the 16 bits at offset 28
            var stat = new byte[256];
            if (Statx(fd, "", AT_EMPTY_PATH, STATX_TYPE, stat) != 0)
                throw new IOException($"the file cannot be examined ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
            int type = BitConverter.ToUInt16(stat, 28) & S_IFMT;
            if (type == S_IFDIR) throw new IOException("the name is a folder, not a file");
            if (type != S_IFREG) throw new IOException($"not a regular file ({KindName(type)})");
            if (mode == FileMode.Create && SysFtruncate(handle, 0) != 0)
                throw new IOException($"the file cannot be emptied ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static Exception OpenFailure(string path, int errno, FileAccess access)
    {
        // ELOOP is what a refused link gives; ENXIO a FIFO with no reader, or a socket; EISDIR a folder opened to write
        if (errno is ELOOP or ENXIO or EISDIR && OddKind(path) is { } kind)
            return new IOException(kind == "a folder" ? "the name is a folder, not a file" : $"not a regular file ({kind})");
        return errno switch
        {
            ENOENT when OddKind(path) is "a symbolic link" => new IOException("not a regular file (a symbolic link to nothing)"),
            ENOENT => new FileNotFoundException("no such file", Path.GetFileName(path)),
            EACCES or EPERM => new UnauthorizedAccessException(access == FileAccess.Read ? "the file may not be read" : "the file may not be written"),
            EROFS => new UnauthorizedAccessException("the file is on a read-only disk"),
            EEXIST => new IOException("something is already there"),
            _ => new IOException($"the file cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})"),
        };
    }

    // ---------------- elsewhere: the attributes before the open ----------------

    private static SafeFileHandle OpenOther(string path, FileMode mode, FileAccess access, bool noFollow)
    {
        var full = Path.GetFullPath(path);
        // pipes and devices are reached through names such as \\.\pipe\x
        if (full.StartsWith(@"\\.\", StringComparison.Ordinal) || full.StartsWith(@"\\?\", StringComparison.Ordinal))
            throw new IOException("not a regular file");
        if (OddKind(full) is { } kind && (noFollow || kind == "a folder"))
            throw new IOException(kind == "a folder" ? "the name is a folder, not a file" : $"not a regular file ({kind})");
        // the data folder's lock is the system's own lock on its file, not a sharing mode
        var share = access == FileAccess.Read ? FileShare.ReadWrite | FileShare.Delete : FileShare.ReadWrite;
        return File.OpenHandle(full, mode, access, share);
    }
}
