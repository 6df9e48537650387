/*
 * Collects callbacks posted from other threads or the main one and runs them when Pump is called.
 * Pump swaps the two lists under the lock and runs the batch outside it, so callbacks can post
 * again without disturbing the iteration. The context must be constructed on the thread that
 * pumps, because Send compares against the thread id captured then.
 */
namespace DailyDoodle.Runtime;

/// <summary>The main thread's synchronisation context: posts run inside the frame loop.</summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly object _gate = new();
    private List<(SendOrPostCallback, object?)> _queue = new();
    private List<(SendOrPostCallback, object?)> _running = new();
    private readonly int _threadId = Environment.CurrentManagedThreadId;

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_gate) _queue.Add((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        // Waiting on this thread would block the pump that has to run the callback.
        if (Environment.CurrentManagedThreadId == _threadId) { d(state); return; }
        using var done = new ManualResetEventSlim();
        // The finally releases the sender even when the callback throws; Pump logs that exception.
        Post(s => { try { d(s); } finally { done.Set(); } }, state);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted before this call; posts made while running wait for the next pump.</summary>
    public void Pump()
    {
        lock (_gate)
        {
            if (_queue.Count == 0) return;
            (_queue, _running) = (_running, _queue);
        }
        var watch = Engine.CurrentWatch;
        foreach (var (d, s) in _running)
        {
            var start = watch is null ? default : TickWatch.Now();
            try { d(s); }
            catch (Exception e) { Log.Error($"Posted callback failed: {e}"); }
            watch?.Called(d.Target ?? s ?? d, start);
        }
        _running.Clear();
    }
}
