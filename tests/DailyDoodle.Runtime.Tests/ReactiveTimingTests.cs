/*
 * Checks that R3's timers, delays and frame waits follow the engine's game clock instead of real
 * time. Tests subscribe first, then run frames through Host.Step or Host.Advance, and compare what
 * arrived with the frame number and time that Seen noted. The last two tests cover callbacks
 * posted from another thread and the add events of ReactiveCollection.
 */
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Reactive;
using R3;

namespace DailyDoodle.Runtime.Tests;

public class ReactiveTimingTests : EngineTest
{
    private readonly List<(string what, long frame, double time)> _seen = new();
    private void Seen(string what) => _seen.Add((what, Engine.Clock.FrameCount, Engine.Clock.Time));

    /// <summary>
    /// A sixteenth of a second is exact in binary, so frame times add up without rounding and the
    /// tests may compare doubles for equality.
    /// </summary>
    public ReactiveTimingTests() => Host.FrameTime = 1f / 16;

    [Fact]
    public void Timer_fires_in_the_first_frame_at_or_after_its_due_time()
    {
        using var sub = Observable.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ => Seen("timer"));
        // Fifteen frames reach 0.9375 s, just short of the due time; the sixteenth lands on 1.0.
        Host.Step(15);
        Assert.Empty(_seen);
        Host.Step();
        Assert.Equal([("timer", 16L, 1.0)], _seen);
        Host.Step(4);
        Assert.Single(_seen);
    }

    [Fact]
    public void Timers_and_frame_waits_run_in_the_engine_of_the_thread_that_made_them_whatever_engine_came_later()
    {
        // another engine made later on another thread, as tests running side by side do
        HeadlessHost? other = null;
        OnOtherThread(() => other = new HeadlessHost());
        try
        {
            using var timer = Observable.Timer(TimeSpan.FromSeconds(0.5)).Subscribe(_ => Seen("timer"));
            using var frames = Observable.TimerFrame(3).Subscribe(_ => Seen("frames"));
            // Forty frames are well past the three-frame wait, so a wait tied to the other engine
            // would show up here.
            OnOtherThread(() => other!.Step(40));
            Assert.Empty(_seen);
            // Eight frames make 0.5 s: the frame wait ends at frame 3 and the timer at frame 8,
            // which fixes the order.
            Host.Step(8);
            Assert.Equal(["frames", "timer"], _seen.Select(s => s.what));
        }
        finally { OnOtherThread(() => other?.Dispose()); }
    }

    private static void OnOtherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        // Joining makes the calls run one after another, so the variables they share with the test
        // need no lock.
        thread.Join();
    }

    [Fact]
    public void Interval_keeps_its_phase()
    {
        using var sub = Observable.Interval(TimeSpan.FromSeconds(0.5)).Subscribe(_ => Seen("tick"));
        Host.Advance(2);
        Assert.Equal([0.5, 1.0, 1.5, 2.0], _seen.Select(s => s.time));
    }

    [Fact]
    public void Delay_delivers_each_value_after_the_delay_in_game_time()
    {
        var subject = new Subject<int>();
        var got = new List<(int value, double time)>();
        using var sub = subject.Delay(TimeSpan.FromSeconds(0.5)).Subscribe(v => got.Add((v, Engine.Clock.Time)));
        subject.OnNext(1);
        Host.Step();
        subject.OnNext(2);
        // The first value was sent at 0 and is due at 0.5, frame 8. The second was sent one frame
        // later, at 0.0625, and so is due at 0.5625.
        Host.Step(7);
        Assert.Equal([(1, 0.5)], got);
        Host.Step();
        Assert.Equal([(1, 0.5), (2, 0.5625)], got);
    }

    [Fact]
    public void Delay_frame_delivers_after_that_many_frames()
    {
        // Starting at frame 2 shows that the wait counts from the subscription: 2 + 3 gives frame
        // 5, not 3.
        Host.Step(2);
        var got = new List<long>();
        using var sub = Observable.Return(7).DelayFrame(3).Subscribe(_ => got.Add(Engine.Clock.FrameCount));
        Host.Step(2);
        Assert.Empty(got);
        Host.Step(3);
        Assert.Equal([5L], got);
    }

    [Fact]
    public void A_disposed_timer_never_fires()
    {
        var sub = Observable.Timer(TimeSpan.FromSeconds(0.5)).Subscribe(_ => Seen("timer"));
        Host.Step();
        sub.Dispose();
        Host.Advance(2);
        Assert.Empty(_seen);
        // Disposing must also remove the timer from the provider, not merely silence it.
        Assert.Equal(0, Engine.TimeProvider.ActiveTimerCount);
    }

    [Fact]
    public void Timers_stand_still_while_game_time_is_stopped()
    {
        using var sub = Observable.Timer(TimeSpan.FromSeconds(0.5)).Subscribe(_ => Seen("timer"));
        Engine.Clock.TimeScale = 0;
        Host.Step(10);
        Assert.Empty(_seen);
        Engine.Clock.TimeScale = 1;
        // The ten stopped frames count for nothing, so the timer still needs its full eight
        // frames.
        Host.Step(8);
        Assert.Single(_seen);
    }

    [Fact]
    public void Callbacks_posted_from_another_thread_run_in_the_next_frame_on_the_main_thread()
    {
        int main = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        // Taken on the test's thread, because a new thread has no synchronization context of its
        // own.
        var ctx = SynchronizationContext.Current!;
        var worker = new Thread(() => ctx.Post(_ => ranOn = Environment.CurrentManagedThreadId, null));
        worker.Start();
        worker.Join();
        Assert.Equal(-1, ranOn);
        Host.Step();
        Assert.Equal(main, ranOn);
    }

    [Fact]
    public void Reactive_collection_streams_additions_with_their_index()
    {
        var list = new ReactiveCollection<string>(["a"]);
        var added = new List<CollectionAddEvent<string>>();
        using var sub = list.ObserveAdd().Subscribe(added.Add);
        list.Add("b");
        list.Insert(0, "z");
        list.Remove("a");
        // The starting "a" is not replayed and the removal adds no event; each index is the place
        // at the moment of adding, so "b" keeps 1 although "z" later went in front.
        Assert.Equal([new CollectionAddEvent<string>(1, "b"), new(0, "z")], added);
        Assert.Equal(["z", "b"], list);
    }
}
