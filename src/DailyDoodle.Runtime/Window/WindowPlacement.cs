namespace DailyDoodle.Runtime.Window;

/// <summary>A monitor's place on the desktop, in screen pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>Where the window is and how large, and whether it fills its monitor (then X..Height are the windowed place).</summary>
public sealed record WindowPlace(int X, int Y, int Width, int Height, bool Fullscreen = false)
{
    public const int MinWidth = 270, MinHeight = 480, MaxSide = 8192;
}

/// <summary>The window's first place: the size asked for, else the one remembered if it is still on a monitor, else a default that fits.</summary>
public static class WindowPlacement
{
    /// <summary>The largest default: the 1080×1920 canvas at half size.</summary>
    public const int DefaultWidth = 540, DefaultHeight = 960;

    // a remembered window is reachable when this much of its top (the part a title bar is dragged by) is on a monitor
    private const int GripWidth = 120, GripHeight = 40;

    /// <summary>9:16 at most 85% of the monitor's height (and 90% of its width), never past the largest default.</summary>
    public static (int Width, int Height) DefaultSize(MonitorArea monitor)
    {
        int height = DefaultHeight;
        if (monitor.Height > 0) height = Math.Min(height, (int)(monitor.Height * 0.85f) / 16 * 16);
        if (monitor.Width > 0) height = Math.Min(height, (int)(monitor.Width * 0.9f) / 9 * 16);
        height = Math.Max(height, WindowPlace.MinHeight);
        return (height * 9 / 16, height);
    }

    /// <param name="monitors">The monitors now, the first the primary one; none when they cannot be read.</param>
    /// <param name="remembered">The place the last run ended in, already read; null when there is none.</param>
    /// <param name="asked">--window WxH: it wins over anything remembered.</param>
    public static WindowPlace Choose(IReadOnlyList<MonitorArea> monitors, WindowPlace? remembered, (int Width, int Height)? asked)
    {
        var primary = monitors.Count > 0 ? monitors[0] : new MonitorArea(0, 0, 0, 0);
        if (asked is { } size) return Centred(primary, size.Width, size.Height);
        if (remembered is { } r && Fits(r) && monitors.FirstOrDefault(m => Reaches(m, r)) is { Width: > 0 } on)
        {
            // a window taller than its monitor (one swapped for a smaller one) starts at the default of that monitor
            if (r.Width <= on.Width && r.Height <= on.Height) return r;
            var (w, h) = DefaultSize(on);
            return Centred(on, w, h) with { Fullscreen = r.Fullscreen };
        }
        var (dw, dh) = DefaultSize(primary);
        return Centred(primary, dw, dh);
    }

    private static bool Fits(WindowPlace p) =>
        p.Width is >= WindowPlace.MinWidth and <= WindowPlace.MaxSide && p.Height is >= WindowPlace.MinHeight and <= WindowPlace.MaxSide;

    private static bool Reaches(MonitorArea m, WindowPlace p)
    {
        long left = Math.Max(m.X, p.X), right = Math.Min((long)m.X + m.Width, (long)p.X + p.Width);
        long top = Math.Max(m.Y, p.Y), bottom = Math.Min((long)m.Y + m.Height, (long)p.Y + Math.Min(p.Height, GripHeight));
        return right - left >= Math.Min(GripWidth, p.Width) && bottom - top >= Math.Min(GripHeight, p.Height);
    }

    private static WindowPlace Centred(MonitorArea m, int width, int height) =>
        new(m.X + Math.Max(0, (m.Width - width) / 2), m.Y + Math.Max(0, (m.Height - height) / 2), width, height);
}
