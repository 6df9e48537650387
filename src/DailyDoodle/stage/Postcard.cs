using System.Globalization;
using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using SkiaSharp;
using static DailyDoodle.Look.SkiaColor;

namespace DailyDoodle.Stage;

/// <summary>What a postcard of a solved day shows.</summary>
/// <param name="Stroke">The player's solving stroke in world units, as the drawer stored it.</param>
/// <param name="DayText">The day caption in the interface language ("Day 12").</param>
public sealed record PostcardContent(int StageId, string DayText, DateOnly Date, IReadOnlyList<Vector3> Stroke, PenInk Ink, string CaptionLanguage);

/// <summary>
/// A picture of a solved day to keep: the solved picture with the player's own stroke in the pen's ink, the solved
/// caption, the day and the date, on paper. Made from the install's own pictures on a worker, never on the frame loop.
/// </summary>
public static class Postcard
{
    public const int Width = 1000, Height = 1300;
    private const int PictureSide = 1000, Margin = 40;
    // the stage pictures and captions are small PNGs; anything bigger is not one of them
    private const long MaxPictureBytes = 16L * 1024 * 1024, MaxFontBytes = 32L * 1024 * 1024;

    /// <summary>The postcard as PNG bytes, or null with the reason when the install lacks its pictures.</summary>
    public static byte[]? Render(ResourceStore resources, PostcardContent c, out string? problem)
    {
        problem = null;
        using var after = Decode(resources, PathGenerator.GetPathOfMainSpritesAfter(c.StageId));
        if (after is null)
        {
            problem = $"the solved picture of stage {c.StageId} is missing or unreadable";
            return null;
        }
        using var caption = Decode(resources, StageArtPaths.Telop(c.StageId, "after", c.CaptionLanguage))
            ?? Decode(resources, StageArtPaths.Telop(c.StageId, "after", "en"));

        using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(Sk(Palette.Paper));

        var frame = new SKRect(Margin, Margin, Width - Margin, Margin + PictureSide - 2 * Margin);
        using (var clip = new SKPath())
        {
            clip.AddRoundRect(frame, 36, 36);
            canvas.Save();
            canvas.ClipPath(clip, antialias: true);
            using var sampled = SKImage.FromBitmap(after);
            canvas.DrawImage(sampled, frame, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            DrawStroke(canvas, c, frame);
            canvas.Restore();
        }
        using (var ring = new SKPaint { Color = Sk(Palette.Brown), Style = SKPaintStyle.Stroke, StrokeWidth = 8, IsAntialias = true })
            canvas.DrawRoundRect(frame, 36, 36, ring);

        float y = frame.Bottom + 20;
        if (caption is not null)
        {
            float w = Width - 2 * Margin, h = w * caption.Height / Math.Max(1, caption.Width);
            using var image = SKImage.FromBitmap(caption);
            canvas.DrawImage(image, new SKRect(Margin, y, Margin + w, y + h), new SKSamplingOptions(SKFilterMode.Linear));
            y += h;
        }

        using var typeface = Typeface(resources, c.DayText);
        using var font = new SKFont(typeface ?? SKTypeface.Default, 44);
        using var ink = new SKPaint { Color = Sk(Palette.BrownSoft), IsAntialias = true };
        string line = $"{c.DayText}  ·  {c.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}";
        canvas.DrawText(line, Width / 2f, Math.Min(Height - 36, y + 64), SKTextAlign.Center, font, ink);

        using var snapshot = surface.Snapshot();
        using var png = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        return png?.ToArray();
    }

    /// <summary>A file name for a postcard: the game, the day and the date, in characters every file system takes.</summary>
    public static string FileName(int day, DateOnly date) =>
        string.Create(CultureInfo.InvariantCulture, $"Daily Doodle day {day} {date:yyyy-MM-dd}.png");

    // the stroke as the player drew it, mapped from the canvas onto the picture's frame
    private static void DrawStroke(SKCanvas canvas, PostcardContent c, SKRect frame)
    {
        if (c.Stroke.Count < 2) return;
        float scale = frame.Width / StageContent.PictureSize;
        using var path = new SKPath();
        for (int i = 0; i < c.Stroke.Count; i++)
        {
            var p = c.Stroke[i];
            float x = frame.Left + (p.X - StageContent.StageCentre.X + StageContent.PictureSize / 2) * scale;
            float y = frame.Top + (StageContent.PictureSize / 2 - (p.Y - StageContent.StageCentre.Y)) * scale;
            if (!float.IsFinite(x) || !float.IsFinite(y)) continue;
            if (path.IsEmpty) path.MoveTo(x, y);
            else path.LineTo(x, y);
        }
        using var paint = new SKPaint
        {
            Color = Sk(c.Ink.Colors is { Count: > 0 } colors ? colors[0] : c.Ink.Color),
            Style = SKPaintStyle.Stroke,
            StrokeWidth = Math.Clamp(c.Ink.Width, PenInk.MinWidth, PenInk.MaxWidth) * scale,
            StrokeCap = SKStrokeCap.Round,
            StrokeJoin = SKStrokeJoin.Round,
            IsAntialias = true,
        };
        if (c.Ink.Style == InkStyle.Dotted) paint.PathEffect = SKPathEffect.CreateDash([0.1f, paint.StrokeWidth * 1.8f], 0);
        canvas.DrawPath(path, paint);
    }

    private static SKBitmap? Decode(ResourceStore resources, string path)
    {
        var bytes = resources.ReadFile(path, MaxPictureBytes, ".png");
        if (bytes is null) return null;
        using var codec = SKCodec.Create(new SKMemoryStream(bytes));
        // a picture far larger than a stage's is not one of the install's
        if (codec is null || codec.Info.Width > 4096 || codec.Info.Height > 4096) return null;
        var bitmap = SKBitmap.Decode(codec);
        return bitmap;
    }

    // Latin in the game's rounded face; kana and hanzi in the fallback face that has them
    private static SKTypeface? Typeface(ResourceStore resources, string text)
    {
        bool latin = text.All(ch => ch < 0x2E80);
        var bytes = resources.ReadFile(latin ? "fonts/Comfortaa-Bold" : "fonts/DroidSansFallbackFull", MaxFontBytes, ".ttf");
        if (bytes is null) return null;
        using var data = SKData.CreateCopy(bytes);
        return SKTypeface.FromData(data);
    }

}
