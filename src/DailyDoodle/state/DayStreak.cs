using DailyDoodle.Runtime.Storage;

namespace DailyDoodle.State;

/// <summary>A change of the streak worth telling analytics: its name and the streak's days.</summary>
public readonly record struct StreakEvent(string Name, int Days);

/// <summary>
/// Calendar days in a row with at least one solved day. Every 7 days of streak bank one rest day (at most 2); a
/// missed date spends one by itself, so a streak lives through a missed day now and then. The clock is the
/// player's: set back, it never breaks a streak; set far ahead, it ends one rather than banking rest days, since
/// rest days are earned only by solving on consecutive dates.
/// </summary>
/// <remarks>Stored as "StreakDays", "StreakLast" (the last date counted, yyyymmdd) and "StreakRest".</remarks>
public static class DayStreak
{
    private const string DAYS = "StreakDays", LAST = "StreakLast", REST = "StreakRest";
    public const int DaysPerRest = 7, MaxRest = 2;
    private const int MaxDays = 1_000_000;

    public const string Start = "streak_start", RestDayUsed = "streak_rest_day_used", End = "streak_end";

    /// <summary>The streak's days as the player sees it today: 0 once it has lapsed past its rest days.</summary>
    public static int DaysOn(DateOnly today)
    {
        var (days, last, rest) = Read();
        if (days == 0 || last is not { } l) return 0;
        int gap = today.DayNumber - l.DayNumber;
        return gap - 1 > rest ? 0 : days;
    }

    public static int RestDays => Read().Spare;

    /// <summary>Spends the rest days that missed dates call for, and ends a streak they cannot cover.</summary>
    public static List<StreakEvent> Refresh(DateOnly today)
    {
        var events = new List<StreakEvent>();
        var (days, last, rest) = Read();
        if (days == 0 || last is not { } l) return events;
        int missed = today.DayNumber - l.DayNumber - 1;
        if (missed <= 0) return events;
        if (missed > rest)
        {
            events.Add(new StreakEvent(End, days));
            Write(0, null, 0);
            return events;
        }
        // each missed date is covered by one rest day, and counts as kept, not as played
        for (int i = 0; i < missed; i++) events.Add(new StreakEvent(RestDayUsed, days));
        Write(days, today.AddDays(-1), rest - missed);
        return events;
    }

    /// <summary>A day was solved today: the streak starts, grows by a date, or stays as it is on a date it already has.</summary>
    public static List<StreakEvent> Solved(DateOnly today)
    {
        var events = Refresh(today);
        var (days, last, rest) = Read();
        if (days == 0 || last is not { } l)
        {
            Write(1, today, 0);
            events.Add(new StreakEvent(Start, 1));
            return events;
        }
        // the same date, or a clock set back to before it: nothing to add, nothing broken
        if (today.DayNumber <= l.DayNumber) return events;
        days = Math.Min(days + 1, MaxDays);
        if (days % DaysPerRest == 0 && rest < MaxRest) rest++;
        Write(days, today, rest);
        return events;
    }

    private static (int Days, DateOnly? Last, int Spare) Read()
    {
        int days = StoredRange.GetInt(DAYS, 0, 0, MaxDays);
        var last = DayRecords.DateOf(Preferences.GetInt(LAST, 0));
        int rest = StoredRange.GetInt(REST, 0, 0, MaxRest);
        // a streak without its date cannot be continued; it reads as none
        return last is null ? (0, null, 0) : (days, last, rest);
    }

    private static void Write(int days, DateOnly? last, int rest)
    {
        Preferences.SetInt(DAYS, days);
        Preferences.SetInt(LAST, last is { } d ? DayRecords.Number(d) : 0);
        Preferences.SetInt(REST, rest);
    }
}
