/*
 * Answers the game's ad calls without a real network: it keeps a state for each ad unit, decides
 * whether a load succeeds, and has the overlay draw what is shown. A unit goes from empty through
 * loading to ready, and showing it empties it again, so each ad needs its own load. Answers to
 * loads and refused shows go through the engine's scheduler, so they come after the call that
 * caused them. Clicks, rewards and closing come back from the overlay as callbacks, which are
 * passed on as events.
 */
using System.Collections;
using DailyDoodle.Ads;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;

namespace DailyDoodle.Desktop.Services;

/// <summary>
/// A stand-alone ad network drawn inside the game window: interstitials, rewarded ads with a countdown
/// and a bottom banner, with settable fill rate, load delay and injected failures. Everything it reports
/// arrives on the main thread, timed by the game clock.
/// </summary>
public sealed class SimulatedAdNetwork : IAdMediationSdk
{
    public const string NetworkName = "Doodle Ad Sim";

    /// <summary>
    /// Codes sent with the failure events: the first three answer a load, the last three a refused
    /// show.
    /// </summary>
    public static class Errors
    {
        public const int NoFill = 204;
        public const int NotInitialized = -5603;
        public const int NetworkError = -1009;
        public const int NotReady = -24;
        public const int AlreadyShowing = -23;
        public const int DisplayFailed = -4205;
    }

    /// <summary>
    /// Empty must stay first: it is the default value, and so what a lookup gives for a unit that
    /// was never loaded.
    /// </summary>
    private enum UnitState { Empty, Loading, Ready }

    private readonly Dictionary<string, UnitState> _interstitials = new();
    private readonly Dictionary<string, UnitState> _rewarded = new();
    private readonly HashSet<string> _banners = new();
    private readonly Random _random;
    private readonly SimulatedAdOverlay _overlay;
    private string _sdkKey = "";
    /// <summary>
    /// Set when initialisation is asked for, not when it is done, so a second call during the delay
    /// or after a held-back start does nothing.
    /// </summary>
    private bool _initStarted;
    // each kind walks the products from its own start, so side by side they differ
    private int _nextInterstitial, _nextRewarded = 1, _nextBanner = 2;

    public SimulatedAdNetwork(SimulatedAdSettings settings)
    {
        Settings = settings;
        // With a seed the run of fills repeats, provided the requests come in the same order,
        // since loads and banner refreshes draw from this one source.
        _random = settings.Seed is { } seed ? new Random(seed) : new Random();
        _overlay = new SimulatedAdOverlay();
    }

    public SimulatedAdSettings Settings { get; }
    public bool IsInitialized { get; private set; }
    /// <summary>The drawn layer; for tests and screenshots.</summary>
    public SimulatedAdOverlay Overlay => _overlay;

    /// <summary>Puts a simulated network behind the game's ad manager, with settings from the
    /// DD_AD_* environment variables unless given.</summary>
    public static SimulatedAdNetwork Install(SimulatedAdSettings? settings = null)
    {
        settings ??= ReadEnvironment();
        var network = new SimulatedAdNetwork(settings);
        // The network does not take the key from its settings; it knows only what SetSdkKey hands
        // it.
        ServiceSettings.AdSdkKey = settings.SdkKey;
        GameServices.AdMediation = network;
        return network;
    }

    private static SimulatedAdSettings ReadEnvironment()
    {
        var s = SimulatedAdSettings.FromEnvironment(Environment.GetEnvironmentVariable, out var warnings);
        foreach (var w in warnings) Log.Warning($"Simulated ads: {w}.");
        return s;
    }

    // ---- events ----

    public event Action<AdSdkConfiguration>? OnSdkInitializedEvent;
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

    // ---- start ----

    public void SetSdkKey(string sdkKey) => _sdkKey = sdkKey ?? "";

