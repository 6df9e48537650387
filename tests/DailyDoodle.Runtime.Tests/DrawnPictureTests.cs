using DailyDoodle.Runtime;
using SkiaSharp;
using Xunit;

namespace DailyDoodle.Runtime.Tests;

public sealed class DrawnPictureTests
{
    private static void RedSquare(SKCanvas c)
    {
        using var p = new SKPaint { Color = new SKColor(255, 0, 0, 128) };
        c.DrawRect(2, 2, 4, 4, p);
    }

    [Fact]
    public void Code_drawn_art_lands_in_its_pixels_lets_them_go_once_uploaded_and_draws_the_same_again()
    {
        var tex = Texture.Drawn("square", 8, 8, RedSquare);

        // premultiplied: half-transparent red is stored as (128, 0, 0, 128); outside the square stays clear
        int inside = (3 * 8 + 3) * 4, outside = 0;
        Assert.Equal(new byte[] { 128, 0, 0, 128 }, tex.Pixels[inside..(inside + 4)]);
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, tex.Pixels[outside..(outside + 4)]);
        var first = tex.Pixels.ToArray();

        tex.Uploaded();
        Assert.False(tex.HasPixels);
        Assert.Equal(first, tex.PixelsForUpload());
    }

    [Theory]
    // GPU bytes the backend reported, bytes counted for the GPU copy
    [InlineData(0L, 1000L * 1000 * 4)]        // not told: the full size is assumed
    [InlineData(1_398_100L, 1_398_100L)]      // the 500 px level and its chain of a 1000 px picture
    public void Held_bytes_count_the_gpu_copy_as_the_backend_made_it(long reported, long expected)
    {
        var tex = new Texture(1000, 1000) { DropPixelsAfterUpload = true };
        tex.GpuHandle = new object();
        tex.GpuBytes = reported;
        tex.Uploaded();
        Assert.Equal(expected, tex.HeldBytes);
    }
}
