using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using SkiaSharp;

namespace DailyDoodle.Look;

/// <summary>The play screens' own pictures, drawn in code in the game's flat, outlined style.</summary>
public static class GameArt
{
    // the palette's colours, for drawing with Skia
    private static readonly SKColor Brown = Sk(Palette.Brown);
    private static readonly SKColor Cream = Sk(Palette.Cream);
    private static readonly SKColor Paper = Sk(Palette.Paper);
    private static readonly SKColor Sun = Sk(Palette.Sun);
    private static readonly SKColor Coral = Sk(Palette.Coral);
    private static readonly SKColor Sky = Sk(Palette.Sky);

    private static SKColor Sk(Color c) => SkiaColor.Sk(c);

    /// <summary>Pencil with its tip at the bottom-left; the tip sits at <see cref="PencilTipPivot"/>.</summary>
    public static Sprite Pencil() => Make("pencil", 256, 256, c =>
    {
        c.Translate(16, 240);
        c.RotateDegrees(-45);
        const float w = 28;
        using var outline = Stroke(Brown, 7);
        using var silhouette = new SKPath();
        silhouette.MoveTo(0, 0);
        silhouette.LineTo(66, -w);
        silhouette.LineTo(272, -w);
        silhouette.ArcTo(new SKRect(258, -w, 300, w), -90, 180, false);
        silhouette.LineTo(66, w);
        silhouette.Close();
        // soft shadow first, offset away from the light
        c.Save();
        c.Translate(4, 8);
        using (var shadow = Fill(new SKColor(90, 59, 46, 60))) c.DrawPath(silhouette, shadow);
        c.Restore();
        c.Save();
        c.ClipPath(silhouette, antialias: true);
        using (var wood = Fill(SKColor.Parse("#F6D2A2"))) c.DrawRect(-10, -w - 5, 80, 2 * w + 10, wood);
        using (var lead = Fill(Brown))
        {
            using var tip = new SKPath();
            tip.MoveTo(-4, 0); tip.LineTo(24, -11); tip.LineTo(24, 11); tip.Close();
            c.DrawPath(tip, lead);
        }
        using (var top = Fill(SKColor.Parse("#F5A623"))) c.DrawRect(66, -w, 180, w * 2 / 3f, top);
        using (var mid = Fill(Sun)) c.DrawRect(66, -w / 3f, 180, w * 2 / 3f, mid);
        using (var low = Fill(SKColor.Parse("#FFE08A"))) c.DrawRect(66, w / 3f, 180, w * 2 / 3f, low);
        using (var metal = Fill(SKColor.Parse("#CFC7BF"))) c.DrawRect(246, -w, 26, 2 * w, metal);
        using (var ridge = Stroke(SKColor.Parse("#A89D93"), 3))
        {
            c.DrawLine(255, -w, 255, w, ridge);
            c.DrawLine(263, -w, 263, w, ridge);
        }
        using (var eraser = Fill(Coral)) c.DrawRect(272, -w, 40, 2 * w, eraser);
        // wavy edge where the wood meets the paint
        using (var edge = Fill(Sun))
        {
            using var wave = new SKPath();
            wave.MoveTo(66, -w);
            for (int i = 0; i <= 6; i++) wave.LineTo(i % 2 == 0 ? 66 : 58, -w + i * (2 * w / 6f));
            wave.LineTo(70, w); wave.LineTo(70, -w); wave.Close();
            c.DrawPath(wave, edge);
        }
        c.Restore();
        c.DrawPath(silhouette, outline);
        using (var line = Stroke(Brown, 4)) c.DrawLine(246, -w, 246, w, line);
    });

    /// <summary>Pivot of <see cref="Pencil"/> that puts the lead tip on the pointer.</summary>
    public static readonly System.Numerics.Vector2 PencilTipPivot = new(16 / 256f, 16 / 256f);

