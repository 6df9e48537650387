namespace DailyDoodle.Runtime;

/// <summary>
/// What is worked out once for an owner (an engine, a resource store) and goes with it: one value of each kind, made
/// when first asked for, so a new game or a new store starts with none. Asked for from any thread.
/// </summary>
public sealed class Kept
{
    private readonly Lock _lock = new();
    private readonly Dictionary<Type, object> _values = new();

    /// <summary>The owner's <typeparamref name="T"/>, made now if it has none yet.</summary>
    public T Get<T>() where T : class, new()
    {
        lock (_lock)
        {
            if (_values.TryGetValue(typeof(T), out var held)) return (T)held;
            var made = new T();
            _values[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>How many kinds of value the owner holds.</summary>
    public int Count
    {
        get { lock (_lock) return _values.Count; }
    }
}
