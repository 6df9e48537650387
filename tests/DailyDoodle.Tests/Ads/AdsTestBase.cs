using DailyDoodle.Ads;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.Tests.Fakes;

namespace DailyDoodle.Tests.Ads;

/// <summary>The game with fake services, stepping in sixteenths of a second (exact in binary, so intervals
/// compare exactly); the tuning values keep their defaults.</summary>
public abstract class AdsTestBase() : GameFixture(Frame, fakeRemoteConfig: false)
{
    protected const float Frame = 1f / 16;

    protected FakeAdSdk Sdk => Ads;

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
}
