/*
 * Checks how labels wrap, choose fonts, resize, re-render and lay out from characters, using real
 * font files and a headless host. Labels of the first kind are rendered into a texture of their
 * own when the host steps, and the tests judge its size and pixels. Labels from AtlasLabel are
 * dynamic and are judged by their glyph cells instead. In both cases a change shows only after a
 * step, so properties are set first, then the host is stepped, then the result is read.
 */
using System.Numerics;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Runtime.Tests;

public class TextTests : EngineTest
{
    /// <summary>
    /// Static initializers run in textual order, so the store must stay above the fonts and both
    /// fonts above the chained one. A missing font throws here and so fails the whole class, not a
    /// single test.
    /// </summary>
    private static readonly ResourceStore Store = new(ResourceStore.FindResourcesFolder());
    private static readonly FontAsset Latin = Store.LoadFont("fonts/Comfortaa-Bold") ?? throw new InvalidOperationException("Comfortaa missing");
    private static readonly FontAsset Fallback = Store.LoadFont("fonts/DroidSansFallbackFull") ?? throw new InvalidOperationException("fallback font missing");
    private static readonly FontAsset Game = Latin.WithFallback(Fallback);

    /// <summary>
    /// Steps the host before returning, so the texture is ready to read. A test that needs another
    /// property set before the first render has to build its label itself.
    /// </summary>
    private Text Label(string value, float width, float height = 2000, float size = 40, FontAsset? font = null)
    {
        var canvas = NewCanvas();
        var go = new GameObject("label", canvas.Transform);
        go.Transform.SizeDelta = new Vector2(width, height);
        var t = go.AddComponent<Text>();
        t.Font = font ?? Game;
        t.FontSize = size;
        t.Value = value;
        Host.Step(); // drawing renders the label
        return t;
    }

    /// <summary>
    /// Works back from the texture height, taken as the lines plus a padding of a quarter of the
    /// font size, rounded up, above and below. At size 40 the padding is 20 in all; if the line
    /// spacing were 1.2, a height of 116 would give (116 - 20) / 48 = 2 lines. The size passed must
    /// be the label's font size, or the count is wrong.
    /// </summary>
    private static int Lines(Text t, float size = 40) =>
        (int)MathF.Round((t.RenderedTexture!.Height - 2 * MathF.Ceiling(size * 0.25f)) / (size * t.LineSpacing));

    /// <summary>Pixels with some ink in the rendered picture.</summary>
    private static int Ink(Texture tex)
    {
        int n = 0;
        // Starts at 3 and moves by 4 to read only the alpha byte of each pixel; values up to 32
        // are too faint to count.
        for (int i = 3; i < tex.Pixels.Length; i += 4) if (tex.Pixels[i] > 32) n++;
        return n;
    }

    /// <summary>
    /// The Japanese row has 12 characters of about 40 units each, some 480 in all, which is more
    /// than two lines of 200 can hold. The row with newlines has room to spare, so its 3 lines come
    /// from the breaks alone.
    /// </summary>
    [Theory]
    [InlineData("Draw the missing part", 2000, 1)]
    [InlineData("Draw the missing part", 370, 2)]  // "Draw the missing" / "part"
    [InlineData("Draw the missing part", 120, 4)]
    [InlineData("one\ntwo\nthree", 2000, 3)]
    [InlineData("今日のお絵かきを楽しもう", 200, 3)]  // no spaces: breaks between characters
    public void Text_wraps_to_its_width(string value, float width, int lines)
    {
        var t = Label(value, width);
        Assert.Equal(lines, Lines(t));
    }

    // where a line may break in CJK text, shown as "|"
    [Theory]
    [InlineData("お読みください", true, "お読みください")]            // a word keeps its okurigana and its honorific
    [InlineData("おあずけ。", true, "おあずけ。")]                    // closing punctuation stays with its phrase
    [InlineData("今日は雨です", true, "今日は|雨です")]                 // kana to kanji starts a phrase
    [InlineData("ヒントをみてね", true, "ヒントを|みてね")]                // a particle after a word ends its phrase
    [InlineData("ポリシーをお読みください。", true, "ポリシーを|お読みください。")]
    [InlineData("「ぜんぶ」かいて！", true, "「ぜんぶ」|かいて！")]       // after the closing bracket
    [InlineData("ちょっと", true, "ちょっと")]                          // small kana never start a line
    [InlineData("今天下雨。", false, "今|天|下|雨。")]                  // Chinese breaks between characters, not before 。
    public void CJK_text_breaks_between_phrases_and_never_before_closing_punctuation(string text, bool japanese, string expected)
    {
        var parts = new List<string>();
        for (int i = 0; i < text.Length;)
        {
            // The result is the index just past the token that starts at i, and the next token
            // starts there. For "今日は雨です" the calls return 3 and then 6, giving "今日は|雨です". Each
            // result must lie beyond i, or the loop would not end.
            int j = DailyDoodle.Runtime.UI.Text.CjkToken(text, i, japanese);
            parts.Add(text[i..j]);
            i = j;
        }
        Assert.Equal(expected, string.Join("|", parts));
    }

    [Fact]
    public void No_wrap_keeps_one_line()
    {
        // Built by hand because Label renders before it returns, and wrapping has to be off for
        // the first render. The font size stays 40, the default that Lines assumes.
        var canvas = NewCanvas();
        var go = new GameObject("label", canvas.Transform);
        go.Transform.SizeDelta = new Vector2(100, 400);
        var t = go.AddComponent<Text>();
        t.Font = Game;
        t.FontSize = 40;
        t.Wrap = false;
        t.Value = "a long line that does not fit";
        Host.Step();
        Assert.Equal(1, Lines(t));
        // The texture grows past the 100-unit box, so the text was neither wrapped nor cut to the
        // width.
        Assert.True(t.RenderedTexture!.Width > 100);
    }

