/*
 * Renders each frame from a single number, the loop position t, and hands the raw pixels to the
 * GIF encoder. Generate collects the frames from Render, which gives Draw a fresh bitmap; Draw
 * paints back to front, from sky to hill, shadow, character and sparkles, so the order of calls
 * decides what covers what. No state passes from frame to frame. The motion comes from functions
 * of t that meet again at t = 1, which is what lets the last frame run into the first.
 */
using GamePalette = DailyDoodle.Look.Palette;
using SkiaSharp;

namespace DailyDoodle.ArtGen.Promo;

/// <summary>
/// Draws the cross-promotion GIF, assets/StreamingAssets/pelmora.gif: Pelmora, the sprout-topped jelly of
/// the other game, bouncing on a hill under a sunny sky; twelve frames that loop.
/// </summary>
public static class PromoGif
{
    public const string FileName = "pelmora.gif";
    public const int Size = 360;
    /// <summary>
    /// Also sets which moments get drawn: with twelve frames, frame 6 lands exactly on the top of
    /// the bounce and frame 5 alone falls in the blink. With ten, no frame would blink.
    /// </summary>
    public const int FrameCount = 12;
    /// <summary>
    /// GIF counts delays in hundredths of a second, so twelve frames of 8 make a loop of 0.96 s.
    /// </summary>
    public const int DelayCs = 8;

    private static readonly SKColor Sky = SKColor.Parse("#CDEBFB");
    private static readonly SKColor SunColor = SKColor.Parse("#FFD96A");
    private static readonly SKColor Cloud = SKColor.Parse("#FFFFFF");
    private static readonly SKColor Hill = Rewards.Tone.Game(GamePalette.Leaf);
    private static readonly SKColor HillDark = SKColor.Parse("#6DB147");
    private static readonly SKColor Outline = Rewards.Tone.Game(GamePalette.Brown);
    private static readonly SKColor Body = Rewards.Tone.Game(GamePalette.Lilac);
    private static readonly SKColor Belly = SKColor.Parse("#E6DBFA");
    private static readonly SKColor Cheek = SKColor.Parse("#FF9E9E");
    private static readonly SKColor Leaf = SKColor.Parse("#5FB84A");
    private static readonly SKColor Sparkle = Rewards.Tone.Game(GamePalette.Sun);

    public static void Generate(string repoRoot)
    {
        var folder = Path.Combine(repoRoot, "assets", "StreamingAssets");
        Directory.CreateDirectory(folder);
        var frames = new List<byte[]>();
        for (int i = 0; i < FrameCount; i++) frames.Add(Render(i));
        var gif = GifEncoder.Encode(Size, Size, frames, Enumerable.Repeat(DelayCs, FrameCount).ToArray());
        var path = Path.Combine(folder, FileName);
        File.WriteAllBytes(path, gif);
        Console.WriteLine($"wrote {path} ({gif.Length / 1024} KB, {FrameCount} frames)");
    }

    /// <summary>One frame as straight RGBA, opaque.</summary>
    public static byte[] Render(int frame)
    {
        using var bmp = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        // The cast avoids integer division, which would give 0 for each frame. t runs from 0 to
        // 11/12 and never reaches 1, so the contact pose isn't shown twice in a row.
        using (var c = new SKCanvas(bmp)) Draw(c, frame / (float)FrameCount);
        // Copies the pixels out, since the bitmap is disposed on return: 360 × 360 × 4 = 518,400
        // bytes, row by row from the top.
        return bmp.GetPixelSpan().ToArray();
    }

