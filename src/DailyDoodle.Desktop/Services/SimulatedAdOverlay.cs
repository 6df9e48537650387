/*
 * Draws the simulated ads on a canvas of its own and runs the life of a full-screen one.
 * SimulatedAdOverlay creates the canvas on first use and again for a new engine, keeps one banner
 * strip whose content is swapped, and assembles full-screen ads through Present. Present adds a
 * SimulatedFullScreenAd, whose Build must run before its first Update. From there Update counts
 * time, pays the reward or reveals the close button, and Close removes the ad. Outcomes go back to
 * the network through the callbacks handed in.
 */
using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Tweening;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Scenes;
using R3;

namespace DailyDoodle.Desktop.Services;

/// <summary>
/// What the simulated network draws: one canvas above everything, kept across scene changes, holding
/// the bottom banner and at most one full-screen ad. A full-screen ad covers the screen with a raycast
/// target, so the game below gets no input while it shows.
/// </summary>
public sealed class SimulatedAdOverlay
{
    public const int SORT_ORDER = 30000;
    public const float BANNER_HEIGHT = 150;

    private Engine? _engine;
    private Canvas? _canvas;
    private GameObject? _banner;
    private Image? _bannerStrip;
    private GameObject? _bannerCreative;
    /// <summary>
    /// Colour and visibility are kept apart from the banner object, so they can be set before it
    /// exists and carry over when it is rebuilt on a new canvas.
    /// </summary>
    private Color _bannerColor = Color.Black;
    private bool _bannerShown;

    public SimulatedFullScreenAd? Current { get; private set; }
    /// <summary>
    /// An ad whose destruction is still pending already counts as gone. Current itself is not
    /// cleared on closing, so this check, not a null test, tells whether the screen is taken.
    /// </summary>
    public bool IsShowingFullScreen => Current is { IsDestroyed: false, IsDestroying: false };
    public GameObject? Banner => _banner is { IsDestroyed: false } ? _banner : null;

    private Transform Root
    {
        get
        {
            // a new engine (tests, restarts) needs its own canvas
            if (_canvas is null || _canvas.IsDestroyed || _engine != Engine.Current)
            {
                _engine = Engine.Current;
                _canvas = Canvas.Create("SimulatedAds", SORT_ORDER);
                SceneEntity.DontDestroyOnLoad(_canvas.GameObject);
                // The old banner and ad belonged to the previous canvas; forgetting them lets
                // CreateBanner build a new strip and frees the full-screen slot.
                _banner = null;
                Current = null;
            }
            return _canvas.Transform;
        }
    }

    // ---- banner ----

    public void CreateBanner(BannerPosition position)
    {
        // Must come before the Banner check, because reading Root may replace the canvas and clear
        // the banner field. Checked the other way round, a banner of the old engine could block
        // the new one.
        var root = Root;
        // There is one strip for the whole overlay; while it exists, a further call changes
        // nothing, not even the position.
        if (Banner is not null) return;
        // Width 0 is relative to the anchors set below, which span the parent from 0 to 1, so the
        // strip is as wide as the canvas and 150 units high. It starts visible if ShowBanner was
        // called earlier.
        var banner = UiKit.Node(root, "Banner", Vector2.Zero, new Vector2(0, BANNER_HEIGHT), active: _bannerShown);
        var rt = banner.Transform;
        bool top = position == BannerPosition.TopCenter;
        rt.AnchorMin = new Vector2(0, top ? 1 : 0);
        rt.AnchorMax = new Vector2(1, top ? 1 : 0);
        rt.Pivot = new Vector2(0.5f, top ? 1 : 0);
        rt.SetAsFirstSibling(); // full-screen ads draw over it
        _bannerStrip = banner.AddComponent<Image>();
        _bannerStrip.Color = _bannerColor; // also keeps taps on the banner from reaching the game
        _banner = banner;
    }

