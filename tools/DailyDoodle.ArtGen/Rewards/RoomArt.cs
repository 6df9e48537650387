/*
 * Describes two rooms as data plus drawing methods: a bare background, items in a fixed order, and
 * decorations tied to a range of levels. RewardArt reads RoomArt.All, renders each part alone on a
 * full room canvas, crops it and records where it was. Each part is therefore drawn at its final
 * place in the room, and parts meant to fit together agree only through matching coordinates.
 * Moving a window, a tree or a lamp means checking the other parts that share its spot. Inside a
 * method, shapes go from back to front.
 */
using SkiaSharp;

namespace DailyDoodle.ArtGen.Rewards;

/// <summary>A room picture part: drawn in the room's pixel space (y down), cropped on save.</summary>
public sealed record RoomPart(string Name, float Z, Action<Sketch> Draw, SKPoint? Cracker = null, int Start = 0, int End = -1);

/// <summary>A room: its bare picture, the items bought in order, and the level-dependent decorations.</summary>
public sealed record RoomDesign(int Index, string Key, string Name, string NameCn, string NameJp, Action<Sketch> Base, IReadOnlyList<RoomPart> Items, IReadOnlyList<RoomPart> Visibles);

/// <summary>The two rooms: a cosy bedroom and a garden terrace, 1000 × 1200 each.</summary>
public static class RoomArt
{
    /// <summary>
    /// Used for the canvases and for the size in rooms.json. The drawings use literal coordinates
    /// for 1000 × 1200, so changing these constants would not rescale them.
    /// </summary>
    public const int Width = 1000, Height = 1200;

    /// <summary>
    /// Each read builds fresh designs, as the Design properties do, so compare rooms by index or
    /// key and not by reference.
    /// </summary>
    public static IReadOnlyList<RoomDesign> All => [Bedroom.Design, Terrace.Design];
}

/// <summary>Room 0: a cosy bedroom that fills up from moving boxes to a night-lit den.</summary>
public static class Bedroom
{
    private static readonly SKColor Wall = SKColor.Parse("#FCE6D4");
    private static readonly SKColor WallDot = SKColor.Parse("#F5D3BE");
    private static readonly SKColor Wainscot = SKColor.Parse("#F3C9B0");
    private static readonly SKColor Floor = SKColor.Parse("#E2B47E");
    private static readonly SKColor FloorLine = SKColor.Parse("#C9955F");

    /// <summary>
    /// List order numbers the item pictures, while Z is a separate value for layering: Curtains
    /// come third but have a lower Z than Bed. Decorations that replace each other have ranges that
    /// meet without overlap when both ends count: Boxes 0 to 2, then Box 3 to 4; BareBulb 0 to 5,
    /// then Lantern from 6.
    /// </summary>
    public static RoomDesign Design => new(0, "room0", "Cosy Bedroom", "温馨卧室", "あたたか寝室", Base,
    [
        new("Rug", 1, Rug, new SKPoint(500, 1010)),
        new("Bed", 4, Bed, new SKPoint(230, 720)),
        new("Curtains", 2, Curtains, new SKPoint(600, 300)),
        new("Nightstand", 4.2f, Nightstand, new SKPoint(500, 760)),
        new("Bookshelf", 3, Bookshelf, new SKPoint(885, 640)),
        new("Plant", 4.4f, Plant, new SKPoint(700, 800)),
        new("Picture", 2.2f, WallPicture, new SKPoint(165, 320)),
        new("Pouf", 6, Pouf, new SKPoint(170, 1050)),
        new("Teddy", 5, Teddy, new SKPoint(360, 690)),
        new("Clock", 2.4f, Clock, new SKPoint(890, 260)),
        new("StringLights", 2.6f, StringLights, new SKPoint(500, 100)),
        new("CatBasket", 6.2f, CatBasket, new SKPoint(660, 1030)),
    ],
    [
        new("Boxes", 3.1f, Boxes, Start: 0, End: 2),
        new("Box", 3.1f, Box, Start: 3, End: 4),
        new("BooksPile", 4.5f, BooksPile, Start: 0, End: 4),
        new("BareBulb", 2.8f, BareBulb, Start: 0, End: 5),
        new("Lantern", 2.8f, Lantern, Start: 6),
        new("Flowers", 4.45f, Flowers, Start: 9),
        new("NightWindow", 1.5f, NightWindow, Start: 12),
    ]);

    private static void Base(Sketch s)
    {
        s.RRect(0, 0, 1000, 780, 0, Wall, false);
        for (int row = 0; row < 9; row++)
            for (int col = 0; col < 11; col++)
            {
                // Rows are 70 apart and alternate hearts with dots, the dot rows moved right by
                // 50: row 1 starts at (80, 110). The last hearts, at y = 600, dip below the wall
                // area and are trimmed by the panelling painted next.
                float x = col * 100 + (row % 2 == 0 ? 30 : 80), y = 40 + row * 70;
                if (row % 2 == 0) s.Heart(x, y, 20, WallDot, false);
                else s.Circle(x, y, 6, WallDot, false);
            }
        s.RRect(0, 610, 1000, 150, 0, Wainscot, false);
        // Grooves run from x = 40 to 920 and stop at 742, just above the skirting board at 744.
        for (int x = 40; x < 1000; x += 80) s.InkLine(x, 628, x, 742, 4, Tone.Darker(Wainscot, 0.1f));
        s.InkLine(0, 610, 1000, 610, 6);
        // Ten pixels wider than the room on each side, so the outline's ends fall outside the
        // picture.
        s.RRect(-10, 744, 1020, 34, 0, Tone.Wood);
        s.RRect(0, 778, 1000, 422, 0, Floor, false);
        // Eight boards of 56 make 448, more than the 422 available, so the last one runs off the
        // bottom. Joints are staggered: even boards break at 120, 480 and 840, odd ones at 300 and
        // 660.
        for (int i = 0; i < 8; i++)
        {
            float y = 778 + i * 56;
            s.InkLine(0, y, 1000, y, 4, FloorLine);
            for (int x = (i % 2 == 0 ? 120 : 300); x < 1000; x += 360) s.InkLine(x, y, x, y + 56, 4, FloorLine);
        }
        // the window is part of the bare room; curtains come later
        s.RRect(470, 150, 260, 300, 18, SKColors.White);
        // NightWindow repeats this pane and the two bars below with the same numbers. Change them
        // together, or the night sky will no longer fit the window.
        s.RRect(490, 170, 220, 260, 8, Tone.SkyPale);
        s.Oval(560, 250, 46, 20, SKColors.White, false);
        s.Oval(600, 238, 36, 18, SKColors.White, false);
        s.Oval(660, 350, 34, 14, SKColors.White, false);
        // The bars come after the clouds so that the clouds seem to be outside.
        s.RRect(594, 166, 12, 268, 4, SKColors.White);
        s.RRect(486, 294, 228, 12, 4, SKColors.White);
        s.RRect(456, 440, 288, 24, 10, SKColors.White);
    }

