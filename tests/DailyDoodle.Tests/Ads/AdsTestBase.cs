using DailyDoodle.Ads;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.Tests.Fakes;

namespace DailyDoodle.Tests.Ads;

/// <summary>A fresh engine stepping in sixteenths of a second (exact in binary, so intervals compare exactly),
/// empty preferences, the fake ad SDK and fake analytics.</summary>
public abstract class AdsTestBase : IDisposable
{
    protected const float Frame = 1f / 16;
    protected readonly HeadlessHost Host = new() { FrameTime = Frame, Draw = false };
    protected readonly FakeAdSdk Sdk = new();
    protected readonly FakeProductAnalytics Product = new();
    protected readonly FakeGameAnalytics Game = new();
    protected readonly FakeAttribution Attribution = new();

    protected AdsTestBase()
    {
        GameServices.Reset();
        GameServices.AdMediation = Sdk;
        GameServices.ProductAnalytics = Product;
        GameServices.GameAnalytics = Game;
        GameServices.Attribution = Attribution;
        Preferences.Store = new MemoryPreferenceStore();
    }

    /// <summary>The ad manager with these units, past its first frame (the SDK asked to initialise, not yet ready).</summary>
    protected MediationAdManager CreateManager(AdUnits units, GameObject? on = null)
    {
        var manager = (on ?? new GameObject("Ads")).AddComponent<MediationAdManager>();
        manager.SetAdUnits(units);
        Host.Step();
        return manager;
    }

    protected static AdUnits Units(string? interstitial, string?[] rewards, string? banner = null) =>
        new(interstitial, rewards.ToList(), banner);

    public virtual void Dispose()
    {
        Host.Dispose();
        GameServices.Reset();
        AdSettings.SdkKey = "";
    }
}
