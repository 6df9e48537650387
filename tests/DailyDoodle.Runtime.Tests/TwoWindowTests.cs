using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Window;
using Raylib_cs;
using Texture = DailyDoodle.Runtime.Texture;

using static DailyDoodle.Runtime.Tests.GlWindowDrawing;

namespace DailyDoodle.Runtime.Tests;

/// <summary>Two windows one after the other in one process: pictures of the first, let go or drawn once the second is
/// open, touch nothing of the second's (a fresh context hands out the same texture names), and nothing is queued for a
/// window once it is closed.</summary>
[Collection(nameof(WindowScaleCollection))]
public sealed class TwoWindowTests
{
    private const int Side = 64;

    private static byte[] Pattern(int seed)
    {
        var px = new byte[Side * Side * 4];
        for (int i = 0; i < px.Length; i++) px[i] = (byte)((i * 7 + seed * 31) % 251);
        return px;
    }

    private static Texture Picture(int seed, string name) =>
        new(Side, Side, Pattern(seed)) { Name = name, Mipmapped = false };

    private static RaylibBackend NewBackend() =>
        new() { Mapping = ScreenMapping.For((int)Engine.ReferenceSize.X, (int)Engine.ReferenceSize.Y) };

    [DisplayFact]
    public void Pictures_of_a_closed_window_leave_the_next_windows_textures_alone()
    {
        var first = Picture(1, "first window's");
        // like a glyph page: kept across windows, keeps its pixels, and changes
        var kept = Picture(2, "kept across windows");
        Texture capture;
        uint firstId, keptId;
        RaylibBackend one;
        OpenWindow(Side, Side, "first window");
        try
        {
            one = NewBackend();
            capture = one.NewRenderTarget(32, 32, "first window's capture");
            Draw(one, first, Side);
            Draw(one, kept, Side);
            firstId = one.GpuCopyOf(first)!.Value.texture.Id;
            keptId = one.GpuCopyOf(kept)!.Value.texture.Id;
        }
        finally
        {
            Raylib.CloseWindow();
            Texture.WindowScale = 1f;
        }
        one.Close();

        var seconds = new List<Texture>();
        OpenWindow(Side, Side, "second window");
        try
        {
            var two = NewBackend();
            // the second window's own pictures, until two of them have the names the first window's had
            Texture? sameAsFirst = null, sameAsKept = null;
            for (int i = 0; i < 16 && (sameAsFirst is null || sameAsKept is null); i++)
            {
                var t = Picture(10 + i, $"second window's {i}");
                seconds.Add(t);
                Draw(two, t, Side);
                uint id = two.GpuCopyOf(t)!.Value.texture.Id;
                if (id == firstId) sameAsFirst = t;
                if (id == keptId) sameAsKept = t;
            }
            Assert.NotNull(sameAsFirst);
            Assert.NotNull(sameAsKept);
            int textures = two.TextureCount;

            // the first window's picture let go now: dropped with its window, not queued here
            first.Dispose();
            Assert.Equal((0, 0), (one.QueuedReleases, two.QueuedReleases));
            Draw(two, sameAsFirst, Side);
            Assert.Equal(1, two.Triangles);
            Assert.Equal(textures, two.TextureCount);
            Assert.Equal(sameAsFirst.Pixels, ReadBack(two.GpuCopyOf(sameAsFirst)!.Value.texture));

            // the kept picture changed in part and drawn here: uploaded afresh, not written into the texture of its old name
            var changed = Pattern(3);
            changed.AsSpan(0, 8 * 4).CopyTo(kept.Pixels);
            kept.MarkChanged(0, 0, 8, 1);
            Draw(two, kept, Side);
            var keptHere = two.GpuCopyOf(kept)!.Value.texture;
            Assert.NotEqual(two.GpuCopyOf(sameAsKept)!.Value.texture.Id, keptHere.Id);
            Assert.Equal(kept.Pixels, ReadBack(keptHere));
            Assert.Equal(sameAsKept.Pixels, ReadBack(two.GpuCopyOf(sameAsKept)!.Value.texture));
            Assert.Equal(textures + 1, two.TextureCount);

            // the first window's capture holds nothing here: not drawn, not copied into
            Draw(two, capture, Side);
            Assert.Equal(0, two.Triangles);
            Assert.False(two.CopyFrameInto(capture));
            Assert.Throws<ArgumentException>(() => two.DrawInto(capture, () => { }));

            // a picture of this window let go while it is open is unloaded at its next frame
            seconds[0].Dispose();
            Assert.Equal(1, two.QueuedReleases);
            Draw(two, sameAsFirst, Side);
            Assert.Equal((0, textures), (two.QueuedReleases, two.TextureCount));

            // and once it is closed, nothing more is queued for it
            Raylib.CloseWindow();
            two.Close();
            foreach (var t in seconds) t.Dispose();
            kept.Dispose();
            Assert.Equal(0, two.QueuedReleases);
            Assert.Throws<InvalidOperationException>(() => two.BeginFrame(new Color(0, 0, 0, 1)));
        }
        finally
        {
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            foreach (var t in seconds) t.Dispose();
            first.Dispose();
            kept.Dispose();
            capture.Dispose();
            Texture.WindowScale = 1f;
        }
    }
}
