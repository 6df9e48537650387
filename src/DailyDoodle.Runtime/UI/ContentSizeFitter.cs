namespace DailyDoodle.Runtime.UI;

/// <summary>Resizes its rectangle to the size its layout element (e.g. a grid) asks for, per axis.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    [SerializeField] private FitMode _horizontalFit;
    [SerializeField] private FitMode _verticalFit;

    public FitMode HorizontalFit { get => _horizontalFit; set => _horizontalFit = value; }
    public FitMode VerticalFit { get => _verticalFit; set => _verticalFit = value; }

    /// <summary>Resizes now. The width is settled first, as a grid's height follows its columns.</summary>
    public void SetLayout()
    {
        var element = FindElement();
        if (element is null) return;
        var rect = RectTransform;
        if (_horizontalFit != FitMode.Unconstrained)
        {
            float w = _horizontalFit == FitMode.MinSize ? element.MinSize.X : element.PreferredSize.X;
            rect.Size = rect.Size with { X = w };
        }
        if (_verticalFit != FitMode.Unconstrained)
        {
            float h = _verticalFit == FitMode.MinSize ? element.MinSize.Y : element.PreferredSize.Y;
            rect.Size = rect.Size with { Y = h };
        }
    }

    private ILayoutElement? FindElement()
    {
        foreach (var c in GameObject.Components)
            if (c is ILayoutElement e && c is Behaviour { Enabled: true }) return e;
        return null;
    }

    protected internal override void OnEnable() => LayoutRebuilder.ForceRebuild(RectTransform);

    protected internal override void LateUpdate() => LayoutRebuilder.ForceRebuild(RectTransform);
}
