/*
 * Checks that a rounded box made from a small picture of its corners has the same shape as one
 * drawn whole, and how many triangles it takes at various sizes and fills. Box puts a sprite on a
 * new canvas at a given size; a host step then draws it, and the backend's triangle count shows
 * how it was cut up.
 */
using System.Numerics;
using DailyDoodle.Runtime.UI;
using SkiaSharp;
using Xunit;

namespace DailyDoodle.Runtime.Tests;

/// <summary>Rounded boxes drawn from a small picture of their corners, stretched in between.</summary>
public class SlicedSpriteTests : EngineTest
{
    private Image Box(Sprite sprite, Vector2 size)
    {
        var go = new GameObject("box", NewCanvas().Transform);
        go.Transform.SizeDelta = size;
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        return image;
    }

    [Theory]
    [InlineData(400, 440, 26)]
    [InlineData(820, 84, 42)]  // a pill: the corners fill the whole height
    [InlineData(300, 130, 60)]
    public void A_box_from_its_corners_has_the_shape_of_the_box_drawn_whole(int w, int h, float radius)
    {
        var sliced = SpriteFactory.RoundedRect(w, h, radius);
        Assert.True(sliced.IsSliced);
        Assert.Equal(new Vector2(w, h), sliced.Size);
        Assert.True(sliced.Texture.Width < Math.Max(w, h), "the picture is only the corners");

        // the box as it used to be made: the whole size in one picture
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(bmp))
        using (var p = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            c.Clear(SKColors.Transparent);
            c.DrawRoundRect(new SKRect(1, 1, w - 1, h - 1), radius, radius, p);
        }
        var whole = new Sprite(new Texture(w, h, bmp.GetPixelSpan().ToArray()));

        int differ = 0, total = 0;
        // Samples lie at the centres of a grid of about 100 by 100 cells, so the allowed one
        // percent is about 100 points.
        for (float u = 0.005f; u < 1; u += 0.01f)
            for (float v = 0.005f; v < 1; v += 0.01f)
            {
                total++;
                // Each alpha is reduced to inside or outside at 0.5 before comparing, so soft edge
                // pixels count only when they fall on different sides.
                if (sliced.AlphaAtNormalized(u, v) >= 0.5f != whole.AlphaAtNormalized(u, v) >= 0.5f) differ++;
            }
        Assert.True(differ <= total / 100, $"{differ} of {total} samples differ");
    }

    [Fact]
    public void Small_shapes_stay_one_picture()
    {
        var small = SpriteFactory.RoundedRect(120, 120, 20);
        Assert.False(small.IsSliced);
        // The texture has the full 120 by 120 size, so nothing is stretched.
        Assert.Equal((120, 120), (small.Texture.Width, small.Texture.Height));
    }

    [Fact]
    public void Nine_pieces_are_drawn_and_corners_keep_their_size()
    {
        var image = Box(SpriteFactory.RoundedRect(400, 200, 30), new Vector2(400, 200));
        Host.Step();
        // Three rows of three quads, two triangles each, make 18.
        Assert.Equal(9 * 2, Host.Backend.Triangles);

        // squeezed below its corners, the box still draws, its corners shrinking together
        image.RectTransform.SizeDelta = new Vector2(20, 20);
        Host.Step();
        // At 20 by 20 no room is left between the corners, so the five pieces between them vanish
        // and four quads remain.
        Assert.Equal(4 * 2, Host.Backend.Triangles);
    }

    [Fact]
    public void A_filled_bar_cuts_the_whole_shape_where_the_fill_ends()
    {
        var image = Box(SpriteFactory.RoundedRect(700, 60, 30), new Vector2(700, 60));
        // With an unsliced sprite the rest of the test would say nothing about filling a box made
        // of pieces.
        Assert.True(image.Sprite!.IsSliced);
        image.Filled = true;
        image.FillAmount = 0.5f;
        Host.Step();
        Assert.True(Host.Backend.Triangles > 0);
        image.FillAmount = 0;
        Host.Step();
        Assert.Equal(0, Host.Backend.Triangles);
    }
}
