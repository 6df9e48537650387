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
