/*
 * Drives NotificationManager through engine pauses, resumes and shutdowns, and checks which local
 * reminders the fake notification service then holds. The constructor fixes the clock and records
 * consent. Start then creates the store that supplies hours, text numbers and icon, creates the
 * manager and runs one frame. Most tests change the store's lists after Start and before Pause,
 * because a pause is what turns them into a schedule. Delays and Titles read that schedule back in
 * the order it was sent, with times relative to the fixed clock.
 */
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.Services;
using DailyDoodle.State;
using DailyDoodle.Tests.Fakes;
using Xunit;

namespace DailyDoodle.Tests.Services;

public sealed class NotificationManagerTests : ServicesTestBase
{
    /// <summary>
    /// The late hour and the +9 offset matter. Delays of 11:54 and 23:54 both land on 2 March, at
    /// 08:24 and 20:24, which the streak test relies on, and the offset must reappear in the fire
    /// times.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2025, 3, 1, 20, 30, 0, TimeSpan.FromHours(9));
    private RemoteConfigDataStore _store = null!;
    private NotificationManager _manager = null!;

    public NotificationManagerTests()
    {
        // The clock has to be in place before Start creates the manager. A test that needs another
        // date replaces it in its own body, still ahead of Start.
        GameServices.Time = new FakeNotificationClock(Now);
        // a player who accepted the terms; the tests of a player who has not say so
        Consent.Record();
    }

    /// <summary>
    /// Language and debug flag are set before the first frame, so the manager's start already sees
    /// them. The store is created ahead of the manager, and it is kept in a field so tests can
    /// overwrite its values between Start and Pause.
    /// </summary>
    private void Start(SystemLanguage language = SystemLanguage.English, bool forDebug = false)
    {
        HostServices.SystemLanguage = language;
        _store = Create<RemoteConfigDataStore>();
        Create<EventLogSender>();
        _manager = Create<NotificationManager>();
        _manager.forDebug = forDebug;
        Host.Step();
    }

    private void Pause() => Host.Engine.SetPaused(true);
    private void Resume() => Host.Engine.SetPaused(false);

    /// <summary>
    /// Subtracting the fixed Now gives exact spans without any tolerance, which only works while
    /// the test keeps the clock the constructor set.
    /// </summary>
    private TimeSpan[] Delays => Notifications.Scheduled.Select(s => s.Notification.FireTime - Now).ToArray();
    private string[] Titles => Notifications.Scheduled.Select(s => s.Notification.Title).ToArray();

    private static TimeSpan Hm(int h, int m) => new(h, m, 0);

    [Fact]
    public void A_pause_schedules_the_default_reminders_6_minutes_before_each_hour_mark()
    {
        Start();
        Pause();
        // Each delay is an entry of the default hour list less the default decrease of 6 minutes,
        // so 12 hours gives 11:54 and 168 hours gives 167:54.
        Assert.Equal([Hm(11, 54), Hm(23, 54), Hm(47, 54), Hm(71, 54), Hm(95, 54), Hm(119, 54), Hm(143, 54), Hm(167, 54)], Delays);
        // Entry i of the hour list takes entry i of the text number list, 6,5,7,1,2,3,4,6 for the
        // first eight. The first and last titles are equal because both use text 6.
        Assert.Equal(
        [
            "【Something is missing😫】", "【This must be hard to draw.🤔】", "🔥【Afraid of a challenge❓】",
            "【Many people have difficulty in drawing this picture❗️😫】", "【Let's make them happy❗️😫】",
            "【Can you draw it properly❓🧐】", "【Have fun drawing and make them happy❗️ 🥳】", "【Something is missing😫】",
        ], Titles);
        var first = Notifications.Scheduled[0];
        Assert.Equal("What do you think it is❓", first.Notification.Body);
        Assert.Equal("regularly", first.Channel);
        Assert.Equal(("icon_s", "icon_l", 1), (first.Notification.SmallIcon, first.Notification.LargeIcon, first.Notification.Number));
        Assert.Equal(Now.Offset, first.Notification.FireTime.Offset);
    }

