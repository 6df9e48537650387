/*
 * Draws flat, outlined pictures with SkiaSharp and writes them as PNG files. Picture runs the
 * process: it makes a transparent surface, passes the caller's callback a Sketch on its canvas,
 * snapshots the result and encodes it, cropped if asked. Sketch turns positions and sizes into
 * paths, fills and strokes them, taking its default ink and blush from Tone, which converts the
 * palette to Skia colours. Coordinates are pixels with y pointing down, and later shapes cover
 * earlier ones. The callback shares one canvas and one Line width throughout, so a change to
 * either affects what is drawn next.
 */
using GamePalette = DailyDoodle.Look.Palette;
using SkiaSharp;
using Color = DailyDoodle.Runtime.Color;

namespace DailyDoodle.ArtGen.Rewards;

/// <summary>The reward art's colours, all from the game's palette: its warm set and the tones it keeps for rooms and pens.</summary>
public static class Tone
{
    /// <summary>A colour of the game's palette, as the art draws it.</summary>
    public static SKColor Game(Color c) =>
        new((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255), (byte)MathF.Round(c.A * 255));

    /// <summary>
    /// Converted once, when the type is initialised. Ink is also the default outline in Sketch and
    /// the target of Darker, so changing it shifts both.
    /// </summary>
    public static readonly SKColor Ink = Game(GamePalette.Brown);
    public static readonly SKColor InkSoft = Game(GamePalette.BrownSoft);
    public static readonly SKColor Cream = Game(GamePalette.Cream);
    public static readonly SKColor Paper = Game(GamePalette.Paper);
    public static readonly SKColor Coral = Game(GamePalette.Coral);
    public static readonly SKColor CoralDeep = Game(GamePalette.CoralDeep);
    public static readonly SKColor Sun = Game(GamePalette.Sun);
    public static readonly SKColor Gold = Game(GamePalette.Gold);
    public static readonly SKColor Teal = Game(GamePalette.Teal);
    public static readonly SKColor TealDeep = Game(GamePalette.TealDeep);
    public static readonly SKColor Sky = Game(GamePalette.Sky);
    public static readonly SKColor SkyPale = Game(GamePalette.SkyPale);
    public static readonly SKColor Leaf = Game(GamePalette.Leaf);
    public static readonly SKColor LeafDeep = Game(GamePalette.LeafDeep);
    public static readonly SKColor Lilac = Game(GamePalette.Lilac);
    public static readonly SKColor LilacDeep = Game(GamePalette.LilacDeep);
    public static readonly SKColor Peach = Game(GamePalette.Peach);
    public static readonly SKColor Pink = Game(GamePalette.Pink);
    public static readonly SKColor Blush = Game(GamePalette.Blush);
    public static readonly SKColor Orange = Game(GamePalette.Orange);
    public static readonly SKColor Wood = Game(GamePalette.Wood);
    public static readonly SKColor WoodLight = Game(GamePalette.WoodLight);
    public static readonly SKColor WoodDark = Game(GamePalette.WoodDark);
    public static readonly SKColor Stone = Game(GamePalette.Stone);
    public static readonly SKColor StoneDark = Game(GamePalette.StoneDark);
    public static readonly SKColor Navy = Game(GamePalette.Navy);
    public static readonly SKColor White = SKColors.White;

    /// <summary>
    /// Moves each channel, alpha included, from a towards b: t = 0 gives a and t = 1 gives b. The
    /// byte cast drops the fraction instead of rounding, so channels 10 and 15 at t = 0.5 give
    /// 12.5, stored as 12. Keep t between 0 and 1, since nothing here clamps it.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// Shades towards the ink brown, not black, so shadows stay in the outline's hue.
    /// </summary>
    public static SKColor Darker(SKColor c, float t = 0.18f) => Mix(c, Ink, t);
    public static SKColor Lighter(SKColor c, float t = 0.35f) => Mix(c, SKColors.White, t);
}

/// <summary>Flat shapes with the game's thick dark-brown outline, drawn on one canvas.</summary>
public sealed class Sketch(SKCanvas canvas, float line = 6f)
{
    public SKCanvas Canvas { get; } = canvas;
    /// <summary>Outline width in pixels.</summary>
    public float Line { get; set; } = line;

