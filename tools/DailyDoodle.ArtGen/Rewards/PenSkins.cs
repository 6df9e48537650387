/*
 * Draws ten pen designs with plain vector shapes and composes each into one of three pictures. The
 * table of skins pairs an id, a name and a backdrop with a drawing method, and DrawApplied,
 * DrawIcon and DrawGift move, turn and scale the canvas before they call that method. The pen
 * methods therefore know nothing of picture size and keep to one upright space with the tip at the
 * bottom. They share the sketch's line width, so a caller may set it beforehand and a pen that
 * changes it must put it back. Within a pen, painting order does the work: later shapes cover the
 * joints of earlier ones.
 */
using SkiaSharp;

namespace DailyDoodle.ArtGen.Rewards;

/// <summary>One pen skin: its id, name, and the colour of its icon and gift backdrop.</summary>
public sealed record PenSkin(int Id, string Name, SKColor Backdrop, Action<Sketch> Draw);

/// <summary>
/// The pen skins. Each pen is drawn upright in its own space, tip down at (0, 112), top at (0, -112),
/// about 52 wide; the pictures place and turn it.
/// </summary>
public static class PenSkins
{
    /// <summary>Where the tip sits in the pen-in-use picture, as a fraction of its size (x right, y up).</summary>
    public const float TipPivotX = 24f / 256f, TipPivotY = 24f / 256f;

    /// <summary>
    /// Ids must stay distinct, because the two-digit id names each skin's picture files and selects
    /// its ink. An id with no entry in PenInks gets the ink of skin 0. Position matters as well:
    /// AppIcon draws whatever skin comes first here.
    /// </summary>
    public static readonly IReadOnlyList<PenSkin> All =
    [
        new(0, "Pencil", SKColor.Parse("#FFF1C4"), Pencil),
        new(1, "Crayon", SKColor.Parse("#FFDCD5"), Crayon),
        new(2, "Marker", SKColor.Parse("#D3F1EC"), Marker),
        new(3, "Fountain", SKColor.Parse("#E9DFFA"), Fountain),
        new(4, "Candy", SKColor.Parse("#FDE1EA"), Candy),
        new(5, "Carrot", SKColor.Parse("#FFE4CC"), Carrot),
        new(6, "Fish", SKColor.Parse("#DDF0FB"), Fish),
        new(7, "Rocket", SKColor.Parse("#E2E8FA"), Rocket),
        new(8, "Wand", SKColor.Parse("#E6E0F7"), Wand),
        new(9, "Cactus", SKColor.Parse("#E3F4D6"), Cactus),
    ];

    /// <summary>The pen in use: tip at the bottom-left corner, turned 45 degrees.</summary>
    public static void DrawApplied(Sketch s, PenSkin skin)
    {
        // The numbers assume a 256 × 256 picture. The tip ends up at y = 232 counted downwards,
        // which is 24 counted up from the bottom, so it agrees with TipPivotY = 24/256. Moving the
        // pen means changing the pivot constants too, since they are exported to the game.
        var c = s.Canvas;
        c.Save();
        // tip (0,112) lands on (24, 232): turning by 45° moves it to (-79, 79) from the centre
        c.Translate(24 + 79.2f, 232 - 79.2f);
        // Canvas calls act on a point in reverse order: the pen is turned about its own centre
        // first and moved afterwards. Swapping the two calls would turn the offset as well and
        // lose the tip position.
        c.RotateDegrees(45);
        // The shadow goes down before the pen so the pen covers most of it. It is drawn in the
        // turned space, so its shift of (6, 2) shows in the picture as about 3 right and 6 down.
        DropShadow(s);
        skin.Draw(s);
        c.Restore();
    }

    /// <summary>The collection icon: the pen on a soft round backdrop.</summary>
    public static void DrawIcon(Sketch s, PenSkin skin)
    {
        // The disc has a radius of 112 in a 256 picture, leaving a margin of 16. It is painted
        // before the canvas is turned, so its highlight keeps its own angle whatever the pen does.
        s.Circle(128, 128, 112, skin.Backdrop);
        s.Shine(84, 70, 30, 14, -35, 110);
        var c = s.Canvas;
        c.Save();
        c.Translate(128, 130);
        c.RotateDegrees(40);
        // Scaling brings the tip to 112 × 0.86 ≈ 96 from the pen's centre, which keeps it inside
        // the disc. Line widths shrink by the same factor.
        c.Scale(0.86f);
        skin.Draw(s);
        c.Restore();
    }

