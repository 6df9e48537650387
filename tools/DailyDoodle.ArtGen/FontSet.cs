using System.Text;
using SkiaSharp;

namespace DailyDoodle.ArtGen;

/// <summary>
/// The caption typefaces: the game's CJK font first, and a rounded Latin face for
/// what it lacks (the bundled DroidSansFallbackFull has kana, hanzi and full-width
/// forms but no plain ASCII letters).
/// </summary>
public sealed class FontSet : IDisposable
{
    private readonly SKTypeface[] _faces;

    public FontSet(params SKTypeface[] faces) => _faces = faces;

    public static FontSet Load(params string[] paths) =>
        new(paths.Select(p => SKTypeface.FromFile(p) ?? throw new InvalidOperationException($"cannot load font {p}")).ToArray());

    public void Dispose()
    {
        foreach (var f in _faces)
            f.Dispose();
    }

    /// <summary>One run of text in one typeface, placed at an offset from the line's start.</summary>
    public sealed record Run(SKFont Font, string Text, float X);

    /// <summary>A line laid out at one size: its runs, total advance and ink bounds (relative to the start and baseline).</summary>
    public sealed class Line(IReadOnlyList<Run> runs, float advance, SKRect ink) : IDisposable
    {
        public IReadOnlyList<Run> Runs { get; } = runs;
        public float Advance { get; } = advance;
        public SKRect Ink { get; } = ink;

        public void Draw(SKCanvas canvas, float x, float y, SKPaint paint)
        {
            foreach (var run in Runs)
                canvas.DrawText(run.Text, x + run.X, y, run.Font, paint);
        }

        public void Dispose()
        {
            foreach (var run in Runs)
                run.Font.Dispose();
        }
    }

    public Line Layout(string text, float size)
    {
        var runs = new List<Run>();
        var x = 0f;
        var ink = SKRect.Empty;
        foreach (var (face, chunk) in Split(text))
        {
            var font = new SKFont(face, size) { Embolden = true, Edging = SKFontEdging.Antialias, Subpixel = true };
            var advance = font.MeasureText(chunk, out var bounds);
            if (!bounds.IsEmpty)
            {
                bounds.Offset(x, 0);
                ink = ink.IsEmpty ? bounds : SKRect.Union(ink, bounds);
            }
            runs.Add(new Run(font, chunk, x));
            x += advance;
        }
        return new Line(runs, x, ink);
    }

    /// <summary>The characters no typeface of the set can draw (they would show as boxes).</summary>
    public string Uncovered(string text) =>
        string.Concat(text.EnumerateRunes()
            .Where(r => !Rune.IsWhiteSpace(r) && FaceFor(r) is null)
            .Select(r => r.ToString())
            .Distinct());

    private SKTypeface? FaceFor(Rune rune)
    {
        foreach (var face in _faces)
            if (face.ContainsGlyph(rune.Value))
                return face;
        return null;
    }

    private IEnumerable<(SKTypeface Face, string Text)> Split(string text)
    {
        var sb = new StringBuilder();
        SKTypeface? current = null;
        foreach (var rune in text.EnumerateRunes())
        {
            // Spaces join the run they sit in rather than switching faces.
            var face = Rune.IsWhiteSpace(rune) ? current ?? _faces[^1] : FaceFor(rune) ?? _faces[0];
            if (current is not null && face != current)
            {
                yield return (current, sb.ToString());
                sb.Clear();
            }
            current = face;
            sb.Append(rune.ToString());
        }
        if (current is not null && sb.Length > 0)
            yield return (current, sb.ToString());
    }
}