    public void SetBannerColor(Color color)
    {
        _bannerColor = color;
        if (_bannerStrip is { IsDestroyed: false }) _bannerStrip.Color = color;
    }

    public void ShowBanner()
    {
        _bannerShown = true;
        Banner?.SetActive(true);
    }

    /// <summary>Replaces the banner's content with a freshly "loaded" creative.</summary>
    public void SetBannerCreative(int creative)
    {
        // Without a banner the creative is dropped, not kept for later. Otherwise the old card is
        // destroyed and a new one built on the same strip, which keeps its colour and visibility.
        if (Banner is not { } banner) return;
        if (_bannerCreative is not null) SceneEntity.Destroy(_bannerCreative);
        var c = SimulatedAdCreatives.Get(creative);
        var card = UiKit.Panel(banner.Transform, "Creative", Palette.Paper, Vector2.Zero, new Vector2(1040, 120), 28);
        var t = card.Transform;
        SimulatedAdCreatives.BuildIcon(creative, t, new Vector2(-455, 0), 94);
        var name = UiKit.Label(t, "Name", c.Name, new Vector2(-130, 22), new Vector2(540, 56), 46, Palette.Brown, TextAlignment.MiddleLeft);
        name.Bold = true;
        UiKit.Label(t, "Tagline", c.Tagline, new Vector2(-130, -26), new Vector2(540, 44), 30, Palette.BrownSoft, TextAlignment.MiddleLeft);
        UiKit.Button(t, "Open", "OPEN", new Vector2(395, 0), new Vector2(200, 84), c.Background, 40);
        AdBadge(t, new Vector2(-498, 42), 0.6f);
        // a fresh creative slides up into place
        card.RectTransform.AnchoredPosition = new Vector2(0, -BANNER_HEIGHT);
        // Starts 150 units below its place, one banner height, and eases to the centre in 0.35
        // seconds; the tween is linked to the card because the next refresh replaces it.
        card.RectTransform.TweenAnchoredPosition(Vector2.Zero, 0.35f).SetEase(Ease.OutCubic).SetLink(card.GameObject);
        _bannerCreative = card.GameObject;
    }

    // ---- full screen ----

    public SimulatedFullScreenAd PresentInterstitial(int creative, float closeDelay, Action onClose) =>
        Present(creative, rewarded: false, closeDelay, duration: 0, onClick: null, onRewardEarned: null, onClose);

    public SimulatedFullScreenAd PresentRewarded(int creative, float duration, Action onClick, Action onRewardEarned, Action onClose) =>
        Present(creative, rewarded: true, closeDelay: 0, duration, onClick, onRewardEarned, onClose);

