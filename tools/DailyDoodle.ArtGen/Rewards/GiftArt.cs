/*
 * Draws the gift, coin and interface pictures in code and saves each one under the given resources
 * folder. Generate pairs every output path and pixel size with a drawing callback that
 * Picture.Save receives; short drawings are inline lambdas, longer ones are methods below that
 * take the Sketch. Some pictures are layers of one object, a white shape and its brown rim, and
 * must keep the same size and geometry. GiftBox and Diamond move and scale the canvas and restore
 * it before they return.
 */
using SkiaSharp;

namespace DailyDoodle.ArtGen.Rewards;

/// <summary>The gift bar, the diamonds, and the small interface pictures of the reward screens.</summary>
public static class GiftArt
{
    public static void Generate(string resources)
    {
        string gift = Path.Combine(resources, "gift"), coins = Path.Combine(resources, "coins");
        string ui = Path.Combine(resources, "skins", "ui"), roomUi = Path.Combine(resources, "rooms", "ui");

        // segments are white so the bar can tint them; the rim stays brown on top
        Picture.Save(Path.Combine(gift, "segment.png"), 112, 112, s => s.Circle(56, 56, 48, SKColors.White, false));
        // Has the same canvas size and circle as segment.png so the two line up when stacked;
        // change both together.
        Picture.Save(Path.Combine(gift, "segment_rim.png"), 112, 112, s =>
        {
            using var ring = new SKPath();
            ring.AddCircle(56, 56, 48);
            s.Stroke(ring, Tone.Ink, 7);
            s.Shine(40, 36, 13, 7, -35, 150);
        });
        Picture.Save(Path.Combine(gift, "goal_back.png"), 176, 176, s => s.Flat(Scallop(88, 88, 78, 12), SKColors.White));
        // Must use the same Scallop arguments as goal_back.png, or the rim drifts off its backing.
        Picture.Save(Path.Combine(gift, "goal_rim.png"), 176, 176, s =>
        {
            using var p = Scallop(88, 88, 78, 12);
            s.Stroke(p, Tone.Ink, 7);
        });
        Picture.Save(Path.Combine(gift, "goal_box.png"), 200, 200, s => GiftBox(s, 100, 108, 1f));
        Picture.Save(Path.Combine(gift, "rays.png"), 900, 900, s =>
        {
            using var p = new SKPath();
            // Sixteen wedges, 22.5 degrees apart and 10 wide, leave gaps of 12.5: the first runs
            // from -5 to 5, the second from 17.5 to 27.5.
            for (int i = 0; i < 16; i++)
            {
                float a0 = (i * 22.5f - 5) * MathF.PI / 180, a1 = (i * 22.5f + 5) * MathF.PI / 180;
                p.MoveTo(450, 450);
                p.LineTo(450 + MathF.Cos(a0) * 450, 450 + MathF.Sin(a0) * 450);
                p.LineTo(450 + MathF.Cos(a1) * 450, 450 + MathF.Sin(a1) * 450);
                p.Close();
            }
            // Solid white up to 0.35 * 450 = 157.5 pixels from the centre, then fading to nothing
            // at 450, so the rays do not end in a hard edge. Both stops are white, so only the
            // alpha changes.
            using var shader = SKShader.CreateRadialGradient(new SKPoint(450, 450), 450,
                [SKColors.White, SKColors.White.WithAlpha(0)], [0.35f, 1f], SKShaderTileMode.Clamp);
            using var paint = new SKPaint { IsAntialias = true, Shader = shader };
            s.Canvas.DrawPath(p, paint);
        });
        Picture.Save(Path.Combine(gift, "ribbon.png"), 820, 190, s => Ribbon(s, 820, 190, Tone.Coral));

        Picture.Save(Path.Combine(coins, "diamond.png"), 112, 112, s => Diamond(s, 56, 58, 1f));
        Picture.Save(Path.Combine(coins, "sparkle.png"), 64, 64, s => s.Sparkle(32, 32, 30, SKColors.White, false));

        Picture.Save(Path.Combine(ui, "lock.png"), 128, 148, Lock);
        Picture.Save(Path.Combine(ui, "ad_icon.png"), 96, 80, AdIcon);
        Picture.Save(Path.Combine(ui, "check.png"), 72, 72, s =>
        {
            s.Circle(36, 36, 30, Tone.Teal);
            s.SvgLine("M 22 37 L 32 47 L 50 26", SKColors.White, 8);
        });
        Picture.Save(Path.Combine(ui, "album.png"), 128, 128, Album);

        Picture.Save(Path.Combine(roomUi, "house.png"), 128, 128, House);
        Picture.Save(Path.Combine(roomUi, "badge.png"), 64, 64, s =>
        {
            s.Line = 5;
            s.Circle(32, 32, 26, Tone.CoralDeep);
            // The bar and the dot below it share the middle x = 32 and together form an
            // exclamation mark.
            s.RRect(28, 16, 8, 22, 4, SKColors.White, false);
            s.Circle(32, 46, 4.5f, SKColors.White, false);
        });
        // One pixel stays clear on each side (1 + 30 = 31 of 32, 1 + 18 = 19 of 20), which leaves
        // room for smooth edges.
        Picture.Save(Path.Combine(resources, "rooms", "fx", "confetti.png"), 32, 20, s => s.RRect(1, 1, 30, 18, 5, SKColors.White, false));
        Picture.Save(Path.Combine(resources, "rooms", "fx", "star.png"), 64, 64, s => s.Star(32, 33, 30, SKColors.White, false, 0.5f));
    }

