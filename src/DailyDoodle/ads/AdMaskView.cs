using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Ads;

/// <summary>The look of the ad mask: a dimmed screen that swallows taps, with a small bouncing-dots pill
/// so the wait for the ad reads as "something is coming". No words, so no language to pick.</summary>
public static class AdMaskView
{
    public static GameObject Build(Transform parent)
    {
        var mask = UiKit.FullScreen(parent, "AdMask");
        mask.AddComponent<Image>().Color = Palette.Shade;
        var pill = UiKit.Panel(mask.Transform, "Pill", Palette.Paper, Vector2.Zero, new Vector2(300, 130), 65);
        var dots = pill.GameObject.AddComponent<AdMaskDots>();
        for (int i = 0; i < AdMaskDots.COUNT; i++)
        {
            var c = i switch { 0 => Palette.Coral, 1 => Palette.Sun, _ => Palette.Teal };
            dots.Add(UiKit.Image(pill.Transform, $"Dot{i}", c, new Vector2((i - 1) * 78, 0), new Vector2(46, 46), SpriteFactory.Circle(46)));
        }
        mask.SetActive(false);
        return mask;
    }
}

/// <summary>Bounces the mask's dots one after another.</summary>
public sealed class AdMaskDots : Behaviour
{
    public const int COUNT = 3;
    private const float PERIOD = 0.9f;
    private const float HEIGHT = 22f;
    private readonly List<Image> _dots = new();
    private float _t;

    internal void Add(Image dot) => _dots.Add(dot);

    protected override void OnEnable() => _t = 0;

    protected override void Update()
    {
        _t += Clock.DeltaTime;
        for (int i = 0; i < _dots.Count; i++)
        {
            var rt = _dots[i].RectTransform;
            float phase = (_t / PERIOD - i * 0.18f) % 1f;
            if (phase < 0) phase += 1f;
            float lift = phase < 0.5f ? MathF.Sin(phase * 2 * MathF.PI) : 0f;
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, Math.Max(0, lift) * HEIGHT);
        }
    }
}
