using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Window;
using Raylib_cs;

using static DailyDoodle.Runtime.Tests.GlWindowDrawing;

namespace DailyDoodle.Runtime.Tests;

/// <summary>On a real GL context: a capture target let go is reused by the next capture of its size that comes soon,
/// and given back when none comes.</summary>
[Collection(nameof(WindowScaleCollection))]
public sealed class CaptureTargetWindowTests
{
    private const int W = 96, H = 160;

    private static void Frame(RaylibBackend backend)
    {
        Raylib.BeginDrawing();
        backend.BeginFrame(new Color(0, 0, 0, 1));
        backend.EndFrame();
        backend.StepUploads();
        Raylib.EndDrawing();
    }

    [DisplayFact]
    public void A_let_go_target_serves_the_next_capture_soon_after_and_is_freed_when_none_comes()
    {
        OpenWindow(64, 64, "capture targets");
        try
        {
            var backend = new RaylibBackend { Mapping = ScreenMapping.For((int)Engine.ReferenceSize.X, (int)Engine.ReferenceSize.Y) };
            long targetBytes = (long)W * H * 4;

            // let go, then asked again within the moment: the same GL texture, nothing new made
            var first = backend.NewRenderTarget(W, H, "screen");
            uint firstId = backend.GpuCopyOf(first)!.Value.texture.Id;
            first.Dispose();
            Frame(backend);
            Assert.Equal(targetBytes, backend.TextureBytes);
            var second = backend.NewRenderTarget(W, H, "screen");
            Assert.Equal(firstId, backend.GpuCopyOf(second)!.Value.texture.Id);
            Assert.Equal(targetBytes, backend.TextureBytes);

            // let go and no capture comes: freed once the moment has passed, not held until the next turn
            backend.SpareTargetKeptFor = TimeSpan.FromMilliseconds(30);
            second.Dispose();
            Frame(backend);
            Assert.Equal(targetBytes, backend.TextureBytes);
            Thread.Sleep(40);
            Frame(backend);
            Assert.Equal(0, backend.TextureBytes);

            // the next capture makes a target afresh
            using var third = backend.NewRenderTarget(W, H, "screen");
            Assert.Equal(targetBytes, backend.TextureBytes);
            backend.Close();
        }
        finally { Raylib.CloseWindow(); }
    }
}
