/*
 * Plays child tweens and callbacks from a single clock. Adding a tween takes it off the runner,
 * which then advances only the sequence; Seek turns the sequence's time into each child's local
 * time, finishes children that reach their end, then fires the callbacks that are due. The cursor
 * marks where the next append goes, and Duration grows with it.
 */
namespace DailyDoodle.Runtime.Tweening;

/// <summary>Tweens and pauses placed on one timeline: appended one after another or joined to the last.</summary>
public sealed class Sequence : TweenBase
{
    private readonly List<(float start, TweenBase tween)> _items = new();
    private readonly List<(float time, Action action)> _callbacks = new();
    /// <summary>
    /// Where Join places its tween. A pause does not move it: after a 1 s Append and a 0.5 s
    /// interval, Join still starts at 0.
    /// </summary>
    private float _lastStart;
    private float _cursor;
    private int _callbacksRun;

    internal Sequence() { }

    public Sequence Append(TweenBase t)
    {
        Adopt(t);
        _lastStart = _cursor;
        _items.Add((_cursor, t));
        _cursor += t.Duration;
        Duration = Math.Max(Duration, _cursor);
        return this;
    }

    /// <summary>Runs alongside the previously added tween.</summary>
    public Sequence Join(TweenBase t)
    {
        Adopt(t);
        _items.Add((_lastStart, t));
        Duration = Math.Max(Duration, _lastStart + t.Duration);
        _cursor = Math.Max(_cursor, _lastStart + t.Duration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _cursor += Math.Max(0, seconds);
        Duration = Math.Max(Duration, _cursor);
        return this;
    }

    public Sequence AppendCallback(Action action)
    {
        _callbacks.Add((_cursor, action));
        return this;
    }

    public new Sequence OnComplete(Action action) { base.OnComplete(action); return this; }
    public Sequence SetLink(SceneEntity owner) { Owner = owner; return this; }

    /// <summary>
    /// Tweens register themselves when created, so without this the runner would advance the child
    /// as well as the sequence.
    /// </summary>
    private static void Adopt(TweenBase t)
    {
        t.Nested = true;
        Engine.Current.Tweens.Unregister(t);
    }

    internal override void Seek(float time)
    {
        // at the end every nested tween finishes, even when summed start times round just short
        bool atEnd = time >= Duration;
        foreach (var (start, tween) in _items)
        {
            if (time < start && !atEnd || tween.IsComplete || !tween.IsActive) continue;
            float local = atEnd ? tween.Duration : Math.Min(time - start, tween.Duration);
            tween.Seek(local);
            if (local >= tween.Duration) tween.Finish();
        }
        while (_callbacksRun < _callbacks.Count)
        {
            var (t, a) = _callbacks[_callbacksRun]; // appended in time order
            if (t > time) break;
            // Advanced before the call, so a callback that throws or seeks again is not run twice.
            _callbacksRun++;
            a();
        }
    }
}