    private static void Rug(Sketch s)
    {
        s.Oval(500, 1015, 340, 112, Tone.Coral);
        s.Oval(500, 1015, 290, 82, Tone.Sun);
        s.Oval(500, 1015, 236, 56, Tone.Coral);
        // Nine dots, 40 degrees apart, follow an ellipse of 262 × 69, midway between the edges of
        // the inner ovals (236 × 56 and 290 × 82), so they stay on the yellow ring.
        for (int i = 0; i < 9; i++)
        {
            float a = i * MathF.Tau / 9;
            s.Circle(500 + MathF.Cos(a) * 262, 1015 + MathF.Sin(a) * 69, 7, Tone.Paper, false);
        }
        s.Heart(500, 1017, 40, Tone.Paper);
    }

    private static void Bed(Sketch s)
    {
        var teal = Tone.Teal;
        // legs
        s.RRect(60, 880, 26, 60, 8, Tone.WoodDark);
        s.RRect(400, 880, 26, 60, 8, Tone.WoodDark);
        // headboard
        s.Svg("M 36 520 Q 36 470 86 470 L 120 470 Q 170 470 170 520 L 170 900 L 36 900 Z", Tone.Wood);
        // x = 103 is the middle of the headboard, which spans 36 to 170.
        s.Heart(103, 560, 52, Tone.Lighter(Tone.Wood, 0.3f));
        // mattress and frame
        s.RRect(60, 760, 380, 130, 24, Tone.WoodLight);
        // The bed is stacked from back to front: mattress, pillow, then blanket, so the blanket
        // covers the pillow's right end.
        s.RRect(70, 700, 360, 90, 30, Tone.Paper);
        // pillow
        s.Svg("M 100 690 Q 96 640 150 644 L 230 650 Q 268 656 262 700 Q 258 730 220 728 L 140 724 Q 102 722 100 690 Z", SKColors.White);
        // blanket with a pattern
        using (var blanket = SKPath.ParseSvgPathData("M 210 700 Q 300 680 420 700 Q 460 708 456 760 L 450 880 Q 440 900 400 896 L 220 896 Q 196 896 196 870 L 196 730 Q 196 706 210 700 Z"))
        {
            s.Shape(blanket, teal);
            // Clipping lets the stars run off the blanket's uneven edge.
            s.Inside(blanket, () =>
            {
                for (int x = 214; x < 460; x += 60)
                    for (int y = 726; y < 900; y += 60)
                        s.Star(x + (y / 60 % 2) * 30, y, 13, Tone.Lighter(teal, 0.45f), false, 0.5f);
                s.RRect(190, 690, 280, 34, 0, Tone.Lighter(teal, 0.3f), false);
            });
            s.Stroke(blanket, Tone.Ink, s.Line);
        }
        // Marks the lower edge of the turned-down band, which ends at 690 + 34 = 724.
        s.InkLine(198, 724, 455, 724, 5);
    }

    private static void Curtains(Sketch s)
    {
        s.RRect(424, 124, 352, 16, 8, Tone.WoodDark);
        s.Circle(424, 132, 14, Tone.Gold);
        s.Circle(776, 132, 14, Tone.Gold);
        var c = Tone.Lilac;
        // The right curtain mirrors the left about x = 600, the middle of the window: each pair of
        // x values adds up to 1200, as in 440 and 760. The folds and ties below keep the same sum.
        s.Svg("M 440 140 L 540 140 Q 520 260 556 340 Q 530 470 540 500 L 440 500 Z", c);
        s.Svg("M 760 140 L 660 140 Q 680 260 644 340 Q 670 470 660 500 L 760 500 Z", c);
        for (int i = 0; i < 3; i++)
        {
            s.InkLine(462 + i * 24, 160, 462 + i * 24, 480, 4, Tone.LilacDeep);
            s.InkLine(738 - i * 24, 160, 738 - i * 24, 480, 4, Tone.LilacDeep);
        }
        // The ties are painted last so they lie over the fold lines.
        s.RRect(520, 326, 52, 22, 10, Tone.Sun);
        s.RRect(628, 326, 52, 22, 10, Tone.Sun);
    }

    private static void Nightstand(Sketch s)
    {
        s.RRect(438, 790, 128, 140, 12, Tone.WoodLight);
        // Two equal drawers, at 812 and 868, with knobs at x = 502, the middle of the 128 wide
        // cabinet.
        s.RRect(452, 812, 100, 46, 8, Tone.Lighter(Tone.WoodLight, 0.2f));
        s.Circle(502, 835, 7, Tone.Gold);
        s.RRect(452, 868, 100, 46, 8, Tone.Lighter(Tone.WoodLight, 0.2f));
        s.Circle(502, 891, 7, Tone.Gold);
        // table lamp
        s.RRect(480, 770, 44, 22, 8, Tone.Teal);
        s.RRect(496, 720, 12, 54, 6, Tone.Stone);
        // Painted after the post, so the shade hides the post's top end.
        s.Svg("M 460 728 L 544 728 L 526 664 L 478 664 Z", Tone.Sun);
        s.Shine(490, 690, 6, 16, 12, 150);
    }

