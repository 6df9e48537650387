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
/// Each product's full-screen ad and banner card is built the first time it shows and kept, hidden, for
/// the next time: its labels are pictures made once, not again for every ad.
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
    private Color _bannerColor = Color.Black;
    private bool _bannerShown;
    private readonly SimulatedFullScreenAd?[] _screens = new SimulatedFullScreenAd?[SimulatedAdCreatives.Count];
    private readonly GameObject?[] _bannerCards = new GameObject?[SimulatedAdCreatives.Count];
    private SimulatedFullScreenAd? _current;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public SimulatedFullScreenAd? Current => _current is { IsShowing: true } ad ? ad : null;
    public bool IsShowingFullScreen => Current is not null;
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
                _banner = null;
                _bannerCreative = null;
                _current = null;
                Array.Clear(_screens);
                Array.Clear(_bannerCards);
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
        if (Banner is not { } banner) return;
        int i = SimulatedAdCreatives.Index(creative);
        if (_bannerCreative is { IsDestroyed: false } old) old.SetActive(false);
        var card = _bannerCards[i] is { IsDestroyed: false } kept ? kept : _bannerCards[i] = BannerCard(banner.Transform, i);
        card.SetActive(true);
        // a fresh creative slides up into place
        Engine.Current.Tweens.KillAll(card);
        card.Transform.AnchoredPosition = new Vector2(0, -BANNER_HEIGHT);
        card.Transform.TweenAnchoredPosition(Vector2.Zero, 0.35f).SetEase(Ease.OutCubic).SetLink(card);
        _bannerCreative = card;
    }

    private static GameObject BannerCard(Transform banner, int creative)
    {
        var c = SimulatedAdCreatives.Get(creative);
        var card = UiKit.Panel(banner, "Creative", Palette.Paper, Vector2.Zero, new Vector2(1040, 120), 28);
        var t = card.Transform;
        SimulatedAdCreatives.BuildIcon(creative, t, new Vector2(-455, 0), 94);
        var name = UiKit.Label(t, "Name", c.Name, new Vector2(-130, 22), new Vector2(540, 56), 46, Palette.Brown, TextAlignment.MiddleLeft);
        name.Bold = true;
        UiKit.Label(t, "Tagline", c.Tagline, new Vector2(-130, -26), new Vector2(540, 44), 30, Palette.BrownSoft, TextAlignment.MiddleLeft);
        UiKit.Button(t, "Open", "OPEN", new Vector2(395, 0), new Vector2(200, 84), c.Background, 40);
        AdBadge(t, new Vector2(-498, 42), 0.6f);
        return card.GameObject;
    }

    // ---- full screen ----

    public SimulatedFullScreenAd PresentInterstitial(int creative, float closeDelay, Action onClose) =>
        Present(creative, rewarded: false, closeDelay, duration: 0, onClick: null, onRewardEarned: null, onClose);

    public SimulatedFullScreenAd PresentRewarded(int creative, float duration, Action onClick, Action onRewardEarned, Action onClose) =>
        Present(creative, rewarded: true, closeDelay: 0, duration, onClick, onRewardEarned, onClose);

    private SimulatedFullScreenAd Present(int creative, bool rewarded, float closeDelay, float duration,
        Action? onClick, Action? onRewardEarned, Action onClose)
    {
        var root = Root;
        int i = SimulatedAdCreatives.Index(creative);
        var ad = _screens[i] is { IsDestroyed: false } kept ? kept : _screens[i] = FullScreen(root, i);
        ad.Show(rewarded, closeDelay, duration, onClick, onRewardEarned, onClose);
        _current = ad;
        return ad;
    }

    /// <summary>A product's full-screen ad, hidden until shown; it serves as interstitial and as rewarded ad.</summary>
    private static SimulatedFullScreenAd FullScreen(Transform root, int creative)
    {
        var c = SimulatedAdCreatives.Get(creative);
        var go = UiKit.FullScreen(root, "FullScreenAd");
        go.AddComponent<Image>().Color = c.Background; // the full-screen raycast target
        var group = go.AddComponent<CanvasGroup>();
        // once popped in, the game under it is not drawn
        go.AddComponent<ScreenCover>();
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

        var ad = go.AddComponent<SimulatedFullScreenAd>();
        ad.Build(group, card.Transform, cta);
        go.SetActive(false);
        return ad;
    }

    private static void Decor(Transform t, SimulatedAdCreative c)
    {
        var light = Palette.AdRays;
        (Vector2 pos, float d)[] dots = [(new(-470, 700), 360), (new(520, 420), 300), (new(-520, -250), 260), (new(480, -820), 420), (new(-300, -900), 160)];
        foreach (var (pos, d) in dots)
            UiKit.Image(t, "Dot", light, pos, new Vector2(d, d), SpriteFactory.Circle(256));
        for (int i = 0; i < 6; i++)
        {
            var star = UiKit.Image(t, "Sparkle", Palette.AdSparkle, new Vector2(-420 + i * 170, i % 2 == 0 ? 700 : -820 + i * 20), new Vector2(46, 46), SpriteFactory.Star(64));
            star.GameObject.AddComponent<SimulatedAdTwinkle>();
        }
    }

    internal static void AdBadge(Transform parent, Vector2 pos, float scale)
    {
        var badge = UiKit.Image(parent, "AdBadge", Palette.AdBadge, pos, new Vector2(110, 60), SpriteFactory.RoundedRect(110, 60, 30));
        badge.Transform.LocalScale = new Vector3(scale, scale, 1);
        var label = UiKit.Label(badge.Transform, "Label", "Ad", Vector2.Zero, new Vector2(100, 56), 38, Color.White);
        label.Bold = true;
    }
}

