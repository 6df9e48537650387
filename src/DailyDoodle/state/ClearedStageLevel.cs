using DailyDoodle.Runtime.Storage;

namespace DailyDoodle.State;

/// <summary>Highest level solved so far.</summary>
public static class ClearedStageLevel
{
    private const string KEY = "ClearedLevel";
    private const int defaultValue = 0;
    /// <summary>Far beyond any player; levels past the stage list repeat it, so nothing needs more.</summary>
    internal const int MaxLevel = 1_000_000;

    public static int Value
    {
        get => StoredRange.GetInt(KEY, defaultValue, 0, MaxLevel);
        set => Preferences.SetInt(KEY, value);
    }
}
