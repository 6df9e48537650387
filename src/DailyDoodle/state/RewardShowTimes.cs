/*
 * Counts in the preference store; reads are clamped, so a stored -5 gives 0.
 */
using DailyDoodle.Runtime.Storage;

namespace DailyDoodle.State;

/// <summary>Number of rewarded ads shown.</summary>
public static class RewardShowTimes
{
    private const string KEY = "RewardShowTimes";
    private const int defaultValue = 0;
    /// <summary>
    /// One below int.MaxValue, leaving room to add one.
    /// </summary>
    internal const int MaxCount = int.MaxValue - 1;

    public static int Value
    {
        get => StoredRange.GetInt(KEY, defaultValue, 0, MaxCount);
        set => Preferences.SetInt(KEY, value);
    }
}