    /// <summary>
    /// The caller owns the returned paint and must dispose it, as with StrokePaint.
    /// </summary>
    public static SKPaint FillPaint(SKColor c) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = c };

    /// <summary>
    /// Round caps and joins keep line ends and sharp corners, such as star tips, from ending in
    /// square cuts or long spikes.
    /// </summary>
    public static SKPaint StrokePaint(SKColor c, float w) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Stroke, Color = c, StrokeWidth = w,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>Fills the path and draws the outline over it.</summary>
    public void Shape(SKPath path, SKColor fill, bool outline = true)
    {
        using (var f = FillPaint(fill)) Canvas.DrawPath(path, f);
        // The stroke is centred on the path, so a Line of 6 reaches 3 pixels outside the shape and
        // covers 3 pixels of its fill; leave that room at the picture's edge. The test for zero
        // matters because Skia draws a stroke of width 0 as a hairline, not as nothing.
        if (outline && Line > 0)
            using (var s = StrokePaint(Tone.Ink, Line)) Canvas.DrawPath(path, s);
    }

    /// <summary>Fills the path without an outline (shading, highlights).</summary>
    public void Flat(SKPath path, SKColor fill)
    {
        using var f = FillPaint(fill);
        Canvas.DrawPath(path, f);
    }

    /// <summary>Draws a shape's fill clipped to another path: a shadow or band inside an outlined part.</summary>
    public void Inside(SKPath clip, Action draw)
    {
        // Save and Restore confine the clip to this one callback, which must draw on this same
        // canvas to be clipped. The clip ends at the path itself, the middle of its outline, so
        // drawing up to the edge covers the inner half of an outline already there.
        Canvas.Save();
        Canvas.ClipPath(clip, SKClipOperation.Intersect, true);
        draw();
        Canvas.Restore();
    }

    public void Stroke(SKPath path, SKColor colour, float width)
    {
        using var s = StrokePaint(colour, width);
        Canvas.DrawPath(path, s);
    }

    /// <summary>
    /// Width and colour are nullable because their defaults, the current Line and Tone.Ink, are
    /// known only at run time.
    /// </summary>
    public void InkLine(float x1, float y1, float x2, float y2, float? width = null, SKColor? colour = null)
    {
        using var s = StrokePaint(colour ?? Tone.Ink, width ?? Line);
        Canvas.DrawLine(x1, y1, x2, y2, s);
    }

    public void RRect(float x, float y, float w, float h, float r, SKColor fill, bool outline = true)
    {
        using var p = RRectPath(x, y, w, h, r);
        Shape(p, fill, outline);
    }

    public void Circle(float cx, float cy, float r, SKColor fill, bool outline = true)
    {
        using var p = new SKPath();
        p.AddCircle(cx, cy, r);
        Shape(p, fill, outline);
    }

    public void Oval(float cx, float cy, float rx, float ry, SKColor fill, bool outline = true)
    {
        using var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        Shape(p, fill, outline);
    }

    /// <summary>
    /// Takes corners as x, y pairs; PolyPath closes the last corner back to the first.
    /// </summary>
    public void Poly(SKColor fill, bool outline, params float[] xy)
    {
        using var p = PolyPath(xy);
        Shape(p, fill, outline);
    }

    /// <summary>
    /// The path data is used in canvas pixels as written, without the scaling and moving that Heart
    /// applies.
    /// </summary>
    public void Svg(string d, SKColor fill, bool outline = true)
    {
        using var p = SKPath.ParseSvgPathData(d);
        Shape(p, fill, outline);
    }

    public void SvgLine(string d, SKColor colour, float width)
    {
        using var p = SKPath.ParseSvgPathData(d);
        Stroke(p, colour, width);
    }

    /// <summary>A soft white highlight oval, the shine every shape in the game carries.</summary>
    public void Shine(float cx, float cy, float rx, float ry, float degrees = -30, byte alpha = 150)
    {
        Canvas.Save();
        // Turning about the oval's own centre tilts it without moving it; a negative angle leans
        // it anticlockwise on screen. Restore then undoes the rotation for later shapes.
        Canvas.RotateDegrees(degrees, cx, cy);
        using var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        Flat(p, SKColors.White.WithAlpha(alpha));
        Canvas.Restore();
    }

    /// <summary>A four-pointed sparkle.</summary>
    public void Sparkle(float cx, float cy, float r, SKColor fill, bool outline = true)
    {
        using var p = SparklePath(cx, cy, r);
        Shape(p, fill, outline);
    }

    /// <summary>A five-pointed star with rounded joins.</summary>
    public void Star(float cx, float cy, float r, SKColor fill, bool outline = true, float inner = 0.46f, float degrees = 0)
    {
        using var p = StarPath(cx, cy, r, inner, degrees);
        Shape(p, fill, outline);
    }

    public void Heart(float cx, float cy, float size, SKColor fill, bool outline = true)
    {
        using var p = SKPath.ParseSvgPathData("M 0 34 C -10 26 -50 2 -50 -22 C -50 -48 -16 -56 0 -32 C 16 -56 50 -48 50 -22 C 50 2 10 26 0 34 Z");
        // The heart is authored 100 units wide around x = 0, so size is its width in pixels.
        // Scaling must come before the move, or cx and cy would be scaled too. At size 200 the
        // bottom tip (0, 34) lands at (cx, cy + 68).
        p.Transform(SKMatrix.CreateScale(size / 100f, size / 100f).PostConcat(SKMatrix.CreateTranslation(cx, cy)));
        Shape(p, fill, outline);
    }

    /// <summary>Two dot eyes with a glint, blush and a small smile: the one face of the game's little creatures.</summary>
    public void Face(float cx, float cy, float size, bool sleepy = false)
    {
        // Offsets below are written for a face of size 100 and scaled by k. The blush reaches 53
        // units to each side, so the face spans slightly more than size.
        float k = size / 100f;
        using var ink = FillPaint(Tone.Ink);
        using var white = FillPaint(SKColors.White);
        using var blush = FillPaint(Tone.Blush.WithAlpha(200));
        Canvas.DrawOval(cx - 42 * k, cy + 14 * k, 11 * k, 6.5f * k, blush);
        Canvas.DrawOval(cx + 42 * k, cy + 14 * k, 11 * k, 6.5f * k, blush);
        if (sleepy)
        {
            // The floor of 2.5 pixels keeps lines visible on small faces: at size 30, 6 * k is
            // only 1.8. Angles run clockwise from the right, so 10 to 170 degrees traces the lower
            // half of the oval, a closed lid curving down.
            using var l = StrokePaint(Tone.Ink, Math.Max(2.5f, 6 * k));
            Canvas.DrawArc(new SKRect(cx - 34 * k, cy - 6 * k, cx - 16 * k, cy + 8 * k), 10, 160, false, l);
            Canvas.DrawArc(new SKRect(cx + 16 * k, cy - 6 * k, cx + 34 * k, cy + 8 * k), 10, 160, false, l);
        }
        else
        {
            foreach (var x in new[] { -25f, 25f })
            {
                Canvas.DrawCircle(cx + x * k, cy, 8.5f * k, ink);
                // Both glints sit up and to the right of their eye, not mirrored, so the light
                // seems to come from one side.
                Canvas.DrawCircle(cx + (x + 3f) * k, cy - 3f * k, 3f * k, white);
            }
        }
        using var m = StrokePaint(Tone.Ink, Math.Max(2.5f, 5.5f * k));
        Canvas.DrawArc(new SKRect(cx - 9 * k, cy + 4 * k, cx + 9 * k, cy + 18 * k), 20, 140, false, m);
    }

    public static SKPath RRectPath(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    /// <summary>
    /// Needs at least one x, y pair, since the first is read unchecked. The loop takes whole pairs
    /// only, so an odd value left at the end is ignored. The caller disposes the path.
    /// </summary>
    public static SKPath PolyPath(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i + 1 < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        p.Close();
        return p;
    }

    public static SKPath SparklePath(float cx, float cy, float r)
    {
        var p = new SKPath();
        // Control points this near the centre pull the four sides inwards. With r = 50, q is 8,
        // and the middle of a side passes 16.5 pixels across and 16.5 up or down from the centre.
        float q = r * 0.16f;
        p.MoveTo(cx, cy - r);
        p.QuadTo(cx + q, cy - q, cx + r, cy);
        p.QuadTo(cx + q, cy + q, cx, cy + r);
        p.QuadTo(cx - q, cy + q, cx - r, cy);
        p.QuadTo(cx - q, cy - q, cx, cy - r);
        p.Close();
        return p;
    }

    public static SKPath StarPath(float cx, float cy, float r, float inner = 0.46f, float degrees = 0)
    {
        var p = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            // Even steps are tips at r, odd steps the notches at r * inner. Starting at -90
            // degrees puts the first tip straight up, as y points down. With r = 100 and the
            // defaults, step 0 is (cx, cy - 100) and step 1, at -54 degrees, is about (cx + 27, cy
            // - 37).
            float rr = i % 2 == 0 ? r : r * inner;
            float a = (-90 + degrees + i * 36) * MathF.PI / 180f;
            var pt = new SKPoint(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }
}

/// <summary>Pictures drawn on a transparent surface and written as PNG, optionally cropped to what was drawn.</summary>
public static class Picture
{
    /// <summary>Draws a picture of the given size and saves it.</summary>
    public static void Save(string path, int width, int height, Action<Sketch> draw, float line = 6f)
    {
        using var image = Render(width, height, draw, line);
        Write(image, path);
    }

    /// <summary>
    /// The Sketch is usable only during the callback, because its surface is disposed on return.
    /// The snapshot outlives the surface, and the caller must dispose it.
    /// </summary>
    public static SKImage Render(int width, int height, Action<Sketch> draw, float line = 6f)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        surface.Canvas.Clear(SKColors.Transparent);
        draw(new Sketch(surface.Canvas, line));
        surface.Canvas.Flush();
        return surface.Snapshot();
    }

    /// <summary>Draws on a surface of the given size, crops to the drawn pixels (plus a margin), saves,
    /// and returns the cropped rectangle in the surface's pixels (y down).</summary>
    public static SKRectI SaveCropped(string path, int width, int height, Action<Sketch> draw, int margin = 4, float line = 6f)
    {
        using var image = Render(width, height, draw, line);
        var bounds = AlphaBounds(image);
        // Checked before the margin is added, since inflating would make an empty rectangle look
        // drawn. Nothing is written in this case.
        if (bounds.IsEmpty) throw new InvalidOperationException($"nothing drawn for {path}");
        // The margin is cut off at the surface's edges: with margin 4, a drawing starting at x = 2
        // is cropped from 0, not -2. Callers placing the picture should use the returned
        // rectangle, which includes the margin that remained.
        bounds = SKRectI.Intersect(SKRectI.Inflate(bounds, margin, margin), new SKRectI(0, 0, width, height));
        using var cropped = image.Subset(bounds) ?? throw new InvalidOperationException($"cannot crop {path}");
        Write(cropped, path);
        return bounds;
    }

    private static SKRectI AlphaBounds(SKImage image)
    {
        using var bmp = SKBitmap.FromImage(image);
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        var pixels = bmp.GetPixelSpan();
        int stride = bmp.RowBytes;
        for (int y = 0; y < bmp.Height; y++)
            for (int x = 0; x < bmp.Width; x++)
            {
                // Reads the fourth byte of a four-byte pixel, its alpha, and steps rows by the
                // stride because rows may be padded. Pixels with alpha below 8 count as empty, so
                // the faintest edges do not widen the crop.
                if (pixels[y * stride + x * 4 + 3] < 8) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
        // Right and bottom are exclusive, hence the + 1: a single pixel at (5, 7) gives (5, 7, 6,
        // 8), one pixel wide and high. A maxX still at -1 means no pixel passed the test.
        return maxX < 0 ? SKRectI.Empty : new SKRectI(minX, minY, maxX + 1, maxY + 1);
    }

    public static void Write(SKImage image, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // PNG stores colours not multiplied by alpha, while Render draws premultiplied; ReadPixels
        // converts between them while copying into this bitmap.
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        if (!image.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0))
            throw new InvalidOperationException($"could not read pixels for {path}");
        using var pixmap = bitmap.PeekPixels();
        // Level 9 trades encoding time for a smaller file and loses no pixels. Encoding finishes
        // before File.Create, which truncates an existing file, so a failed encode leaves the old
        // picture in place.
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
            ?? throw new InvalidOperationException($"could not encode {path}");
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
