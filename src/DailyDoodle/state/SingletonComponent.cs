using DailyDoodle.Runtime;

namespace DailyDoodle.State;

/// <summary>Base of components that exist once and are reached through <see cref="Instance"/>.</summary>
/// <remarks>A second copy destroys its own scene object on creation; subclasses that add an
/// <see cref="Awake"/> must call this one first.</remarks>
public abstract class SingletonComponent<T> : Behaviour where T : SingletonComponent<T>
{
    private static T? _instance;

    /// <summary>The live instance, found by search when none is remembered; null when none exists.</summary>
    public static T? Instance
    {
        get
        {
            if (_instance is null || _instance.IsDestroyed) _instance = FindObjectOfType<T>();
            return _instance;
        }
    }

    protected override void Awake() => CheckInstance();

    /// <summary>Removes this component's whole object unless it is the instance.</summary>
    protected void CheckInstance()
    {
        if (!ReferenceEquals(this, Instance)) Destroy(GameObject);
    }
}
