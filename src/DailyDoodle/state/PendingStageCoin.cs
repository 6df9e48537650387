using DailyDoodle.Runtime.Storage;

namespace DailyDoodle.State;

/// <summary>
/// Coins of a solved day not yet paid: stored at the solve with the cleared level, brought down as
/// the coins land after the next press, and paid at the next start if the game ended before that.
/// </summary>
public static class PendingStageCoin
{
    private const string KEY = "PendingStageCoin";
    private const int defaultValue = 0;
    internal const int MaxCoins = 1000;

    public static int Value
    {
        get => StoredRange.GetInt(KEY, defaultValue, 0, MaxCoins);
        set => Preferences.SetInt(KEY, value);
    }
}
