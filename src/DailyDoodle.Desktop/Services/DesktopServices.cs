using DailyDoodle.Platform;

namespace DailyDoodle.Desktop.Services;

/// <summary>Installs the desktop's analytics, attribution, remote configuration, reminder and cloud-messaging services.</summary>
public static class DesktopServices
{
    private static readonly TimeSpan ReminderPoll = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Puts the desktop services into <see cref="GameServices"/> and the settings into <see cref="ServiceSettings"/>.
    /// Dispose the result at game end: it writes out the event logs and the reminder schedule.
    /// </summary>
    /// <param name="dataDir">The data folder; the event logs and the schedule are kept there.</param>
    /// <param name="remoteConfigUrl">--remote-config; when null the setting's address is used, and without either every fetch fails.</param>
    /// <param name="settings">Usually <see cref="DesktopSettings.Load(string)"/> of the same folder.</param>
    /// <param name="openedFromNotificationChannel">--from-notification CHANNEL: the game was opened from a reminder of that channel.</param>
    public static IDisposable Install(string dataDir, string? remoteConfigUrl, DesktopSettings settings, string? openedFromNotificationChannel = null)
    {
        Directory.CreateDirectory(dataDir);
        var writer = new JsonLinesWriter();
        var remote = new DesktopRemoteConfig(remoteConfigUrl ?? settings.RemoteConfig, settings.RemoteConfigTimeout);
        var notifications = new DesktopNotificationService(
            Path.Combine(dataDir, DesktopNotificationService.FileName), NotificationPresenters.Detect(), TimeProvider.System, ReminderPoll)
        {
            OpenedFromChannel = openedFromNotificationChannel,
        };

        GameServices.Settings = GameServices.Settings with
        {
            AttributionApiKey = settings.AttributionKey,
            MediationNetworkName = settings.MediationNetwork,
            PromotedGameGifUrl = settings.PromotedGameGifUrl,
            PromotedGameStoreUrl = settings.PromotedGameStoreUrl,
            TermsOfUseUrl = settings.TermsOfUseUrl,
            PrivacyPolicyUrl = settings.PrivacyPolicyUrl,
            FollowUrl = settings.FollowUrl,
        };

        GameServices.ProductAnalytics = new DesktopProductAnalytics(writer, Path.Combine(dataDir, DesktopProductAnalytics.FileName));
        GameServices.GameAnalytics = new DesktopGameAnalytics(writer, Path.Combine(dataDir, DesktopGameAnalytics.FileName));
        GameServices.Attribution = new DesktopAttribution(writer, Path.Combine(dataDir, DesktopAttribution.FileName));
        GameServices.RemoteConfig = remote;
        GameServices.LocalNotifications = notifications;
        GameServices.CloudMessaging = new DesktopCloudMessaging();

        return new Installed(writer, remote, notifications);
    }

    private sealed class Installed(JsonLinesWriter writer, DesktopRemoteConfig remote, DesktopNotificationService notifications) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            notifications.Dispose();
            remote.Dispose();
            writer.Dispose();
        }
    }
}
