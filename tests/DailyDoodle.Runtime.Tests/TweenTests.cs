/*
 * Checks tweens and sequences by advancing the host's clock and reading the animated values. A
 * tween reads its start through a getter and writes through a setter, here mostly closures over
 * local floats, so a test sees progress directly in its own variables. Single tweens are covered
 * first, then the timing of sequences, and last the ways to end early: Complete, Kill and
 * destroying the target.
 */
using System.Numerics;
using DailyDoodle.Runtime.Tweening;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Runtime.Tests;

public class TweenTests : EngineTest
{
    /// <summary>
    /// A sixteenth of a second is exact in binary, and the times advanced below are whole multiples
    /// of it. Sums of frames therefore have no rounding error, which the exact "callback at 2.5"
    /// relies on.
    /// </summary>
    public TweenTests() => Host.FrameTime = 1f / 16;

    [Theory]
    // Penner's values at a quarter, half and three quarters of the way
    [InlineData(Ease.Linear, 0.25f, 25f)]
    [InlineData(Ease.Linear, 0.5f, 50f)]
    [InlineData(Ease.InQuad, 0.5f, 25f)]
    [InlineData(Ease.OutQuad, 0.5f, 75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 12.5f)]
    [InlineData(Ease.InOutQuad, 0.75f, 87.5f)]
    [InlineData(Ease.InCubic, 0.5f, 12.5f)]
    [InlineData(Ease.OutCubic, 0.5f, 87.5f)]
    [InlineData(Ease.InOutCubic, 0.25f, 6.25f)]
    [InlineData(Ease.InOutCubic, 0.75f, 93.75f)]
    [InlineData(Ease.InSine, 0.5f, 29.2893f)]
    [InlineData(Ease.OutSine, 0.5f, 70.7107f)]
    [InlineData(Ease.InOutSine, 0.25f, 14.6447f)]
    [InlineData(Ease.OutBack, 0.5f, 108.7698f)]  // overshoots
    [InlineData(Ease.InBack, 0.5f, -8.7698f)]    // pulls back first
    public void Eased_tweens_pass_penners_values(Ease ease, float at, float expected)
    {
        float x = 0;
        // Running from 0 to 100 over one second makes the time equal the fraction and x the eased
        // percentage. InOutQuad at 0.25 gives 2 × 0.25² = 0.125, so 12.5.
        Tweens.To(() => x, v => x = v, 100f, 1f).SetEase(ease);
        Host.Advance(at);
        Assert.Equal(expected, x, 2);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_the_start_and_ends_exactly_at_the_end(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1), 5);
        float x = 3;
        bool done = false;
        Tweens.To(() => x, v => x = v, 10f, 0.5f).SetEase(ease).OnComplete(() => done = true);
        Host.Advance(0.5f);
        // Compared without a tolerance, unlike the curve itself above: a finished tween must land
        // on its target and not on a rounded 3 + 7 × ease.
        Assert.Equal(10f, x);
        Assert.True(done);
    }

    /// <summary>
    /// Built from the enum, so a newly added ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Fact]
    public void A_tween_starts_from_the_value_at_its_first_frame()
    {
        var go = new GameObject("g");
        go.Transform.LocalPosition = new Vector3(10, 0, 0);
        go.Transform.TweenLocalPosition(new Vector3(20, 0, 0), 1f).SetEase(Ease.Linear);
        go.Transform.LocalPosition = new Vector3(0, 0, 0); // moved before the tween's first frame
        // Starting from 0, halfway to 20 is 10. Had the start been read when the tween was
        // created, the result would be 15.
        Host.Advance(0.5f);
        Assert.Equal(10f, go.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_sequence_runs_appends_in_turn_joins_alongside_and_intervals_as_pauses()
    {
        float x = 0, y = 0;
        var log = new List<string>();
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear))
            .Join(Tweens.To(() => y, v => y = v, 4f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .Append(Tweens.To(() => x, v => x = v, 20f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add($"callback at {Engine.Clock.Time}"))
            .OnComplete(() => log.Add("complete"));
        // The first append takes 0 to 1 with the join beside it from 0 to 0.5, the pause lasts
        // until 1.5 and the second append until 2.5. The shorter join adds nothing.
        Assert.Equal(2.5f, seq.Duration);

        var samples = new List<(float x, float y)>();
        // These are steps, not points in time. The fourth sample is 15 because the second x tween
        // starts from the 10 reached by then, not from the 0 x held when it was built.
        foreach (var t in new[] { 0.25f, 0.25f, 0.75f, 0.75f, 0.5f })
        {
            Host.Advance(t);
            samples.Add((MathF.Round(x, 3), MathF.Round(y, 3)));
        }
        // at 0.25, 0.5, 1.25 (pause), 2.0, 2.5
        Assert.Equal([(2.5f, 2f), (5f, 4f), (10f, 4f), (15f, 4f), (20f, 4f)], samples);
        Assert.Equal(["callback at 2.5", "complete"], log);
        // Running on past the end must not repeat the callbacks, and the finished sequence must
        // have left the engine's list.
        Host.Advance(1);
        Assert.Equal(2, log.Count);
        Assert.Equal(0, Engine.Tweens.Count);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_runs_the_callback_once()
    {
        float x = 0;
        int completed = 0;
        var t = Tweens.To(() => x, v => x = v, 8f, 2f).OnComplete(() => completed++);
        Host.Advance(0.5f);
        t.Complete();
        Assert.Equal((8f, 1), (x, completed));
        // Completing again, or letting time run on, must change nothing: the count stays at 1.
        t.Complete();
        Host.Advance(1);
        Assert.Equal((8f, 1), (x, completed));
    }

    [Fact]
    public void Completing_a_sequence_finishes_every_part_and_its_callbacks()
    {
        float x = 0, y = 0;
        var log = new List<string>();
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => x, v => x = v, 1f, 1f))
            .AppendCallback(() => log.Add("middle"))
            .Append(Tweens.To(() => y, v => y = v, 2f, 1f))
            .OnComplete(() => log.Add("done"));
        // After a single frame the second append has not had its turn. Complete must still bring y
        // to its end and run the callback between the parts before the final one.
        Host.Step();
        seq.Complete();
        Assert.Equal((1f, 2f), (x, y));
        Assert.Equal(["middle", "done"], log);
    }

    [Fact]
    public void Kill_stops_where_it_is_without_the_callback()
    {
        float x = 0, y = 0;
        bool done = false;
        var t = Tweens.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => done = true);
        var seq = Tweens.Sequence().Append(Tweens.To(() => y, v => y = v, 10f, 1f).SetEase(Ease.Linear));
        Host.Advance(0.5f);
        t.Kill();
        // Killing the sequence must also stop the tween inside it, so y stays at 5 just as x does.
        seq.Kill();
        Host.Advance(1);
        Assert.Equal((5f, 5f, false), (x, y, done));
    }

    [Fact]
    public void A_linked_tween_stops_when_its_object_is_destroyed()
    {
        var canvas = NewCanvas();
        var img = NewImage(canvas.Transform, "img", Vector2.Zero, new Vector2(10, 10));
        // One tween writes through the image and the other through its transform. Both belong to
        // the same GameObject, so the single Destroy below takes away both targets while the
        // tweens are a quarter done.
        img.TweenColor(Color.Black, 1f);
        img.RectTransform.TweenAnchoredPosition(new Vector2(100, 0), 1f);
        Host.Advance(0.25f);
        SceneEntity.Destroy(img.GameObject);
        Host.Advance(1);
        Assert.Equal(0, Engine.Tweens.Count);
    }
}
