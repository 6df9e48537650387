using System.Runtime.InteropServices;

namespace DailyDoodle.Runtime.Window;

/// <summary>
/// Whether an X display can be reached, asked before the window opens: raylib does not stop when it cannot reach one,
/// and the process then dies inside its window set-up. The connection is kept for the life of the process, since an
/// X server with no client left starts over and drops the connections made meanwhile (the window's among them).
/// </summary>
internal static partial class DisplayProbe
{
    private static IntPtr _held;

    /// <summary>Why no window can open, or null when it can (or when this is not an X11 desktop, where raylib answers).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() || _held != IntPtr.Zero) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no window can open: there is no display (DISPLAY is not set); use --headless, or run under xvfb-run";
        try
        {
            _held = XOpenDisplay(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no window can open: the X11 library (libX11.so.6) is not installed";
        }
        return _held == IntPtr.Zero ? $"no window can open: the display '{display}' cannot be reached" : null;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);
}
