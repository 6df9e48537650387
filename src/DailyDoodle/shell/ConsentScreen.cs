/*
 * Builds the consent page on one root object: background, confetti, a drawn sheet, texts and three
 * buttons. The GDPRManager on that root receives the links, the debug flag and the objects and
 * components to hold back. The buttons only forward their clicks to it, so what accepting or
 * opening a link does is decided there and not here. The returned view hands the manager and the
 * buttons to the caller.
 */
using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using R3;
using static DailyDoodle.Shell.ShellKit;

namespace DailyDoodle.Shell;

/// <summary>The consent screen as built: its manager and the buttons on it.</summary>
public sealed record ConsentScreenView(GDPRManager Manager, Button Accept, Button TermsOfUse, Button PrivacyPolicy)
{
    /// <summary>
    /// The manager sits on the screen's root, so this object carries the whole page, and hiding it
    /// hides everything built below.
    /// </summary>
    public GameObject GameObject => Manager.GameObject;
}

/// <summary>The consent screen, with the terms, the privacy policy and the accept button.</summary>
public static class ConsentScreen
{
    /// <summary>The consent screen, shown over everything until accepted. Build it before the objects it holds back,
    /// so its first frame runs before theirs.</summary>
    public static ConsentScreenView Build(Transform parent, ShellLinks links,
        IEnumerable<GameObject>? stopObjects = null, IEnumerable<Behaviour>? stopComponents = null, bool debug = false)
    {
        var root = UiKit.FullScreen(parent, "ConsentScreen");
        var paper = root.AddComponent<Image>();
        paper.Color = Palette.Cream;
        var gdpr = root.AddComponent<GDPRManager>();
        gdpr.TermsOfUseURL = links.TermsOfUse;
        gdpr.PrivacyPolicyURL = links.PrivacyPolicy;
        gdpr.debug = debug;
        // Both lists are optional: null adds nothing, and given items are appended to what the
        // manager already holds.
        if (stopObjects is not null) gdpr.StopObjects.AddRange(stopObjects);
        if (stopComponents is not null) gdpr.StopComponent.AddRange(stopComponents);

        var t = root.Transform;
        // Decorations are added before the texts and buttons, so that those later siblings are
        // drawn over them.
        Confetti(t);
        DrawTermsSheet(t, new Vector2(0, 470));

        var title = UiKit.Label(t, "Title", GameText.Get("consent_title"), new Vector2(0, 130), new Vector2(940, 130), 88);
        title.Bold = true;
        // The body box spans y 60 to -340 and the link buttons start at -358, so longer text has
        // to fit the box or the buttons must move down.
        UiKit.Label(t, "Body", GameText.Get("consent_body"),
            new Vector2(0, -140), new Vector2(900, 400), 44, Palette.BrownSoft);

        // The two link buttons form a pair: 420 wide and centred at -225 and 225, they leave a gap
        // of 30 units between them.
        var (terms, _) = UiKit.Button(t, "TermsOfUseBtn", GameText.Get("consent_terms"), new Vector2(-225, -420), new Vector2(420, 124), Palette.Teal, 44);
        terms.OnClick.Subscribe(_ => gdpr.TermsOfUseOnClick());
        var (privacy, privacyLabel) = UiKit.Button(t, "PrivacyPolicyBtn", GameText.Get("privacy_policy"),
            new Vector2(225, -420), new Vector2(420, 124), Palette.Sky, 44);
        // the Japanese name is ten wide characters: a size smaller keeps it on one line
        if (GlobalConfig.IsLocaleJP()) privacyLabel.FontSize = 36;
        privacy.OnClick.Subscribe(_ => gdpr.PrivacyPolicyOnClick());

        var (ok, _) = UiKit.Button(t, "AcceptBtn", GameText.Get("consent_accept"), new Vector2(0, -640), new Vector2(760, 176), Palette.Coral, 66);
        ok.OnClick.Subscribe(_ => gdpr.OKOnClick());
        Breathe(ok.Transform);
        return new ConsentScreenView(gdpr, ok, terms, privacy);
    }

