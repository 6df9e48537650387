/*
 * Passes the base class's ad requests to the mediation SDK and turns the SDK's events back into
 * calls on the base handlers. The base's Start calls Initialize, and nothing loads until the SDK
 * reports ready; OnSdkInitialized then sets up interstitial, rewarded and banner ads in turn. From
 * there the loop runs through the base: an SDK event reaches an On... handler, which clears the
 * showing flag or asks for a new load, and that request returns here as an SDK call. Outside
 * listeners subscribe to the same SDK events separately, so they neither replace nor delay the
 * base's own handling by design of their signature.
 */
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Services;

namespace DailyDoodle.Ads;

/// <summary>
/// The ad manager bound to the ad-mediation SDK: every SDK call and event behind the base's
/// operations. Load, retry and show decisions stay in <see cref="IAdManager{T}"/>.
/// </summary>
public sealed class MediationAdManager : IAdManager<MediationAdManager>
{
    [SerializeField] private AdUnits androidAdUnits = new();
    [SerializeField] private AdUnits iOSAdUnits = new();

    public override AdUnits AndroidAdUnits => androidAdUnits;
    public override AdUnits IOSAdUnits => iOSAdUnits;

    /// <summary>
    /// Read from GameServices on each use and not cached, so subscriptions and commands go to
    /// whichever SDK object is set there at that moment.
    /// </summary>
    private static IAdMediationSdk Sdk => GameServices.AdMediation;

    /// <summary>The units as the scene sets them; call before the first frame.</summary>
    public void SetAdUnits(AdUnits android, AdUnits? iOS = null)
    {
        // A null argument becomes a new AdUnits, because the base reads its ids and Has... checks
        // through these objects without a null test.
        androidAdUnits = android ?? new AdUnits();
        iOSAdUnits = iOS ?? new AdUnits();
    }

    protected override void Initialize()
    {
        // Subscribed before InitializeSdk so that a ready event raised during that call is not
        // missed; the key is likewise handed over first.
        Sdk.OnSdkInitializedEvent += _ => OnSdkInitialized();
        Sdk.SetSdkKey(GameServices.Settings.AdSdkKey);
        Sdk.InitializeSdk();
    }

    private void OnSdkInitialized()
    {
        // With no attribution manager the step is skipped and the ads still start. When there is
        // one, its connect call comes before the first ad load.
        AttributionManager.Instance?.AttributionConnect();
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
    }

    // ---- interstitial ----

    protected override void _InitializeInterstitialAds()
    {
        // The base calls this before its first load, so the result of that load already has a
        // handler. A failed load leads to a delayed retry, while a failed display or a closed ad
        // clears the showing flag and loads the next at once.
        Sdk.OnInterstitialLoadedEvent += unit => OnInterstitialLoadedEvent(unit, null);
        Sdk.OnInterstitialLoadFailedEvent += (unit, code) => OnInterstitialFailedEvent(unit, code);
        Sdk.OnInterstitialAdFailedToDisplayEvent += (unit, code) => OnInterstitialFailedToDisplayEvent(unit, code);
        Sdk.OnInterstitialHiddenEvent += unit => OnInterstitialDismissedEvent(unit, null);
    }

    protected override void _LoadInterstitial() => Sdk.LoadInterstitial(InterstitialAdUnitId!);
    /// <summary>
    /// Makes no check that a unit id exists; ShowInterstitial in the base tests HasInterstitial
    /// first, and a direct caller has to do the same.
    /// </summary>
    public override bool IsInterstitialReady() => Sdk.IsInterstitialReady(InterstitialAdUnitId!);
    protected override void _ShowInterstitial() => Sdk.ShowInterstitial(InterstitialAdUnitId!);

    protected override void OnInterstitialLoadedEvent(object? sender, object? args) => base.OnInterstitialLoadedEvent(sender, args);
    protected override void OnInterstitialFailedEvent(object? sender, object? args) => base.OnInterstitialFailedEvent(sender, args);
    protected override void OnInterstitialFailedToDisplayEvent(object? sender, object? args) => base.OnInterstitialFailedToDisplayEvent(sender, args);
    protected override void OnInterstitialDismissedEvent(object? sender, object? args) => base.OnInterstitialDismissedEvent(sender, args);

    public override void AddOnInterstitialLoadedEventListener(Action<object?, object?> listener) =>
        Sdk.OnInterstitialLoadedEvent += unit => listener(unit, null);

    public override void AddOnInterstitialFailedEventListener(Action<object?, object?> listener) =>
        Sdk.OnInterstitialLoadFailedEvent += (unit, code) => listener(unit, code);

    public override void AddOnInterstitialFailedToDisplayEventListener(Action<object?, object?> listener) =>
        Sdk.OnInterstitialAdFailedToDisplayEvent += (unit, code) => listener(unit, code);

    public override void AddOnInterstitialDismissedEventListener(Action<object?, object?> listener) =>
        Sdk.OnInterstitialHiddenEvent += unit => listener(unit, null);

    // ---- rewarded ----

    protected override void _InitializeRewardedAds()
    {
        // The unit id must stay the first argument: after a failed load, a failed display or a
        // close, the base casts it to string and reloads exactly that unit.
        Sdk.OnRewardedAdLoadedEvent += unit => OnRewardedAdLoadedEvent(unit, null);
        Sdk.OnRewardedAdLoadFailedEvent += (unit, code) => OnRewardedAdFailedEvent(unit, code);
        Sdk.OnRewardedAdFailedToDisplayEvent += (unit, code) => OnRewardedAdFailedToDisplayEvent(unit, code);
        Sdk.OnRewardedAdDisplayedEvent += unit => OnRewardedAdDisplayedEvent(unit, null);
        Sdk.OnRewardedAdClickedEvent += unit => OnRewardedAdClickedEvent(unit, null);
        Sdk.OnRewardedAdHiddenEvent += unit => OnRewardedAdDismissedEvent(unit, null);
        // Here the base only clears the showing flag; the reload waits for the hidden event.
        Sdk.OnRewardedAdReceivedRewardEvent += (unit, reward) => OnRewardedAdReceivedRewardEvent(unit, reward);
    }

