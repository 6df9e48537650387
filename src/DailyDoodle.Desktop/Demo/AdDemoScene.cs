/*
 * Builds a scene around the ad components and a small screen that drives them. AdDemoScene.Build
 * creates the services, the canvases and the ad components, then has AdDemo lay out its widgets.
 * From then on AdDemo works in two ways: ad events registered in Start go through Note into a
 * short log, while Update copies counters and the waiting time into labels on every frame. The
 * buttons send their requests through RewardIntegrator, not to the ad manager directly.
 */
using System.Numerics;
using DailyDoodle.Ads;
using DailyDoodle.Desktop.Services;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Scenes;
using DailyDoodle.Services;
using DailyDoodle.State;
using R3;

namespace DailyDoodle.Desktop.Demo;

/// <summary>
/// "ads-demo": the ad components on their own, over whatever network is installed, with buttons for an
/// interstitial and a rewarded ad, the banner, the show counters and a log of what the SDK reported.
/// </summary>
public static class AdDemoScene
{
    public const string Name = "ads-demo";
    public static readonly AdUnits DemoUnits = new("demo-interstitial", ["demo-rewarded"], "demo-banner");

    public static void Build(Scene scene)
    {
        var services = new GameObject("Services");
        services.AddComponent<RemoteConfigDataStore>();
        services.AddComponent<EventLogSender>();
        services.AddComponent<ProgressionEventSender>();
        services.AddComponent<AttributionManager>();
        services.AddComponent<NotificationManager>();

        var canvas = Canvas.Create("AdDemoCanvas");
        var root = canvas.Transform;
        // Takes no pointer hits, as it covers the whole reference area and is only decoration.
        UiKit.Image(root, "Background", Palette.Cream, Vector2.Zero, Engine.ReferenceSize).RaycastTarget = false;

        var maskCanvas = Canvas.Create("AdMaskCanvas", 20000);
        var mask = AdMaskView.Build(maskCanvas.Transform);

        var ads = new GameObject("Ads");
        ads.AddComponent<MediationAdManager>().SetAdUnits(DemoUnits);
        // The mask lives on its own canvas but is handed to the integrator here, which is the only
        // link between the two.
        ads.AddComponent<RewardIntegrator>().AdMask = mask;
        ads.AddComponent<InterstitialTimer>();
        ads.AddComponent<SocialSdkInit>();

        // Build fills the text fields that Update, Note and the button handlers use without null
        // checks, so it has to run before any of them.
        ads.AddComponent<AdDemo>().Build(root);
    }
}

/// <summary>The demo screen's behaviour: buttons, counters and the event log.</summary>
public sealed class AdDemo : Behaviour
{
    private const int LOG_LINES = 7;
    private readonly List<string> _lines = new();
    private Text _log = null!;
    private Text _counters = null!;
    private Text _status = null!;
    private Text _interLabel = null!;
    /// <summary>
    /// Kept only in this component: it starts at 0 and is not written to the game's progress.
    /// </summary>
    private int _coins;
    /// <summary>
    /// Game time of the last interstitial request that passed, kept only to work out the countdown.
    /// It starts at 0, so before the first request the wait is counted from the start of the clock.
    /// </summary>
    private float _timerStarted;

    internal void Build(Transform root)
    {
        var title = UiKit.Label(root, "Title", "Ad corner", new Vector2(0, 800), new Vector2(1000, 130), 96);
        title.Bold = true;
        UiKit.Label(root, "Subtitle", "A simulated ad network, drawn in the game", new Vector2(0, 705), new Vector2(1000, 70), 44, Palette.BrownSoft);

        var card = UiKit.Panel(root, "Card", Palette.Paper, new Vector2(0, 420), new Vector2(940, 380), 56);
        _counters = UiKit.Label(card.Transform, "Counters", "", new Vector2(0, 70), new Vector2(860, 200), 54);
        _status = UiKit.Label(card.Transform, "Status", "Waiting for the ad network…", new Vector2(0, -110), new Vector2(860, 80), 42, Palette.Teal);

        var (inter, interLabel) = UiKit.Button(root, "Interstitial", "Show interstitial", new Vector2(0, 80), new Vector2(760, 150), Palette.Coral, 56);
        _interLabel = interLabel;
        inter.OnClick.Subscribe(_ => ShowInterstitial());
        var (reward, _) = UiKit.Button(root, "Rewarded", "Watch an ad: +10 coins", new Vector2(0, -110), new Vector2(760, 150), Palette.Teal, 56);
        reward.OnClick.Subscribe(_ => ShowReward());

        var logPanel = UiKit.Panel(root, "LogPanel", Palette.Paper, new Vector2(0, -500), new Vector2(940, 440), 40);
        UiKit.Label(logPanel.Transform, "LogTitle", "What the SDK said", new Vector2(0, 170), new Vector2(860, 60), 40, Palette.BrownSoft).Bold = true;
        _log = UiKit.Label(logPanel.Transform, "Log", "", new Vector2(0, -40), new Vector2(860, 320), 34, Palette.Brown, TextAlignment.UpperLeft);
        _log.Wrap = true;
    }

