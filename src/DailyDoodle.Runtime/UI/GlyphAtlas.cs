using System.Numerics;
using SkiaSharp;

namespace DailyDoodle.Runtime.UI;

/// <summary>Glyphs rendered once into shared pages, for labels whose text changes: a new value draws from
/// glyphs already there instead of a new picture. Pages keep their pixels, since new glyphs are added to them.</summary>
internal static class GlyphAtlas
{
    public const int PageSize = 512;
    /// <summary>Pages before the atlas starts over (labels lay themselves out again).</summary>
    public const int MaxPages = 8;
    private const int Pad = 2;

    /// <summary>A glyph in a page: its rectangle in picture units, uvs, where it sits from the pen, how far the pen moves.</summary>
    public readonly record struct Placed(Texture? Page, RectF Rect, Vector2 UvMin, Vector2 UvMax, Vector2 Offset, float Advance);

    private static readonly Dictionary<(SKTypeface, float, bool, int), Placed> Glyphs = new();
    private static readonly List<Texture> Pages = new();
    private static int _x, _y, _rowHeight;

    /// <summary>Bumped when the atlas starts over; labels holding older glyphs lay out again.</summary>
    public static int Generation { get; private set; }
    public static int PageCount => Pages.Count;
    public static int GlyphCount => Glyphs.Count;

    /// <summary>The glyph of a character (a Unicode code point) in a font at a size; <paramref name="face"/> is the font's
    /// typeface as the caller holds it.</summary>
    /// <remarks>Not read back from the font: that goes through the library's table of native handles for every glyph.</remarks>
    public static Placed Get(SKTypeface face, SKFont font, int codepoint, bool bold)
    {
        var key = (face, font.Size, bold, codepoint);
        if (Glyphs.TryGetValue(key, out var placed)) return placed;
        return Glyphs[key] = Render(font, char.ConvertFromUtf32(codepoint));
    }

    private static Placed Render(SKFont font, string glyph)
    {
        float advance = font.MeasureText(glyph, out var bounds);
        if (bounds.Width <= 0 || bounds.Height <= 0) return new Placed(null, default, default, default, default, advance);
        int w = (int)MathF.Ceiling(bounds.Width) + 2 * Pad, h = (int)MathF.Ceiling(bounds.Height) + 2 * Pad;
        if (w > PageSize || h > PageSize) return new Placed(null, default, default, default, default, advance);
        var page = Room(w, h);
        int px = _x, py = _y;
        _x += w;
        _rowHeight = Math.Max(_rowHeight, h);

        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            canvas.DrawText(glyph, Pad - bounds.Left, Pad - bounds.Top, SKTextAlign.Left, font, paint);
        }
        var src = bmp.GetPixelSpan();
        var dst = page.Pixels;
        for (int row = 0; row < h; row++)
            src.Slice(row * w * 4, w * 4).CopyTo(dst.AsSpan(((py + row) * PageSize + px) * 4, w * 4));
        // only the new glyph's cell goes to the GPU, not the whole page
        page.MarkChanged(px, py, w, h);

        float s = PageSize;
        return new Placed(page, new RectF(0, 0, w, h), new Vector2(px / s, (py + h) / s), new Vector2((px + w) / s, py / s),
            new Vector2(bounds.Left - Pad, bounds.Top - Pad), advance);
    }

    /// <summary>The page with room for a w×h cell at (_x, _y), opening a new row or page as needed.</summary>
    private static Texture Room(int w, int h)
    {
        if (Pages.Count > 0 && _x + w > PageSize) { _x = 0; _y += _rowHeight; _rowHeight = 0; }
        if (Pages.Count == 0 || _y + h > PageSize)
        {
            if (Pages.Count >= MaxPages) StartOver();
            // pages change as glyphs come in: no mip levels to keep up to date
            Pages.Add(new Texture(PageSize, PageSize) { Name = $"glyphs {Pages.Count}", Mipmapped = false });
            _x = 0; _y = 0; _rowHeight = 0;
        }
        return Pages[^1];
    }

    /// <summary>A new game starts with an empty atlas: the pages of the last one belonged to its window.</summary>
    internal static void Reset()
    {
        if (Pages.Count > 0 || Glyphs.Count > 0) StartOver();
    }

    private static void StartOver()
    {
        foreach (var p in Pages) p.Dispose();
        Pages.Clear();
        Glyphs.Clear();
        Generation++;
    }
}
