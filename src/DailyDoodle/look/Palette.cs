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
}
