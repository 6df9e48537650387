/*
 * Represents one node of the scene tree: its component list, its own active flag and the scene it
 * belongs to, while the transform holds the parent and child links. Construction attaches the
 * transform as the first component, joins a parent or the roots of the scene for new roots, and
 * then registers with the current engine. Later activation changes and added components are passed
 * on to that engine. Lookups scan the component list in order and follow the transform links up or
 * down.
 */
using System.Diagnostics.CodeAnalysis;

namespace DailyDoodle.Runtime;

/// <summary>A scene object: a transform, components, an own active flag and a layer.</summary>
public sealed class GameObject : SceneEntity
{
    private bool _activeSelf = true;
    /// <summary>
    /// Order matters: SceneEntity.Instantiate finds the copy of a component by its template's index
    /// in this list.
    /// </summary>
    internal readonly List<Component> Components = new(2);
    internal Scene? SceneRef;
    internal bool AwakeDone; // the object has been active in the hierarchy at least once

    public string Name { get; set; }
    public int Layer { get; set; }
    public string Tag { get; set; } = "";
    public RectTransform Transform { get; }
    public RectTransform RectTransform => Transform;
    public Scene? Scene => SceneRef;

    public GameObject(string name = "GameObject", Transform? parent = null, bool active = true)
    {
        Name = name;
        _activeSelf = active;
        Transform = new RectTransform();
        Transform.Attach(this);
        Components.Add(Transform);
        var engine = Engine.Current;
        if (parent is not null)
        {
            Transform.SetParentInternal(parent, false, initial: true);
            // Scene and layer are copied from the parent once, here; setting the parent's Layer
            // later does not change this one.
            SceneRef = parent.GameObject.SceneRef;
            Layer = parent.GameObject.Layer;
        }
        else
        {
            SceneRef = engine.Scenes.SceneForNewRoots;
            SceneRef.Roots.Add(this);
        }
        // Registration comes last, when the transform, component list and scene are already set.
        engine.Register(this);
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// One inactive ancestor is enough for false: with the root switched off, a grandchild whose
    /// own flag is true still reports false.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = (Transform?)Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        // The effective state is taken on both sides of the change. Under an inactive parent both
        // are false, so the flag is stored but the engine is not told.
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) Engine.Current.HierarchyActivationChanged(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(c);
        return c;
    }

    internal void AddComponentInstance(Component c, bool runLifecycle = true)
    {
        c.Attach(this);
        // Listed before the engine is told, so a lookup made while it handles the addition can
        // find the component.
        Components.Add(c);
        Engine.Current.ComponentAdded(c, runLifecycle);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class => Components.OfType<T>().ToArray();

    /// <summary>
    /// Searches depth first: own components, then a child's whole subtree before its next sibling.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, includeInactive, list);
        return list;

        static void Collect(GameObject go, bool inactive, List<T> into)
        {
            // An inactive object ends the descent, since nothing beneath it can be active in the
            // hierarchy.
            if (!inactive && !go.ActiveInHierarchy) return;
            foreach (var c in go.Components) if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var ch in go.Transform.Children) Collect(ch.GameObject, inactive, into);
        }
    }

    /// <summary>
    /// Starts with this object's own components and ignores active flags on the way up.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = (Transform?)Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Sets the own flag without running activation (for copies being assembled).</summary>
    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;

    public override string ToString() => Name;
}
