/*
 * Checks the month calendar of the stage list, from the arithmetic that places dates in cells to
 * what presses, keys and the wheel do on the built screen. The constructor builds the real screen
 * over a fixed clock and collects the stage indices it reports in _pressed. Tests that need solved
 * days write their records first, then call OpenCalendar, which goes through the list to the
 * calendar. Input reported to the keyboard takes effect on the next host step, so each report is
 * followed by one.
 */
using DailyDoodle.Navigation;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Stage;
using DailyDoodle.State;
using DailyDoodle.Tests.Fakes;
using R3;
using Xunit;

namespace DailyDoodle.Tests.Navigation;

public sealed class StageCalendarTests : IDisposable
{
    /// <summary>
    /// Fixes the current month as March 2027, which is both the month the calendar opens on and the
    /// latest it will show.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2027, 3, 10, 21, 0, 0, TimeSpan.FromHours(1));
    private readonly GameFixture _fixture = new(draw: true, fakeRemoteConfig: false);
    private readonly Button _openButton;
    private readonly StageListManager _manager;
    private readonly List<int> _pressed = new();

    public StageCalendarTests()
    {
        // The clock and resource store are in place before Build, so the screen never starts on
        // the real date.
        GameServices.Time = new FakeNotificationClock(Now);
        _fixture.Host.Engine.Resources = new ResourceStore(ResourceStore.FindResourcesFolder());
        var canvas = Canvas.Create("Canvas");
        _openButton = new GameObject("Open", canvas.Transform).AddComponent<Button>();
        _manager = StageListScreen.Build(canvas.Transform, _openButton, StageTiles.Resolver).Manager;
        _manager.OnClickOne.Subscribe(_pressed.Add);
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Weeks are leading blanks plus days, divided by seven and rounded up: January 2027 has 4 + 31
    /// = 35 cells and fits five rows, while May has 5 + 31 = 36 and needs a sixth.
    /// </summary>
    [Theory]
    [InlineData(2027, 2, 0, 28, 4)] // 28 days from a Monday: four full weeks
    [InlineData(2028, 2, 1, 29, 5)] // a leap February from a Tuesday
    [InlineData(2027, 4, 3, 30, 5)]
    [InlineData(2027, 1, 4, 31, 5)]
    [InlineData(2027, 5, 5, 31, 6)] // 31 days from a Saturday or a Sunday take a sixth week
    [InlineData(2027, 8, 6, 31, 6)]
    public void A_month_lays_out_in_weeks_from_Monday(int year, int month, int leading, int days, int weeks)
    {
        var m = MonthLayout.Of(year, month);
        Assert.Equal((leading, days, weeks), (m.Leading, m.Days, m.Weeks));
        Assert.Equal((0, leading), m.CellOf(1));
        Assert.Equal(1, m.DayAt(0, leading));
        // The month's last date must fall in its last row: in May 2027, day 31 is cell 5 + 30 =
        // 35, which is row 5, column 0.
        var (row, column) = m.CellOf(days);
        Assert.Equal((weeks - 1, days), (row, m.DayAt(row, column)));
        // every cell holds its own date or none, and each date is in one cell
        var shown = Enumerable.Range(0, MonthLayout.MaxWeeks * 7).Select(i => m.DayAt(i / 7, i % 7)).Where(d => d > 0);
        Assert.Equal(Enumerable.Range(1, days), shown);
    }

    /// <summary>
    /// Opens the stage list, then switches it to the calendar, with a host step after each press so
    /// that it has taken effect before the next action.
    /// </summary>
    private StageCalendar OpenCalendar()
    {
        _fixture.Host.Step();
        _openButton.Press();
        _fixture.Host.Step();
        _manager.Calendar!.Toggle.Press();
        _fixture.Host.Step();
        return _manager.Calendar.Calendar;
    }

    /// <summary>
    /// Cells are stored row by row, seven to a week. March 2027 starts on a Monday, so the 9th is
    /// row 1, column 1, at index 8.
    /// </summary>
    private static CalendarCell CellOf(StageCalendar c, int day)
    {
        var (row, column) = c.Shown.CellOf(day);
        return c.Cells[row * 7 + column];
    }

    [Fact]
    public void Each_date_shows_what_was_first_solved_on_it_and_a_press_opens_that_day_as_the_list_does()
    {
        ClearedStageLevel.Value = 4;
        DayRecords.Record(1, 3, new DateOnly(2027, 3, 2));
        DayRecords.Record(2, 2, new DateOnly(2027, 3, 9));
        DayRecords.Record(3, 1, new DateOnly(2027, 3, 9));
        // Solved in February, so this record must not count towards the month on show.
        DayRecords.Record(4, 3, new DateOnly(2027, 2, 28));
        var calendar = OpenCalendar();

        Assert.True(_manager.CalendarShown);
        Assert.False(_manager.StageList!.GameObject.ActiveSelf);
        Assert.Equal((2027, 3), (calendar.Shown.Year, calendar.Shown.Month));
        Assert.Equal("March 2027", TitleOf(calendar));
        // A single solved day shows no stack.
        Assert.False(CellOf(calendar, 2).Stack.ActiveSelf);
        Assert.True(CellOf(calendar, 9).Stack.ActiveSelf); // two days on the 9th: a stack with its count
        Assert.Equal("2", CellOf(calendar, 9).Count.Value);
        Assert.True(CellOf(calendar, 9).Ring.ActiveSelf); // the latest date is the one Enter opens
        Assert.True(WaitForPicture(calendar, 2));

        CellOf(calendar, 5).Button.Press(); // nothing solved that date: nothing opens
        Assert.Empty(_pressed);
        CellOf(calendar, 9).Button.Press();
        Assert.Equal([1], _pressed); // day 2, the first solved on the 9th, by its index as a tile gives it
        Assert.False(_manager.IsOpen);
    }

    /// <summary>
    /// The picture may arrive some frames after the calendar opens, so the host is stepped until it
    /// does. The limit is 60 seconds of real time, after which the result is false instead of an
    /// endless wait.
    /// </summary>
    private bool WaitForPicture(StageCalendar calendar, int day)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (CellOf(calendar, day).Picture.Sprite is null && waited.Elapsed.TotalSeconds < 60) { Thread.Sleep(5); _fixture.Host.Step(); }
        return CellOf(calendar, day).Picture.Sprite is not null;
    }

