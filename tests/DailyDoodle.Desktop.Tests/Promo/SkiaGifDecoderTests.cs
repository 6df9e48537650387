using System.Collections;
using DailyDoodle.Desktop.Services;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using SkiaSharp;
using Xunit;

namespace DailyDoodle.Desktop.Tests.Promo;

public sealed class SkiaGifDecoderTests
{
    private sealed record Decoded(List<GifTexture>? Frames, int Loops, int Width, int Height, int Yields, int Callbacks);

    /// <summary>Runs the decoder's frame task to its end, counting the frames it spread its work over.</summary>
    private static Decoded Decode(byte[] bytes)
    {
        List<GifTexture>? frames = null;
        int loops = -1, width = -1, height = -1, callbacks = 0;
        var task = new SkiaGifDecoder().GetTextureListCoroutine(bytes, (f, l, w, h) => { frames = f; loops = l; width = w; height = h; callbacks++; });
        int yields = 0;
        var stack = new Stack<IEnumerator>([task]);
        while (stack.Count > 0)
        {
            if (!stack.Peek().MoveNext()) { stack.Pop(); continue; }
            if (stack.Peek().Current is IEnumerator nested) stack.Push(nested);
            else yields++;
        }
        return new Decoded(frames, loops, width, height, yields, callbacks);
    }

    private static string PromoGifPath()
    {
        var resources = ResourceStore.FindResourcesFolder() ?? throw new InvalidOperationException("assets/Resources not found");
        return Path.Combine(Path.GetDirectoryName(resources)!, "StreamingAssets", "pelmora.gif");
    }

    [Fact]
    public void The_promo_gif_decodes_into_whole_pictures_with_their_delays_and_an_endless_loop()
    {
        var result = Decode(File.ReadAllBytes(PromoGifPath()));

        Assert.Equal(1, result.Callbacks);
        Assert.NotNull(result.Frames);
        Assert.Equal(12, result.Frames!.Count);
        Assert.Equal((360, 360), (result.Width, result.Height));
        Assert.Equal(0, result.Loops);
        Assert.All(result.Frames, f => Assert.Equal(0.08f, f.m_delaySec, 3));
        Assert.True(result.Yields >= result.Frames.Count, "one frame of work per picture");
        // opaque throughout, and the doodle moves between frames
        Assert.All(result.Frames, f => Assert.Equal(1f, f.m_texture2d!.AlphaAt(180, 20)));
        Assert.NotEqual(result.Frames[0].m_texture2d!.Pixels, result.Frames[6].m_texture2d!.Pixels);
    }

    public static TheoryData<string, byte[]> NotGifs()
    {
        using var bitmap = new SKBitmap(4, 4);
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return new()
        {
            { "empty", [] },
            { "noise", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10] },
            { "truncated header", "GIF89a"u8.ToArray() },
            { "a png", png.ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(NotGifs))]
    public void Bytes_that_are_not_a_gif_call_back_once_without_frames(string what, byte[] bytes)
    {
        var result = Decode(bytes);

        Assert.True(result.Callbacks == 1, what);
        Assert.Null(result.Frames);
    }
}