    /// <summary>The gift picture: the pen big on a sunburst with sparkles.</summary>
    public static void DrawGift(Sketch s, PenSkin skin)
    {
        var c = s.Canvas;
        using (var burst = new SKPath())
        {
            // Twelve wedges, one every 30 degrees and each 14 degrees wide, leave gaps of 16
            // degrees. For i = 0 the wedge runs from -7 to 7 degrees.
            for (int i = 0; i < 12; i++)
            {
                float a0 = (i * 30 - 7) * MathF.PI / 180, a1 = (i * 30 + 7) * MathF.PI / 180;
                burst.MoveTo(256, 256);
                burst.LineTo(256 + MathF.Cos(a0) * 250, 256 + MathF.Sin(a0) * 250);
                burst.LineTo(256 + MathF.Cos(a1) * 250, 256 + MathF.Sin(a1) * 250);
                burst.Close();
            }
            using var round = new SKPath();
            // A wedge's outer edge is straight, and its middle lies 250 × cos 7° ≈ 248 from the
            // centre. Clipping at 244 cuts below that, so the rays end on a true circle.
            round.AddCircle(256, 256, 244);
            s.Inside(round, () => s.Flat(burst, Tone.Lighter(skin.Backdrop, 0.2f).WithAlpha(255)));
        }
        s.Line = 8;
        // This disc hides the point where the wedges meet and leaves the rays visible only between
        // radius 170 and 244.
        s.Circle(256, 256, 170, skin.Backdrop);
        s.Shine(190, 160, 46, 20, -35, 120);
        c.Save();
        c.Translate(256, 262);
        c.RotateDegrees(35);
        c.Scale(1.55f);
        // The width is set for the scaled canvas: 6 × 1.55 gives about 9 pixels in the picture.
        // Restoring the canvas does not bring the line width back, which is why it is set again
        // before the sparkles.
        s.Line = 6;
        skin.Draw(s);
        c.Restore();
        s.Line = 5;
        s.Sparkle(96, 120, 30, Tone.Sun);
        s.Sparkle(420, 388, 26, Tone.Sun);
        s.Sparkle(414, 104, 18, SKColors.White);
        s.Sparkle(88, 404, 16, SKColors.White);
    }

    private static void DropShadow(Sketch s)
    {
        // One capsule (radius 26 on a width of 52) serves as the shadow for every pen, so leaves,
        // fins and bows add nothing to it. Alpha 40 of 255 keeps it at about 16 percent.
        using var p = Sketch.RRectPath(-22, -100, 52, 210, 26);
        p.Transform(SKMatrix.CreateTranslation(6, 2));
        s.Flat(p, Tone.Ink.WithAlpha(40));
    }

    // ---- the pens ----

    private static void Pencil(Sketch s)
    {
        var body = SKColor.Parse("#FFC845");
        // wood cone and graphite
        s.Poly(Tone.WoodLight, true, -24, 58, 24, 58, 4, 106, -4, 106);
        s.Poly(SKColor.Parse("#6B5B53"), true, -9, 88, 9, 88, 2, 110, -2, 110);
        // hexagonal body
        using (var bodyPath = Sketch.PolyPath(-26, -66, 26, -66, 26, 60, 16, 66, 0, 58, -16, 66, -26, 60))
        {
            // The body is built in three steps that other pens repeat: fill the shape, paint
            // details clipped to it, then stroke the edge again. Without the last step the details
            // would cover the inner half of the outline.
            s.Shape(bodyPath, body);
            s.Inside(bodyPath, () =>
            {
                // Both bands run from -70 to 70, past the body at each end, so the clip gives them
                // the scalloped lower edge.
                s.RRect(-9, -70, 18, 140, 0, Tone.Lighter(body, 0.35f), false);
                s.RRect(14, -70, 14, 140, 0, Tone.Darker(body, 0.12f), false);
            });
            s.Stroke(bodyPath, Tone.Ink, s.Line);
        }
        s.InkLine(-9, -62, -9, 56, s.Line * 0.5f);
        s.InkLine(9, -62, 9, 56, s.Line * 0.5f);
        // ferrule and eraser
        s.RRect(-32, -112, 64, 34, 14, Tone.Pink);
        s.Shine(-14, -102, 9, 4, 0, 150);
        // The ferrule spans -86 to -62 and is painted last, hiding the eraser's lower end at -78
        // and the body's top at -66.
        s.RRect(-29, -86, 58, 24, 4, Tone.Stone);
        s.InkLine(-26, -74, 26, -74, s.Line * 0.55f);
    }