    /// <summary>A light bulb with rays, for the hint button.</summary>
    public static Sprite LightBulb() => Make("bulb", 160, 160, c =>
    {
        using var outline = Stroke(Brown, 7);
        using (var rays = Stroke(Brown, 7))
        {
            foreach (var a in new[] { -150f, -120f, -90f, -60f, -30f })
            {
                float r = a * MathF.PI / 180;
                c.DrawLine(80 + MathF.Cos(r) * 58, 66 + MathF.Sin(r) * 58, 80 + MathF.Cos(r) * 72, 66 + MathF.Sin(r) * 72, rays);
            }
        }
        using var glass = new SKPath();
        glass.AddCircle(80, 66, 36);
        using (var fill = Fill(SKColor.Parse("#FFF6C8"))) c.DrawPath(glass, fill);
        using (var shine = Fill(SKColors.White)) c.DrawOval(new SKRect(60, 44, 74, 64), shine);
        using (var neck = Fill(SKColor.Parse("#FFF6C8"))) c.DrawRect(66, 92, 28, 14, neck);
        c.DrawPath(glass, outline);
        using (var baseFill = Fill(SKColor.Parse("#CFC7BF")))
        {
            var b = new SKRoundRect(new SKRect(62, 104, 98, 130), 7);
            c.DrawRoundRect(b, baseFill);
            c.DrawRoundRect(b, outline);
        }
        using (var thread = Stroke(Brown, 4)) c.DrawLine(64, 117, 96, 117, thread);
        using (var filament = Stroke(SKColor.Parse("#F5A623"), 5))
        {
            using var f = new SKPath();
            f.MoveTo(70, 96); f.LineTo(74, 72); f.LineTo(80, 80); f.LineTo(86, 72); f.LineTo(90, 96);
            c.DrawPath(f, filament);
        }
    });

    /// <summary>A gloved hand pointing right, the fingertip at <see cref="FingerTipPivot"/>.</summary>
    public static Sprite PointingHand() => Make("hand", 220, 140, c =>
    {
        using var outline = Stroke(Brown, 7);
        using var glove = Fill(SKColors.White);
        var cuff = new SKRoundRect(new SKRect(6, 34, 40, 118), 10);
        using (var cuffFill = Fill(Sky)) c.DrawRoundRect(cuff, cuffFill);
        c.DrawRoundRect(cuff, outline);
        var fist = new SKRoundRect(new SKRect(34, 30, 130, 124), 34);
        var finger = new SKRoundRect(new SKRect(96, 38, 210, 74), 18);
        c.DrawRoundRect(finger, glove);
        c.DrawRoundRect(finger, outline);
        c.DrawRoundRect(fist, glove);
        c.DrawRoundRect(fist, outline);
        using (var fold = Stroke(Brown, 5))
        {
            c.DrawLine(96, 80, 124, 80, fold);
            c.DrawLine(96, 100, 122, 100, fold);
        }
        var thumb = new SKRoundRect(new SKRect(60, 18, 104, 48), 15);
        c.DrawRoundRect(thumb, glove);
        c.DrawRoundRect(thumb, outline);
    });

    public static readonly System.Numerics.Vector2 FingerTipPivot = new(208 / 220f, 1 - 56 / 140f);

    /// <summary>A gold coin.</summary>
    public static Sprite Coin() => Make("coin", 96, 96, c =>
    {
        using var outline = Stroke(Brown, 6);
        using (var rim = Fill(SKColor.Parse("#F5A623"))) c.DrawCircle(48, 48, 42, rim);
        using (var face = Fill(Sun)) c.DrawCircle(48, 46, 32, face);
        c.DrawCircle(48, 48, 42, outline);
        using (var mark = Stroke(SKColor.Parse("#F5A623"), 7)) c.DrawLine(48, 30, 48, 62, mark);
        using (var shine = Fill(SKColors.White.WithAlpha(200))) c.DrawOval(new SKRect(30, 26, 40, 40), shine);
    });

    /// <summary>A right-pointing chevron for the next button.</summary>
    public static Sprite Chevron() => Make("chevron", 64, 64, c =>
    {
        using var p = Stroke(SKColors.White, 12);
        using var path = new SKPath();
        path.MoveTo(22, 12); path.LineTo(44, 32); path.LineTo(22, 52);
        c.DrawPath(path, p);
    });

    /// <summary>A solid right-pointing play triangle, for the video-ad marker.</summary>
    public static Sprite PlayTriangle() => Make("play", 64, 64, c =>
    {
        using var p = Fill(SKColors.White);
        using var path = new SKPath();
        path.MoveTo(18, 10); path.LineTo(54, 32); path.LineTo(18, 54); path.Close();
        c.DrawPath(path, p);
    });

