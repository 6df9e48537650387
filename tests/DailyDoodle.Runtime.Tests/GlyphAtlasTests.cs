/*
 * Checks how a text label moves from a picture of its whole value to quads taken from shared glyph
 * pages. Counter builds a label on a fresh canvas and steps once so that it is rendered; the tests
 * then change its value or set Dynamic, step again, and inspect textures, triangles or glyph
 * cells. The font and its fallback are static, so the tests share one load of them.
 */
using System.Numerics;
using DailyDoodle.Runtime.UI;
using Xunit;

namespace DailyDoodle.Runtime.Tests;

public class GlyphAtlasTests : EngineTest
{
    private static readonly ResourceStore Store = new(ResourceStore.FindResourcesFolder());
    /// <summary>
    /// A missing main font fails at once, instead of leaving later tests to measure other glyphs.
    /// </summary>
    private static readonly FontAsset Game = (Store.LoadFont("fonts/Comfortaa-Bold") ?? throw new InvalidOperationException("Comfortaa missing"))
        .WithFallback(Store.LoadFont("fonts/DroidSansFallbackFull"));

    private Text Counter(string value)
    {
        var go = new GameObject("coins", NewCanvas().Transform);
        go.Transform.SizeDelta = new Vector2(400, 100);
        var t = go.AddComponent<Text>();
        t.Font = Game;
        t.FontSize = 57; // a size no other test uses, so the glyphs counted here are this test's own
        t.Value = value;
        Host.Step();
        return t;
    }

    [Fact]
    public void A_counter_moves_to_the_atlas_and_then_makes_no_pictures_per_change()
    {
        var t = Counter("0");
        Assert.False(t.UsesGlyphAtlas);
        // Changes in three successive frames are enough for the label to leave its picture behind
        // without Dynamic being set.
        for (int v = 1; v <= 3; v++) { t.Value = v.ToString(); Host.Step(); }
        Assert.True(t.UsesGlyphAtlas);
        Assert.Null(t.RenderedTexture);

        // every digit once, then a thousand more values: no new textures and no new glyphs
        for (int d = 0; d <= 9; d++) { t.Value = d.ToString(); Host.Step(); }
        // Taken once all ten digits are in the atlas, so any later growth would come from
        // redrawing known glyphs.
        int textures = Texture.LiveCount, glyphs = GlyphAtlas.GlyphCount;
        for (int v = 0; v < 1000; v++) { t.Value = (v * 37).ToString(); Host.Step(); }
        Assert.Equal(textures, Texture.LiveCount);
        Assert.Equal(glyphs, GlyphAtlas.GlyphCount);
    }

    [Theory]
    // a glyph drawn is a quad (two triangles); spaces draw nothing
    [InlineData("1234", 4)]
    [InlineData("12 34", 4)]
    [InlineData("あい", 2)]
    public void Each_visible_glyph_draws_one_quad_from_a_shared_page(string value, int quads)
    {
        var t = Counter("x");
        // Sends the label to the atlas without the run of changes a plain label needs.
        t.Dynamic = true;
        t.Value = value;
        Host.Step();
        Assert.True(t.UsesGlyphAtlas);
        // For "12 34" the space adds no quad, so 4 quads give 8 triangles.
        Assert.Equal(quads * 2, Host.Backend.Triangles);
        Assert.Equal(1, Host.Backend.Batches);
    }

    [Theory]
    [InlineData("88", TextAlignment.MiddleCenter)]
    [InlineData("Wg", TextAlignment.UpperLeft)]
    [InlineData("漢字", TextAlignment.LowerRight)]
    public void Glyphs_sit_where_the_picture_puts_its_ink(string value, TextAlignment alignment)
    {
        // the same text both ways: the glyph cells must hug the picture's ink, in the label's own units
        var pictured = Counter(value);
        pictured.Alignment = alignment;
        Host.Step();
        var tex = pictured.RenderedTexture!;
        float inkLeft = float.MaxValue, inkRight = float.MinValue, inkBottom = float.MaxValue, inkTop = float.MinValue;
        for (int y = 0; y < tex.Height; y++)
            for (int x = 0; x < tex.Width; x++)
            {
                // Tests the alpha byte; pixels under half coverage, such as soft edges, do not
                // count as ink.
                if (tex.Pixels[(y * tex.Width + x) * 4 + 3] < 128) continue;
                // Picture rows run downwards and label units upwards, so y is flipped: in a
                // picture 10 high, row 0 sits 9 above the origin.
                float lx = pictured.RenderedOrigin.X + x, ly = pictured.RenderedOrigin.Y + tex.Height - 1 - y;
                inkLeft = Math.Min(inkLeft, lx); inkRight = Math.Max(inkRight, lx + 1);
                inkBottom = Math.Min(inkBottom, ly); inkTop = Math.Max(inkTop, ly + 1);
            }

        pictured.Dynamic = true;
        Host.Step();
        var cells = pictured.GlyphCells;
        Assert.NotEmpty(cells);
        float left = cells.Min(c => c.Rect.X), right = cells.Max(c => c.Rect.X + c.Rect.Width);
        float bottom = cells.Min(c => c.Rect.Y), top = cells.Max(c => c.Rect.Y + c.Rect.Height);
        const float slack = 5; // the cells' padding and rounding
        // A negative gap would mean ink outside the cells, and one over 5 a cell that is shifted
        // or too large.
        Assert.InRange(inkLeft - left, 0, slack);
        Assert.InRange(right - inkRight, 0, slack);
        Assert.InRange(inkBottom - bottom, 0, slack);
        Assert.InRange(top - inkTop, 0, slack);
    }
}
