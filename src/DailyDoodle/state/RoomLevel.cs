/*
 * Reads clamp the stored number to 0 through 100,000, so 250,000 reads as 100,000; writes are
 * stored as given.
 */
using DailyDoodle.Runtime.Storage;

namespace DailyDoodle.State;

/// <summary>Number of room items bought.</summary>
public static class RoomLevel
{
    private const string KEY = "RoomLevel";
    private const int defaultValue = 0;
    internal const int MaxLevel = 100_000;

    public static int Value
    {
        get => StoredRange.GetInt(KEY, defaultValue, 0, MaxLevel);
        set => Preferences.SetInt(KEY, value);
    }
}
