using DailyDoodle.Look;
using DailyDoodle.Navigation;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using R3;

namespace DailyDoodle.Scenes;

/// <summary>
/// Opens a full-screen panel with a card turn: the screen as it was turns edge-on over a dimmed backdrop,
/// comes round as the panel's paper, and the panel shows in its place. The turn is a <see cref="FlipTest"/>
/// on the card, whose material narrows and mirrors the picture.
/// </summary>
public sealed class CardFlipIn : Behaviour
{
    private const string FLIP = "_Flip";

    [SerializeField] private GameObject? _panel;
    [SerializeField] private Button? _openButton;
    [SerializeField] private GameObject? _turn;
    [SerializeField] private FlipTest? _card;
    [SerializeField] private Sprite? _back;
    private CanvasGroup? _group;
    private Texture? _front;
    private bool _turning;
    private bool _showsBack;
    private IDisposable? _click;

    public bool IsTurning => _turning;

    /// <summary>The turn for <paramref name="panel"/>, opened by <paramref name="openButton"/>; put it above the panel.</summary>
    public static CardFlipIn Build(Transform parent, GameObject panel, Button openButton, float duration = 0.7f)
    {
        var holder = UiKit.FullScreen(parent, panel.Name + "Turn");
        var turn = UiKit.FullScreen(holder.Transform, "Turn", active: false);
        // the dim backdrop also keeps taps off the panel until it is in place
        turn.AddComponent<Image>().Color = Palette.Shade;
        var cardGo = UiKit.FullScreen(turn.Transform, "Card", active: false);
        var card = cardGo.AddComponent<Image>();
        card.RaycastTarget = false;
        card.Material = PageCurlOverlay.FlipMaterial();
        var flip = cardGo.AddComponent<FlipTest>();
        flip.flipSpeed = 2f / duration;

        var c = holder.AddComponent<CardFlipIn>();
        c._panel = panel;
        c._openButton = openButton;
        c._turn = turn;
        c._card = flip;
        c._back = GameArt.ListBack();
        return c;
    }

    protected override void Start()
    {
        if (_panel is not null) _group = _panel.GetComponent<CanvasGroup>() ?? _panel.AddComponent<CanvasGroup>();
        _click = _openButton?.OnClick.Subscribe(_ => Begin());
    }

    private void Begin()
    {
        if (_turning || _card is null || _group is null) return;
        _turning = true;
        // the panel opens this frame, unseen: the screen drawn now is the card's face
        _group.Alpha = 0;
        _group.BlocksRaycasts = false;
        StartCoroutine(TurnAfterCapture());
    }

    private System.Collections.IEnumerator TurnAfterCapture()
    {
        yield return WaitForEndOfFrame.Instance;
        _front = Engine.Current.Host.CaptureScreen();
        var card = _card!;
        card.Image.Sprite = _front is not null ? new Sprite(_front, "screen") : _back;
        _showsBack = _front is null;
        _turn?.SetActive(true);
        card.Flip();
    }

    protected override void Update()
    {
        if (!_turning || _card is null || _turn is not { ActiveSelf: true }) return;
        var material = _card.Image.Material;
        if (!_showsBack && material is not null && material.GetFloat(FLIP) <= 0)
        {
            // edge-on: from here on the card shows its other side, and the capture of the screen is not drawn again
            _card.Image.Sprite = _back;
            _showsBack = true;
            _front?.Dispose();
            _front = null;
        }
        if (!_card.GameObject.ActiveSelf) Finish();
    }

    private void Finish()
    {
        _turning = false;
        _turn?.SetActive(false);
        if (_group is not null)
        {
            _group.Alpha = 1;
            _group.BlocksRaycasts = true;
        }
        if (_card is not null && _card.Image.Sprite?.Texture == _front) _card.Image.Sprite = null;
        _front?.Dispose();
        _front = null;
    }

    protected override void OnDestroy()
    {
        _click?.Dispose();
        _front?.Dispose();
    }
}
