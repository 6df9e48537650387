using System.Numerics;
using DailyDoodle.Platform;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Scenes;
using DailyDoodle.Tests.Fakes;
using R3;

namespace DailyDoodle.Tests.Integration;

/// <summary>
/// Answers the fake SDK as a quick, always-filling network would, a frame after each call: initialises, loads,
/// and puts a full-screen card with a close button over the game for each ad shown. An interstitial offers
/// its close button after <see cref="CloseDelay"/>; a rewarded ad pays after <see cref="RewardSeconds"/>.
/// Lives across scene changes, like the SDK's own drawing.
/// </summary>
internal sealed class QuickAdNetwork : Behaviour, IAdScreen
{
    public const float CloseDelay = 0.5f;
    public const float RewardSeconds = 2f;

    private FakeAdSdk _sdk = null!;
    private Transform _canvas = null!;
    private int _answered;
    private readonly List<Action> _nextFrame = new();
    private GameObject? _screen;
    private Button? _close;
    private string _unit = "";
    private bool _rewarded;
    private bool _paid;
    private float _shownAt;

    /// <param name="answerEarlier">Also answer the calls the SDK has had so far.</param>
    public static QuickAdNetwork Install(FakeAdSdk sdk, bool answerEarlier = true)
    {
        var canvas = Canvas.Create("QuickAds", 30000);
        SceneEntity.DontDestroyOnLoad(canvas.GameObject);
        var network = canvas.GameObject.AddComponent<QuickAdNetwork>();
        network._sdk = sdk;
        network._canvas = canvas.Transform;
        if (!answerEarlier) network._answered = sdk.Calls.Count;
        return network;
    }

    public bool IsShowing => _screen is { IsDestroyed: false };

    /// <summary>An ad's objects are still there to be drawn (a closed one goes at the end of its frame).</summary>
    public bool AdDrawn => _canvas.Children.Any(c => !c.GameObject.IsDestroyed);

    public Button? CloseButton =>
        IsShowing && (_rewarded ? _paid : Clock.Time - _shownAt >= CloseDelay) ? _close : null;

    protected override void Update()
    {
        var due = _nextFrame.ToArray();
        _nextFrame.Clear();
        foreach (var answer in due) answer();

        for (; _answered < _sdk.Calls.Count; _answered++)
        {
            var call = _sdk.Calls[_answered].Split(' ');
            string unit = call.Length > 1 ? call[1] : "";
            switch (call[0])
            {
                case "init": _nextFrame.Add(_sdk.Initialized); break;
                case "load-inter": _nextFrame.Add(() => _sdk.InterstitialLoaded(unit)); break;
                case "load-rwd": _nextFrame.Add(() => _sdk.RewardedLoaded(unit)); break;
                case "show-inter": Show(unit, rewarded: false); break;
                case "show-rwd":
                    Show(unit, rewarded: true);
                    _nextFrame.Add(() => _sdk.RewardedDisplayed(unit));
                    break;
            }
        }

        if (IsShowing && _rewarded && !_paid && Clock.Time - _shownAt >= RewardSeconds)
        {
            _paid = true;
            _sdk.RewardedReward(_unit);
        }
    }

    private void Show(string unit, bool rewarded)
    {
        _unit = unit;
        _rewarded = rewarded;
        _paid = false;
        _shownAt = Clock.Time;
        _screen = UiKit.FullScreen(_canvas, rewarded ? "RewardedAd" : "InterstitialAd");
        _screen.AddComponent<Image>().Color = Palette.Sky;
        (_close, _) = UiKit.RoundButton(_screen.Transform, "Close", "×", new Vector2(440, 860), 104, Palette.Coral);
        _close.OnClick.Subscribe(_ => Close());
    }

    private void Close()
    {
        if (_screen is null) return;
        Destroy(_screen);
        _screen = null;
        if (_rewarded) _sdk.RewardedHidden(_unit);
        else _sdk.InterstitialHidden(_unit);
    }
}