    private static void Crayon(Sketch s)
    {
        var red = SKColor.Parse("#EF6A5A");
        // The cone starts at 62 while the barrel painted next reaches 68, so the overlap hides the
        // seam.
        s.Svg("M -20 62 L 20 62 L 14 98 Q 0 106 -14 98 Z", red);
        s.RRect(-26, -110, 52, 178, 20, red);
        using (var wrap = Sketch.RRectPath(-26, -80, 52, 132, 4))
        {
            s.Shape(wrap, Tone.Darker(red, 0.12f));
            s.Inside(wrap, () =>
            {
                // The label is 60 wide on a wrap of 52; the clip trims it flush with both sides.
                s.RRect(-30, -46, 60, 66, 0, Tone.Paper, false);
                s.SvgLine("M -30 -30 L -18 -38 L -6 -30 L 6 -38 L 18 -30 L 30 -38", Tone.Coral, 5);
                s.SvgLine("M -30 8 L -18 0 L -6 8 L 6 0 L 18 8 L 30 0", Tone.Coral, 5);
                s.Circle(0, -11, 7, Tone.Sun, false);
            });
            s.Stroke(wrap, Tone.Ink, s.Line);
        }
        s.Shine(-14, -96, 5, 10, 0, 140);
        s.Shine(-14, 74, 4, 8, 0, 120);
    }

    private static void Marker(Sketch s)
    {
        var teal = Tone.Teal;
        s.Poly(SKColor.Parse("#D9D4CE"), true, -18, 54, 18, 54, 14, 82, -14, 82);
        // The nib is cut on a slant: its lowest point is (-4, 112), with the right side ending at
        // 96 and the left at 100.
        s.Poly(Tone.TealDeep, true, -12, 80, 12, 80, 12, 96, -4, 112, -12, 100);
        s.RRect(-26, -58, 52, 116, 14, teal);
        s.RRect(-27, -20, 54, 36, 4, Tone.Paper);
        s.Circle(0, -2, 9, teal, false);
        // cap with clip
        s.RRect(-29, -112, 58, 62, 22, Tone.TealDeep);
        s.RRect(16, -104, 14, 74, 7, Tone.Lighter(Tone.TealDeep, 0.25f));
        s.Shine(-14, -96, 6, 12, 0, 130);
        s.Shine(-14, -38, 5, 10, 0, 110);
    }

    private static void Fountain(Sketch s)
    {
        var lilac = Tone.Lilac;
        // Parts go from the nib upwards, each hiding the end of the one before: the collar covers
        // the nib's top at 50, the barrel covers the collar's top at 34, the cap covers the
        // barrel's top at -60, and the gold ring covers the cap's edge at -54.
        s.Svg("M -16 50 L 16 50 Q 16 80 0 112 Q -16 80 -16 50 Z", Tone.Sun);
        s.InkLine(0, 74, 0, 104, s.Line * 0.6f);
        s.Circle(0, 70, 4.5f, Tone.Ink, false);
        s.RRect(-22, 34, 44, 22, 6, Tone.Gold);
        s.Svg("M -26 -60 L 26 -60 L 24 38 Q 0 46 -24 38 Z", lilac);
        s.RRect(-28, -112, 56, 58, 26, Tone.LilacDeep);
        s.RRect(-28, -66, 56, 14, 4, Tone.Gold);
        s.RRect(14, -100, 12, 62, 6, Tone.Gold);
        s.Circle(20, -40, 6, Tone.Gold);
        s.Shine(-13, -20, 5, 18, 0, 130);
        s.Shine(-13, -96, 5, 9, 0, 120);
    }