    /// <summary>A badge edge of round bumps.</summary>
    public static SKPath Scallop(float cx, float cy, float r, int bumps)
    {
        var p = new SKPath();
        // The valleys between bumps lie at 0.9 r and the control points at 1.1 r. A curve passes
        // only halfway to its control point, so with r = 78 and 12 bumps the valleys are at 70.2
        // and the peaks near 76.8, inside r.
        float inner = r * 0.9f;
        // Runs one step past the last bump, because step 0 only sets the start at the top and step
        // i draws the bump that ends at point i. The number of bumps must be positive, as it
        // divides the circle.
        for (int i = 0; i <= bumps; i++)
        {
            float a = i * MathF.Tau / bumps - MathF.PI / 2;
            var pt = new SKPoint(cx + MathF.Cos(a) * inner, cy + MathF.Sin(a) * inner);
            if (i == 0) { p.MoveTo(pt); continue; }
            float am = a - MathF.PI / bumps;
            var ctrl = new SKPoint(cx + MathF.Cos(am) * r * 1.1f, cy + MathF.Sin(am) * r * 1.1f);
            p.QuadTo(ctrl, pt);
        }
        p.Close();
        // The caller owns the path and disposes it.
        return p;
    }

    /// <summary>A present with a ribbon and a bow, centred at (cx, cy), about 150 wide at scale 1.</summary>
    public static void GiftBox(Sketch s, float cx, float cy, float k)
    {
        var c = s.Canvas;
        c.Save();
        // Translating before scaling keeps (cx, cy) in the caller's units, whatever k is.
        c.Translate(cx, cy);
        c.Scale(k);
        // The two loops of the bow are mirror images; the knot drawn later covers the point where
        // they meet.
        s.Svg("M -6 -44 Q -56 -96 -62 -62 Q -62 -40 -6 -44 Z", Tone.Sun);
        s.Svg("M 6 -44 Q 56 -96 62 -62 Q 62 -40 6 -44 Z", Tone.Sun);
        s.RRect(-62, -6, 124, 78, 10, Tone.Coral);
        // The shading strip runs past the box, to x = 30 + 40 = 70 against an edge at 62, so it is
        // drawn through Inside with the box's own outline.
        using (var side = Sketch.RRectPath(-62, -6, 124, 78, 10))
            s.Inside(side, () => s.RRect(30, -10, 40, 90, 0, Tone.CoralDeep.WithAlpha(120), false));
        s.RRect(-62, -6, 124, 78, 10, SKColors.Transparent); // the outline again, over the shading
        // The lid reaches from -44 to -2 and so overlaps the top of the box at -6, leaving no gap
        // between them.
        s.RRect(-72, -44, 144, 42, 10, Tone.Lighter(Tone.Coral, 0.15f));
        // Drawn after box and lid so that it crosses both, ending at -44 + 116 = 72, level with
        // the bottom of the box.
        s.RRect(-13, -44, 26, 116, 4, Tone.Sun);
        s.Circle(0, -46, 14, Tone.Gold);
        s.Shine(-44, -34, 14, 5, 0, 150);
        c.Restore();
    }

    /// <summary>A cut gem, centred, about 90 wide at scale 1.</summary>
    public static void Diamond(Sketch s, float cx, float cy, float k)
    {
        var c = s.Canvas;
        c.Save();
        c.Translate(cx, cy);
        c.Scale(k);
        var gem = SKColor.Parse("#5CCFE6");
        // Flat top edge, widest at y = -12, tip at y = 40. The facets below reuse these corners,
        // so move them together.
        using (var outer = Sketch.PolyPath(-26, -34, 26, -34, 46, -12, 0, 40, -46, -12))
        {
            s.Shape(outer, gem);
            s.Inside(outer, () =>
            {
                // Three facets are tinted: lighter top, darker right, lighter left. The middle
                // triangle and the two upper corners keep the base colour.
                s.Poly(Tone.Lighter(gem, 0.45f), false, -26, -34, 26, -34, 14, -12, -14, -12);
                s.Poly(Tone.Darker(gem, 0.12f), false, 14, -12, 46, -12, 0, 40);
                s.Poly(Tone.Lighter(gem, 0.2f), false, -46, -12, -14, -12, 0, 40);
            });
            // Strokes the outline after the facets, which run right up to it and would otherwise
            // cover its inner half.
            s.Stroke(outer, Tone.Ink, s.Line);
        }
        // Facet lines are thinner than the outline and stop just short of it, at 44 of 46 and 38
        // of 40, so their ends do not poke through.
        s.InkLine(-44, -12, 44, -12, s.Line * 0.5f);
        s.InkLine(-14, -12, 0, 38, s.Line * 0.45f);
        s.InkLine(14, -12, 0, 38, s.Line * 0.45f);
        s.Sparkle(-20, -24, 8, SKColors.White, false);
        c.Restore();
    }

