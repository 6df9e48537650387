/*
 * Drives a headless play screen with synthetic strokes and reads back what the feedback object
 * shows. Strokes go in through the host, and nothing is asserted until the host has stepped or
 * advanced, since judging, wobble and fades run on its frames. The miss and success tests read
 * opacity and point count of the same ghost line, which serves both outcomes.
 */
using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Stage;
using Xunit;

namespace DailyDoodle.Tests.Integration;

/// <summary>What a stroke leaves on the real play screen: nothing for a tap, kind help for a miss, a fade for a success.</summary>
public sealed class StrokeFeedbackTests
{
    /// <summary>
    /// Both waits are zero, so an interstitial is due at once and its absence after a tap can only
    /// come from the tap not counting.
    /// </summary>
    private static readonly Dictionary<string, string> AdsDue = new()
    {
        ["InterstitialFirstShow"] = "0", ["InterstitialInterval"] = "0",
    };

    [Theory]
    [InlineData(0f, 0f)]   // a tap
    [InlineData(12f, 6f)]  // a slip of the finger
    public void A_tap_on_the_picture_is_not_judged_counted_or_paid_for_with_an_ad(float dx, float dy)
    {
        using var p = new PlayScreen(cleared: 5, AdsDue);
        // The same spot is used for the zero-length tap and for the slip, which is about 13 units
        // long (12 across, 6 up).
        var c = StageContent.StageCentre + new Vector2(-300, -300);
        p.Host.Stroke([c, c + new Vector2(dx, dy)]);
        p.Host.Step(3);

        Assert.Equal(0, p.Parts.Manager.WrongCount);
        Assert.Equal(0, GameServices.Sound.Plays(SoundCue.Miss));
        Assert.Equal(0, p.InterstitialsShown);
        Assert.False(p.Parts.Stage.Feedback.MessageShown);

        p.Miss(); // a real stroke in the same place is a miss, and the due ad comes
        Assert.Equal(1, p.Parts.Manager.WrongCount);
        Assert.True(p.Host.RunUntil(() => p.InterstitialsShown == 1, 1));
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Good size, other spot!", "A bit longer!")]
    [InlineData(SystemLanguage.Japanese, "大きさはOK、場所をかえて！", "もう少し長く！")]
    [InlineData(SystemLanguage.Chinese, "大小对了，换个位置！", "再长一点！")]
    public void A_miss_says_why_in_the_players_language_wobbles_the_picture_and_leaves_a_fading_ghost(
        SystemLanguage language, string wrongPlace, string tooShort)
    {
        using var p = new PlayScreen();
        ((FixedHostServices)p.Host.Engine.Host).SystemLanguage = language;
        var fb = p.Parts.Stage.Feedback;
        var stage = p.Parts.Stages.First(s => s.Id == p.Parts.Manager.StageId);
        var answer = Polyline.Resample(StageContent.AnswerLineWorld(stage), 12);

        // the answer's own shape moved well away from it: right size, wrong place
        var away = new Vector2(answer.Max(q => q.X) > StageContent.StageCentre.X ? -1 : 1, 0) * 420;
        // An answer reaching right of the centre is moved 420 left, any other 420 right. A pure
        // shift keeps the size, which leaves the place as the only reason to miss.
        p.Host.Stroke([.. answer.Select(q => q + away)]);
        p.Host.Step();
        Assert.Equal(MissReason.WrongPlace, fb.ShownReason);
        Assert.Equal(wrongPlace, fb.MessageText!.Value);
        Assert.True(fb.Wobbling);
        Assert.Equal(answer.Count + 1, fb.Ghost!.PositionCount);
        Assert.InRange(fb.GhostOpacity, 0.2f, StrokeFeedback.GhostAlpha);

        p.Host.Advance(0.6f);
        Assert.False(fb.Wobbling);
        // Exactly zero, as a wobble cut off midway would leave the pictures tilted.
        Assert.Equal(0f, p.Parts.Stage.View.Transform.Find("Pictures")!.LocalRotation);
        // With the 0.6 seconds already run, this passes the ghost's whole life, after which its
        // points are cleared and not just transparent.
        p.Host.Advance(StrokeFeedback.GhostSeconds);
        Assert.Equal(0, fb.Ghost.PositionCount);

        // a short dash on the answer's start: too short
        p.Host.Stroke([answer[0], answer[0] + new Vector2(30, 0), answer[0] + new Vector2(60, 0)]);
        p.Host.Step();
        Assert.Equal(tooShort, fb.MessageText.Value);
        p.Host.Advance(StrokeFeedback.MessageSeconds + 0.1f);
        Assert.False(fb.MessageShown);
    }

    [Fact]
    public void On_success_the_stroke_fades_out_as_the_solved_picture_fades_in()
    {
        using var p = new PlayScreen();
        var fb = p.Parts.Stage.Feedback;
        var after = p.Parts.Stage.View.ImageAfter!;
        p.Solve();
        Assert.True(p.Parts.Manager.IsSucceeded);
        Assert.True(fb.Ghost!.PositionCount > 1);
        float strokeEarly = fb.GhostOpacity, pictureEarly = after.Color.A;

        p.Host.Advance(StrokeFeedback.SolvedFadeSeconds / 2);
        // Halfway through, each side must have moved by at least 0.2 from its early value without
        // having finished, which proves that the two fades overlap.
        Assert.InRange(fb.GhostOpacity, 0.2f, strokeEarly - 0.2f);
        Assert.InRange(after.Color.A, pictureEarly + 0.2f, 0.8f);

        // One and a half fade lengths have now run, so both ends are exact: no stroke points, a
        // fully opaque picture.
        p.Host.Advance(StrokeFeedback.SolvedFadeSeconds);
        Assert.Equal(0, fb.Ghost.PositionCount);
        Assert.Equal(1f, after.Color.A);
        Assert.False(p.Parts.Stage.View.Transform.Find("Pictures")!.Find("BeforeUnder")!.GameObject.ActiveSelf);
    }
}
