using DailyDoodle.Runtime.Storage;

namespace DailyDoodle.State;

/// <summary>Number of app openings from one of the game's reminders.</summary>
public static class CountFromNotification
{
    private const string KEY = "CountFromNotification";
    private const int defaultValue = 0;

    public static int Value
    {
        get => Preferences.GetInt(KEY, defaultValue);
        set => Preferences.SetInt(KEY, value);
    }
}