    protected override void _LoadRewardedAd(int index) => Sdk.LoadRewardedAd(RewardedAdUnitIds[index]!);
    /// <summary>
    /// Used by the base's reload coroutine, which knows the unit by the id from the event and not
    /// by its position.
    /// </summary>
    protected override void _LoadRewardedAd(string adUnitId) => Sdk.LoadRewardedAd(adUnitId);
    /// <summary>
    /// The index must lie inside the list, or the indexer throws. ShowReward rejects a negative
    /// index and asks HasRewared before coming here.
    /// </summary>
    public override bool IsRewardedAdReady(int index) => Sdk.IsRewardedAdReady(RewardedAdUnitIds[index]!);
    protected override void ShowRewardedAd(int index) => Sdk.ShowRewardedAd(RewardedAdUnitIds[index]!);

    protected override void OnRewardedAdLoadedEvent(object? adUnitId, object? args) => base.OnRewardedAdLoadedEvent(adUnitId, args);
    protected override void OnRewardedAdFailedEvent(object? adUnitId, object? args) => base.OnRewardedAdFailedEvent(adUnitId, args);
    protected override void OnRewardedAdFailedToDisplayEvent(object? adUnitId, object? args) => base.OnRewardedAdFailedToDisplayEvent(adUnitId, args);
    protected override void OnRewardedAdDisplayedEvent(object? adUnitId, object? args) => base.OnRewardedAdDisplayedEvent(adUnitId, args);
    protected override void OnRewardedAdClickedEvent(object? adUnitId, object? args) => base.OnRewardedAdClickedEvent(adUnitId, args);
    protected override void OnRewardedAdDismissedEvent(object? adUnitId, object? args) => base.OnRewardedAdDismissedEvent(adUnitId, args);
    protected override void OnRewardedAdReceivedRewardEvent(object? adUnitId, object? args) => base.OnRewardedAdReceivedRewardEvent(adUnitId, args);

    // Per-index listeners: the event's unit is looked up by its first position, so a unit listed
    // twice only ever reaches listeners of the first. The two failure events pass the position, not the code.
    public override void AddOnRewardedAdLoadedEventListener(Action<object?, object?> listener, int index) =>
        Sdk.OnRewardedAdLoadedEvent += unit => IfAt(unit, index, listener);

    public override void AddOnRewardedAdFailedEventListener(Action<object?, object?> listener, int index) =>
        Sdk.OnRewardedAdLoadFailedEvent += (unit, _) => IfAt(unit, index, listener);

    public override void AddOnRewardedAdFailedToDisplayEventListener(Action<object?, object?> listener, int index) =>
        Sdk.OnRewardedAdFailedToDisplayEvent += (unit, _) => IfAt(unit, index, listener);

    public override void AddOnRewardedAdDisplayedEventListener(Action<object?, object?> listener, int index) =>
        Sdk.OnRewardedAdDisplayedEvent += unit => IfAt(unit, index, listener);

    public override void AddOnRewardedAdClickedEventListener(Action<object?, object?> listener, int index) =>
        Sdk.OnRewardedAdClickedEvent += unit => IfAt(unit, index, listener);

    public override void AddOnRewardedAdDismissedEventListener(Action<object?, object?> listener, int index) =>
        Sdk.OnRewardedAdHiddenEvent += unit => IfAt(unit, index, listener);

    public override void AddOnRewardedAdReceivedRewardEventListener(Action<object?, object?> listener, int index) =>
        Sdk.OnRewardedAdReceivedRewardEvent += (unit, reward) =>
        {
            // Compares positions itself instead of using IfAt, because this listener needs the
            // reward as its second argument and IfAt would pass the position.
            if (RewardedAdUnitIds.IndexOf(unit) == index) listener(unit, reward);
        };

    private void IfAt(string unit, int index, Action<object?, object?> listener)
    {
        // The list is searched when the event arrives, not when the listener is added. With units
        // "a" and "b", an event for "b" gives 1, so only listeners added for index 1 run and they
        // receive ("b", 1). An unlisted unit gives -1, which matches no index from 0 up.
        int found = RewardedAdUnitIds.IndexOf(unit);
        if (found == index) listener(unit, found);
    }

    // ---- banner ----

    protected override void _InitializeBannerAds()
    {
        if (!HasBanner) return;
        // Creates and colours the banner without asking for it to be shown; that request comes
        // from ShowBanner in the base, through ShowBannerAd.
        Sdk.CreateBanner(BannerAdUnitId!, BannerPosition.BottomCenter);
        Sdk.SetBannerBackgroundColor(BannerAdUnitId!, Color.Black);
    }

    protected override void ShowBannerAd()
    {
        if (HasBanner) Sdk.ShowBanner(BannerAdUnitId!);
    }

    /// <summary>
    /// ShowBanner in the base also uses this, to call ShowBannerAd again after each banner load.
    /// </summary>
    public override void AddOnBannerAdLoadedEventListener(Action<object?, object?> listener) =>
        Sdk.OnBannerAdLoadedEvent += unit => listener(unit, null);

    // the SDK has no such banner events to hang these on: the listener is dropped
    public override void AddOnBannerAdFailedToLoadEventListener(Action<object?, object?> listener) { }
    public override void AddOnBannerAdOpenedEventListener(Action<object?, object?> listener) { }
    public override void AddOnBannerAdClosedEventListener(Action<object?, object?> listener) { }
}