    /// <summary>
    /// The caller owns the paint and must dispose it; the same goes for Stroke.
    /// </summary>
    private static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    private static SKPaint Stroke(SKColor color, float width) => new()
    {
        Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    private static void Draw(SKCanvas c, float t)
    {
        c.Clear(Sky);
        using (var sun = Fill(SunColor)) c.DrawCircle(292, 70, 38, sun);
        // Same colour as the sun, so over the disc it changes nothing and only the ring between
        // radius 38 and 52 shows as a glow.
        using (var glow = Fill(SunColor.WithAlpha(90))) c.DrawCircle(292, 70, 52, glow);
        DrawCloud(c, 78, 78, 1f);
        DrawCloud(c, 218, 128, 0.7f);

        // the hill
        using (var hill = Fill(Hill))
        using (var path = new SKPath())
        {
            path.MoveTo(0, 290);
            // A quadratic curve goes only halfway to its control point, so the crest is at y =
            // 270, not 250.
            path.QuadTo(180, 250, 360, 290);
            path.LineTo(360, 360);
            path.LineTo(0, 360);
            path.Close();
            c.DrawPath(path, hill);
            using var rim = Stroke(HillDark, 6);
            using var top = new SKPath();
            // Starts and ends 4 pixels outside the picture so that the round caps of the rim stay
            // out of sight.
            top.MoveTo(-4, 291);
            top.QuadTo(180, 251, 364, 291);
            c.DrawPath(top, rim);
        }
        using (var tuft = Stroke(HillDark, 4))
            foreach (var x in new[] { 40f, 300f, 330f })
            {
                // Tufts sit lower the further they are from the middle, as the slope falls away: x
                // = 300 gives 299.6 and x = 330 gives 301.6.
                float y = 296 + (x - 180) * (x - 180) / 4000f;
                c.DrawLine(x, y + 14, x - 5, y + 4, tuft);
                c.DrawLine(x, y + 14, x + 4, y + 2, tuft);
            }

        // bounce: contact at t = 0, top of the arc at t = 0.5
        float height = 78 * 4 * t * (1 - t);
        // 1 at contact and 0 at the top, in step with the slope of the height curve.
        float speed = MathF.Abs(1 - 2 * t);
        float sx, sy;
        // Only frame 0 has t exactly 0, and it gets the squash. In the others the body stretches
        // with speed and narrows to match: frame 1 has speed 0.83, so sy = 1.1 and sx = 0.95, and
        // frame 6 has no stretch.
        if (t == 0) { sx = 1.22f; sy = 0.8f; }
        else { sy = 1 + 0.12f * speed; sx = 1 / MathF.Sqrt(sy); }
        const float groundY = 280;

        // The shadow shrinks as the body rises, to about 0.51 at the peak height of 78. A bounce
        // of 160 or more would take the scale to zero or below.
        float shadowScale = 1 - height / 160;
        using (var shadow = Fill(new SKColor(60, 90, 40, 70)))
            c.DrawOval(180, groundY + 3, 46 * shadowScale * sx, 9 * shadowScale, shadow);

        c.Save();
        // Moving the origin to the feet before scaling makes squash and stretch work from the
        // ground up. At the top the feet are at y = 202 and the sprout tip near y = 42, still
        // inside the picture.
        c.Translate(180, groundY - height);
        c.Scale(sx * 0.78f, sy * 0.78f);
        DrawPelmora(c, t);
        c.Restore();

        // sparkles twinkle round the loop
        var spots = new (float x, float y, float phase)[] { (70, 180, 0f), (292, 190, 0.33f), (118, 40, 0.66f), (250, 250, 0.5f) };
        foreach (var (x, y, phase) in spots)
        {
            // The size swells from 0.35 to 1 and back during half of the loop and rests at 0.35
            // for the other half. The phases stagger the peaks: phase 0 is largest at t = 0.25,
            // phase 0.5 at t = 0.75.
            float s = 0.35f + 0.65f * MathF.Max(0, MathF.Sin((t + phase) * MathF.PI * 2));
            DrawSparkle(c, x, y, 13 * s);
        }
    }

    private static void DrawCloud(SKCanvas c, float x, float y, float s)
    {
        using var p = Fill(Cloud);
        c.DrawCircle(x - 26 * s, y + 6 * s, 20 * s, p);
        c.DrawCircle(x, y - 6 * s, 27 * s, p);
        c.DrawCircle(x + 28 * s, y + 4 * s, 21 * s, p);
        c.DrawRoundRect(new SKRect(x - 46 * s, y + 2 * s, x + 49 * s, y + 26 * s), 12 * s, 12 * s, p);
    }

    private static void DrawSparkle(SKCanvas c, float x, float y, float r)
    {
        if (r < 1) return;
        using var p = Fill(Sparkle);
        using var path = new SKPath();
        path.MoveTo(x, y - r);
        // With the centre as control point, each side bends inward, which makes a four-pointed
        // star.
        path.QuadTo(x, y, x + r, y);
        path.QuadTo(x, y, x, y + r);
        path.QuadTo(x, y, x - r, y);
        path.QuadTo(x, y, x, y - r);
        path.Close();
        c.DrawPath(path, p);
    }

    /// <summary>Pelmora with its feet at the origin, about 160 wide and 210 tall with its sprout, facing the viewer.</summary>
    private static void DrawPelmora(SKCanvas c, float t)
    {
        using var outline = Stroke(Outline, 7);

        // sprouts wave a little with the bounce
        float sway = 8 * MathF.Sin(t * MathF.PI * 2);
        using (var stem = Stroke(Leaf, 7))
        using (var leaf = Fill(Leaf))
        using (var leafLine = Stroke(Outline, 5))
        {
            // The stem starts below the top of the body, which is drawn later and hides its root.
            // The sway both shifts the stem's tip and turns the leaves: at t = 0.25 it is 8, so
            // the tip moves 3.2 to the right and the leaves stand at -22 and 38 degrees.
            c.DrawLine(0, -140, sway * 0.4f, -170, stem);
            DrawLeaf(c, sway * 0.4f, -170, -30 + sway, leaf, leafLine);
            DrawLeaf(c, sway * 0.4f, -170, 30 + sway, leaf, leafLine);
        }

        var body = new SKRect(-78, -148, 78, 0);
        using (var fill = Fill(Body)) c.DrawRoundRect(body, 72, 68, fill);
        using (var belly = Fill(Belly)) c.DrawOval(0, -48, 46, 36, belly);
        // Drawn after the fill and belly so that neither covers the inner half of the line.
        c.DrawRoundRect(body, 72, 68, outline);

        // feet
        using (var foot = Fill(Body))
            foreach (var fx in new[] { -34f, 34f })
            {
                c.DrawOval(fx, -2, 20, 10, foot);
                c.DrawOval(fx, -2, 20, 10, outline);
            }

        // face
        bool blink = t is > 0.4f and < 0.5f;
        using (var white = Fill(SKColors.White))
        using (var pupil = Fill(Outline))
            foreach (var ex in new[] { -28f, 28f })
            {
                // Closed eyes are a single line each; the continue skips the eyeball, pupil and
                // shine.
                if (blink)
                {
                    using var lid = Stroke(Outline, 6);
                    c.DrawLine(ex - 12, -96, ex + 12, -96, lid);
                    continue;
                }
                c.DrawOval(ex, -98, 17, 20, white);
                c.DrawOval(ex, -98, 17, 20, outline);
                // Both pupils shift the same way, not mirrored, so the eyes look in one direction.
                c.DrawCircle(ex + 3, -95, 8, pupil);
                using var shine = Fill(SKColors.White);
                c.DrawCircle(ex + 6, -99, 3, shine);
            }
        using (var cheek = Fill(Cheek.WithAlpha(200)))
        {
            c.DrawOval(-50, -72, 12, 7, cheek);
            c.DrawOval(50, -72, 12, 7, cheek);
        }
        using (var mouth = Stroke(Outline, 6))
        using (var smile = new SKPath())
        {
            smile.MoveTo(-14, -74);
            smile.QuadTo(0, -60, 14, -74);
            c.DrawPath(smile, mouth);
        }
    }

    private static void DrawLeaf(SKCanvas c, float x, float y, float angle, SKPaint fill, SKPaint line)
    {
        c.Save();
        c.Translate(x, y);
        // The leaf is drawn pointing straight up from its base at the origin, so a positive angle
        // leans it to the right. Save and Restore keep this turn from carrying over to the next
        // leaf and the body.
        c.RotateDegrees(angle);
        using var path = new SKPath();
        path.MoveTo(0, 0);
        path.QuadTo(-16, -18, 0, -40);
        path.QuadTo(16, -18, 0, 0);
        path.Close();
        c.DrawPath(path, fill);
        c.DrawPath(path, line);
        c.Restore();
    }
}
