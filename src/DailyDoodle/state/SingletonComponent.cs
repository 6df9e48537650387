using DailyDoodle.Runtime;

namespace DailyDoodle.State;

/// <summary>Base of components that exist once and are reached through <see cref="Instance"/>.</summary>
/// <remarks>A second copy destroys its own scene object on creation; subclasses that add an
/// <see cref="Awake"/> must call this one first.</remarks>
public abstract class SingletonComponent<T> : Behaviour where T : SingletonComponent<T>
{
    /// <summary>The live instance, found by search when none is remembered; null when none exists.</summary>
    public static T? Instance
    {
        get
        {
            if (!Engine.HasCurrent) return null;
            var held = Engine.Current.Singletons;
            if (held.Get<T>() is { } instance) return instance;
            instance = FindObjectOfType<T>();
            if (instance is not null) held.Set(instance);
            return instance;
        }
    }

    protected override void Awake() => CheckInstance();

    /// <summary>Removes this component's whole object unless it is the instance.</summary>
    protected void CheckInstance()
    {
        // the first one found keeps its place even when it has not woken yet
        _ = Instance;
        Singletons.Claim((T)this);
    }
}
