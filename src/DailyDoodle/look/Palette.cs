using DailyDoodle.Runtime;

namespace DailyDoodle.Look;

/// <summary>The game's palette: a small warm set used by every screen.</summary>
public static class Palette
{
    public static readonly Color Cream = Color.Hex("#FFF4E0");
    public static readonly Color Paper = Color.Hex("#FFFBF3");
    public static readonly Color Brown = Color.Hex("#5A3B2E");
    public static readonly Color BrownSoft = Color.Hex("#8A6A58");
    public static readonly Color Coral = Color.Hex("#FF7B6B");
    public static readonly Color Sun = Color.Hex("#FFC845");
    public static readonly Color Teal = Color.Hex("#3BB8A8");
    public static readonly Color Sky = Color.Hex("#7CC6F2");
    public static readonly Color Leaf = Color.Hex("#8CCB5E");
    public static readonly Color Lilac = Color.Hex("#B79CEB");
    /// <summary>The pen's ink: the colour the solved pictures draw their missing part in.</summary>
    public static readonly Color Ink = Color.Hex("#E0533F");
    public static readonly Color Shade = new(0.16f, 0.1f, 0.07f, 0.55f);

    // the deeper and extra tones the art tool draws rooms, pens and rewards with, beside the set above
    public static readonly Color CoralDeep = Color.Hex("#E85D50");
    public static readonly Color Gold = Color.Hex("#F2B233");
    public static readonly Color TealDeep = Color.Hex("#2A9788");
    public static readonly Color SkyPale = Color.Hex("#DDF0FB");
    public static readonly Color LeafDeep = Color.Hex("#5FA85A");
    public static readonly Color LilacDeep = Color.Hex("#8E72C9");
    public static readonly Color Peach = Color.Hex("#FFD6B5");
    public static readonly Color Pink = Color.Hex("#F6B3C6");
    public static readonly Color Blush = Color.Hex("#F7939B");
    public static readonly Color Orange = Color.Hex("#F59A45");
    public static readonly Color Wood = Color.Hex("#C98B5A");
    public static readonly Color WoodLight = Color.Hex("#DDAA72");
    public static readonly Color WoodDark = Color.Hex("#A86F45");
    public static readonly Color Stone = Color.Hex("#CFC6BC");
    public static readonly Color StoneDark = Color.Hex("#B3A89C");
    public static readonly Color Navy = Color.Hex("#4F5FA8");

    // the desktop's stand-in ads, drawn in the game's own hand
    /// <summary>The glow behind each stand-in ad's product.</summary>
    public static readonly Color AdGlowSky = Color.Hex("#BFE6FB");
    public static readonly Color AdGlowLilac = Color.Hex("#E2D6F8");
    public static readonly Color AdGlowTeal = Color.Hex("#A9E6DD");
    /// <summary>The sleepy moon's craters and the cloud's blushing cheeks.</summary>
    public static readonly Color AdCrater = Color.Hex("#F2B631");
    public static readonly Color AdCheek = new(1f, 0.48f, 0.42f, 0.55f);
    /// <summary>White light over an ad: the bottle's shine, the rays behind the product, the sparkles.</summary>
    public static readonly Color AdShine = new(1, 1, 1, 0.45f);
    public static readonly Color AdRays = new(1, 1, 1, 0.16f);
    public static readonly Color AdSparkle = new(1, 1, 1, 0.7f);
    /// <summary>The "Ad" badge, the time track and the close button still counting down: the shade, lighter or darker.</summary>
    public static readonly Color AdBadge = Shade.WithAlpha(0.7f);
    public static readonly Color AdTrack = Shade.WithAlpha(0.35f);
    public static readonly Color AdCloseWait = Shade.WithAlpha(0.45f);
    /// <summary>The pill that tells the reward is earned.</summary>
    public static readonly Color AdPaidPill = Color.Hex("#E6F6D8");
    /// <summary>The pale mint the page-turn demo changes its screen to, as the next day would.</summary>
    public static readonly Color MintPale = Color.Hex("#DFF3EE");

    // the pale tints of single uses, kept here so the set stays one
    /// <summary>The backdrop's polka dots on cream.</summary>
    public static readonly Color CreamDot = Color.Hex("#FCE6C4");
    /// <summary>The back of a turning page.</summary>
    public static readonly Color PaperBack = Color.Hex("#FBF1DE");
    /// <summary>The shadow under a page's fold.</summary>
    public static readonly Color FoldShadow = new(0.25f, 0.15f, 0.08f, 0.55f);
    /// <summary>A gift-bar segment not reached yet.</summary>
    public static readonly Color SegmentOff = Color.Hex("#EFE3D3");
    /// <summary>Unlit dots and segments: the page dots, the goal of the gift bar not reached yet.</summary>
    public static readonly Color DotOff = Color.Hex("#E9DCCB");
    /// <summary>A star of the rating not chosen.</summary>
    public static readonly Color StarOff = Color.Hex("#EADFCB");
    /// <summary>The gift bar's filled track.</summary>
    public static readonly Color GiftFill = Color.Hex("#FFE19A");
    /// <summary>A button that cannot be pressed now.</summary>
    public static readonly Color Disabled = new(0.9f, 0.86f, 0.82f, 1f);
    /// <summary>A gold coin and its shine.</summary>
    public static readonly Color Coin = Color.Hex("#FFB020");
    public static readonly Color CoinShine = Color.Hex("#FFE27A");

    // the readable set: each fill a touch lighter so the brown label reads at 4.5:1 or more
    public static readonly Color CoralLight = Color.Hex("#FF968A");
    public static readonly Color TealLight = Color.Hex("#4AC5B5");
    public static readonly Color LilacLight = Color.Hex("#BFA7ED");
    /// <summary>Coral and soft brown as words on paper: deep enough to read.</summary>
    public static readonly Color CoralText = Color.Hex("#B8402F");
    public static readonly Color BrownSoftText = Color.Hex("#7A5B4A");

    /// <summary>Every button fill the screens use, with today's white label.</summary>
    public static readonly Color[] ButtonFills = [Coral, Teal, Sky, Lilac, Sun, Leaf, BrownSoft];

    /// <summary>The readable form of a button: its fill and its label's colour.</summary>
    public static (Color Fill, Color Label) ReadableButton(Color fill)
    {
        if (fill == Coral) return (CoralLight, Brown);
        if (fill == Teal) return (TealLight, Brown);
        if (fill == Lilac) return (LilacLight, Brown);
        if (fill == Sky || fill == Sun || fill == Leaf) return (fill, Brown);
        return (fill, Color.White);
    }

    /// <summary>The readable form of words on the cream and paper cards.</summary>
    public static Color ReadableText(Color text) =>
        text == Coral || text == Ink ? CoralText : text == BrownSoft ? BrownSoftText : text;

    /// <summary>Contrast of two opaque colours by the relative-luminance formula: 1 (none) to 21.</summary>
    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);
    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
}
