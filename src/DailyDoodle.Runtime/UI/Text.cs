using System.Numerics;
using DailyDoodle.Runtime.Rendering;
using SkiaSharp;

namespace DailyDoodle.Runtime.UI;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A font file loaded from the resource store.</summary>
public sealed class FontAsset
{
    public FontAsset(SKTypeface typeface, string name, FontAsset? fallback = null) { Typeface = typeface; Name = name; Fallback = fallback; }
    public SKTypeface Typeface { get; }
    public string Name { get; }
    /// <summary>Font used for characters this one lacks (e.g. CJK after a Latin face).</summary>
    public FontAsset? Fallback { get; }

    public FontAsset WithFallback(FontAsset? fallback) => fallback is null ? this : new FontAsset(Typeface, Name + "+" + fallback.Name, fallback);

    internal IEnumerable<SKTypeface> Chain()
    {
        for (var f = this; f is not null; f = f.Fallback) yield return f.Typeface;
    }

    /// <summary>The game's default font, covering Latin, kana, kanji and simplified Chinese.</summary>
    public static FontAsset? Default { get; set; }
}

/// <summary>A text label: text, font, size, colour and alignment, drawn from a picture rendered when it changes.
/// A label whose text keeps changing (a counter, a caption) draws from the shared glyph atlas instead,
/// so a change costs no new picture.</summary>
public sealed class Text : Graphic
{
    [SerializeField] private string _text = "";
    [SerializeField] private FontAsset? _font;
    [SerializeField] private float _fontSize = 48;
    [SerializeField] private TextAlignment _alignment = TextAlignment.MiddleCenter;
    [SerializeField] private bool _bold;
    [SerializeField] private bool _wrap = true;
    [SerializeField] private float _lineSpacing = 1.1f;

    private Texture? _rendered;
    private (string, FontAsset?, float, TextAlignment, bool, bool, float, Vector2) _renderedKey;
    private Vector2 _renderedOrigin;
    [NonSerializedField] private int _renders;
    [NonSerializedField] private readonly List<GlyphAtlas.Placed> _glyphs = new();
    [NonSerializedField] private int _atlasGeneration = -1;
    /// <summary>Distinct texts rendered as pictures before the label moves to the glyph atlas.</summary>
    private const int RendersBeforeAtlas = 2;

    public Text() => RaycastTarget = false;

    public string Value { get => _text; set => _text = value ?? ""; }
    public FontAsset? Font { get => _font; set => _font = value; }
    public float FontSize { get => _fontSize; set => _fontSize = value; }
    public TextAlignment Alignment { get => _alignment; set => _alignment = value; }
    public bool Bold { get => _bold; set => _bold = value; }
    public bool Wrap { get => _wrap; set => _wrap = value; }
    public float LineSpacing { get => _lineSpacing; set => _lineSpacing = value; }
    /// <summary>Shrinks the size (down to this) until the text fits its rectangle; 0 = off.</summary>
    public float MinAutoSize { get; set; }

    internal Texture? RenderedTexture => _rendered;
    /// <summary>Draws from the glyph atlas from the start (text that changes often).</summary>
    public bool Dynamic { get => _dynamic; set { if (_dynamic != value) { _dynamic = value; _renderedKey = default; } } }
    private bool _dynamic;
    internal IReadOnlyList<GlyphAtlas.Placed> GlyphCells => _glyphs;
    internal Vector2 RenderedOrigin => _renderedOrigin;
    /// <summary>Whether the label draws from the glyph atlas now.</summary>
    public bool UsesGlyphAtlas => _atlasGeneration >= 0;

    protected internal override void Populate(DrawList list, float alpha)
    {
        if (string.IsNullOrEmpty(_text) || Color.A * alpha <= 0.001f) return;
        var rect = RectTransform.Rect;
        EnsureRendered(new Vector2(rect.Width, rect.Height));
        if (_atlasGeneration >= 0)
        {
            uint color = VertexColor(alpha);
            for (int i = 0; i < _glyphs.Count; i++)
            {
                var g = _glyphs[i];
                var cell = new RectF(rect.X + g.Rect.X, rect.Y + g.Rect.Y, g.Rect.Width, g.Rect.Height);
                DrawRect(list, g.Page, cell, g.UvMin, g.UvMax, color);
            }
            return;
        }
        if (_rendered is null) return;
        var local = new RectF(rect.X + _renderedOrigin.X, rect.Y + _renderedOrigin.Y, _rendered.Width, _rendered.Height);
        DrawRect(list, _rendered, local, new Vector2(0, 1), new Vector2(1, 0), VertexColor(alpha));
    }

