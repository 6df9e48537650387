namespace DailyDoodle.Platform;

public enum LastFetchStatus { Success, Failure, Pending }

public enum FetchFailureReason { Invalid, Throttled, Error }

public enum RemoteConfigLogLevel { Debug, Info, Warning, Error }

/// <summary>One remote value, readable as a double, a string or a boolean.</summary>
public interface IConfigValue
{
    double DoubleValue { get; }
    string StringValue { get; }
    bool BooleanValue { get; }
}

/// <summary>Key-value tuning fetched from a server, with registered defaults.</summary>
public interface IRemoteConfigService
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
    void SetLogLevel(RemoteConfigLogLevel level);
    /// <summary>Values are boxed integers, floats, booleans or strings.</summary>
    Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults);
    Task FetchAsync(TimeSpan cacheExpiration);
    LastFetchStatus LastFetchStatus { get; }
    FetchFailureReason LastFetchFailureReason { get; }
    /// <summary>Makes the last fetched values the ones <see cref="GetValue"/> reads.</summary>
    Task<bool> ActivateAsync();
    /// <summary>The active value, else the registered default, else an empty value.</summary>
    IConfigValue GetValue(string key);
}