    public void InitializeSdk()
    {
        if (_initStarted) return;
        _initStarted = true;
        // a developer's setting: a player can do nothing about it
        if (_sdkKey.Length == 0) Log.Debug($"Simulated ads: no SDK key set ({SimulatedAdSettings.SdkKeyVariable}); starting without one.");
        // Leaves without an event. IsInitialized stays false, so interstitial and rewarded loads
        // go on to fail with NotInitialized.
        if (Settings.Failures.HasFlag(SimulatedAdFailure.Init))
        {
            Log.Info("Simulated ads: initialisation held back (DD_AD_FAIL=init); no ad will load.");
            return;
        }
        Later(Settings.InitDelay, () =>
        {
            // Set before the event goes out, so a handler that checks it already sees true.
            IsInitialized = true;
            Log.Info($"Simulated ads ready: fill {Settings.FillRate:P0}, loads take {Settings.LoadDelay:0.##} s, failures: {Settings.Failures}.");
            OnSdkInitializedEvent?.Invoke(new AdSdkConfiguration(NetworkName));
        });
    }

    // ---- interstitial ----

    public void LoadInterstitial(string adUnitId) =>
        Load(_interstitials, adUnitId, id => OnInterstitialLoadedEvent?.Invoke(id), (id, code) => OnInterstitialLoadFailedEvent?.Invoke(id, code));

    public bool IsInterstitialReady(string adUnitId) => IsReady(_interstitials, adUnitId);

    public void ShowInterstitial(string adUnitId)
    {
        if (RefuseShow(_interstitials, adUnitId) is { } code)
        {
            // Even with no delay this goes through the scheduler, so the caller has its turn to
            // finish before the failure arrives.
            Later(0, () => OnInterstitialAdFailedToDisplayEvent?.Invoke(adUnitId, code));
            return;
        }
        // The counter moves only when an ad is shown, so a refused show skips no product. It may
        // grow past the table, as the overlay wraps it.
        _overlay.PresentInterstitial(_nextInterstitial++, Settings.InterstitialCloseDelay,
            onClose: () => OnInterstitialHiddenEvent?.Invoke(adUnitId));
    }

    // ---- rewarded ----

    public void LoadRewardedAd(string adUnitId) =>
        Load(_rewarded, adUnitId, id => OnRewardedAdLoadedEvent?.Invoke(id), (id, code) => OnRewardedAdLoadFailedEvent?.Invoke(id, code));

    public bool IsRewardedAdReady(string adUnitId) => IsReady(_rewarded, adUnitId);

    public void ShowRewardedAd(string adUnitId)
    {
        if (RefuseShow(_rewarded, adUnitId) is { } code)
        {
            Later(0, () => OnRewardedAdFailedToDisplayEvent?.Invoke(adUnitId, code));
            return;
        }
        // The reward comes when the countdown ends, with the ad still open, so its event precedes
        // the hidden one. An ad closed early sends only the hidden event.
        _overlay.PresentRewarded(_nextRewarded++, Settings.RewardedDuration,
            onClick: () => OnRewardedAdClickedEvent?.Invoke(adUnitId),
            onRewardEarned: () => OnRewardedAdReceivedRewardEvent?.Invoke(adUnitId, new AdReward("coins", 10)),
            onClose: () => OnRewardedAdHiddenEvent?.Invoke(adUnitId));
        // reported once the ad is on screen, as networks do, not inside the show call
        Later(0, () => OnRewardedAdDisplayedEvent?.Invoke(adUnitId));
    }

