using System.Numerics;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Rendering;
using DailyDoodle.Runtime.Window;
using Raylib_cs;
using Texture = DailyDoodle.Runtime.Texture;

using static DailyDoodle.Runtime.Tests.GlWindowDrawing;

namespace DailyDoodle.Runtime.Tests;

/// <summary>On a real GL context at the default window's scale: a picture read ahead goes up as the one level it was
/// read as, and drawn small before its turn it gets its smaller levels made from that level, its file no longer needed.</summary>
[Collection(nameof(WindowScaleCollection))]
public sealed unsafe class ReadAheadWindowTests : IDisposable
{
    private const int Side = 256, Half = Side / 2;
    private readonly string _root = Directory.CreateTempSubdirectory("dd-ahead-gl").FullName;

    public ReadAheadWindowTests() => Directory.CreateDirectory(Path.Combine(_root, "p"));

    public void Dispose()
    {
        Texture.WindowScale = 1f;
        Directory.Delete(_root, true);
    }

    private byte[] Save(string name, int seed)
    {
        var t = new Texture(Side, Side);
        for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = (byte)((i * 13 + seed * 29) % 253);
        for (int i = 3; i < t.Pixels.Length; i += 4) t.Pixels[i] = 255;
        var file = Path.Combine(_root, "p", name + ".png");
        t.SavePng(file);
        return Texture.DecodePixels(File.ReadAllBytes(file)).pixels!;
    }



    private static Texture ReadAhead(ResourceStore store, string path)
    {
        store.Prefetch([path]);
        Assert.True(SpinWait.SpinUntil(() => { store.CollectDecoded(); return store.DecodingCount == 0; }, 10_000));
        var tex = store.LoadSprite(path)!.Texture;
        Assert.Same(tex, store.NextUpload());
        return tex;
    }

    [DisplayFact]
    public void A_picture_read_ahead_goes_up_as_its_one_level_and_drawn_small_first_gets_the_rest_from_it()
    {
        OpenWindow(64, 64, "read ahead");
        try
        {
            var backend = new RaylibBackend { Mapping = ScreenMapping.For(540, 960) };
            Texture.WindowScale = backend.Mapping.Scale;
            var store = new ResourceStore(_root);
            var px = Save("a", 1);
            var levelOne = Texture.BuildMipChain(px, Side, Side, 1, 1);

            // uploaded ahead of its first draw: that level, its bytes and nothing more
            var a = ReadAhead(store, "p/a");
            backend.TakeUploadedBytes();
            backend.Preload(a);
            for (int f = 0; f < 20 && backend.GpuCopyOf(a)!.Value.pending; f++) backend.StepUploads();
            var up = backend.GpuCopyOf(a)!.Value;
            Assert.Equal((1, Half), (up.texture.Mipmaps, up.texture.Width));
            Assert.Equal(levelOne.LongLength, backend.TakeUploadedBytes());
            Assert.Equal(levelOne, ReadBack(up.texture));

            // drawn at under half that level's size before its upload ahead came: its chain, made from the level held
            var pxB = Save("b", 2);
            var b = ReadAhead(store, "p/b");
            File.Delete(Path.Combine(_root, "p", "b.png"));
            for (int f = 0; f < 20 && backend.GpuCopyOf(b) is not { pending: false }; f++) Draw(backend, b, 60);
            var small = backend.GpuCopyOf(b)!.Value;
            Assert.Equal((Texture.MipLevels(Side, Side) - 1, Half), (small.texture.Mipmaps, small.texture.Width));
            Assert.Equal(Texture.BuildMipChain(pxB, Side, Side, 1, 1), ReadBack(small.texture));
            Draw(backend, b, 60);
            Assert.Equal(1, backend.Triangles);
        }
        finally
        {
            Raylib.CloseWindow();
            Texture.WindowScale = 1f;
        }
    }

    [DisplayFact]
    public void A_picture_drawn_bigger_than_the_window_scale_assumes_is_not_decoded_on_the_frame_loop()
    {
        OpenWindow(64, 64, "drawn big");
        try
        {
            var backend = new RaylibBackend { Mapping = ScreenMapping.For(540, 960) };
            Texture.WindowScale = backend.Mapping.Scale;
            var store = new ResourceStore(_root) { DecodeOnFirstDraw = true };
            // as the gift rays are: 1.44 times the picture's size, which at this window's scale of 0.5 wants its full level
            const float big = Side * 1.44f;
            long wholeDecode = (long)Side * Side * 4;

            // first drawn while unread (read on a worker for that draw), and read ahead at the window's scale (level 1)
            // then drawn scaled up: both end at full detail, and no frame on this thread pays for a decode of the file
            var pxA = Save("big-unread", 3);
            var unread = store.LoadSprite("p/big-unread")!.Texture;
            var pxB = Save("big-ahead", 4);
            var ahead = ReadAhead(store, "p/big-ahead");
            foreach (var (tex, px) in new[] { (unread, pxA), (ahead, pxB) })
            {
                long most = 0;
                var until = DateTime.UtcNow.AddSeconds(10);
                while (backend.GpuCopyOf(tex) is not { pending: false, texture.Width: Side } && DateTime.UtcNow < until)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    store.CollectDecoded();
                    Draw(backend, tex, big);
                    most = Math.Max(most, GC.GetAllocatedBytesForCurrentThread() - before);
                    Thread.Sleep(2);
                }
                var copy = backend.GpuCopyOf(tex)!.Value;
                Assert.Equal((1, Side), (copy.texture.Mipmaps, copy.texture.Width));
                Assert.Equal(px, ReadBack(copy.texture));
                Assert.InRange(most, 0, wholeDecode / 4);
                Draw(backend, tex, big);
                Assert.Equal(1, backend.Triangles);
            }
        }
        finally
        {
            Raylib.CloseWindow();
            Texture.WindowScale = 1f;
        }
    }
}
