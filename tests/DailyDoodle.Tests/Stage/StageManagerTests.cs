/*
 * Plays days on a small headless stage screen and checks what the stage manager does with them:
 * which stage a level shows, how a stroke is judged, and what a miss, a success, the hint button
 * and the passing of time change. Each test builds its own StageScene, which sets up the first day
 * after the stored level. A test then calls Init to move to another day, draws strokes, presses
 * buttons or advances the clock, and reads the manager, the view and the widgets. Waits come in
 * pairs just short of and just past the expected moment, so a changed delay fails on one side or
 * the other.
 */
using System.Numerics;
using DailyDoodle.Runtime;
using DailyDoodle.Services;
using DailyDoodle.Stage;
using DailyDoodle.State;
using Xunit;

namespace DailyDoodle.Tests.Stage;

public sealed class StageManagerTests
{
    /// <summary>
    /// Remote ids, level, expected stage, over the scene's three authored stages. The order
    /// repeats: level 5 of [3, 1, 2] takes index (5 − 1) mod 3 = 1, which is stage 1.
    /// </summary>
    public static TheoryData<int[], int, int> Orders => new()
    {
        { [3, 1, 2], 1, 3 }, { [3, 1, 2], 2, 1 }, { [3, 1, 2], 3, 2 },
        { [3, 1, 2], 4, 3 }, { [3, 1, 2], 5, 1 }, { [3, 1, 2], 6, 2 },
        { [9], 5, 2 },               // no stage 9: the authored list at (5 − 1) mod 3
        { [2, 9], 2, 2 },            // (2 − 1) mod 3 of the authored list is its second stage
        { [], 1, 1 }, { [], 4, 1 }, { [], 5, 2 }, // an empty remote list stands back for the authored order
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Level_maps_to_a_stage_through_the_remote_order(int[] ids, int level, int stage)
    {
        // The order is set while the scene is being built, before the manager exists. Init then
        // moves from the first day to the level under test.
        using var s = new StageScene(configure: c => c.StageIdList.Value = [.. ids]);
        s.Manager.Init(level);

        Assert.Equal(stage, s.Manager.StageId);
        Assert.Equal(stage, s.View.Id);
        Assert.True(s.CurrentModel.AnswerArea.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 1, "Day 1")]
    [InlineData(10, 11, "Day 11")]
    public void Starts_at_the_level_after_the_highest_cleared(int cleared, int level, string caption)
    {
        // The cleared level may lie beyond the three stages of the scene: the level and its
        // caption go on counting while the stages repeat.
        using var s = new StageScene(cleared: cleared);

        Assert.Equal(level, s.Manager.CurrentLevel);
        Assert.Equal(caption, s.DayText.Value);
    }

    /// <summary>
    /// Total points, correct points, distance, width, height. 8 of 10 passes and 7 of 10 does not.
    /// The scene's ranges are 100 to 400 for the distance and 0 to 400 for the box, both ends
    /// included, and each failing row from 99.9 on breaks just one of them.
    /// </summary>
    [Theory]
    [InlineData(10, 8, 150f, 0f, 0f, true)]
    [InlineData(10, 7, 150f, 0f, 0f, false)]
    [InlineData(0, 0, 0f, 0f, 0f, false)]      // no points: the rate is not a number
    [InlineData(10, 10, 100f, 400f, 400f, true)] // every measure on a range end
    [InlineData(10, 10, 99.9f, 0f, 0f, false)]
    [InlineData(10, 10, 400.1f, 0f, 0f, false)]
    [InlineData(10, 10, 150f, 400.1f, 0f, false)]
    [InlineData(10, 10, 150f, 0f, 400.1f, false)]
    public void Judges_the_rate_against_the_border_and_each_measure_against_its_range(
        int total, int correct, float distance, float width, float height, bool success)
    {
        using var s = new StageScene();
        Assert.Equal(success, s.Manager.IsSuccess(s.View, new DrawResult(total, correct, distance, width, height)));
    }

    [Theory]
    [InlineData(2, true)]  // 8 of 10 stored points on the square
    [InlineData(3, false)] // 7 of 10
    public void A_drawn_stroke_passes_the_border_with_eight_of_ten_points_on_the_answer(int pointsOff, bool success)
    {
        // With two points off, the samples run from −150 to 90: −150 and −120 miss the square,
        // which ends at −100, the other seven hit, and the repeated last point makes eight of ten.
        // The stroke is 240 long either way, so only the rate decides.
        using var s = new StageScene();
        // nine samples 30 apart, the first ones left of the square; the release repeats the last
        float start = -90 - 30 * pointsOff;
        s.Draw(Enumerable.Range(0, 9).Select(i => new Vector2(start + 30 * i, 0)).ToArray());

        Assert.Equal(10, s.Results[0].TotalCount);
        Assert.Equal(10 - pointsOff, s.Results[0].CorrectCount);
        Assert.Equal(success, s.Manager.IsSucceeded);
    }

    [Fact]
    public void Shakes_the_hint_from_the_second_miss_on()
    {
        using var s = new StageScene();

        s.Draw(StageScene.Wrong);
        // One miss alone leaves the hint at rest; the count has to reach two.
        Assert.False(s.HintShaking);
        s.Draw(StageScene.Wrong);
        Assert.True(s.HintJustShook);
        // Running on takes the looping shake away from its first moment, so the check after the
        // third miss can only hold if the animation was started again.
        s.Host.Step(5);
        s.Draw(StageScene.Wrong);
        Assert.True(s.HintJustShook);
        Assert.Equal(3, s.Manager.WrongCount);
    }

    [Fact]
    public void Success_shows_the_solved_stage_stores_the_level_and_the_next_button_follows_a_second_later()
    {
        using var s = new StageScene();
        // Taken before the stroke, so the caption checks below look at the stage being solved
        // whatever the manager moves on to.
        var model = s.CurrentModel;
        s.Draw(StageScene.Correct);

        Assert.True(s.Manager.IsSucceeded);
        // The cleared level is stored and the current level raised at the moment of success, while
        // the view stays on the solved stage until the next button is pressed.
        Assert.Equal(1, ClearedStageLevel.Value);
        Assert.Equal(2, s.Manager.CurrentLevel);
        Assert.False(s.View.ImageBefore!.GameObject.ActiveSelf);
        Assert.True(s.View.ImageAfter!.GameObject.ActiveSelf);
        Assert.False(model.TelopBefore.ActiveSelf);
        Assert.True(model.TelopAfter.ActiveSelf);
        Assert.False(s.Hint.GameObject.ActiveSelf);
        Assert.True(s.Crackers[0].IsPlaying);

        // 0.9 seconds is still too early and 1.05 is late enough, which holds the delay of the
        // button to about one second.
        s.Host.Advance(0.9f);
        Assert.False(s.Next.GameObject.ActiveSelf);
        s.Host.Advance(0.15f);
        Assert.True(s.Next.GameObject.ActiveSelf);

        // The press is what sets up the new day, so everything the success switched has to be back
        // in its starting state, crackers included.
        s.Next.Press();
        Assert.Equal("Day 2", s.DayText.Value);
        Assert.Equal(2, s.Manager.StageId);
        Assert.False(s.Manager.IsSucceeded);
        Assert.False(s.Next.GameObject.ActiveSelf);
        Assert.True(s.Hint.GameObject.ActiveSelf);
        Assert.True(s.View.ImageBefore.GameObject.ActiveSelf);
        Assert.False(s.Crackers[0].IsPlaying);
    }

    [Fact]
    public void A_second_success_before_the_next_press_changes_nothing()
    {
        using var s = new StageScene();
        s.Draw(StageScene.Correct);
        // The solved stage can still be drawn on. This stroke must neither raise the level to 3
        // nor count as a miss.
        s.Draw(StageScene.Correct);

        Assert.Equal(2, s.Manager.CurrentLevel);
        Assert.Equal(1, ClearedStageLevel.Value);
        Assert.Equal(0, s.Manager.WrongCount);
    }

    [Fact]
    public void Replaying_an_old_level_keeps_the_highest_cleared_and_leads_to_the_level_after_it()
    {
        // The stored level only grows: clearing day 3 after day 10 leaves it at 10, while play
        // goes on from day 4 and not from day 11.
        using var s = new StageScene(cleared: 10);
        s.Manager.Init(3);
        s.Draw(StageScene.Correct);
        // Long enough for the next button to have appeared before it is pressed.
        s.Host.Advance(1.1f);
        s.Next.Press();

        Assert.Equal(10, ClearedStageLevel.Value);
        Assert.Equal(4, s.Manager.CurrentLevel);
        Assert.Equal("Day 4", s.DayText.Value);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void Hint_head_shows_on_level_four_only(int level, bool shown)
    {
        using var s = new StageScene();
        s.Manager.Init(level);
        Assert.Equal(shown, s.HintHead.ActiveSelf);
    }

    [Theory]
    [InlineData(7, true)]
    [InlineData(8, false)]
    public void Guide_shows_only_on_levels_up_to_the_number_of_stages(int level, bool shown)
    {
        // With seven stages, level 7 is the last one with a guide. Level 8 already repeats the
        // list.
        using var s = new StageScene(stages: 7);
        s.Manager.Init(level);
        Assert.Equal(shown, s.CurrentModel.Nav!.ActiveSelf);
    }

    public static TheoryData<int, bool, bool> HintPresses => new()
    {
        // level, whether the scene has the ad flow, whether the whole line comes at once
        { 1, true, true },
        { 4, true, true },    // the last free hint
        { 5, true, false },   // from here a rewarded ad pays for the whole line
        { 9, true, false },
        { 9, false, true },   // without an ad flow there is no ad to wait for: the hint is given
    };

    [Theory]
    [MemberData(nameof(HintPresses))]
    public void The_hint_shows_where_then_how_to_start_for_free_then_the_whole_line_at_once_up_to_level_four_and_above_it_once_the_ad_pays(
        int level, bool adFlow, bool atOnce)
    {
        // The store is present, the ad flow only if asked for. The rewarded ad is loaded by then,
        // so the third press can show it without further waiting.
        using var s = new StageScene(stages: 9, ads: adFlow);
        s.Manager.Init(level);
        foreach (var step in new[] { HintStep.Where, HintStep.Start })
        {
            s.HintButton.Press();
            s.Host.Step();
            // the first two steps are free on every day and keep the button for the next
            Assert.True(s.View.IsHintShown(step), $"{step}");
            Assert.False(s.CurrentModel.AnswerLine!.GameObject.ActiveSelf);
            Assert.True(s.Hint.GameObject.ActiveSelf);
            // Counts the calls the fake SDK recorded for showing the rewarded ad, proving that
            // neither of the free steps asked for one.
            Assert.Equal(0, s.Ads.Count("show-rwd R0"));
        }

        s.HintButton.Press();
        s.Host.Step();
        // The third press either gives the line and takes the hint button away, or leaves both as
        // they were until the reward arrives.
        Assert.Equal(atOnce, s.CurrentModel.AnswerLine!.GameObject.ActiveSelf);
        Assert.Equal(!atOnce, s.Hint.GameObject.ActiveSelf);
        Assert.Equal(adFlow && !atOnce ? 1 : 0, s.Ads.Count("show-rwd R0"));
        if (!atOnce)
        {
            // Only the reward itself releases the line; having shown the ad is not enough, as the
            // checks before this have established.
            s.Ads.RewardedReward("R0");
            s.Host.Step();
            Assert.True(s.CurrentModel.AnswerLine.GameObject.ActiveSelf);
            Assert.False(s.Hint.GameObject.ActiveSelf);
        }
        // every step stays while the day is open
        Assert.True(s.View.IsHintShown(HintStep.Where) && s.View.IsHintShown(HintStep.Start));

        // a day set up again starts the ladder from its first step
        s.Manager.Init(level);
        // Init on the same level has to clear all three steps, or the next press would carry on
        // from where the last ladder ended.
        s.Host.Step();
        Assert.False(s.View.IsHintShown(HintStep.Where) || s.View.IsHintShown(HintStep.Start) || s.View.IsHintShown(HintStep.Line));
        s.HintButton.Press();
        s.Host.Step();
        Assert.True(s.View.IsHintShown(HintStep.Where));
        Assert.False(s.View.IsHintShown(HintStep.Start));
    }

    [Fact]
    public void Without_a_store_the_stage_order_and_the_hint_shake_take_the_stores_defaults()
    {
        // Fifty stages, so that stage 45 exists. With fewer, the level would fall back to the
        // authored order and the default order would go untested.
        using var s = new StageScene(stages: 50, store: false);

        // the default order's fourth day is stage 45, the authored list's is stage 4
        s.Manager.Init(4);
        Assert.Equal(RemoteConfigDataStore.DefaultStageIds[3], s.Manager.StageId);
        // Without a store the delay is the default one, which these two waits place between 2.9
        // and 3.1 seconds after Init.
        s.Host.Advance(2.9f);
        Assert.False(s.HintShaking);
        s.Host.Advance(0.2f);
        Assert.True(s.HintShaking);
    }

    [Fact]
    public void Delayed_shake_comes_after_the_configured_time()
    {
        using var s = new StageScene(configure: c => c.HintAnimationDelay.Value = 5);
        s.Host.Advance(4.9f);
        Assert.False(s.HintShaking);
        s.Host.Advance(0.2f);
        Assert.True(s.HintShaking);
    }

    [Fact]
    public void A_new_set_up_cancels_the_pending_shake_and_starts_its_own()
    {
        using var s = new StageScene(configure: c => c.HintAnimationDelay.Value = 5);
        // Three seconds of the first wait are used up before the new set up. At 4.9 seconds after
        // it, 7.9 have passed in all, so a first wait left running would have shaken the hint by
        // then.
        s.Host.Advance(3);
        s.Manager.Init(2);

        s.Host.Advance(4.9f);
        Assert.False(s.HintShaking);
        s.Host.Advance(0.2f);
        Assert.True(s.HintShaking);
    }

    [Fact]
    public void Without_a_delay_the_hint_never_shakes_by_itself()
    {
        // Zero turns the timed shake off; it does not mean at once.
        using var s = new StageScene(configure: c => c.HintAnimationDelay.Value = 0);
        s.Host.Advance(30);
        Assert.False(s.HintShaking);
    }
}
