using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Rendering;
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

    // premultiplied: half-transparent red is stored as (128, 0, 0, 128); outside the square stays clear
    private const int Inside = (3 * 8 + 3) * 4;
    private static readonly byte[] HalfRed = [128, 0, 0, 128];

    /// <summary>The red square, counting how often and where it is drawn.</summary>
    private sealed class CountedArt
    {
        public int Draws;
        public int Thread;

        public void Draw(SKCanvas c)
        {
            Interlocked.Increment(ref Draws);
            Thread = Environment.CurrentManagedThreadId;
            RedSquare(c);
        }
    }

    [Theory]
    [InlineData("none")]      // made, never shown: nothing drawn, nothing held
    [InlineData("pixels")]    // an outright read
    [InlineData("hit test")]  // before its first draw a hit test sees the shape, not the whole rectangle
    [InlineData("upload")]    // the backend's first draw; the pixels go once the GPU has them
    public void Code_drawn_art_is_drawn_once_when_first_used_and_not_before(string use)
    {
        var art = new CountedArt();
        var tex = Texture.Drawn("square", 8, 8, art.Draw);
        Assert.Equal((8, 8), (tex.Width, tex.Height));
        Assert.Equal(0, tex.HeldBytes);

        switch (use)
        {
            case "pixels":
                Assert.Equal(HalfRed, tex.Pixels[Inside..(Inside + 4)]);
                Assert.Equal(0, tex.Pixels[3]);
                break;
            case "hit test":
                Assert.Equal(128 / 255f, tex.AlphaAt(3, 3));
                Assert.Equal(0f, tex.AlphaAt(0, 0));
                break;
            case "upload":
                var backend = new CountingBackend { SimulateUploads = true };
                backend.Preload(tex);
                Assert.Equal(1, backend.Uploads);
                Assert.False(tex.HasPixels);
                break;
        }
        Assert.Equal(use == "none" ? 0 : 1, art.Draws);
        Assert.Equal(use != "none", tex.IsResident);
    }

    [Fact]
    public void Once_uploaded_its_pixels_go_and_are_drawn_the_same_again_when_needed_with_one_first_use_line()
    {
        var lines = new List<string>();
        Action<LogLevel, string> keep = (level, message) => { if (level == LogLevel.Debug && message.Contains("'square-again'")) lines.Add(message); };
        Log.Written += keep;
        try
        {
            var art = new CountedArt();
            var tex = Texture.Drawn("square-again", 8, 8, art.Draw);
            new CountingBackend { SimulateUploads = true }.Preload(tex);
            Assert.False(tex.HasPixels);

            Assert.Equal(Texture.Render(8, 8, RedSquare), tex.Pixels);
            Assert.Equal(2, art.Draws);
            var line = Assert.Single(lines);
            Assert.StartsWith("First use of 'square-again': made in ", line);
            Assert.EndsWith(" ms", line);
        }
        finally { Log.Written -= keep; }
    }

    [Theory]
    [InlineData(8, 8)]         // drawn on the frame loop at its first use otherwise
    [InlineData(1040, 1040)]   // drawn on a worker at its first use otherwise, a frame or two late
    public void Art_drawn_ahead_is_drawn_once_on_a_worker_and_its_first_use_takes_it(int width, int height)
    {
        var art = new CountedArt();
        var tex = Texture.Drawn("ahead", width, height, art.Draw);
        tex.DrawAhead();
        tex.DrawAhead(); // asked again while under way: the same drawing
        Assert.True(SpinWait.SpinUntil(() => art.Draws == 1, 10_000));
        Assert.NotEqual(Environment.CurrentManagedThreadId, art.Thread);

        var backend = new CountingBackend { SimulateUploads = true };
        Assert.True(SpinWait.SpinUntil(() => { backend.Preload(tex); return tex.IsResident; }, 10_000));
        Assert.Equal(1, backend.Uploads);

        // once shown, asking again draws nothing more
        tex.DrawAhead();
        Thread.Sleep(20);
        Assert.Equal(1, art.Draws);
        // what went up is what drawing on the spot makes (read again here: the pixels went with the upload)
        Assert.Equal(Texture.Render(width, height, RedSquare), tex.Pixels);
    }

    [Theory]
    // size, drawn on a worker
    [InlineData(511, 512, false)]
    [InlineData(512, 512, true)]   // Texture.DrawLaterPixels
    [InlineData(1040, 1040, true)] // the stage picture's frame
    public void Big_pieces_are_drawn_with_their_levels_on_a_worker_and_go_up_once_drawn(int width, int height, bool onWorker)
    {
        var art = new CountedArt();
        var tex = Texture.Drawn("big", width, height, art.Draw);
        var backend = new CountingBackend { SimulateUploads = true };

        backend.Preload(tex);
        if (onWorker)
        {
            // the frame that first draws it sends nothing, and draws nothing here
            Assert.Equal(0, backend.Uploads);
            Assert.True(SpinWait.SpinUntil(() => !tex.ReloadLater!(), 10_000));
            Assert.NotEqual(Environment.CurrentManagedThreadId, art.Thread);
            // the levels came made: the full-size pixels are not held for the upload
            Assert.True(tex.HasMipChainFrom(0));
            Assert.False(tex.HasPixels);
            backend.Preload(tex);
        }
        else Assert.Null(tex.ReloadLater);
        Assert.Equal(1, backend.Uploads);
        Assert.Equal(1, art.Draws);
        Assert.True(tex.IsResident);
        Assert.Equal((long)width * height * 4, tex.HeldBytes); // the GPU copy only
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
