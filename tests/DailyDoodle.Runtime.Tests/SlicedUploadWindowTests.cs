using System.Numerics;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Rendering;
using DailyDoodle.Runtime.Window;
using Raylib_cs;
using Texture = DailyDoodle.Runtime.Texture;

namespace DailyDoodle.Runtime.Tests;

/// <summary>Needs a display (the suite runs under xvfb-run).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display: a GL window cannot open here.";
    }
}

/// <summary>Prefetched pictures on a real GL context: sent in slices, finished at once when drawn, safe to drop midway.</summary>
public sealed unsafe class SlicedUploadWindowTests
{
    private static Texture Picture(int side, int seed)
    {
        var px = new byte[side * side * 4];
        for (int i = 0; i < px.Length; i++) px[i] = (byte)((i * 31 + seed * 17) % 251);
        return new Texture(side, side, px) { Name = $"picture {seed}", DropPixelsAfterUpload = true };
    }

    private static byte[] ReadBack(Texture2D tex)
    {
        var img = Raylib.LoadImageFromTexture(tex);
        try { return new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).ToArray(); }
        finally { Raylib.UnloadImage(img); }
    }

    private static void DrawFrame(RaylibBackend backend, Texture t)
    {
        Raylib.BeginDrawing();
        backend.BeginFrame(new Color(1, 1, 1, 1));
        Span<Vertex> quad =
        [
            new(new Vector2(-100, -100), new Vector2(0, 1), 0xFFFFFFFF), new(new Vector2(100, -100), new Vector2(1, 1), 0xFFFFFFFF),
            new(new Vector2(100, 100), new Vector2(1, 0), 0xFFFFFFFF),
        ];
        backend.DrawTriangles(t, null, quad);
        backend.EndFrame();
        backend.StepUploads();
        Raylib.EndDrawing();
    }

    [DisplayFact]
    public void A_prefetched_picture_goes_up_in_slices_and_a_draw_or_a_dispose_midway_is_safe()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "sliced uploads");
        try
        {
            // scale 1: the full level goes up, so it can be read back and compared
            var backend = new RaylibBackend { Mapping = ScreenMapping.For((int)Engine.ReferenceSize.X, (int)Engine.ReferenceSize.Y), UploadBudgetBytes = 64 * 1024 };
            Assert.True(GlTextureCalls.Available, "the GL texture calls are found on this machine");

            // left alone: done after ceil(bytes / budget) frames, with the picture's own pixels
            using var a = Picture(256, 1);
            var expected = a.Pixels.ToArray();
            long bytes = new BandedUpload(256, 256, Texture.MipLevels(256, 256)).TotalBytes;
            long frames = (bytes + backend.UploadBudgetBytes - 1) / backend.UploadBudgetBytes;
            backend.Preload(a);
            for (int f = 0; f < frames; f++)
            {
                Assert.True(backend.GpuCopyOf(a)!.Value.pending, $"still going up after {f} of {frames} frames");
                backend.StepUploads();
            }
            Assert.False(backend.GpuCopyOf(a)!.Value.pending);
            Assert.False(a.HasPixels);
            Assert.Equal(expected, ReadBack(backend.GpuCopyOf(a)!.Value.texture));

            // drawn after one slice: the rest goes in that frame, and the copy is whole
            using var b = Picture(256, 2);
            var expectedB = b.Pixels.ToArray();
            backend.Preload(b);
            backend.StepUploads();
            Assert.True(backend.GpuCopyOf(b)!.Value.pending);
            DrawFrame(backend, b);
            Assert.False(backend.GpuCopyOf(b)!.Value.pending);
            Assert.Equal(expectedB, ReadBack(backend.GpuCopyOf(b)!.Value.texture));

            // disposed midway: the slices stop, nothing is left queued or live
            int live = backend.TextureCount;
            var c = Picture(256, 3);
            backend.Preload(c);
            backend.StepUploads();
            Assert.Equal(1, backend.PendingUploads);
            c.Dispose();
            DrawFrame(backend, b);
            Assert.Equal(0, backend.PendingUploads);
            Assert.Equal(live, backend.TextureCount);
            for (int f = 0; f < 3; f++) backend.StepUploads();
        }
        finally { Raylib.CloseWindow(); }
    }
}