    private static void Bookshelf(Sketch s)
    {
        s.RRect(790, 400, 190, 530, 14, Tone.Wood);
        s.RRect(806, 420, 158, 490, 6, Tone.WoodDark);
        // The boards are 16 thick, and the compartments in the loop below depend on them: one ends
        // at a board's top and the next starts 16 lower, as with 540 and 556. Move both together.
        float[] shelves = [540, 660, 790];
        foreach (var y in shelves) s.RRect(800, y, 170, 16, 4, Tone.Wood);
        var colours = new[] { Tone.Coral, Tone.Sun, Tone.Teal, Tone.Lilac, Tone.Sky, Tone.Leaf, Tone.Pink };
        // Counts across the shelves without restarting, so each compartment continues the sequence
        // of colours and sizes.
        int k = 0;
        foreach (var (top, bottom) in new[] { (420f, 540f), (556f, 660f), (676f, 790f), (806f, 910f) })
        {
            float x = 814;
            // Fills a compartment from the left until x reaches 940. The first one gets books at
            // 814, 836 and 865, a cactus at 887 and a last book at 931.
            while (x < 940)
            {
                // Width alternates between 20 and 27, because k × 7 modulo 14 is only ever 0 or 7.
                // Height leaves 12 to 37 free above a book: k = 1 in the first compartment gives
                // 120 - 12 - 11 = 97.
                float w = 20 + (k * 7) % 14, h = (bottom - top) - 12 - (k * 11) % 26;
                // The fourth thing in each run of five is a cactus, if it starts left of 900. It
                // takes 44, more than a book, so further right a book is drawn instead.
                if (k % 5 == 3 && x < 900)
                {
                    // a small potted cactus or a globe now and then
                    s.RRect(x + 2, bottom - 30, 34, 30, 6, Tone.Coral);
                    s.RRect(x + 8, bottom - 62, 22, 34, 11, Tone.Leaf);
                    x += 44;
                }
                else
                {
                    s.RRect(x, bottom - h, w, h, 4, colours[k % colours.Length]);
                    s.InkLine(x + 4, bottom - h + 16, x + w - 4, bottom - h + 16, 3);
                    x += w + 2;
                }
                k++;
            }
        }
    }

    private static void Plant(Sketch s)
    {
        foreach (var (angle, len) in new[] { (-60f, 150f), (-30f, 175f), (0f, 185f), (30f, 170f), (62f, 140f), (-80f, 110f), (85f, 105f) })
        {
            // Each leaf is drawn upright from (700, 850) and turned about that point. Without the
            // save and restore the angles would add up from leaf to leaf. A leaf of 150 at -60
            // degrees ends near (570, 775).
            s.Canvas.Save();
            s.Canvas.RotateDegrees(angle, 700, 850);
            s.Svg($"M 700 850 Q 666 {850 - len * 0.55f} 700 {850 - len} Q 734 {850 - len * 0.55f} 700 850 Z", Tone.Leaf);
            s.InkLine(700, 845, 700, 850 - len * 0.8f, 4, Tone.LeafDeep);
            s.Canvas.Restore();
        }
        // The pot follows the leaves so that it hides the point they all grow from.
        s.Svg("M 638 836 L 762 836 L 744 940 Q 742 948 734 948 L 666 948 Q 658 948 656 940 Z", Tone.Coral);
        s.RRect(628, 822, 144, 30, 10, Tone.Lighter(Tone.Coral, 0.2f));
        s.Heart(700, 892, 30, Tone.Paper, false);
    }

    private static void WallPicture(Sketch s)
    {
        s.RRect(60, 230, 210, 180, 14, Tone.Gold);
        s.RRect(80, 250, 170, 140, 6, Tone.SkyPale);
        s.Svg("M 80 390 L 80 340 Q 120 300 160 340 Q 200 290 250 330 L 250 390 Z", Tone.Leaf);
        s.Circle(210, 290, 20, Tone.Sun);
        // Both cords start at the nail, centred over the frame at x = 165; the nail is painted
        // after them to cover the ends.
        s.InkLine(165, 180, 90, 230, 4);
        s.InkLine(165, 180, 240, 230, 4);
        s.Circle(165, 180, 8, Tone.Gold);
    }

    private static void Pouf(Sketch s)
    {
        s.Oval(170, 1085, 120, 40, Tone.Darker(Tone.Lilac, 0.1f));
        s.Svg("M 52 1070 Q 50 980 170 972 Q 290 980 288 1070 Q 290 1110 170 1114 Q 50 1110 52 1070 Z", Tone.Lilac);
        s.SvgLine("M 90 1000 Q 170 1040 250 1000", Tone.LilacDeep, 5);
        s.SvgLine("M 170 976 L 170 1110", Tone.LilacDeep, 5);
        s.Shine(110, 1010, 24, 10, -20, 120);
    }

    private static void Teddy(Sketch s)
    {
        var fur = Tone.Wood;
        // The ears come before the head, and the body before the head too, so each joint is
        // hidden. The bow goes on last, over the neck.
        s.Circle(318, 620, 20, fur);
        s.Circle(402, 620, 20, fur);
        s.Oval(360, 730, 54, 52, fur);
        s.Oval(360, 742, 30, 28, Tone.WoodLight, false);
        s.Circle(360, 660, 48, fur);
        s.Oval(360, 680, 20, 14, Tone.WoodLight, false);
        s.Circle(360, 674, 6, Tone.Ink, false);
        s.Face(360, 652, 56);
        s.Oval(318, 770, 20, 16, fur);
        s.Oval(402, 770, 20, 16, fur);
        s.Svg("M 340 700 L 360 712 L 380 700 L 380 722 L 360 712 L 340 722 Z", Tone.Coral);
    }

