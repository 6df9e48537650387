using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Tweening;
using DailyDoodle.Runtime.UI;
using DailyDoodle.State;
using R3;

namespace DailyDoodle.Rewards;

/// <summary>Turns its object slowly (the rays behind a new pen).</summary>
public sealed class Spinner : Behaviour
{
    public float DegreesPerSecond = 18f;

    protected override void Update() => Transform.LocalRotation += DegreesPerSecond * Clock.DeltaTime;
}

/// <summary>Throws a burst of particles each time its object is shown.</summary>
public sealed class BurstOnEnable : Behaviour
{
    public ParticleSystem? Effect;
    public int Count = 40;

    protected override void OnEnable()
    {
        Effect?.Clear();
        Effect?.Emit(Count);
    }
}

/// <summary>
/// Lays the gift bar out: the segments that the bar shows are spread evenly along the track with the goal at its end,
/// and the track fills up to the segment being played.
/// </summary>
public sealed class GiftBarLayout : Behaviour
{
    public PresentProgress? Progress;
    public List<Image> Parts = new();
    public Image? Fill;
    public float Left = -410f;
    public float Right = 270f;
    public float TrackLeft = -440f;
    public float TrackWidth = 800f;
    public float MaxSegment = 88f;
    public float MinSegment = 44f;

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        if (Parts.Count == 0) return;
        int shown = 0;
        for (int i = 0; i < Parts.Count - 1; i++) if (Parts[i].GameObject.ActiveSelf) shown++;
        float spacing = (Right - Left) / Math.Max(1, shown);
        float size = Math.Clamp(spacing - 14, MinSegment, MaxSegment);
        float currentX = Parts[^1].RectTransform.AnchoredPosition.X;
        int position = 0;
        int current = Progress?.CurrentIndex ?? 0;
        for (int i = 0; i < Parts.Count - 1; i++)
        {
            var rt = Parts[i].RectTransform;
            if (!Parts[i].GameObject.ActiveSelf) continue;
            float x = Left + spacing * (position + 0.5f);
            rt.AnchoredPosition = new Vector2(x, 0);
            rt.SizeDelta = new Vector2(size, size);
            if (position == current) currentX = x;
            position++;
        }
        if (Fill is not null) Fill.FillAmount = Math.Clamp((currentX - TrackLeft) / TrackWidth, 0f, 1f);
    }
}

/// <summary>Gives the coin counter's icon a little bump whenever the coin total changes.</summary>
public sealed class CoinBump : Behaviour
{
    public Transform? Icon;
    private IDisposable? _subscription;
    private float _t = 1f;

    protected override void Start() =>
        _subscription = TotalCoinObserver.Singleton?.Coin.Skip(1).Subscribe(_ => _t = 0f);

    protected override void Update()
    {
        if (Icon is null || _t >= 1f) return;
        _t = Math.Min(1f, _t + Clock.DeltaTime / 0.22f);
        float s = 1f + 0.25f * MathF.Sin(_t * MathF.PI);
        Icon.LocalScale = new Vector3(s, s, 1);
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}

/// <summary>Shows one collection page at a time; arrows and dots move between them.</summary>
public sealed class CollectionPager : Behaviour
{
    public RectTransform? Strip;
    public float PageWidth = Engine.ReferenceSize.X;
    public int PageCount = 1;
    public Button? Previous;
    public Button? Next;
    public List<Image> Dots = new();
    public Color DotOn = Palette.Coral;
    public Color DotOff = Palette.DotOff;
    private readonly CompositeDisposable _subscriptions = new();
    private int _page;

    public int Page => _page;

    protected override void Start()
    {
        if (Previous is not null) _subscriptions.Add(Previous.OnClick.Subscribe(_ => Show(_page - 1)));
        if (Next is not null) _subscriptions.Add(Next.OnClick.Subscribe(_ => Show(_page + 1)));
        Show(0, animate: false);
    }

    public void Show(int page, bool animate = true)
    {
        _page = Math.Clamp(page, 0, Math.Max(0, PageCount - 1));
        if (Strip is not null)
        {
            float x = -_page * PageWidth;
            if (animate) Strip.TweenAnchoredX(x, 0.3f).SetEase(Ease.OutCubic);
            else Strip.AnchoredPosition = Strip.AnchoredPosition with { X = x };
        }
        if (Previous is not null) Previous.GameObject.SetActive(_page > 0);
        if (Next is not null) Next.GameObject.SetActive(_page < PageCount - 1);
        for (int i = 0; i < Dots.Count; i++) Dots[i].Color = i == _page ? DotOn : DotOff;
    }

    protected override void OnDestroy() => _subscriptions.Dispose();
}

/// <summary>Shows how many pen skins are unlocked, "3 / 10", following every unlock.</summary>
public sealed class CollectionCounter : Behaviour
{
    public SkinImageSetter? Setter;
    public Text? Label;
    private IDisposable? _subscription;

    protected override void Start()
    {
        if (Setter is null) return;
        _subscription = Setter.OnUnlockedStatesChanged.Subscribe(map =>
        {
            int owned = Setter.SkinSetList.Count(s => map.TryGetValue(s.Id, out var u) && u);
            if (Label is not null) Label.Value = $"{owned} / {Setter.SkinSetList.Count}";
        });
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}

/// <summary>Shows a marker exactly while an outline is on (the selected card's check).</summary>
public sealed class OutlineMarker : Behaviour
{
    public Outline? Source;
    public GameObject? Marker;

    protected override void LateUpdate()
    {
        bool on = Source is { Enabled: true };
        if (Marker is not null && Marker.ActiveSelf != on) Marker.SetActive(on);
    }
}