    [Theory]
    [InlineData("A")]
    [InlineData("あ")]   // kana
    [InlineData("カ")]
    [InlineData("漢")]   // hanzi / kanji
    [InlineData("涂鸦")] // simplified Chinese
    public void Latin_kana_and_hanzi_all_render_ink(string glyphs)
    {
        var t = Label(glyphs, 600);
        Assert.True(Ink(t.RenderedTexture!) > 50, $"'{glyphs}' rendered blank");
    }

    [Fact]
    public void The_latin_face_lacks_kana_so_the_fallback_draws_them()
    {
        Assert.False(Latin.Typeface.ContainsGlyph('あ'));
        Assert.True(Fallback.Typeface.ContainsGlyph('あ'));
        var alone = Label("あいう", 600, font: Latin);   // boxes for missing glyphs
        var chained = Label("あいう", 600);
        // Both labels share text, size and width, so only the font chain can make their pixels
        // differ.
        Assert.False(alone.RenderedTexture!.Pixels.AsSpan().SequenceEqual(chained.RenderedTexture!.Pixels));
    }

    [Fact]
    public void Auto_size_shrinks_until_the_text_fits()
    {
        var canvas = NewCanvas();
        var go = new GameObject("label", canvas.Transform);
        go.Transform.SizeDelta = new Vector2(300, 60);
        var t = go.AddComponent<Text>();
        t.Font = Game;
        t.FontSize = 80;
        t.MinAutoSize = 20;
        t.Value = "Daily Doodle";
        Host.Step();
        // By the arithmetic in Lines, the padding at size 80 is already 40, so a texture under 80
        // tall would leave less than 40 for a line of 80-unit text. Only a smaller font size fits
        // that.
        Assert.True(t.RenderedTexture!.Height < 80, "shrunk to fit the 60-unit box");
    }

    [Fact]
    public void Changing_the_text_renders_again()
    {
        var t = Label("one", 600);
        var first = t.RenderedTexture;
        Host.Step();
        // An unchanged label keeps the very same texture object across frames; a new value
        // replaces it and disposes the old one, so a reference held across a change is no longer
        // usable.
        Assert.Same(first, t.RenderedTexture);
        t.Value = "two";
        Host.Step();
        Assert.NotSame(first, t.RenderedTexture);
        Assert.True(first!.IsDisposed);
    }

    /// <summary>
    /// Leaves the value unset and does not step, so that a test can choose between Value and
    /// SetValue and then lay out several labels in one step.
    /// </summary>
    private Text AtlasLabel(float width, float height = 400)
    {
        var go = new GameObject("label", NewCanvas().Transform);
        go.Transform.SizeDelta = new Vector2(width, height);
        var t = go.AddComponent<Text>();
        t.Font = Game;
        t.FontSize = 40;
        t.Dynamic = true;
        return t;
    }

    [Theory]
    [InlineData("Day 1000000", 600)]
    [InlineData("123日目", 600)]
    [InlineData("Draw the missing part", 370)]     // wraps after "missing"
    [InlineData("  lead and  double  spaces ", 200)]
    [InlineData("one\r\ntwo\n\nfour", 600)]       // carriage returns dropped, an empty line kept
    [InlineData("今日のお絵かきを楽しもう", 200)]
    public void A_value_set_as_characters_lays_out_as_the_same_string(string value, float width)
    {
        var fromString = AtlasLabel(width);
        fromString.Value = value;
        var fromChars = AtlasLabel(width);
        fromChars.SetValue(value.ToCharArray());
        Host.Step();

        Assert.Equal(value, fromChars.Value);
        // Guards the comparison below, which two empty lists would also pass.
        Assert.NotEmpty(fromString.GlyphCells);
        Assert.Equal(fromString.GlyphCells, fromChars.GlyphCells);
    }

    [Fact]
    public void A_copy_of_a_label_set_as_characters_keeps_its_value()
    {
        var t = AtlasLabel(600);
        t.SetValue("Day 7".AsSpan());
        // Copied before any step, so the characters must reach the copy without a layout having
        // run first.
        var copy = SceneEntity.Instantiate(t.GameObject, t.Transform.Parent).GetComponent<Text>()!;
        Host.Step();
        Assert.Equal("Day 7", copy.Value);
        Assert.Equal(t.GlyphCells, copy.GlyphCells);
    }

    [Fact]
    public void A_changing_atlas_label_lays_out_without_allocating_once_its_glyphs_are_in()
    {
        var t = AtlasLabel(600);
        var buffer = new char[16];
        void Show(int n)
        {
            // Formats straight into the buffer after the four characters of "Day ", so no string
            // is made. For 1199 digits is 4 and the label gets the first 8 characters.
            n.TryFormat(buffer.AsSpan(4), out int digits);
            t.SetValue(buffer.AsSpan(0, 4 + digits));
            Host.Step();
        }
        "Day ".CopyTo(buffer);
        for (int n = 0; n < 200; n++) Show(n); // every digit in the atlas, lists grown
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 1000; n < 1200; n++) Show(n);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Value is read only after the byte count is taken, so a string made by reading it cannot
        // count against the label.
        Assert.Equal("Day 1199", t.Value);
        // The measured loop and StepCost both run 200 steps, and the two numbers must stay equal.
        // If a bare step allocated 48 bytes, both sides would hold 9600 and the difference would
        // still be 0.
        Assert.Equal(0, bytes - StepCost());
    }

    /// <summary>What a frame of the same scene costs without the label changing, so the check above holds whatever the host does.</summary>
    private long StepCost()
    {
        // These steps let the scene settle after the last change, so their cost stays out of the
        // count.
        for (int i = 0; i < 10; i++) Host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Host.Step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
