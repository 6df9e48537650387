namespace DailyDoodle.Platform;

public enum NotificationImportance { None, Low, Default, High }

public enum LockScreenVisibility { Secret, Private, Public }

public sealed record NotificationChannel
{
    public required string Id { get; init; }
    public required string Name { get; init; }
    public string Description { get; init; } = "";
    public NotificationImportance Importance { get; init; } = NotificationImportance.Default;
    public bool CanBypassDnd { get; init; }
    public bool CanShowBadge { get; init; }
    public bool EnableLights { get; init; }
    public bool EnableVibration { get; init; }
    public long[]? VibrationPattern { get; init; }
    public LockScreenVisibility LockScreenVisibility { get; init; } = LockScreenVisibility.Public;
}

/// <summary>One scheduled reminder; settings the game does not set stay at their empty defaults.</summary>
public sealed record LocalNotification
{
    public required string Title { get; init; }
    public required string Body { get; init; }
    public string? SmallIcon { get; init; }
    public string? LargeIcon { get; init; }
    public int Number { get; init; }
    /// <summary>Local time at which the notification is due.</summary>
    public DateTimeOffset FireTime { get; init; }
}

/// <summary>The notification that opened the app.</summary>
public sealed record NotificationIntent(string ChannelId);

public interface ILocalNotificationService
{
    void RegisterChannel(NotificationChannel channel);
    void SendNotification(LocalNotification notification, string channelId);
    void CancelAllDisplayedNotifications();
    void CancelAllScheduledNotifications();
    /// <summary>The notification whose tap opened the app, or null.</summary>
    NotificationIntent? GetLastNotificationIntent();
}
