namespace DailyDoodle.State;

/// <summary>Sound effects setting (pen, chimes, coins, taps), apart from the music; on unless the player turned it off.</summary>
/// <remarks>Stored as 1 or 0; a store without the key reads on, so a new player hears the game.</remarks>
public static class SoundEffectsActive
{
    private const string KEY = "SoundEffectsActive";
    private const bool defaultValue = true;

    public static bool Value
    {
        get => StoredBool.Get(KEY, defaultValue);
        set => StoredBool.Set(KEY, value);
    }
}
