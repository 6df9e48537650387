namespace DailyDoodle.Runtime.Tweening;

/// <summary>Something the tween runner advances: a single tween or a sequence.</summary>
public abstract class TweenBase
{
    private Action? _onComplete;
    internal bool Registered;

    public bool IsActive { get; internal set; } = true;
    public bool IsComplete { get; private set; }
    public float Duration { get; protected set; }
    public float Elapsed { get; protected set; }
    /// <summary>Nested in a sequence; the sequence advances it.</summary>
    internal bool Nested;
    /// <summary>Optional owner: the tween stops when the owner is destroyed.</summary>
    internal SceneEntity? Owner;

    public TweenBase OnComplete(Action action) { _onComplete += action; return this; }

    /// <summary>Stops the tween where it is, without its completion callback.</summary>
    public void Kill() { IsActive = false; }

    /// <summary>Jumps to the end state and runs the completion callbacks.</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete) return;
        Seek(Duration);
        Finish();
    }

    /// <summary>Advances by dt; returns false once finished or killed.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        if (Owner is { IsDestroyed: true }) { IsActive = false; return false; }
        Elapsed = Math.Min(Duration, Elapsed + dt);
        Seek(Elapsed);
        if (Elapsed >= Duration) { Finish(); return false; }
        return true;
    }

    internal void Finish()
    {
        if (IsComplete) return;
        IsComplete = true;
        IsActive = false;
        var cb = _onComplete;
        _onComplete = null;
        try { cb?.Invoke(); }
        catch (Exception e) { Log.Error($"Tween completion failed: {e}"); }
    }

    internal abstract void Seek(float time);
    internal virtual void Reset() { Elapsed = 0; }
}

/// <summary>Moves one value from its start to its end over a duration with an ease.</summary>
public sealed class Tween<T> : TweenBase
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _start = default!;
    private bool _started;

    public T EndValue { get; }
    public Ease EaseType { get; private set; } = Ease.OutQuad;

    internal Tween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        _getter = getter; _setter = setter; EndValue = end; Duration = Math.Max(0, duration); _lerp = lerp;
    }

    public Tween<T> SetEase(Ease ease) { EaseType = ease; return this; }
    public new Tween<T> OnComplete(Action action) { base.OnComplete(action); return this; }

    /// <summary>Ties the tween to an object: it stops when the object is destroyed.</summary>
    public Tween<T> SetLink(SceneEntity owner) { Owner = owner; return this; }

    internal override void Seek(float time)
    {
        if (!_started) { _start = _getter(); _started = true; }
        float t = Duration <= 0 ? 1 : time / Duration;
        _setter(_lerp(_start, EndValue, Easing.Evaluate(EaseType, t)));
    }
}
