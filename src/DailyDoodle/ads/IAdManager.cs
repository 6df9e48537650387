using System.Collections;
using DailyDoodle.Runtime;
using DailyDoodle.State;

namespace DailyDoodle.Ads;

/// <summary>
/// The game's ad manager, free of any SDK: decides whether an ad can show, shows it, and keeps
/// interstitial and rewarded units loaded (first load on SDK ready, reload after each show,
/// a fixed 3 s retry after a failed load, without limit). The subclass binds it to an SDK.
/// Listeners take (sender or ad unit id, event argument).
/// </summary>
public abstract class IAdManager<T> : SingletonComponent<T> where T : IAdManager<T>
{
    private const float RETRY_DELAY = 3f;

    protected bool _IsShowingVideoAd;

    public abstract AdUnits AndroidAdUnits { get; }
    public abstract AdUnits IOSAdUnits { get; }

    public string? InterstitialAdUnitId => AndroidAdUnits.Interstitial;
    public List<string?> RewardedAdUnitIds => AndroidAdUnits.Rewards;
    public string? BannerAdUnitId => AndroidAdUnits.Banner;
    public bool HasInterstitial => AndroidAdUnits.HasInterstitial;
    public bool HasRewared(int index) => AndroidAdUnits.HasRewared(index);
    public bool HasBanner => AndroidAdUnits.HasBanner;
    public bool IsShowingVideoAd => _IsShowingVideoAd;

    protected override void Start()
    {
        base.Start();
        Initialize();
        DontDestroyOnLoad(GameObject);
    }

    protected abstract void Initialize();

    // ---- interstitial ----

    public abstract bool IsInterstitialReady();
    protected abstract void _ShowInterstitial();
    protected abstract void _InitializeInterstitialAds();
    protected abstract void _LoadInterstitial();

    protected virtual void OnInterstitialLoadedEvent(object? sender, object? args) { }

    protected virtual void OnInterstitialFailedEvent(object? sender, object? args) =>
        Invoke(nameof(LoadInterstitial), RETRY_DELAY);

    protected virtual void OnInterstitialFailedToDisplayEvent(object? sender, object? args)
    {
        _IsShowingVideoAd = false;
        LoadInterstitial();
    }

    protected virtual void OnInterstitialDismissedEvent(object? sender, object? args)
    {
        _IsShowingVideoAd = false;
        LoadInterstitial();
    }

    public abstract void AddOnInterstitialLoadedEventListener(Action<object?, object?> listener);
    public abstract void AddOnInterstitialFailedEventListener(Action<object?, object?> listener);
    public abstract void AddOnInterstitialFailedToDisplayEventListener(Action<object?, object?> listener);
    public abstract void AddOnInterstitialDismissedEventListener(Action<object?, object?> listener);

    // ---- rewarded ----

    protected abstract void _InitializeRewardedAds();
    protected abstract void _LoadRewardedAd(int index);
    protected abstract void _LoadRewardedAd(string adUnitId);
    public abstract bool IsRewardedAdReady(int index);
    protected abstract void ShowRewardedAd(int index);

    protected virtual void OnRewardedAdLoadedEvent(object? adUnitId, object? args) { }

    protected virtual void OnRewardedAdFailedEvent(object? adUnitId, object? args) =>
        StartCoroutine(LoadRewardedAdEnum(adUnitId as string, RETRY_DELAY));

    protected virtual void OnRewardedAdFailedToDisplayEvent(object? adUnitId, object? args)
    {
        _IsShowingVideoAd = false;
        StartCoroutine(LoadRewardedAdEnum(adUnitId as string, 0));
    }

    protected virtual void OnRewardedAdDisplayedEvent(object? adUnitId, object? args) { }
    protected virtual void OnRewardedAdClickedEvent(object? adUnitId, object? args) { }

    protected virtual void OnRewardedAdDismissedEvent(object? adUnitId, object? args)
    {
        _IsShowingVideoAd = false;
        StartCoroutine(LoadRewardedAdEnum(adUnitId as string, 0));
    }

    protected virtual void OnRewardedAdReceivedRewardEvent(object? adUnitId, object? args) => _IsShowingVideoAd = false;

