/*
 * Exercises the picture memory of ResourceStore on real PNG files that the constructor writes to a
 * temporary folder. Tests load or prefetch sprites, let Frames advance the store's clock and stamp
 * what was drawn, then call Trim and look at what is still held. Work done on a worker reaches the
 * store through CollectDecoded, after which NextUpload hands out the textures waiting for the GPU.
 * The later tests cover the alpha masks that answer hit tests without pixels, and the arithmetic
 * of mip levels. Texture.WindowScale is static, so a test that changes it has to put it back.
 */
using System.Numerics;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.UI;
using Xunit;

namespace DailyDoodle.Runtime.Tests;

/// <summary>The resource store's picture memory: budget, least recently drawn out, scopes, masks.</summary>
[Collection(nameof(WindowScaleCollection))]
public sealed class PictureCacheTests : IDisposable
{
    private const int Side = 16;
    /// <summary>
    /// One picture is 16 × 16 × 4 = 1024 bytes; the budgets below are multiples or fractions of
    /// this.
    /// </summary>
    private const long PictureBytes = Side * Side * 4;
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder and may spoil or delete
    /// files without disturbing another.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("dd-cache").FullName;
    private readonly HeadlessHost _host = new();

    public PictureCacheTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "p"));
        foreach (var name in new[] { "a", "b", "c", "d", "shared" })
        {
            var t = new Texture(Side, Side);
            // The red byte is the first letter of the name, so one pixel tells which file was
            // read. Alpha is 255 because premultiplying would change the red of a translucent
            // pixel.
            for (int i = 0; i < t.Pixels.Length; i += 4) { t.Pixels[i] = (byte)name[0]; t.Pixels[i + 3] = 255; }
            t.SavePng(Path.Combine(_root, "p", name + ".png"));
        }
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_root, true);
    }

    /// <summary>Moves the store's clock on, drawing the given pictures in each frame.</summary>
    private static void Frames(ResourceStore store, int frames, params Sprite?[] drawn)
    {
        for (int i = 0; i < frames; i++)
        {
            // The clock moves before the stamps are set, so drawn pictures carry the current frame
            // and the others grow one frame older.
            store.Frame++;
            foreach (var s in drawn) s!.Texture.LastDrawnFrame = store.Frame;
        }
    }

    /// <summary>
    /// Counts bytes of any sort, an alpha mask or mip levels included, whereas HasPixels can be
    /// false while those are still held.
    /// </summary>
    private static bool Resident(Sprite s) => s.Texture.HeldBytes > 0;

    [Fact]
    public void Over_the_budget_the_least_recently_drawn_go_and_the_rest_stay()
    {
        // Room for two pictures, 2048 bytes, while three take 3072, so exactly one has to go.
        var store = new ResourceStore(_root) { PictureBudgetBytes = 2 * PictureBytes };
        var a = store.LoadSprite("p/a")!;
        var b = store.LoadSprite("p/b")!;
        var c = store.LoadSprite("p/c")!;
        Frames(store, 1, a);
        Frames(store, 1, b);
        Frames(store, 1, c);
        // Ages every picture past the protected span, so that only the order of drawing decides.
        // With E for EvictAfterFrames, a was last drawn E + 3 frames ago, b E + 2 and c E + 1.
        Frames(store, ResourceStore.EvictAfterFrames + 1);
        store.Trim();

        Assert.False(Resident(a));
        Assert.True(Resident(b));
        Assert.True(Resident(c));
        Assert.True(store.HeldPictureBytes <= store.PictureBudgetBytes);
        // an evicted picture is not gone: drawn again, it reads its file and shows the same pixels
        Assert.False(a.Texture.IsDisposed);
        Assert.Equal((byte)'a', a.Texture.PixelsForUpload()![0]);
        // The store still knows the evicted picture by name, so sprites already handed out and
        // later loads share one object.
        Assert.Same(a, store.LoadSprite("p/a"));
    }

    [Fact]
    public void A_picture_drawn_in_the_last_frames_stays_even_over_the_budget()
    {
        // Half a picture, 512 bytes, so even a alone is over the budget. It stays because it was
        // drawn in the current frame, while b was not drawn at all.
        var store = new ResourceStore(_root) { PictureBudgetBytes = PictureBytes / 2 };
        var a = store.LoadSprite("p/a")!;
        var b = store.LoadSprite("p/b")!;
        Frames(store, ResourceStore.EvictAfterFrames + 2, a);
        store.Trim();
        Assert.True(Resident(a));
        Assert.False(Resident(b));
    }

    [Fact]
    public void Releasing_a_day_keeps_what_another_day_still_holds()
    {
        var store = new ResourceStore(_root);
        var day1 = new PictureScope("day 1");
        var day2 = new PictureScope("day 2");
        var a = store.LoadSprite("p/a", day1)!;
        var shared = store.LoadSprite("p/shared", day1)!;
        Assert.Same(shared, store.LoadSprite("p/shared", day2));
        var b = store.LoadSprite("p/b", day2)!;

        // Release gives up the hold of the day but frees nothing that is still being drawn; a
        // later Trim does that once the picture has gone undrawn long enough.
        store.Release(day1);
        // the page turn still shows the old day for a few frames: nothing goes while it is drawn
        Frames(store, ResourceStore.EvictAfterFrames, a);
        store.Trim();
        Assert.True(Resident(a));

        Frames(store, ResourceStore.EvictAfterFrames + 1);
        store.Trim();
        Assert.False(Resident(a));
        // Both shared and b are as long undrawn as a, but day2 still holds them and the budget is
        // not short.
        Assert.True(Resident(shared));
        Assert.True(Resident(b));
        Assert.Equal(0, day1.Count);

        store.Release(day2);
        Frames(store, ResourceStore.EvictAfterFrames + 1);
        store.Trim();
        Assert.Equal(0, store.ResidentPictureCount);
        Assert.Equal(0, store.HeldPictureBytes);
    }

    [Fact]
    public void A_picture_let_go_leaves_once_it_is_not_drawn_however_much_budget_is_left_and_comes_back_as_itself()
    {
        var store = new ResourceStore(_root);
        // Loaded without a scope, a picture is held for the run until LetGo gives up that hold.
        var a = store.LoadSprite("p/a")!;
        var b = store.LoadSprite("p/b")!;
        store.LetGo("p/a");
        // Letting go of a name that was never loaded must do no harm.
        store.LetGo("p/missing");
        Frames(store, ResourceStore.EvictAfterFrames, a);
        store.Trim();
        Assert.True(Resident(a)); // still on screen

        Frames(store, ResourceStore.EvictAfterFrames + 1);
        store.Trim();
        Assert.False(Resident(a));
        Assert.True(Resident(b)); // held for the run, well within the budget
        Assert.Same(a, store.LoadSprite("p/a"));
        Assert.Equal((byte)'a', a.Texture.PixelsForUpload()![0]);
    }

    [Fact]
    public void Memory_stays_flat_however_many_days_are_played()
    {
        var store = new ResourceStore(_root);
        long peak = 0;
        for (int day = 0; day < 200; day++)
        {
            var scope = new PictureScope($"day {day}");
            // The days pick from only four files: day 0 shows a and c, day 1 b and d, day 2 a and
            // d. Four pictures, 4096 bytes, are therefore the most that can be held, provided a
            // repeated load reuses the picture.
            var shown = new[] { store.LoadSprite(day % 2 == 0 ? "p/a" : "p/b", scope), store.LoadSprite(day % 3 == 0 ? "p/c" : "p/d", scope) };
            Frames(store, 10, shown);
            store.Release(scope);
            peak = Math.Max(peak, store.HeldPictureBytes);
        }
        Frames(store, ResourceStore.EvictAfterFrames + 1);
        store.Trim();
        Assert.True(peak <= 4 * PictureBytes, $"peak {peak} B");
        Assert.Equal(0, store.HeldPictureBytes);
    }

    [Fact]
    public void Prefetched_pictures_decode_in_the_background_and_load_as_the_same_picture()
    {
        var store = new ResourceStore(_root);
        var day = new PictureScope("next day");
        store.Prefetch(["p/a", "p/b", "p/missing"], day);
        // Three names were asked for but two decodes are running: the missing file starts none.
        Assert.Equal(2, store.DecodingCount);
        // Finished decodes are taken over only when CollectDecoded is called, so the wait has to
        // keep calling it. The ten-second limit makes a stuck worker fail the test instead of
        // hanging it.
        Assert.True(SpinWait.SpinUntil(() => { store.CollectDecoded(); return store.DecodingCount == 0; }, 10_000));
        Assert.True(day.Contains("p/a") && day.Contains("p/b"));
        var a = store.LoadSprite("p/a", day)!;
        Assert.Equal((byte)'a', a.Texture.Pixels[0]);
        // The decodes may finish in either order, so the test asks for both textures without
        // fixing which comes first; the third call then finds nothing left.
        var uploads = new[] { store.NextUpload(), store.NextUpload() };
        Assert.Contains(a.Texture, uploads);
        Assert.Contains(store.LoadSprite("p/b", day)!.Texture, uploads);
        Assert.Null(store.NextUpload());
    }

    [Fact]
    public void An_evicted_picture_prefetched_again_comes_back_off_the_frame_loop_as_the_same_picture()
    {
        // With a budget of zero, Trim evicts whatever has not been drawn lately.
        var store = new ResourceStore(_root) { PictureBudgetBytes = 0 };
        var a = store.LoadSprite("p/a")!;
        Frames(store, ResourceStore.EvictAfterFrames + 1);
        store.Trim();
        Assert.False(a.Texture.IsResident);

        store.Prefetch(["p/a"]);
        Assert.Equal(1, store.DecodingCount);
        Assert.True(SpinWait.SpinUntil(() => { store.CollectDecoded(); return store.DecodingCount == 0; }, 10_000));
        Assert.True(a.Texture.HasPixels);
        Assert.Equal((byte)'a', a.Texture.Pixels[0]);
        // The decode fills the existing texture rather than a new one, so sprites that already
        // point at it show the picture again.
        Assert.Same(a.Texture, store.NextUpload());
        Assert.Same(a, store.LoadSprite("p/a"));
        // a resident picture is not decoded again
        store.Prefetch(["p/a"]);
        Assert.Equal(0, store.DecodingCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_evicted_picture_drawn_again_is_read_on_a_worker_and_a_file_gone_bad_is_read_only_once(bool spoiled)
    {
        var store = new ResourceStore(_root) { PictureBudgetBytes = 0 };
        var a = store.LoadSprite("p/a")!;
        Frames(store, ResourceStore.EvictAfterFrames + 1);
        store.Trim();
        Assert.False(a.Texture.IsResident);
        // The file is spoiled only after a good load, so the failure comes in the later read on
        // the worker.
        if (spoiled) File.WriteAllBytes(Path.Combine(_root, "p", "a.png"), [1, 2, 3]);

        Assert.True(a.Texture.ReloadLater!());
        Assert.False(a.Texture.HasPixels); // nothing read on the frame loop
        Assert.True(SpinWait.SpinUntil(() => { store.CollectDecoded(); return store.DecodingCount == 0; }, 10_000));

        if (spoiled)
        {
            Assert.False(a.Texture.IsResident);
            // After the failed read the way to reload is taken away, so drawing the picture again
            // cannot start the same hopeless read each frame.
            Assert.Null(a.Texture.ReloadLater);
            Assert.False(a.Texture.CanReload);
            Assert.Null(store.NextUpload());
        }
        else
        {
            Assert.Equal((byte)'a', a.Texture.Pixels[0]);
            Assert.Same(a.Texture, store.NextUpload());
        }
    }

    [Fact]
    public void A_store_that_decodes_on_first_draw_only_sizes_a_picture_when_loaded()
    {
        var store = new ResourceStore(_root) { DecodeOnFirstDraw = true };
        File.WriteAllBytes(Path.Combine(_root, "p", "junk.png"), [1, 2, 3]);
        var a = store.LoadSprite("p/a")!;

        // Sizing alone already exposes a file that is no picture, so the load returns null at once
        // and not at the first draw.
        Assert.Null(store.LoadSprite("p/junk"));
        Assert.Equal((Side, Side), (a.Texture.Width, a.Texture.Height));
        Assert.False(a.Texture.IsResident);
        Assert.Equal(0, store.HeldPictureBytes);

        Assert.True(a.Texture.ReloadLater!());
        Assert.True(SpinWait.SpinUntil(() => { store.CollectDecoded(); return store.DecodingCount == 0; }, 10_000));
        Assert.Equal((byte)'a', a.Texture.Pixels[0]);
        Assert.Same(a.Texture, store.NextUpload());
        Assert.Same(a, store.LoadSprite("p/a"));
    }

    private const int Big = 128;

    // a picture big enough for mip levels: its left half solid, its right half clear
    private string BigPicture()
    {
        var t = new Texture(Big, Big);
        // Each pixel takes four bytes, with red at i and alpha at i + 3. Columns 0 to 63 are
        // solid; the rest stay at zero, so x = 10 hits and x = 118 misses.
        for (int y = 0; y < Big; y++)
            for (int x = 0; x < Big / 2; x++) { int i = (y * Big + x) * 4; t.Pixels[i] = 200; t.Pixels[i + 3] = 255; }
        var file = Path.Combine(_root, "p", "big.png");
        t.SavePng(file);
        return file;
    }

    [Fact]
    public void A_hit_tested_picture_first_drawn_gets_its_mask_made_on_the_worker()
    {
        var file = BigPicture();
        var store = new ResourceStore(_root) { DecodeOnFirstDraw = true };
        var tex = store.LoadSprite("p/big")!.Texture;
        // The flag is set before the pixels are asked for, so the mask can be made in the
        // background along with them.
        tex.KeepAlphaMask = true;

        Assert.True(tex.ReloadLater!());
        Assert.True(SpinWait.SpinUntil(() => { store.CollectDecoded(); return store.DecodingCount == 0; }, 10_000));
        File.Delete(file); // a hit test must not need it
        Assert.Equal(1f, tex.AlphaAt(10, 10));
        Assert.Equal(0f, tex.AlphaAt(Big - 10, 10));
    }

    [Fact]
    public void A_picture_hit_tested_before_it_is_ever_drawn_is_read_on_a_worker_and_not_sent_to_the_gpu()
    {
        var file = BigPicture();
        var store = new ResourceStore(_root) { DecodeOnFirstDraw = true };
        var tex = store.LoadSprite("p/big")!.Texture;

        tex.KeepAlphaMask = true; // what an image with a hit-test threshold asks of its picture
        // Setting the flag is enough to start the read; nothing has been drawn or prefetched here.
        Assert.Equal(1, store.DecodingCount);
        Assert.True(SpinWait.SpinUntil(() => { store.CollectDecoded(); return store.DecodingCount == 0; }, 10_000));
        Assert.Equal(Texture.MaskBytes(Big * Big), tex.HeldBytes); // its four-bit mask, and no pixels or levels beside it
        File.Delete(file);
        Assert.Equal(1f, tex.AlphaAt(10, 10));
        Assert.Equal(0f, tex.AlphaAt(Big - 10, 10));
        // Nobody has drawn the picture, so the read for its mask must not queue an upload.
        Assert.Null(store.NextUpload());
    }

    [Fact]
    public void A_big_prefetched_picture_is_held_as_the_level_it_sends_only_and_uploads_without_its_file()
    {
        const int big = Big;
        var file = BigPicture();
        var store = new ResourceStore(_root);

        // the default window's scale: level 1 is what goes up, the full-size pixels never do
        Texture.WindowScale = 0.5f;
        try
        {
            store.Prefetch(["p/big"], hitTested: ["p/big"]);
            Assert.True(SpinWait.SpinUntil(() => { store.CollectDecoded(); return store.DecodingCount == 0; }, 10_000));
        }
        finally { Texture.WindowScale = 1f; }
        // The scale is back at 1 by now, yet the texture keeps the level chosen while it was 0.5.
        var sprite = store.LoadSprite("p/big")!;
        var tex = sprite.Texture;

        Assert.False(tex.HasPixels);
        Assert.True(tex.IsResident);
        Assert.True(tex.HasMipChainFrom(1));
        // Level 1 is 64 × 64 × 4 = 16384 bytes and the mask, two pixels to a byte, 8192: together
        // 24576, against 65536 for the full-size pixels alone.
        Assert.Equal((big / 2) * (big / 2) * 4 + (big * big + 1) / 2, tex.HeldBytes); // that level and the four-bit hit-test mask, nothing beside them
        Assert.Equal(1f, tex.AlphaAt(10, 10));
        Assert.Equal(0f, tex.AlphaAt(big - 10, 10));

        File.Delete(file); // the upload must not need it
        var backend = new DailyDoodle.Runtime.Rendering.CountingBackend { SimulateUploads = true };
        Assert.Same(tex, store.NextUpload());
        backend.Preload(tex);
        Assert.Equal(1, backend.Uploads);
        Assert.Equal(0f, tex.AlphaAt(big - 10, 10));
    }

    [Fact]
    public void An_alpha_mask_answers_hit_tests_as_the_pixels_did()
    {
        // a ring: hits only where the alpha is high, so a rectangle test would be wrong almost everywhere inside
        var tex = new Texture(40, 40) { DropPixelsAfterUpload = true, Name = "ring" };
        for (int y = 0; y < 40; y++)
            for (int x = 0; x < 40; x++)
            {
                // The centre of a 40-pixel side lies between pixels 19 and 20, hence 19.5.
                float d = MathF.Sqrt((x - 19.5f) * (x - 19.5f) + (y - 19.5f) * (y - 19.5f));
                tex.Pixels[(y * 40 + x) * 4 + 3] = (byte)(d is > 12 and < 18 ? 255 : d < 6 ? 100 : 0);
            }
        var canvas = Canvas.Create("c");
        var go = new GameObject("ring", canvas.Transform);
        go.Transform.SizeDelta = new Vector2(400, 400);
        var image = go.AddComponent<Image>();
        image.Sprite = new Sprite(tex);
        image.AlphaHitTestMinimumThreshold = 0.3f;

        var points = new List<Vector2>();
        // The image shows 40 pixels over 400 units, so a step of 7 visits every pixel, and going
        // to 210 also tests points beyond the edge at 200.
        for (float x = -210; x <= 210; x += 7) for (float y = -210; y <= 210; y += 7) points.Add(new Vector2(x, y));
        var before = points.Select(image.HitTest).ToArray();
        Assert.Contains(true, before);
        Assert.Contains(false, before.Where((_, i) => points[i].Length() < 100)); // the hole and the faint middle miss

        _host.Backend.SimulateUploads = true;
        // The first frame uploads the texture and drops its pixels, so the answers compared below
        // can only come from the mask.
        _host.Step();
        Assert.False(tex.HasPixels);
        Assert.Equal(before, points.Select(image.HitTest).ToArray());
    }

    [Theory]
    // each level halves, rounding down, to 1×1; odd edges reuse their last column or row
    [InlineData(4, 4, 3, 4 * 4 + 2 * 2 + 1)]
    [InlineData(5, 3, 3, 5 * 3 + 2 * 1 + 1)]
    [InlineData(1000, 180, 10, 1000 * 180 + 500 * 90 + 250 * 45 + 125 * 22 + 62 * 11 + 31 * 5 + 15 * 2 + 7 * 1 + 3 * 1 + 1 * 1)]
    public void Mip_levels_are_made_down_to_one_pixel(int w, int h, int levels, int pixels)
    {
        // The full-size level counts too: 5×3, 2×1 and 1×1 make three levels and 18 pixels. A side
        // that has reached 1 stays there while the other goes on halving.
        Assert.Equal(levels, Texture.MipLevels(w, h));
        Assert.Equal(pixels * 4, Texture.BuildMipChain(new byte[w * h * 4], w, h).Length);
    }

    [Fact]
    public void Each_mip_level_averages_the_four_pixels_above_it()
    {
        // 2×2: a premultiplied half-red, a black, a white and a clear pixel
        byte[] px = [128, 0, 0, 128, 0, 0, 0, 255, 255, 255, 255, 255, 0, 0, 0, 0];
        var chain = Texture.BuildMipChain(px, 2, 2);
        Assert.Equal(px, chain[..16]);
        // Each channel is summed, divided by four and rounded to nearest: red 383 / 4 = 95.75
        // gives 96, green and blue 255 / 4 = 63.75 give 64, alpha 638 / 4 = 159.5 gives 160.
        Assert.Equal(new byte[] { 96, 64, 64, 160 }, chain[16..]);
    }
}
