using DailyDoodle.Runtime.Storage;

namespace DailyDoodle.State;

/// <summary>Music setting; the music plays while on.</summary>
/// <remarks>Stored as 1 or 0; any other stored number reads as false.</remarks>
public static class SoundActive
{
    private const string KEY = "SoundActive";
    private const bool defaultValue = true;
    private const int TRUE_NUM = 1;
    private const int FALSE_NUM = 0;

    public static bool Value
    {
        get => isActive(Preferences.GetInt(KEY, ActiveStateNum(defaultValue)));
        set => Preferences.SetInt(KEY, ActiveStateNum(value));
    }

    private static int ActiveStateNum(bool isActive) => isActive ? TRUE_NUM : FALSE_NUM;

    private static bool isActive(int number) => number == TRUE_NUM;
}