    private static void DrawTermsSheet(Transform parent, Vector2 centre)
    {
        // The glow is added first so that it lies behind the sheet.
        Deco(parent, "Glow", Palette.Sun.WithAlpha(0.35f), centre, new Vector2(520, 520), SpriteFactory.Glow(256));
        var sheet = UiKit.Panel(parent, "Sheet", Palette.Paper, centre, new Vector2(300, 360), 36);
        sheet.RaycastTarget = false;
        // The clip, lines and check mark are children of the sheet, so they tilt with it and their
        // positions count from its centre.
        sheet.Transform.LocalRotation = -6;
        var s = sheet.Transform;
        // The sheet's top edge is at 180, so a clip 44 high at 176 straddles it, from 154 to 198.
        Deco(s, "Clip", Palette.BrownSoft, new Vector2(0, 176), new Vector2(120, 44), SpriteFactory.RoundedRect(120, 44, 18));
        float[] widths = [200, 220, 170, 210, 120];
        // Half the width is added to -110 so that lines of different lengths share one left edge:
        // a width of 200 is centred at -10, one of 120 at -50. Rows step down by 48, from 100 to
        // -92.
        for (int i = 0; i < widths.Length; i++)
            Deco(s, "Line", Palette.Sky.WithAlpha(0.8f), new Vector2(-110 + widths[i] / 2, 100 - i * 48), new Vector2(widths[i], 20),
                SpriteFactory.RoundedRect((int)widths[i], 20, 10));
        // Centred at (100, -140) with a radius of 60, the badge deliberately overhangs the lower
        // right corner of the 300 by 360 sheet.
        var check = UiKit.Image(s, "Check", Palette.Leaf, new Vector2(100, -140), new Vector2(120, 120), SpriteFactory.Circle(120));
        check.RaycastTarget = false;
        var o = check.GameObject.AddComponent<Outline>();
        o.EffectColor = Palette.Brown;
        o.EffectDistance = new Vector2(4, -4);
        UiKit.CheckMark(check.Transform, 1.3f);
        // The pencil hangs on the parent and not on the sheet, so it needs the centre added and
        // keeps its own tilt. Its tip and eraser are its children and turn with it.
        var pencil = Deco(parent, "Pencil", Palette.Coral, centre + new Vector2(-190, -120), new Vector2(40, 230), SpriteFactory.RoundedRect(40, 230, 14));
        pencil.Transform.LocalRotation = 28;
        Deco(pencil.Transform, "Tip", Palette.Brown, new Vector2(0, -118), new Vector2(24, 24), SpriteFactory.Circle(24));
        Deco(pencil.Transform, "Eraser", Palette.Lilac, new Vector2(0, 100), new Vector2(40, 34), SpriteFactory.RoundedRect(40, 34, 12));
    }

    private static void Confetti(Transform parent)
    {
        var colors = new[] { Palette.Sun, Palette.Coral, Palette.Teal, Palette.Sky, Palette.Leaf, Palette.Lilac };
        var spots = new Vector2[] { new(-420, 860), new(380, 820), new(-300, 690), new(450, 600), new(-460, 420), new(420, 300), new(-380, -880), new(400, -860), new(-470, -300), new(470, -180) };
        for (int i = 0; i < spots.Length; i++)
        {
            // Sizes cycle through 26, 38 and 50. Shapes alternate between circle and star, and the
            // six colours wrap round, so spot 6 takes the first colour again.
            float d = 26 + i % 3 * 12;
            var dot = Deco(parent, "Confetti", colors[i % colors.Length].WithAlpha(0.7f), spots[i], new Vector2(d, d),
                i % 2 == 0 ? SpriteFactory.Circle(64) : SpriteFactory.Star(64));
            dot.Transform.LocalRotation = i * 23;
        }
    }
}
