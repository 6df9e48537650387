/*
 * Checks the gift progress bar, which divides the levels into a first phase of F levels and then
 * phases of S levels, each ending in a gift. Bar writes F and S into the tuning store and builds a
 * bar; a test then draws a level with SetCurrentPhaseFromLevelBefore and may finish it with
 * SetCurrentPhaseComplete. Look and Speeds turn the colours and animator speeds of the segments
 * into short strings, so a whole bar is compared in one assertion.
 */
using DailyDoodle.Rewards;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Services;
using Xunit;

namespace DailyDoodle.Tests.Rewards;

public sealed class PresentProgressTests : RewardsTestBase
{
    private readonly RemoteConfigDataStore _config;
    private readonly Transform _canvas;

    public PresentProgressTests()
    {
        _config = CreateConfig();
        _canvas = Canvas.Create("Play").Transform;
    }

    /// <summary>
    /// The tuning is written before the bar is built, so the bar has these values however early it
    /// reads them.
    /// </summary>
    private PresentProgress Bar(int first, int count, int segments)
    {
        _config.SkinProgressCountFirst.Value = first;
        _config.SkinProgressCount.Value = count;
        return RewardScreens.BuildGiftBar(_canvas, segments: segments).Progress;
    }

    /// <summary>One letter per part: C complete, X current, N not yet, - hidden.</summary>
    private static string Look(PresentProgress bar) => string.Concat(bar.ProgressParts.Select(p =>
        !p.GameObject.ActiveSelf ? '-'
        : p.Color == RewardScreens.SegmentComplete ? 'C'
        : p.Color == RewardScreens.SegmentCurrent ? 'X'
        : p.Color == RewardScreens.SegmentNotComplete ? 'N' : '?'));

    /// <summary>
    /// One digit per segment, in the order of ProgressParts: 1 runs, 0 stands still. The format
    /// rounds to whole numbers, so the string lines up with Look only while speeds stay below 10.
    /// </summary>
    private static string Speeds(PresentProgress bar) =>
        string.Concat(bar.ProgressParts.Select(p => p.GetComponent<Animator>()!.GetFloat(PresentProgress.SPEED).ToString("0")));

    /// <summary>
    /// Asks about each level without drawing it first, so the answer has to come from the level and
    /// the tuning alone.
    /// </summary>
    private static List<int> GiftLevels(PresentProgress bar, int upTo) =>
        Enumerable.Range(1, upTo).Where(bar.IsPresentPhase).ToList();

    /// <summary>
    /// Gifts fall on F, F + S, F + 2S and so on: 2 and 4 give 2, 6, 10. With F = 0 the first gift
    /// comes after one full phase, at level 4.
    /// </summary>
    public static TheoryData<int, int, int[]> GiftLevelCases => new()
    {
        { 2, 4, [2, 6, 10, 14, 18, 22] },
        { 3, 10, [3, 13, 23] },          // the built-in defaults
        { 0, 4, [4, 8, 12, 16, 20, 24] }, // no separate first phase
    };

    [Theory]
    [MemberData(nameof(GiftLevelCases))]
    public void The_last_level_of_each_phase_gives_the_gift(int first, int count, int[] expected)
    {
        var bar = Bar(first, count, segments: 10);
        Assert.Equal(expected, GiftLevels(bar, 25));
    }

    [Fact]
    public void With_the_untouched_tuning_store_gifts_come_at_3_then_every_10()
    {
        var bar = RewardScreens.BuildGiftBar(_canvas).Progress;
        Assert.Equal([3, 13, 23], GiftLevels(bar, 25));
    }

    /// <summary>
    /// The index counts from 0 within the phase: level 6 is the fourth level after F = 2, so (6 - 2
    /// - 1) % 4 = 3, and level 7 starts again at 0. A phase shorter than the bar hides the segments
    /// before the goal, so level 2, at index 1, is drawn on the last part and not on the second.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "X--N", "1000")]
    [InlineData(2, 1, "C--X", "0001")]
    [InlineData(3, 0, "XNNN", "1000")]
    [InlineData(6, 3, "CCCX", "0001")]
    [InlineData(7, 0, "XNNN", "1000")]
    public void The_bar_shows_the_phase_of_the_level_with_the_goal_last(int level, int index, string look, string speeds)
    {
        var bar = Bar(first: 2, count: 4, segments: 4);

        bar.SetCurrentPhaseFromLevelBefore(level);

        Assert.Equal(index, bar.CurrentIndex);
        Assert.Equal(look, Look(bar));
        Assert.Equal(speeds, Speeds(bar));
    }