    private static void Clock(Sketch s)
    {
        s.Circle(890, 260, 64, Tone.Coral);
        s.Circle(890, 260, 48, Tone.Paper);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            // Twelve marks, 30 degrees apart, on a radius of 38. Every third one, at the quarter
            // hours, is larger: 4.5 against 2.5.
            s.Circle(890 + MathF.Cos(a) * 38, 260 + MathF.Sin(a) * 38, i % 3 == 0 ? 4.5f : 2.5f, Tone.Ink, false);
        }
        s.InkLine(890, 260, 890, 228, 6);
        s.InkLine(890, 260, 914, 268, 6);
        s.Circle(890, 260, 6, Tone.Ink, false);
        s.Circle(846, 206, 16, Tone.Sun);
        s.Circle(934, 206, 16, Tone.Sun);
    }

    private static void StringLights(Sketch s)
    {
        using var wire = SKPath.ParseSvgPathData("M 10 60 Q 255 150 500 70 Q 745 150 990 60");
        s.Stroke(wire, Tone.Ink, 5);
        var colours = new[] { Tone.Sun, Tone.Coral, Tone.Teal, Tone.Pink, Tone.Sky };
        using var measure = new SKPathMeasure(wire);
        // Lamps are placed by distance along the wire, so they are evenly spaced even where it
        // curves. Starting at 1 and stopping before 16 gives fifteen lamps and leaves both ends of
        // the wire bare.
        for (int i = 1; i < 16; i++)
        {
            // If no position can be found for a lamp, only that lamp is left out.
            if (!measure.GetPositionAndTangent(measure.Length * i / 16f, out var p, out _)) continue;
            s.RRect(p.X - 6, p.Y - 2, 12, 12, 3, Tone.Stone);
            s.Svg($"M {p.X} {p.Y + 8} Q {p.X + 16} {p.Y + 28} {p.X} {p.Y + 44} Q {p.X - 16} {p.Y + 28} {p.X} {p.Y + 8} Z", colours[i % colours.Length]);
            s.Shine(p.X - 4, p.Y + 24, 3, 6, 0, 170);
        }
    }

    private static void CatBasket(Sketch s)
    {
        // The back of the basket, then the cat, then the front of the basket: this order makes the
        // cat sit inside. The rim is painted last to hide the upper ends of the weave.
        s.Oval(660, 1050, 110, 46, Tone.WoodLight);
        // the cat, curled up
        s.Svg("M 596 1030 Q 600 968 668 966 Q 736 968 730 1030 Z", SKColor.Parse("#F5A45C"));
        s.Svg("M 700 1030 Q 760 1016 752 990 Q 744 972 730 990", SKColor.Parse("#F5A45C"));
        s.Circle(620, 1000, 36, SKColor.Parse("#F5A45C"));
        s.Poly(SKColor.Parse("#F5A45C"), true, 592, 980, 596, 948, 616, 968);
        s.Poly(SKColor.Parse("#F5A45C"), true, 636, 966, 652, 944, 656, 976);
        s.Face(622, 1000, 40, sleepy: true);
        s.InkLine(680, 980, 690, 1020, 4, Tone.Darker(SKColor.Parse("#F5A45C"), 0.25f));
        s.InkLine(700, 978, 708, 1018, 4, Tone.Darker(SKColor.Parse("#F5A45C"), 0.25f));
        // basket front
        s.Svg("M 546 1030 L 774 1030 Q 770 1100 660 1104 Q 550 1100 546 1030 Z", Tone.Wood);
        for (int x = 576; x < 760; x += 34) s.InkLine(x, 1040, x + 4, 1092, 4, Tone.WoodDark);
        s.RRect(540, 1020, 240, 22, 11, Tone.WoodLight);
    }

    private static void Boxes(Sketch s)
    {
        // Three cartons stacked without gaps: the middle one ends at 676 + 124 = 800, where the
        // lowest begins, and the top one ends at 580 + 96 = 676.
        Carton(s, 800, 800, 170, 130);
        Carton(s, 814, 676, 140, 124);
        Carton(s, 840, 580, 96, 96);
    }

    /// <summary>
    /// Uses the same numbers as the lowest carton in Boxes, so that carton seems to stay put when
    /// the stack gives way to a single box.
    /// </summary>
    private static void Box(Sketch s) => Carton(s, 800, 800, 170, 130);

    private static void Carton(Sketch s, float x, float y, float w, float h)
    {
        s.RRect(x, y, w, h, 6, Tone.WoodLight);
        // The tape is 28 wide, centred, and runs down 45 percent of the front. The mark below has
        // a fixed length of 32 whatever the carton's size.
        s.RRect(x + w / 2 - 14, y, 28, h * 0.45f, 2, Tone.Lighter(Tone.WoodLight, 0.3f));
        s.InkLine(x + 16, y + h - 22, x + 48, y + h - 22, 4);
    }

    private static void BooksPile(Sketch s)
    {
        // Books are 30 tall but step up by 28, so each covers the top edge of the one below.
        s.RRect(632, 900, 140, 30, 6, Tone.Teal);
        s.RRect(644, 872, 116, 30, 6, Tone.Coral);
        s.RRect(628, 844, 130, 30, 6, Tone.Sun);
        s.RRect(650, 816, 100, 30, 6, Tone.Lilac);
    }

    private static void BareBulb(Sketch s)
    {
        // The cord hangs at x = 360 from the top of the room, as in Lantern, so swapping the lamps
        // leaves the hanging point unchanged.
        s.InkLine(360, 0, 360, 110, 5);
        s.RRect(348, 104, 24, 22, 4, Tone.Stone);
        s.Circle(360, 146, 26, SKColor.Parse("#FFF3B0"));
        s.Shine(352, 138, 6, 10, 20, 190);
    }

    private static void Lantern(Sketch s)
    {
        s.InkLine(360, 0, 360, 80, 5);
        s.Oval(360, 150, 58, 64, Tone.Paper);
        // Three ribs at offsets -26, 0 and 26. The outer ones bow outwards to follow the round
        // paper; the middle one stays straight.
        for (int i = -1; i <= 1; i++) s.SvgLine($"M {360 + i * 26} 90 Q {360 + i * 34} 150 {360 + i * 26} 210", Tone.Darker(Tone.Paper, 0.15f), 4);
        // The transparent fill leaves the ribs visible while the outline is drawn again over them.
        // The caps then hide the rib ends.
        s.Oval(360, 150, 58, 64, SKColors.Transparent);
        s.RRect(336, 78, 48, 16, 6, Tone.Coral);
        s.RRect(336, 206, 48, 16, 6, Tone.Coral);
    }

    private static void Flowers(Sketch s)
    {
        // The blooms are placed over the leaves of Plant and have no stems of their own. Their Z
        // of 4.45 is just above Plant's 4.4; move the two together.
        foreach (var (x, y) in new[] { (640f, 728f), (700f, 680f), (758f, 724f), (672f, 770f), (734f, 770f) })
        {
            for (int i = 0; i < 5; i++)
            {
                float a = i * MathF.Tau / 5;
                s.Circle(x + MathF.Cos(a) * 11, y + MathF.Sin(a) * 11, 9, Tone.Pink);
            }
            s.Circle(x, y, 7, Tone.Sun);
        }
    }

    private static void NightWindow(Sketch s)
    {
        // Covers the day pane of Base exactly, clouds included.
        s.RRect(490, 170, 220, 260, 8, SKColor.Parse("#3E4A8C"));
        s.Circle(652, 226, 30, Tone.Sun);
        // A second disc in the night colour, shifted up and left, cuts the full moon to a
        // crescent. Its colour must match the pane, or the disc would show.
        s.Circle(640, 216, 26, SKColor.Parse("#3E4A8C"), false);
        foreach (var (x, y, r) in new[] { (530f, 210f, 9f), (570f, 380f, 7f), (670f, 350f, 10f), (540f, 320f, 6f), (690f, 400f, 6f) })
            s.Sparkle(x, y, r, SKColors.White, false);
        // The new pane has covered the window bars, so they are drawn again at the positions used
        // in Base.
        s.RRect(594, 166, 12, 268, 4, SKColors.White);
        s.RRect(486, 294, 228, 12, 4, SKColors.White);
    }
}

