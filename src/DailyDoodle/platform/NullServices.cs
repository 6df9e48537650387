/*
 * Lets the game run with no host: calls finish at once, events go nowhere and queries get a fixed
 * answer. GameServices puts these objects in its slots at startup and again on Reset. Only the
 * remote-config one keeps state, handing registered defaults back as text-based values.
 */
namespace DailyDoodle.Platform;

// Do-nothing services: what the game talks to until a host installs real ones.

internal sealed class NullProductAnalytics : IProductAnalyticsService
{
    public string LevelEndEventName => "level_end";
    public void LogEvent(string name) { }
    public void LogEvent(string name, string parameterName, string value) { }
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) { }
    /// <summary>
    /// Already completed with a status other than Available, so an awaiting caller continues
    /// without delay.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.UnavailableOther);
}

internal sealed class NullGameAnalytics : IGameAnalyticsService
{
    public void Initialize() { }
    public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02) { }
    public void AdEvent(AdAction action, AdType adType, string adNetwork, string placement, long duration) { }
    public void DesignEvent(string eventName, float value) { }
}

internal sealed class NullAttribution : IAttributionSdk, IAttributionInstance
{
    /// <summary>
    /// One object serves as both SDK and instance, since nothing is stored per key.
    /// </summary>
    public IAttributionInstance GetInstance(string apiKey) => this;
    public void Connect() { }
    public void SendCustomEvent(string name) { }
}

/// <summary>Always fails to fetch, so the game stays on its defaults.</summary>
internal sealed class NullRemoteConfig : IRemoteConfigService
{
    private readonly Dictionary<string, object> _defaults = new();
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.UnavailableOther);
    public void SetLogLevel(RemoteConfigLogLevel level) { }
    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        // Merges by key: registering a=1, b=2 and then b=3 leaves a=1, b=3.
        foreach (var (k, v) in defaults) _defaults[k] = v;
        return Task.CompletedTask;
    }
    public Task FetchAsync(TimeSpan cacheExpiration) => Task.CompletedTask;
    /// <summary>
    /// FetchAsync completes without throwing, so the failure shows only here.
    /// </summary>
    public LastFetchStatus LastFetchStatus => LastFetchStatus.Failure;
    public FetchFailureReason LastFetchFailureReason => FetchFailureReason.Error;
    public Task<bool> ActivateAsync() => Task.FromResult(false);
    /// <summary>
    /// Converts the boxed default on each read: true becomes the text "true", so BooleanValue is
    /// true and DoubleValue 0. An unregistered key yields ConfigValue.Empty, not null.
    /// </summary>
    public IConfigValue GetValue(string key) =>
        _defaults.TryGetValue(key, out var v) ? ConfigValue.FromDefault(v) : ConfigValue.Empty;
}

internal sealed class NullLocalNotifications : ILocalNotificationService
{
    public void RegisterChannel(NotificationChannel channel) { }
    public void SendNotification(LocalNotification notification, string channelId) { }
    public void CancelAllDisplayedNotifications() { }
    public void CancelAllScheduledNotifications() { }
    public NotificationIntent? GetLastNotificationIntent() => null;
}

internal sealed class NullCloudMessaging : ICloudMessagingService
{
    /// <summary>
    /// The empty accessors drop the handler, so no subscriber is kept alive.
    /// </summary>
    public event EventHandler<TokenReceivedEventArgs>? TokenReceived { add { } remove { } }
    public event EventHandler<MessageReceivedEventArgs>? MessageReceived { add { } remove { } }
}
