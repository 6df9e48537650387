namespace DailyDoodle.Runtime.Storage;

/// <summary>Key-value store of integers, floats and strings kept between runs.</summary>
/// <remarks>Each key holds one value of one type; reading a key with a different type
/// returns the caller's default. Every write is durable before the call returns, or for an <see cref="IFrameCommittedStore"/>
/// committing per frame, before the next frame starts.</remarks>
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

/// <summary>A store that can hold the writes of one frame and make them durable together when the frame ends: one
/// synced commit instead of one per write. Reads in the frame already see the writes.</summary>
public interface IFrameCommittedStore
{
    /// <summary>Makes the writes held so far durable; called by the engine at the end of every frame.</summary>
    void CommitFrame();
}
