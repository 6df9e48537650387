/*
 * Checks that a component meant to be alone keeps its first copy, gives up its place when
 * destroyed and is not carried into the next game. The first class tests the generic
 * SingletonComponent through a tiny subclass, and the second runs one scenario over four real
 * components. Each test owns a HeadlessHost and calls Step after adding or destroying objects, so
 * that the pending work is done before the asserts.
 */
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.State;
using Xunit;

namespace DailyDoodle.Tests.State;

public sealed class SingletonComponentTests : IDisposable
{
    /// <summary>
    /// An empty subclass is enough, since Instance comes from the generic base, whose static state
    /// is separate for each type argument.
    /// </summary>
    private sealed class Solo : SingletonComponent<Solo>;

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_first_copy_stays_and_later_copies_remove_their_whole_object()
    {
        var first = new GameObject("First").AddComponent<Solo>();
        var secondObject = new GameObject("Second");
        // The child carries no Solo itself; it shows that removal takes the whole object tree and
        // not just the extra component.
        var child = new GameObject("Child", secondObject.Transform);
        secondObject.AddComponent<Solo>();
        _host.Step();

        Assert.Same(first, Solo.Instance);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.True(secondObject.IsDestroyed);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void Instance_is_searched_for_again_once_the_remembered_one_is_destroyed()
    {
        var first = new GameObject("First").AddComponent<Solo>();
        Assert.Same(first, Solo.Instance);

        // Destruction is asserted only after a Step; Instance must then be null rather than a
        // reference to the dead component.
        SceneEntity.Destroy(first.GameObject);
        _host.Step();
        Assert.Null(Solo.Instance);

        var next = new GameObject("Next").AddComponent<Solo>();
        _host.Step();
        Assert.Same(next, Solo.Instance);
        Assert.False(next.GameObject.IsDestroyed);
    }
}

/// <summary>The components that must be alone in a game: a later copy goes, one destroyed leaves the place free, and
/// a new game starts with none of the last one's.</summary>
public sealed class SingletonClaimTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the test swaps in a second host midway; Dispose then closes whichever
    /// is current.
    /// </summary>
    private HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Kinds => new() { "StageManager", "LineDrawer", "GifLoader", "TotalCoinObserver" };

    /// <summary>
    /// The last arm catches any other name, so a new kind needs its own arm here and in Held as
    /// well as an entry in Kinds, or it would silently test TotalCoinObserver.
    /// </summary>
    private static Behaviour Add(string kind, GameObject go) => kind switch
    {
        "StageManager" => go.AddComponent<DailyDoodle.Stage.StageManager>(),
        "LineDrawer" => go.AddComponent<DailyDoodle.Stage.LineDrawer>(),
        "GifLoader" => go.AddComponent<DailyDoodle.Shell.GifLoader>(),
        _ => go.AddComponent<TotalCoinObserver>(),
    };

    private static Behaviour? Held(string kind) => kind switch
    {
        "StageManager" => DailyDoodle.Stage.StageManager.Singleton,
        "LineDrawer" => DailyDoodle.Stage.LineDrawer.Singleton,
        "GifLoader" => DailyDoodle.Shell.GifLoader.Singleton,
        _ => TotalCoinObserver.Singleton,
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void One_per_game(string kind)
    {
        var first = Add(kind, new GameObject("First"));
        var second = new GameObject("Second");
        Add(kind, second);
        _host.Step();
        Assert.Same(first, Held(kind));
        Assert.True(second.IsDestroyed);

        SceneEntity.Destroy(first.GameObject);
        _host.Step();
        Assert.Null(Held(kind));
        var next = Add(kind, new GameObject("Next"));
        _host.Step();
        Assert.Same(next, Held(kind));

        // the game ends; the next one on this thread knows nothing of it
        _host.Dispose();
        _host = new HeadlessHost();
        // Asked before anything is added, so only a leftover from the disposed host could make
        // this fail.
        Assert.Null(Held(kind));
        var fresh = Add(kind, new GameObject("Fresh"));
        _host.Step();
        Assert.Same(fresh, Held(kind));
        // A claim surviving from the old game would make this component count as a later copy and
        // be removed.
        Assert.False(fresh.GameObject.IsDestroyed);
    }
}
