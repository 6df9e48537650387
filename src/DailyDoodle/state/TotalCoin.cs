using DailyDoodle.Runtime.Storage;

namespace DailyDoodle.State;

/// <summary>Stored coin total; only TotalCoinObserver reads and writes it.</summary>
public static class TotalCoin
{
    private const string KEY = "TotalCoin";
    private const int defaultValue = 0;
    internal const int MaxCoins = 1_000_000_000;

    public static int Value
    {
        get => StoredRange.GetInt(KEY, defaultValue, 0, MaxCoins);
        set => Preferences.SetInt(KEY, value);
    }
}
