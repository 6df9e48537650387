using System.Buffers;
using DailyDoodle.Runtime.Reactive;
using DailyDoodle.Runtime.Rendering;
using DailyDoodle.Runtime.Tweening;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Runtime;

/// <summary>
/// Owns the scene objects and runs the frame loop. One frame, in order:
/// clock → fixed steps → pointer events → first-frame calls → per-frame calls →
/// due frame tasks and invocations → tweens → reactive timers and frames → posted callbacks →
/// late per-frame → draw → end-of-frame waits → deferred destruction → scene activation.
/// </summary>
public sealed class Engine : IDisposable
{
    /// <summary>
    /// Lets engines on different threads each be current on their own thread. A thread that has not
    /// run one falls back to _current, the engine constructed last.
    /// </summary>
    [ThreadStatic] private static Engine? _threadCurrent;
    private static Engine? _current;

    /// <summary>The engine game code runs in.</summary>
    public static Engine Current => _threadCurrent ?? _current ?? throw new InvalidOperationException("No engine is running.");
    public static bool HasCurrent => (_threadCurrent ?? _current) is not null;

    public GameClock Clock { get; } = new();
    public FrameScheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public TweenRunner Tweens { get; } = new();
    public EventSystem Events { get; }
    /// <summary>The button the keyboard presses, ringed on screen.</summary>
    public KeyboardFocus Focus { get; }

    /// <summary>How much larger labels draw than their set size (1 to 2); each still shrinks to fit its box.</summary>
    public float TextScale { get => _textScale; set => _textScale = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f; }
    private float _textScale = 1f;

    /// <summary>The share of particles effects emit (0 to 1): fewer for a calmer screen.</summary>
    public float ParticleDensity { get => _particleDensity; set => _particleDensity = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }
    private float _particleDensity = 1f;

    /// <summary>Silences every sound at once (the sources keep running, as with their own mute).</summary>
    public bool AudioMuted
    {
        get => _audioMuted;
        set
        {
            if (_audioMuted == value) return;
            _audioMuted = value;
            foreach (var source in LiveComponents<AudioSource>(true)) source.RefreshVolume();
        }
    }
    private bool _audioMuted;
    public MainThreadContext SyncContext { get; } = new();
    public GameTimeProvider TimeProvider { get; }
    public GameFrameProvider FrameProvider { get; }
    public ResourceStore Resources { get; set; } = new(null);
    public IHostServices Host { get; set; } = new FixedHostServices();
    /// <summary>Where audio sources play; silent (recording what plays) until a host puts in a real one.</summary>
    public IAudioBackend AudioBackend { get; set; }
    public bool IsPaused { get; private set; }
    /// <summary>Set by <see cref="Application.Quit"/>; hosts end their loop after the frame in which it is set.</summary>
    public bool QuitRequested { get; private set; }
    /// <summary>Size of the reference canvas in world units.</summary>
    public static readonly System.Numerics.Vector2 ReferenceSize = new(1080, 1920);

    private readonly List<GameObject> _objects = new();
    private readonly List<Behaviour?> _update = new();
    private readonly List<Behaviour?> _fixedUpdate = new();
    private readonly List<Behaviour?> _lateUpdate = new();
    private readonly List<Behaviour?> _pause = new();
    private readonly List<Behaviour> _startPending = new();
    private readonly List<Behaviour> _startRunning = new();
    private readonly Queue<SceneEntity> _destroyQueue = new();
    private bool _objectsDirty;
    public Renderer Renderer { get; } = new();
    /// <summary>The components that must be alone in this game.</summary>
    public Singletons Singletons { get; } = new();
    /// <summary>What game code works out once per game (drawn art, for one); a new engine starts with none.</summary>
    public Kept Kept { get; } = new();
    /// <summary>What the current frame is busy with, for the perf log; set through <see cref="Hosting.PerfPhase"/>.</summary>
    public Hosting.FramePhase Phase { get; internal set; }
    /// <summary>Milliseconds the last frame spent outside and inside its draw pass.</summary>
    public double LastTickMs { get; private set; }
    public double LastDrawMs { get; private set; }

