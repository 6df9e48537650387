namespace DailyDoodle.State;

/// <summary>Vibration setting; haptic ticks happen while on.</summary>
/// <remarks>Stored as 1 or 0; any other stored number reads as false.</remarks>
public static class VibrationActive
{
    private const string KEY = "VibrationActive";
    private const bool defaultValue = true;

    public static bool Value
    {
        get => StoredBool.Get(KEY, defaultValue);
        set => StoredBool.Set(KEY, value);
    }
}
