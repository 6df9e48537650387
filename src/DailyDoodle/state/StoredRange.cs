using System.Runtime.CompilerServices;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Storage;

namespace DailyDoodle.State;

/// <summary>
/// Reads a stored integer and keeps it inside the range the game can work with: the store is a
/// file on the player's disk, so anything may be in it. Each bad value of a key is logged once per store.
/// </summary>
internal static class StoredRange
{
    // kept with the store it was read from: a fresh store (a new game) reports afresh
    private static readonly ConditionalWeakTable<IPreferenceStore, HashSet<(string, int)>> ReportedPerStore = new();

    public static int GetInt(string key, int defaultValue, int min, int max)
    {
        int value = Preferences.GetInt(key, defaultValue);
        if (value >= min && value <= max) return value;
        int clamped = Math.Clamp(value, min, max);
        var reported = ReportedPerStore.GetValue(Preferences.Store, static _ => new HashSet<(string, int)>());
        lock (reported)
            if (reported.Add((key, value))) Log.Warning($"Stored {key} of {value} is out of range; using {clamped}.");
        return clamped;
    }
}
