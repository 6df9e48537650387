/*
 * Queues registered work items under a lock; Advance then moves them into the running list, calls
 * each with the clock's frame number and keeps those that return true.
 */
using R3;

namespace DailyDoodle.Runtime.Reactive;

/// <summary>A frame provider stepped by the frame loop, so frame-based operators run on the main thread.</summary>
public sealed class GameFrameProvider : FrameProvider
{
    private readonly GameClock _clock;
    private readonly List<IFrameRunnerWorkItem> _items = new();
    private readonly List<IFrameRunnerWorkItem> _added = new();

    internal GameFrameProvider(GameClock clock) => _clock = clock;

    public override long GetFrameCount() => _clock.FrameCount;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        lock (_added) _added.Add(callback);
    }

    internal void Advance()
    {
        lock (_added)
        {
            // Items registered by the callbacks below wait in _added until the next Advance, so
            // registering does not alter _items mid-loop.
            if (_added.Count > 0) { _items.AddRange(_added); _added.Clear(); }
        }
        if (_items.Count == 0) return;
        long frame = _clock.FrameCount;
        int w = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            bool keep;
            try { keep = item.MoveNext(frame); }
            catch (Exception e) { Log.Error($"Frame callback failed: {e}"); keep = false; }
            // Kept items slide down in order: if B of A, B, C finishes or throws, w ends at 2 and
            // the tail is cut.
            if (keep) _items[w++] = item;
        }
        _items.RemoveRange(w, _items.Count - w);
    }
}
