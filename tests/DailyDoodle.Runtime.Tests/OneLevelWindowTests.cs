using System.Numerics;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Rendering;
using DailyDoodle.Runtime.Window;
using Raylib_cs;
using Texture = DailyDoodle.Runtime.Texture;

using static DailyDoodle.Runtime.Tests.GlWindowDrawing;

namespace DailyDoodle.Runtime.Tests;

/// <summary>On a real GL context: a picture drawn at its size goes up as that one level and gets its smaller levels
/// when it is drawn small; one that cannot be read again gets them all at once; and a second window sends levels in
/// slices through calls of its own.</summary>
[Collection(nameof(WindowScaleCollection))]
public sealed unsafe class OneLevelWindowTests
{
    private const int Side = 256;
    private static readonly int AllLevels = Texture.MipLevels(Side, Side);

    private static byte[] Pattern(int seed)
    {
        var px = new byte[Side * Side * 4];
        for (int i = 0; i < px.Length; i++) px[i] = (byte)((i * 13 + seed * 29) % 253);
        return px;
    }



    private static RaylibBackend NewBackend() =>
        new() { Mapping = ScreenMapping.For((int)Engine.ReferenceSize.X, (int)Engine.ReferenceSize.Y) };

    [DisplayFact]
    public void A_picture_drawn_at_its_size_goes_up_as_one_level_and_gets_the_rest_when_drawn_small()
    {
        OpenWindow(64, 64, "one level");
        try
        {
            var backend = NewBackend();
            long oneLevel = (long)Side * Side * 4;

            // its levels made ahead, drawn at its size: only the first is sent, and only it is counted
            var px = Pattern(1);
            int reads = 0;
            using var a = new Texture(Side, Side, px.ToArray()) { Name = "drawn at its size", DropPixelsAfterUpload = true };
            a.Reload = () => { Interlocked.Increment(ref reads); return px.ToArray(); };
            a.AdoptMipChain(Texture.BuildMipChain(px, Side, Side));
            backend.TakeUploadedBytes();
            Draw(backend, a, Side);
            Assert.Equal(1, backend.Triangles);
            var first = backend.GpuCopyOf(a)!.Value;
            Assert.Equal((1, Side), (first.texture.Mipmaps, first.texture.Width));
            Assert.Equal(oneLevel, backend.TakeUploadedBytes());
            Assert.Equal(oneLevel, a.HeldBytes);
            Assert.Equal(px, ReadBack(first.texture));
            Assert.False(a.HasPixels);

            // drawn a little smaller: still the one level, nothing read
            Draw(backend, a, Side * 0.6f);
            Assert.Equal(0, backend.PendingUploads);

            // drawn at under half its size: the chain is read on a worker and sent, the one level drawn meanwhile
            Draw(backend, a, Side * 0.3f);
            Assert.Equal(1, backend.Triangles);
            Assert.Equal(1, backend.PendingUploads);
            var until = DateTime.UtcNow.AddSeconds(10);
            while (backend.GpuCopyOf(a)!.Value.texture.Mipmaps == 1 && DateTime.UtcNow < until)
            {
                Draw(backend, a, Side * 0.3f);
                Assert.Equal(1, backend.Triangles);
                Thread.Sleep(5);
            }
            var chained = backend.GpuCopyOf(a)!.Value;
            Assert.Equal((AllLevels, Side), (chained.texture.Mipmaps, chained.texture.Width));
            Assert.Equal(1, reads);
            Assert.Equal(0, backend.PendingUploads);
            Assert.Equal(Texture.BuildMipChain(px, Side, Side).LongLength, a.HeldBytes);
            Assert.Equal(px, ReadBack(chained.texture));

            // the same picture with no way to read it again, drawn at its size: every level at once
            using var b = new Texture(Side, Side, Pattern(2)) { Name = "not read again", DropPixelsAfterUpload = true };
            Draw(backend, b, Side);
            Assert.Equal(AllLevels, backend.GpuCopyOf(b)!.Value.texture.Mipmaps);

            // uploaded ahead of its first draw: one level in slices, the bytes of that level
            using var c = new Texture(Side, Side, Pattern(3)) { Name = "ahead", DropPixelsAfterUpload = true, Reload = () => Pattern(3) };
            backend.TakeUploadedBytes();
            backend.Preload(c);
            for (int f = 0; f < 20 && backend.GpuCopyOf(c)!.Value.pending; f++) backend.StepUploads();
            Assert.Equal(1, backend.GpuCopyOf(c)!.Value.texture.Mipmaps);
            Assert.Equal(oneLevel, backend.TakeUploadedBytes());
        }
        finally
        {
            Raylib.CloseWindow();
            Texture.WindowScale = 1f;
        }

        // a window after a closed one: its levels go up in slices through its own GL calls, not the first window's
        OpenWindow(64, 64, "second window");
        try
        {
            var backend = NewBackend();
            Assert.True(backend.CanSendLevelsInSlices);
            var px = Pattern(4);
            using var d = new Texture(Side, Side, px.ToArray()) { Name = "second window", DropPixelsAfterUpload = true };
            backend.Preload(d);
            for (int f = 0; f < 20 && backend.GpuCopyOf(d)!.Value.pending; f++) backend.StepUploads();
            var copy = backend.GpuCopyOf(d)!.Value;
            Assert.False(copy.pending);
            Assert.Equal(AllLevels, copy.texture.Mipmaps);
            Assert.Equal(px, ReadBack(copy.texture));
        }
        finally
        {
            Raylib.CloseWindow();
            Texture.WindowScale = 1f;
        }
    }
}
