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
public sealed class Text : Graphic, ICloneCallback
{
    // null while the value is only in _chars (set from a span): made into a string when someone asks for it
    [SerializeField] private string? _text = "";
    private char[] _chars = [];
    private int _charCount;
    // bumped on every change of the value, so the layout can tell a new value without comparing strings
    private int _version;
    [SerializeField] private FontAsset? _font;
    [SerializeField] private float _fontSize = 48;
    [SerializeField] private TextAlignment _alignment = TextAlignment.MiddleCenter;
    [SerializeField] private bool _bold;
    [SerializeField] private bool _wrap = true;
    [SerializeField] private float _lineSpacing = 1.1f;

    private Texture? _rendered;
    private (int, FontAsset?, float, TextAlignment, bool, bool, float, Vector2) _renderedKey;
    private bool _renderedOnce;
    // the faces of the font chain, kept between layouts: a caption that changes every few frames lays out without new objects
    private SKFont[]? _fonts;
    private RunShaper? _shaper;
    private FontAsset? _fontsAsset;
    private bool _fontsBold;
    [NonSerializedField] private readonly List<(int Start, int Length)> _lines = new();
    private char[] _scratch = [];
    private Vector2 _renderedOrigin;
    [NonSerializedField] private int _renders;
    [NonSerializedField] private readonly List<GlyphAtlas.Placed> _glyphs = new();
    [NonSerializedField] private int _atlasGeneration = -1;
    /// <summary>Distinct texts rendered as pictures before the label moves to the glyph atlas.</summary>
    private const int RendersBeforeAtlas = 2;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _text ??= new string(_chars, 0, _charCount);
        set
        {
            value ??= "";
            if (_text is not null ? _text == value : Chars.SequenceEqual(value)) return;
            _text = value;
            _version++;
        }
    }

    /// <summary>Sets the value from characters without making a string of them (until <see cref="Value"/> is read).</summary>
    public void SetValue(ReadOnlySpan<char> value)
    {
        if (Chars.SequenceEqual(value)) return;
        if (_chars.Length < value.Length) _chars = new char[Math.Max(16, value.Length)];
        value.CopyTo(_chars);
        _charCount = value.Length;
        _text = null;
        _version++;
    }

    /// <summary>The value as characters.</summary>
    public ReadOnlySpan<char> Chars => _text is not null ? _text.AsSpan() : _chars.AsSpan(0, _charCount);

    void ICloneCallback.OnCloned(Component source)
    {
        // the copy took the string field; a value held only as characters goes over as a string
        if (_text is null && source is Text t) _text = t.Value;
    }
    public FontAsset? Font { get => _font; set => _font = value; }
    public float FontSize { get => _fontSize; set => _fontSize = value; }
    /// <summary>The size drawn: the font size times the player's text size; a label still shrinks to its box.</summary>
    public float ScaledSize => _fontSize * Engine.Current.TextScale;
    public TextAlignment Alignment { get => _alignment; set => _alignment = value; }
    public bool Bold { get => _bold; set => _bold = value; }
    public bool Wrap { get => _wrap; set => _wrap = value; }
    public float LineSpacing { get => _lineSpacing; set => _lineSpacing = value; }
    /// <summary>Shrinks the size (down to this) until the text fits its rectangle; 0 = off.</summary>
    public float MinAutoSize { get; set; }

    internal Texture? RenderedTexture => _rendered;

    internal override void KeepDrawn(long frame)
    {
        if (_rendered is { } t) t.LastDrawnFrame = frame;
    }
    /// <summary>Draws from the glyph atlas from the start (text that changes often).</summary>
    public bool Dynamic { get => _dynamic; set { if (_dynamic != value) { _dynamic = value; _renderedOnce = false; } } }
    [SerializeField] private bool _dynamic;
    internal IReadOnlyList<GlyphAtlas.Placed> GlyphCells => _glyphs;
    internal Vector2 RenderedOrigin => _renderedOrigin;
    /// <summary>Whether the label draws from the glyph atlas now.</summary>
    public bool UsesGlyphAtlas => _atlasGeneration >= 0;

    protected internal override void Populate(DrawList list, float alpha)
    {
        if (Chars.IsEmpty || Color.A * alpha <= 0.001f) return;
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
        var key = (_version, _font, ScaledSize, _alignment, _bold, _wrap, _lineSpacing, box);
        if (_renderedOnce && key == _renderedKey && (_rendered is not null || _atlasGeneration == GlyphAtlas.Generation)) return;
        Render(key, box);
    }

    /// <summary>The fonts of the chain at the label's boldness, made again only when the font or boldness changes.</summary>
    private RunShaper Shaper()
    {
        var asset = _font ?? FontAsset.Default;
        if (_shaper is not null && ReferenceEquals(asset, _fontsAsset) && _bold == _fontsBold) return _shaper;
        DisposeFonts();
        var faces = asset is null ? [SKTypeface.Default] : asset.Chain().ToArray();
        _fonts = faces.Select(f => new SKFont(f, _fontSize) { Embolden = _bold, Subpixel = true, Edging = SKFontEdging.Antialias }).ToArray();
        _fontsAsset = asset;
        _fontsBold = _bold;
        return _shaper = new RunShaper(_fonts, faces);
    }

    private void DisposeFonts()
    {
        if (_fonts is not null) foreach (var f in _fonts) f.Dispose();
        _fonts = null;
        _shaper = null;
    }

    // apart from the check above; once the label draws from the atlas and its fonts are made, a new value lays out
    // without allocating (captions of recycled list tiles change while scrolling)
    private void Render((int, FontAsset?, float, TextAlignment, bool, bool, float, Vector2) key, Vector2 box)
    {
        bool textChanged = _renderedOnce && _renderedKey.Item1 != key.Item1;
        bool atlas = _dynamic || _atlasGeneration >= 0 || (textChanged && ++_renders >= RendersBeforeAtlas);
        _renderedKey = key;
        _renderedOnce = true;
        _rendered?.Dispose();
        _rendered = null;
        _glyphs.Clear();
        _atlasGeneration = -1;
        var shaper = Shaper();
        var text = Chars;
        if (text.Contains('\r'))
        {
            if (_scratch.Length < text.Length) _scratch = new char[text.Length];
            int n = 0;
            foreach (char c in text) if (c != '\r') _scratch[n++] = c;
            text = _scratch.AsSpan(0, n);
        }
        float size = ScaledSize;
        var lines = _lines;
        while (true)
        {
            shaper.SetSize(size);
            Layout(shaper, text, _wrap ? box.X : float.MaxValue, lines);
            float h = lines.Count * size * _lineSpacing;
            bool fits = h <= box.Y + 0.5f;
            foreach (var (start, length) in lines)
                if (shaper.Measure(text.Slice(start, length)) > box.X + 0.5f) { fits = false; break; }
            if (fits || MinAutoSize <= 0 || size <= MinAutoSize) break;
            size = Math.Max(MinAutoSize, size - 2);
        }
        float lineH = size * _lineSpacing;
        int pad = (int)MathF.Ceiling(size * 0.25f);
        float widest = 1;
        foreach (var (start, length) in lines) widest = Math.Max(widest, shaper.Measure(text.Slice(start, length)));
        int w = (int)MathF.Ceiling(widest) + pad * 2;
        int hgt = (int)MathF.Ceiling(lines.Count * lineH) + pad * 2;
        w = Math.Min(w, 4096); hgt = Math.Min(hgt, 4096);
        float ox = HAlign switch { 0 => -pad, 1 => (box.X - w) / 2, _ => box.X - w + pad };
        float oy = VAlign switch { 0 => box.Y - hgt + pad, 1 => (box.Y - hgt) / 2, _ => -pad };
        var m0 = shaper.Fonts[0].Metrics;
        float top = pad + (lineH - (m0.Descent - m0.Ascent)) / 2 - m0.Ascent;
        if (atlas)
        {
            for (int i = 0; i < lines.Count; i++)
            {
                var line = text.Slice(lines[i].Start, lines[i].Length);
                float lw = shaper.Measure(line);
                float x = HAlign switch { 0 => pad, 1 => (w - lw) / 2, _ => w - pad - lw };
                // picture rows run down from the top; the label's rectangle runs up from its bottom
                shaper.Place(line, x, top + i * lineH, _bold, _glyphs, ox, oy + hgt);
            }
            _atlasGeneration = GlyphAtlas.Generation;
            return;
        }
        using var bmp = new SKBitmap(new SKImageInfo(w, hgt, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            for (int i = 0; i < lines.Count; i++)
            {
                var line = text.Slice(lines[i].Start, lines[i].Length);
                float lw = shaper.Measure(line);
                float x = HAlign switch { 0 => pad, 1 => (w - lw) / 2, _ => w - pad - lw };
                shaper.Draw(canvas, line, x, top + i * lineH, paint);
            }
        }
        _rendered = new Texture(w, hgt) { Name = "text", DropPixelsAfterUpload = true };
        bmp.GetPixelSpan().CopyTo(_rendered.Pixels);
        _renderedOrigin = new Vector2(ox, oy);
    }

    /// <summary>Splits text into runs of the first font that has each character.</summary>
    private sealed class RunShaper(SKFont[] fonts, SKTypeface[] faces)
    {
        public SKFont[] Fonts => fonts;

        public void SetSize(float size) { foreach (var f in fonts) f.Size = size; }

        private int FontFor(int codepoint)
        {
            for (int i = 0; i < faces.Length; i++)
                if (faces[i].ContainsGlyph(codepoint)) return i;
            return 0;
        }

        private static int CodePointAt(ReadOnlySpan<char> s, int i, out int length)
        {
            if (i + 1 < s.Length && char.IsSurrogatePair(s[i], s[i + 1])) { length = 2; return char.ConvertToUtf32(s[i], s[i + 1]); }
            length = 1;
            return char.IsSurrogate(s[i]) ? 0xFFFD : s[i];
        }

        /// <summary>The run starting at <paramref name="start"/>: its length and the index of its font.</summary>
        private int Run(ReadOnlySpan<char> s, int start, out int font)
        {
            font = -1;
            int i = start;
            while (i < s.Length)
            {
                int cp = CodePointAt(s, i, out int len);
                int f = cp == ' ' && font >= 0 ? font : FontFor(cp);
                if (font >= 0 && f != font) break;
                font = f;
                i += len;
            }
            return i - start;
        }

        public float Measure(ReadOnlySpan<char> s)
        {
            float w = 0;
            for (int i = 0; i < s.Length;)
            {
                int n = Run(s, i, out int f);
                w += fonts[f].MeasureText(s.Slice(i, n));
                i += n;
            }
            return w;
        }

        /// <summary>Adds the glyphs of a line from the atlas, placed as <see cref="Draw"/> would put them (picture coordinates, y down)
        /// and then moved into the label's rectangle: x by <paramref name="dx"/>, y flipped about <paramref name="flipY"/>.</summary>
        public void Place(ReadOnlySpan<char> s, float x, float baseline, bool bold, List<GlyphAtlas.Placed> glyphs, float dx, float flipY)
        {
            for (int start = 0; start < s.Length;)
            {
                int n = Run(s, start, out int f);
                var font = fonts[f];
                for (int i = start; i < start + n;)
                {
                    int cp = CodePointAt(s, i, out int len);
                    var g = GlyphAtlas.Get(faces[f], font, cp, bold);
                    if (g.Page is not null)
                    {
                        float gy = baseline + g.Offset.Y, gh = g.Rect.Height;
                        glyphs.Add(g with { Rect = new RectF(dx + x + g.Offset.X, flipY - gy - gh, g.Rect.Width, gh) });
                    }
                    x += g.Advance;
                    i += len;
                }
                start += n;
            }
        }

        public void Draw(SKCanvas canvas, ReadOnlySpan<char> s, float x, float y, SKPaint paint)
        {
            for (int i = 0; i < s.Length;)
            {
                int n = Run(s, i, out int f);
                var run = s.Slice(i, n);
                canvas.DrawText(run.ToString(), x, y, SKTextAlign.Left, fonts[f], paint);
                x += fonts[f].MeasureText(run);
                i += n;
            }
        }
    }

    /// <summary>Whether the text fits its rectangle, measured as it is laid out: at its size, or at any size down to
    /// <see cref="MinAutoSize"/> when it shrinks to fit. Every line must be as narrow as the box and all of them as low.</summary>
    public bool FitsBox()
    {
        var text = Chars;
        if (text.IsEmpty) return true;
        var rect = RectTransform.Rect;
        var shaper = Shaper();
        var lines = new List<(int Start, int Length)>();
        for (float size = ScaledSize; ; size = Math.Max(MinAutoSize, size - 2))
        {
            shaper.SetSize(size);
            Layout(shaper, text, _wrap ? rect.Width : float.MaxValue, lines);
            bool fits = lines.Count * size * _lineSpacing <= rect.Height + 0.5f;
            foreach (var (start, length) in lines)
                if (shaper.Measure(text.Slice(start, length).TrimEnd('\r')) > rect.Width + 0.5f) { fits = false; break; }
            if (fits) return true;
            if (MinAutoSize <= 0 || size <= MinAutoSize) return false;
        }
    }

    private int HAlign => (int)_alignment % 3;
    private int VAlign => (int)_alignment / 3;

    /// <summary>Breaks at newlines, then greedily at spaces; Chinese between any two characters, Japanese between
    /// phrases (see <see cref="CjkToken"/>); never before closing punctuation or after an opening bracket.
    /// Lines go into <paramref name="lines"/> as ranges of <paramref name="text"/>.</summary>
    private static void Layout(RunShaper font, ReadOnlySpan<char> text, float maxWidth, List<(int Start, int Length)> lines)
    {
        lines.Clear();
        for (int p = 0; p <= text.Length;)
        {
            int nl = text[p..].IndexOf('\n');
            int paraEnd = nl < 0 ? text.Length : p + nl;
            var para = text[p..paraEnd];
            if (font.Measure(para) <= maxWidth) lines.Add((p, para.Length));
            else
            {
                bool japanese = HasKana(para);
                // the line is para[lineStart..i]: tokens taken so far, leading spaces after a break left out
                int lineStart = 0, i = 0;
                while (i < para.Length)
                {
                    // next token: a word with its trailing space, or a CJK phrase (one character where a phrase
                    // is wider than the line)
                    int j = i;
                    if (IsCjk(para[i]))
                    {
                        j = CjkToken(para, i, japanese);
                        if (j - i > 1 && font.Measure(para[i..j]) > maxWidth) j = CjkToken(para, i, japanese: false);
                    }
                    else { while (j < para.Length && para[j] != ' ' && !IsCjk(para[j])) j++; while (j < para.Length && para[j] == ' ') j++; }
                    // the line so far with this token, its trailing space left out
                    int tokenEnd = i + para[i..j].TrimEnd().Length;
                    if (i > lineStart && font.Measure(para[lineStart..tokenEnd]) > maxWidth)
                    {
                        AddTrimmed(lines, p + lineStart, para[lineStart..i]);
                        lineStart = i;
                        while (lineStart < j && char.IsWhiteSpace(para[lineStart])) lineStart++;
                    }
                    i = j;
                }
                if (i > lineStart) AddTrimmed(lines, p + lineStart, para[lineStart..i]);
            }
            if (nl < 0) break;
            p = paraEnd + 1;
        }
    }

    private static void AddTrimmed(List<(int Start, int Length)> lines, int start, ReadOnlySpan<char> line) =>
        lines.Add((start, line.TrimEnd().Length));

    private static bool IsCjk(char c) => c >= 0x3000 && c <= 0x9FFF || c >= 0xFF00 && c <= 0xFFEF;

    private static bool HasKana(ReadOnlySpan<char> s)
    {
        foreach (var c in s) if (c is >= '\u3041' and <= '\u30FF') return true;
        return false;
    }

    /// <summary>
    /// The end of the CJK token starting at <paramref name="i"/>. Chinese: one character. Japanese: a phrase, broken
    /// only where the script turns from kana to kanji or katakana, from kanji to katakana and back, or after
    /// punctuation, so a word and its okurigana and particles stay together ("お読みください", "おあずけ。"), and an
    /// honorific お or ご stays with its kanji. Either way closing punctuation, small kana and the long-vowel mark
    /// never start a line, and an opening bracket never ends one.
    /// </summary>
    internal static int CjkToken(ReadOnlySpan<char> para, int i, bool japanese)
    {
        int j = i + 1;
        while (j < para.Length)
        {
            char prev = para[j - 1], c = para[j];
            if (NoLineStart(c) || NoLineEnd(prev)) { j++; continue; }
            if (!japanese || !IsCjk(c) || BreaksBefore(para, j)) break;
            j++;
        }
        return j;
    }

    // Japanese phrase boundaries, from the scripts on either side
    private static bool BreaksBefore(ReadOnlySpan<char> para, int j)
    {
        char prev = para[j - 1], c = para[j];
        if (IsClosing(prev) || IsOpening(c)) return true;
        var (a, b) = (Script(prev), Script(c));
        // an honorific お or ご belongs to the word it opens
        if (prev is 'お' or 'ご' && b == 'k') return false;
        // a particle after a kanji or katakana word ends its phrase ("ポリシーを|お読みください")
        if (a == 'h' && "をはがにとへも".Contains(prev) && j >= 2 && Script(para[j - 2]) is 'k' or 'K' && Script(c) != 'o') return true;
        return a == 'h' && b is 'k' or 'K' || a == 'k' && b == 'K' || a == 'K' && b == 'k';
    }

    // h hiragana, K katakana, k kanji, o anything else
    private static char Script(char c) => c switch
    {
        >= '\u3041' and <= '\u309F' => 'h',
        >= '\u30A0' and <= '\u30FF' => c == 'ー' ? 'K' : 'K',
        >= '\u4E00' and <= '\u9FFF' or '々' => 'k',
        _ => 'o',
    };

    private static bool NoLineStart(char c) => IsClosing(c) || "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶーゝゞヽヾ々".Contains(c);

    private static bool NoLineEnd(char c) => IsOpening(c);

    private static bool IsClosing(char c) => "、。，．・：；？！）」』】〉》〕］｝〟…‥!?,.)".Contains(c);

    private static bool IsOpening(char c) => "（「『【〈《〔［｛〝(".Contains(c);

    protected internal override void OnDestroy()
    {
        _rendered?.Dispose();
        _rendered = null;
        DisposeFonts();
    }
}
