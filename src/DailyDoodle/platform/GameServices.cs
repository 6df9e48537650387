using DailyDoodle.Runtime.Storage;

namespace DailyDoodle.Platform;

/// <summary>
/// The one container of what the host supplies: the outside services the game reaches, the preference store,
/// the haptics, the sound effects, the host's full-screen ads and the wall clock. Every slot starts with a do-nothing service (or
/// none) so the game runs, and tests start, without a host; <see cref="Reset"/> puts every slot back.
/// </summary>
public static class GameServices
{
    public static IProductAnalyticsService ProductAnalytics { get; set; } = new NullProductAnalytics();
    public static IGameAnalyticsService GameAnalytics { get; set; } = new NullGameAnalytics();
    public static IAttributionSdk Attribution { get; set; } = new NullAttribution();
    public static IRemoteConfigService RemoteConfig { get; set; } = new NullRemoteConfig();
    public static ILocalNotificationService LocalNotifications { get; set; } = new NullLocalNotifications();
    public static ICloudMessagingService CloudMessaging { get; set; } = new NullCloudMessaging();
    public static IAdMediationSdk AdMediation { get; set; } = new NullAdMediationSdk();
    public static IReviewService Review { get; set; } = new NullReviewService();
    public static IGifDecoder GifDecoder { get; set; } = new NullGifDecoder();
    public static IWebFetch WebFetch { get; set; } = new NullWebFetch();
    public static IUrlOpener UrlOpener { get; set; } = new NullUrlOpener();
    /// <summary>The player's pictures folder, where a postcard of a solved day is kept.</summary>
    public static IPictureShelf Pictures { get; set; } = new NullPictureShelf();
    /// <summary>The game's sound effects; the game scene puts in one that follows the sound switch.</summary>
    public static SoundEffects Sound { get; set; } = new(() => true);

    /// <summary>The device's vibration; none on a host without one.</summary>
    public static IHapticService? Haptics { get; set; }

    /// <summary>The host's full-screen ads, when it draws them itself.</summary>
    public static IAdScreen? AdScreen { get; set; }

    /// <summary>Where progress is kept. The runtime's stored values read and write through this store.</summary>
    public static IPreferenceStore Preferences
    {
        get => Runtime.Storage.Preferences.Store;
        set => Runtime.Storage.Preferences.Store = value;
    }

    /// <summary>The keys and addresses from the host's settings; all empty without a host.</summary>
    public static ServiceSettings Settings { get; set; } = new();

    /// <summary>Wall clock for things due in real time (reminders).</summary>
    public static TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>Back to the do-nothing services, an empty in-memory store and default settings.</summary>
    public static void Reset()
    {
        ProductAnalytics = new NullProductAnalytics();
        GameAnalytics = new NullGameAnalytics();
        Attribution = new NullAttribution();
        RemoteConfig = new NullRemoteConfig();
        LocalNotifications = new NullLocalNotifications();
        CloudMessaging = new NullCloudMessaging();
        AdMediation = new NullAdMediationSdk();
        Review = new NullReviewService();
        GifDecoder = new NullGifDecoder();
        WebFetch = new NullWebFetch();
        UrlOpener = new NullUrlOpener();
        Pictures = new NullPictureShelf();
        Sound.StopScratch();
        Sound = new SoundEffects(() => true);
        Haptics = null;
        AdScreen = null;
        Preferences = new MemoryPreferenceStore();
        Time = TimeProvider.System;
        Settings = new ServiceSettings();
    }
}