    private static void Candy(Sketch s)
    {
        var red = SKColor.Parse("#EC5B5B");
        s.Svg("M -22 56 L 22 56 Q 18 94 0 110 Q -18 94 -22 56 Z", red);
        using (var body = Sketch.RRectPath(-26, -104, 52, 168, 26))
        {
            s.Shape(body, SKColors.White);
            s.Inside(body, () =>
            {
                // Each stripe is 16 tall and climbs 36 from left to right, and a step of 38 leaves
                // 22 of white between stripes. The range overshoots the body, which spans -104 to
                // 64, so that the slanted stripes fill both ends; the clip removes the rest.
                for (int i = -4; i < 5; i++)
                {
                    float y = i * 38;
                    s.Poly(red, false, -30, y, -30, y + 16, 30, y - 20, 30, y - 36);
                }
            });
            s.Stroke(body, Tone.Ink, s.Line);
        }
        s.Shine(-13, -76, 5, 14, 0, 170);
        // a little bow at the top
        s.Svg("M 0 -104 Q -30 -130 -32 -104 Q -30 -84 0 -104 Z", Tone.Leaf);
        s.Svg("M 0 -104 Q 30 -130 32 -104 Q 30 -84 0 -104 Z", Tone.Leaf);
        // The knot is painted last because both loops of the bow start and end at its centre.
        s.Circle(0, -104, 8, Tone.LeafDeep);
    }

    private static void Carrot(Sketch s)
    {
        var orange = Tone.Orange;
        // The leaves come first so the body hides their roots. They rise to -136, above the usual
        // top of -112, so a picture needs spare room there.
        s.Svg("M -8 -88 Q -40 -126 -26 -132 Q -10 -122 -2 -92 Z", Tone.Leaf);
        s.Svg("M 8 -88 Q 40 -126 26 -132 Q 10 -122 2 -92 Z", Tone.Leaf);
        s.Svg("M -4 -90 Q -4 -130 0 -136 Q 6 -130 4 -90 Z", Tone.LeafDeep);
        using (var body = SKPath.ParseSvgPathData("M -30 -74 Q -30 -96 0 -96 Q 30 -96 30 -74 L 8 104 Q 0 114 -8 104 Z"))
        {
            s.Shape(body, orange);
            s.Inside(body, () => s.RRect(12, -100, 24, 220, 0, Tone.Darker(orange, 0.1f), false));
            s.Stroke(body, Tone.Ink, s.Line);
        }
        s.InkLine(-20, -40, -6, -40, s.Line * 0.6f);
        s.InkLine(8, -8, 20, -8, s.Line * 0.6f);
        s.InkLine(-14, 26, -4, 26, s.Line * 0.6f);
        s.InkLine(4, 58, 12, 58, s.Line * 0.6f);
        s.Shine(-16, -70, 5, 12, 10, 150);
    }

    private static void Fish(Sketch s)
    {
        var blue = SKColor.Parse("#6BA3D8");
        // tail at the top
        s.Svg("M 0 -70 L -34 -118 Q 0 -104 34 -118 Z", Tone.Sky);
        // side fins
        s.Svg("M -26 10 Q -48 22 -40 40 Q -30 32 -24 30 Z", Tone.Sky);
        s.Svg("M 26 10 Q 48 22 40 40 Q 30 32 24 30 Z", Tone.Sky);
        using (var body = SKPath.ParseSvgPathData("M 0 -80 Q 32 -60 30 20 Q 28 82 0 112 Q -28 82 -30 20 Q -32 -60 0 -80 Z"))
        {
            s.Shape(body, blue);
            s.Inside(body, () =>
            {
                s.Oval(0, 34, 20, 60, Tone.Lighter(blue, 0.45f), false);
                // Three rows of scales lie at y = -40, -20 and 0. Each is a pair of arcs whose
                // control points are 10 lower, so they sag by 5.
                for (int row = 0; row < 3; row++)
                    s.SvgLine($"M -18 {-40 + row * 20} Q -9 {-30 + row * 20} 0 {-40 + row * 20} Q 9 {-30 + row * 20} 18 {-40 + row * 20}", Tone.Darker(blue, 0.2f), 4);
            });
            s.Stroke(body, Tone.Ink, s.Line);
        }
        // eye near the tip: the fish swims where the line goes
        s.Circle(-11, 66, 7, SKColors.White, true);
        // The pupil sits one unit lower than the white, towards the tip.
        s.Circle(-11, 67, 3.5f, Tone.Ink, false);
        s.Shine(-14, -46, 5, 12, 0, 140);
    }

