using System.Collections;
using DailyDoodle.Desktop.Services;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Rendering;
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

    /// <summary>Alpha read from the pixels themselves: a frame's pixels are made when read.</summary>
    private static float Alpha(Texture t, int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3] / 255f;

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
        Assert.Equal(0, result.Loops);
        Assert.All(result.Frames, f => Assert.Equal(0.08f, f.m_delaySec, 3));
        Assert.True(result.Yields >= result.Frames.Count, "one frame of work per picture");
        // opaque throughout, and the doodle moves between frames
        Assert.All(result.Frames, f => Assert.Equal(1f, Alpha(f.m_texture2d!, 180, 20)));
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
            { "a gif whose only frame is damaged", DamagedFrame() },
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

    /// <summary>A well-formed 4×4 GIF whose one frame's compressed pixels are codes the table does not hold.</summary>
    private static byte[] DamagedFrame() =>
    [
        .. "GIF89a"u8.ToArray(), 4, 0, 4, 0, 0x80, 0, 0, 0, 0, 0, 255, 255, 255,
        0x2C, 0, 0, 0, 0, 4, 0, 4, 0, 0,
        2, 3, 0xFF, 0xFF, 0xFF, 0, // LZW of 3-bit codes, all 7: past the end of the table
        0x3B,
    ];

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
        var result = Decode(TinyFramesOnAHugeScreen(64, 30));
        Assert.Equal(30, result.Frames!.Count);
        Assert.Equal(1f, Alpha(result.Frames[29].m_texture2d!, 29, 0));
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
            Assert.True(Alpha(t, i, 0) == 1f && Alpha(t, i + 1, 0) == 0f, $"frame {i} is not the {i}th picture");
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

    // ---- the frames hold no pixels until drawn ----

    /// <summary>Draws a frame through a backend that uploads as the window does, until it is on the GPU.</summary>
    private static void DrawUntilUploaded(CountingBackend backend, Texture frame)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        int uploads = backend.Uploads;
        while (backend.Uploads == uploads && DateTime.UtcNow < deadline)
        {
            backend.Preload(frame);
            Thread.Sleep(2);
        }
        Assert.True(backend.Uploads > uploads, $"{frame.Name} was never uploaded");
    }

    private static List<Texture> Pictures(Decoded decoded) => decoded.Frames!.Select(f => f.m_texture2d!).ToList();

    [Fact]
    public void Decoded_frames_hold_no_pixels_and_none_are_made_until_one_is_drawn()
    {
        var bytes = File.ReadAllBytes(PromoGifPath());
        long before = GC.GetTotalAllocatedBytes(precise: true);

        var frames = Pictures(Decode(bytes));

        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        Assert.Equal(12, frames.Count);
        Assert.All(frames, f => Assert.False(f.IsResident || f.HasPixels || f.HeldBytes > 0, $"{f.Name} holds pixels"));
        // one frame is 0.5 MB: the twelve decoded frames would be 6 MB
        Assert.True(allocated < 360 * 360 * 4, $"{allocated / 1024} KB allocated: frames were decoded into managed memory");
    }

    private static byte[] Gif(string which) => which switch
    {
        "the promo gif" => File.ReadAllBytes(PromoGifPath()),
        "frames each built on the last" => TinyFramesOnAHugeScreen(64, 30),
        _ => throw new ArgumentOutOfRangeException(nameof(which)),
    };

    [Theory]
    [InlineData("the promo gif")]
    [InlineData("frames each built on the last")]
    public void A_frame_drawn_has_them_all_made_on_a_worker_just_as_they_are_made_on_the_spot(string which)
    {
        var bytes = Gif(which);
        var onTheSpot = Pictures(Decode(bytes)).Select(f => f.Pixels).ToList();
        var drawn = Pictures(Decode(bytes));
        var backend = new CountingBackend { SimulateUploads = true };
        int shown = drawn.Count / 2;

        backend.Preload(drawn[shown]);
        // the draw only starts the work: nothing is made on the frame loop, nothing is drawn yet
        Assert.Equal(0, backend.Uploads);
        Assert.All(drawn, f => Assert.False(f.IsResident));
        DrawUntilUploaded(backend, drawn[shown]);

        Assert.False(drawn[shown].HasPixels, "the drawn frame kept its pixels after upload");
        for (int i = 0; i < drawn.Count; i++)
        {
            if (i == shown) continue;
            Assert.True(drawn[i].HasPixels, $"frame {i} was not made with the rest");
            Assert.True(onTheSpot[i].AsSpan().SequenceEqual(drawn[i].Pixels), $"frame {i} made on the worker differs");
        }
        Assert.False(onTheSpot[0].AsSpan().SequenceEqual(onTheSpot[^1]), "the frames should differ");
    }

    [Fact]
    public void Frames_made_on_the_worker_are_taken_in_on_the_frame_loop_without_another_draw()
    {
        // the panel may close before the next draw: what was made must not wait in the worker's result for it
        var frames = Pictures(Decode(File.ReadAllBytes(PromoGifPath())));
        var main = new MainThreadContext();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(main);
        try
        {
            new CountingBackend { SimulateUploads = true }.Preload(frames[0]);
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (!frames[0].HasPixels && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(2);
                main.Pump();
            }
        }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }

        Assert.All(frames, f => Assert.True(f.HasPixels, $"{f.Name} was not taken in"));
    }

    [Fact]
    public void Uploaded_frames_let_their_pixels_go_and_make_them_again_when_read()
    {
        var bytes = File.ReadAllBytes(PromoGifPath());
        var reference = Pictures(Decode(bytes)).Select(f => f.Pixels).ToList();
        var frames = Pictures(Decode(bytes));
        var backend = new CountingBackend { SimulateUploads = true };

        foreach (var f in frames) DrawUntilUploaded(backend, f);

        Assert.Equal(12, backend.Uploads);
        Assert.All(frames, f => Assert.False(f.HasPixels, $"{f.Name} kept its pixels after upload"));
        for (int i = 0; i < frames.Count; i++)
        {
            Assert.True(reference[i].AsSpan().SequenceEqual(frames[i].Pixels), $"frame {i} came back different");
            // the GPU copy stays: what was read is not held again
            Assert.False(frames[i].HasPixels);
        }
        // drawn again, they are drawn from the GPU copy, not made again
        foreach (var f in frames) backend.Preload(f);
        Assert.Equal(12, backend.Uploads);
    }

    [Fact]
    public void Frames_that_can_no_longer_be_made_log_once_and_are_not_made_again_on_every_draw()
    {
        var bytes = File.ReadAllBytes(PromoGifPath());
        var frames = Pictures(Decode(bytes));
        // the kept file bytes go bad after the first read
        Array.Clear(bytes);
        var warnings = new List<string>();
        void Listen(LogLevel level, string message) { if (level >= LogLevel.Warning) lock (warnings) warnings.Add(message); }
        Log.Written += Listen;
        try
        {
            var backend = new CountingBackend { SimulateUploads = true };
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (warnings.Count == 0 && DateTime.UtcNow < deadline)
            {
                backend.Preload(frames[0]);
                Thread.Sleep(2);
            }
            for (int i = 0; i < 50; i++) backend.Preload(frames[i % frames.Count]);
            Thread.Sleep(50);

            Assert.Single(warnings);
            Assert.Equal(0, backend.Uploads);
            Assert.All(frames, f => Assert.False(f.IsResident));
        }
        finally { Log.Written -= Listen; }
    }
}
