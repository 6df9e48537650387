using DailyDoodle.Runtime.Storage;

namespace DailyDoodle.State;

/// <summary>Number of room items bought.</summary>
public static class RoomLevel
{
    private const string KEY = "RoomLevel";
    private const int defaultValue = 0;

    public static int Value
    {
        get => Preferences.GetInt(KEY, defaultValue);
        set => Preferences.SetInt(KEY, value);
    }
}