/// <summary>Room 1: a garden terrace that grows from weeds and a sapling into a party under a big tree.</summary>
public static class Terrace
{
    private static readonly SKColor Lawn = SKColor.Parse("#A8D67A");
    private static readonly SKColor LawnDark = SKColor.Parse("#8CC465");
    private static readonly SKColor Paving = SKColor.Parse("#EADFD1");
    private static readonly SKColor HouseWall = SKColor.Parse("#FFF1DC");

    /// <summary>
    /// The tree grows at one spot in three stages that do not overlap: Sapling to level 4,
    /// YoungTree 5 to 9, BigTree from 10. Swing is the eleventh item and hangs from a branch that
    /// only BigTree draws. LeafPile lies where Fountain, the eighth item, stands, and its range
    /// ends at 7.
    /// </summary>
    public static RoomDesign Design => new(1, "room1", "Garden Terrace", "花园露台", "お庭のテラス", Base,
    [
        new("FlowerBorder", 7, FlowerBorder, new SKPoint(500, 1160)),
        new("Fence", 2, Fence, new SKPoint(600, 520)),
        new("ParasolTable", 3, ParasolTable, new SKPoint(470, 760)),
        new("Chairs", 4, Chairs, new SKPoint(470, 820)),
        new("PottedPlants", 3.2f, PottedPlants, new SKPoint(250, 720)),
        new("BirdHouse", 2.2f, BirdHouse, new SKPoint(95, 350)),
        new("Lanterns", 4.5f, Lanterns, new SKPoint(560, 260)),
        new("Fountain", 5, Fountain, new SKPoint(770, 1010)),
        new("Bench", 5.2f, Bench, new SKPoint(165, 960)),
        new("WateringCan", 6, WateringCan, new SKPoint(390, 1070)),
        new("Swing", 3.4f, Swing, new SKPoint(750, 620)),
        new("DogHouse", 3.6f, DogHouse, new SKPoint(905, 720)),
    ],
    [
        new("Rainbow", 0.5f, Rainbow, Start: 12),
        new("Weeds", 1.5f, Weeds, Start: 0, End: 2),
        new("LeafPile", 5.1f, LeafPile, Start: 0, End: 7),
        new("Sapling", 1, Sapling, Start: 0, End: 4),
        new("YoungTree", 1, YoungTree, Start: 5, End: 9),
        new("BigTree", 1, BigTree, Start: 10),
        new("Butterflies", 8, Butterflies, Start: 7),
    ]);

