using System.Runtime.InteropServices;
using DailyDoodle.Runtime;
using Microsoft.Win32.SafeHandles;

namespace DailyDoodle.Desktop.Services;

/// <summary>
/// One running game per data folder: an OS lock on a file in the folder, held until disposed
/// (or until the process ends, however it ends). Two copies would each hold the coin total live
/// and the last one to write would undo the other's coins.
/// The lock is taken with the system's own call and its answer checked here: the runtime's file sharing
/// quietly does without a lock where the file system has none, or when its environment switches it off.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";

    /// <summary>The setting (environment, or allowUnlocked in settings.json) that lets the game run on a folder that
    /// cannot be locked, for a folder known to be used by one player on one machine.</summary>
    public const string AllowUnlockedSetting = "DD_ALLOW_UNLOCKED";

    private readonly object _gate = new();
    private SafeFileHandle? _handle;
    private FileIdentity _identity;
    private readonly string _path;
    // the check runs before every write: it reuses one buffer
    private readonly byte[] _stat = new byte[256];
    private bool _lost;

    /// <summary>Running without an OS lock: the folder's file system has none and the setting allowed it.</summary>
    public bool Unlocked { get; }

    private DataFolderLock(string path, SafeFileHandle? handle, bool unlocked)
    {
        _path = path;
        _handle = handle;
        Unlocked = unlocked;
        if (handle is not null) _identity = Identity(handle);
    }

    /// <summary>Takes the folder's lock; null, and why, when another copy holds it or the folder cannot be locked.</summary>
    public static DataFolderLock? TryAcquire(string dataFolder, out string? problem, out bool heldByOther) =>
        TryAcquire(dataFolder, allowUnlocked: false, out problem, out heldByOther, out _);

    /// <param name="allowUnlocked">Where the file system cannot lock files, run without a lock (one warning) rather than refuse.</param>
    /// <param name="cannotLock">Refused because the folder's file system cannot lock files.</param>
    public static DataFolderLock? TryAcquire(string dataFolder, bool allowUnlocked, out string? problem, out bool heldByOther, out bool cannotLock) =>
        TryAcquire(dataFolder, allowUnlocked, null, out problem, out heldByOther, out cannotLock);

    /// <param name="flock">The system's flock; tests put a file system without locks in its place.</param>
    internal static DataFolderLock? TryAcquire(string dataFolder, bool allowUnlocked, Func<SafeFileHandle, int, int>? flock,
        out string? problem, out bool heldByOther, out bool cannotLock)
    {
        heldByOther = false;
        cannotLock = false;
        var path = Path.Combine(dataFolder, FileName);
        switch (Take(path, flock, out var handle, out var why))
        {
            case Outcome.Held:
                problem = null;
                return new DataFolderLock(path, handle, unlocked: false);
            case Outcome.Busy:
                heldByOther = true;
                problem = $"another copy of the game is using the data folder {dataFolder}; close it first (or give this one its own --data-dir)";
                return null;
            case Outcome.Unsupported when allowUnlocked:
                Log.Warning($"The data folder {dataFolder} cannot be locked ({why}); running without a lock, as {AllowUnlockedSetting} allows: never start two copies on it.");
                problem = null;
                return new DataFolderLock(path, handle, unlocked: true);
            case Outcome.Unsupported:
                handle?.Dispose();
                cannotLock = true;
                problem = $"the data folder {dataFolder} cannot be locked against a second copy ({why}); use a local folder, or set {AllowUnlockedSetting}=1 if only one copy ever uses it";
                return null;
            default:
                problem = $"the data folder {dataFolder} cannot be used: {FileName} {why}";
                return null;
        }
    }

    /// <summary>
    /// Whether the lock still guards the folder: the file at the lock's name is the one locked. A lock file removed
    /// while nobody else took the folder is made and locked again. False (and why) when another copy may have
    /// started: from then on this copy must not write to the folder.
    /// </summary>
    public bool StillHeld(out string? problem)
    {
        problem = null;
        lock (_gate)
        {
            if (_lost) { problem = "the data folder's lock was lost"; return false; }
            // without a lock there is nothing to lose; the setting took that on
            if (_handle is null || Unlocked) return true;
            var now = PathIdentity(_path, _stat);
            if (now == _identity) return true;
            // gone or replaced: whoever made a new one may be another copy, which then holds it
            var outcome = Take(_path, null, out var handle, out var why);
            if (outcome == Outcome.Held)
            {
                _handle.Dispose();
                _handle = handle;
                _identity = Identity(handle!);
                Log.Warning($"The data folder's {FileName} was removed or replaced while the game ran; it is locked again.");
                return true;
            }
            handle?.Dispose();
            _lost = true;
            problem = outcome == Outcome.Busy
                ? $"the data folder's {FileName} was replaced while the game ran and another copy now holds it"
                : $"the data folder's {FileName} was removed or replaced while the game ran and cannot be locked again ({why})";
            return false;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _handle?.Dispose();
            _handle = null;
        }
    }

    // ---------------- the system's lock ----------------

    private enum Outcome { Held, Busy, Unsupported, Unusable }

    private readonly record struct FileIdentity(ulong Device, ulong Inode);

    private const int LOCK_EX = 2, LOCK_NB = 4;
    private const int EINTR = 4, EWOULDBLOCK = 11, EINVAL = 22, ENOLCK = 37, EOPNOTSUPP = 95;
    private const int AT_SYMLINK_NOFOLLOW = 0x100, AtFdCwd = -100, AT_EMPTY_PATH = 0x1000;
    private const uint STATX_INO = 0x100;

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int SysFlock(SafeFileHandle fd, int operation);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int SysStatx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int SysStatxFd(SafeFileHandle dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern bool LockFileEx(SafeFileHandle file, uint flags, uint reserved, uint lengthLow, uint lengthHigh, ref NativeOverlapped overlapped);

    private static Outcome Take(string path, Func<SafeFileHandle, int, int>? flock, out SafeFileHandle? handle, out string why)
    {
        handle = null;
        why = "";
        try { handle = RegularFile.Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, noFollow: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a read-only folder, a link or a socket at the name: none of them is another copy
            why = e.Message.StartsWith("not a regular file", StringComparison.Ordinal) ? $"is {RegularFile.OddKind(path) ?? "not a regular file"}; remove it"
                : e is UnauthorizedAccessException && !RegularFile.CanWriteIn(Path.GetDirectoryName(path)!) ? "cannot be made or written: the folder is read-only"
                : $"cannot be opened for writing ({e.Message})";
            return Outcome.Unusable;
        }
        if (OperatingSystem.IsWindows())
        {
            var outcome = TakeWindows(handle, out why);
            if (outcome == Outcome.Busy) handle = null;
            return outcome;
        }
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return Outcome.Held;
        int rc;
        do rc = (flock ?? SysFlock)(handle, LOCK_EX | LOCK_NB);
        while (rc != 0 && Marshal.GetLastPInvokeError() == EINTR);
        if (rc == 0) return Outcome.Held;
        int errno = Marshal.GetLastPInvokeError();
        why = Marshal.GetPInvokeErrorMessage(errno);
        if (errno == EWOULDBLOCK)
        {
            handle.Dispose();
            handle = null;
            return Outcome.Busy;
        }
        if (errno is ENOLCK or EOPNOTSUPP or EINVAL) return Outcome.Unsupported;
        handle.Dispose();
        handle = null;
        return Outcome.Unusable;
    }

    [System.Runtime.Versioning.SupportedOSPlatform("windows")]
    private static Outcome TakeWindows(SafeFileHandle handle, out string why)
    {
        const uint LOCKFILE_EXCLUSIVE_LOCK = 2, LOCKFILE_FAIL_IMMEDIATELY = 1;
        const int ERROR_LOCK_VIOLATION = 33;
        why = "";
        var overlapped = new NativeOverlapped();
        if (LockFileEx(handle, LOCKFILE_EXCLUSIVE_LOCK | LOCKFILE_FAIL_IMMEDIATELY, 0, 1, 0, ref overlapped)) return Outcome.Held;
        int error = Marshal.GetLastPInvokeError();
        why = Marshal.GetPInvokeErrorMessage(error);
        if (error != ERROR_LOCK_VIOLATION) return Outcome.Unsupported;
        handle.Dispose();
        return Outcome.Busy;
    }

    // the identity of the open file and of whatever the name leads to now; a name that leads nowhere has none
    private static FileIdentity Identity(SafeFileHandle handle)
    {
        if (!OperatingSystem.IsLinux()) return default;
        var stat = new byte[256];
        return SysStatxFd(handle, "", AT_EMPTY_PATH, STATX_INO, stat) == 0 ? Read(stat) : default;
    }

    private static FileIdentity PathIdentity(string path, byte[] stat)
    {
        if (!OperatingSystem.IsLinux()) return File.Exists(path) ? default : new FileIdentity(0, 1);
        return SysStatx(AtFdCwd, path, AT_SYMLINK_NOFOLLOW, STATX_INO, stat) == 0 ? Read(stat) : new FileIdentity(0, 0);
    }

    // statx: stx_ino at 32; stx_dev_major, stx_dev_minor at 136 and 140
    private static FileIdentity Read(byte[] stat) =>
        new(((ulong)BitConverter.ToUInt32(stat, 136) << 32) | BitConverter.ToUInt32(stat, 140), BitConverter.ToUInt64(stat, 32));
}
