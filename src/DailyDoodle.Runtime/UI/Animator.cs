using System.Numerics;
using DailyDoodle.Runtime.Tweening;

namespace DailyDoodle.Runtime.UI;

/// <summary>What a track animates on its target object.</summary>
public enum AnimatedProperty { AnchoredPosition, LocalScale, LocalRotation, Color, Alpha, Float }

/// <summary>Keyed values of one property of one object, found by its path below the animator ("" = the animator's own object).</summary>
public sealed class AnimationTrack
{
    private readonly float[] _times;
    private readonly Vector4[] _values;
    private readonly Func<GameObject, float>? _get;
    private readonly Action<GameObject, float>? _set;

    internal AnimationTrack(string path, AnimatedProperty property, string name, float[] times, Vector4[] values,
        Func<GameObject, float>? get = null, Action<GameObject, float>? set = null)
    {
        if (times.Length == 0) throw new ArgumentException("A track needs at least one key.", nameof(times));
        for (int i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1]) throw new ArgumentException("Keys must be in time order.", nameof(times));
        Path = path; Property = property; Name = name; _times = times; _values = values; _get = get; _set = set;
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    /// <summary>Tells custom float tracks apart; empty for the built-in properties.</summary>
    public string Name { get; }
    public float EndTime => _times[^1];
    internal Ease Ease { get; set; }

    internal bool SameChannel(AnimationTrack o) => Property == o.Property && Path == o.Path && Name == o.Name;

    /// <summary>The value at a time, eased between the neighbouring keys and held before the first and after the last.</summary>
    internal Vector4 Evaluate(float time)
    {
        if (time <= _times[0]) return _values[0];
        int last = _times.Length - 1;
        if (time >= _times[last]) return _values[last];
        int i = 1;
        while (_times[i] < time) i++;
        float span = _times[i] - _times[i - 1];
        float t = span <= 0 ? 1 : (time - _times[i - 1]) / span;
        return Vector4.Lerp(_values[i - 1], _values[i], Easing.Evaluate(Ease, t));
    }

    internal Vector4 Read(GameObject go)
    {
        var rt = go.Transform;
        switch (Property)
        {
            case AnimatedProperty.AnchoredPosition: return new Vector4(rt.AnchoredPosition, 0, 0);
            case AnimatedProperty.LocalScale: return new Vector4(rt.LocalScale, 0);
            case AnimatedProperty.LocalRotation: return new Vector4(rt.LocalRotation, 0, 0, 0);
            case AnimatedProperty.Color:
                var c = go.GetComponent<Graphic>()?.Color ?? Color.White;
                return new Vector4(c.R, c.G, c.B, c.A);
            case AnimatedProperty.Alpha:
                return new Vector4(go.GetComponent<CanvasGroup>()?.Alpha ?? go.GetComponent<Graphic>()?.Color.A ?? 1f, 0, 0, 0);
            default: return new Vector4(_get?.Invoke(go) ?? 0, 0, 0, 0);
        }
    }

    internal void Write(GameObject go, Vector4 v)
    {
        var rt = go.Transform;
        switch (Property)
        {
            case AnimatedProperty.AnchoredPosition: rt.AnchoredPosition = new Vector2(v.X, v.Y); break;
            case AnimatedProperty.LocalScale: rt.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case AnimatedProperty.LocalRotation: rt.LocalRotation = v.X; break;
            case AnimatedProperty.Color:
                if (go.GetComponent<Graphic>() is { } g) g.Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case AnimatedProperty.Alpha:
                if (go.GetComponent<CanvasGroup>() is { } group) group.Alpha = v.X;
                else if (go.GetComponent<Graphic>() is { } gr) gr.Color = gr.Color.WithAlpha(v.X);
                break;
            default: _set?.Invoke(go, v.X); break;
        }
    }
}

