using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.Services;
using DailyDoodle.State;
using DailyDoodle.Tests.Fakes;

namespace DailyDoodle.Tests.Rewards;

/// <summary>An in-memory store that remembers every write, in order, as "key=value".</summary>
internal sealed class WriteLog : IPreferenceStore
{
    private readonly MemoryPreferenceStore _inner = new();

    public List<string> Writes { get; } = new();

    public List<string> WritesOf(string key) => Writes.Where(w => w.StartsWith(key + "=", StringComparison.Ordinal)).ToList();

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
    public void SetInt(string key, int value) { Writes.Add($"{key}={value}"); _inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { Writes.Add($"{key}={value}"); _inner.SetFloat(key, value); }
    public void SetString(string key, string value) { Writes.Add($"{key}={value}"); _inner.SetString(key, value); }
    public bool HasKey(string key) => _inner.HasKey(key);
    public void DeleteKey(string key) => _inner.DeleteKey(key);
}

/// <summary>The game with fake services, stepping in 1/64 s (exact in binary), with a recording preference store;
/// the tuning values keep their defaults.</summary>
public abstract class RewardsTestBase : GameFixture
{
    protected const float Frame = 1f / 64;

    protected RewardsTestBase() : base(Frame, store: new WriteLog(), fakeRemoteConfig: false) { }

    internal WriteLog Prefs => (WriteLog)Store;

    /// <summary>The tuning store with its defaults (no fetch succeeds: the remote service is the null one).</summary>
    protected static RemoteConfigDataStore CreateConfig() =>
        new GameObject("RemoteConfig").AddComponent<RemoteConfigDataStore>();

    protected static TotalCoinObserver CreateCoins(int coins)
    {
        TotalCoin.Value = coins;
        return new GameObject("Coins").AddComponent<TotalCoinObserver>();
    }

    protected static EventLogSender CreateEventLog() => new GameObject("EventLog").AddComponent<EventLogSender>();
}
