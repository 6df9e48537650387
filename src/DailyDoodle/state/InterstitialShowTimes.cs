/*
 * Goes straight to the preference store on each read and write, keeping no copy; an absent key
 * reads as 0.
 */
using DailyDoodle.Runtime.Storage;

namespace DailyDoodle.State;

/// <summary>Number of interstitial ads shown.</summary>
public static class InterstitialShowTimes
{
    private const string KEY = "InterstitialShowTimes";
    private const int defaultValue = 0;

    public static int Value
    {
        get => Preferences.GetInt(KEY, defaultValue);
        set => Preferences.SetInt(KEY, value);
    }
}
