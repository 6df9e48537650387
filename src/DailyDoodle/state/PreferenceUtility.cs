using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Storage;

namespace DailyDoodle.State;

/// <summary>Stores lists and dictionaries as Base64 text of a binary-formatter-compatible stream.</summary>
public static class PreferenceUtility
{
    // Stored texts have always been the Base64 of the whole working buffer, zero padding included.
    private const int MIN_BUFFER = 256;

    public static void SaveList<T>(string key, List<T> value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Preferences.SetString(key, Serialize(s => CollectionFormat.WriteList(s, value)));
    }

    public static void SaveDict<TKey, TValue>(string key, Dictionary<TKey, TValue> value) where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(value);
        Preferences.SetString(key, Serialize(s => CollectionFormat.WriteDict(s, value)));
    }

    /// <summary>The stored list, or <paramref name="defaultValue"/> itself when the key is absent or unreadable.</summary>
    public static List<T> LoadList<T>(string key, List<T> defaultValue)
    {
        CollectionFormat.EnsureStorable(typeof(T));
        return Load(key, defaultValue, CollectionFormat.ReadList<T>);
    }

    /// <summary>The stored dictionary, or <paramref name="defaultValue"/> itself when the key is absent or unreadable.</summary>
    public static Dictionary<TKey, TValue> LoadDict<TKey, TValue>(string key, Dictionary<TKey, TValue> defaultValue) where TKey : notnull
    {
        CollectionFormat.EnsureStorable(typeof(TKey), typeof(TValue));
        return Load(key, defaultValue, CollectionFormat.ReadDict<TKey, TValue>);
    }

    private static string Serialize(Action<Stream> write)
    {
        var buffer = new MemoryStream(MIN_BUFFER);
        write(buffer);
        return Convert.ToBase64String(buffer.GetBuffer());
    }

    private static T Load<T>(string key, T defaultValue, Func<Stream, T> read)
    {
        if (!Preferences.HasKey(key)) return defaultValue;
        try
        {
            using var stream = new MemoryStream(Convert.FromBase64String(Preferences.GetString(key)), writable: false);
            return read(stream);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A damaged value must not stop the game from starting; the next save replaces it.
            Log.Warning($"Stored value '{key}' is unreadable and is ignored: {e.Message}");
            return defaultValue;
        }
    }
}
