using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Tweening;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Shell;

/// <summary>A sliding on/off switch: a tinted background and a knob, animated by tweens.</summary>
public sealed class ToggleMobileUI : Behaviour
{
    [SerializeField] private Image? backgroundImage;
    [SerializeField] private RectTransform? handle;
    public bool Value;
    private float handlePosX;
    private Sequence? sequence;
    public static readonly Color OFF_BG_COLOR = new(0.92f, 0.92f, 0.92f, 1f);
    public static readonly Color ON_BG_COLOR = new(0.2f, 0.84f, 0.3f, 1f);
    public const float SWITCH_DURATION = 0.36f;

    /// <summary>Told of every change the player makes; code changes through <see cref="SetValue"/> are not told.</summary>
    public event Action<bool> OnValueChanged = delegate { };

    private bool isStarted;

    internal void Setup(Image background, RectTransform knob)
    {
        backgroundImage = background;
        handle = knob;
    }

    internal Image? BackgroundImage => backgroundImage;
    internal RectTransform? Handle => handle;

    protected override void Start()
    {
        handlePosX = handle is null ? 0 : MathF.Abs(handle.AnchoredPosition.X);
        isStarted = true;
        Redraw(0);
    }

    /// <summary>Sets the state without telling anyone; drawn at once once the switch has started.</summary>
    public void SetValue(bool value)
    {
        Value = value;
        if (isStarted) Redraw(0);
    }

    /// <summary>A tap: flips the state with the switch animation and tells the subscribers.</summary>
    public void SwitchToggle()
    {
        Value = !Value;
        Redraw(SWITCH_DURATION);
        OnValueChanged(Value);
    }

    private void Redraw(float duration)
    {
        var color = Value ? ON_BG_COLOR : OFF_BG_COLOR;
        sequence?.Complete();
        if (backgroundImage is null || handle is null) return;
        sequence = Tweens.Sequence()
            .Append(backgroundImage.TweenColor(color, duration))
            .Join(handle.TweenAnchoredX(Value ? handlePosX : -handlePosX, duration * 0.5f));
        sequence.SetLink(GameObject);
        // a redraw without animation shows at once, not on the next tween step
        if (duration <= 0) sequence.Complete();
    }

    protected override void OnDestroy() => sequence?.Kill();
}
