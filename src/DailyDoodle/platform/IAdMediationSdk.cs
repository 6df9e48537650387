using DailyDoodle.Runtime;

namespace DailyDoodle.Platform;

/// <summary>What the SDK hands to its <c>initialised</c> handlers; the game ignores it.</summary>
public sealed record AdSdkConfiguration(string NetworkName);

/// <summary>The reward reported with a rewarded ad. Passed on as an opaque event argument.</summary>
public readonly record struct AdReward(string Label, int Amount);

public enum BannerPosition { BottomCenter, TopCenter }

/// <summary>
/// The ad-mediation SDK: interstitial, rewarded and banner units addressed by opaque identifiers.
/// Every event is raised on the main thread; handlers, once added, stay.
/// </summary>
public interface IAdMediationSdk
{
    event Action<AdSdkConfiguration>? OnSdkInitializedEvent;

    /// <summary>Kept for the initialisation that follows. The key is a secret: never log it.</summary>
    void SetSdkKey(string sdkKey);

    /// <summary>Starts the SDK; <see cref="OnSdkInitializedEvent"/> follows once when it is ready.</summary>
    void InitializeSdk();

    // interstitial
    event Action<string>? OnInterstitialLoadedEvent;
    event Action<string, int>? OnInterstitialLoadFailedEvent;
    event Action<string, int>? OnInterstitialAdFailedToDisplayEvent;
    event Action<string>? OnInterstitialHiddenEvent;
    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    // rewarded
    event Action<string>? OnRewardedAdLoadedEvent;
    event Action<string, int>? OnRewardedAdLoadFailedEvent;
    event Action<string, int>? OnRewardedAdFailedToDisplayEvent;
    event Action<string>? OnRewardedAdDisplayedEvent;
    event Action<string>? OnRewardedAdClickedEvent;
    event Action<string>? OnRewardedAdHiddenEvent;
    event Action<string, AdReward>? OnRewardedAdReceivedRewardEvent;
    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);

    // banner: loads (and reloads) by itself once created
    event Action<string>? OnBannerAdLoadedEvent;
    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
}

/// <summary>No ad network: never becomes ready, so every show falls back.</summary>
internal sealed class NullAdMediationSdk : IAdMediationSdk
{
    public event Action<AdSdkConfiguration>? OnSdkInitializedEvent { add { } remove { } }
    public event Action<string>? OnInterstitialLoadedEvent { add { } remove { } }
    public event Action<string, int>? OnInterstitialLoadFailedEvent { add { } remove { } }
    public event Action<string, int>? OnInterstitialAdFailedToDisplayEvent { add { } remove { } }
    public event Action<string>? OnInterstitialHiddenEvent { add { } remove { } }
    public event Action<string>? OnRewardedAdLoadedEvent { add { } remove { } }
    public event Action<string, int>? OnRewardedAdLoadFailedEvent { add { } remove { } }
    public event Action<string, int>? OnRewardedAdFailedToDisplayEvent { add { } remove { } }
    public event Action<string>? OnRewardedAdDisplayedEvent { add { } remove { } }
    public event Action<string>? OnRewardedAdClickedEvent { add { } remove { } }
    public event Action<string>? OnRewardedAdHiddenEvent { add { } remove { } }
    public event Action<string, AdReward>? OnRewardedAdReceivedRewardEvent { add { } remove { } }
    public event Action<string>? OnBannerAdLoadedEvent { add { } remove { } }

    public void SetSdkKey(string sdkKey) { }
    public void InitializeSdk() { }
    public void LoadInterstitial(string adUnitId) { }
    public bool IsInterstitialReady(string adUnitId) => false;
    public void ShowInterstitial(string adUnitId) { }
    public void LoadRewardedAd(string adUnitId) { }
    public bool IsRewardedAdReady(string adUnitId) => false;
    public void ShowRewardedAd(string adUnitId) { }
    public void CreateBanner(string adUnitId, BannerPosition position) { }
    public void SetBannerBackgroundColor(string adUnitId, Color color) { }
    public void ShowBanner(string adUnitId) { }
}