    /// <summary>
    /// Shared by both kinds of ad; the wrappers pass zero or null for what their kind doesn't use.
    /// Nothing here checks for an ad already on screen, so the caller must ask IsShowingFullScreen
    /// first, as the network does. The parts are created from back to front: background,
    /// decoration, card, texts, buttons.
    /// </summary>
    private SimulatedFullScreenAd Present(int creative, bool rewarded, float closeDelay, float duration,
        Action? onClick, Action? onRewardEarned, Action onClose)
    {
        var root = Root;
        var c = SimulatedAdCreatives.Get(creative);
        var go = UiKit.FullScreen(root, rewarded ? "RewardedAd" : "InterstitialAd");
        go.AddComponent<Image>().Color = c.Background; // the full-screen raycast target
        var group = go.AddComponent<CanvasGroup>();
        var t = go.Transform;

        // soft confetti of circles in the background
        Decor(t, c);

        var card = UiKit.Panel(t, "Card", Palette.Paper, new Vector2(0, 200), new Vector2(860, 860), 80);
        SimulatedAdCreatives.BuildHero(creative, card.Transform);
        var name = UiKit.Label(t, "Name", c.Name, new Vector2(0, -360), new Vector2(960, 140), 112, Color.White);
        name.Bold = true;
        name.GameObject.AddComponent<Outline>().EffectColor = Palette.Brown;
        name.GameObject.GetComponent<Outline>()!.EffectDistance = new Vector2(5, -5);
        UiKit.Label(t, "Tagline", c.Tagline, new Vector2(0, -470), new Vector2(960, 80), 54, Palette.Paper);
        var (cta, ctaLabel) = UiKit.Button(t, "Cta", c.CallToAction, new Vector2(0, -650), new Vector2(640, 150), Palette.Sun, 64, Palette.Brown);
        ctaLabel.Bold = true;
        cta.GameObject.AddComponent<SimulatedAdBob>().Set(6, 1.2f, 0);
        AdBadge(t, new Vector2(-440, 860), 1f);

        // Added after the other parts, so the close button and status that Build creates are later
        // siblings and lie on top of them. Build also needs the finished call-to-action button to
        // subscribe to it.
        var ad = go.AddComponent<SimulatedFullScreenAd>();
        ad.Build(rewarded, closeDelay, duration, c, onClick, onRewardEarned, onClose, cta);

        // pop in
        group.Alpha = 0;
        // The group's alpha fades the entire ad in, while the card alone grows from 0.9 and
        // overshoots slightly through OutBack.
        group.TweenAlpha(1, 0.2f).SetLink(go);
        card.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
        card.Transform.TweenScale(Vector3.One, 0.35f).SetEase(Ease.OutBack).SetLink(go);
        Current = ad;
        return ad;
    }

    private static void Decor(Transform t, SimulatedAdCreative c)
    {
        var light = new Color(1, 1, 1, 0.16f);
        (Vector2 pos, float d)[] dots = [(new(-470, 700), 360), (new(520, 420), 300), (new(-520, -250), 260), (new(480, -820), 420), (new(-300, -900), 160)];
        foreach (var (pos, d) in dots)
            UiKit.Image(t, "Dot", light, pos, new Vector2(d, d), SpriteFactory.Circle(256));
        for (int i = 0; i < 6; i++)
        {
            // Sparkles run from left to right in steps of 170, from -420 to 430. Even ones sit at
            // height 700; odd ones are near the bottom at -800, -760 and -720.
            var star = UiKit.Image(t, "Sparkle", new Color(1, 1, 1, 0.7f), new Vector2(-420 + i * 170, i % 2 == 0 ? 700 : -820 + i * 20), new Vector2(46, 46), SpriteFactory.Star(64));
            star.GameObject.AddComponent<SimulatedAdTwinkle>();
        }
    }

    internal static void AdBadge(Transform parent, Vector2 pos, float scale)
    {
        var badge = UiKit.Image(parent, "AdBadge", new Color(0.16f, 0.1f, 0.07f, 0.7f), pos, new Vector2(110, 60), SpriteFactory.RoundedRect(110, 60, 30));
        // Scaling the badge scales its label with it: at 0.6, as on the banner, 110 by 60 becomes
        // 66 by 36.
        badge.Transform.LocalScale = new Vector3(scale, scale, 1);
        var label = UiKit.Label(badge.Transform, "Label", "Ad", Vector2.Zero, new Vector2(100, 56), 38, Color.White);
        label.Bold = true;
    }
}

/// <summary>
/// One full-screen ad on screen. An interstitial offers its close button after a short delay; a rewarded
/// ad counts down and pays once the countdown ends, and closing it before then pays nothing.
/// Timed by the game clock.
/// </summary>
public sealed class SimulatedFullScreenAd : Behaviour
{
    private bool _rewarded;
    private float _closeDelay;
    private float _duration;
    /// <summary>
    /// Seconds on screen by the game clock, added up in Update; the countdown, the progress bar and
    /// the close delay are all derived from it.
    /// </summary>
    private float _elapsed;
    private bool _paid;
    private bool _closed;
    private Action? _onClick, _onRewardEarned, _onClose;
    private Button? _close;
    private Image? _closeImage;
    private GameObject? _closeWait;
    private Text? _closeWaitLabel;
    private Text? _status;
    private Image? _statusPill;
    private Image? _progress;

