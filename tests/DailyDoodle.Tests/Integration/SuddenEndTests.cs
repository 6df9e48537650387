/*
 * Ends a play screen at a chosen moment after a solve by disposing it, then builds new screens on
 * the preference store it used. Coins, day and pending reward must come out right from that store
 * alone. The last test starts from a stored level outside the valid range instead.
 */
using DailyDoodle.Runtime.Storage;
using DailyDoodle.State;
using Xunit;

namespace DailyDoodle.Tests.Integration;

/// <summary>The game ended at any moment of a solved day (a kill, a crash, a power cut) and started again on the same store.</summary>
public sealed class SuddenEndTests
{
    /// <summary>
    /// Brings a solved screen to the named moment and returns, so that the caller's dispose ends
    /// the run there. The asserts inside make sure the moment was really reached.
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
                // The full reward is 10, so a balance of 4 means that some coins have landed and
                // others are still on their way.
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
            // Kept while the first screen is alive, so that the later ones can be given the same
            // store.
            store = Preferences.Store;
            first.Solve();
            RunOn(first, when);
        }

        // The second run may have to pay what the first still owed; the third shows that it is not
        // paid again.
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
            // The reward is still pending here, as next was not pressed, and setting up a day
            // drops it.
            first.Parts.Manager.Init(1); // the stage list sets a day up at once
        }
        using var next = new PlayScreen(prepare: () => Preferences.Store = store);
        Assert.Equal(0, next.Coins);
    }

    /// <summary>
    /// The day is the cleared level plus one after clamping: -1 counts as 0 and gives day 1, while
    /// int.MaxValue is held to MaxLevel, so adding one cannot overflow.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(-5000, 1)]
    [InlineData(int.MinValue, 1)]
    [InlineData(int.MaxValue, ClearedStageLevel.MaxLevel + 1)]
    public void A_stored_cleared_level_out_of_range_sets_up_a_day_within_it(int stored, int day)
    {
        using var p = new PlayScreen(cleared: stored);
        Assert.Equal(day, p.Parts.Manager.CurrentLevel);
        Assert.Equal($"Day {day}", p.DayText.Value);
        p.SolveAndGoOn();
        Assert.Equal(day + 1, p.Parts.Manager.CurrentLevel);
    }
}