    /// <summary>A banner ribbon with folded tails, for titles.</summary>
    public static void Ribbon(Sketch s, float w, float h, SKColor colour)
    {
        s.Line = 7;
        // Where the front band begins. For h = 190 it is 79.8, and each tail reaches 40 further
        // in, to 119.8, so that the band drawn later hides its inner end.
        float tail = h * 0.42f;
        s.Poly(Tone.Darker(colour, 0.2f), true, 6, h * 0.34f, tail + 40, h * 0.34f, tail + 40, h - 14, 6, h - 14, tail * 0.55f, h * 0.66f);
        // The left tail mirrored, each x replaced by w - x; keep the two in step. The last point
        // is the notch in the tail's outer end.
        s.Poly(Tone.Darker(colour, 0.2f), true, w - 6, h * 0.34f, w - tail - 40, h * 0.34f, w - tail - 40, h - 14, w - 6, h - 14, w - tail * 0.55f, h * 0.66f);
        // Top and bottom edges are both bowed upwards by 9 at the middle, since a curve goes
        // halfway to a control point 18 above its ends. This keeps the band equally high along its
        // length.
        s.Svg($"M {tail} 14 Q {w / 2} -4 {w - tail} 14 L {w - tail} {h - 44} Q {w / 2} {h - 62} {tail} {h - 44} Z", colour);
        s.Shine(tail + 60, 34, 40, 8, -3, 110);
    }

    private static void Lock(Sketch s)
    {
        s.Line = 7;
        using (var shackle = new SKPath())
        {
            shackle.MoveTo(36, 70);
            shackle.LineTo(36, 46);
            shackle.ArcTo(new SKRect(36, 16, 92, 72), 180, 180, false);
            shackle.LineTo(92, 70);
            // Two strokes of one path make an outlined tube: (26 - 12) / 2 leaves 7 of ink on each
            // side, the same as s.Line.
            s.Stroke(shackle, Tone.Ink, 26);
            s.Stroke(shackle, Tone.Stone, 12);
        }
        // Comes after the shackle, whose legs end at y = 70, so the body starting at 62 hides
        // their ends.
        s.RRect(16, 62, 96, 78, 18, Tone.Sun);
        s.Shine(36, 78, 12, 5, 0, 160);
        s.Circle(64, 96, 10, Tone.Ink, false);
        s.RRect(60, 98, 8, 22, 4, Tone.Ink, false);
    }

    private static void AdIcon(Sketch s)
    {
        s.Line = 6;
        s.RRect(6, 8, 84, 64, 14, Tone.Paper);
        // A triangle pointing right, a play mark, balanced about y = 40, the middle of the card (8
        // + 64 / 2).
        s.Poly(Tone.Coral, true, 38, 24, 38, 56, 64, 40);
    }

    private static void Album(Sketch s)
    {
        s.Line = 6;
        s.RRect(18, 14, 92, 102, 12, Tone.Teal);
        // The spine shares the cover's left edge, top and height, so it must be drawn over the
        // cover.
        s.RRect(18, 14, 20, 102, 8, Tone.TealDeep);
        s.RRect(48, 32, 48, 40, 8, Tone.Paper);
        s.Star(72, 53, 14, Tone.Sun, true, 0.5f);
        s.Shine(62, 90, 20, 5, 0, 120);
    }

    private static void House(Sketch s)
    {
        s.Line = 6;
        s.RRect(22, 56, 84, 60, 8, Tone.Paper);
        // The roof comes after the wall and reaches down to y = 70, hiding the wall's top edge at
        // 56.
        s.Svg("M 10 62 L 64 16 L 118 62 Q 120 70 110 70 L 18 70 Q 8 70 10 62 Z", Tone.Coral);
        // Door and wall both end at y = 116 (80 + 36 and 56 + 60), so the door stands on the
        // ground line.
        s.RRect(52, 80, 24, 36, 6, Tone.Wood);
        s.Heart(64, 46, 22, Tone.Sun);
    }
}
