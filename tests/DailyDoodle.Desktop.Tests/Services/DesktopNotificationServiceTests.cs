/*
 * Tests DesktopNotificationService, which keeps its schedule in a JSON file and shows a reminder
 * when Poll finds its time has come. A manual clock moves time, and Shown records what would be
 * displayed. Open builds a service on the same file each time, so disposing one and opening the
 * next plays a restart. Further tests cover the choice of presenter, the arguments passed to
 * notify-send, and schedule files that are damaged or not regular files.
 */
using DailyDoodle.Desktop.Services;
using DailyDoodle.Platform;
using Xunit;

namespace DailyDoodle.Desktop.Tests.Services;

public sealed class DesktopNotificationServiceTests : IDisposable
{
    /// <summary>
    /// The offset is not zero, so a fire time saved without it would be read back as a different
    /// instant on a machine set to UTC.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2025, 3, 1, 20, 0, 0, TimeSpan.FromHours(1));
    private readonly TempFolder _folder = new();
    private readonly ManualTimeProvider _clock = new(Start);
    private readonly Shown _shown = new();

    private sealed class Shown : INotificationPresenter
    {
        public List<string> Titles { get; } = new();
        public void Show(string title, string body) => Titles.Add(title);
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// This property hides System.IO.File inside the class, which is why file calls below spell out
    /// the namespace.
    /// </summary>
    private string File => _folder["notifications.json"];

    private DesktopNotificationService Open() => new(File, _shown, _clock);

    /// <summary>
    /// The fire time counts from Start and not from the clock's present time, so advancing the
    /// clock does not move it.
    /// </summary>
    private static LocalNotification Reminder(string title, TimeSpan after) =>
        new() { Title = title, Body = "b", SmallIcon = "icon_s", LargeIcon = "icon_l", Number = 1, FireTime = Start + after };

    [Fact]
    public void A_reminder_is_shown_once_when_its_time_comes()
    {
        using var service = Open();
        // The later reminder is sent first, so the outcome cannot rest on the order of sending.
        service.SendNotification(Reminder("late", TimeSpan.FromHours(2)), "regularly");
        service.SendNotification(Reminder("soon", TimeSpan.FromHours(1)), "regularly");
        service.Poll();
        Assert.Empty(_shown.Titles);

        // 61 minutes passes "soon" at 60 but not "late" at 120. The second Poll then shows that a
        // displayed reminder is not shown again.
        _clock.Advance(TimeSpan.FromMinutes(61));
        service.Poll();
        service.Poll();
        Assert.Equal(["soon"], _shown.Titles);
        Assert.Equal((1, 1), (service.Pending.Count, service.DisplayedCount));
    }

    [Fact]
    public void The_schedule_survives_a_restart_and_cancelling_clears_it_on_disk()
    {
        using (var first = Open())
        {
            first.RegisterChannel(new NotificationChannel { Id = "regularly", Name = "regularly push" });
            first.SendNotification(Reminder("a", TimeSpan.FromHours(12)), "regularly");
            first.SendNotification(Reminder("b", TimeSpan.FromHours(24)), "regularly");
        }
        using (var second = Open())
        {
            Assert.Equal(["a", "b"], second.Pending.Select(n => n.Title));
            Assert.Equal(Start + TimeSpan.FromHours(12), second.Pending[0].FireTime);
            // 13 hours passes "a" at 12 but not "b" at 24, which leaves one displayed and one
            // pending, so both cancel calls have something to clear.
            _clock.Advance(TimeSpan.FromHours(13));
            second.Poll();
            second.CancelAllDisplayedNotifications();
            second.CancelAllScheduledNotifications();
        }
        // A fresh service reads the file again, which proves the cancelling was saved and did not
        // just happen in memory.
        using var third = Open();
        Assert.Equal((0, 0), (third.Pending.Count, third.DisplayedCount));
    }

    [Fact]
    public void Reminders_that_came_due_while_the_game_was_closed_are_not_shown_later()
    {
        using (var first = Open())
        {
            first.SendNotification(Reminder("missed", TimeSpan.FromHours(1)), "regularly");
            first.SendNotification(Reminder("ahead", TimeSpan.FromHours(30)), "regularly");
        }
        // At five hours "missed" is four hours overdue and "ahead" still has 25 to go. The overdue
        // one is dropped without being shown, even on the first Poll.
        _clock.Advance(TimeSpan.FromHours(5));
        using var second = Open();
        second.Poll();
        Assert.Empty(_shown.Titles);
        Assert.Equal(["ahead"], second.Pending.Select(n => n.Title));
    }

