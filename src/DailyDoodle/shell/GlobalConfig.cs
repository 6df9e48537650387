using DailyDoodle.Look;
using DailyDoodle.Runtime;

namespace DailyDoodle.Shell;

/// <summary>Language tests and the day caption, read from the system language on every call.</summary>
public static class GlobalConfig
{
    public static bool IsLocaleJP() => Application.SystemLanguage == SystemLanguage.Japanese;

    /// <summary>Every Chinese device: the general value and the simplified and traditional ones (most Chinese
    /// systems report one of those two, and left them in English).</summary>
    public static bool IsLocaleCN() => Application.SystemLanguage is SystemLanguage.Chinese
        or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;

    public static string DAY(int day) => GameText.Day(day);

    /// <summary>The day caption written into <paramref name="destination"/> (no string made); the characters written.</summary>
    public static int DAY(Span<char> destination, int day) => GameText.WriteDay(destination, day);
}