    private static void Rocket(Sketch s)
    {
        var coral = Tone.Coral;
        // flame above the top
        s.Svg("M -14 -92 Q -18 -118 0 -136 Q 18 -118 14 -92 Z", Tone.Sun);
        s.Svg("M -7 -92 Q -8 -108 0 -118 Q 8 -108 7 -92 Z", Tone.Orange, false);
        // fins
        s.Svg("M -24 -40 L -44 -80 L -40 -100 L -20 -86 Z", coral);
        s.Svg("M 24 -40 L 44 -80 L 40 -100 L 20 -86 Z", coral);
        s.RRect(-18, -104, 36, 18, 6, Tone.Stone);
        using (var body = SKPath.ParseSvgPathData("M -26 -88 L 26 -88 L 26 50 Q 26 62 16 62 L -16 62 Q -26 62 -26 50 Z"))
        {
            s.Shape(body, Tone.Paper);
            s.Inside(body, () => s.RRect(12, -92, 18, 160, 0, SKColor.Parse("#E8DED2"), false));
            s.Stroke(body, Tone.Ink, s.Line);
        }
        s.Circle(0, -30, 14, Tone.Sky);
        s.Shine(-5, -35, 5, 3, -30, 190);
        // The rocket flies tip first, so its nose cone is the writing end. It starts at 58 and is
        // painted after the body to cover the body's lower edge at 62.
        s.Svg("M -24 58 L 24 58 Q 20 92 0 112 Q -20 92 -24 58 Z", coral);
        s.Shine(-12, 74, 4, 8, 15, 150);
    }

    private static void Wand(Sketch s)
    {
        var navy = Tone.Navy;
        s.Poly(Tone.Stone, true, -8, 94, 8, 94, 0, 112);
        s.RRect(-14, -52, 28, 150, 12, navy);
        s.RRect(-16, 70, 32, 12, 4, Tone.Gold);
        s.RRect(-16, -36, 32, 12, 4, Tone.Gold);
        s.Shine(-6, 20, 3, 22, 0, 110);
        s.Star(0, -82, 48, Tone.Sun, true, 0.5f);
        s.Shine(-14, -96, 8, 5, -30, 170);
        // The sparkles need a thinner line than the pen. The division below undoes this, and the
        // two must stay paired, or whatever the caller draws next would come out thinner.
        s.Line *= 0.7f;
        s.Sparkle(34, -120, 11, SKColors.White);
        s.Sparkle(-38, -48, 8, SKColors.White);
        s.Line /= 0.7f;
    }

    private static void Cactus(Sketch s)
    {
        var green = Tone.Leaf;
        s.Poly(Tone.LeafDeep, true, -16, 60, 16, 60, 3, 110, -3, 110);
        using (var body = Sketch.RRectPath(-28, -100, 56, 168, 28))
        {
            s.Shape(body, green);
            s.Inside(body, () =>
            {
                s.RRect(-6, -104, 12, 176, 6, Tone.Darker(green, 0.1f), false);
                s.RRect(14, -104, 18, 176, 0, Tone.Darker(green, 0.06f), false);
            });
            s.Stroke(body, Tone.Ink, s.Line);
        }
        // The spines alternate between left and right down the body. Their width is fixed at 3.5,
        // so unlike the outlines they ignore the sketch's line width.
        foreach (var (x, y) in new[] { (-16f, -60f), (16f, -36f), (-16f, -8f), (16f, 18f), (-16f, 42f) })
        {
            s.InkLine(x - 4, y - 4, x + 4, y + 4, 3.5f);
            s.InkLine(x - 4, y + 4, x + 4, y - 4, 3.5f);
        }
        // a flower on top
        for (int i = 0; i < 5; i++)
        {
            // Petals are 72 degrees apart, and the -90 puts the first one straight up, at (0,
            // -118). The centre painted after the loop covers their inner edges.
            float a = (i * 72 - 90) * MathF.PI / 180;
            s.Circle(MathF.Cos(a) * 14, -104 + MathF.Sin(a) * 14, 11, Tone.Pink);
        }
        s.Circle(0, -104, 9, Tone.Sun);
        s.Shine(-15, -78, 5, 12, 0, 140);
    }
}
