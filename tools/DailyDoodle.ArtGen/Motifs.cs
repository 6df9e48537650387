/*
 * Draws small inked motifs onto the caller's canvas, coloured from the palette. Face works under a
 * scaled canvas between Save and Restore, layering cheeks, eyes, nose and mouth from back to
 * front. The single shapes pass through Place, which transforms the path instead, while Mark draws
 * laid-out text. Paints hands out a new paint on each call, and the caller disposes it.
 */
using SkiaSharp;

namespace DailyDoodle.ArtGen;

/// <summary>
/// The recurring little drawings: faces, sparkles, hearts, drops, notes, stars.
/// Each is authored in unit coordinates and placed by a centre and a size in pixels,
/// so every character in the game shares one face.
/// </summary>
public static class Motifs
{
    /// <summary>
    /// These outlines sit around the origin in a box of roughly 100 units with y pointing down, so
    /// size / 100 is the scale that Place applies.
    /// </summary>
    private const string SparkleShape = "M 0 -50 Q 7 -7 50 0 Q 7 7 0 50 Q -7 7 -50 0 Q -7 -7 0 -50 Z";
    private const string HeartShape = "M 0 34 C -10 26 -50 2 -50 -22 C -50 -48 -16 -56 0 -32 C 16 -56 50 -48 50 -22 C 50 2 10 26 0 34 Z";
    private const string DropShape = "M 0 -50 C 10 -30 34 -6 34 16 C 34 36 18 50 0 50 C -18 50 -34 36 -34 16 C -34 -6 -10 -30 0 -50 Z";
    private const string NoteShape = "M -14 30 C -30 30 -40 40 -36 50 C -32 60 -12 58 -4 48 C 0 43 2 38 2 32 L 2 -40 C 14 -30 30 -24 34 -6 C 44 -30 26 -44 10 -52 L 2 -56 Z";

    /// <summary>
    /// Draws a face; size is roughly the face's width (eye to eye is half of it).
    /// A nose colour adds an animal nose and moves the mouth below it; a null mouth shift leaves the mouth out.
    /// </summary>
    public static void Face(SKCanvas canvas, Palette palette, float cx, float cy, float size, string mood, SKColor? nose = null, float? mouthShift = 0)
    {
        // At size 200 k is 2, so the eyes at -26 and 26 end up 104 apart, about half the size.
        var k = size / 100f;
        canvas.Save();
        canvas.Translate(cx, cy);
        canvas.Scale(k);
        // Dividing by k cancels the canvas scale, so lines come out 6.5 * k wide but no thinner
        // than 5.5. At size 50 the floor applies: w is 11 units, drawn as 5.5. Size must be above
        // zero, as k is a divisor.
        var w = Math.Max(5.5f, 6.5f * k) / k;
        using var ink = Paints.Fill(palette.Ink);
        using var line = Paints.Stroke(palette.Ink, w);
        using var blush = Paints.Fill(palette["blush"].WithAlpha(190));
        using var white = Paints.Fill(SKColors.White);
        using var mouth = Paints.Fill(palette["mouth"]);
        using var drop = Paints.Fill(palette["sky"]);
        using var dropLine = Paints.Stroke(palette.Ink, w * 0.7f);

        // Cheeks come first so that the tear of a sad face, which overlaps the left one, lies on
        // top.
        canvas.DrawOval(-44, 17, 12, 7, blush);
        canvas.DrawOval(44, 17, 12, 7, blush);

        void DotEyes(float r)
        {
            foreach (var x in new[] { -26f, 26f })
            {
                canvas.DrawCircle(x, 0, r, ink);
                // The highlight sits up and to the right, and stays inside the pupil: its far edge
                // is about 0.83 r from the centre.
                canvas.DrawCircle(x + r * 0.35f, -r * 0.35f, r * 0.34f, white);
            }
        }
        // Paints apply in the order given, so pass the fill before the line or it will cover the
        // inner half of the outline.
        void Svg(string d, params SKPaint[] paints)
        {
            using var p = SKPath.ParseSvgPathData(d);
            foreach (var paint in paints)
                canvas.DrawPath(p, paint);
        }

        // Eyes and brows.
        switch (mood)
        {
            case "happy":
                Svg("M -36 4 Q -26 -11 -16 4", line);
                Svg("M 16 4 Q 26 -11 36 4", line);
                break;
            case "glad":
                DotEyes(9f);
                break;
            // The inner ends of both brows are higher (-21 against -14), which gives the troubled
            // slant.
            case "sad" or "worried":
                DotEyes(7.5f);
                Svg("M -37 -14 L -17 -21", line);
                Svg("M 37 -14 L 17 -21", line);
                break;
            case "puzzled":
                DotEyes(7.5f);
                Svg("M -36 -22 Q -26 -28 -16 -22", line);
                Svg("M 17 -17 L 36 -15", line);
                break;
            default:
                // A mood must be listed here even if it needs no special eyes; the mouth switch
                // below relies on this check and has no default.
                throw new ArgumentException($"unknown mood {mood}");
        }
        if (mood == "sad")
            Svg("M -27 10 C -24 16 -20 19 -20 23 C -20 27 -23 29 -27 29 C -31 29 -34 27 -34 23 C -34 19 -30 16 -27 10 Z", drop, dropLine);
        if (mood == "worried")
            Svg("M 58 -44 C 61 -38 65 -35 65 -30 C 65 -26 62 -23 58 -23 C 54 -23 51 -26 51 -30 C 51 -35 55 -38 58 -44 Z", drop, dropLine);

        if (nose is { } noseColour)
        {
            using var nosePaint = Paints.Fill(noseColour);
            canvas.DrawOval(0, 12, 8, 5.5f, nosePaint);
            canvas.DrawOval(0, 12, 8, 5.5f, dropLine);
            // Moves the mouth down 9 units: the happy mouth's top goes from 12 to 21, clear of the
            // nose, which ends at 17.5.
            canvas.Translate(0, 9);
        }
        if (mouthShift is not { } shift)
        {
            // Leaving without a mouth must still undo the Save above, or the caller's later
            // drawing would stay shifted and scaled.
            canvas.Restore();
            return;
        }
        // The shift is in face units, positive is down, and it adds to the nose offset: 5 with a
        // nose gives 14 units, or 28 at size 200.
        canvas.Translate(0, shift);

        // A new mood needs a case here as well, otherwise its face is drawn without a mouth.
        switch (mood)
        {
            case "happy":
                Svg("M -14 12 Q 0 34 14 12 Z", mouth, line);
                break;
            case "glad":
                Svg("M -16 11 Q 0 38 16 11 Z", mouth, line);
                break;
            case "sad":
                Svg("M -11 27 Q 0 17 11 27", line);
                break;
            case "worried":
                Svg("M -12 24 Q -6 18 0 24 Q 6 30 12 24", line);
                break;
            case "puzzled":
                Svg("M -9 25 L 9 22", line);
                break;
        }
        canvas.Restore();
    }

