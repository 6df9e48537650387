/*
 * Checks how a day's stars, its first-solved date and the streak of dates are worked out and kept
 * in preferences. The constructor gives each test, and each row of a theory, an empty in-memory
 * store, because DayRecords and DayStreak keep their state behind the static Preferences.Store.
 * Some tests go through the public calls alone, while others first write raw keys to imitate old
 * or damaged saves. Dates are passed in as offsets from Jan1, so nothing depends on the real
 * clock.
 */
using DailyDoodle.Runtime.Storage;
using DailyDoodle.State;
using Xunit;

namespace DailyDoodle.Tests.State;

/// <summary>Stars, first-solved dates and the forgiving streak, over a plain store.</summary>
public sealed class DayProgressTests : IDisposable
{
    private static readonly DateOnly Jan1 = new(2027, 1, 1);

    public DayProgressTests() => Preferences.Store = new MemoryPreferenceStore();

    /// <summary>
    /// The store is static, so a fresh one is left behind for whichever test class runs next in
    /// this process.
    /// </summary>
    public void Dispose() => Preferences.Store = new MemoryPreferenceStore();

    [Theory]
    [InlineData(0, false, false, 3)] // first real stroke, no hint
    [InlineData(2, false, false, 2)] // misses but no hint
    [InlineData(0, true, false, 2)]  // where and how to start, not the line
    [InlineData(3, true, true, 1)]   // the whole line
    [InlineData(0, true, true, 1)]
    public void A_solve_earns_stars_by_how_it_was_solved(int misses, bool hint, bool line, int stars) =>
        Assert.Equal(stars, DayStars.For(misses, hint, line));

    [Fact]
    public void A_replay_raises_a_days_stars_and_never_lowers_them_nor_moves_its_date()
    {
        // Record returns the stars it set, or null when the day already has as many or more.
        Assert.Equal(1, DayRecords.Record(5, 1, Jan1));
        Assert.Null(DayRecords.Record(5, 1, Jan1.AddDays(3)));        // no better: nothing set
        Assert.Equal(3, DayRecords.Record(5, 3, Jan1.AddDays(4)));
        Assert.Null(DayRecords.Record(5, 2, Jan1.AddDays(5)));
        // The stars come from the second solve but the date from the first, so day 5 is listed
        // under Jan1 and not under the later date.
        Assert.Equal(new DayRecord(3, Jan1), DayRecords.Get(5));
        Assert.Equal([5], DayRecords.SolvedOn(Jan1));
        Assert.Empty(DayRecords.SolvedOn(Jan1.AddDays(4)));
    }

    [Theory]
    [InlineData("DayRecord_4", 0)]            // an old save: no record
    [InlineData("DayRecord_4", 420270101)]    // 4 stars
    [InlineData("DayRecord_4", 320271341)]    // month 13
    [InlineData("DayRecord_4", -1)]
    public void A_missing_or_damaged_record_reads_as_none(string key, int stored)
    {
        // A record packs stars and date into one int, stars first and then yyyyMMdd: 3 stars on
        // Jan1 would be 320270101.
        Preferences.SetInt(key, stored);
        Assert.Null(DayRecords.Get(4));
    }

    [Fact]
    public void A_damaged_list_of_a_dates_days_keeps_what_it_can_read() 
    {
        // Dropped here are a word, an empty entry, a negative day and a number too large for an
        // int; 3 and 7 keep their order.
        Preferences.SetString("SolvedOn_20270101", "3,x,,-4,9999999999,7");
        Assert.Equal([3, 7], DayRecords.SolvedOn(Jan1));
    }

    // each step: days after Jan 1 on which a day is solved, then the streak shown that date
    public static TheoryData<string, int[], int, string[]> Streaks => new()
    {
        { "three dates in a row", [0, 1, 2], 3, ["streak_start"] },
        { "twice on one date", [0, 0, 1], 2, ["streak_start"] },
        { "a missed date without a rest day ends it", [0, 1, 3], 1, ["streak_start", "streak_end", "streak_start"] },
        { "a week banks a rest day that covers a missed date", [0, 1, 2, 3, 4, 5, 6, 8], 8, ["streak_start", "streak_rest_day_used"] },
        { "two missed dates need two rest days", [.. Enumerable.Range(0, 14), 16], 15, ["streak_start", "streak_rest_day_used", "streak_rest_day_used"] },
        { "two missed dates with one rest day end it", [.. Enumerable.Range(0, 7), 9], 1, ["streak_start", "streak_end", "streak_start"] },
        { "a clock set back breaks nothing", [0, 1, 2, -5, 3], 4, ["streak_start"] },
        { "a clock far ahead ends it and banks nothing", [0, 1, 400], 1, ["streak_start", "streak_end", "streak_start"] },
        { "across the year's end", [-2, -1, 0, 1], 4, ["streak_start"] },
    };

    [Theory]
    [MemberData(nameof(Streaks))]
    public void The_streak_counts_dates_in_a_row_and_forgives_with_rest_days(string why, int[] solvedOn, int shown, string[] events)
    {
        // Events are gathered over all the solves, so a row also fixes their order and that an
        // uneventful solve logs none. With 0 to 6 and then 8, the rest day covers 7 without
        // counting it: 7 + 1 = 8.
        var logged = new List<string>();
        foreach (var d in solvedOn) logged.AddRange(DayStreak.Solved(Jan1.AddDays(d)).Select(e => e.Name));
        Assert.True(shown == DayStreak.DaysOn(Jan1.AddDays(solvedOn.Max())), why);
        Assert.True(events.SequenceEqual(logged), $"{why}: {string.Join(", ", logged)}");
    }

    [Fact]
    public void Rest_days_bank_at_most_two_and_a_lapsed_streak_shows_as_none()
    {
        // The last solve falls on offset 27. On offset 30 the missed dates are 28 and 29, which
        // two rest days cover; on 31 there are three.
        foreach (var d in Enumerable.Range(0, 28)) DayStreak.Solved(Jan1.AddDays(d));
        Assert.Equal(DayStreak.MaxRest, DayStreak.RestDays);
        Assert.Equal(28, DayStreak.DaysOn(Jan1.AddDays(30)));  // two missed dates, two rest days
        Assert.Equal(0, DayStreak.DaysOn(Jan1.AddDays(31)));
        // DaysOn already shows 0 here, yet Refresh still reports the full 28 in its end event, so
        // reading the streak must not clear it.
        var end = DayStreak.Refresh(Jan1.AddDays(31));
        Assert.Equal([new StreakEvent(DayStreak.End, 28)], end);
    }

    [Theory]
    [InlineData(5, 0)]         // no date: no streak to continue
    [InlineData(-3, 20270101)]
    public void A_damaged_stored_streak_starts_again(int days, int last)
    {
        Preferences.SetInt("StreakDays", days);
        Preferences.SetInt("StreakLast", last);
        // The solve comes one day after the stored date, so a stored count taken at face value
        // would have been continued. Only the last event is checked, whatever comes before it.
        var events = DayStreak.Solved(Jan1.AddDays(1));
        Assert.Equal(DayStreak.Start, events[^1].Name);
        Assert.Equal(1, DayStreak.DaysOn(Jan1.AddDays(1)));
    }
}
