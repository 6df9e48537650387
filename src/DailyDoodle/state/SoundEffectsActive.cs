using DailyDoodle.Runtime.Storage;

namespace DailyDoodle.State;

/// <summary>Sound effects setting (pen, chimes, coins, taps), apart from the music; on unless the player turned it off.</summary>
/// <remarks>Stored as 1 or 0; a store without the key reads on, so a new player hears the game.</remarks>
public static class SoundEffectsActive
{
    private const string KEY = "SoundEffectsActive";
    private const bool defaultValue = true;
    private const int TRUE_NUM = 1;
    private const int FALSE_NUM = 0;

    public static bool Value
    {
        get => Preferences.GetInt(KEY, defaultValue ? TRUE_NUM : FALSE_NUM) == TRUE_NUM;
        set => Preferences.SetInt(KEY, value ? TRUE_NUM : FALSE_NUM);
    }
}
