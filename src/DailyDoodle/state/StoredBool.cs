using DailyDoodle.Runtime.Storage;

namespace DailyDoodle.State;

/// <summary>A switch kept in the store as 1 (on) or 0 (off); any other stored number reads as off.</summary>
internal static class StoredBool
{
    private const int TRUE_NUM = 1;
    private const int FALSE_NUM = 0;

    public static bool Get(string key, bool defaultValue) => Preferences.GetInt(key, defaultValue ? TRUE_NUM : FALSE_NUM) == TRUE_NUM;

    public static void Set(string key, bool value) => Preferences.SetInt(key, value ? TRUE_NUM : FALSE_NUM);
}