/// <summary>One animation: keyed tracks and timed callbacks over a length, looping or not. Clips are shared; they hold no state.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<(float time, Action<Animator> callback)> _events = new();
    private float _length = -1;

    public AnimationClip(string name, bool loop = false) { Name = name; Loop = loop; }

    public string Name { get; }
    public bool Loop { get; set; }
    /// <summary>How values move between keys (linear unless set); applies to tracks added afterwards.</summary>
    public Ease Ease { get; set; } = Ease.Linear;
    /// <summary>Seconds; the last key or event unless set.</summary>
    public float Length
    {
        get
        {
            if (_length >= 0) return _length;
            float end = 0;
            foreach (var t in _tracks) end = Math.Max(end, t.EndTime);
            foreach (var (time, _) in _events) end = Math.Max(end, time);
            return end;
        }
        set => _length = Math.Max(0, value);
    }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;
    internal List<(float time, Action<Animator> callback)> Events => _events;

    public AnimationClip AnchoredPosition(string path, params (float time, Vector2 value)[] keys) =>
        Add(path, AnimatedProperty.AnchoredPosition, "", keys.Select(k => (k.time, new Vector4(k.value, 0, 0))));

    public AnimationClip Scale(string path, params (float time, Vector3 value)[] keys) =>
        Add(path, AnimatedProperty.LocalScale, "", keys.Select(k => (k.time, new Vector4(k.value, 0))));

    /// <summary>Local rotation in degrees.</summary>
    public AnimationClip Rotation(string path, params (float time, float degrees)[] keys) =>
        Add(path, AnimatedProperty.LocalRotation, "", keys.Select(k => (k.time, new Vector4(k.degrees, 0, 0, 0))));

    /// <summary>The colour of the target's graphic.</summary>
    public AnimationClip Color(string path, params (float time, Color value)[] keys) =>
        Add(path, AnimatedProperty.Color, "", keys.Select(k => (k.time, new Vector4(k.value.R, k.value.G, k.value.B, k.value.A))));

    /// <summary>The target's canvas group alpha, or its graphic's alpha when it has no group.</summary>
    public AnimationClip Alpha(string path, params (float time, float value)[] keys) =>
        Add(path, AnimatedProperty.Alpha, "", keys.Select(k => (k.time, new Vector4(k.value, 0, 0, 0))));

    /// <summary>Any float of the target, read and written through the given accessors; <paramref name="name"/> identifies it for cross-fades.</summary>
    public AnimationClip Float(string path, string name, Func<GameObject, float> get, Action<GameObject, float> set,
        params (float time, float value)[] keys)
    {
        var (times, values) = Split(keys.Select(k => (k.time, new Vector4(k.value, 0, 0, 0))));
        _tracks.Add(new AnimationTrack(path, AnimatedProperty.Float, name, times, values, get, set) { Ease = Ease });
        return this;
    }

    /// <summary>Calls back when playback reaches <paramref name="time"/> (every cycle when looping).</summary>
    public AnimationClip Event(float time, Action<Animator> callback)
    {
        _events.Add((Math.Max(0, time), callback));
        _events.Sort(static (a, b) => a.time.CompareTo(b.time));
        return this;
    }

    private AnimationClip Add(string path, AnimatedProperty property, string name, IEnumerable<(float, Vector4)> keys)
    {
        var (times, values) = Split(keys);
        _tracks.Add(new AnimationTrack(path, property, name, times, values) { Ease = Ease });
        return this;
    }

    private static (float[], Vector4[]) Split(IEnumerable<(float time, Vector4 value)> keys)
    {
        var list = keys.ToList();
        return (list.Select(k => k.time).ToArray(), list.Select(k => k.value).ToArray());
    }
}

/// <summary>Plays named states, each a clip; cross-fades between them; float parameters can scale a state's speed.</summary>
public sealed class Animator : Behaviour, ICloneCallback
{
    /// <summary>A named state: its clip and speed, optionally multiplied by a float parameter.</summary>
    public sealed class State
    {
        internal State(string name, AnimationClip clip) { Name = name; Clip = clip; }
        public string Name { get; }
        public AnimationClip Clip { get; }
        public float Speed { get; set; } = 1f;
        /// <summary>Float parameter multiplying <see cref="Speed"/>; an unset parameter multiplies by 1.</summary>
        public string? SpeedParameter { get; set; }
    }

    private sealed class Playback
    {
        public required State State;
        public required GameObject?[] Targets;
        public float Time;
        public bool Fresh = true;
    }

    private readonly Dictionary<string, State> _states = new();
    private readonly Dictionary<string, float> _floats = new();
    private string? _defaultState;
    private Playback? _current;
    // cross-fade: blends from the pose held when it began
    private Vector4[]? _fadeFrom;
    private float _fadeDuration;
    private float _fadeElapsed;

    /// <summary>Playback speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state entered when the animator is first enabled; the first one added unless set.</summary>
    public string? DefaultState
    {
        get => _defaultState;
        set => _defaultState = value;
    }

    public State AddState(string name, AnimationClip clip)
    {
        var s = new State(name, clip);
        _states[name] = s;
        _defaultState ??= name;
        return s;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    public string? CurrentStateName => _current?.State.Name;

    /// <summary>Time in the current state divided by its length; grows past 1 while a looping state repeats.</summary>
    public float NormalizedTime
    {
        get
        {
            if (_current is null) return 0;
            float len = _current.State.Clip.Length;
            return len <= 0 ? 1 : _current.Time / len;
        }
    }

    public bool IsInTransition => _fadeFrom is not null;

    /// <summary>A non-looping current state has reached its end.</summary>
    public bool IsFinished => _current is { } c && !c.State.Clip.Loop && c.Time >= c.State.Clip.Length;

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Enters a state at once (again from the start if it is the current one) and shows its first pose.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        if (!_states.TryGetValue(state, out var s))
        {
            Log.Warning($"Animator on '{GameObject.Name}': no state '{state}'.");
            return;
        }
        _fadeFrom = null;
        _current = Enter(s, normalizedTime * s.Clip.Length);
        Apply();
    }