    public abstract void AddOnRewardedAdLoadedEventListener(Action<object?, object?> listener, int index);
    public abstract void AddOnRewardedAdFailedEventListener(Action<object?, object?> listener, int index);
    public abstract void AddOnRewardedAdFailedToDisplayEventListener(Action<object?, object?> listener, int index);
    public abstract void AddOnRewardedAdDisplayedEventListener(Action<object?, object?> listener, int index);
    public abstract void AddOnRewardedAdClickedEventListener(Action<object?, object?> listener, int index);
    public abstract void AddOnRewardedAdDismissedEventListener(Action<object?, object?> listener, int index);
    public abstract void AddOnRewardedAdReceivedRewardEventListener(Action<object?, object?> listener, int index);

    // ---- banner ----

    protected abstract void ShowBannerAd();
    protected abstract void _InitializeBannerAds();

    public virtual void OnBannerAdLoadedEvent(object? sender, object? args) { }
    public virtual void OnBannerAdFailedToLoadEvent(object? sender, object? args) { }
    public virtual void OnBannerAdOpenedEvent(object? sender, object? args) { }
    public virtual void OnBannerAdClosedEvent(object? sender, object? args) { }

    public abstract void AddOnBannerAdLoadedEventListener(Action<object?, object?> listener);
    public abstract void AddOnBannerAdFailedToLoadEventListener(Action<object?, object?> listener);
    public abstract void AddOnBannerAdOpenedEventListener(Action<object?, object?> listener);
    public abstract void AddOnBannerAdClosedEventListener(Action<object?, object?> listener);

    // ---- steps for the subclass ----

    protected void InitializeInterstitialAds()
    {
        if (!HasInterstitial) return;
        _InitializeInterstitialAds();
        LoadInterstitial();
    }

    /// <summary>Also the target of the delayed retry, by name.</summary>
    protected void LoadInterstitial()
    {
        if (HasInterstitial) _LoadInterstitial();
    }

    protected void InitializeRewardedAds()
    {
        if (RewardedAdUnitIds.Count == 0) return;
        _InitializeRewardedAds();
        LoadRewardedAd();
    }

    protected void LoadRewardedAd()
    {
        for (int i = 0; i < RewardedAdUnitIds.Count; i++)
            if (HasRewared(i)) _LoadRewardedAd(i);
    }

    protected void InitializeBannerAds()
    {
        if (HasBanner) _InitializeBannerAds();
    }

    // ---- commands ----

    /// <summary>Shows the interstitial, or runs <paramref name="actionIfAdNotInited"/> at once when none is ready.
    /// <paramref name="actionForDebug"/> is accepted and never run.</summary>
    public void ShowInterstitial(Action actionIfAdNotInited, Action? actionForDebug)
    {
        if (!HasInterstitial || !IsInterstitialReady())
        {
            actionIfAdNotInited();
            return;
        }
        _IsShowingVideoAd = true;
        _ShowInterstitial();
    }

    /// <summary>Shows the rewarded ad of <paramref name="index"/>, or runs <paramref name="actionIfAdNotInited"/> at once.
    /// An index with no unit behind it (no <c>ads.json</c>, an empty list) is the same as no ready ad.</summary>
    public void ShowReward(Action actionIfAdNotInited, Action? actionForDebug, int index)
    {
        if (index < 0 || !HasRewared(index) || !IsRewardedAdReady(index))
        {
            actionIfAdNotInited();
            return;
        }
        _IsShowingVideoAd = true;
        ShowRewardedAd(index);
    }

    /// <summary>Shows the banner now and again on every banner load. Each call adds one more such listener.</summary>
    public void ShowBanner()
    {
        if (!HasBanner) return;
        ShowBannerAd();
        AddOnBannerAdLoadedEventListener((_, _) => ShowBannerAd());
    }

    // never loads inside the event that started it: even a 0 s wait resumes on a later frame
    private IEnumerator LoadRewardedAdEnum(string? adUnitId, float delay)
    {
        yield return new WaitForSeconds(delay);
        _LoadRewardedAd(adUnitId!);
    }
}