    public Engine()
    {
        _threadCurrent = this;
        _current = this;
        Scheduler = new FrameScheduler(Clock);
        Scenes = new SceneManager(this);
        Events = new EventSystem(this);
        Focus = new KeyboardFocus(this);
        Renderer.AfterScene += Focus.Draw;
        TimeProvider = new GameTimeProvider(Clock);
        FrameProvider = new GameFrameProvider(Clock);
        AudioBackend = new SilentAudioBackend(() => Clock.Time);
        // each thread's timers go to its own engine, whichever engine was made last
        R3.ObservableSystem.DefaultTimeProvider = Reactive.RoutedTimeProvider.Instance;
        R3.ObservableSystem.DefaultFrameProvider = Reactive.RoutedFrameProvider.Instance;
        SynchronizationContext.SetSynchronizationContext(SyncContext);
        Keyboard.Reset();
        GlyphAtlas.Reset();
    }

    /// <summary>Number of scene objects alive.</summary>
    public int ObjectCount { get { int n = 0; foreach (var o in _objects) if (o is not null && !o.IsDestroyed) n++; return n; } }

    // ---------------- frame loop ----------------

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> and draws through <paramref name="backend"/> if given.</summary>
    public void Tick(float realDeltaSeconds, IRenderBackend? backend = null)
    {
        _threadCurrent = this;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var watch = _watch;
        watch?.Begin(start);
        Phase = Hosting.FramePhase.Idle;
        Clock.RawFrameTime = realDeltaSeconds;
        var dt = Math.Clamp(realDeltaSeconds, 0f, GameClock.MaxFrameTime) * Clock.TimeScale;
        Clock.DeltaTime = dt;
        Clock.Time += dt;
        Clock.FrameCount++;
        Resources.Frame = Clock.FrameCount;
        Resources.CollectDecoded();
        watch?.Mark(TickStage.Collect);

        // fixed steps at 50 Hz, whatever the frame rate
        Clock.FixedAccumulator += dt;
        while (Clock.FixedAccumulator >= GameClock.FixedStep - 1e-7)
        {
            Clock.FixedAccumulator -= GameClock.FixedStep;
            RunList(_fixedUpdate, static b => b.FixedUpdate());
        }
        watch?.Mark(TickStage.Fixed);

        Keyboard.BeginFrame();
        Events.Process();
        watch?.Mark(TickStage.Events);
        RunStarts();
        watch?.Mark(TickStage.Starts);
        RunList(_update, static b => b.Update());
        watch?.Mark(TickStage.Update);
        Scheduler.RunFrameTasks();
        watch?.Mark(TickStage.Tasks);
        Tweens.Update(dt);
        watch?.Mark(TickStage.Tweens);
        TimeProvider.Advance();
        FrameProvider.Advance();
        SyncContext.Pump();
        watch?.Mark(TickStage.Posted);
        RunList(_lateUpdate, static b => b.LateUpdate());
        watch?.Mark(TickStage.Late);

        long drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
        if (backend is not null)
        {
            Renderer.Draw(this, backend);
            if (Resources.NextUpload() is { } ahead) backend.Preload(ahead);
        }
        long drawEnd = System.Diagnostics.Stopwatch.GetTimestamp();
        watch?.Mark(TickStage.Draw, drawEnd);

        Scheduler.RunEndOfFrame();
        watch?.Mark(TickStage.EndOfFrame);
        FlushDestruction();
        watch?.Mark(TickStage.Destroy);
        Scenes.Advance();
        watch?.Mark(TickStage.Scenes);
        if (_objectsDirty) CompactObjects();
        if (Clock.FrameCount % 10 == 0) Resources.Trim();
        watch?.Mark(TickStage.Trim);
        // what the frame wrote lands together, on disk before the next frame starts
        if (Storage.Preferences.Store is Storage.IFrameCommittedStore batched) batched.CommitFrame();
        watch?.Mark(TickStage.Commit);
        LastDrawMs = System.Diagnostics.Stopwatch.GetElapsedTime(drawStart, drawEnd).TotalMilliseconds;
        LastTickMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds - LastDrawMs;
        watch?.End(Clock.FrameCount, LastTickMs);
    }