    [Theory]
    [InlineData(2, "C--C", "0001")] // a gift level completes the goal itself
    [InlineData(4, "CCNN", "0100")]
    public void Completing_colours_the_current_segment_and_runs_only_its_animation(int level, string look, string speeds)
    {
        var bar = Bar(first: 2, count: 4, segments: 4);
        bar.SetCurrentPhaseFromLevelBefore(level);

        bar.SetCurrentPhaseComplete();

        Assert.Equal(look, Look(bar));
        Assert.Equal(speeds, Speeds(bar));
    }

    [Theory]
    [InlineData("first frame", "0000")]
    [InlineData("draw", "1000")]
    [InlineData("complete", "1000")]
    public void Whichever_comes_first_builds_the_animator_list_and_stops_every_segment(string first, string speeds)
    {
        var bar = Bar(first: 2, count: 4, segments: 4);
        // 5 is a speed the bar does not set in these cases, so each 0 in the result shows a
        // segment that was really stopped. Drawing and completing then start the current one
        // again, which is the first even when no level was drawn.
        foreach (var part in bar.ProgressParts) part.GetComponent<Animator>()!.SetFloat(PresentProgress.SPEED, 5);

        switch (first)
        {
            case "first frame": Host.Step(); break;
            case "draw": bar.SetCurrentPhaseFromLevelBefore(3); break;
            case "complete": bar.SetCurrentPhaseComplete(); break;
        }

        Assert.Equal(speeds, Speeds(bar));
        Assert.Equal(4, bar.ProgressAnimators!.Count);
    }

    [Fact]
    public void The_animator_list_is_built_once_so_the_first_frame_keeps_a_drawn_bar_running()
    {
        var bar = Bar(first: 2, count: 4, segments: 4);
        bar.SetCurrentPhaseFromLevelBefore(3);
        // The draw has built the list by now; finding the same reference after the first frame and
        // the completion shows that neither replaced it.
        var list = bar.ProgressAnimators;

        Host.Step();
        bar.SetCurrentPhaseComplete();

        Assert.Same(list, bar.ProgressAnimators);
        Assert.Equal("1000", Speeds(bar));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_goal_shows_the_next_skin_only_when_the_tuning_says_so(bool changing)
    {
        var bar = Bar(first: 2, count: 4, segments: 4);
        var giftBox = bar.GoalImage!.Sprite;
        var skin = SpriteFactory.Star(32);
        // Set after the bar is built, so the switch has to be read later than the build for the
        // new sprite to appear.
        _config.IsChangingPresentBoxToNextSkin.Value = changing;

        bar.SetGoalImage(skin);

        Assert.Same(changing ? skin : giftBox, bar.GoalImage.Sprite);
    }

    /// <summary>
    /// Each value falls back on its own and the valid one is kept: F = 2 with S = 11 gives 2, then
    /// steps of 10, while F = 12 with S = 4 gives 3, then steps of 4.
    /// </summary>
    public static TheoryData<int, int, int[]> BadTuningCases => new()
    {
        { 2, 0, [2, 12, 22] },              // S = 0 would divide by zero: S falls back to 10
        { 2, -3, [2, 12, 22] },
        { 2, 11, [2, 12, 22] },             // a phase longer than the 10 segments
        { -1, 4, [3, 7, 11, 15, 19, 23] },  // F falls back to 3
        { 12, 4, [3, 7, 11, 15, 19, 23] },
    };

    [Theory]
    [MemberData(nameof(BadTuningCases))]
    public void A_tuning_value_the_bar_cannot_show_falls_back_to_its_default(int first, int count, int[] expected)
    {
        var bar = Bar(first, count, segments: 10);

        Assert.Equal(expected, GiftLevels(bar, 25));
        // 25 levels run through the first phase and at least two full later ones, even with S =
        // 10. The last part carries the goal, so it must stay visible however short the phase is.
        for (int level = 1; level <= 25; level++)
        {
            bar.SetCurrentPhaseFromLevelBefore(level);
            bar.SetCurrentPhaseComplete();
            Assert.InRange(bar.ProgressParts.Count(p => p.GameObject.ActiveSelf), 1, 10);
            Assert.True(bar.ProgressParts[^1].GameObject.ActiveSelf);
        }
    }
}