/// <summary>
/// One full-screen ad on screen. An interstitial offers its close button after a short delay; a rewarded
/// ad counts down and pays once the countdown ends, and closing it before then pays nothing.
/// Timed by the game clock. Closing hides it; the overlay shows it again for the next ad of its product.
/// </summary>
public sealed class SimulatedFullScreenAd : Behaviour
{
    private static readonly Color PaidPill = Palette.AdPaidPill;
    private static readonly Color WaitingClose = new(Palette.BrownSoft.R, Palette.BrownSoft.G, Palette.BrownSoft.B, 0.75f);

    private bool _rewarded;
    private float _closeDelay;
    private float _duration;
    private float _elapsed;
    private bool _paid;
    private bool _closed = true;
    private Action? _onClick, _onRewardEarned, _onClose;
    private CanvasGroup _group = null!;
    private Transform _card = null!;
    private Button _close = null!;
    private Image _closeImage = null!;
    private GameObject _closeWait = null!;
    private Text _closeWaitLabel = null!;
    private Text _status = null!;
    private Image _statusPill = null!;
    private GameObject _track = null!;
    private Image _progress = null!;
    private readonly char[] _countdown = new char[64];
    // the countdown's text around its number, in the player's language, split once so a second makes no string
    private string _rewardBefore = "", _rewardAfter = "", _rewardEarned = "";

    public bool IsRewarded => _rewarded;
    public bool RewardEarned => _paid;
    /// <summary>Whether the ad is on screen (shown and not closed since).</summary>
    public bool IsShowing => !_closed && !IsDestroyed && !IsDestroying && GameObject.ActiveSelf;
    public bool CanClose => _close.GameObject.ActiveSelf;
    public Button CloseButton => _close;
    public Button CallToAction { get; private set; } = null!;
    /// <summary>Seconds left until the reward (rewarded) or until the close button (interstitial).</summary>
    public float SecondsLeft => Math.Max(0, (_rewarded ? _duration : _closeDelay) - _elapsed);
    public string StatusText => _rewarded ? _status.Value : "";

    /// <summary>Adds the parts of both kinds of ad: the close button, the countdown of an interstitial's close,
    /// and a rewarded ad's status and progress.</summary>
    internal void Build(CanvasGroup group, Transform card, Button cta)
    {
        _group = group;
        _card = card;
        CallToAction = cta;
        cta.OnClick.Subscribe(_ => OnCallToAction());
        var t = Transform;

        var (close, glyph) = UiKit.RoundButton(t, "Close", "", new Vector2(440, 860), 104, Palette.Coral);
        glyph.GameObject.SetActive(false);
        CrossBars(close.Transform);
        close.OnClick.Subscribe(_ => Close());
        _close = close;
        _closeImage = close.GetComponent<Image>()!;

        _statusPill = UiKit.Panel(t, "Status", Palette.Paper, new Vector2(0, 860), new Vector2(540, 104), 52);
        UiKit.Image(_statusPill.Transform, "Star", Palette.Sun, new Vector2(-210, 0), new Vector2(70, 70), SpriteFactory.Star(96));
        _status = UiKit.Label(_statusPill.Transform, "Label", "", new Vector2(35, 0), new Vector2(400, 90), 50, Palette.Brown);
        _status.Bold = true;
        _status.Dynamic = true; // it counts down
        var template = GameText.Get("ad_reward_in");
        int at = template.IndexOf("{0}", StringComparison.Ordinal);
        (_rewardBefore, _rewardAfter) = at < 0 ? (template + " ", "") : (template[..at], template[(at + 3)..]);
        _rewardEarned = GameText.Get("ad_reward_earned");
        var track = UiKit.Image(t, "Track", Palette.AdTrack, new Vector2(0, -850), new Vector2(900, 28), SpriteFactory.RoundedRect(900, 28, 14));
        _track = track.GameObject;
        _progress = UiKit.Image(track.Transform, "Fill", Palette.Sun, Vector2.Zero, new Vector2(900, 28), SpriteFactory.RoundedRect(900, 28, 14));
        _progress.Filled = true;

        _closeWait = UiKit.Image(t, "CloseWait", Palette.AdCloseWait, new Vector2(440, 860), new Vector2(104, 104), SpriteFactory.Circle(104)).GameObject;
        _closeWaitLabel = UiKit.Label(_closeWait.Transform, "Seconds", "", Vector2.Zero, new Vector2(100, 100), 52, Color.White);
        _closeWaitLabel.Bold = true;
        _closeWaitLabel.Dynamic = true;
    }

