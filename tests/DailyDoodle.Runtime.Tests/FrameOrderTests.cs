/*
 * Steps a host by hand and checks in which frame, and at which moment of it, engine callbacks run.
 * Small private components write to an event log, or collect frame numbers and clock times, and
 * each test compares those records after a known number of steps. Coroutines run up to their first
 * yield as soon as they are started, so their first record carries the current frame number. Many
 * tests use frame times such as 1/16 or 1/64, which binary floating point holds exactly, so times
 * can be compared without a tolerance.
 */
using System.Collections;
using System.Numerics;
using DailyDoodle.Runtime.Rendering;
using DailyDoodle.Runtime.Tweening;
using DailyDoodle.Runtime.UI;
using R3;

namespace DailyDoodle.Runtime.Tests;

public class FrameOrderTests : EngineTest
{
    /// <summary>Writes one entry per moment of the frame, tagged only by the moment.</summary>
    private sealed class Stagehand : Image, IPointerDownHandler
    {
        /// <summary>
        /// Stays null during the warm-up step, so the null-conditional calls record nothing until
        /// the test assigns it.
        /// </summary>
        public EventLog? Log;
        protected internal override void FixedUpdate() => Log?.Add("fixed");
        public void OnPointerDown(PointerEventData e) => Log?.Add("pointer");
        protected internal override void Update() => Log?.Add("update");
        protected internal override void LateUpdate() => Log?.Add("late");
        public void Ping() => Log?.Add("invoke");
    }

    private sealed class DrawSpy : Behaviour, ICustomDrawn
    {
        public EventLog? Log;
        public bool IsDrawn => true;
        public void Draw(DrawList list, float alpha) => Log?.Add("draw");
    }

    private sealed class Starter : Behaviour
    {
        public EventLog? Log;
        protected internal override void Start() => Log?.Add("start");
    }

    private sealed class Doomed : Behaviour
    {
        public EventLog? Log;
        protected internal override void OnDestroy() => Log?.Add("destroy");
    }

    private IEnumerator NextFrame() { yield return null; Log.Add("task"); }
    private IEnumerator EndOfFrame() { yield return WaitForEndOfFrame.Instance; Log.Add("end-of-frame"); }

    [Fact]
    public void One_frame_runs_its_moments_in_the_documented_order()
    {
        Host.FrameTime = GameClock.FixedStep; // exactly one fixed step per frame
        var canvas = NewCanvas();
        // The scene loaded at the end of the measured frame would otherwise replace the scene this
        // canvas belongs to.
        SceneEntity.DontDestroyOnLoad(canvas.GameObject);
        var go = new GameObject("Stagehand", canvas.Transform);
        // Gives the image an area for the pointer press at (0, 0) to land on.
        go.Transform.SizeDelta = new Vector2(200, 200);
        var s = go.AddComponent<Stagehand>();
        Host.Step(); // started: it takes fixed steps from now on
        s.Log = Log;
        // Created after the warm-up step, so that its Start falls inside the measured frame.
        new GameObject("Starter").AddComponent<Starter>().Log = Log;
        go.AddComponent<DrawSpy>().Log = Log;
        new GameObject("Doomed").AddComponent<Doomed>().Log = Log;
        // With no frames spent on loading, the scene arrives at the end of the same step that
        // requested it.
        Engine.Scenes.LoadFrames = 0;
        Engine.Scenes.Register("Next", _ => Log.Add("scene"));

        s.StartCoroutine(NextFrame());
        s.StartCoroutine(EndOfFrame());
        // A delay of zero still waits for the frame's invoke moment; the method is not called from
        // here.
        s.Invoke(nameof(Stagehand.Ping), 0);
        float x = 0;
        Tweens.To(() => x, v => { x = v; Log.Add("tween"); }, 1, 10);
        // 0.01 s is shorter than the 0.02 s frame, so the timer is due within the single step.
        using var timer = Observable.Timer(TimeSpan.FromSeconds(0.01)).Subscribe(_ => Log.Add("timer"));
        using var frames = Observable.EveryUpdate().Take(1).Subscribe(_ => Log.Add("frame"));
        SynchronizationContext.Current!.Post(_ => Log.Add("post"), null);
        // Requested before the step, but OnDestroy runs only as the frame closes, after drawing
        // and the end-of-frame wait.
        SceneEntity.Destroy(SceneEntity.FindObjectOfType<Doomed>()!.GameObject);
        Engine.Scenes.LoadSceneAsync("Next");
        Host.PointerDown(Vector2.Zero);

        Host.Step();

        // The set-up calls come in another order than this list: the pointer press is queued last
        // and logged second. The sequence therefore comes from the frame loop, not from the order
        // of registration.
        Assert.Equal(
            ["fixed", "pointer", "start", "update", "task", "invoke", "tween", "timer", "frame", "post", "late", "draw", "end-of-frame", "destroy", "scene"],
            Log.Entries);
    }

