using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.Tests.Fakes;

namespace DailyDoodle.Tests.Services;

/// <summary>A fresh engine, empty preferences and fakes in every service slot.</summary>
public abstract class ServicesTestBase : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected readonly FakeRemoteConfig RemoteConfig = new();
    protected readonly FakeProductAnalytics Product = new();
    protected readonly FakeGameAnalytics Game = new();
    protected readonly FakeAttribution Attribution = new();
    protected readonly FakeNotificationService Notifications = new();
    protected readonly FakeCloudMessaging CloudMessaging = new();

    protected ServicesTestBase()
    {
        GameServices.Reset();
        GameServices.RemoteConfig = RemoteConfig;
        GameServices.ProductAnalytics = Product;
        GameServices.GameAnalytics = Game;
        GameServices.Attribution = Attribution;
        GameServices.LocalNotifications = Notifications;
        GameServices.CloudMessaging = CloudMessaging;
        Preferences.Store = new MemoryPreferenceStore();
    }

    protected FixedHostServices HostServices => (FixedHostServices)Host.Engine.Host;

    protected static T Create<T>(string? name = null) where T : Behaviour, new() =>
        new GameObject(name ?? typeof(T).Name).AddComponent<T>();

    /// <summary>Steps frames until the condition holds, for work finished by other threads.</summary>
    protected void StepUntil(Func<bool> condition) =>
        Xunit.Assert.True(SpinWait.SpinUntil(() => { Host.Step(); return condition(); }, TimeSpan.FromSeconds(10)));

    public virtual void Dispose()
    {
        Host.Dispose();
        GameServices.Reset();
    }
}
