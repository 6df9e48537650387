using DailyDoodle.Look;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.State;

namespace DailyDoodle.Services;

/// <summary>
/// Daily reminders: every pause schedules one per remote hour entry, every resume clears them,
/// and neither happens while an ad has the screen, except at the end of the run, which no ad outlives.
/// Nothing is scheduled or counted before the player has accepted the terms.
/// </summary>
public sealed class NotificationManager : SingletonComponent<NotificationManager>
{
    public readonly record struct NotificationContent(string Title, string Body);

    private const string LargeIcon = "icon_l";
    // Longer than any sensible reminder; also keeps the fire time inside the calendar.
    private static readonly TimeSpan MaxDelay = TimeSpan.FromDays(366);

    /// <summary>Scene setting: delays are taken as seconds, for trying the schedule out.</summary>
    [SerializeField] internal bool forDebug;

    private readonly string _channelId = "regularly";

    private readonly List<NotificationContent> _contents = new();
    private List<int> _timeList = [12, 24, 48, 72, 96, 120, 144, 168];

    /// <summary>True while an ad is on screen: pausing and resuming then leave reminders alone.</summary>
    public bool _IsAd;

    protected override void Start()
    {
        // a second copy is already on its way out
        if (Instance != this) return;
        AddContents();
        GameServices.LocalNotifications.RegisterChannel(new NotificationChannel
        {
            Id = _channelId,
            Name = "regularly push",
            Description = "Notification is pushed regularly",
            Importance = NotificationImportance.High,
            CanBypassDnd = false,
            CanShowBadge = false,
            EnableLights = false,
            EnableVibration = false,
            VibrationPattern = null,
            LockScreenVisibility = LockScreenVisibility.Private,
        });
        DontDestroyOnLoad(GameObject);
        // a start is a resume: reminders scheduled when the game last ended must not fire while it is played
        CancelAllNotification();
        // the one place an opening from a reminder is counted
        SendEventOnOpenFromNotificationIfNeed();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // the ad's own pause and resume leave the schedule alone; the run ending under an ad does not
        if (_IsAd && !Application.IsEnding) return;
        CancelAllNotification();
        if (!paused || !Consent.IsGiven) return;

        var store = RemoteConfigDataStore.Instance;
        if (store is null) return; // no tuning values, no schedule

        if (_contents.Count < _timeList.Count) AddContents();
        _timeList = store.PushHourList.Value;
        var numbers = store.PushTextNumberList.Value;
        int decreasing = store.PushTimeDecreasing.Value;
        for (int i = 0; i < _timeList.Count; i++)
        {
            int number = numbers[i % numbers.Count];
            // numbers past 8 address the repeated texts once the list has grown; any other bad number skips its reminder
            if (number < 1 || number > _contents.Count) continue;
            var content = _contents[number - 1];
            int hours = _timeList[i];
            DoNotification(hours - 1, 60 - decreasing, content.Title, WithStreak(content.Body, hours - 1, 60 - decreasing));
        }
    }

    public void DoNotification(int afterHour, int afterMinute, string title, string body)
    {
        double seconds = forDebug
            ? (double)afterHour + afterMinute - 60
            : afterHour * 3600d + afterMinute * 60d;
        // a reminder due now or in the past, or absurdly far ahead, is not a reminder
        if (seconds <= 0 || seconds > MaxDelay.TotalSeconds) return;
        var delay = TimeSpan.FromSeconds(seconds);
        var now = GameServices.Time.GetLocalNow();
        // a clock near the calendar's end leaves no time after it to remind at
        var latest = now.DateTime > now.UtcDateTime ? now.DateTime : now.UtcDateTime;
        if (DateTime.MaxValue - latest < delay) return;

        GameServices.LocalNotifications.SendNotification(new LocalNotification
        {
            Title = title,
            Body = body,
            SmallIcon = Tuning.PushIcon,
            LargeIcon = LargeIcon,
            Number = 1,
            FireTime = now + delay,
        }, _channelId);
    }

    /// <summary>A reminder that fires while the player's streak can still be kept asks to keep it; once it could
    /// not be, or without a streak, the text stays as it is.</summary>
    private string WithStreak(string body, int afterHour, int afterMinute)
    {
        if (forDebug || afterHour < 0 || afterHour > MaxDelay.TotalHours) return body;
        var fire = GameServices.Time.GetLocalNow().DateTime;
        var delay = TimeSpan.FromHours(afterHour) + TimeSpan.FromMinutes(afterMinute);
        if (DateTime.MaxValue - fire < delay) return body;
        int days = DayStreak.DaysOn(DateOnly.FromDateTime(fire + delay));
        if (days < 1) return body;
        return GameText.Get("reminder_streak").Replace("{0}", days.ToString(System.Globalization.CultureInfo.InvariantCulture)).Replace("{1}", body);
    }

    public static void CancelAllNotification()
    {
        GameServices.LocalNotifications.CancelAllDisplayedNotifications();
        GameServices.LocalNotifications.CancelAllScheduledNotifications();
    }

    /// <summary>Counts an opening of the app from one of this game's reminders; false when it was not one.</summary>
    public bool SendEventOnOpenFromNotificationIfNeed()
    {
        var intent = GameServices.LocalNotifications.GetLastNotificationIntent();
        if (intent is null) return false;
        if (intent.ChannelId != _channelId) return false;
        if (!Consent.IsGiven) return false;
        CountFromNotification.Value += 1;
        EventLogSender.Instance?.PostEventOnReturnFromPush(CountFromNotification.Value);
        return true;
    }

    /// <summary>The reminders' texts, one pair a day in turn, from the text tables.</summary>
    private const int ReminderTexts = 8;

    private void AddContents()
    {
        for (int i = 1; i <= ReminderTexts; i++)
            _contents.Add(new(GameText.Get($"reminder_{i}_title"), GameText.Get($"reminder_{i}_body")));
    }
}