    [Fact]
    public void An_unreadable_schedule_starts_empty()
    {
        System.IO.File.WriteAllText(File, "{ not json");
        using var service = Open();
        Assert.Empty(service.Pending);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("regularly")]
    public void The_launch_channel_is_the_last_notification_intent(string? channel)
    {
        using var service = Open();
        service.OpenedFromChannel = channel;
        // With no channel the intent itself is null, and the conditional access makes that equal
        // to the null row.
        Assert.Equal(channel, service.GetLastNotificationIntent()?.ChannelId);
    }

    [Fact]
    public void Notify_send_gets_the_texts_as_plain_arguments_without_a_shell()
    {
        var bin = Directory.CreateDirectory(_folder["bin"]).FullName;
        var script = Path.Combine(bin, "notify-send");
        var record = _folder["args.txt"];
        // Stands in for the real program and writes one argument per line. It writes to a .part
        // file and then renames it, so the record appears complete and the wait below cannot catch
        // half of it.
        System.IO.File.WriteAllText(script, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{record}.part'\nmv '{record}.part' '{record}'\n");
        System.IO.File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        // The lookup offers just this folder as PATH, so an installed notify-send on the machine
        // is not picked up.
        var presenter = NotificationPresenters.Detect(n => n == "PATH" ? bin : null);
        Assert.IsType<NotifySendPresenter>(presenter);
        // A shell would run the $(...) and the backticks, and the body starts like an option. The
        // texts must arrive unchanged, with "--" before them to end the options.
        presenter.Show("【Something is missing😫】 $(touch x); `id`", "-v What do you think it is❓");

        // The script runs in a process of its own, so its file is waited for.
        Assert.True(SpinWait.SpinUntil(() => System.IO.File.Exists(record), TimeSpan.FromSeconds(10)));
        Assert.Equal(["--app-name=Daily Doodle", "--", "【Something is missing😫】 $(touch x); `id`", "-v What do you think it is❓"],
            System.IO.File.ReadAllLines(record));
    }

    [Fact]
    public void Without_notify_send_on_the_path_reminders_go_to_the_log()
    {
        Assert.IsType<LogNotificationPresenter>(NotificationPresenters.Detect(n => n == "PATH" ? _folder.Path : null));
        Assert.IsType<LogNotificationPresenter>(NotificationPresenters.Detect(_ => null));
    }

    /// <summary>
    /// Some rows are valid JSON of the wrong shape, others no JSON at all. The dated entries lie in
    /// 2030, after the test clock's 2025, so they must be dropped for their content and not for
    /// being overdue.
    /// </summary>
    public static TheoryData<string, string> HostileSchedules => new()
    {
        { "null list", """{"Scheduled":null}""" },
        { "null entries", """{"Scheduled":[null],"Displayed":[null],"Channels":[null]}""" },
        { "entry without texts", """{"Scheduled":[{"Channel":"regularly","Number":1,"FireTime":"2030-01-01T00:00:00+00:00"}]}""" },
        { "not an object", "[1,2,3]" },
        { "null", "null" },
        { "lone surrogate", """{"Scheduled":[{"Channel":"regularly","Title":"\ud800","Body":"b","FireTime":"2030-01-01T00:00:00+00:00"}]}""" },
        { "garbage", "\u0000\u0001{{{" },
    };

    [Theory]
    [MemberData(nameof(HostileSchedules))]
    public void A_damaged_schedule_starts_empty_and_the_service_works(string kind, string text)
    {
        System.IO.File.WriteAllText(File, text);

        using var service = Open();

        Assert.True(service.Pending.Count == 0, kind);
        // An empty start is not enough: the service must still accept a reminder and show it, here
        // one hour ahead with the clock moved by two.
        service.SendNotification(Reminder("new", TimeSpan.FromHours(1)), "regularly");
        _clock.Advance(TimeSpan.FromHours(2));
        service.Poll();
        Assert.Equal(["new"], _shown.Titles);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("device link")]
    [InlineData("huge")]
    [InlineData("zeroed")]
    public void A_schedule_that_is_no_readable_file_starts_empty_without_waiting(string kind)
    {
        HostileFiles.Make(kind, _folder.Path, "notifications.json");
        var started = System.Diagnostics.Stopwatch.StartNew();
        // Built on another thread because opening a fifo can block without end. Wait then bounds
        // the test, and Result is read after it has succeeded, so it does not block.
        var open = Task.Run(() => new DesktopNotificationService(File, _shown, _clock));
        Assert.True(open.Wait(TimeSpan.FromSeconds(10)), $"{kind} blocked the start");
        Assert.Empty(open.Result.Pending);
        Assert.True(started.Elapsed < TimeSpan.FromSeconds(5));
    }
}
