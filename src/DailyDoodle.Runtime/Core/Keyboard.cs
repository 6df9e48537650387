namespace DailyDoodle.Runtime;

public enum Key { Escape, F11, Enter, Space, Left, Right, Up, Down }

/// <summary>Keys pressed this frame, as the host reported them.</summary>
public static class Keyboard
{
    private static readonly HashSet<Key> Pressed = new();
    private static readonly HashSet<Key> Next = new();

    /// <summary>Called by hosts before a frame.</summary>
    public static void Report(Key key) { lock (Next) Next.Add(key); }

    internal static void BeginFrame()
    {
        lock (Next)
        {
            Pressed.Clear();
            foreach (var k in Next) Pressed.Add(k);
            Next.Clear();
        }
    }

    public static bool WasPressed(Key key) => Pressed.Contains(key);
}