    private TickWatch? _watch;
    internal TickWatch? Watch => _watch;
    /// <summary>The running engine's watch, if it keeps one: what the frame loop's callers count their work to.</summary>
    internal static TickWatch? CurrentWatch => (_threadCurrent ?? _current)?._watch;

    /// <summary>When set, a frame whose tick (drawing left out) runs past <paramref name="tickMs"/> or which allocates past
    /// <paramref name="bytes"/> on the frame loop logs, at debug level, where its time and allocations went.</summary>
    public void WatchHeavyFrames(double tickMs, long bytes) => _watch = new TickWatch(tickMs, bytes);

    private void RunStarts()
    {
        if (_startPending.Count == 0) return;
        _startRunning.AddRange(_startPending);
        _startPending.Clear();
        foreach (var b in _startRunning)
        {
            if (b.Started || b.IsDestroyed) continue;
            if (!b.IsActiveAndEnabled) continue; // picked up again when enabled
            if (IsPendingDestruction(b)) continue; // e.g. a second singleton that destroyed itself in Awake
            // Set before the call, so a Start that throws is logged and not tried again. It also
            // skips a second entry, left when a behaviour was disabled and enabled again before
            // starting.
            b.Started = true;
            Guard(b, static x => x.Start());
        }
        _startRunning.Clear();
    }

    /// <summary>
    /// Destroying an object takes its descendants with it, so a mark on any ancestor counts and the
    /// walk goes up to the root.
    /// </summary>
    private static bool IsPendingDestruction(Behaviour b)
    {
        if (b.IsDestroying) return true;
        for (var t = (Transform?)b.Transform; t is not null; t = t.Parent)
            if (t.GameObject.IsDestroying || t.IsDestroying) return true;
        return false;
    }

