/*
 * Builds the connection warning in code and leaves it hidden, handing its root to a
 * NetworkChecker. The card carries a struck-through cloud, a title, a body text and three waiting
 * dots. ShellWaitingDots animates those dots each frame from the clock alone, so it keeps no
 * animation state between frames.
 */
using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using R3;
using static DailyDoodle.Shell.ShellKit;

namespace DailyDoodle.Shell;

/// <summary>The offline warning as built: the checker and the warning it shows.</summary>
public sealed record OfflineWarningView(NetworkChecker Checker, GameObject Warning);

/// <summary>The "No connection" warning.</summary>
public static class OfflineWarningScreen
{
    /// <summary>The offline warning (hidden) with the checker that shows it while there is no connection.</summary>
    public static OfflineWarningView Build(Transform parent)
    {
        var holder = UiKit.FullScreen(parent, "NetworkChecker");
        var (root, card) = Modal(holder.Transform, "OfflineWarning", new Vector2(860, 900));

        var cloud = UiKit.Node(card, "Cloud", new Vector2(0, 220), new Vector2(360, 240));
        var c = cloud.Transform;
        Deco(c, "Glow", Palette.Sky.WithAlpha(0.25f), new Vector2(0, 0), new Vector2(420, 420), SpriteFactory.Glow(256));
        Deco(c, "Left", Palette.Sky, new Vector2(-90, -20), new Vector2(150, 150), SpriteFactory.Circle(150));
        Deco(c, "Top", Palette.Sky, new Vector2(10, 40), new Vector2(190, 190), SpriteFactory.Circle(190));
        Deco(c, "Right", Palette.Sky, new Vector2(100, -10), new Vector2(130, 130), SpriteFactory.Circle(130));
        // The corner value is half the height (45 of 90), which rounds the ends fully; the slash
        // below does the same with 17 of 34.
        Deco(c, "Base", Palette.Sky, new Vector2(5, -55), new Vector2(320, 90), SpriteFactory.RoundedRect(320, 90, 45));
        var slash = Deco(c, "Slash", Palette.Coral, new Vector2(0, -5), new Vector2(34, 300), SpriteFactory.RoundedRect(34, 300, 17));
        slash.Transform.LocalRotation = 40;
        var so = slash.GameObject.AddComponent<Outline>();
        so.EffectColor = Palette.Paper;
        so.EffectDistance = new Vector2(6, -6);

        var title = UiKit.Label(card, "Title", GameText.Get("offline_title"), new Vector2(0, -10), new Vector2(760, 120), 76);
        title.Bold = true;
        UiKit.Label(card, "Body", GameText.Get("offline_body"),
            new Vector2(0, -160), new Vector2(760, 170), 42, Palette.BrownSoft);

        var dots = UiKit.Node(card, "Waiting", new Vector2(0, -330), new Vector2(200, 40));
        var images = new List<Image>();
        // Offsets come out as -56, 0 and 56, which centres the row on its node and leaves 26
        // between dots 30 wide.
        for (int i = 0; i < 3; i++)
            images.Add(Deco(dots.Transform, "Dot", Palette.Teal, new Vector2((i - 1) * 56, 0), new Vector2(30, 30), SpriteFactory.Circle(32)));
        dots.AddComponent<ShellWaitingDots>().Setup(images);

        root.SetActive(false);
        // The checker sits on the holder and not on the warning's root, so hiding the root does
        // not deactivate the object that carries the checker.
        var checker = holder.AddComponent<NetworkChecker>();
        checker.Setup(root);
        return new OfflineWarningView(checker, root);
    }
}

/// <summary>Three dots that bob one after another while the game waits.</summary>
internal sealed class ShellWaitingDots : Behaviour
{
    [SerializeField] private List<Image> _dots = new();

    internal void Setup(List<Image> dots) => _dots = dots;

    protected override void Update()
    {
        float time = Clock.Time;
        for (int i = 0; i < _dots.Count; i++)
        {
            // The sine repeats every 2 / 1.6 = 1.25 s, and Max cuts off its negative half, so a
            // dot hops for 0.625 s and rests as long. Each dot runs 0.18 s behind the one before:
            // the first peaks at about 0.31 s, the second at 0.49 s, the third at 0.67 s.
            float wave = MathF.Max(0, MathF.Sin((time - i * 0.18f) * MathF.PI * 1.6f));
            var t = _dots[i].Transform;
            // Height is set outright and not added to, so no drift builds up; X keeps the spacing
            // given at build time.
            t.AnchoredPosition = t.AnchoredPosition with { Y = wave * 18 };
            // Opacity follows the hop, from 0.45 at rest to 1 at the peak.
            _dots[i].Color = _dots[i].Color.WithAlpha(0.45f + 0.55f * wave);
        }
    }
}
