/*
 * Forwards each call to a MemoryPreferenceStore, so code under test reads back real values while
 * SetInt also logs its key and value.
 */
using DailyDoodle.Runtime.Storage;

namespace DailyDoodle.Tests.State;

/// <summary>An in-memory store that remembers every integer write, in order.</summary>
internal sealed class RecordingPreferenceStore : IPreferenceStore
{
    private readonly MemoryPreferenceStore _inner = new();

    /// <summary>
    /// Repeated writes of one value stay separate entries; tests clear the list to drop writes made
    /// during setup.
    /// </summary>
    public List<(string Key, int Value)> IntWrites { get; } = new();

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
    /// <summary>
    /// Only this setter is logged; float and string writes leave no trace in IntWrites.
    /// </summary>
    public void SetInt(string key, int value) { IntWrites.Add((key, value)); _inner.SetInt(key, value); }
    public void SetFloat(string key, float value) => _inner.SetFloat(key, value);
    public void SetString(string key, string value) => _inner.SetString(key, value);
    public bool HasKey(string key) => _inner.HasKey(key);
    public void DeleteKey(string key) => _inner.DeleteKey(key);
}
