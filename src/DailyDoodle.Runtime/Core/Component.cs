using System.Diagnostics.CodeAnalysis;

namespace DailyDoodle.Runtime;

/// <summary>Marks a private field as authored data, copied when an object is copied from a template.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>Marks a public field that must not be copied from a template.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute;

/// <summary>Something attached to a scene object.</summary>
// copying from a template makes each component by its type and copies its fields: the trimmer keeps both on every component
[DynamicallyAccessedMembers(ReachedByName.Component)]
public abstract class Component : SceneEntity
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public RectTransform Transform => GameObject.Transform;
    public RectTransform RectTransform => GameObject.Transform;
    public string Name => GameObject.Name;

    internal virtual void Attach(GameObject go) => _gameObject = go;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
}

/// <summary>What the runtime reaches by name on component types, so that trimmed builds keep it.</summary>
internal static class ReachedByName
{
    /// <summary>Copying from a template: the constructor and the fields.</summary>
    public const DynamicallyAccessedMemberTypes Component =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    /// <summary>Also the moments and the methods called by delayed invocation.</summary>
    public const DynamicallyAccessedMemberTypes Behaviour =
        Component | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;
}