    [Theory]
    [InlineData(SystemLanguage.English, "【Something is missing😫】", "What do you think it is❓")]
    [InlineData(SystemLanguage.Japanese, "【なんか足りない❗️😫】", "何が足りないのかな❓")]
    [InlineData(SystemLanguage.Chinese, "【好像什么东西不见了😫】", "你怎么想❓")]
    [InlineData(SystemLanguage.ChineseSimplified, "【好像什么东西不见了😫】", "你怎么想❓")]  // every Chinese device reads Chinese
    [InlineData(SystemLanguage.Unknown, "【Something is missing😫】", "What do you think it is❓")]
    public void Texts_follow_the_system_language(SystemLanguage language, string title, string body)
    {
        Start(language);
        Pause();
        Assert.Equal((title, body), (Notifications.Scheduled[0].Notification.Title, Notifications.Scheduled[0].Notification.Body));
    }

    /// <summary>
    /// Text numbers count from 1, so 8 is the last of the eight texts in a language. One hour and
    /// one number leave a single reminder, whose body shows which language's list was read.
    /// </summary>
    [Fact]
    public void Every_text_of_each_language_is_reachable_by_its_number()
    {
        foreach (var (language, eighth) in new[] { (SystemLanguage.English, "Take a look❗️"), (SystemLanguage.Japanese, "刮目せよ❗️"), (SystemLanguage.Chinese, "试试看咯❗️") })
        {
            HostServices.SystemLanguage = language;
            var store = Create<RemoteConfigDataStore>();
            var manager = Create<NotificationManager>();
            Host.Step();
            store.PushHourList.Value = [10];
            store.PushTextNumberList.Value = [8];
            Pause();
            Assert.Equal(eighth, Notifications.Scheduled.Single().Notification.Body);
            // The resume cancels this round's reminder, so Single holds in the next round. The
            // store must be destroyed too, because a second store removes itself while the first
            // one lives; the step lets the removal finish before new objects are created.
            Resume();
            SceneEntity.Destroy(store.GameObject);
            SceneEntity.Destroy(manager.GameObject);
            Host.Step();
        }
    }

    /// <summary>
    /// With no rest days only the two reminders on 2 March qualify. With two rest days the streak
    /// lasts through 4 March, which adds the reminders at 47:54 and 71:54 and makes four.
    /// </summary>
    [Theory]
    [InlineData(0, 2)] // solved today: tomorrow's reminders ask to keep the streak, the later ones find it gone
    [InlineData(2, 4)] // two rest days keep it two dates longer
    public void Reminders_due_while_a_streak_can_be_kept_ask_to_keep_it_and_the_others_keep_their_texts(int rest, int asking)
    {
        var today = DateOnly.FromDateTime(Now.DateTime);
        // Days are recorded oldest first and end with today. A rest of 2 records 15 days in a row,
        // from 14 days ago, and the next assertion confirms that this earns two rest days; a rest
        // of 0 records today alone.
        for (int d = 7 * rest; d >= 0; d--) DayStreak.Solved(today.AddDays(-d));
        Assert.Equal(rest, DayStreak.RestDays);
        int days = DayStreak.DaysOn(today);
        Start();
        Pause();
        var bodies = Notifications.Scheduled.Select(s => s.Notification.Body).ToArray();
        Assert.Equal($"🔥 Keep your {days}-day streak going! What do you think it is❓", bodies[0]);
        Assert.All(bodies.Take(asking), b => Assert.StartsWith("🔥 Keep your", b));
        Assert.All(bodies.Skip(asking), b => Assert.DoesNotContain("streak", b));
    }

    /// <summary>
    /// In debug mode each delay is the hour entry less 7, taken as seconds: 12 gives 5 and 168
    /// gives 161. The number of reminders and their order stay the same.
    /// </summary>
    [Fact]
    public void With_forDebug_the_schedule_is_in_seconds()
    {
        Start(forDebug: true);
        Pause();
        Assert.Equal(new[] { 5, 17, 41, 65, 89, 113, 137, 161 }.Select(s => TimeSpan.FromSeconds(s)), Delays);
    }

    /// <summary>
    /// Cancelling has to come before sending, or the pause would wipe its own new reminders. The
    /// call log is emptied after Start because starting cancels as well.
    /// </summary>
    [Fact]
    public void A_pause_clears_then_reschedules_and_a_resume_only_clears()
    {
        Start();
        Notifications.Calls.Clear();
        Pause();
        Assert.Equal(["cancel displayed", "cancel scheduled"], Notifications.Calls.Take(2));
        Assert.Equal(8, Notifications.Scheduled.Count);
        Notifications.Calls.Clear();
        Resume();
        Assert.Equal(["cancel displayed", "cancel scheduled"], Notifications.Calls);
        Assert.Empty(Notifications.Scheduled);
    }

