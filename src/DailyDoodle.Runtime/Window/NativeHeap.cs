using System.Runtime.InteropServices;

namespace DailyDoodle.Runtime.Window;

/// <summary>
/// The C heap that the software GL driver keeps its texture copies in. glibc leaves freed blocks in the middle of its
/// heap mapped, so pictures that come and go with the days would leave the process holding their high-water mark.
/// Big blocks get their own mappings (returned to the system when freed), and the holes left by the rest are given
/// back after textures are let go.
/// </summary>
public static partial class NativeHeap
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    /// <summary>Blocks this big or bigger are mapped on their own: texture levels, not the small allocations of a frame.</summary>
    public const int OwnMappingBytes = 256 * 1024;

    private static readonly bool Available = OperatingSystem.IsLinux() && Probe();

    /// <summary>Fixes the size from which blocks get their own mapping (glibc would otherwise raise it after each free).</summary>
    public static void MapBigBlocksAlone()
    {
        if (!Available) return;
        try { _ = mallopt(MmapThreshold, OwnMappingBytes); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Gives freed pages of the C heap back to the system; false where there is no such call.</summary>
    public static bool GiveBackFreePages()
    {
        if (!Available) return false;
        try { malloc_trim(0); return true; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, OrdBlks, SmBlks, HBlks, HBlkHd, UsmBlks, FsmBlks, UordBlks, FordBlks, KeepCost;
    }

    /// <summary>The C heap in megabytes: in use and free in its arenas, and blocks mapped on their own; null where unknown.</summary>
    public static (double inUse, double free, double mapped)? Usage()
    {
        if (!Available) return null;
        try
        {
            var m = mallinfo2();
            const double MB = 1024 * 1024;
            return (m.UordBlks / MB, m.FordBlks / MB, m.HBlkHd / MB);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    [LibraryImport("libc.so.6")]
    private static partial MallInfo2 mallinfo2();

    private static bool Probe()
    {
        // musl and other C libraries have neither call
        return NativeLibrary.TryLoad("libc.so.6", out var lib) && NativeLibrary.TryGetExport(lib, "malloc_trim", out _);
    }

    [LibraryImport("libc.so.6")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc.so.6")]
    private static partial int malloc_trim(nuint pad);
}
