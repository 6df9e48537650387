using DailyDoodle.Runtime.Storage;

namespace DailyDoodle.State;

/// <summary>Highest level solved so far.</summary>
public static class ClearedStageLevel
{
    private const string KEY = "ClearedLevel";
    private const int defaultValue = 0;

    public static int Value
    {
        get => Preferences.GetInt(KEY, defaultValue);
        set => Preferences.SetInt(KEY, value);
    }
}