    [Fact]
    public void A_start_clears_the_reminders_left_by_the_last_run()
    {
        // Sent before the manager exists, this stands for a reminder still pending from an earlier
        // run; only the manager's start can remove it.
        Notifications.SendNotification(new LocalNotification { Title = "from last run", Body = "", FireTime = Now.AddHours(1) }, "regularly");

        Start();

        Assert.Empty(Notifications.Scheduled);
        Assert.Contains("cancel displayed", Notifications.Calls);
    }

    /// <summary>
    /// Ten hours with three numbers repeat them as 9,16,17,9,16,17,9,16,17,9. Numbers 9 and 16
    /// reach texts 1 and 8 of the repeated list, while 17 lies past its end and drops positions 3,
    /// 6 and 9, leaving seven reminders.
    /// </summary>
    [Fact]
    public void Text_numbers_9_to_16_address_the_repeated_texts_once_the_list_holds_them()
    {
        Start();
        _store.PushHourList.Value = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10];
        Pause();
        Resume();
        _store.PushTextNumberList.Value = [9, 16, 17];
        Pause(); // ten hours and eight texts: the texts grow to sixteen first

        Assert.Equal(7, Notifications.Scheduled.Count); // every third number has no text
        Assert.Equal(["【Many people have difficulty in drawing this picture❗️😫】", "🎨【Can you make perfect paint❓】"], Titles[..2]);
    }

    [Fact]
    public void While_an_ad_is_shown_pause_and_resume_leave_the_schedule_alone()
    {
        Start();
        Pause();
        Resume();
        Pause();
        // The flag is raised while paused with eight reminders pending. Without it the resume
        // would clear them and the next pause would cancel and send again, so an empty call log
        // proves that neither happened.
        _manager._IsAd = true;
        Notifications.Calls.Clear();
        Resume();
        Pause();
        Assert.Empty(Notifications.Calls);
        Assert.Equal(8, Notifications.Scheduled.Count);
    }

    /// <summary>
    /// Both ways of ending skip the usual scheduling, since a pause under an ad does nothing. The
    /// end of the run must therefore schedule by itself, whatever the ad flag says. The string only
    /// labels a failure.
    /// </summary>
    public static TheoryData<string, Action<Engine>> EndsUnderAnAd => new()
    {
        { "closed while the ad shows", e => e.End() },
        { "minimised while the ad shows, then closed", e => { e.SetPaused(true); e.End(); } },
    };

    [Theory]
    [MemberData(nameof(EndsUnderAnAd))]
    public void The_run_ending_while_an_ad_shows_still_leaves_the_reminders(string how, Action<Engine> end)
    {
        Start();
        _manager._IsAd = true;
        end(Host.Engine);
        Assert.True(Notifications.Scheduled.Count == 8, $"{how}: {Notifications.Scheduled.Count} reminders");
    }

    [Fact]
    public void Before_the_terms_are_accepted_nothing_is_counted_or_scheduled()
    {
        // Takes back the consent the constructor recorded. It must happen before Start, since an
        // opening from a reminder is counted during the first frames.
        Preferences.DeleteKey("GDPR_OK");
        Notifications.Intent = new NotificationIntent("regularly");
        Start();
        Host.Step(5);
        Pause();
        Assert.Equal(0, CountFromNotification.Value);
        Assert.Empty(Product.Events);
        Assert.Empty(Notifications.Scheduled);
        Host.Engine.End();
        Assert.Empty(Notifications.Scheduled);

        // Consent is looked up at each pause, so accepting later is enough to get the full
        // schedule without recreating the manager.
        Resume();
        Consent.Record();
        Pause();
        Assert.Equal(8, Notifications.Scheduled.Count);
    }

    [Fact]
    public void Ten_hour_entries_give_ten_reminders_the_last_two_with_texts_7_and_8()
    {
        Start();
        _store.PushHourList.Value = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10];
        Pause();
        Assert.Equal(10, Notifications.Scheduled.Count);
        // Positions 9 and 10 of the default text number list hold 7 and 8, which the default eight
        // hours never reach.
        Assert.Equal(["🔥【Afraid of a challenge❓】", "🎨【Can you make perfect paint❓】"], Titles[8..]);
        Assert.Equal(Hm(0, 54), Delays[0]);

        Resume();
        Pause(); // the longer list made the texts grow once more; the schedule is the same
        Assert.Equal(10, Notifications.Scheduled.Count);
    }

    [Fact]
    public void The_remote_icon_and_time_decrease_are_used()
    {
        Start();
        _store.PushIcon.Value = "icon_x";
        _store.PushTimeDecreasing.Value = 30;
        _store.PushHourList.Value = [24];
        Pause();
        var n = Notifications.Scheduled.Single().Notification;
        Assert.Equal(("icon_x", Hm(23, 30)), (n.SmallIcon, n.FireTime - Now));
    }

    /// <summary>
    /// Only 24 hours pairs with a usable number, 6. The numbers 0 and -1 lie below the first text
    /// and 9 is past the eighth, as four hours do not make the texts grow.
    /// </summary>
    [Fact]
    public void A_text_number_without_a_text_skips_only_its_reminder()
    {
        Start();
        _store.PushHourList.Value = [12, 24, 48, 72];
        _store.PushTextNumberList.Value = [0, 6, 9, -1];
        Pause();
        Assert.Equal([Hm(23, 54)], Delays);
    }

    /// <summary>
    /// The single text number is reused for all five hours, so whatever is missing was dropped for
    /// its hour. Zero fails as well, because 0 hours less 6 minutes is already past; the extreme
    /// integers must not overflow into a valid time.
    /// </summary>
    [Fact]
    public void Hour_entries_that_are_not_in_the_future_or_absurdly_far_are_skipped()
    {
        Start();
        _store.PushHourList.Value = [0, -5, int.MaxValue, int.MinValue, 48];
        _store.PushTextNumberList.Value = [1];
        Pause();
        Assert.Equal([Hm(47, 54)], Delays);
    }

    /// <summary>
    /// From 30 December 9999 at 20:30, the first two reminders fall on 31 December at 08:24 and
    /// 20:24. The third, 47:54 later, would need the year 10000, which DateTimeOffset cannot hold.
    /// </summary>
    [Fact]
    public void Near_the_calendars_end_only_the_reminders_that_still_fit_are_scheduled()
    {
        var end = new DateTimeOffset(9999, 12, 30, 20, 30, 0, TimeSpan.FromHours(9));
        GameServices.Time = new FakeNotificationClock(end);
        using var log = new ShellExtras.LogCapture();
        Start();
        Pause();
        Assert.Equal([Hm(11, 54), Hm(23, 54)], Notifications.Scheduled.Select(s => s.Notification.FireTime - end));
        // the pause ran to its end: nothing was thrown into the frame loop
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_channel_is_registered_once_with_its_settings()
    {
        Start();
        Host.Step(3);
        var channel = Assert.Single(Notifications.Channels);
        Assert.Equal(("regularly", "regularly push", "Notification is pushed regularly"), (channel.Id, channel.Name, channel.Description));
        Assert.Equal((NotificationImportance.High, LockScreenVisibility.Private), (channel.Importance, channel.LockScreenVisibility));
        Assert.False(channel.CanBypassDnd || channel.CanShowBadge || channel.EnableLights || channel.EnableVibration);
        Assert.Null(channel.VibrationPattern);
    }

    /// <summary>
    /// The first opening raises the count from 0 to 1 and logs an event that carries the number,
    /// while the one from 10 to 11 logs none. The extra frames show that one opening is not counted
    /// again.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0, new string[0])]
    [InlineData("other", 0, 0, new string[0])]
    [InlineData("regularly", 0, 1, new[] { "from_push_1" })]
    [InlineData("regularly", 10, 11, new string[0])]
    public void An_opening_from_a_reminder_is_counted_once_at_start(string? channel, int stored, int count, string[] events)
    {
        Preferences.SetInt("CountFromNotification", stored);
        Notifications.Intent = channel is null ? null : new NotificationIntent(channel);
        Start();
        Host.Step(5);
        Assert.Equal(count, CountFromNotification.Value);
        Assert.Equal(events, Product.Events);
    }

    [Fact]
    public void Cloud_messaging_listens_from_its_first_frame_until_it_is_destroyed()
    {
        var manager = Create<CloudMessagingManager>();
        Host.Step();
        Assert.Equal((1, 1), (CloudMessaging.TokenHandlers, CloudMessaging.MessageHandlers));
        // Raised while the handlers are attached, so an exception in either of them would fail the
        // test.
        CloudMessaging.RaiseToken("t");
        CloudMessaging.RaiseMessage();
        SceneEntity.Destroy(manager.GameObject);
        Host.Step();
        Assert.Equal((0, 0), (CloudMessaging.TokenHandlers, CloudMessaging.MessageHandlers));
    }
}