    public bool IsRewarded => _rewarded;
    public bool RewardEarned => _paid;
    /// <summary>
    /// False before Build. A rewarded ad's button is active from the start, so this is true even
    /// before the reward is earned; an interstitial turns it true after the close delay.
    /// </summary>
    public bool CanClose => _close is { } b && b.GameObject.ActiveSelf;
    /// <summary>
    /// Valid only after Build, which creates the button.
    /// </summary>
    public Button CloseButton => _close!;
    public Button CallToAction { get; private set; } = null!;
    /// <summary>Seconds left until the reward (rewarded) or until the close button (interstitial).</summary>
    public float SecondsLeft => Math.Max(0, (_rewarded ? _duration : _closeDelay) - _elapsed);
    /// <summary>
    /// Stays empty for interstitials, which have no status label.
    /// </summary>
    public string StatusText => _status?.Value ?? "";

    internal void Build(bool rewarded, float closeDelay, float duration, SimulatedAdCreative c,
        Action? onClick, Action? onRewardEarned, Action onClose, Button cta)
    {
        // These fields are set before anything is drawn, since Refresh at the end of Build already
        // reads them.
        _rewarded = rewarded;
        _closeDelay = closeDelay;
        _duration = duration;
        _onClick = onClick;
        _onRewardEarned = onRewardEarned;
        _onClose = onClose;
        CallToAction = cta;
        cta.OnClick.Subscribe(_ => OnCallToAction());
        var t = Transform;

        var (close, glyph) = UiKit.RoundButton(t, "Close", "", new Vector2(440, 860), 104, rewarded ? Palette.BrownSoft : Palette.Coral);
        // The button's own text is empty and hidden; the X is made of two bars instead.
        glyph.GameObject.SetActive(false);
        CrossBars(close.Transform);
        close.OnClick.Subscribe(_ => Close());
        _close = close;
        _closeImage = close.GetComponent<Image>();

        if (rewarded)
        {
            _statusPill = UiKit.Panel(t, "Status", Palette.Paper, new Vector2(0, 860), new Vector2(540, 104), 52);
            UiKit.Image(_statusPill.Transform, "Star", Palette.Sun, new Vector2(-210, 0), new Vector2(70, 70), SpriteFactory.Star(96));
            _status = UiKit.Label(_statusPill.Transform, "Label", "", new Vector2(35, 0), new Vector2(400, 90), 50, Palette.Brown);
            _status.Bold = true;
            var track = UiKit.Image(t, "Track", new Color(0.16f, 0.1f, 0.07f, 0.35f), new Vector2(0, -850), new Vector2(900, 28), SpriteFactory.RoundedRect(900, 28, 14));
            _progress = UiKit.Image(track.Transform, "Fill", Palette.Sun, Vector2.Zero, new Vector2(900, 28), SpriteFactory.RoundedRect(900, 28, 14));
            _progress.Filled = true;
            _progress.FillAmount = 0;
            // Muted and slightly see-through while closing would forfeit the reward; Update turns
            // it coral once the reward is earned.
            _closeImage!.Color = new Color(Palette.BrownSoft.R, Palette.BrownSoft.G, Palette.BrownSoft.B, 0.75f);
        }
        else
        {
            // Button and waiting disc share one spot, and exactly one of them is active: with a
            // delay of 0 the button at once, with a delay of 5 the disc until 5 seconds have
            // passed.
            close.GameObject.SetActive(closeDelay <= 0);
            _closeWait = UiKit.Image(t, "CloseWait", new Color(0.16f, 0.1f, 0.07f, 0.45f), new Vector2(440, 860), new Vector2(104, 104), SpriteFactory.Circle(104)).GameObject;
            _closeWaitLabel = UiKit.Label(_closeWait.Transform, "Seconds", "", Vector2.Zero, new Vector2(100, 100), 52, Color.White);
            _closeWaitLabel.Bold = true;
            _closeWait.SetActive(closeDelay > 0);
        }
        // Fills in the texts at once, so the ad doesn't appear with empty labels before its first
        // Update.
        Refresh();
    }

