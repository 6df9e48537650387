/*
 * Replaces the notification service and the clock, so that reminders can be checked against a
 * chosen moment. Scheduled holds what is still pending, while Calls keeps the full order,
 * including cancellations.
 */
using DailyDoodle.Platform;

namespace DailyDoodle.Tests.Fakes;

/// <summary>Keeps the schedule in memory and records calls in order.</summary>
public sealed class FakeNotificationService : ILocalNotificationService
{
    public List<NotificationChannel> Channels { get; } = new();
    public List<(LocalNotification Notification, string Channel)> Scheduled { get; } = new();
    public List<string> Calls { get; } = new();
    public NotificationIntent? Intent { get; set; }

    public void RegisterChannel(NotificationChannel channel)
    {
        Calls.Add("register");
        Channels.Add(channel);
    }

    public void SendNotification(LocalNotification notification, string channelId)
    {
        Calls.Add("send");
        Scheduled.Add((notification, channelId));
    }

    public void CancelAllDisplayedNotifications() => Calls.Add("cancel displayed");

    /// <summary>
    /// Clears the schedule as a real cancel would, so Scheduled holds just what was sent since.
    /// </summary>
    public void CancelAllScheduledNotifications()
    {
        Calls.Add("cancel scheduled");
        Scheduled.Clear();
    }

    public NotificationIntent? GetLastNotificationIntent() => Intent;
}

/// <summary>A wall clock that stands still at a chosen moment.</summary>
public sealed class FakeNotificationClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;
    public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();
    /// <summary>
    /// The zone takes its offset from Now, so local time equals the chosen moment: 20:00 at +09:00
    /// is 11:00 UTC and reads back as 20:00.
    /// </summary>
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.CreateCustomTimeZone("test", Now.Offset, "test", "test");
}
