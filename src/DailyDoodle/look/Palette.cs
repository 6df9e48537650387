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
}