    /// <summary>
    /// The paper border laid over the stage picture: opaque outside a rounded window, so the square
    /// picture gets rounded corners, with an ink line round the window and the edge.
    /// </summary>
    public static Sprite PictureFrame(int size, int border, float radius) => Make($"frame{size}b{border}r{radius}", size, size, c =>
    {
        var outer = new SKRoundRect(new SKRect(3, 3, size - 3, size - 3), radius + border);
        var inner = new SKRoundRect(new SKRect(border, border, size - border, size - border), radius);
        using (var paper = Fill(Paper))
        {
            c.Save();
            c.ClipRoundRect(inner, SKClipOperation.Difference, antialias: true);
            c.DrawRoundRect(outer, paper);
            c.Restore();
        }
        using (var ink = Stroke(Brown, 6)) c.DrawRoundRect(outer, ink);
        using (var window = Stroke(Brown, 6)) c.DrawRoundRect(inner, window);
    });

    /// <summary>Fill colour outside a rounded window, to round the ends of a bar under it.</summary>
    public static Sprite RoundedWindow(int width, int height, float radius, Color color) => Make($"window{width}x{height}r{radius}{Sk(color)}", width, height, c =>
    {
        using var p = Fill(Sk(color));
        c.ClipRoundRect(new SKRoundRect(new SKRect(0, 0, width, height), radius), SKClipOperation.Difference, antialias: true);
        c.DrawRect(-2, -2, width + 4, height + 4, p);
    });

    /// <summary>Warm paper with faint polka dots, the backdrop of every screen, over the whole canvas; it takes no taps.</summary>
    public static DottedBackdrop Backdrop(Transform parent)
    {
        var go = new GameObject("Backdrop", parent) { Layer = Layers.UI };
        go.Transform.SizeDelta = Engine.ReferenceSize;
        var backdrop = go.AddComponent<DottedBackdrop>();
        backdrop.Color = Palette.Cream;
        backdrop.DotColor = Palette.CreamDot;
        backdrop.Step = 120;
        backdrop.DotRadius = 12;
        backdrop.RaycastTarget = false;
        return backdrop;
    }

    /// <summary>Diagonal candy stripes, twice as wide as the bar that shows half of them at a time.</summary>
    public static Sprite Stripes(int width, int height) => Make($"stripes{width}x{height}", width, height, c =>
    {
        c.Clear(Sun);
        using var band = Fill(SKColor.Parse("#FFB23F"));
        float w = height * 0.9f;
        for (float x = -height; x < width + height; x += w * 2)
        {
            using var path = new SKPath();
            path.MoveTo(x, height); path.LineTo(x + w, height); path.LineTo(x + w + height, 0); path.LineTo(x + height, 0); path.Close();
            c.DrawPath(path, band);
        }
        using var gloss = Fill(SKColors.White.WithAlpha(70));
        c.DrawRect(0, height * 0.12f, width, height * 0.22f, gloss);
    });

    /// <summary>
    /// The stage list's paper as the back of the card that turns into it: cream with the sun header band,
    /// left-right symmetric so the mirrored back reads the same. Half the canvas size.
    /// </summary>
    public static Sprite ListBack() => Make("listback", 540, 960, c =>
    {
        c.Clear(Cream);
        var band = new SKRoundRect(new SKRect(20, 22.5f, 520, 107.5f), 30);
        using (var fill = Fill(Sun)) c.DrawRoundRect(band, fill);
        using (var ink = Stroke(Brown, 3)) c.DrawRoundRect(band, ink);
    });

    /// <summary>A confetti strip.</summary>
    public static Sprite Confetti() => Make("confetti", 20, 34, c =>
    {
        using var p = Fill(SKColors.White);
        c.DrawRoundRect(new SKRoundRect(new SKRect(1, 1, 19, 33), 5), p);
    });

    private static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    private static SKPaint Stroke(SKColor color, float width) => new()
    {
        Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    // one set per game: a texture belongs to the engine (and window) that drew it
    private sealed class Drawn
    {
        public readonly Dictionary<string, Sprite> Sprites = new();
    }

    /// <summary>The running game's picture for <paramref name="key"/>, drawn by <paramref name="draw"/> when first asked for.</summary>
    internal static Sprite Make(string key, int w, int h, Action<SKCanvas> draw)
    {
        // only its size until first shown (art of closed panels costs nothing); the pixels go once the GPU has them
        if (!Engine.HasCurrent) return new Sprite(Texture.Drawn(key, w, h, draw), key);
        var drawn = Engine.Current.Kept.Get<Drawn>().Sprites;
        lock (drawn)
        {
            if (drawn.TryGetValue(key, out var s)) return s;
            return drawn[key] = new Sprite(Texture.Drawn(key, w, h, draw), key);
        }
    }
}
