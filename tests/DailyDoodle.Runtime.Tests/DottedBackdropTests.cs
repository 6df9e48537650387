/*
 * Checks that DottedBackdrop shows the same polka dots as the stretched half-size picture.
 * DrawBackdrop ticks the engine once into a CapturingBackend, and both tests read the batches it
 * kept: the first for the flat field, the second for the dot quads. One test checks area, edges
 * and batch count at two sizes; the other samples OldPicture and works out from the quads how much
 * dot covers each sampled point.
 */
using System.Numerics;
using DailyDoodle.Runtime.Rendering;
using DailyDoodle.Runtime.UI;
using SkiaSharp;

namespace DailyDoodle.Runtime.Tests;

/// <summary>The polka-dot backdrop drawn as a field and dot quads, against the half-size picture it replaces.</summary>
public class DottedBackdropTests : EngineTest
{
    private static readonly SKColor Cream = SKColor.Parse("#FFF4E0"), Dot = SKColor.Parse("#FCE6C4");

    /// <summary>The backdrop as it used to be: a 540×960 picture stretched over the canvas.</summary>
    private static byte[] OldPicture() => Texture.Render(540, 960, c =>
    {
        c.Clear(Cream);
        using var dot = new SKPaint { Color = Dot, IsAntialias = true };
        // Rows 0 to 16 and columns 0 to 9 put the last centres on y = 960 and x = 540, so the dots
        // cut by the bottom and right edges are drawn too.
        for (int row = 0; row * 60 < 1020; row++)
            for (int col = 0; col * 60 < 600; col++)
                c.DrawCircle(col * 60 + (row % 2 == 0 ? 0 : 30), row * 60, 6, dot);
    });

    private CapturingBackend DrawBackdrop(Vector2 size)
    {
        var go = new GameObject("backdrop", NewCanvas().Transform);
        go.Transform.SizeDelta = size;
        var b = go.AddComponent<DottedBackdrop>();
        b.Color = Color.FromRgb(Cream.Red, Cream.Green, Cream.Blue);
        b.DotColor = Color.FromRgb(Dot.Red, Dot.Green, Dot.Blue);
        // Twice the picture's 60 and 6, as the canvas is twice its size each way.
        b.Step = 120;
        b.DotRadius = 12;
        var backend = new CapturingBackend();
        Engine.Tick(1f / 60, backend);
        return backend;
    }

    [Theory]
    [InlineData(1080, 1920)] // the canvas
    [InlineData(1000, 700)]  // dots cut on every edge at other sizes too
    public void It_covers_its_rectangle_with_the_field_and_keeps_every_dot_inside_in_one_batch(float w, float h)
    {
        var backend = DrawBackdrop(new Vector2(w, h));

        Assert.Equal(2, backend.Batches.Count);
        var (flat, field) = backend.Batches[0];
        Assert.Null(flat);
        Assert.Equal(6, field.Length);
        // Area alone would pass a shifted field and corners alone a collapsed triangle, so both
        // are checked.
        Assert.Equal(w * h, field.Chunk(3).Sum(t => Geometry.TriangleArea(t[0].Position, t[1].Position, t[2].Position)), 1);
        Assert.All(field, v =>
        {
            Assert.Equal(w / 2, MathF.Abs(v.Position.X), 0.01f);
            Assert.Equal(h / 2, MathF.Abs(v.Position.Y), 0.01f);
        });

        var (circle, dots) = backend.Batches[1];
        Assert.NotNull(circle);
        Assert.All(dots, v =>
        {
            Assert.InRange(v.Position.X, -w / 2 - 0.01f, w / 2 + 0.01f);
            Assert.InRange(v.Position.Y, -h / 2 - 0.01f, h / 2 + 0.01f);
            // A dot cut at an edge must have its uv cut with it; the range fails a quad that
            // reaches past the circle picture.
            Assert.InRange(v.Uv.X, -1e-4f, 1 + 1e-4f);
            Assert.InRange(v.Uv.Y, -1e-4f, 1 + 1e-4f);
        });
    }

    [Fact]
    public void Its_dots_fall_where_the_picture_had_them_with_the_same_size()
    {
        var backend = DrawBackdrop(Engine.ReferenceSize);
        var (circle, dots) = backend.Batches[1];
        var quads = dots.Chunk(6).Select(q => (
            min: new Vector2(q.Min(v => v.Position.X), q.Min(v => v.Position.Y)), max: new Vector2(q.Max(v => v.Position.X), q.Max(v => v.Position.Y)),
            uvMin: new Vector2(q.Min(v => v.Uv.X), q.Min(v => v.Uv.Y)), uvMax: new Vector2(q.Max(v => v.Uv.X), q.Max(v => v.Uv.Y)))).ToList();
        var picture = OldPicture();

        // at every other pixel of the picture: how much dot it shows there, and how much the drawn dots cover
        int samples = 0, differ = 0;
        for (int py = 0; py < 960; py += 2)
            for (int px = 0; px < 540; px += 2)
            {
                // Blue differs most between the two colours, 224 against 196, so it gives the
                // finest scale: 0 is bare field, 1 is full dot.
                float seen = (Cream.Blue - picture[(py * 540 + px) * 4 + 2]) / (float)(Cream.Blue - Dot.Blue);
                // Pixel centre to canvas units, two per pixel with y turned up: pixel (0, 0) lands
                // on (-539, 959).
                var p = new Vector2(-540 + 2 * (px + 0.5f), 960 - 2 * (py + 0.5f));
                float drawn = 0;
                foreach (var (min, max, uvMin, uvMax) in quads)
                {
                    if (p.X < min.X || p.X > max.X || p.Y < min.Y || p.Y > max.Y) continue;
                    // v runs down the picture, y up the canvas
                    float u = uvMin.X + (p.X - min.X) / (max.X - min.X) * (uvMax.X - uvMin.X);
                    float v = uvMax.Y - (p.Y - min.Y) / (max.Y - min.Y) * (uvMax.Y - uvMin.Y);
                    // Assigning is enough, no adding up: quads at most 24 wide, with centres 120
                    // apart in a row, do not overlap.
                    drawn = circle!.AlphaAt((int)(u * circle.Width), (int)(v * circle.Height));
                }
                samples++;
                // Of 480 × 270 = 129,600 samples, at most 129 may land here.
                if (MathF.Abs(seen - drawn) > 0.5f) differ++;
            }
        // only edge pixels may disagree, where the stretched picture was blurred
        Assert.True(differ <= samples / 1000, $"{differ} of {samples} samples differ");
    }
}
