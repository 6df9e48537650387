namespace DailyDoodle.Runtime;

/// <summary>Base of scene objects and components: creation, copying and destruction.</summary>
public abstract class SceneEntity
{
    /// <summary>True once destruction has completed (end of the frame it was asked for).</summary>
    public bool IsDestroyed { get; internal set; }
    /// <summary>Destruction has been asked for and completes at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    public static bool IsAlive(SceneEntity? e) => e is not null && !e.IsDestroyed;

    public static void Destroy(SceneEntity? entity)
    {
        if (entity is null || entity.IsDestroyed || entity.IsDestroying) return;
        entity.IsDestroying = true;
        Engine.Current.QueueDestroy(entity);
    }

    /// <summary>Destroys after the given seconds of game time.</summary>
    public static void Destroy(SceneEntity? entity, float seconds)
    {
        if (entity is null) return;
        Engine.Current.Scheduler.After(seconds, () => Destroy(entity));
    }

    public static GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false)
        => Cloner.Clone(template, parent, worldPositionStays);

    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        var go = Cloner.Clone(template.GameObject, parent, false);
        return (T)go.Components[template.GameObject.Components.IndexOf(template)];
    }

    public static void DontDestroyOnLoad(GameObject go) => Engine.Current.Scenes.MarkPersistent(go);

    // a plain search rather than the iterator: code asks every frame whether a panel is open, and that must not allocate
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Engine.Current.FirstLiveComponent<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => Engine.Current.LiveComponents<T>(includeInactive).ToList();
}