    protected override void Start()
    {
        // shorter pacing than the game's, so the demo is quick to try
        if (RemoteConfigDataStore.Instance is { } config) config.InterstitialInterval.Value = 8f;

        // The manager must already exist. The listeners are added before ShowBanner is called, so
        // a banner that loads at once still reaches the log.
        var ads = MediationAdManager.Instance!;
        ads.AddOnInterstitialLoadedEventListener((u, _) => Note($"interstitial loaded ({u})"));
        ads.AddOnInterstitialFailedEventListener((u, code) => Note($"interstitial failed to load, code {code}"));
        ads.AddOnInterstitialFailedToDisplayEventListener((u, code) => Note($"interstitial failed to display, code {code}"));
        ads.AddOnInterstitialDismissedEventListener((u, _) => Note("interstitial closed"));
        ads.AddOnRewardedAdLoadedEventListener((u, _) => Note($"rewarded loaded ({u})"), 0);
        ads.AddOnRewardedAdFailedEventListener((u, _) => Note("rewarded failed to load"), 0);
        ads.AddOnRewardedAdFailedToDisplayEventListener((u, _) => Note("rewarded failed to display"), 0);
        ads.AddOnRewardedAdDisplayedEventListener((u, _) => Note("rewarded on screen"), 0);
        ads.AddOnRewardedAdClickedEventListener((u, _) => Note("rewarded clicked"), 0);
        ads.AddOnRewardedAdReceivedRewardEventListener((u, _) => Note("reward earned"), 0);
        ads.AddOnRewardedAdDismissedEventListener((u, _) => Note("rewarded closed"), 0);
        ads.AddOnBannerAdLoadedEventListener((u, _) => Note("banner loaded"));
        ads.ShowBanner();
    }

    protected override void Update()
    {
        _counters.Value = $"Interstitials shown: {InterstitialShowTimes.Value}\nRewards paid: {RewardShowTimes.Value}\nCoins: {_coins}";
        if (InterstitialTimer.Instance is { } timer && RemoteConfigDataStore.Instance is { } config)
        {
            // An estimate for display; CanShow alone decides whether the button reads as ready.
            // With an interval of 8, a request at 10 s and the clock at 12.5 s, 5.5 s remain and
            // the label says 6 s. Rounding up avoids showing 0 while part of a second is left, and
            // the clamp stops a negative number when the estimate runs out before CanShow turns
            // true.
            float wait = config.InterstitialInterval.Value - (Clock.Time - _timerStarted);
            _interLabel.Value = timer.CanShow ? "Show interstitial" : $"Interstitial in {MathF.Ceiling(Math.Max(wait, 0)):0} s";
        }
    }

    public void ShowInterstitial()
    {
        // Read before the request is made, because a request that passes restarts the timer and
        // would change the answer.
        bool passes = InterstitialTimer.Instance!.CanShow;
        if (passes) _timerStarted = Clock.Time; // the integrator restarts the timer on every request that passes
        _status.Value = passes ? "Interstitial asked for…" : "Too soon for another interstitial";
        // Asked even when the timer says no, which leaves the decision to the integrator. The
        // status is set first so that the callback's text is not overwritten if it runs at once.
        RewardIntegrator.Instance!.ShowInterstitial(() => _status.Value = "Back in the game");
    }

    public void ShowReward()
    {
        _status.Value = "Rewarded ad asked for…";
        // Coins are added in the callback, not on the press, so a request for which the integrator
        // never calls back pays nothing.
        RewardIntegrator.Instance!.ShowReward(() =>
        {
            _coins += 10;
            _status.Value = "+10 coins!";
        });
    }

    /// <summary>
    /// Adds a line stamped with the game time, padded to six characters so the times line up on the
    /// right.
    /// </summary>
    private void Note(string line)
    {
        // True only for the very first event, since the list is never emptied again; later notes
        // leave the status to the buttons.
        if (_lines.Count == 0) _status.Value = "Ad network ready";
        _lines.Add($"{Clock.Time,6:0.0} s  {line}");
        // One removal is enough, as a call adds just one line; the eighth line pushes out the
        // first.
        if (_lines.Count > LOG_LINES) _lines.RemoveAt(0);
        _log.Value = string.Join("\n", _lines);
    }
}
