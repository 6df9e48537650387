using DailyDoodle.Look;
using DailyDoodle.Runtime;

namespace DailyDoodle.Shell;

/// <summary>Language tests and the day caption, read from the system language on every call.</summary>
public static class GlobalConfig
{
    public static bool IsLocaleJP() => Application.SystemLanguage == SystemLanguage.Japanese;

    /// <summary>Only the general Chinese value counts; simplified and traditional devices get English.</summary>
    public static bool IsLocaleCN() => Application.SystemLanguage == SystemLanguage.Chinese;

    public static string DAY(int day) => GameText.Day(day);

    /// <summary>The day caption written into <paramref name="destination"/> (no string made); the characters written.</summary>
    public static int DAY(Span<char> destination, int day) => GameText.WriteDay(destination, day);
}
