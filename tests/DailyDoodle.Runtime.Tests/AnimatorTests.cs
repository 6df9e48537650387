/*
 * Tests Animator playback on a single image: entering states, holding and looping, cross-fades,
 * speeds, callbacks, child paths and copies. The constructor sets up a canvas, the image and an
 * animator with the shared Move and Spin clips; tests add further states, start one and move time
 * on with Host.Advance. Results are read from the image's transform or colour and from the
 * animator's own properties.
 */
using System.Numerics;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Runtime.Tests;

public class AnimatorTests : EngineTest
{
    private readonly Image _image;
    private readonly Animator _animator;

    // "Move" slides x 0 → 100 over a second and stops; "Spin" turns 0 → 360 once a second, over and over
    private static readonly AnimationClip Move = new AnimationClip("Move").AnchoredPosition("", (0, Vector2.Zero), (1, new Vector2(100, 0)));
    private static readonly AnimationClip Spin = new AnimationClip("Spin", loop: true).Rotation("", (0, 0), (1, 360));

    public AnimatorTests()
    {
        // A sixteenth of a second is exact in binary, so 0.25 s is 4 frames and 0.5 s is 8 with no
        // rounding, which allows exact comparisons.
        Host.FrameTime = 1f / 16;
        var canvas = NewCanvas();
        _image = NewImage(canvas.Transform, "button", Vector2.Zero, new Vector2(100, 100));
        _animator = _image.GameObject.AddComponent<Animator>();
        _animator.AddState("Move", Move);
        _animator.AddState("Spin", Spin);
    }

    private float X => _image.RectTransform.AnchoredPosition.X;
    private float Angle => _image.RectTransform.LocalRotation;

