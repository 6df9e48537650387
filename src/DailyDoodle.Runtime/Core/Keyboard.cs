namespace DailyDoodle.Runtime;

/// <summary>BackTab: Tab with Shift held.</summary>
public enum Key { Escape, F11, Enter, Space, Left, Right, Up, Down, PageUp, PageDown, H, Tab, BackTab, M }

/// <summary>Keys pressed this frame, and the mouse wheel's turn, as the host reported them.</summary>
public static class Keyboard
{
    private static readonly HashSet<Key> Pressed = new();
    private static readonly HashSet<Key> Next = new();
    private static float _nextWheel;

    /// <summary>Called by hosts before a frame.</summary>
    public static void Report(Key key) { lock (Next) Next.Add(key); }

    /// <summary>Called by hosts with the wheel's turn since the last frame (positive: away from the player, up the page).</summary>
    public static void ReportWheel(float notches)
    {
        if (!float.IsFinite(notches)) return;
        lock (Next) _nextWheel += notches;
    }

    /// <summary>A new game starts with no key pressed and the wheel at rest.</summary>
    internal static void Reset()
    {
        lock (Next)
        {
            Pressed.Clear();
            Next.Clear();
            Wheel = 0;
            _nextWheel = 0;
        }
    }

    internal static void BeginFrame()
    {
        lock (Next)
        {
            Pressed.Clear();
            foreach (var k in Next) Pressed.Add(k);
            Next.Clear();
            Wheel = _nextWheel;
            _nextWheel = 0;
        }
    }

    public static bool WasPressed(Key key) => Pressed.Contains(key);

    /// <summary>The mouse wheel's turn this frame, in notches.</summary>
    public static float Wheel { get; private set; }
}