    /// <summary>Enters a state from its start, blending from the current pose over <paramref name="seconds"/>; 0 re-enters at once.</summary>
    public void CrossFade(string state, float seconds)
    {
        if (seconds <= 0 || _current is null) { Play(state); return; }
        if (!_states.TryGetValue(state, out var s))
        {
            Log.Warning($"Animator on '{GameObject.Name}': no state '{state}'.");
            return;
        }
        var next = Enter(s, 0);
        var tracks = s.Clip.Tracks;
        var from = new Vector4[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
            if (next.Targets[i] is { } target) from[i] = tracks[i].Read(target);
        _current = next;
        _fadeFrom = from;
        _fadeDuration = seconds;
        _fadeElapsed = 0;
        Apply();
    }

    private Playback Enter(State s, float time)
    {
        var tracks = s.Clip.Tracks;
        var targets = new GameObject?[tracks.Count];
        for (int i = 0; i < tracks.Count; i++) targets[i] = Resolve(tracks[i].Path);
        return new Playback { State = s, Targets = targets, Time = time };
    }

    private GameObject? Resolve(string path)
    {
        if (string.IsNullOrEmpty(path)) return GameObject;
        Transform? t = Transform;
        foreach (var part in path.Split('/'))
        {
            t = t?.Find(part);
            if (t is null)
            {
                Log.Warning($"Animator on '{GameObject.Name}': no child '{path}'.");
                return null;
            }
        }
        return t?.GameObject;
    }

    private float StateSpeed(State s) =>
        s.Speed * (s.SpeedParameter is { } p && _floats.TryGetValue(p, out var m) ? m : 1f);

    protected internal override void OnEnable()
    {
        if (_current is null && _defaultState is not null) Play(_defaultState);
    }

    protected internal override void Update() => Step(Clock.DeltaTime);

    /// <summary>Advances playback by game seconds (scaled by the speeds), applies the pose and runs due callbacks.</summary>
    internal void Step(float dt)
    {
        var pb = _current;
        if (pb is null) return;
        float scaled = dt * Speed;
        if (_fadeFrom is not null)
        {
            _fadeElapsed += Math.Abs(scaled);
            if (_fadeElapsed >= _fadeDuration) _fadeFrom = null;
        }
        float from = pb.Fresh ? pb.Time - 1e-6f : pb.Time;
        pb.Fresh = false;
        var clip = pb.State.Clip;
        pb.Time += scaled * StateSpeed(pb.State);
        if (!clip.Loop) pb.Time = Math.Clamp(pb.Time, 0, clip.Length);
        Apply();
        FireEvents(pb, from, pb.Time);
    }

    private void Apply()
    {
        var pb = _current;
        if (pb is null) return;
        var clip = pb.State.Clip;
        var tracks = clip.Tracks;
        float len = clip.Length;
        float t = clip.Loop ? (len > 0 ? pb.Time - MathF.Floor(pb.Time / len) * len : 0) : Math.Clamp(pb.Time, 0, len);
        float w = _fadeFrom is null ? 1 : Math.Clamp(_fadeElapsed / _fadeDuration, 0, 1);
        for (int i = 0; i < tracks.Count; i++)
        {
            var target = pb.Targets[i];
            if (target is null || target.IsDestroyed) continue;
            var v = tracks[i].Evaluate(t);
            if (_fadeFrom is not null) v = Vector4.Lerp(_fadeFrom[i], v, w);
            tracks[i].Write(target, v);
        }
    }

    private void FireEvents(Playback pb, float from, float to)
    {
        var events = pb.State.Clip.Events;
        if (events.Count == 0 || to <= from) return;
        float len = pb.State.Clip.Length;
        if (!pb.State.Clip.Loop || len <= 0)
        {
            for (int i = 0; i < events.Count; i++)
            {
                var (time, cb) = events[i];
                if (time <= from || time > to) continue;
                Call(cb);
                if (_current != pb) return; // a callback changed the state
            }
            return;
        }
        long first = (long)MathF.Floor(from / len), last = (long)MathF.Floor(to / len);
        first = Math.Max(first, last - 100); // a huge step does not replay hundreds of cycles
        for (long cycle = first; cycle <= last; cycle++)
        {
            float start = cycle * len;
            for (int i = 0; i < events.Count; i++)
            {
                var (time, cb) = events[i];
                float at = start + time;
                if (at <= from || at > to) continue;
                Call(cb);
                if (_current != pb) return;
            }
        }
    }

    private void Call(Action<Animator> cb)
    {
        try { cb(this); }
        catch (Exception e) { Log.Error($"Animation callback on '{GameObject.Name}' failed: {e}"); }
    }

    void ICloneCallback.OnCloned(Component source)
    {
        if (source is not Animator a) return;
        foreach (var (name, s) in a._states)
            _states[name] = new State(name, s.Clip) { Speed = s.Speed, SpeedParameter = s.SpeedParameter };
        foreach (var (k, v) in a._floats) _floats[k] = v;
        _defaultState = a._defaultState;
        Speed = a.Speed;
    }
}
