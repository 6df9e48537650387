using DailyDoodle.Look;

namespace DailyDoodle.Platform;

/// <summary>
/// The outside services the game reaches, one settable slot each. Every slot starts
/// with a do-nothing service so the game runs (and tests start) without a host.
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
    /// <summary>The game's sound effects; the game scene puts in one that follows the sound switch.</summary>
    public static SoundEffects Sound { get; set; } = new(() => true);

    /// <summary>Wall clock for things due in real time (reminders).</summary>
    public static TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>Back to the do-nothing services and default settings.</summary>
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
        Sound.StopScratch();
        Sound = new SoundEffects(() => true);
        Time = TimeProvider.System;
        ServiceSettings.Reset();
    }
}
