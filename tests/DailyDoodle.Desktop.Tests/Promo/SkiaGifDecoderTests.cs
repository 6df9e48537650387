/*
 * Steps SkiaGifDecoder's coroutine by hand and checks the pictures, delays and callbacks that come
 * out. The input is the shipped promo GIF, bytes that are no GIF, or small GIFs assembled by
 * TinyFramesOnAHugeScreen. Decode runs a load to its end and gathers the outcome in a Decoded
 * record. The rule under test is one callback per finished load, with null frames for refused
 * input, and none for a load disposed midway.
 */
using System.Collections;
using DailyDoodle.Desktop.Services;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using SkiaSharp;
using Xunit;

namespace DailyDoodle.Desktop.Tests.Promo;

public sealed class SkiaGifDecoderTests
{
    /// <summary>
    /// Callbacks is kept apart from Frames because a refused load and a load that never called back
    /// both leave Frames null.
    /// </summary>
    private sealed record Decoded(List<GifTexture>? Frames, int Loops, int Width, int Height, int Yields, int Callbacks);

    /// <summary>Runs the decoder's frame task to its end, counting the frames it spread its work over.</summary>
    private static Decoded Decode(byte[] bytes)
    {
        List<GifTexture>? frames = null;
        int loops = -1, width = -1, height = -1, callbacks = 0;
        var task = new SkiaGifDecoder().GetTextureListCoroutine(bytes, (f, l, w, h) => { frames = f; loops = l; width = w; height = h; callbacks++; });
        int yields = 0;
        // The stack stands in for a coroutine scheduler: a yielded enumerator is pushed and run to
        // its end before its parent goes on, and any other yielded value counts as one frame
        // waited.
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
        // StreamingAssets lies beside the Resources folder, hence the step up to the parent.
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
        // Zero means loop without end. Decode starts the value at -1, so a zero must have come
        // from the callback.
        Assert.Equal(0, result.Loops);
        Assert.All(result.Frames, f => Assert.Equal(0.08f, f.m_delaySec, 3));
        // Steps spent waiting may be counted too, so this is a lower bound and not an exact
        // number.
        Assert.True(result.Yields >= result.Frames.Count, "one frame of work per picture");
        // opaque throughout, and the doodle moves between frames
        Assert.All(result.Frames, f => Assert.Equal(1f, f.m_texture2d!.AlphaAt(180, 20)));
        Assert.NotEqual(result.Frames[0].m_texture2d!.Pixels, result.Frames[6].m_texture2d!.Pixels);
    }

    /// <summary>
    /// The PNG is a valid picture that Skia can read, so the decoder must check the format and not
    /// just whether the bytes open. "truncated header" has the six signature bytes but no screen
    /// size after them.
    /// </summary>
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

    /// <summary>A GIF of a big logical screen with many one-pixel frames: tiny on disk, gigabytes once composed.</summary>
    private static byte[] TinyFramesOnAHugeScreen(int side, int frames)
    {
        var b = new List<byte>();
        b.AddRange("GIF89a"u8.ToArray());
        // Sizes are stored low byte first: 4096 is 0x1000 and becomes 0x00, 0x10.
        b.AddRange([(byte)side, (byte)(side >> 8), (byte)side, (byte)(side >> 8), 0x80, 0, 0]); // global table of 2 colours
        b.AddRange([0, 0, 0, 255, 255, 255]);
        for (int i = 0; i < frames; i++)
        {
            b.AddRange([0x21, 0xF9, 4, 0, 10, 0, 0, 0]);                 // 0.1 s, keep the frame under
            // Just the low byte of x is written, so the frame count must not pass 256, and it must
            // stay within side for the pixel to lie on the screen.
            b.AddRange([0x2C, (byte)i, 0, 0, 0, 1, 0, 1, 0, 0]);          // one pixel at (i, 0)
            b.AddRange([2, 2, 0x4C, 0x01, 0]);                           // LZW: clear, colour 1, end
        }
        b.Add(0x3B);
        return b.ToArray();
    }

    [Fact]
    public void A_gif_whose_frames_would_pass_the_byte_budget_is_refused_before_decoding()
    {
        // Composed at four bytes a pixel, 30 pictures of 4096 by 4096 take 2,013,265,920 bytes,
        // while the file has 19 + 30 * 23 + 1 = 710.
        var bytes = TinyFramesOnAHugeScreen(4096, 30);
        Assert.True(bytes.Length < 1000);
        long before = GC.GetTotalAllocatedBytes();

        var result = Decode(bytes);

        Assert.Equal(1, result.Callbacks);
        Assert.Null(result.Frames);
        // The counter covers managed allocations of the whole process and does not fall on a
        // collection. One composed picture is 64 MiB, so four of them in managed memory already
        // reach the limit.
        Assert.True(GC.GetTotalAllocatedBytes() - before < 256L * 1024 * 1024, "decoded past the budget");
    }

    [Fact]
    public void A_gif_within_the_budget_still_decodes_every_frame()
    {
        // The same kind of file with a 64-pixel side needs 491,520 bytes, which shows that the
        // refusal above depends on size and not on the odd frames.
        var result = Decode(TinyFramesOnAHugeScreen(64, 30));
        Assert.Equal(30, result.Frames!.Count);
        Assert.Equal(1f, result.Frames[29].m_texture2d!.AlphaAt(29, 0));
    }

    [Fact]
    public void Frames_decoded_on_the_worker_arrive_in_display_order_each_built_on_the_last()
    {
        // frame i adds the pixel (i, 0) over frame i - 1: a frame out of place shows a pixel too many or too few
        var result = Decode(TinyFramesOnAHugeScreen(64, 30));

        Assert.Equal(1, result.Callbacks);
        for (int i = 0; i < 30; i++)
        {
            var t = result.Frames![i].m_texture2d!;
            // Picture 3 has pixels 0 to 3 set and 4 clear; picture 2 in its place lacks pixel 3,
            // and picture 4 has pixel 4 set. For the last one, x = 30 is still on the 64-pixel
            // screen.
            Assert.True(t.AlphaAt(i, 0) == 1f && t.AlphaAt(i + 1, 0) == 0f, $"frame {i} is not the {i}th picture");
        }
    }

    [Fact]
    public void A_load_stopped_midway_never_calls_back()
    {
        var bytes = File.ReadAllBytes(PromoGifPath());
        int callbacks = 0;
        var task = new SkiaGifDecoder().GetTextureListCoroutine(bytes, (_, _, _, _) => callbacks++);
        // the first frames taken, then the view that asked is gone
        var deadline = DateTime.UtcNow.AddSeconds(20);
        int taken = 0;
        // MoveNext stands last in the condition, so it is not called again once three steps are
        // taken. The short sleep gives background decoding time to get under way.
        while (taken < 3 && DateTime.UtcNow < deadline && task.MoveNext()) { taken++; Thread.Sleep(5); }
        ((IDisposable)task).Dispose();
        // Work still running when the load was disposed gets time to finish, so a late callback
        // would be counted before the check.
        Thread.Sleep(200);

        Assert.Equal(0, callbacks);
        Assert.False(task.MoveNext());
    }
}
