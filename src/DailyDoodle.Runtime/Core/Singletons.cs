namespace DailyDoodle.Runtime;

/// <summary>
/// The one live component of each kind that must be alone in a game, held per engine: a new game starts with none,
/// and one destroyed counts as none, so a reloaded scene gets a working one.
/// </summary>
public sealed class Singletons
{
    private readonly Dictionary<Type, Behaviour> _held = new();

    /// <summary>The live holder of <typeparamref name="T"/>'s slot in the running game; null without one or without a game.</summary>
    public static T? Of<T>() where T : Behaviour => Engine.HasCurrent ? Engine.Current.Singletons.Get<T>() : null;

    /// <summary>Makes <paramref name="candidate"/> the one <typeparamref name="T"/> of the running game, unless a live other
    /// one already is: then the candidate's object is destroyed. Tells whether the candidate holds the slot.</summary>
    public static bool Claim<T>(T candidate) where T : Behaviour => Engine.Current.Singletons.Take(candidate);

    public T? Get<T>() where T : Behaviour =>
        _held.TryGetValue(typeof(T), out var held) && !held.IsDestroyed ? (T)held : null;

    /// <summary>Remembers <paramref name="holder"/> as the one <typeparamref name="T"/>, whatever held the slot.</summary>
    public void Set<T>(T holder) where T : Behaviour => _held[typeof(T)] = holder;

    private bool Take<T>(T candidate) where T : Behaviour
    {
        if (Get<T>() is { } other && !ReferenceEquals(other, candidate))
        {
            SceneEntity.Destroy(candidate.GameObject);
            return false;
        }
        _held[typeof(T)] = candidate;
        return true;
    }
}
