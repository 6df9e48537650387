/*
 * Drives the guides that help a player through a stage: objects revealed step by step, a finger
 * circling a pivot, and a dotted line. The first two are advanced frame by frame on a host that
 * does not draw, so their timing is read from the host's clock; the dotted line is only built and
 * counted. xUnit makes a new instance for each case, so each one starts with its own host.
 */
using System.Numerics;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Stage;
using Xunit;

namespace DailyDoodle.Tests.Stage;

public sealed class GuideTests : IDisposable
{
    private readonly HeadlessHost _host = new() { Draw = false };

    public void Dispose() => _host.Dispose();

    private (GameObject holder, List<GameObject> shown) Steps(params float[] delays)
    {
        // The holder stays inactive until the list is filled: an empty list counts as finished
        // after one frame, so the steps must be in place before the component runs.
        var holder = new GameObject("Steps", null, active: false);
        var steps = holder.AddComponent<ActiveStepByStep>();
        var shown = new List<GameObject>();
        foreach (var d in delays)
        {
            var o = new GameObject($"Shown{d}");
            shown.Add(o);
            steps.activeObjects.Add(new ActiveStepByStep.ActiveObjects { delayTime = d, Obj = [o] });
        }
        holder.SetActive(true);
        return (holder, shown);
    }

    [Theory]
    [InlineData(0f, 2)]    // the first test sees no time yet, which is not more than 0
    [InlineData(-1f, 1)]
    public void A_step_without_delay_shows_on_the_first_frame_that_has_time_behind_it(float delay, int frame)
    {
        var (_, shown) = Steps(delay);
        // No frame has run since the holder was activated, so the activation itself must have
        // hidden the object.
        Assert.False(shown[0].ActiveSelf);
        _host.Step(frame - 1);
        Assert.False(shown[0].ActiveSelf);
        _host.Step();
        Assert.True(shown[0].ActiveSelf);
    }

    [Fact]
    public void Steps_of_a_second_appear_just_after_one_two_and_three_seconds_then_the_holder_is_gone()
    {
        var (holder, shown) = Steps(1, 1, 1);
        var appeared = new double[3];
        _host.RunUntil(() =>
        {
            // Zero stands for "not seen yet", so only the first frame on which an object is active
            // gets recorded.
            for (int i = 0; i < 3; i++)
                if (appeared[i] == 0 && shown[i].ActiveSelf) appeared[i] = _host.Engine.Clock.Time;
            return holder.IsDestroyed;
        }, 5);

        // Each delay counts from the step before it. A step fires on a frame slightly past its
        // delay and that lateness adds up, so the windows widen from 0.05 to 0.09 to 0.13.
        Assert.InRange(appeared[0], 1.0, 1.05);
        Assert.InRange(appeared[1], 2.0, 2.09);
        Assert.InRange(appeared[2], 3.0, 3.13);
        Assert.True(holder.IsDestroyed);
        Assert.All(shown, o => Assert.True(o.ActiveSelf));
    }

    [Fact]
    public void Without_steps_it_is_done_at_once()
    {
        var (holder, _) = Steps();
        _host.Step();
        Assert.True(holder.IsDestroyed);
    }

    [Fact]
    public void Finger_turns_a_quarter_clockwise_each_second_and_keeps_pointing_one_way()
    {
        var pivot = new GameObject("Pivot");
        var finger = new GameObject("Finger", pivot.Transform);
        finger.Transform.LocalPosition = new Vector3(100, 0, 0);
        pivot.AddComponent<FingerNav>().finger = finger.Transform;

        // 50 frames of 0.02 s make one second, a quarter turn that carries the finger from (100,
        // 0) to (0, -100).
        _host.FrameTime = 0.02f;
        _host.Step(50);

        Assert.Equal(0, finger.Transform.Position.X, 1);
        Assert.Equal(-100, finger.Transform.Position.Y, 1);
        Assert.Equal(90, finger.Transform.Rotation, 3);
    }

    [Theory]
    [InlineData(380f, 11)]          // an authored line: a dot every 38 px, both ends included
    [InlineData(2e7f, StageScreen.MaxGuideDots + 1)]   // a line no picture holds: its dots spread out, not multiplied
    public void The_finger_guide_dots_a_line_every_38_px_up_to_its_most_dots(float length, int dots)
    {
        var navs = new GameObject("Navs").Transform;
        // 380 / 38 gives 10 gaps and so 11 dots; the cap likewise limits the gaps, hence the one
        // added to it.
        var nav = StageScreen.Guide(navs, "1", [Vector2.Zero, new Vector2(length, 0)]);
        Assert.Equal(dots, nav.GetComponent<DailyDoodle.Look.DotChase>()!.Dots.Count);
    }
}
