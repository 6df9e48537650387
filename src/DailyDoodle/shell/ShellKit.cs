using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Tweening;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Shell;

/// <summary>The web addresses the shell's screens open; settings, never built in.</summary>
public sealed record ShellLinks(string TermsOfUse = "", string PrivacyPolicy = "", string Follow = "");

/// <summary>What the shell's screens share: the text for the locale, the modal card, decoration, the pulse.</summary>
internal static class ShellKit
{
    /// <summary>A dimmed backdrop with a card that pops in whenever the screen opens.</summary>
    internal static (GameObject root, Transform card) Modal(Transform parent, string name, Vector2 cardSize, bool active = true)
    {
        var root = UiKit.FullScreen(parent, name, active);
        UiKit.Backdrop(root.Transform);
        var card = UiKit.Panel(root.Transform, "Card", Palette.Paper, new Vector2(0, 20), cardSize, 64);
        card.GameObject.AddComponent<ShellCardPop>();
        return (root, card.Transform);
    }

    internal static Image Deco(Transform parent, string name, Color color, Vector2 pos, Vector2 size, Sprite sprite)
    {
        var img = UiKit.Image(parent, name, color, pos, size, sprite);
        img.RaycastTarget = false;
        return img;
    }

    internal static void Breathe(Transform t) => t.GameObject.AddComponent<ShellPulse>();
}

/// <summary>Scales a card up from a little smaller each time it is shown.</summary>
internal sealed class ShellCardPop : Behaviour
{
    protected override void OnEnable()
    {
        Transform.LocalScale = new Vector3(0.86f, 0.86f, 1);
        Transform.TweenScale(Vector3.One, 0.28f).SetEase(Ease.OutBack);
    }
}

/// <summary>A gentle, endless pulse that draws the eye to a button or badge.</summary>
internal sealed class ShellPulse : Behaviour
{
    private float _phase;

    protected override void Update()
    {
        _phase += Clock.DeltaTime;
        float s = 1 + 0.035f * MathF.Sin(_phase * MathF.PI * 2 / 1.6f);
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}
