using System.Runtime.InteropServices;

namespace DailyDoodle.Desktop.Services;

/// <summary>The kind of a file on Linux and macOS, read without opening it (opening a FIFO waits for a writer).</summary>
internal static partial class UnixFileKind
{
    private const int TypeMask = 0xF000, Regular = 0x8000;

    /// <summary>True for a regular file, false for anything else, null when this system's answer cannot be read.</summary>
    public static bool? IsRegularFile(string path)
    {
        if (ModeOffset() is not { } offset) return null;
        Span<byte> status = stackalloc byte[512];
        try
        {
            if (LStat(path, ref MemoryMarshal.GetReference(status)) != 0) return false;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return null; }
        int mode = OperatingSystem.IsMacOS() ? BitConverter.ToUInt16(status[offset..]) : BitConverter.ToInt32(status[offset..]);
        return (mode & TypeMask) == Regular;
    }

    // where st_mode sits in this system's struct stat (on Intel Macs plain lstat fills an older layout: not read)
    private static int? ModeOffset() => (OperatingSystem.IsMacOS(), OperatingSystem.IsLinux(), RuntimeInformation.ProcessArchitecture) switch
    {
        (true, _, Architecture.Arm64) => 4,
        (_, true, Architecture.X64) => 24,
        (_, true, Architecture.Arm64) => 16,
        _ => null,
    };

    [LibraryImport("libc", EntryPoint = "lstat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int LStat(string path, ref byte status);
}