    private sealed class Counter : Behaviour
    {
        public int Fixed;
        public readonly List<int> FixedPerFrame = new();
        protected internal override void FixedUpdate() => Fixed++;
        /// <summary>
        /// Stores the running total; fixed steps come before Update, so the difference between two
        /// neighbours is the number of steps in the later frame.
        /// </summary>
        protected internal override void Update() => FixedPerFrame.Add(Fixed);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Fixed_steps_run_at_50_hz_whatever_the_frame_rate(int fps)
    {
        Host.FrameTime = 1f / fps;
        var c = new GameObject("c").AddComponent<Counter>();
        Host.Step(); // fixed steps reach components from the frame after they start
        int before = c.Fixed;
        // As many frames as the rate make up one second, hence 50 steps at 30, 60 or 144 frames a
        // second.
        Host.Step(fps);
        Assert.Equal(50, c.Fixed - before);
        // spread evenly: no frame runs more steps than the rate needs
        var perFrame = c.FixedPerFrame.Zip(c.FixedPerFrame.Skip(1), (a, b) => b - a);
        // At 30 fps a frame must run 1 or 2 steps (50 / 30 rounded up); at 60 and 144 it runs 0 or
        // 1.
        Assert.All(perFrame, n => Assert.InRange(n, fps > 50 ? 0 : 1, (int)Math.Ceiling(50.0 / fps)));
    }

    [Fact]
    public void A_long_frame_is_capped_so_fixed_steps_do_not_pile_up()
    {
        var c = new GameObject("c").AddComponent<Counter>();
        Host.Step();
        // Drops anything counted during the starting frame, so the total belongs to the long frame
        // alone.
        c.Fixed = 0;
        Host.FrameTime = 2f; // a hitch
        Host.Step();
        Assert.Equal(GameClock.MaxFrameTime, Engine.Clock.DeltaTime, 5);
        // Two seconds would call for 100 steps at 50 Hz; the cap lets through 0.1 s worth, which
        // is 5.
        Assert.Equal(5, c.Fixed);
    }

    private sealed class Waiter : Behaviour
    {
        public readonly List<long> Frames = new();
        public readonly List<double> Times = new();

        public IEnumerator OneFrame()
        {
            // Runs inside StartCoroutine itself, before the next frame begins.
            Frames.Add(Clock.FrameCount);
            yield return null;
            Frames.Add(Clock.FrameCount);
        }

        public IEnumerator Seconds(float s)
        {
            yield return new WaitForSeconds(s);
            Times.Add(Engine.Current.Clock.Time);
        }

        public IEnumerator Forever()
        {
            while (true) { Frames.Add(Clock.FrameCount); yield return null; }
        }

        public IEnumerator Until(Func<bool> f)
        {
            yield return new WaitUntil(f);
            Frames.Add(Clock.FrameCount);
        }
    }

    [Fact]
    public void A_one_frame_wait_resumes_on_the_next_frame()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        Host.Step(3);
        w.StartCoroutine(w.OneFrame());
        Host.Step();
        // Three frames have passed when the task starts, so it records 3 at once and 4 after its
        // one-frame wait.
        Assert.Equal([3, 4], w.Frames);
    }

