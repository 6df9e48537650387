using DailyDoodle.Runtime.Storage;

namespace DailyDoodle.State;

/// <summary>Number of app openings from one of the game's reminders.</summary>
public static class CountFromNotification
{
    private const string KEY = "CountFromNotification";
    private const int defaultValue = 0;
    // one below the top, so that counting one more cannot overflow
    internal const int MaxCount = int.MaxValue - 1;

    public static int Value
    {
        get => StoredRange.GetInt(KEY, defaultValue, 0, MaxCount);
        set => Preferences.SetInt(KEY, value);
    }
}
