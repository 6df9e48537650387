/*
 * Paints parsed stage commands onto a square Skia surface and returns the result as an image.
 * Picture filters the commands by layer and answer and passes them in file order to Draw, which
 * handles transforms and motifs directly and builds a path for the plain shapes. Area works from
 * an answer line alone and shares only the canvas size with Picture. Push and pop change the
 * canvas for the commands that follow, so order matters and the pairs must balance, which
 * SourceParser checks.
 */
using System.Globalization;
using SkiaSharp;

namespace DailyDoodle.ArtGen;

/// <summary>Paints a stage's before or after picture, and its answer area, from the parsed source.</summary>
public sealed class StageRenderer(Palette palette, FontSet fonts)
{
    /// <summary>
    /// Width and height in pixels. No scaling is applied at the start, so outside a push the
    /// coordinates in a stage file are pixels of this square.
    /// </summary>
    public const int Size = 1000;

    private const float OutlineWidth = 8f;

    /// <param name="answer">For a solved picture, the answer it was solved with (1 is the first).</param>
    public SKImage Picture(StageSource stage, bool solved, int answer = 1)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        // The result is not checked, because SourceParser has already refused stages whose
        // background the palette cannot resolve.
        palette.TryResolve(stage.Background, out var background);
        canvas.Clear(background);