    private static void Base(Sketch s)
    {
        // The gradient ends at 560 and Clamp holds its last colour down to 600. The lawn starts at
        // 540, so the lower end of the sky is never seen.
        using (var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 560),
                   [SKColor.Parse("#BFE4FA"), SKColor.Parse("#E8F6FD")], SKShaderTileMode.Clamp) })
            s.Canvas.DrawRect(0, 0, 1000, 600, sky);
        s.Oval(420, 120, 70, 28, SKColors.White, false);
        s.Oval(480, 104, 56, 30, SKColors.White, false);
        s.Oval(820, 180, 60, 22, SKColors.White, false);
        // The hills reach down to 620 so that the lawn, painted next, cuts them off along a
        // straight line.
        s.Svg("M -20 560 Q 160 420 360 520 Q 560 430 760 510 Q 900 450 1020 500 L 1020 620 L -20 620 Z", SKColor.Parse("#B9DE95"));
        s.RRect(-10, 540, 1020, 680, 0, Lawn);
        foreach (var (x, y) in new[] { (260f, 640f), (620f, 620f), (90f, 1000f), (930f, 900f), (560f, 1130f) })
            s.SvgLine($"M {x} {y} l 6 -18 M {x + 12} {y} l 2 -24 M {x + 24} {y} l -4 -18", LawnDark, 5);
        // the terrace paving
        using (var terrace = SKPath.ParseSvgPathData("M 200 700 L 860 700 L 1000 1000 L 1000 1200 L 120 1200 Z"))
        {
            s.Shape(terrace, Paving);
            s.Inside(terrace, () =>
            {
                // Six courses of 84 cover 504, just past the bottom of the 500 tall terrace. Their
                // lines run the full width of the room and rely on the clip for the slanted sides.
                for (int row = 0; row < 6; row++)
                {
                    float y = 700 + row * 84;
                    s.InkLine(0, y, 1000, y, 4, Tone.StoneDark);
                    for (int col = 0; col < 9; col++)
                    {
                        // Odd courses move by half a slab, 55, so joints do not line up; each
                        // course also shifts 6 further right. Row 1 starts at 160 + 55 + 6 = 221.
                        float x = 160 + col * 110 + (row % 2) * 55 + row * 6;
                        s.InkLine(x, y, x + 10, y + 84, 4, Tone.StoneDark);
                    }
                }
            });
            s.Stroke(terrace, Tone.Ink, s.Line);
        }
        // the house wall and door on the left
        s.RRect(-10, 220, 200, 600, 0, HouseWall);
        for (int y = 260; y < 800; y += 44) s.InkLine(0, y, 186, y, 3, Tone.Darker(HouseWall, 0.08f));
        // The roof comes after the wall and hides its upper edge at 220.
        s.Svg("M -20 240 L 200 240 L 214 200 L -20 200 Z", Tone.CoralDeep);
        s.RRect(40, 520, 110, 290, 14, Tone.Wood);
        s.RRect(56, 540, 78, 110, 8, Tone.SkyPale);
        s.Circle(132, 680, 7, Tone.Gold);
        // The step is painted over the door's lower edge, which is at 810.
        s.RRect(24, 800, 160, 26, 6, Tone.Stone);
    }

    private static void FlowerBorder(Sketch s)
    {
        s.RRect(-10, 1140, 1020, 80, 20, SKColor.Parse("#9A6A48"));
        var colours = new[] { Tone.Coral, Tone.Sun, Tone.Pink, Tone.Lilac, SKColors.White };
        for (int i = 0; i < 17; i++)
        {
            // Seventeen flowers, 60 apart, at three heights: 1130, 1118 and 1106. With five
            // colours, the same mix of height and colour returns only after fifteen.
            float x = 20 + i * 60, y = 1130 - (i % 3) * 12;
            s.InkLine(x, y, x, 1150, 5, Tone.LeafDeep);
            s.Svg($"M {x} 1150 Q {x - 30} 1136 {x - 24} 1120 Q {x - 8} 1130 {x} 1150 Z", Tone.Leaf);
            for (int p = 0; p < 5; p++)
            {
                float a = p * MathF.Tau / 5;
                s.Circle(x + MathF.Cos(a) * 12, y + MathF.Sin(a) * 12, 10, colours[i % colours.Length]);
            }
            // Yellow petals, at index 1 of the colours, get a coral centre because a yellow one
            // would not stand out.
            s.Circle(x, y, 7, i % colours.Length == 1 ? Tone.Coral : Tone.Sun);
        }
    }

    private static void Fence(Sketch s)
    {
        s.RRect(190, 520, 820, 20, 6, SKColors.White);
        s.RRect(190, 600, 820, 20, 6, SKColors.White);
        // Pickets are 36 wide with gaps of 20. The last starts at 990 and runs off the right edge,
        // so the fence seems to go on. They are drawn over the rails.
        for (float x = 206; x < 1000; x += 56)
            s.Svg($"M {x} 640 L {x} 500 L {x + 18} 476 L {x + 36} 500 L {x + 36} 640 Z", SKColors.White);
    }

    private static void ParasolTable(Sketch s)
    {
        // The pole is drawn first and in one piece; the parasol hides its top, and the table
        // covers it lower down.
        s.RRect(462, 420, 16, 400, 6, Tone.Stone);
        // parasol
        using (var top = SKPath.ParseSvgPathData("M 300 500 Q 310 380 470 370 Q 630 380 640 500 Q 600 480 570 500 Q 540 480 510 500 Q 470 480 430 500 Q 400 480 370 500 Q 340 480 300 500 Z"))
        {
            s.Shape(top, Tone.Coral);
            s.Inside(top, () =>
            {
                // The pale panels start above the parasol and end below its scallops, so the clip
                // shapes both ends.
                s.Svg("M 470 360 L 400 520 L 450 520 Z", Tone.Paper, false);
                s.Svg("M 470 360 L 520 520 L 570 520 Z", Tone.Paper, false);
            });
            s.Stroke(top, Tone.Ink, s.Line);
        }
        s.Circle(470, 364, 10, Tone.Sun);
        // table
        s.RRect(444, 740, 52, 120, 10, Tone.WoodDark);
        s.RRect(410, 850, 120, 20, 8, Tone.WoodDark);
        s.Oval(470, 742, 130, 30, Tone.WoodLight);
        s.RRect(430, 690, 40, 46, 10, SKColors.White);
        // The cup's handle has a transparent fill, so only its outline shows.
        s.Svg("M 470 700 Q 492 700 492 716 Q 492 732 470 728", SKColors.Transparent);
        s.Circle(512, 722, 16, Tone.Sun);
    }

    private static void Chairs(Sketch s)
    {
        foreach (var (x, flip) in new[] { (300f, 1f), (640f, -1f) })
        {
            // The flip puts the backrest on the outer side: the left chair's post covers x = 250
            // to 270, the right one's 650 to 670. A rectangle needs its left edge, and the flip
            // reverses which of the two values is smaller, hence Math.Min.
            float back = x - 40 * flip;
            s.RRect(Math.Min(back, back + 20 * flip) - 10, 660, 20, 200, 8, Tone.Teal);
            s.RRect(x - 60, 780, 120, 22, 8, Tone.Teal);
            s.RRect(x - 52, 800, 14, 80, 6, Tone.TealDeep);
            s.RRect(x + 38, 800, 14, 80, 6, Tone.TealDeep);
            s.RRect(Math.Min(back - 6 * flip, back + 26 * flip) - 6, 660, 38, 120, 14, Tone.Lighter(Tone.Teal, 0.25f));
        }
    }

    private static void PottedPlants(Sketch s)
    {
        // x is the middle of the pot and bottom is where it stands. Pot(236, 800, 76, 74) has its
        // rim from 192 to 280, 6 wider than the pot on each side, and narrows to 208 to 264 at the
        // foot.
        void Pot(float x, float bottom, float w, float h, SKColor pot)
        {
            for (int i = -2; i <= 2; i++)
            {
                s.Canvas.Save();
                // Five leaves, from -52 to 52 degrees, turn about the middle of the pot's mouth.
                // They are 100 long whatever the pot's size, and the pot drawn afterwards hides
                // their roots.
                s.Canvas.RotateDegrees(i * 26, x, bottom - h);
                s.Svg($"M {x} {bottom - h} Q {x - 22} {bottom - h - 60} {x} {bottom - h - 100} Q {x + 22} {bottom - h - 60} {x} {bottom - h} Z", Tone.LeafDeep);
                s.Canvas.Restore();
            }
            s.Svg($"M {x - w / 2} {bottom - h} L {x + w / 2} {bottom - h} L {x + w / 2 - 10} {bottom} L {x - w / 2 + 10} {bottom} Z", pot);
            s.RRect(x - w / 2 - 6, bottom - h - 8, w + 12, 22, 8, Tone.Lighter(pot, 0.2f));
        }
        Pot(236, 800, 76, 74, Tone.Coral);
        // Painted second, so it stands in front where the two rims overlap.
        Pot(300, 790, 60, 56, Tone.Sky);
    }

    private static void BirdHouse(Sketch s)
    {
        s.RRect(82, 420, 26, 90, 6, Tone.WoodDark);
        s.RRect(50, 320, 90, 104, 10, Tone.Sun);
        s.Svg("M 36 332 L 95 270 L 154 332 Z", Tone.Coral);
        s.Circle(95, 366, 18, Tone.Ink, false);
        s.RRect(80, 396, 30, 8, 4, Tone.WoodDark);
        // a little bird on the roof
        s.Oval(122, 282, 20, 16, Tone.Sky);
        s.Poly(Tone.Sun, true, 140, 278, 154, 282, 140, 288);
        s.Circle(128, 278, 3.5f, Tone.Ink, false);
    }

    private static void Lanterns(Sketch s)
    {
        // The wire starts at x = 190, the right edge of the house wall in Base.
        using var wire = SKPath.ParseSvgPathData("M 190 236 Q 520 370 1000 250");
        s.Stroke(wire, Tone.Ink, 5);
        var colours = new[] { Tone.Coral, Tone.Sun, Tone.Teal, Tone.Pink, Tone.Lilac };
        using var measure = new SKPathMeasure(wire);
        // Nine lanterns at equal distances along the wire, with both ends left free.
        for (int i = 1; i < 10; i++)
        {
            if (!measure.GetPositionAndTangent(measure.Length * i / 10f, out var p, out _)) continue;
            s.InkLine(p.X, p.Y, p.X, p.Y + 16, 4);
            s.Oval(p.X, p.Y + 42, 22, 28, colours[i % colours.Length]);
            s.RRect(p.X - 12, p.Y + 12, 24, 8, 3, Tone.Ink, false);
            s.Shine(p.X - 7, p.Y + 34, 4, 8, 0, 150);
        }
    }

    private static void Fountain(Sketch s)
    {
        s.Oval(770, 1090, 150, 40, Tone.StoneDark);
        s.Svg("M 624 1040 L 916 1040 Q 912 1096 770 1100 Q 628 1096 624 1040 Z", Tone.Stone);
        // The water lies over the basin's upper edge, and the pillar comes next so that it rises
        // out of the water.
        s.Oval(770, 1040, 146, 34, Tone.Sky);
        s.RRect(752, 930, 36, 110, 10, Tone.Stone);
        s.Oval(770, 930, 60, 16, Tone.Stone);
        // water arcs
        s.SvgLine("M 770 900 Q 720 880 700 1030", Tone.White, 8);
        s.SvgLine("M 770 900 Q 820 880 840 1030", Tone.White, 8);
        s.SvgLine("M 770 900 Q 720 880 700 1030", Tone.Sky, 4);
        s.SvgLine("M 770 900 Q 820 880 840 1030", Tone.Sky, 4);
        s.Circle(770, 898, 10, Tone.Sky);
        s.Oval(720, 1044, 22, 6, SKColors.White, false);
    }

    private static void Bench(Sketch s)
    {
        s.RRect(40, 880, 250, 26, 8, Tone.Wood);
        s.RRect(40, 914, 250, 26, 8, Tone.Wood);
        s.RRect(40, 972, 250, 24, 8, Tone.WoodLight);
        s.RRect(56, 994, 18, 70, 6, Tone.WoodDark);
        s.RRect(256, 994, 18, 70, 6, Tone.WoodDark);
        // The posts overlap both back slats and reach 976, just below the top of the seat at 972,
        // so the backrest looks fixed to it.
        s.RRect(56, 900, 14, 76, 6, Tone.WoodDark);
        s.RRect(260, 900, 14, 76, 6, Tone.WoodDark);
        // a cushion
        s.RRect(180, 930, 80, 46, 18, Tone.Pink);
        s.Heart(220, 955, 22, Tone.Paper, false);
    }

    private static void WateringCan(Sketch s)
    {
        // The spout is drawn before the can so that the can hides where they join.
        s.Svg("M 420 1050 L 470 1010 L 478 1018 L 434 1066 Z", Tone.Teal);
        s.Oval(474, 1012, 10, 14, Tone.TealDeep);
        s.RRect(330, 1040, 100, 80, 18, Tone.Teal);
        // Ink 14 wide under colour 6 wide gives the handle an outline of 4 on each side.
        s.SvgLine("M 346 1040 Q 380 990 414 1040", Tone.Ink, 14);
        s.SvgLine("M 346 1040 Q 380 990 414 1040", Tone.TealDeep, 6);
        s.Shine(352, 1066, 8, 16, 0, 130);
        // a trowel beside it
        s.RRect(300, 1098, 40, 12, 5, Tone.WoodDark);
        s.Svg("M 250 1104 Q 268 1086 296 1096 L 296 1112 Q 268 1122 250 1104 Z", Tone.Stone);
    }

    private static void Swing(Sketch s)
    {
        // The ropes start at y = 300, where the long branch of BigTree passes. Nothing here draws
        // that branch, so changing either means checking the other.
        s.InkLine(710, 300, 710, 620, 6);
        s.InkLine(790, 300, 790, 620, 6);
        s.RRect(690, 612, 120, 26, 10, Tone.Coral);
        s.RRect(700, 636, 16, 10, 4, Tone.CoralDeep);
        s.RRect(784, 636, 16, 10, 4, Tone.CoralDeep);
        s.Circle(710, 300, 8, Tone.Stone);
        s.Circle(790, 300, 8, Tone.Stone);
    }

    private static void DogHouse(Sketch s)
    {
        s.RRect(826, 660, 160, 150, 10, Tone.Sky);
        s.Svg("M 806 676 L 906 590 L 1006 676 Z", Tone.CoralDeep);
        // The dark doorway must come before the dog, whose head lies inside it.
        s.Svg("M 866 810 L 866 744 Q 866 710 906 710 Q 946 710 946 744 L 946 810 Z", Tone.Ink, false);
        // the dog peeking out
        s.Circle(906, 768, 34, SKColors.White);
        s.Oval(878, 760, 12, 24, Tone.Wood);
        s.Oval(934, 760, 12, 24, Tone.Wood);
        s.Face(906, 768, 42);
        s.Oval(906, 786, 7, 5, Tone.Ink, false);
        s.RRect(870, 620, 72, 26, 6, Tone.Paper);
        s.Heart(906, 636, 20, Tone.Coral, false);
    }

    private static void Rainbow(Sketch s)
    {
        var bands = new[] { Tone.Coral, Tone.Orange, Tone.Sun, Tone.Leaf, Tone.Sky, Tone.Lilac };
        for (int i = 0; i < bands.Length; i++)
        {
            // Bands are 22 wide and their radii shrink by 22, so they touch without gaps: 330, 308
            // and so on down to 220.
            float r = 330 - i * 22;
            using var arc = new SKPath();
            // The arc starts at 180 degrees, on the left, and sweeps 180 clockwise. With y
            // pointing down that is the upper half, from (230, 520) over the top to (890, 520) for
            // the outermost band.
            arc.AddArc(new SKRect(560 - r, 520 - r, 560 + r, 520 + r), 180, 180);
            s.Stroke(arc, bands[i].WithAlpha(220), 22);
        }
        // The clouds are painted last, over the feet of the rainbow.
        s.Oval(250, 510, 70, 34, SKColors.White, false);
        s.Oval(870, 510, 70, 34, SKColors.White, false);
    }

    private static void Weeds(Sketch s)
    {
        foreach (var (x, y) in new[] { (330f, 780f), (620f, 900f), (880f, 1060f), (230f, 1080f), (520f, 1030f), (760f, 800f) })
        {
            s.Svg($"M {x} {y} Q {x - 34} {y - 26} {x - 30} {y - 52} Q {x - 6} {y - 40} {x} {y} Z", Tone.Leaf);
            s.Svg($"M {x} {y} Q {x - 6} {y - 50} {x + 10} {y - 70} Q {x + 24} {y - 40} {x} {y} Z", LawnDark);
            s.Svg($"M {x} {y} Q {x + 38} {y - 18} {x + 44} {y - 44} Q {x + 14} {y - 40} {x} {y} Z", Tone.Leaf);
            // The flower sits just above the end of the middle leaf, which tops out at (x + 10, y
            // - 70).
            s.Circle(x + 10, y - 74, 8, SKColors.White);
            s.Circle(x + 10, y - 74, 3, Tone.Sun, false);
        }
    }

    private static void LeafPile(Sketch s)
    {
        // The mound fills the spot of the fountain's basin, so the two are not meant to show
        // together.
        s.Svg("M 660 1080 Q 680 1010 770 1004 Q 860 1010 880 1080 Z", SKColor.Parse("#D9A25A"));
        foreach (var (x, y, c) in new[] { (700f, 1050f, Tone.Orange), (760f, 1030f, Tone.Coral), (820f, 1056f, Tone.Sun), (740f, 1070f, Tone.Sun) })
            s.Svg($"M {x} {y} Q {x + 14} {y - 18} {x + 30} {y} Q {x + 14} {y + 12} {x} {y} Z", c);
    }

    private static void Sapling(Sketch s)
    {
        s.Svg("M 900 640 Q 896 590 904 560", Tone.WoodDark, false);
        // Dark 10 wide, then brown 5 wide along the same curve, leaves an outline of 2.5 on each
        // side of the stem. All three uses of the curve must stay the same.
        s.SvgLine("M 900 640 Q 896 590 904 560", Tone.Ink, 10);
        s.SvgLine("M 900 640 Q 896 590 904 560", Tone.WoodDark, 5);
        s.Svg("M 904 562 Q 870 540 876 520 Q 900 524 904 562 Z", Tone.Leaf);
        s.Svg("M 904 562 Q 936 536 930 518 Q 908 526 904 562 Z", Tone.Leaf);
        s.Oval(900, 644, 30, 8, LawnDark, false);
    }

    private static void YoungTree(Sketch s)
    {
        // The trunk stands at x = 900, like the sapling's stem. The crown circles come after it
        // and hide its top at 470.
        s.RRect(884, 470, 32, 180, 12, Tone.Wood);
        s.Circle(900, 420, 80, Tone.Leaf);
        s.Circle(850, 460, 50, Tone.Leaf);
        s.Circle(950, 456, 54, Tone.Leaf);
        s.Shine(870, 390, 22, 12, -30, 90);
    }

    private static void BigTree(Sketch s)
    {
        s.Svg("M 846 650 Q 872 520 866 250 L 934 250 Q 930 520 968 650 Z", Tone.Wood);
        s.SvgLine("M 900 600 Q 890 480 900 380", Tone.WoodDark, 5);
        // the long branch the swing hangs from
        s.Svg("M 880 318 Q 780 290 676 290 Q 666 278 680 272 Q 800 266 886 290 Z", Tone.Wood);
        // The darker crown goes behind the lighter ones to give depth. The foliage follows the
        // trunk and the branch, and the small ball at (684, 282) hides the branch's outer end.
        s.Circle(880, 170, 130, Tone.LeafDeep);
        s.Circle(780, 190, 80, Tone.Leaf);
        s.Circle(950, 230, 90, Tone.Leaf);
        s.Circle(880, 100, 96, Tone.Leaf);
        s.Circle(684, 282, 26, Tone.Leaf);
        foreach (var (x, y) in new[] { (800f, 170f), (930f, 200f), (870f, 70f), (960f, 270f), (760f, 220f) })
            s.Circle(x, y, 10, Tone.Coral);
        s.Shine(830, 90, 30, 14, -30, 90);
    }

    private static void Butterflies(Sketch s)
    {
        foreach (var (x, y, c) in new[] { (600f, 600f, Tone.Pink), (340f, 470f, Tone.Sun), (940f, 880f, Tone.Lilac) })
        {
            s.Oval(x - 14, y - 8, 14, 18, c);
            s.Oval(x + 14, y - 8, 14, 18, c);
            s.Oval(x - 10, y + 12, 9, 11, c);
            s.Oval(x + 10, y + 12, 9, 11, c);
            // The upper wings just meet at x, and the body is painted last to cover that seam.
            s.RRect(x - 3, y - 18, 6, 40, 3, Tone.Ink, false);
        }
    }
}