    // ---- banner ----

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        // A repeated call for the same unit stops here, or a second refresh loop would run beside
        // the first.
        if (!_banners.Add(adUnitId)) return;
        _overlay.CreateBanner(position);
        // Starts on creation, not on ShowBanner, so a hidden banner already loads and changes its
        // content.
        Engine.Current.Scheduler.Start(BannerRefreshLoop(adUnitId));
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        // The overlay has one banner strip, so the id only decides whether the call counts, not
        // which banner is coloured.
        if (_banners.Contains(adUnitId)) _overlay.SetBannerColor(color);
    }

    public void ShowBanner(string adUnitId)
    {
        if (_banners.Contains(adUnitId)) _overlay.ShowBanner();
    }

    private IEnumerator BannerRefreshLoop(string adUnitId)
    {
        yield return new WaitForSeconds(Settings.LoadDelay);
        while (true)
        {
            // A round that does not fill leaves the last creative in place and raises no event;
            // the next try comes after the usual refresh interval.
            if (!Settings.Failures.HasFlag(SimulatedAdFailure.Load) && Fills())
            {
                _overlay.SetBannerCreative(_nextBanner++);
                Log.Debug($"Simulated ads: banner {adUnitId} loaded");
                OnBannerAdLoadedEvent?.Invoke(adUnitId);
            }
            else Log.Debug($"Simulated ads: banner {adUnitId} did not fill");
            yield return new WaitForSeconds(Settings.BannerRefreshInterval);
        }
    }

    // ---- shared ----

    private void Load(Dictionary<string, UnitState> units, string adUnitId, Action<string> loaded, Action<string, int> failed)
    {
        if (units.GetValueOrDefault(adUnitId) == UnitState.Loading) return; // one answer per request in flight
        // Read before the state is overwritten. A unit that was ready counts as not ready while it
        // reloads, and then becomes ready again without a new draw.
        bool wasReady = units.GetValueOrDefault(adUnitId) == UnitState.Ready;
        units[adUnitId] = UnitState.Loading;
        Later(Settings.LoadDelay, () =>
        {
            // Checked when the delay is over, not when the load was asked for, so a load requested
            // before initialisation finished can still succeed. The first two errors come before
            // the ready check, so they also cost a unit the ad it had.
            int? error = !IsInitialized ? Errors.NotInitialized
                : Settings.Failures.HasFlag(SimulatedAdFailure.Load) ? Errors.NetworkError
                : wasReady || Fills() ? null
                : Errors.NoFill;
            // Stored before the callbacks run, so a handler may show the ad or ask for a new load
            // at once.
            units[adUnitId] = error is null ? UnitState.Ready : UnitState.Empty;
            Log.Debug(error is null ? $"Simulated ads: {adUnitId} loaded" : $"Simulated ads: {adUnitId} failed to load ({error})");
            if (error is { } code) failed(adUnitId, code);
            else loaded(adUnitId);
        });
    }

    private static bool IsReady(Dictionary<string, UnitState> units, string adUnitId) =>
        units.GetValueOrDefault(adUnitId) == UnitState.Ready;

    /// <summary>Consumes a ready ad; the reason when it cannot show.</summary>
    private int? RefuseShow(Dictionary<string, UnitState> units, string adUnitId)
    {
        if (!IsReady(units, adUnitId)) return Errors.NotReady;
        // Comes before the unit is emptied, so an ad refused because another is on screen stays
        // ready for a later try.
        if (_overlay.IsShowingFullScreen) return Errors.AlreadyShowing;
        // From here the ad is used up, even if the display failure below is switched on; the unit
        // then needs a new load.
        units[adUnitId] = UnitState.Empty;
        return Settings.Failures.HasFlag(SimulatedAdFailure.Display) ? Errors.DisplayFailed : null;
    }

    /// <summary>
    /// NextDouble is below 1 and can be 0, so a rate of 0 never fills; at 0.5 a draw of 0.3 fills
    /// and 0.5 does not. A rate of 1 or more takes no draw, which leaves a seeded sequence where it
    /// was.
    /// </summary>
    private bool Fills() => Settings.FillRate >= 1 || _random.NextDouble() < Settings.FillRate;

    /// <summary>
    /// Looks the engine up on each call and keeps no reference, so the action goes to whichever
    /// engine is current then.
    /// </summary>
    private static void Later(float seconds, Action action) => Engine.Current.Scheduler.After(seconds, action);
}
