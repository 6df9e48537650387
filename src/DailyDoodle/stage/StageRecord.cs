using DailyDoodle.Platform;
using DailyDoodle.Services;
using DailyDoodle.State;

namespace DailyDoodle.Stage;

/// <summary>
/// What a solve leaves in the player's record: the day's stars (kept as its best), the date it was first solved and
/// the streak, each told to analytics when it changes, and shown: the stars on the success screen, the streak by the
/// day caption. The date is the player's local calendar date.
/// </summary>
internal sealed class StageRecord(StarRow? stars, StreakBadge? streak)
{
    public static DateOnly Today => DateOnly.FromDateTime(GameServices.Time.GetLocalNow().DateTime);

    /// <summary>The game starts (the player has agreed): missed dates spend rest days or end the streak.</summary>
    public void Refresh()
    {
        var today = Today;
        Tell(DayStreak.Refresh(today));
        streak?.Show(DayStreak.DaysOn(today));
    }

    /// <summary>A day is set up: the last one's stars go; the streak shows as it stands today.</summary>
    public void SetUp()
    {
        stars?.Hide();
        streak?.Show(DayStreak.DaysOn(Today));
    }

    /// <summary>A day was solved after <paramref name="misses"/> missed strokes with the hint shown up to <paramref name="hint"/>.</summary>
    public void Solved(int level, int stageId, int misses, HintStep hint)
    {
        var today = Today;
        int earned = DayStars.For(misses, hint != HintStep.None, hint == HintStep.Line);
        if (DayRecords.Record(level, earned, today) is { } set) EventLogSender.Instance?.PostEventOnDayStars(stageId, set);
        stars?.Show(earned);
        Tell(DayStreak.Solved(today));
        streak?.Show(DayStreak.DaysOn(today));
    }

    private static void Tell(List<StreakEvent> events)
    {
        foreach (var e in events) EventLogSender.Instance?.PostEventOnStreak(e);
    }
}
