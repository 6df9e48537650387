using DailyDoodle.Platform;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.Tests.Fakes;
using DailyDoodle.Tests.ShellExtras;

namespace DailyDoodle.Tests;

/// <summary>
/// A game with fake services: a fresh headless engine, a fresh preference store and a fake in every host slot,
/// each kept here for the test to drive or read. Disposing ends the engine and puts every slot back.
/// Test classes derive from it, or hold one.
/// </summary>
public class GameFixture : IDisposable
{
    private readonly float? _frameTime;
    private readonly bool _draw;

    public HeadlessHost Host { get; private set; }
    public IPreferenceStore Store { get; }
    public FakeAdSdk Ads { get; } = new();
    public FakeProductAnalytics Product { get; } = new();
    public FakeGameAnalytics Game { get; } = new();
    public FakeAttribution Attribution { get; } = new();
    public FakeRemoteConfig RemoteConfig { get; } = new();
    public FakeNotificationService Notifications { get; } = new();
    public FakeCloudMessaging CloudMessaging { get; } = new();
    public FakeReviewService Review { get; } = new();
    public FakeUrlOpener UrlOpener { get; } = new();
    public RecordingHaptics Haptics { get; } = new();

    /// <param name="frameTime">Seconds per step; the host's own when not given.</param>
    /// <param name="draw">Whether each step also draws.</param>
    /// <param name="store">The preference store; an empty in-memory one when not given.</param>
    /// <param name="fakeRemoteConfig">False leaves the do-nothing remote service, so no fetch ever succeeds
    /// and the tuning values keep their defaults.</param>
    public GameFixture(float? frameTime = null, bool draw = false, IPreferenceStore? store = null, bool fakeRemoteConfig = true)
    {
        _frameTime = frameTime;
        _draw = draw;
        Host = NewHost();
        GameServices.Reset();
        GameServices.AdMediation = Ads;
        GameServices.ProductAnalytics = Product;
        GameServices.GameAnalytics = Game;
        GameServices.Attribution = Attribution;
        if (fakeRemoteConfig) GameServices.RemoteConfig = RemoteConfig;
        GameServices.LocalNotifications = Notifications;
        GameServices.CloudMessaging = CloudMessaging;
        GameServices.Review = Review;
        GameServices.UrlOpener = UrlOpener;
        GameServices.Haptics = Haptics;
        GameServices.Preferences = Store = store ?? new MemoryPreferenceStore();
    }

    /// <summary>The game ends and starts again on the same device: a fresh engine, the same store and services.</summary>
    public void Restart()
    {
        Host.Dispose();
        Host = NewHost();
    }

    private HeadlessHost NewHost()
    {
        var host = new HeadlessHost { Draw = _draw };
        if (_frameTime is { } frame) host.FrameTime = frame;
        return host;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        GameServices.Reset();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Counts the haptic ticks the game asks for.</summary>
public sealed class RecordingHaptics : IHapticService
{
    public int Impacts { get; private set; }
    public void Impact(HapticStrength strength) => Impacts++;
}