    [Fact]
    public void A_seconds_wait_resumes_on_the_first_frame_at_or_after_its_time()
    {
        // 32 frames of 1/64 s make exactly 0.5 s. The 0.51 s wait would need 32.64 frames, so it
        // resumes on frame 33, at 0.515625 s.
        Host.FrameTime = 1f / 64;
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.Seconds(0.5f));
        w.StartCoroutine(w.Seconds(0.51f));
        Host.Step(31);
        Assert.Empty(w.Times);
        Host.Step();
        Assert.Equal([0.5], w.Times);
        Host.Step();
        Assert.Equal([0.5, 33 / 64.0], w.Times);
    }

    [Fact]
    public void A_wait_until_resumes_in_the_frame_its_condition_holds()
    {
        bool open = false;
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.Until(() => open));
        Host.Step(5);
        Assert.Empty(w.Frames);
        open = true;
        Host.Step();
        // The condition turns true after frame 5 and is seen during frame 6, with no extra frame
        // of delay.
        Assert.Equal([6], w.Frames);
    }

    private sealed class Painter : Behaviour, ICustomDrawn
    {
        public EventLog? Log;
        public bool IsDrawn => true;
        public void Draw(DrawList list, float alpha) => Log?.Add("draw");
        /// <summary>
        /// Starts a fresh task each frame, and each waits for the end of the frame that started it,
        /// so two steps give two pairs.
        /// </summary>
        protected internal override void Update() => StartCoroutine(AfterDraw());
        private IEnumerator AfterDraw() { yield return WaitForEndOfFrame.Instance; Log?.Add("end-of-frame"); }
    }

    [Fact]
    public void An_end_of_frame_wait_runs_after_drawing_in_the_same_frame()
    {
        new GameObject("p").AddComponent<Painter>().Log = Log;
        Host.Step(2);
        Assert.Equal(["draw", "end-of-frame", "draw", "end-of-frame"], Log.Entries);
    }

    [Fact]
    public void Destruction_completes_at_the_end_of_the_frame_and_stops_the_objects_tasks()
    {
        var go = new GameObject("w");
        var w = go.AddComponent<Waiter>();
        var probe = go.AddComponent<Probe>();
        probe.Log = Log;
        // An endless task: only the destruction of its object can stop it here.
        w.StartCoroutine(w.Forever());
        Host.Step();
        Log.Clear();

        SceneEntity.Destroy(go);
        Assert.True(go.IsDestroying);
        Assert.False(go.IsDestroyed);
        Assert.NotNull(SceneEntity.FindObjectOfType<Waiter>()); // still there until the frame ends
        Host.Step();

        Assert.True(go.IsDestroyed);
        Assert.True(w.IsDestroyed);
        Assert.Null(SceneEntity.FindObjectOfType<Waiter>());
        // The object is still live when the frame begins, so it gets one last Update before it is
        // disabled and destroyed.
        Assert.Equal(["w.Update", "w.OnDisable", "w.OnDestroy"], Log.Entries);
        int frames = w.Frames.Count;
        Host.Step(3);
        // Three further frames add no entry, which shows that the endless task was ended with its
        // object.
        Assert.Equal(frames, w.Frames.Count);
        Assert.Equal(0, Engine.Scheduler.RunningTaskCount);
    }

    [Fact]
    public void Deactivating_an_object_stops_its_tasks()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.Forever());
        Host.Step(2);
        w.GameObject.SetActive(false);
        Host.Step(2);
        w.GameObject.SetActive(true);
        Host.Step(2);
        // 0 is recorded at the start, 1 and 2 by the first two steps. Nothing follows after
        // reactivation, so deactivating ends a task and does not merely pause it.
        Assert.Equal([0, 1, 2], w.Frames);
    }

    [Fact]
    public void A_stopped_task_does_not_resume()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        var task = w.StartCoroutine(w.Forever());
        Host.Step();
        w.StopCoroutine(task);
        Host.Step(2);
        // The entry 0 comes from the start and 1 from the single step before the stop.
        Assert.Equal([0, 1], w.Frames);
        Assert.False(task.IsRunning);
    }

    [Fact]
    public void A_task_can_wait_for_another_task()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        var inner = w.StartCoroutine(w.Seconds(0.5f));
        var outer = w.StartCoroutine(Outer(inner));
        Host.FrameTime = 1f / 16;
        // 0.5 s is 8 frames of 1/16 s. Nothing may happen after 7; on the eighth the inner task
        // ends and the outer one resumes in that same frame.
        Host.Step(7);
        Assert.Empty(Log.Entries);
        Host.Step();
        Assert.Equal(["after-inner"], Log.Entries);
        Assert.False(outer.IsRunning);

        IEnumerator Outer(FrameTask t)
        {
            yield return t;
            Log.Add("after-inner");
        }
    }

    private class Invoker : Behaviour
    {
        public readonly List<double> Calls = new();
        private void Fire() => Calls.Add(Engine.Current.Clock.Time);
        public void Other() { }
    }

    /// <summary>
    /// Reflection on a type does not return the private methods of its base, so finding Fire from
    /// here takes a search up the base types.
    /// </summary>
    private sealed class DerivedInvoker : Invoker;

    [Fact]
    public void Invoke_by_name_calls_after_the_given_seconds_of_game_time()
    {
        Host.FrameTime = 1f / 16;
        var inv = new GameObject("i").AddComponent<DerivedInvoker>(); // private method on the base type
        inv.Invoke("Fire", 1f);
        Assert.True(inv.IsInvoking("Fire"));
        // 15 frames reach 0.9375 s, just short of the delay; the sixteenth lands on 1.0 exactly.
        Host.Step(15);
        Assert.Empty(inv.Calls);
        Host.Step();
        Assert.Equal([1.0], inv.Calls);
        Assert.False(inv.IsInvoking("Fire"));
        Host.Step(4);
        Assert.Single(inv.Calls);
    }

    [Fact]
    public void Invoke_repeating_keeps_its_rate_until_cancelled()
    {
        Host.FrameTime = 1f / 16;
        var inv = new GameObject("i").AddComponent<Invoker>();
        inv.InvokeRepeating("Fire", 0.5f, 0.5f);
        Host.Step(32);
        // The first call comes after the 0.5 s delay and the rest at 0.5 s intervals, so 32 frames
        // (2 s) hold four.
        Assert.Equal([0.5, 1.0, 1.5, 2.0], inv.Calls);
        inv.CancelInvoke("Fire");
        Host.Step(4);
        Assert.Equal(4, inv.Calls.Count);
    }

    [Fact]
    public void Cancelled_and_destroyed_invocations_never_run()
    {
        var a = new GameObject("a").AddComponent<Invoker>();
        var b = new GameObject("b").AddComponent<Invoker>();
        a.Invoke("Fire", 0.1f);
        a.Invoke("Other", 0.1f);
        // Without a name this drops both pending calls of the component, while those of b go with
        // its object.
        a.CancelInvoke();
        b.Invoke("Fire", 0.1f);
        SceneEntity.Destroy(b.GameObject);
        Host.Advance(0.5f);
        Assert.Empty(a.Calls);
        Assert.Empty(b.Calls);
    }

    [Fact]
    public void Invoking_a_missing_method_fails_at_once()
    {
        var a = new GameObject("a").AddComponent<Invoker>();
        // The name is looked up in Invoke itself, so a misspelling surfaces at the call and not a
        // second later.
        Assert.Throws<MissingMethodException>(() => a.Invoke("Nope", 1));
    }

    [Fact]
    public void Destroy_after_seconds_waits_that_long()
    {
        Host.FrameTime = 1f / 16;
        var go = new GameObject("x");
        SceneEntity.Destroy(go, 1f);
        // The delay is counted in game time: 15 frames of 1/16 s leave the object alive, and the
        // sixteenth completes its destruction.
        Host.Step(15);
        Assert.False(go.IsDestroyed);
        Host.Step();
        Assert.True(go.IsDestroyed);
    }
}