    /// <summary>
    /// The count is taken once, so behaviours added by a call wait for the next run. One disabled
    /// during the run has become null and is not called; if enabled again, it moves to the end of
    /// the list. A hole made behind the current position is found and closed on the next run.
    /// </summary>
    private static void RunList(List<Behaviour?> list, Action<Behaviour> call)
    {
        int count = list.Count;
        bool holes = false;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null) { holes = true; continue; }
            if (!b.Started) continue;
            Guard(b, call);
        }
        if (holes || list.Count > count) Compact(list);
    }

    /// <summary>
    /// Keeps the order while closing gaps: [A, null, C] becomes [A, C], with C written to slot 1
    /// and the last slot cut off.
    /// </summary>
    private static void Compact(List<Behaviour?> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++) if (list[r] is { } b) list[w++] = b;
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    private static void Guard(Behaviour b, Action<Behaviour> call)
    {
        var watch = CurrentWatch;
        var start = watch is null ? default : TickWatch.Now();
        try { call(b); }
        catch (Exception e) { Log.Error($"{b.GetType().Name} on '{b.GameObject.Name}': {e}"); }
        watch?.Called(b, start);
    }

    /// <summary>Asks the host to end the run once the current frame is done.</summary>
    public void RequestQuit() => QuitRequested = true;

    // ---------------- pause ----------------

    public bool IsEnding { get; private set; }

    /// <summary>The run's last moment, delivered as a pause: what waits for the end hears it even when the game
    /// was paused already (minimised), and can tell it from an ordinary pause by <see cref="IsEnding"/>.</summary>
    public void End()
    {
        IsEnding = true;
        IsPaused = false;
        SetPaused(true);
    }

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        // Works on a copy because a handler may enable or disable behaviours. Unlike the per-frame
        // calls, this also reaches behaviours that have not started yet.
        foreach (var b in _pause.ToArray())
            if (b is not null && b.IsActiveAndEnabled) Guard(b, x => x.OnApplicationPause(paused));
    }

    // ---------------- registry and lifecycle ----------------

    internal void Register(GameObject go) => _objects.Add(go);

    /// <summary>
    /// Returns the match registered earliest, taking components in their order on the object. T may
    /// be an interface, since the test is a type pattern.
    /// </summary>
    internal T? FirstLiveComponent<T>(bool includeInactive) where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (go is null || go.IsDestroyed) continue;
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            var comps = go.Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is T t && !comps[k].IsDestroyed) return t;
        }
        return null;
    }

    /// <summary>
    /// Evaluated lazily: each object is checked when the caller reaches it, and objects registered
    /// meanwhile are included because the count is read again at each step.
    /// </summary>
    internal IEnumerable<T> LiveComponents<T>(bool includeInactive) where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (go is null || go.IsDestroyed) continue;
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            foreach (var c in go.Components)
                if (c is T t && !c.IsDestroyed) yield return t;
        }
    }

    internal void ComponentAdded(Component c, bool runLifecycle)
    {
        if (c is not Behaviour b) return;
        b.Moments = MomentScanner.For(b);
        if (runLifecycle && c.GameObject.ActiveInHierarchy) AwakeAndEnable(b);
    }

    private void AwakeAndEnable(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            Guard(b, static x => x.Awake());
            // Awake may have destroyed the behaviour or deactivated its object. In the second case
            // the next activation skips Awake, as Awoken is already set, and goes on to enable it.
            if (b.IsDestroyed || b.IsDestroying || !b.GameObject.ActiveInHierarchy) return;
        }
        if (b.Enabled) EnableBehaviour(b);
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.EnabledCalled || b.IsDestroyed) return;
        // The flag and the lists are settled before OnEnable runs, so an OnEnable that switches
        // its own behaviour off finds everything in place to be undone.
        b.EnabledCalled = true;
        if ((b.Moments & BehaviourMoments.Update) != 0) _update.Add(b);
        if ((b.Moments & BehaviourMoments.FixedUpdate) != 0) _fixedUpdate.Add(b);
        if ((b.Moments & BehaviourMoments.LateUpdate) != 0) _lateUpdate.Add(b);
        if ((b.Moments & BehaviourMoments.Pause) != 0) _pause.Add(b);
        if (!b.Started) _startPending.Add(b);
        Guard(b, static x => x.OnEnable());
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        Remove(_update, b); Remove(_fixedUpdate, b); Remove(_lateUpdate, b); Remove(_pause, b);
        Guard(b, static x => x.OnDisable());

        static void Remove(List<Behaviour?> list, Behaviour b)
        {
            // Removing the entry would shift the next behaviour into the slot a running loop has
            // just passed, and that one would miss its call.
            int i = list.IndexOf(b);
            if (i >= 0) list[i] = null;
        }
    }

    internal void HierarchyActivationChanged(GameObject go, bool nowActive)
    {
        if (nowActive) Activate(go);
        else Deactivate(go);
    }

    private void Activate(GameObject go)
    {
        // Only the object's own flag is tested, so the caller must have set it already and must
        // know that the parents are active. Returning here also leaves out the whole subtree of an
        // inactive child.
        if (!go.ActiveSelf || go.IsDestroyed) return;
        go.AwakeDone = true;
        // copies, since waking may add or remove components and children; pooled, since recycled list tiles come back every few frames
        var components = go.Components;
        int count = components.Count;
        var copy = ArrayPool<Component>.Shared.Rent(count);
        components.CopyTo(copy);
        try
        {
            // The loop runs to count, not to the array's length, because a rented array may be
            // longer: asking for 5 can give 16 slots.
            for (int i = 0; i < count; i++)
                if (copy[i] is Behaviour b && !b.IsDestroyed) AwakeAndEnable(b);
        }
        finally { ArrayPool<Component>.Shared.Return(copy, clearArray: true); }
        // Read only now, so children that the components added while waking are included. Reaching
        // one that is already awake and enabled changes nothing, as its flags are set.
        var children = go.Transform.ChildList;
        count = children.Count;
        var kids = ArrayPool<Transform>.Shared.Rent(count);
        children.CopyTo(kids);
        try
        {
            for (int i = 0; i < count; i++) Activate(kids[i].GameObject);
        }
        finally { ArrayPool<Transform>.Shared.Return(kids, clearArray: true); }
    }

    /// <summary>
    /// Handles the object's own behaviours before those of its children. Children whose own flag is
    /// off are passed over, since they were already inactive. Unlike setting Enabled to false, this
    /// also stops the frame tasks.
    /// </summary>
    private void Deactivate(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is Behaviour b && b.EnabledCalled)
            {
                DisableBehaviour(b);
                Scheduler.StopAllOf(b); // tasks end with their object's activity
            }
        foreach (var child in go.Transform.ChildList)
            if (child.GameObject.ActiveSelf) Deactivate(child.GameObject);
    }

    internal void QueueDestroy(SceneEntity e) => _destroyQueue.Enqueue(e);

    /// <summary>Completes every destruction asked for so far.</summary>
    internal void FlushDestruction()
    {
        // Loops until the queue is empty, so destruction asked for by an OnDisable or OnDestroy is
        // completed in the same flush. Entries queued twice, or already gone with their parent,
        // are skipped by the IsDestroyed test.
        while (_destroyQueue.Count > 0)
        {
            var e = _destroyQueue.Dequeue();
            if (e.IsDestroyed) continue;
            switch (e)
            {
                case GameObject go: DestroyObject(go, detach: true); break;
                case Transform t: DestroyObject(t.GameObject, detach: true); break;
                case Behaviour b: DestroyBehaviour(b); b.GameObject.Components.Remove(b); break;
                case Component c: c.IsDestroyed = true; c.GameObject.Components.Remove(c); break;
            }
        }
    }

    /// <summary>
    /// Deactivating first runs OnDisable through the whole active subtree before the first
    /// OnDestroy. Then come the object's components, and then its children.
    /// </summary>
    private void DestroyObject(GameObject go, bool detach)
    {
        if (go.IsDestroyed) return;
        if (go.ActiveInHierarchy) Deactivate(go);
        foreach (var c in go.Components.ToArray())
        {
            if (c is Behaviour b) DestroyBehaviour(b);
            else c.IsDestroyed = true;
        }
        foreach (var child in go.Transform.ChildList.ToArray()) DestroyObject(child.GameObject, detach: false);
        if (detach)
        {
            // Only the top of the destroyed subtree is unlinked, from its parent or, without one,
            // from the scene's roots. Below it the parents go as well.
            if (go.Transform.Parent is { } p) p.ChildList.Remove(go.Transform);
            else go.SceneRef?.Roots.Remove(go);
        }
        go.IsDestroyed = true;
        Events.Forget(go);
        _objectsDirty = true;
    }

    /// <summary>
    /// OnDestroy is called only after an Awake, so a behaviour whose object was never active goes
    /// without either. IsDestroyed is set last, which lets OnDestroy still work with a live
    /// component.
    /// </summary>
    private void DestroyBehaviour(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (b.EnabledCalled) DisableBehaviour(b);
        Scheduler.StopAllOf(b);
        Scheduler.CancelInvokes(b, null);
        if (b.Awoken) Guard(b, static x => x.OnDestroy());
        b.IsDestroyed = true;
    }

    /// <summary>
    /// Sweeps the dead objects out in one pass per frame instead of searching the list for each.
    /// Until then, lookups and ObjectCount skip them by IsDestroyed.
    /// </summary>
    private void CompactObjects()
    {
        _objects.RemoveAll(static o => o is null || o.IsDestroyed);
        _objectsDirty = false;
    }

    public void Dispose()
    {
        foreach (var s in Scenes.Loaded.ToArray())
            foreach (var r in s.Roots.ToArray()) SceneEntity.Destroy(r);
        // Runs while this engine is still current, because OnDisable and OnDestroy may use members
        // that go through Engine.Current.
        FlushDestruction();
        if (_current == this) _current = null;
        if (_threadCurrent == this) _threadCurrent = null;
    }
}
