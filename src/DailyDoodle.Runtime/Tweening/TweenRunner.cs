/*
 * Keeps the list of live tweens and moves them forward by the frame's time step. The factory
 * methods and extension shortcuts build a tween and register it at once, so it runs without a
 * start call. New tweens wait in a second list until the next Update, which merges them, advances
 * each and drops those that finished, were killed or now belong to a sequence. The Registered flag
 * on the tween tells whether a runner list holds it.
 */
using System.Numerics;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Runtime.Tweening;

/// <summary>Advances running tweens once per frame on game time.</summary>
public sealed class TweenRunner
{
    private readonly List<TweenBase> _running = new();
    /// <summary>
    /// Held apart so that a setter or callback creating a tween during Update does not grow the
    /// list being walked; the new tween first advances in the next Update.
    /// </summary>
    private readonly List<TweenBase> _added = new();

    public int Count => _running.Count + _added.Count;

    internal void Register(TweenBase t)
    {
        if (t.Registered) return;
        t.Registered = true;
        _added.Add(t);
    }

    internal void Unregister(TweenBase t)
    {
        if (!t.Registered) return;
        t.Registered = false;
        _added.Remove(t);
        _running.Remove(t);
    }

    internal void Update(float dt)
    {
        if (_added.Count > 0) { _running.AddRange(_added); _added.Clear(); }
        if (_running.Count == 0) return;
        // Compacts in place, keeping order: w never passes i. With A, B, C running and B finished,
        // C moves to slot 1 and the last slot is cut off.
        int w = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (t.Registered && !t.Nested && t.Advance(dt)) _running[w++] = t;
            else t.Registered = false;
        }
        _running.RemoveRange(w, _running.Count - w);
    }

    /// <summary>Kills every tween tied to the object.</summary>
    public void KillAll(SceneEntity owner)
    {
        // Kill only clears a flag, so the lists can be walked here; the entries leave in the next
        // Update, when Advance returns false.
        foreach (var t in _running) if (t.Owner == owner) t.Kill();
        foreach (var t in _added) if (t.Owner == owner) t.Kill();
    }
}

/// <summary>Creating tweens.</summary>
public static class Tweens
{
    /// <summary>
    /// The getter is not called here but at the first Seek, so a tween placed later in a sequence
    /// starts from the value at that moment.
    /// </summary>
    public static Tween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Start(new Tween<float>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    public static Tween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Start(new Tween<Vector2>(getter, setter, end, duration, Vector2.Lerp));

    public static Tween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Start(new Tween<Vector3>(getter, setter, end, duration, Vector3.Lerp));

    public static Tween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Start(new Tween<Color>(getter, setter, end, duration, Color.Lerp));

    /// <summary>
    /// Registered while still empty, with a Duration of 0: fill it before the next Update, which
    /// would otherwise finish it at once.
    /// </summary>
    public static Sequence Sequence()
    {
        var s = new Sequence();
        Engine.Current.Tweens.Register(s);
        return s;
    }

    private static Tween<T> Start<T>(Tween<T> t)
    {
        Engine.Current.Tweens.Register(t);
        return t;
    }

    // ---- shortcuts on transforms and graphics ----

    public static Tween<Vector3> TweenPosition(this Transform t, Vector3 end, float duration) =>
        To(() => t.Position, v => t.Position = v, end, duration).SetLink(t.GameObject);

    public static Tween<Vector3> TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetLink(t.GameObject);

    public static Tween<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetLink(t.GameObject);

    /// <summary>
    /// Interpolates the plain number and takes no shorter way round: 350 to 10 passes through 180.
    /// </summary>
    public static Tween<float> TweenRotation(this Transform t, float end, float duration) =>
        To(() => t.LocalRotation, v => t.LocalRotation = v, end, duration).SetLink(t.GameObject);

    public static Tween<Vector2> TweenAnchoredPosition(this RectTransform t, Vector2 end, float duration) =>
        To(() => t.AnchoredPosition, v => t.AnchoredPosition = v, end, duration).SetLink(t.GameObject);

    /// <summary>
    /// Y is read afresh at each step, so something else can move it meanwhile.
    /// </summary>
    public static Tween<float> TweenAnchoredX(this RectTransform t, float end, float duration) =>
        To(() => t.AnchoredPosition.X, v => t.AnchoredPosition = t.AnchoredPosition with { X = v }, end, duration).SetLink(t.GameObject);

    public static Tween<Color> TweenColor(this Graphic g, Color end, float duration) =>
        To(() => g.Color, v => g.Color = v, end, duration).SetLink(g.GameObject);

    public static Tween<float> TweenAlpha(this Graphic g, float end, float duration) =>
        To(() => g.Color.A, v => g.Color = g.Color.WithAlpha(v), end, duration).SetLink(g.GameObject);

    public static Tween<float> TweenAlpha(this CanvasGroup g, float end, float duration) =>
        To(() => g.Alpha, v => g.Alpha = v, end, duration).SetLink(g.GameObject);
}
