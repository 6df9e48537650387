/*
 * Forwards static calls to one shared store, so game code can read and write preferences without
 * holding a reference to it.
 */
namespace DailyDoodle.Runtime.Storage;

/// <summary>The process-wide preference store the host installs at start.</summary>
public static class Preferences
{
    /// <summary>
    /// Filled from the start, so calls made before the host installs its store still have a target.
    /// </summary>
    private static IPreferenceStore _store = new MemoryPreferenceStore();

    public static IPreferenceStore Store
    {
        get => _store;
        // Rejecting null keeps the forwarders below free of null checks. Swapping copies nothing
        // across: values written to the previous store stay there.
        set => _store = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => _store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => _store.SetInt(key, value);
    public static void SetFloat(string key, float value) => _store.SetFloat(key, value);
    public static void SetString(string key, string value) => _store.SetString(key, value);
    public static bool HasKey(string key) => _store.HasKey(key);
    public static void DeleteKey(string key) => _store.DeleteKey(key);
}