    /// <summary>
    /// Single makes this fail unless exactly one text object in the scene, active or not, is named
    /// Month.
    /// </summary>
    private static string TitleOf(StageCalendar c) =>
        SceneEntity.FindObjectsOfType<Text>(includeInactive: true).Single(t => t.GameObject.Name == "Month").Value;

    [Fact]
    public void Arrows_keys_and_the_wheel_go_to_earlier_months_and_back_but_not_beyond_this_one()
    {
        ClearedStageLevel.Value = 1;
        DayRecords.Record(1, 3, new DateOnly(2027, 1, 31));
        var calendar = OpenCalendar();
        var later = SceneEntity.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.GameObject.Name == "Later");
        Assert.False(later.GameObject.ActiveSelf); // this month is the latest

        // A step forward from the current month is refused, so March stays.
        calendar.Step(1);
        Assert.Equal(3, calendar.Shown.Month);
        Keyboard.Report(Key.Left);
        _fixture.Host.Step();
        Assert.Equal(2, calendar.Shown.Month);
        Assert.True(later.GameObject.ActiveSelf);
        Keyboard.ReportWheel(1);
        _fixture.Host.Step();
        Assert.Equal((2027, 1), (calendar.Shown.Year, calendar.Shown.Month));
        Keyboard.Report(Key.PageUp);
        _fixture.Host.Step();
        Assert.Equal((2026, 12), (calendar.Shown.Year, calendar.Shown.Month)); // across the year
        // Returns from December to January, the only month with a record, so that Enter has a day
        // to open.
        Keyboard.Report(Key.PageDown);
        _fixture.Host.Step();

        Keyboard.Report(Key.Enter); // opens the latest date's day of the month shown
        _fixture.Host.Step();
        // Day 1 is reported as index 0.
        Assert.Equal([0], _pressed);
    }

    [Fact]
    public void The_list_opens_on_its_days_and_the_toggle_turns_it_back_from_the_calendar()
    {
        OpenCalendar();
        _manager.Calendar!.Toggle.Press();
        _fixture.Host.Step();
        Assert.False(_manager.CalendarShown);
        Assert.True(_manager.StageList!.GameObject.ActiveSelf);

        // Closes the screen while the calendar is showing, to prove that the next opening starts
        // on the list and does not remember the last view.
        _manager.Calendar.Toggle.Press();
        _manager.SetActive(false);
        _openButton.Press();
        _fixture.Host.Step();
        Assert.False(_manager.CalendarShown);
    }
}