    [Fact]
    public void The_first_state_added_is_entered_when_the_animator_wakes()
    {
        // Made inactive so that both states are in place before the animator wakes on SetActive.
        var go = new GameObject("late", null, active: false);
        var a = go.AddComponent<Animator>();
        a.AddState("Idle", Spin);
        a.AddState("Other", Move);
        go.SetActive(true);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void A_once_only_state_holds_its_last_pose()
    {
        _animator.Play("Move");
        // Play sets the start pose itself; no frame has run yet.
        Assert.Equal(0, X);
        Host.Advance(0.5f);
        Assert.Equal((50f, 0.5f, false), (X, _animator.NormalizedTime, _animator.IsFinished));
        // 1.5 s have now been played of a 1 s clip: the time stays at 1 and x at 100.
        Host.Advance(1);
        Assert.Equal((100f, 1f, true), (X, _animator.NormalizedTime, _animator.IsFinished));
    }

    [Fact]
    public void A_looping_state_wraps_around_and_counts_its_cycles()
    {
        _animator.Play("Spin");
        // 1.25 turns are 450°, which shows as 90°, while NormalizedTime keeps the whole cycle and
        // reads 1.25.
        Host.Advance(1.25f);
        Assert.Equal(90, Angle, 3);
        Assert.Equal(1.25f, _animator.NormalizedTime, 4);
        Assert.False(_animator.IsFinished);
    }

    [Fact]
    public void Play_can_start_part_way_and_restarts_the_current_state()
    {
        // The start is a fraction of the clip, and x is halfway at once. After the quarter second
        // below it would be 75, so the 0 at the end comes from the restart.
        _animator.Play("Move", 0.5f);
        Assert.Equal(50, X);
        Host.Advance(0.25f);
        _animator.Play("Move");
        Assert.Equal(0, X);
    }

    [Fact]
    public void Cross_fade_blends_from_the_pose_at_the_call_to_the_new_state()
    {
        var a = new AnimationClip("A").AnchoredPosition("", (0, new Vector2(0, 0)));
        var b = new AnimationClip("B").AnchoredPosition("", (0, new Vector2(100, 40)), (1, new Vector2(200, 40)));
        _animator.AddState("A", a);
        _animator.AddState("B", b);
        _animator.Play("A");
        // B's time runs from this call, not from the end of the fade, and its name is reported as
        // current straight away.
        _animator.CrossFade("B", 0.5f);
        Assert.True(_animator.IsInTransition);
        Assert.Equal("B", _animator.CurrentStateName);

        Host.Advance(0.25f);
        // halfway: half of A's (0, 0) and half of B's value at 0.25 s, (125, 40)
        Assert.Equal(new Vector2(62.5f, 20), _image.RectTransform.AnchoredPosition, new Vector2Comparer());
        Host.Advance(0.25f);
        Assert.False(_animator.IsInTransition);
        // The fade is over, so this is B alone at 0.5 s: x halfway from 100 to 200.
        Assert.Equal(new Vector2(150, 40), _image.RectTransform.AnchoredPosition, new Vector2Comparer());
    }

    [Fact]
    public void A_cross_fade_blends_properties_the_old_state_left_alone_from_their_current_value()
    {
        _image.Color = Color.Black;
        var red = new AnimationClip("Red").Color("", (0, Color.Red));
        _animator.AddState("Red", red);
        // Move has no colour track, so the fade to red starts from the image's own black; half of
        // a 1 s fade gives a red of 0.5.
        _animator.Play("Move");
        _animator.CrossFade("Red", 1f);
        Host.Advance(0.5f);
        Assert.Equal(new Color(0.5f, 0, 0, 1), _image.Color);
    }

    [Fact]
    public void A_zero_cross_fade_to_the_current_state_re_enters_it_at_once()
    {
        _animator.Play("Move");
        Host.Advance(0.75f);
        // With no duration there is nothing to blend: the state restarts from 0.75 s as Play would
        // do it.
        _animator.CrossFade("Move", 0);
        Assert.Equal((0f, 0f, false), (X, _animator.NormalizedTime, _animator.IsInTransition));
    }

    /// <summary>
    /// Expected x is 100 × 0.5 s × animator speed × state speed × multiplier, at most 100. With
    /// state speed 0.5 that is 25; with animator speed 2 the clip just reaches its end.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, null, 0f, 50f)]      // plain
    [InlineData(2f, 1f, null, 0f, 100f)]     // animator twice as fast (and held at the end)
    [InlineData(1f, 0.5f, null, 0f, 25f)]    // state at half speed
    [InlineData(1f, 1f, "Speed", 0f, 0f)]    // multiplier parameter at 0 freezes it
    [InlineData(1f, 1f, "Speed", 1f, 50f)]
    [InlineData(1f, 1f, "Unset", 0f, 50f)]   // an unset multiplier leaves the speed alone
    public void Speeds_multiply(float animatorSpeed, float stateSpeed, string? parameter, float speedValue, float xAfterHalfASecond)
    {
        var state = _animator.AddState("Timed", Move);
        state.Speed = stateSpeed;
        state.SpeedParameter = parameter;
        _animator.Speed = animatorSpeed;
        _animator.SetFloat("Speed", speedValue);
        _animator.Play("Timed");
        Host.Advance(0.5f);
        Assert.Equal(xAfterHalfASecond, X, 3);
        Assert.Equal(speedValue, _animator.GetFloat("Speed"));
        // Reading a parameter that was never set gives 0, although as a multiplier it counts as 1,
        // as the "Unset" row shows.
        Assert.Equal(0, _animator.GetFloat("Never set"));
    }

    [Fact]
    public void Callbacks_fire_once_each_time_playback_reaches_them()
    {
        var times = new List<double>();
        // The sign tells the callbacks apart: positive times come from the event at 0, negative
        // ones from the event at 0.25 s.
        var clip = new AnimationClip("Beat", loop: true) { Length = 0.5f }.Event(0, _ => times.Add(Engine.Clock.Time)).Event(0.25f, _ => times.Add(-Engine.Clock.Time));
        _animator.AddState("Beat", clip);
        _animator.Play("Beat");
        Host.Advance(1.1f);
        // The event at 0 fires in the first frame after Play, at 1/16 s, and not within Play.
        // Later cycles start at 0.5 and 1.0, and the next event at 1.25 lies beyond the 1.1 s
        // played.
        Assert.Equal([0.0625, -0.25, 0.5, -0.75, 1.0], times);
    }

    [Fact]
    public void A_callback_can_switch_the_state()
    {
        // The event sits on the last key, where the angle is 45. The final angle of 0 shows that
        // Spin's start pose wins and Intro's pose is not written over it.
        var clip = new AnimationClip("Intro").Rotation("", (0, 0), (0.5f, 45)).Event(0.5f, a => a.Play("Spin"));
        _animator.AddState("Intro", clip);
        _animator.Play("Intro");
        Host.Advance(0.5f);
        Assert.Equal("Spin", _animator.CurrentStateName);
        Assert.Equal(0, Angle);
    }

    [Fact]
    public void Tracks_find_children_by_path_and_skip_missing_ones()
    {
        // Paths start at the animator's object: "" is the image itself and "Star" its child.
        // "Missing" matches nothing and must not stop the other tracks.
        var star = NewImage(_image.Transform, "Star", Vector2.Zero, new Vector2(10, 10));
        var clip = new AnimationClip("Twinkle")
            .Scale("Star", (0, Vector3.One), (1, new Vector3(2, 2, 1)))
            .Alpha("Star", (0, 1f), (1, 0f))
            .Scale("Missing", (0, Vector3.One));
        _animator.AddState("Twinkle", clip);
        _animator.Play("Twinkle");
        Host.Advance(0.5f);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), star.Transform.LocalScale);
        Assert.Equal(0.5f, star.Color.A, 4);
    }

    [Fact]
    public void Playing_an_unknown_state_changes_nothing()
    {
        // An unknown name must leave Spin running for Play and CrossFade alike.
        _animator.Play("Spin");
        _animator.Play("Nope");
        _animator.CrossFade("Nope", 1);
        Assert.Equal("Spin", _animator.CurrentStateName);
    }

    [Fact]
    public void A_copy_animates_its_own_objects_with_its_own_parameters()
    {
        var state = _animator.AddState("Timed", Move);
        state.SpeedParameter = "Speed";
        _animator.SetFloat("Speed", 0);
        _animator.Play("Timed");
        // Copied while the original is frozen by Speed 0. The copy brings along the Timed state
        // and its parameter name, but its value is set separately: at Speed 1 it reaches x 50
        // while the original stays at 0.
        var copy = SceneEntity.Instantiate(_image.GameObject, _image.Transform.Parent);
        var ca = copy.GetComponent<Animator>()!;
        ca.SetFloat("Speed", 1);
        ca.Play("Timed");
        Host.Advance(0.5f);
        Assert.Equal(0, X);
        Assert.Equal(50, copy.Transform.AnchoredPosition.X, 3);
        Assert.Equal(0, _animator.GetFloat("Speed"));
    }
}
