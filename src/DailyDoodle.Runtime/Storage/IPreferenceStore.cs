namespace DailyDoodle.Runtime.Storage;

/// <summary>Key-value store of integers, floats and strings kept between runs.</summary>
/// <remarks>Each key holds one value of one type; reading a key with a different type
/// returns the caller's default. Every write is durable before the call returns.</remarks>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
}
