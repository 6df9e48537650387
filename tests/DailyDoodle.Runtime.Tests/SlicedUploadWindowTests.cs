using System.Numerics;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Rendering;
using DailyDoodle.Runtime.Window;
using Raylib_cs;
using Texture = DailyDoodle.Runtime.Texture;

using static DailyDoodle.Runtime.Tests.GlWindowDrawing;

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

/// <summary>Drawing sets the window scale every picture decoded ahead reads: tests that draw through the window backend
/// run alone, not beside tests that prefetch.</summary>
[CollectionDefinition(nameof(WindowScaleCollection), DisableParallelization = true)]
public sealed class WindowScaleCollection;

/// <summary>Prefetched pictures on a real GL context: sent in slices, finished at once when drawn, safe to drop midway,
/// given more detail off the frame loop when drawn bigger; and a capture copied from the frame drawn.</summary>
[Collection(nameof(WindowScaleCollection))]
public sealed unsafe class SlicedUploadWindowTests
{
    private static Texture Picture(int side, int seed)
    {
        var px = new byte[side * side * 4];
        for (int i = 0; i < px.Length; i++) px[i] = (byte)((i * 31 + seed * 17) % 251);
        return new Texture(side, side, px) { Name = $"picture {seed}", DropPixelsAfterUpload = true };
    }

    private static void DrawFrame(RaylibBackend backend, Texture t)
    {
        Raylib.BeginDrawing();
        DrawScene(backend, t);
        backend.StepUploads();
        Raylib.EndDrawing();
    }

    // a picture over part of the canvas, off-centre, so that a copy flipped or shifted would not match
    private static void DrawScene(RaylibBackend backend, Texture t)
    {
        backend.BeginFrame(new Color(0.9f, 0.8f, 0.7f, 1));
        Span<Vertex> quad =
        [
            new(new Vector2(-500, -900), new Vector2(0, 1), 0xFFFFFFFF), new(new Vector2(400, -900), new Vector2(1, 1), 0xFFFFFFFF),
            new(new Vector2(400, 200), new Vector2(1, 0), 0xFFFFFFFF),
        ];
        backend.DrawTriangles(t, null, quad);
        backend.EndFrame();
    }

