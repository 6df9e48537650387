/*
 * Stands in for the ad SDK so that a test decides when each thing happens. The code under test
 * calls the interface methods, which log a line and keep the ready sets up to date but raise no
 * events. The test calls the driving methods, which raise the matching event synchronously, so
 * handlers have finished when the call returns. A typical ad goes through a load request, a loaded
 * report, a show and then a hidden report, and the test has to raise both reports itself.
 */
using DailyDoodle.Platform;
using DailyDoodle.Runtime;

namespace DailyDoodle.Tests.Fakes;

/// <summary>
/// An ad SDK driven step by step by the test: it records every call as a line ("init", "load-rwd R0", …)
/// and raises an event only when the test says so. A unit is ready after its load succeeds, until shown.
/// </summary>
public sealed class FakeAdSdk : IAdMediationSdk
{
    /// <summary>
    /// Backs the hand-written event below, whose add accessor needs somewhere to keep its handlers.
    /// </summary>
    private Action<AdSdkConfiguration>? _initialized;

    public List<string> Calls { get; } = new();
    public HashSet<string> ReadyInterstitials { get; } = new();
    public HashSet<string> ReadyRewarded { get; } = new();
    public string? SdkKey { get; private set; }

    /// <summary>
    /// Compares whole lines, so "load-rwd R0" does not match "load-rwd R01".
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);

    // ---- driving ----

    public void Initialized() => _initialized?.Invoke(new AdSdkConfiguration("fake"));

    /// <summary>
    /// The unit is marked ready before the event is raised, so a handler that shows the ad straight
    /// away finds it ready.
    /// </summary>
    public void InterstitialLoaded(string unit) { ReadyInterstitials.Add(unit); OnInterstitialLoadedEvent?.Invoke(unit); }
    /// <summary>
    /// A failure leaves the ready set untouched: a unit loaded earlier stays ready.
    /// </summary>
    public void InterstitialLoadFailed(string unit, int code) => OnInterstitialLoadFailedEvent?.Invoke(unit, code);
    public void InterstitialFailedToDisplay(string unit, int code) => OnInterstitialAdFailedToDisplayEvent?.Invoke(unit, code);
    public void InterstitialHidden(string unit) => OnInterstitialHiddenEvent?.Invoke(unit);

    public void RewardedLoaded(string unit) { ReadyRewarded.Add(unit); OnRewardedAdLoadedEvent?.Invoke(unit); }
    public void RewardedLoadFailed(string unit, int code) => OnRewardedAdLoadFailedEvent?.Invoke(unit, code);
    public void RewardedFailedToDisplay(string unit, int code) => OnRewardedAdFailedToDisplayEvent?.Invoke(unit, code);
    public void RewardedDisplayed(string unit) => OnRewardedAdDisplayedEvent?.Invoke(unit);
    public void RewardedClicked(string unit) => OnRewardedAdClickedEvent?.Invoke(unit);
    public void RewardedHidden(string unit) => OnRewardedAdHiddenEvent?.Invoke(unit);
    /// <summary>
    /// The reward is fixed at 10 coins, which tests compare against.
    /// </summary>
    public void RewardedReward(string unit) => OnRewardedAdReceivedRewardEvent?.Invoke(unit, new AdReward("coins", 10));

    public void BannerLoaded(string unit) => OnBannerAdLoadedEvent?.Invoke(unit);

    // ---- the SDK ----

    public event Action<AdSdkConfiguration>? OnSdkInitializedEvent
    {
        // Logging the subscription lets a test check that it comes before "init" in Calls.
        add { Calls.Add("subscribe-init"); _initialized += value; }
        remove { _initialized -= value; }
    }

    public event Action<string>? OnInterstitialLoadedEvent;
    public event Action<string, int>? OnInterstitialLoadFailedEvent;
    public event Action<string, int>? OnInterstitialAdFailedToDisplayEvent;
    public event Action<string>? OnInterstitialHiddenEvent;
    public event Action<string>? OnRewardedAdLoadedEvent;
    public event Action<string, int>? OnRewardedAdLoadFailedEvent;
    public event Action<string, int>? OnRewardedAdFailedToDisplayEvent;
    public event Action<string>? OnRewardedAdDisplayedEvent;
    public event Action<string>? OnRewardedAdClickedEvent;
    public event Action<string>? OnRewardedAdHiddenEvent;
    public event Action<string, AdReward>? OnRewardedAdReceivedRewardEvent;
    public event Action<string>? OnBannerAdLoadedEvent;

    public void SetSdkKey(string sdkKey) { SdkKey = sdkKey; Calls.Add("key"); }
    /// <summary>
    /// Initialising completes when the test calls Initialized(), which allows checks on the state
    /// in between.
    /// </summary>
    public void InitializeSdk() => Calls.Add("init");

    public void LoadInterstitial(string adUnitId) => Calls.Add($"load-inter {adUnitId}");
    /// <summary>
    /// This query is logged, while the rewarded one below is not, so exact comparisons of Calls
    /// must allow for "ready-inter" lines.
    /// </summary>
    public bool IsInterstitialReady(string adUnitId) { Calls.Add($"ready-inter {adUnitId}"); return ReadyInterstitials.Contains(adUnitId); }
    /// <summary>
    /// Showing uses up the ad: the unit is not ready again until another InterstitialLoaded.
    /// </summary>
    public void ShowInterstitial(string adUnitId) { ReadyInterstitials.Remove(adUnitId); Calls.Add($"show-inter {adUnitId}"); }

    public void LoadRewardedAd(string adUnitId) => Calls.Add($"load-rwd {adUnitId}");
    public bool IsRewardedAdReady(string adUnitId) => ReadyRewarded.Contains(adUnitId);
    public void ShowRewardedAd(string adUnitId) { ReadyRewarded.Remove(adUnitId); Calls.Add($"show-rwd {adUnitId}"); }

    public void CreateBanner(string adUnitId, BannerPosition position) => Calls.Add($"banner-create {adUnitId} {position}");
    public void SetBannerBackgroundColor(string adUnitId, Color color) => Calls.Add($"banner-color {adUnitId} {color}");
    public void ShowBanner(string adUnitId) => Calls.Add($"banner-show {adUnitId}");
}
