using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using R3;

namespace DailyDoodle.Rewards;

/// <summary>One skin in the collection grid: its icon button, the selection outline, and a lock with an ad button.</summary>
public sealed class CollectionItem : Behaviour
{
    public int ItemId;
    public Button? Button;
    [SerializeField] private Outline? outline;
    [SerializeField] private GameObject? _lockSurface;
    public Button? AdButton;
    [SerializeField] private LineRenderer? _inkSwatch;

    /// <summary>The item is unlocked and can be selected.</summary>
    public bool IsActive { get; private set; }

    internal void Setup(int itemId, Button button, Outline selectionOutline, GameObject lockSurface, Button adButton)
    {
        ItemId = itemId;
        Button = button;
        outline = selectionOutline;
        _lockSurface = lockSurface;
        AdButton = adButton;
    }

    internal void SetInkSwatch(LineRenderer swatch) => _inkSwatch = swatch;

    internal bool IsSelected => outline is { Enabled: true };

    /// <summary>The item's id at the moment of each click.</summary>
    public Observable<int> OnButtonTapped => Button?.OnClick.Select(_ => ItemId) ?? Observable.Empty<int>();
    public Observable<int> OnAdButtonTapped => AdButton?.OnClick.Select(_ => ItemId) ?? Observable.Empty<int>();

    public void SetSelected(bool selected)
    {
        if (outline is not null) outline.Enabled = selected;
    }

    public void SetSkinActive(bool active)
    {
        IsActive = active;
        _lockSurface?.SetActive(!active);
        if (Button is not null) Button.Interactable = active;
    }

    /// <summary>Shows the skin's ink as a short stroke under its icon.</summary>
    public void SetInk(PenInk ink)
    {
        if (_inkSwatch is not null) InkSwatch.Show(_inkSwatch, ink);
    }

    public void SetIcon(Sprite? sprite)
    {
        if (Button?.GetComponent<Image>() is { } image) image.Sprite = sprite;
    }
}
