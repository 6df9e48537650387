using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace DailyDoodle.Runtime;

/// <summary>A component with behaviour, called by the engine at its moments.</summary>
// moments and delayed invocations are found by name: the trimmer keeps every behaviour's methods
[DynamicallyAccessedMembers(ReachedByName.Behaviour)]
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled; // OnEnable has been called and OnDisable not since

    /// <summary>Which moments this type overrides; found once per type so idle frames skip the rest.</summary>
    internal BehaviourMoments Moments;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Before Awake only the flag is kept. The engine reads Enabled right after waking the
            // behaviour, so one switched off early wakes without OnEnable.
            if (!Awoken || IsDestroyed) return;
            // On an inactive object nothing is called yet; activating the object enables the
            // behaviour from the stored flag.
            if (value && GameObject.ActiveInHierarchy) Engine.Current.EnableBehaviour(this);
            else if (!value) Engine.Current.DisableBehaviour(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && Awoken && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    // ---- frame tasks ----

    public FrameTask StartCoroutine(IEnumerator routine)
    {
        var task = new FrameTask(routine, this);
        Engine.Current.Scheduler.Start(task);
        return task;
    }

    public void StopCoroutine(FrameTask? task) => task?.Stop();

    public void StopAllCoroutines() => Engine.Current.Scheduler.StopAllOf(this);

    // ---- delayed invocation by name ----

    /// <summary>Calls the parameterless method of this name after the given seconds of game time.</summary>
    public void Invoke(string methodName, float seconds)
    {
        var method = NamedMethods.Find(GetType(), methodName)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        Engine.Current.Scheduler.AddInvoke(this, methodName, method, seconds, -1f);
    }

    /// <summary>Calls the method after <paramref name="seconds"/>, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float seconds, float repeatRate)
    {
        var method = NamedMethods.Find(GetType(), methodName)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        Engine.Current.Scheduler.AddInvoke(this, methodName, method, seconds, Math.Max(repeatRate, 0.0001f));
    }

    public void CancelInvoke() => Engine.Current.Scheduler.CancelInvokes(this, null);
    public void CancelInvoke(string methodName) => Engine.Current.Scheduler.CancelInvokes(this, methodName);
    public bool IsInvoking(string methodName) => Engine.Current.Scheduler.IsInvoking(this, methodName);
}

/// <summary>The parameterless methods called by delayed invocation, found by name once per type.</summary>
internal static class NamedMethods
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    public static MethodInfo? Find([DynamicallyAccessedMembers(ReachedByName.Behaviour)] Type type, string name) =>
        Cache.TryGetValue((type, name), out var cached) ? cached : Cache[(type, name)] = FindDeclared(type, name);

    // a private method of a base class counts too, so the walk goes up by hand
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "each base walked up to is a Behaviour, whose type annotation keeps its methods")]
    private static MethodInfo? FindDeclared([DynamicallyAccessedMembers(ReachedByName.Behaviour)] Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }
}

/// <summary>
/// Flags combine, so a type overriding Update and LateUpdate gets 1 | 4 = 5. Awake, OnEnable and
/// the like need none, as the engine calls them directly.
/// </summary>
[Flags]
internal enum BehaviourMoments
{
    None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4, Pause = 8,
}

internal static class MomentScanner
{
    private static readonly ConcurrentDictionary<Type, BehaviourMoments> Cache = new();

    public static BehaviourMoments For(Behaviour behaviour) => For(behaviour.GetType());

    private static BehaviourMoments For([DynamicallyAccessedMembers(ReachedByName.Behaviour)] Type type) =>
        Cache.TryGetValue(type, out var known) ? known : Cache[type] = Scan(type);

    private static BehaviourMoments Scan([DynamicallyAccessedMembers(ReachedByName.Behaviour)] Type t)
    {
        var m = BehaviourMoments.None;
        if (Overrides(t, nameof(Behaviour.Update))) m |= BehaviourMoments.Update;
        if (Overrides(t, nameof(Behaviour.FixedUpdate))) m |= BehaviourMoments.FixedUpdate;
        if (Overrides(t, nameof(Behaviour.LateUpdate))) m |= BehaviourMoments.LateUpdate;
        if (Overrides(t, nameof(Behaviour.OnApplicationPause))) m |= BehaviourMoments.Pause;
        return m;
    }

    private static bool Overrides([DynamicallyAccessedMembers(ReachedByName.Behaviour)] Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public,
            name == nameof(Behaviour.OnApplicationPause) ? [typeof(bool)] : Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
