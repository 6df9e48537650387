using DailyDoodle.Platform;
using DailyDoodle.Runtime;

namespace DailyDoodle.Tests.Fakes;

/// <summary>A remote-config service whose answers a test chooses; records calls with their game time.</summary>
public sealed class FakeRemoteConfig : IRemoteConfigService
{
    private bool _activated;
    private LastFetchStatus _status = LastFetchStatus.Pending;

    /// <summary>What the server holds, as text.</summary>
    public Dictionary<string, string> Server { get; } = new();
    public DependencyStatus Dependencies { get; set; } = DependencyStatus.Available;
    /// <summary>How many starts of the dependency check throw before one succeeds.</summary>
    public int ChecksThatThrow { get; set; }
    public LastFetchStatus FetchResult { get; set; } = LastFetchStatus.Success;
    /// <summary>Completes the service's tasks on a worker thread, as a real service does.</summary>
    public bool CompleteOnWorker { get; set; }

    public List<string> Calls { get; } = new();
    public List<double> CheckTimes { get; } = new();
    public IReadOnlyDictionary<string, object>? Defaults { get; private set; }
    /// <summary>Managed thread of every continuation step that reads the fetch status.</summary>
    public List<int> StatusReadThreads { get; } = new();

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        CheckTimes.Add(Engine.Current.Clock.Time);
        Calls.Add("check");
        if (ChecksThatThrow > 0)
        {
            ChecksThatThrow--;
            throw new InvalidOperationException("services not ready");
        }
        return Complete(Dependencies);
    }

    public void SetLogLevel(RemoteConfigLogLevel level) => Calls.Add($"log {level}");

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        Calls.Add("defaults");
        Defaults = defaults;
        return Complete(true);
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        Calls.Add($"fetch {cacheExpiration.TotalSeconds}");
        _status = FetchResult;
        return Complete(true);
    }

    public LastFetchStatus LastFetchStatus
    {
        get
        {
            StatusReadThreads.Add(Environment.CurrentManagedThreadId);
            return _status;
        }
    }

    public FetchFailureReason LastFetchFailureReason => FetchFailureReason.Error;

    public Task<bool> ActivateAsync()
    {
        Calls.Add("activate");
        _activated = true;
        return Complete(true);
    }

    public IConfigValue GetValue(string key)
    {
        if (_activated && Server.TryGetValue(key, out var text)) return new ConfigValue(text);
        if (Defaults is not null && Defaults.TryGetValue(key, out var d)) return ConfigValue.FromDefault(d);
        return ConfigValue.Empty;
    }

    private Task<T> Complete<T>(T value) => CompleteOnWorker ? Task.Run(() => value) : Task.FromResult(value);
}
