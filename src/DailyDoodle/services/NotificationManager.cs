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

    private readonly NotificationContent _push1 = new("【Many people have difficulty in drawing this picture❗️😫】", "Can you make them happy❓❤️");
    private readonly NotificationContent _push2 = new("【Let's make them happy❗️😫】", "They need your help💔");
    private readonly NotificationContent _push3 = new("【Can you draw it properly❓🧐】", "Let's make them happy ❗️");
    private readonly NotificationContent _push4 = new("【Have fun drawing and make them happy❗️ 🥳】", "The more I draw, the happier they are❗️😊");
    private readonly NotificationContent _push5 = new("【This must be hard to draw.🤔】", "I want to make them happy...😊");
    private readonly NotificationContent _push6 = new("【Something is missing😫】", "What do you think it is❓");
    private readonly NotificationContent _push7 = new("🔥【Afraid of a challenge❓】", "You have a lot of intelligence🤔");
    private readonly NotificationContent _push8 = new("🎨【Can you make perfect paint❓】", "Take a look❗️");

    private readonly NotificationContent _push1_JP = new("【だれもこの絵が描けない❗️😫】", "あなたは彼を幸せにできますか❓❤️");
    private readonly NotificationContent _push2_JP = new("【あの子を幸せにしよう❗️😫】", "あなただけが頼りです💔");
    private readonly NotificationContent _push3_JP = new("【あなたにはこの絵が正しく描けますか❓🧐】", "彼を幸せにしよう❗️");
    private readonly NotificationContent _push4_JP = new("【楽しく絵を描こう❗️ 🥳】", "描けば描くほど彼が幸せになれる❗️😊");
    private readonly NotificationContent _push5_JP = new("【これ描くの難しい...🤔】", "彼に幸せになって欲しいのに...😢");
    private readonly NotificationContent _push6_JP = new("【なんか足りない❗️😫】", "何が足りないのかな❓");
    private readonly NotificationContent _push7_JP = new("🔥【挑戦するのが怖い❓】", "賢いあなたならできるはず🤔");
    private readonly NotificationContent _push8_JP = new("🎨【あなたはカンペキに描ける❓】", "刮目せよ❗️");

    private readonly NotificationContent _push1_CN = new("【很多人都难以完成这幅画❗️😫】", "你能让她开心起来吗❓❤️");
    private readonly NotificationContent _push2_CN = new("【让她开心起来吧❗️😫】", "她需要你的帮助💔");
    private readonly NotificationContent _push3_CN = new("【你可以画好吗❓🧐】", "一起努力让她开心吧 ❗️");
    private readonly NotificationContent _push4_CN = new("【画的嗨皮，她才嗨皮❗️ 🥳】", "画的嗨皮，她才嗨皮❗️😊");
    private readonly NotificationContent _push5_CN = new("【这个肯定很难画🤔】", "我想逗她开心..😊");
    private readonly NotificationContent _push6_CN = new("【好像什么东西不见了😫】", "你怎么想❓");
    private readonly NotificationContent _push7_CN = new("🔥【害怕挑战吗❓】", "相信你拥有最聪明的小脑袋瓜🤔");
    private readonly NotificationContent _push8_CN = new("🎨【你能一笔完美吗❓】", "试试看咯❗️");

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
            DoNotification(hours - 1, 60 - decreasing, content.Title, content.Body);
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

        GameServices.LocalNotifications.SendNotification(new LocalNotification
        {
            Title = title,
            Body = body,
            SmallIcon = RemoteConfigDataStore.Instance?.PushIcon.Value ?? "icon_s",
            LargeIcon = LargeIcon,
            Number = 1,
            FireTime = GameServices.Time.GetLocalNow() + delay,
        }, _channelId);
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

    private void AddContents()
    {
        switch (Application.SystemLanguage)
        {
            case SystemLanguage.Japanese:
                _contents.AddRange([_push1_JP, _push2_JP, _push3_JP, _push4_JP, _push5_JP, _push6_JP, _push7_JP, _push8_JP]);
                break;
            case SystemLanguage.Chinese:
                _contents.AddRange([_push1_CN, _push2_CN, _push3_CN, _push4_CN, _push5_CN, _push6_CN, _push7_CN, _push8_CN]);
                break;
            default:
                _contents.AddRange([_push1, _push2, _push3, _push4, _push5, _push6, _push7, _push8]);
                break;
        }
    }
}
