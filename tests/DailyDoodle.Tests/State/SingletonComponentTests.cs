/*
 * Checks the rule of one instance in SingletonComponent through Solo, an empty subclass. Tests
 * create objects on a headless host and step it before checking removals, then compare Instance by
 * reference.
 */
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.State;
using Xunit;

namespace DailyDoodle.Tests.State;

public sealed class SingletonComponentTests : IDisposable
{
    private sealed class Solo : SingletonComponent<Solo>;

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_first_copy_stays_and_later_copies_remove_their_whole_object()
    {
        var first = new GameObject("First").AddComponent<Solo>();
        var secondObject = new GameObject("Second");
        // The child carries no Solo, so it can only disappear together with its parent object.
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

        SceneEntity.Destroy(first.GameObject);
        _host.Step();
        // Null rather than the destroyed component: a remembered instance must not be handed out
        // after its object is gone.
        Assert.Null(Solo.Instance);

        var next = new GameObject("Next").AddComponent<Solo>();
        _host.Step();
        Assert.Same(next, Solo.Instance);
        // The newcomer must not be taken for a duplicate of the destroyed first one.
        Assert.False(next.GameObject.IsDestroyed);
    }
}
