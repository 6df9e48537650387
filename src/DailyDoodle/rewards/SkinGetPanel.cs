using DailyDoodle.Look;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using R3;

namespace DailyDoodle.Rewards;

/// <summary>Announces a newly given pen skin; its button closes it.</summary>
public sealed class SkinGetPanel : Behaviour
{
    [SerializeField] private Button? _getBtn;
    [SerializeField] private Image? _skinImage;
    [SerializeField] private LineRenderer? _inkSwatch;
    private IDisposable? _click;

    /// <summary>The button that takes the new pen.</summary>
    public Button? GetButton => _getBtn;

    internal void Setup(Button getBtn, Image skinImage)
    {
        _getBtn = getBtn;
        _skinImage = skinImage;
    }

    internal void SetInkSwatch(LineRenderer swatch) => _inkSwatch = swatch;

    /// <summary>Shows the new pen's ink under its picture.</summary>
    public void SetInk(PenInk ink)
    {
        if (_inkSwatch is not null) InkSwatch.Show(_inkSwatch, ink);
    }

    public void SetSkinImage(Sprite? sprite)
    {
        if (_skinImage is not null) _skinImage.Sprite = sprite;
    }

    // the panel is the present opening: it sounds each time it is shown
    protected override void OnEnable() => GameServices.Sound.Play(SoundCue.GiftOpen);

    protected override void Start() =>
        _click = _getBtn?.OnClick.Subscribe(_ => GameObject.SetActive(false));

    protected override void OnDestroy() => _click?.Dispose();
}
