using System.Runtime.CompilerServices;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Storage;

namespace DailyDoodle.Look;

/// <summary>
/// The player's comfort choices, kept with the other preferences. Every one is off (or 100%) by default, which is
/// the game as it always was; a stored value outside its range reads as that default.
/// </summary>
public static class Comfort
{
    public const string ReadableKey = "ComfortReadable";
    public const string CalmMotionKey = "ComfortCalmMotion";
    public const string RelaxedKey = "ComfortRelaxed";
    public const string TextSizeKey = "ComfortTextSize";

    /// <summary>The text sizes offered, in percent.</summary>
    public static readonly int[] TextSizes = [100, 125, 150];

    /// <summary>Button fills and labels chosen for contrast rather than for the lightest look.</summary>
    public static bool Readable { get => GetBool(ReadableKey); set => SetBool(ReadableKey, value); }
    /// <summary>A fade for the page turn, no wobble or shake, fewer particles.</summary>
    public static bool CalmMotion { get => GetBool(CalmMotionKey); set => SetBool(CalmMotionKey, value); }
    /// <summary>A gentler judge for an unsteady hand.</summary>
    public static bool Relaxed { get => GetBool(RelaxedKey); set => SetBool(RelaxedKey, value); }

    /// <summary>Interface text size in percent: one of <see cref="TextSizes"/>.</summary>
    public static int TextSize
    {
        get
        {
            int v = Preferences.GetInt(TextSizeKey, 100);
            if (Array.IndexOf(TextSizes, v) >= 0) return v;
            Report(TextSizeKey, v);
            return 100;
        }
        set => Preferences.SetInt(TextSizeKey, Array.IndexOf(TextSizes, value) >= 0 ? value : 100);
    }

    /// <summary>The share of particles kept when motion is calmed.</summary>
    public const float CalmParticleShare = 0.3f;

    /// <summary>Sets the particles' share to the chosen motion.</summary>
    public static void ApplyMotion(bool calm) => Engine.Current.ParticleDensity = calm ? CalmParticleShare : 1f;

    /// <summary>Sets the labels' size to <paramref name="percent"/>.</summary>
    public static void ApplyTextSize(int percent) => Engine.Current.TextScale = percent / 100f;

    /// <summary>The next text size after <paramref name="percent"/>, round to the first.</summary>
    public static int NextTextSize(int percent)
    {
        int at = Array.IndexOf(TextSizes, percent);
        return TextSizes[(at + 1) % TextSizes.Length];
    }

    private static bool GetBool(string key)
    {
        int v = Preferences.GetInt(key, 0);
        if (v is 0 or 1) return v == 1;
        Report(key, v);
        return false;
    }

    private static void SetBool(string key, bool value) => Preferences.SetInt(key, value ? 1 : 0);

    // kept with the store it was read from: each bad value is told once per store
    private static readonly ConditionalWeakTable<IPreferenceStore, HashSet<(string, int)>> Reported = new();

    private static void Report(string key, int value)
    {
        var reported = Reported.GetValue(Preferences.Store, static _ => new HashSet<(string, int)>());
        lock (reported)
            if (reported.Add((key, value))) Log.Warning($"Stored {key} of {value} is out of range; using the default.");
    }
}
