using DailyDoodle.Runtime.Storage;

namespace DailyDoodle.State;

/// <summary>Number of rewarded ads shown.</summary>
public static class RewardShowTimes
{
    private const string KEY = "RewardShowTimes";
    private const int defaultValue = 0;

    public static int Value
    {
        get => Preferences.GetInt(KEY, defaultValue);
        set => Preferences.SetInt(KEY, value);
    }
}