    /// <summary>
    /// A null fill picks the motif's default colour; the last argument is the outline width, which
    /// does not grow with size.
    /// </summary>
    public static void Sparkle(SKCanvas canvas, Palette palette, float x, float y, float size, SKColor? fill) =>
        Unit(canvas, palette, SparkleShape, x, y, size, fill ?? palette["yellow"], 5);

    public static void Heart(SKCanvas canvas, Palette palette, float x, float y, float size, SKColor? fill) =>
        Unit(canvas, palette, HeartShape, x, y, size, fill ?? palette["red"], 6);

    public static void Drop(SKCanvas canvas, Palette palette, float x, float y, float size, SKColor? fill) =>
        Unit(canvas, palette, DropShape, x, y, size, fill ?? palette["sky"], 5);

    public static void Note(SKCanvas canvas, Palette palette, float x, float y, float size, SKColor? fill) =>
        Unit(canvas, palette, NoteShape, x, y, size, fill ?? palette["ink"], 4);

    public static void Star(SKCanvas canvas, Palette palette, float x, float y, float size, SKColor? fill)
    {
        using var path = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            // Even points are the five tips at radius 50, odd ones the notches at 22.
            var r = i % 2 == 0 ? 50f : 22f;
            // Starts straight up and steps 36 degrees, so point 1 lies at -54 degrees, about
            // (12.9, -17.8).
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var p = new SKPoint(r * MathF.Cos(a), r * MathF.Sin(a));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        // Closing joins the last notch to the first tip; without it the outline would have a gap
        // there.
        path.Close();
        Place(canvas, palette, path, x, y, size, fill ?? palette["yellow"], 6);
    }

    /// <summary>A text glyph ("?", "!") in the caption style, for puzzled characters.</summary>
    public static void Mark(SKCanvas canvas, Palette palette, FontSet fonts, string text, float x, float y, float size, SKColor? fill)
    {
        using var line = fonts.Layout(text, size);
        using var outline = Paints.Stroke(SKColors.White, size * 0.16f);
        using var paint = Paints.Fill(fill ?? palette.Ink);
        // Centres on the visible ink rather than the advance: ink from 4 to 44 has its middle at
        // 24, so x = 300 starts the line at 276.
        var left = x - line.Ink.MidX;
        var baseline = y - line.Ink.MidY;
        // The white stroke goes first and the fill covers its inner half, leaving a rim of about
        // 0.08 * size, or 8 at size 100.
        line.Draw(canvas, left, baseline, outline);
        line.Draw(canvas, left, baseline, paint);
    }

    private static void Unit(SKCanvas canvas, Palette palette, string d, float x, float y, float size, SKColor fill, float width)
    {
        using var path = SKPath.ParseSvgPathData(d);
        Place(canvas, palette, path, x, y, size, fill, width);
    }

    // Scales the path itself rather than the canvas, so outlines keep their pixel width.
    private static void Place(SKCanvas canvas, Palette palette, SKPath path, float x, float y, float size, SKColor fill, float width)
    {
        // Scale comes before the move, so at size 60 and (200, 100) the point (0, -50) lands on
        // (200, 70). The path is changed in place, so pass one that is not needed again.
        path.Transform(SKMatrix.CreateScale(size / 100f, size / 100f).PostConcat(SKMatrix.CreateTranslation(x, y)));
        using var f = Paints.Fill(fill);
        using var s = Paints.Stroke(palette.Ink, width);
        canvas.DrawPath(path, f);
        canvas.DrawPath(path, s);
    }
}

/// <summary>Anti-aliased paints with the house line style: round caps and joins.</summary>
public static class Paints
{
    public static SKPaint Fill(SKColor colour) =>
        new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = colour };

    public static SKPaint Stroke(SKColor colour, float width, SKStrokeCap cap = SKStrokeCap.Round) =>
        new()
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            Color = colour,
            StrokeWidth = width,
            StrokeCap = cap,
            StrokeJoin = SKStrokeJoin.Round,
        };
}