    private void EnsureRendered(Vector2 box)
    {
        var key = (_text, _font, _fontSize, _alignment, _bold, _wrap, _lineSpacing, box);
        if (key == _renderedKey && (_rendered is not null || _atlasGeneration == GlyphAtlas.Generation)) return;
        Render(key, box);
    }

    // apart from the check above: its lambdas' captures would be allocated on every call, drawn or not
    private void Render((string, FontAsset?, float, TextAlignment, bool, bool, float, Vector2) key, Vector2 box)
    {
        bool atlas = _dynamic || _atlasGeneration >= 0 || (_renderedKey.Item1 is not null && _renderedKey.Item1 != key.Item1 && ++_renders >= RendersBeforeAtlas);
        _renderedKey = key;
        _rendered?.Dispose();
        _rendered = null;
        _glyphs.Clear();
        _atlasGeneration = -1;
        var asset = _font ?? FontAsset.Default;
        var faces = asset is null ? [SKTypeface.Default] : asset.Chain().ToArray();
        float size = _fontSize;
        var fonts = faces.Select(f => new SKFont(f, size) { Embolden = _bold, Subpixel = true, Edging = SKFontEdging.Antialias }).ToArray();
        try
        {
            List<string> lines;
            var shaper = new RunShaper(fonts);
            while (true)
            {
                shaper.SetSize(size);
                lines = Layout(shaper, _text, _wrap ? box.X : float.MaxValue);
                float h = lines.Count * size * _lineSpacing;
                bool fits = h <= box.Y + 0.5f && lines.All(l => shaper.Measure(l) <= box.X + 0.5f);
                if (fits || MinAutoSize <= 0 || size <= MinAutoSize) break;
                size = Math.Max(MinAutoSize, size - 2);
            }
            float lineH = size * _lineSpacing;
            int pad = (int)MathF.Ceiling(size * 0.25f);
            int w = (int)MathF.Ceiling(Math.Max(1, lines.Max(l => shaper.Measure(l)))) + pad * 2;
            int hgt = (int)MathF.Ceiling(lines.Count * lineH) + pad * 2;
            w = Math.Min(w, 4096); hgt = Math.Min(hgt, 4096);
            float ox = HAlign switch { 0 => -pad, 1 => (box.X - w) / 2, _ => box.X - w + pad };
            float oy = VAlign switch { 0 => box.Y - hgt + pad, 1 => (box.Y - hgt) / 2, _ => -pad };
            if (atlas)
            {
                var m0 = fonts[0].Metrics;
                float top = pad + (lineH - (m0.Descent - m0.Ascent)) / 2 - m0.Ascent;
                for (int i = 0; i < lines.Count; i++)
                {
                    float lw = shaper.Measure(lines[i]);
                    float x = HAlign switch { 0 => pad, 1 => (w - lw) / 2, _ => w - pad - lw };
                    // picture rows run down from the top; the label's rectangle runs up from its bottom
                    shaper.Place(lines[i], x, top + i * lineH, _bold, (gx, gy, gw, gh, glyph) =>
                        _glyphs.Add(glyph with { Rect = new RectF(ox + gx, oy + hgt - gy - gh, gw, gh) }));
                }
                _atlasGeneration = GlyphAtlas.Generation;
                return;
            }
            using var bmp = new SKBitmap(new SKImageInfo(w, hgt, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bmp))
            {
                canvas.Clear(SKColors.Transparent);
                using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
                var metrics = fonts[0].Metrics;
                float baseline0 = pad + (lineH - (metrics.Descent - metrics.Ascent)) / 2 - metrics.Ascent;
                for (int i = 0; i < lines.Count; i++)
                {
                    float lw = shaper.Measure(lines[i]);
                    float x = HAlign switch { 0 => pad, 1 => (w - lw) / 2, _ => w - pad - lw };
                    shaper.Draw(canvas, lines[i], x, baseline0 + i * lineH, paint);
                }
            }
            _rendered = new Texture(w, hgt) { Name = "text", DropPixelsAfterUpload = true };
            bmp.GetPixelSpan().CopyTo(_rendered.Pixels);
            _renderedOrigin = new Vector2(ox, oy);
        }
        finally
        {
            foreach (var f in fonts) f.Dispose();
        }
    }

