using SkiaSharp;

namespace DailyDoodle.ArtGen;

/// <summary>Caption pictures: one line of chunky dark text with a white rim, on transparency.</summary>
public sealed class CaptionRenderer(Palette palette, FontSet fonts)
{
    public const int Width = 1000;
    public const int Height = 180;

    private const float LargestSize = 76f;
    private const float SmallestSize = 40f;
    private const float Margin = 40f;
    private const float RimShare = 0.24f;

    public SKImage Render(string text)
    {
        using var line = Fitted(text);
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);

        // Centre the ink, not the em box: CJK and Latin glyphs sit at different heights.
        var x = Width / 2f - line.Ink.MidX;
        var y = Height / 2f - line.Ink.MidY;
        var size = line.Runs[0].Font.Size;
        var rim = size * RimShare;

        using var shadow = Paints.Stroke(palette.Ink.WithAlpha(70), rim);
        using var outline = Paints.Stroke(SKColors.White, rim);
        using var fill = Paints.Fill(palette.Ink);
        line.Draw(canvas, x, y + size * 0.07f, shadow);
        line.Draw(canvas, x, y, outline);
        line.Draw(canvas, x, y, fill);
        return surface.Snapshot();
    }

    /// <summary>How wide the caption's ink is, its rim included, in picture pixels: the room a larger text size may use.</summary>
    public int InkWidth(string text)
    {
        using var line = Fitted(text);
        return (int)MathF.Ceiling(line.Ink.Width + line.Runs[0].Font.Size * RimShare);
    }

    /// <summary>The caption at the largest size that fits one line inside the margins.</summary>
    private FontSet.Line Fitted(string text)
    {
        for (var size = LargestSize; ; size -= 1f)
        {
            var line = fonts.Layout(text, size);
            if (size <= SmallestSize || line.Ink.Width + size * RimShare <= Width - 2 * Margin)
                return line;
            line.Dispose();
        }
    }
}
