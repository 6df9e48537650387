using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Runtime.Window;
using Raylib_cs;
using SkiaSharp;
using Texture = DailyDoodle.Runtime.Texture;
using static DailyDoodle.Runtime.Tests.GlWindowDrawing;

namespace DailyDoodle.Runtime.Tests;

/// <summary>A glyph page on a real GL context: a glyph added sends only its cell, and the GPU copy keeps matching the page.</summary>
[Collection(nameof(WindowScaleCollection))]
public sealed unsafe class GlyphPageWindowTests
{
    private static byte[] ReadBack(Texture2D tex)
    {
        var img = Raylib.LoadImageFromTexture(tex);
        try { return new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).ToArray(); }
        finally { Raylib.UnloadImage(img); }
    }

    private static void Draw(RaylibBackend backend, Texture page)
    {
        Raylib.BeginDrawing();
        backend.BeginFrame(new Color(0, 0, 0, 1));
        Span<Vertex> tri =
        [
            new(new(-100, -100), new(0, 1), 0xFFFFFFFF), new(new(100, -100), new(1, 1), 0xFFFFFFFF), new(new(100, 100), new(1, 0), 0xFFFFFFFF),
        ];
        backend.DrawTriangles(page, null, tri);
        backend.EndFrame();
        Raylib.EndDrawing();
    }

    [DisplayFact]
    public void Glyphs_added_to_a_drawn_page_send_only_their_cells_and_the_copy_matches_the_page()
    {
        OpenWindow(64, 64, "glyph page");
        try
        {
            var backend = new RaylibBackend { Mapping = ScreenMapping.For((int)Engine.ReferenceSize.X, (int)Engine.ReferenceSize.Y) };
            using var face = SKTypeface.Default;
            // a size no other test uses: these glyphs are new to the atlas
            using var font = new SKFont(face, 43.25f);
            var first = GlyphAtlas.Get(face, font, 'A', bold: false);
            var page = first.Page!;
            Draw(backend, page);
            backend.TakeUploadedBytes();

            foreach (var (text, bold) in new[] { ("BCD", false), ("E", true), ("xyz", false) })
            {
                long cells = 0;
                foreach (var c in text)
                {
                    var g = GlyphAtlas.Get(face, font, c, bold);
                    if (g.Page != page) return; // the page filled up in another test's run: nothing more to see here
                    cells += (long)g.Rect.Width * (long)g.Rect.Height * 4;
                }
                Assert.NotNull(page.ChangedRect);
                var (_, _, w, h) = page.ChangedRect!.Value;
                Draw(backend, page);
                long sent = backend.TakeUploadedBytes();
                // the rectangle around the new cells (one row, or the end of one and the start of the next), not the page
                Assert.Equal((long)w * h * 4, sent);
                Assert.True(sent >= cells && sent < GlyphAtlas.PageSize * GlyphAtlas.PageSize * 4, $"sent {sent} bytes for {text}");
                Assert.Null(page.ChangedRect);
                Assert.Equal(page.Pixels, ReadBack(backend.GpuCopyOf(page)!.Value.texture));
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