    /// <summary>Puts the ad on screen from its start, as the kind of ad asked for.</summary>
    internal void Show(bool rewarded, float closeDelay, float duration, Action? onClick, Action? onRewardEarned, Action onClose)
    {
        _rewarded = rewarded;
        _closeDelay = closeDelay;
        _duration = duration;
        _onClick = onClick;
        _onRewardEarned = onRewardEarned;
        _onClose = onClose;
        _elapsed = 0;
        _paid = false;
        _closed = false;

        Engine.Current.Tweens.KillAll(GameObject); // of the last time it showed
        _close.Transform.LocalScale = Vector3.One;
        CallToAction.Transform.LocalScale = Vector3.One;
        _statusPill.GameObject.SetActive(rewarded);
        _track.SetActive(rewarded);
        _progress.FillAmount = 0;
        _closeImage.Color = rewarded ? WaitingClose : Palette.Coral;
        _close.GameObject.SetActive(rewarded || closeDelay <= 0);
        _closeWait.SetActive(!rewarded && closeDelay > 0);
        Refresh();
        Transform.SetAsLastSibling();
        GameObject.SetActive(true);

        // pop in
        _group.Alpha = 0;
        _group.TweenAlpha(1, 0.2f).SetLink(GameObject);
        _card.LocalScale = new Vector3(0.9f, 0.9f, 1);
        _card.TweenScale(Vector3.One, 0.35f).SetEase(Ease.OutBack).SetLink(GameObject);
    }

    protected override void Update()
    {
        if (_closed) return;
        _elapsed += Clock.DeltaTime;
        if (_rewarded && !_paid && _elapsed >= _duration)
        {
            _paid = true;
            _onRewardEarned?.Invoke();
            // now closing is what the player wants: make it inviting
            _closeImage.Color = Palette.Coral;
            _close.Transform.TweenScale(new Vector3(1.15f, 1.15f, 1), 0.18f).SetLink(GameObject)
                .OnComplete(() => _close.Transform.TweenScale(Vector3.One, 0.18f).SetLink(GameObject));
        }
        if (!_rewarded && !_close.GameObject.ActiveSelf && _elapsed >= _closeDelay)
        {
            _close.GameObject.SetActive(true);
            _closeWait.SetActive(false);
            _close.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
            _close.Transform.TweenScale(Vector3.One, 0.25f).SetEase(Ease.OutBack).SetLink(GameObject);
        }
        Refresh();
    }

    // written into a kept buffer: a label given the same characters again does nothing, so a frame between two
    // seconds makes no string
    private void Refresh()
    {
        int left = (int)MathF.Ceiling(SecondsLeft);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (_rewarded)
        {
            if (_paid) _status.Value = _rewardEarned;
            else if (_countdown.AsSpan().TryWrite(inv, $"{_rewardBefore}{left}{_rewardAfter}", out int n)) _status.SetValue(_countdown.AsSpan(0, n));
            _statusPill.Color = _paid ? PaidPill : Palette.Paper;
            _progress.FillAmount = _duration <= 0 ? 1 : Math.Clamp(_elapsed / _duration, 0, 1);
        }
        else if (left.TryFormat(_countdown, out int n, default, inv)) _closeWaitLabel.SetValue(_countdown.AsSpan(0, n));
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
        _closed = true;
        Engine.Current.Tweens.KillAll(GameObject);
        GameObject.SetActive(false);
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
