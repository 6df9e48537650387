using DailyDoodle.Runtime.Storage;

namespace DailyDoodle.State;

/// <summary>Stored coin total; only TotalCoinObserver reads and writes it.</summary>
public static class TotalCoin
{
    private const string KEY = "TotalCoin";
    private const int defaultValue = 0;

    public static int Value
    {
        get => Preferences.GetInt(KEY, defaultValue);
        set => Preferences.SetInt(KEY, value);
    }
}