    protected override void Update()
    {
        // Stops the clock after Close, so a reward cannot still be paid if Update runs before the
        // object is gone.
        if (_closed) return;
        _elapsed += Clock.DeltaTime;
        if (_rewarded && !_paid && _elapsed >= _duration)
        {
            // Set before the callback, so the reward is paid once and a handler that reads
            // RewardEarned sees true. With a duration of 15, that is the first frame on which
            // elapsed time reaches 15 or more.
            _paid = true;
            _onRewardEarned?.Invoke();
            // now closing is what the player wants: make it inviting
            if (_closeImage is not null) _closeImage.Color = Palette.Coral;
            _close?.Transform.TweenScale(new Vector3(1.15f, 1.15f, 1), 0.18f).SetLink(GameObject)
                .OnComplete(() => _close?.Transform.TweenScale(Vector3.One, 0.18f).SetLink(GameObject));
        }
        // The inactive button doubles as the "not yet revealed" flag: activating it below keeps
        // this block from running again, and an ad without a close delay never enters it.
        if (!_rewarded && _close is not null && !_close.GameObject.ActiveSelf && _elapsed >= _closeDelay)
        {
            _close.GameObject.SetActive(true);
            _closeWait?.SetActive(false);
            _close.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
            _close.Transform.TweenScale(Vector3.One, 0.25f).SetEase(Ease.OutBack).SetLink(GameObject);
        }
        Refresh();
    }

    private void Refresh()
    {
        // Rounds up, so 0 appears only when the time is really over: after 12.4 of 15 seconds, 2.6
        // remain and the label says 3.
        int left = (int)MathF.Ceiling(SecondsLeft);
        if (_rewarded)
        {
            _status!.Value = _paid ? "Reward earned!" : $"Reward in {left} s";
            _statusPill!.Color = _paid ? Color.Hex("#E6F6D8") : Palette.Paper;
            // A duration of zero or less shows a full bar instead of dividing by zero; otherwise
            // 12.4 of 15 seconds gives about 0.83, and the clamp holds the bar at 1 afterwards.
            _progress!.FillAmount = _duration <= 0 ? 1 : Math.Clamp(_elapsed / _duration, 0, 1);
        }
        else if (_closeWaitLabel is not null) _closeWaitLabel.Value = left.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Each tap is reported and answered with a short pulse; the ad stays open and the countdown
    /// goes on. Interstitials pass no click callback, so they just pulse. The button's bob moves
    /// its position, not its scale, and doesn't disturb the pulse.
    /// </summary>
    private void OnCallToAction()
    {
        _onClick?.Invoke();
        CallToAction.Transform.LocalScale = new Vector3(1.08f, 1.08f, 1);
        CallToAction.Transform.TweenScale(Vector3.One, 0.2f).SetLink(GameObject);
    }

    /// <summary>What the close button does: the ad goes away and reports it; a rewarded ad closed early pays nothing.</summary>
    public void Close()
    {
        if (_closed) return;
        // Set first, so a second tap or a call from inside the callback returns early and hidden
        // is reported once.
        _closed = true;
        Destroy(GameObject);
        // Comes after Destroy, so a handler that wants to show another ad finds this one already
        // on its way out.
        _onClose?.Invoke();
    }

    /// <summary>
    /// Draws the X as two white bars through the centre, turned 45 degrees either way.
    /// </summary>
    private static void CrossBars(Transform parent)
    {
        for (int i = 0; i < 2; i++)
        {
            var bar = UiKit.Image(parent, $"Bar{i}", Color.White, Vector2.Zero, new Vector2(54, 13), SpriteFactory.RoundedRect(54, 13, 6.5f));
            bar.Transform.LocalRotation = i == 0 ? 45 : -45;
        }
    }
}
