using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace DailyDoodle.Runtime;

/// <summary>Copies an object tree from a template: new components, authored fields copied,
/// references into the template's own tree pointed at the copy.</summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject template, Transform? parent, bool worldPositionStays)
    {
        var map = new Dictionary<SceneEntity, SceneEntity>();
        var copy = CloneTree(template, parent, map, isRoot: true);
        // The tree pass copied local values, which give another world position under a different
        // parent, so the template's world position and rotation are set again here. Without a
        // parent the local values stand.
        if (worldPositionStays && parent is not null)
        {
            copy.Transform.Position = template.Transform.Position;
            copy.Transform.Rotation = template.Transform.Rotation;
        }
        foreach (var (src, dst) in map)
            if (src is Component sc && dst is Component dc) CopyFields(sc, dc, map);
        // the copy starts its life like a fresh object once its fields are in place
        if (copy.ActiveInHierarchy) Engine.Current.HierarchyActivationChanged(copy, true);
        return copy;
    }

    private static GameObject CloneTree(GameObject src, Transform? parent, Dictionary<SceneEntity, SceneEntity> map, bool isRoot)
    {
        // created inactive so that no component wakes before its fields are copied
        var go = new GameObject(src.Name, parent, active: false) { Layer = src.Layer, Tag = src.Tag };
        map[src] = go;
        map[src.Transform] = go.Transform;
        CopyRect(src.Transform, go.Transform);
        foreach (var c in src.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            // Needs a parameterless constructor of any visibility, and throws if the type has
            // none. What it initialises stays unless CopyFields overwrites it.
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            go.AddComponentInstance(nc, runLifecycle: false);
            map[c] = nc;
        }
        foreach (var child in src.Transform.ChildList)
            CloneTree(child.GameObject, go.Transform, map, isRoot: false);
        // An inactive child keeps its flag, and the engine's activation later passes over it and
        // its subtree.
        SetActiveSilently(go, src.ActiveSelf, isRoot);
        return go;
    }

    private static void SetActiveSilently(GameObject go, bool active, bool isRoot)
    {
        // children take their own flag now; the root's activation is announced by Clone
        go.SetActiveSelfSilently(active);
    }

    private static void CopyRect(RectTransform s, RectTransform d)
    {
        d.AnchorMin = s.AnchorMin; d.AnchorMax = s.AnchorMax; d.Pivot = s.Pivot;
        d.SizeDelta = s.SizeDelta; d.AnchoredPosition = s.AnchoredPosition;
        d.LocalRotation = s.LocalRotation; d.LocalScale = s.LocalScale;
        // X and Y stay as the settings above left them; only Z is taken from the source, so this
        // has to come last.
        var z = s.LocalPosition.Z; var p = d.LocalPosition; d.LocalPosition = p with { Z = z };
    }

    private static void CopyFields(Component src, Component dst, Dictionary<SceneEntity, SceneEntity> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            var v = f.GetValue(src);
            f.SetValue(dst, Remap(v, f.GetValue(dst), map));
        }
        if (dst is ICloneCallback cb) cb.OnCloned((Component)src);
    }

    /// <summary>The copy's value of a field: references into the template's tree point into the copy, and lists and
    /// arrays are the copy's own. <paramref name="fresh"/> is what the copy's constructor put in the field.</summary>
    private static object? Remap(object? v, object? fresh, Dictionary<SceneEntity, SceneEntity> map)
    {
        switch (v)
        {
            case null: return null;
            case SceneEntity e: return map.TryGetValue(e, out var m) ? m : e;
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                // the copy's own empty list is filled (making one by its type is what a trimmed build cannot do)
                var copy = fresh is IList own && !ReferenceEquals(own, v) && own.GetType() == v.GetType() ? own : NewListLike(v);
                copy.Clear();
                foreach (var item in list) copy.Add(Remap(item, null, map));
                return copy;
            case Array arr when arr.Rank == 1:
                var a = (Array)arr.Clone();
                for (int i = 0; i < a.Length; i++) a.SetValue(Remap(a.GetValue(i), null, map), i);
                return a;
            default: return v;
        }
    }

    // only for a list field the constructor leaves empty (null): every field of the game's components starts with its own list
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "List<T> keeps its parameterless constructor wherever the program makes one")]
    private static IList NewListLike(object list) => (IList)Activator.CreateInstance(list.GetType())!;

    private static bool IsAutoPropertySetting(FieldInfo f) =>
        f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal) && f.IsDefined(typeof(CompilerGeneratedAttribute))
        && !typeof(Delegate).IsAssignableFrom(f.FieldType);

    /// <summary>
    /// Walks the base types because a field is usually declared as a derived stream, such as
    /// Subject&lt;T&gt;, rather than Observable&lt;T&gt; itself.
    /// </summary>
    private static bool IsStream(Type t)
    {
        for (var b = t; b is not null; b = b.BaseType)
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(R3.Observable<>)) return true;
        return false;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "each base walked up to is a Component, whose type annotation keeps its fields")]
    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(ReachedByName.Component)] Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var type = t; type is not null && type != typeof(Component) && type != typeof(Behaviour); type = type.BaseType)
            {
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedFieldAttribute))) continue;
                    // streams belong to their instance: the copy keeps the one its constructor made
                    if (IsStream(f.FieldType)) continue;
                    if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) list.Add(f);
                    // the toolkit's own settings live in auto-properties (an outline's colour, an image's fill)
                    else if (type.Assembly == typeof(Cloner).Assembly && IsAutoPropertySetting(f)) list.Add(f);
                }
            }
            return FieldCache[t] = list.ToArray();
        }
    }
}

/// <summary>Lets a component finish its copy (e.g. copy state kept in properties).</summary>
public interface ICloneCallback
{
    /// <summary>
    /// Called on the copy, with the template's component as source, before the copy is activated
    /// and so before its Awake.
    /// </summary>
    void OnCloned(Component source);
}
