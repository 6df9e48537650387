/*
 * Cuts a play session off at chosen moments around a solved day's coin payment and starts again
 * from the same saved preferences, to check that the coins are neither lost nor paid twice. The
 * tests on payment keep the first screen's store in a local, dispose that screen as the sudden
 * end, and hand the store to a new PlayScreen through its prepare callback. What the new run
 * starts with is then compared with what was owed. The last test starts from out-of-range saved
 * levels instead.
 */
using DailyDoodle.Runtime.Storage;
using DailyDoodle.State;
using Xunit;

namespace DailyDoodle.Tests.Integration;

/// <summary>The game ended at any moment of a solved day (a kill, a crash, a power cut) and started again on the same store.</summary>
public sealed class SuddenEndTests
{
    /// <summary>
    /// Expects a day already solved on p and stops at the named moment after it. The names must
    /// match the InlineData strings of the test below, since any other text throws.
    /// </summary>
    private static void RunOn(PlayScreen p, string until)
    {
        switch (until)
        {
            case "right after the solve": p.Host.Step(); break;
            case "with the next button up": p.Host.Advance(1.5f); break;
            case "while the coins fly":
                p.Host.Advance(1.5f);
                p.Parts.Stage.Next.Press();
                // A balance of 4 out of the day's 10 proves the stop falls partway through the
                // payment.
                Assert.True(p.Host.RunUntil(() => p.Coins == 4, 3));
                break;
            case "after the coins landed":
                p.Host.Advance(1.5f);
                p.Parts.Stage.Next.Press();
                Assert.True(p.Host.RunUntil(() => p.Coins == 10, 3));
                break;
            case "on the next day":
                p.PressNext();
                Assert.True(p.RunUntilDay(2));
                break;
            default: throw new ArgumentException(until);
        }
    }

    [Theory]
    [InlineData("right after the solve")]
    [InlineData("with the next button up")]
    [InlineData("while the coins fly")]
    [InlineData("after the coins landed")]
    [InlineData("on the next day")]
    public void A_solved_day_is_paid_exactly_once_wherever_the_run_ended(string when)
    {
        IPreferenceStore store;
        using (var first = new PlayScreen())
        {
            store = Preferences.Store;
            first.Solve();
            RunOn(first, when);
        }

        // Run 2 shows that owed coins arrive, and run 3 that settling them did not leave a debt to
        // be paid again.
        for (int run = 2; run <= 3; run++)
        {
            using var next = new PlayScreen(prepare: () => Preferences.Store = store);
            Assert.True(next.Coins == 10, $"ended {when}: run {run} starts with {next.Coins} coins");
            Assert.Equal("Day 2", next.DayText.Value);
            Assert.Equal(0, PendingStageCoin.Value);
        }
    }

    [Fact]
    public void A_solved_day_left_for_another_without_the_next_press_is_not_paid_later()
    {
        IPreferenceStore store;
        using (var first = new PlayScreen())
        {
            store = Preferences.Store;
            first.Solve();
            first.Host.Advance(1.5f);
            // Setting up a day directly bypasses the next button, so the solved day's coins are
            // given up and the later run must start with 0.
            first.Parts.Manager.Init(1); // the stage list sets a day up at once
        }
        using var next = new PlayScreen(prepare: () => Preferences.Store = store);
        Assert.Equal(0, next.Coins);
    }

    /// <summary>Day 1's coins are flying when day 2 is picked from the list and solved before they have landed.</summary>
    private static void SolveAnotherDayDuringTheFly(PlayScreen p)
    {
        p.Solve();
        p.PressNext();
        p.Host.Step();
        p.Parts.Manager.Init(2); // the stage list sets a day up at once
        p.Solve();
        // Guards the premise: with all 10 coins landed, the two payments would no longer overlap.
        Assert.True(p.Coins < 10, "day 2 was solved after day 1's coins had landed");
    }

    [Theory]
    [InlineData("as the old fly ends")]
    [InlineData("while day 2's coins fly")]
    [InlineData("after every coin landed")]
    public void A_day_solved_during_the_last_days_coin_fly_keeps_its_own_coins_owed(string when)
    {
        IPreferenceStore store;
        using (var first = new PlayScreen())
        {
            store = Preferences.Store;
            SolveAnotherDayDuringTheFly(first);
            switch (when)
            {
                // The balances tell the moments apart: 10 is day 1 paid in full, 14 adds four of
                // day 2's coins, and 20 is both days. Here next is not pressed for day 2, yet its
                // coins are still owed because the run ends on that solved day.
                case "as the old fly ends": Assert.True(first.Host.RunUntil(() => first.Coins == 10, 3)); break;
                case "while day 2's coins fly": first.PressNext(); Assert.True(first.Host.RunUntil(() => first.Coins == 14, 3)); break;
                case "after every coin landed": first.PressNext(); Assert.True(first.Host.RunUntil(() => first.Coins == 20, 3)); break;
            }
        }
        using var next = new PlayScreen(prepare: () => Preferences.Store = store);
        Assert.True(next.Coins == 20, $"ended {when}: the next run starts with {next.Coins} coins");
        Assert.Equal("Day 3", next.DayText.Value);
        Assert.Equal(0, PendingStageCoin.Value);
    }

    [Theory]
    [InlineData(-1, 1)]
    [InlineData(-5000, 1)]
    [InlineData(int.MinValue, 1)]
    [InlineData(int.MaxValue, ClearedStageLevel.MaxLevel + 1)]
    public void A_stored_cleared_level_out_of_range_sets_up_a_day_within_it(int stored, int day)
    {
        // The day set up is one past the highest cleared level within range, so -5000 gives day 1
        // and int.MaxValue gives MaxLevel + 1 without overflowing.
        using var p = new PlayScreen(cleared: stored);
        Assert.Equal(day, p.Parts.Manager.CurrentLevel);
        Assert.Equal($"Day {day}", p.DayText.Value);
        p.SolveAndGoOn();
        Assert.Equal(day + 1, p.Parts.Manager.CurrentLevel);
    }
}