    [DisplayFact]
    public void Prefetched_pictures_go_up_in_slices_safely_and_a_capture_copies_the_frame_drawn()
    {
        OpenWindow(64, 64, "sliced uploads");
        try
        {
            // scale 1: the full level goes up, so it can be read back and compared
            var backend = new RaylibBackend { Mapping = ScreenMapping.For((int)Engine.ReferenceSize.X, (int)Engine.ReferenceSize.Y), UploadBudgetBytes = 64 * 1024 };
            Assert.True(backend.CanSendLevelsInSlices, "the GL texture calls are found on this machine");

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

            // drawn after one slice, never shown yet: not drawn until complete, its slices going up at the waiting
            // budget (also in a page turn's frames, at the usual one), and then the copy is whole
            using var b = Picture(256, 2);
            var expectedB = b.Pixels.ToArray();
            backend.Preload(b);
            backend.StepUploads();
            Assert.True(backend.GpuCopyOf(b)!.Value.pending);
            backend.WaitingBudgetBytes = 2 * backend.UploadBudgetBytes;
            backend.TakeUploadedBytes();
            DrawFrame(backend, b);
            Assert.Equal(0, backend.Triangles);
            Assert.Equal(backend.WaitingBudgetBytes, backend.TakeUploadedBytes());
            backend.StepUploads(turning: true);
            Assert.Equal(backend.UploadBudgetBytes, backend.TakeUploadedBytes());
            for (int f = 0; f < 10 && backend.GpuCopyOf(b)!.Value.pending; f++) DrawFrame(backend, b);
            Assert.False(backend.GpuCopyOf(b)!.Value.pending);
            DrawFrame(backend, b);
            Assert.Equal(1, backend.Triangles);
            Assert.Equal(expectedB, ReadBack(backend.GpuCopyOf(b)!.Value.texture));

            // read on a worker for its first draw and drawn before its turn to go up: in slices all the same
            using var e = Picture(256, 5);
            var expectedE = e.Pixels.ToArray();
            e.ReadAhead = true;
            backend.TakeUploadedBytes();
            DrawFrame(backend, e);
            Assert.Equal(0, backend.Triangles);
            Assert.True(backend.GpuCopyOf(e)!.Value.pending);
            Assert.Equal(backend.WaitingBudgetBytes, backend.TakeUploadedBytes());
            for (int f = 0; f < 10 && backend.GpuCopyOf(e)!.Value.pending; f++) DrawFrame(backend, e);
            DrawFrame(backend, e);
            Assert.Equal(1, backend.Triangles);
            Assert.Equal(expectedE, ReadBack(backend.GpuCopyOf(e)!.Value.texture));
            backend.WaitingBudgetBytes = 1024 * 1024;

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

            // drawn bigger than its upload: the smaller copy is drawn until the detail, read on a worker, is in
            backend.Mapping = ScreenMapping.For(540, 960);
            using var d = Picture(256, 4);
            var full = d.Pixels.ToArray();
            int reads = 0;
            d.Reload = () => { Interlocked.Increment(ref reads); return full.ToArray(); };
            backend.Preload(d);
            for (int f = 0; f < 10 && backend.GpuCopyOf(d)!.Value.pending; f++) backend.StepUploads();
            Assert.Equal(128, backend.GpuCopyOf(d)!.Value.texture.Width);
            DrawFrame(backend, d);
            Assert.Equal(128, backend.GpuCopyOf(d)!.Value.texture.Width);
            var until = DateTime.UtcNow.AddSeconds(10);
            while (backend.GpuCopyOf(d)!.Value.texture.Width != 256 && DateTime.UtcNow < until)
            {
                DrawFrame(backend, d);
                Thread.Sleep(5);
            }
            Assert.Equal(256, backend.GpuCopyOf(d)!.Value.texture.Width);
            Assert.Equal(1, reads);
            Assert.Equal(full, ReadBack(backend.GpuCopyOf(d)!.Value.texture));
            Assert.Equal(0, backend.PendingUploads);

            // a capture copied from the frame just drawn holds what drawing the scene into it would
            backend.Mapping = ScreenMapping.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var (_, _, vw, vh) = backend.Mapping.Viewport;
            var copied = backend.NewRenderTarget(vw, vh, "copied");
            var drawn = backend.NewRenderTarget(vw, vh, "drawn");
            Raylib.BeginDrawing();
            backend.BeginWindowFrame();
            Assert.False(backend.CopyFrameInto(copied), "nothing drawn yet this frame: nothing to copy");
            DrawScene(backend, b);
            Assert.True(backend.CopyFrameInto(copied));
            backend.DrawInto(drawn, () => DrawScene(backend, b));
            Raylib.EndDrawing();
            var x = ReadBack(backend.GpuCopyOf(copied)!.Value.texture);
            var y = ReadBack(backend.GpuCopyOf(drawn)!.Value.texture);
            Assert.Equal(y.Length, x.Length);
            int off = 0;
            for (int i = 0; i < x.Length; i++) if (Math.Abs(x[i] - y[i]) > 2) off++;
            Assert.True(off == 0, $"{off} of {x.Length} bytes differ between the copy and the scene drawn into the target");
            // the next capture of that size takes a let-go target instead of making one, and copies as well into it
            uint[] ids = [backend.GpuCopyOf(copied)!.Value.texture.Id, backend.GpuCopyOf(drawn)!.Value.texture.Id];
            copied.Dispose();
            drawn.Dispose();
            Raylib.BeginDrawing();
            backend.BeginWindowFrame();
            DrawScene(backend, d);
            var again = backend.NewRenderTarget(vw, vh, "again");
            Assert.Contains(backend.GpuCopyOf(again)!.Value.texture.Id, ids);
            Assert.True(backend.CopyFrameInto(again));
            var other = backend.NewRenderTarget(vw, vh, "other");
            Assert.DoesNotContain(backend.GpuCopyOf(other)!.Value.texture.Id, ids);
            backend.DrawInto(other, () => DrawScene(backend, d));
            Raylib.EndDrawing();
            Assert.Equal(ReadBack(backend.GpuCopyOf(other)!.Value.texture), ReadBack(backend.GpuCopyOf(again)!.Value.texture));
            again.Dispose();
            other.Dispose();
        }
        finally
        {
            Raylib.CloseWindow();
            Texture.WindowScale = 1f;
        }
    }
}