    /// <summary>Splits text into runs of the first font that has each character.</summary>
    private sealed class RunShaper(SKFont[] fonts)
    {
        public void SetSize(float size) { foreach (var f in fonts) f.Size = size; }

        private int FontFor(int codepoint)
        {
            for (int i = 0; i < fonts.Length; i++)
                if (fonts[i].Typeface.ContainsGlyph(codepoint)) return i;
            return 0;
        }

        private IEnumerable<(string run, SKFont font)> Runs(string s)
        {
            int start = 0, current = -1;
            for (int i = 0; i < s.Length;)
            {
                int cp = char.ConvertToUtf32(s, i);
                int len = char.IsSurrogatePair(s, i) ? 2 : 1;
                int f = cp == ' ' && current >= 0 ? current : FontFor(cp);
                if (current >= 0 && f != current) { yield return (s[start..i], fonts[current]); start = i; }
                current = f;
                i += len;
            }
            if (current >= 0 && start < s.Length) yield return (s[start..], fonts[current]);
        }

        public float Measure(string s)
        {
            float w = 0;
            foreach (var (run, font) in Runs(s)) w += font.MeasureText(run);
            return w;
        }

        /// <summary>Glyphs of a line from the atlas, at picture coordinates (y down) as <see cref="Draw"/> would put them.</summary>
        public void Place(string s, float x, float baseline, bool bold, Action<float, float, float, float, GlyphAtlas.Placed> add)
        {
            foreach (var (run, font) in Runs(s))
            {
                for (int i = 0; i < run.Length;)
                {
                    int len = char.IsSurrogatePair(run, i) ? 2 : 1;
                    var g = GlyphAtlas.Get(font, char.ConvertToUtf32(run, i), bold);
                    if (g.Page is not null) add(x + g.Offset.X, baseline + g.Offset.Y, g.Rect.Width, g.Rect.Height, g);
                    x += g.Advance;
                    i += len;
                }
            }
        }

        public void Draw(SKCanvas canvas, string s, float x, float y, SKPaint paint)
        {
            foreach (var (run, font) in Runs(s))
            {
                canvas.DrawText(run, x, y, SKTextAlign.Left, font, paint);
                x += font.MeasureText(run);
            }
        }
    }

    private int HAlign => (int)_alignment % 3;
    private int VAlign => (int)_alignment / 3;

    /// <summary>Breaks at newlines, then greedily at spaces; CJK text may break between any two characters.</summary>
    private static List<string> Layout(RunShaper font, string text, float maxWidth)
    {
        var result = new List<string>();
        foreach (var para in text.Replace("\r", "").Split('\n'))
        {
            if (font.Measure(para) <= maxWidth) { result.Add(para); continue; }
            var line = "";
            int i = 0;
            while (i < para.Length)
            {
                // next token: a word with its trailing space, or one CJK character
                int j = i;
                if (IsCjk(para[i])) j = i + 1;
                else { while (j < para.Length && para[j] != ' ' && !IsCjk(para[j])) j++; while (j < para.Length && para[j] == ' ') j++; }
                var token = para[i..j];
                if (line.Length > 0 && font.Measure(line + token.TrimEnd()) > maxWidth)
                {
                    result.Add(line.TrimEnd());
                    line = token.TrimStart();
                }
                else line += token;
                i = j;
            }
            if (line.Length > 0) result.Add(line.TrimEnd());
        }
        return result;
    }

    private static bool IsCjk(char c) => c >= 0x3000 && c <= 0x9FFF || c >= 0xFF00 && c <= 0xFFEF;

    protected internal override void OnDestroy()
    {
        _rendered?.Dispose();
        _rendered = null;
    }
}