        // The solved part is drawn as the real thing by the stage's own [after] lines; no pen line on top.
        var wanted = solved ? Layer.After : Layer.Before;
        // List order is painting order, so later commands cover earlier ones. A solved picture for
        // answer 2 takes [scene], [after] and [after.2] lines and skips [before] and [after.1].
        foreach (var command in stage.Commands)
            if (command.Layer == Layer.Scene || command.Layer == wanted && (command.Answer == 0 || command.Answer == answer))
                Draw(canvas, command);
        return surface.Snapshot();
    }

    /// <summary>Opaque white in a band along the answer line, nothing elsewhere; hard edges so alpha is 0 or 255.</summary>
    public static SKImage Area(AnswerLine answer, float bandWidth)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        // The width is split over both sides of the line, and the round caps reach as far past its
        // ends: a band of 80 covers 40 each way.
        using var paint = new SKPaint
        {
            IsAntialias = false,
            Style = SKPaintStyle.Stroke,
            Color = SKColors.White,
            StrokeWidth = bandWidth,
            StrokeCap = SKStrokeCap.Round,
            StrokeJoin = SKStrokeJoin.Round,
        };
        using var path = Polyline(answer);
        surface.Canvas.DrawPath(path, paint);
        return surface.Snapshot();
    }

    /// <summary>
    /// Needs at least one point, as the first is read without a check. The caller owns the path and
    /// must dispose it.
    /// </summary>
    private static SKPath Polyline(AnswerLine answer)
    {
        var path = new SKPath();
        path.MoveTo(answer.Points[0].X, answer.Points[0].Y);
        foreach (var (x, y) in answer.Points.Skip(1))
            path.LineTo(x, y);
        return path;
    }

    private void Draw(SKCanvas canvas, Command c)
    {
        var n = c.Numbers;
        // Null both when fill is absent and when it is "none"; plain shapes then get no fill, and
        // motifs receive the null.
        SKColor? fillOption = Colour(c, "fill");
        switch (c.Verb)
        {
            // Points drawn afterwards are scaled first, then rotated, then moved. With push 100
            // 200 rot=90 scale=2, the point (10, 0) becomes (20, 0), then (0, 20), and lands at
            // (100, 220). Reordering these calls would move existing artwork.
            case "push":
                canvas.Save();
                canvas.Translate(n[0], n[1]);
                canvas.RotateDegrees(Number(c, "rot", 0));
                canvas.Scale(Number(c, "scale", 1));
                return;
            // Brings back the state saved by the matching push, undoing its move, turn and scale
            // together.
            case "pop":
                canvas.Restore();
                return;
            case "face":
                Rotated(canvas, c, n[0], n[1], () => Motifs.Face(canvas, palette, n[0], n[1], n[2], c.Words[0], Colour(c, "nose"), MouthShift(c)));
                return;
            case "sparkle":
                Motifs.Sparkle(canvas, palette, n[0], n[1], n[2], fillOption);
                return;
            case "heart":
                Rotated(canvas, c, n[0], n[1], () => Motifs.Heart(canvas, palette, n[0], n[1], n[2], fillOption));
                return;
            case "drop":
                Motifs.Drop(canvas, palette, n[0], n[1], n[2], fillOption);
                return;
            case "note":
                Rotated(canvas, c, n[0], n[1], () => Motifs.Note(canvas, palette, n[0], n[1], n[2], fillOption));
                return;
            case "star":
                Rotated(canvas, c, n[0], n[1], () => Motifs.Star(canvas, palette, n[0], n[1], n[2], fillOption));
                return;
            case "mark":
                Rotated(canvas, c, n[0], n[1], () => Motifs.Mark(canvas, palette, fonts, c.Words[0], n[0], n[1], n[2], fillOption));
                return;
        }

        // Only plain shapes get this far; the verbs above have returned. The path is used by the
        // closure below, which runs before this method ends and disposes it.
        using var path = new SKPath();
        switch (c.Verb)
        {
            case "circle":
                path.AddCircle(n[0], n[1], n[2]);
                break;
            // The numbers are centre and radii, so 500 500 100 50 fills the box from (400, 450) to
            // (600, 550). For rect they are the top left corner, width and height.
            case "ellipse":
                path.AddOval(new SKRect(n[0] - n[2], n[1] - n[3], n[0] + n[2], n[1] + n[3]));
                break;
            case "rect":
                path.AddRoundRect(new SKRect(n[0], n[1], n[0] + n[2], n[1] + n[3]), Number(c, "r", 0), Number(c, "r", 0));
                break;
            case "line":
                path.MoveTo(n[0], n[1]);
                for (var i = 2; i < n.Count; i += 2)
                    path.LineTo(n[i], n[i + 1]);
                break;
            // The parser checks only that there is one word, so malformed path data first shows up
            // here, as a null from Skia.
            case "path":
                using (var parsed = SKPath.ParseSvgPathData(c.Words[0])
                    ?? throw new InvalidOperationException($"line {c.Line}: unreadable path data"))
                    path.AddPath(parsed);
                break;
            default:
                throw new InvalidOperationException($"line {c.Line}: '{c.Verb}' cannot be drawn");
        }

        // The point that rot turns the shape about. For rect 100 100 200 50 it is (200, 125).
        // Lines and paths use the middle of their bounds, which for curves also take in the
        // control points, so moving one can shift the pivot.
        var pivot = c.Verb switch
        {
            "circle" or "ellipse" => new SKPoint(n[0], n[1]),
            "rect" => new SKPoint(n[0] + n[2] / 2, n[1] + n[3] / 2),
            _ => new SKPoint(path.Bounds.MidX, path.Bounds.MidY),
        };
        Rotated(canvas, c, pivot.X, pivot.Y, () =>
        {
            // Multiplies the colour's own alpha instead of replacing it, for fill and stroke
            // alike. At 0.5 an opaque 255 becomes 127, as the cast drops the fraction.
            var alpha = Number(c, "alpha", 1);
            if (fillOption is { } fill)
            {
                using var paint = Paints.Fill(fill.WithAlpha((byte)(fill.Alpha * alpha)));
                canvas.DrawPath(path, paint);
            }
            // Shapes are outlined in ink unless told otherwise, so leaving an outline out takes an
            // explicit stroke=none. It is painted after the fill so that the inner half of the
            // line stays visible.
            var stroke = c.Options.TryGetValue("stroke", out var s) ? s : "ink";
            if (stroke != "none")
            {
                palette.TryResolve(stroke, out var sc);
                var cap = c.Options.TryGetValue("cap", out var capText) && capText == "butt" ? SKStrokeCap.Butt : SKStrokeCap.Round;
                using var paint = Paints.Stroke(sc.WithAlpha((byte)(sc.Alpha * alpha)), Number(c, "w", OutlineWidth), cap);
                canvas.DrawPath(path, paint);
            }
        });
    }

    /// <summary>
    /// Turns the canvas about the given point just for this one drawing; Save and Restore keep the
    /// rotation from reaching later commands.
    /// </summary>
    private static void Rotated(SKCanvas canvas, Command c, float px, float py, Action draw)
    {
        var degrees = Number(c, "rot", 0);
        if (degrees == 0 || c.Verb == "push")
        {
            draw();
            return;
        }
        canvas.Save();
        canvas.RotateDegrees(degrees, px, py);
        draw();
        canvas.Restore();
    }

    // "mouth=none" leaves the mouth out (a trunk or beak takes its place); a number moves it down, in face units.
    private static float? MouthShift(Command c) =>
        !c.Options.TryGetValue("mouth", out var text) ? 0f
        : text == "none" ? null
        : float.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives null for a missing option, for "none" and for a colour the palette does not know, so
    /// callers cannot tell these apart.
    /// </summary>
    private SKColor? Colour(Command c, string key) =>
        c.Options.TryGetValue(key, out var token) && token != "none" && palette.TryResolve(token, out var colour)
            ? colour
            : null;

    /// <summary>
    /// float.Parse throws on bad text, so the keys asked for here must be among those SourceParser
    /// checks as numbers.
    /// </summary>
    private static float Number(Command c, string key, float fallback) =>
        c.Options.TryGetValue(key, out var text) ? float.Parse(text, CultureInfo.InvariantCulture) : fallback;
}
