/*
 * Checks that NotificationScheduleJson writes a reminder schedule it can read back, and that it
 * still reads the older layout kept here as text. Channel and Reminder are the shared sample,
 * filled with values that are easy to lose on the way, and AssertSame compares what was read with
 * them field by field. The last test covers a channel that lacks a required name.
 */
using System.Text;
using DailyDoodle.Desktop.Services;
using DailyDoodle.Platform;
using Xunit;
using Entry = DailyDoodle.Desktop.Services.DesktopNotificationService.Entry;
using Schedule = DailyDoodle.Desktop.Services.DesktopNotificationService.Schedule;

namespace DailyDoodle.Desktop.Tests.Services;

public sealed class NotificationScheduleJsonTests
{
    private static readonly NotificationChannel Channel = new()
    {
        Id = "regularly", Name = "regularly push", Description = "daily", Importance = NotificationImportance.High,
        CanBypassDnd = true, CanShowBadge = true, EnableLights = true, EnableVibration = true,
        VibrationPattern = [100, 5_000_000_000], LockScreenVisibility = LockScreenVisibility.Private,
    };

    /// <summary>
    /// Holds text outside ASCII with an emoji that needs a surrogate pair, quotes that must be
    /// escaped, a null icon, and a time with a +09:00 offset and 1234567 ticks, which is 0.1234567
    /// seconds.
    /// </summary>
    private static readonly Entry Reminder = new("regularly", "【何かが足りない😫】", "b\"q\"", null, "icon_l", 7,
        new DateTimeOffset(2030, 1, 2, 3, 4, 5, TimeSpan.FromHours(9)).AddTicks(1234567));

    /// <summary>
    /// Expects exactly one channel and at least one scheduled entry, since it uses Single and index
    /// 0.
    /// </summary>
    private static void AssertSame(Schedule expected, Schedule? actual)
    {
        Assert.NotNull(actual);
        var (c, read) = (expected.Channels.Single(), actual.Channels.Single());
        // Record equality would compare the two patterns by reference and fail, so they are
        // blanked here and compared element by element on the next line.
        Assert.Equal(c with { VibrationPattern = null }, read with { VibrationPattern = null });
        Assert.Equal(c.VibrationPattern, read.VibrationPattern);
        Assert.Equal(expected.Scheduled, actual.Scheduled);
        Assert.Equal(expected.Displayed, actual.Displayed);
        // DateTimeOffset equality looks only at the instant: 03:04:05 at +09:00 equals 18:04:05
        // UTC the day before. A lost offset would therefore pass the checks above.
        Assert.Equal(expected.Scheduled[0].FireTime.Offset, actual.Scheduled[0].FireTime.Offset);
    }

    [Fact]
    public void A_written_schedule_reads_back_field_for_field()
    {
        // The displayed entry differs in its number, 8 against 7, so mixing up the two lists is
        // noticed.
        var schedule = new Schedule { Channels = [Channel], Scheduled = [Reminder], Displayed = [Reminder with { Number = 8 }] };
        AssertSame(schedule, NotificationScheduleJson.Read(NotificationScheduleJson.Write(schedule)));
    }

    [Fact]
    public void A_schedule_written_by_the_earlier_serializer_still_reads()
    {
        // as the object serializer wrote it: names of the records, nulls written out, text escaped
        const string earlier = """
            {
              "Channels": [ { "Id": "regularly", "Name": "regularly push", "Description": "daily", "Importance": 3,
                "CanBypassDnd": true, "CanShowBadge": true, "EnableLights": true, "EnableVibration": true,
                "VibrationPattern": [100, 5000000000], "LockScreenVisibility": 1 } ],
              "Scheduled": [ { "Channel": "regularly", "Title": "\u3010\u4F55\u304B\u304C\u8DB3\u308A\u306A\u3044\uD83D\uDE2B\u3011",
                "Body": "b\u0022q\u0022", "SmallIcon": null, "LargeIcon": "icon_l", "Number": 7, "FireTime": "2030-01-02T03:04:05.1234567+09:00" } ],
              "Displayed": []
            }
            """;
        var read = NotificationScheduleJson.Read(Encoding.UTF8.GetBytes(earlier));
        AssertSame(new Schedule { Channels = [Channel], Scheduled = [Reminder], Displayed = [] }, read);
    }

    /// <summary>
    /// The incomplete channel stays in the list but gets a null Id, even in the first row, where
    /// the JSON does give the id "x".
    /// </summary>
    [Theory]
    [InlineData("""{"Channels":[{"Id":"x"}]}""")]   // a channel without its name is no channel
    [InlineData("""{"Channels":[{"Name":"x"}]}""")]
    public void A_channel_without_its_id_or_name_reads_without_an_id(string json) =>
        Assert.Null(NotificationScheduleJson.Read(Encoding.UTF8.GetBytes(json))!.Channels.Single()!.Id);
}
