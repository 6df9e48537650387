using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.Tests.Fakes;

namespace DailyDoodle.Tests.Services;

/// <summary>The game with fake services, stepping at the host's own rate and drawing each frame.</summary>
public abstract class ServicesTestBase() : GameFixture(draw: true)
{

    protected FixedHostServices HostServices => (FixedHostServices)Host.Engine.Host;

    protected static T Create<T>(string? name = null) where T : Behaviour, new() =>
        new GameObject(name ?? typeof(T).Name).AddComponent<T>();

    /// <summary>Steps frames until the condition holds, for work finished by other threads.</summary>
    protected void StepUntil(Func<bool> condition) =>
        Xunit.Assert.True(SpinWait.SpinUntil(() => { Host.Step(); return condition(); }, TimeSpan.FromSeconds(10)));
}
