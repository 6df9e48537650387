namespace DailyDoodle.Runtime;

/// <summary>What the game may ask of the host's display; a host without a window ignores it.</summary>
public static class Display
{
    private static int _fullscreenRequests;

    /// <summary>Asks the window host to switch between fullscreen and windowed, as F11 does.</summary>
    public static void RequestFullscreenToggle() => Interlocked.Increment(ref _fullscreenRequests);

    /// <summary>For hosts: whether a toggle was asked for since the last call.</summary>
    public static bool TakeFullscreenRequest() => Interlocked.Exchange(ref _fullscreenRequests, 0) > 0;
}
