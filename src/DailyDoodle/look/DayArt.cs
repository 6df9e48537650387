/*
 * Paints two icons as vector shapes on a Skia canvas, in pixels with y running downward. Each
 * public method passes a fixed key, a size and a drawing callback to GameArt.Make, which returns
 * the running game's stored sprite for that key or stores a new one. The keys share one table with
 * GameArt's own pictures, so a key used twice would return whichever picture came first. The
 * callbacks rely only on constants and the static colours, so they can run later than the call.
 */
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using SkiaSharp;

namespace DailyDoodle.Look;

/// <summary>The small pictures of a player's days, drawn in code in the game's outlined style: the streak's flame
/// and the postcard's camera.</summary>
public static class DayArt
{
    private static readonly SKColor Brown = Sk(Palette.Brown);
    private static readonly SKColor Coral = Sk(Palette.Coral);
    private static readonly SKColor Sun = Sk(Palette.Sun);
    private static readonly SKColor Paper = Sk(Palette.Paper);
    private static readonly SKColor Sky = Sk(Palette.Sky);

    /// <summary>A flame: coral outside, sun inside, outlined.</summary>
    public static Sprite Flame() => Make("flame", 96, 120, c =>
    {
        using var outer = new SKPath();
        outer.MoveTo(48, 8);
        outer.CubicTo(62, 34, 86, 48, 84, 78);
        outer.CubicTo(82, 102, 66, 114, 48, 114);
        outer.CubicTo(30, 114, 12, 102, 12, 78);
        // The left side climbs to a small second tongue at (30, 34), then dips to a notch at (42,
        // 58) before rising to the main tip.
        outer.CubicTo(12, 58, 26, 50, 30, 34);
        outer.CubicTo(38, 44, 40, 52, 42, 58);
        outer.CubicTo(46, 40, 44, 24, 48, 8);
        outer.Close();
        using (var fill = Fill(Coral)) c.DrawPath(outer, fill);
        using var inner = new SKPath();
        inner.MoveTo(50, 52);
        inner.CubicTo(58, 68, 68, 76, 66, 90);
        inner.CubicTo(64, 102, 56, 106, 48, 106);
        inner.CubicTo(38, 106, 30, 100, 30, 90);
        inner.CubicTo(30, 78, 44, 70, 50, 52);
        inner.Close();
        using (var fill = Fill(Sun)) c.DrawPath(inner, fill);
        // Stroked last to cover the edges of the fills. Half the width falls outside the path, so
        // the base at y 114 reaches 117 of the 120 available.
        using var outline = Stroke(Brown, 6);
        c.DrawPath(outer, outline);
    });

    /// <summary>A little camera, for the button that keeps a postcard of the day.</summary>
    public static Sprite Camera() => Make("camera", 120, 100, c =>
    {
        using var outline = Stroke(Brown, 6);
        var body = new SKRoundRect(new SKRect(10, 28, 110, 90), 14);
        var top = new SKRoundRect(new SKRect(36, 14, 72, 34), 6);
        using (var fill = Fill(Paper))
        {
            c.DrawRoundRect(top, fill);
            c.DrawRoundRect(body, fill);
        }
        // Both outlines wait for both fills: the body overlaps the top from y 28 to 34, and its
        // fill would hide that part of the line.
        c.DrawRoundRect(top, outline);
        c.DrawRoundRect(body, outline);
        using (var lens = Fill(Sky)) c.DrawCircle(60, 59, 21, lens);
        c.DrawCircle(60, 59, 21, outline);
        using (var shine = Fill(SKColors.White)) c.DrawCircle(53, 52, 6, shine);
        using (var flash = Fill(Sun)) c.DrawCircle(94, 42, 6, flash);
    });

    private static SKColor Sk(Color c) => SkiaColor.Sk(c);

    private static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// The caller disposes the paint. Round joins keep a sharp corner, such as the flame's tip,
    /// from growing a spike.
    /// </summary>
    private static SKPaint Stroke(SKColor color, float width) => new()
    {
        Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    // kept with the game's other drawn art, one set per game
    private static Sprite Make(string key, int w, int h, Action<SKCanvas> draw) => GameArt.Make(key, w, h, draw);
}
