/*
 * Derives timestamps, UTC time and timer firing from the game clock, so they move only as that
 * clock does. Creating or changing a timer schedules it in the shared list, and Advance fires
 * those that have come due. A due time that has passed has no effect until Advance is called.
 */
namespace DailyDoodle.Runtime.Reactive;

/// <summary>A time provider on game time: timers fire inside the frame loop, on the main thread.</summary>
public sealed class GameTimeProvider : TimeProvider
{
    private static readonly DateTimeOffset Epoch = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly GameClock _clock;
    private readonly List<GameTimer> _timers = new();
    private readonly List<GameTimer> _due = new();

    internal GameTimeProvider(GameClock clock) => _clock = clock;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => (long)(_clock.Time * TimeSpan.TicksPerSecond);
    public override DateTimeOffset GetUtcNow() => Epoch + TimeSpan.FromSeconds(_clock.Time);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var t = new GameTimer(this, callback, state);
        t.Change(dueTime, period);
        return t;
    }

    internal int ActiveTimerCount { get { lock (_timers) return _timers.Count; } }

    internal void Advance()
    {
        double now = _clock.Time;
        lock (_timers)
        {
            if (_timers.Count == 0) return;
            // The small tolerance keeps floating-point error in the summed times from delaying a
            // timer by a frame.
            foreach (var t in _timers) if (t.Due <= now + 1e-9) _due.Add(t);
        }
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.Due.CompareTo(b.Due));
        // Callbacks run outside the lock and over a separate list, so they can create, change or
        // dispose timers without breaking this loop.
        foreach (var t in _due) t.Fire(now);
        _due.Clear();
    }

    private void Schedule(GameTimer t, bool on)
    {
        lock (_timers)
        {
            // Removing first keeps a timer in the list at most once when it is rescheduled.
            _timers.Remove(t);
            if (on) _timers.Add(t);
        }
    }

    private sealed class GameTimer(GameTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        public double Due;
        private double _period = -1;
        private bool _disposed;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (_disposed) return false;
            if (dueTime == Timeout.InfiniteTimeSpan) { owner.Schedule(this, false); return true; }
            Due = owner._clock.Time + Math.Max(0, dueTime.TotalSeconds);
            // A zero, negative or infinite period is stored as -1, which makes the timer fire
            // once.
            _period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? -1 : period.TotalSeconds;
            owner.Schedule(this, true);
            return true;
        }

        public void Fire(double now)
        {
            // An earlier callback in the same pass may have disposed this timer.
            if (_disposed) return;
            // Due 1.0 with period 0.5, fired at 1.02, is next due at 1.5, not 1.52. A one-shot
            // leaves the list before its callback, so a Change made there stays in force.
            if (_period > 0) Due += _period; // periodic timers keep their phase
            else owner.Schedule(this, false);
            try { callback(state); }
            catch (Exception e) { Log.Error($"Timer callback failed: {e}"); }
        }

        public void Dispose() { _disposed = true; owner.Schedule(this, false); }
        public ValueTask DisposeAsync() { Dispose(); return ValueTask.CompletedTask; }
    }
}
