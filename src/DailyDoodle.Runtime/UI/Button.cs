using R3;

namespace DailyDoodle.Runtime.UI;

/// <summary>A pressable graphic: a press stream, an interactable flag and a pressed tint.</summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler
{
    private readonly Subject<Unit> _click = new();
    [SerializeField] private bool _interactable = true;
    [SerializeField] private Graphic? _targetGraphic;
    private bool _held;

    public bool Interactable { get => _interactable; set { _interactable = value; ApplyTint(); } }
    /// <summary>The graphic tinted while pressed or not interactable (the object's own graphic by default).</summary>
    public Graphic? TargetGraphic { get => _targetGraphic ??= GetComponent<Graphic>(); set => _targetGraphic = value; }
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.8f, 0.8f, 0.8f, 1f);
    public Color DisabledColor { get; set; } = new(0.75f, 0.75f, 0.75f, 0.6f);
    /// <summary>Scale while held, for a little press feedback.</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>One value per press (down and up on the button).</summary>
    public Observable<Unit> OnClick => _click;

    /// <summary>Presses the button as if clicked, when interactable.</summary>
    public void Press()
    {
        if (!_interactable || !IsActiveAndEnabled || !GroupsInteractable()) return;
        _click.OnNext(Unit.Default);
    }

    private bool GroupsInteractable()
    {
        for (var t = (Transform?)Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false }) return false;
        return true;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!_interactable) return;
        _held = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData e) { _held = false; ApplyTint(); }
    public void OnPointerExit(PointerEventData e) { if (_held) { _held = false; ApplyTint(); } }
    public void OnPointerClick(PointerEventData e) => Press();

    private Color _baseColor = Color.White;
    private bool _baseTaken;
    private System.Numerics.Vector3 _baseScale = System.Numerics.Vector3.One;

    private void ApplyTint()
    {
        var g = TargetGraphic;
        if (g is null) return;
        if (!_baseTaken) { _baseColor = g.Color; _baseScale = Transform.LocalScale; _baseTaken = true; }
        var tint = !_interactable ? DisabledColor : _held ? PressedColor : NormalColor;
        g.Color = _baseColor * tint;
        Transform.LocalScale = _held ? _baseScale * PressedScale : _baseScale;
        if (!_held && _interactable) _baseTaken = false;
    }

    protected internal override void OnDestroy() => _click.Dispose();
}
