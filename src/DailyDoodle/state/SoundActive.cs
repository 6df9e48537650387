namespace DailyDoodle.State;

/// <summary>Music setting; the music plays while on.</summary>
/// <remarks>Stored as 1 or 0; any other stored number reads as false.</remarks>
public static class SoundActive
{
    private const string KEY = "SoundActive";
    private const bool defaultValue = true;

    public static bool Value
    {
        get => StoredBool.Get(KEY, defaultValue);
        set => StoredBool.Set(KEY, value);
    }
}
