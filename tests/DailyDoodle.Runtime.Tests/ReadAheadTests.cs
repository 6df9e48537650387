using DailyDoodle.Runtime.Hosting;

namespace DailyDoodle.Runtime.Tests;

/// <summary>Pictures read ahead off the frame loop hold only what their upload will send, one decoded to fit a small size
/// is its block averages, an area only hit-tested holds its mask, and what was read ahead is the last thing the budget
/// lets go.</summary>
[Collection(nameof(WindowScaleCollection))]
public sealed class ReadAheadTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("dd-ahead").FullName;
    private readonly HeadlessHost _host = new();

    public ReadAheadTests() => Directory.CreateDirectory(Path.Combine(_root, "p"));

    public void Dispose()
    {
        Texture.WindowScale = 1f;
        _host.Dispose();
        Directory.Delete(_root, true);
    }

    /// <summary>Saves a picture with varied colour and alpha; returns its pixels as a whole decode of the file gives them.</summary>
    private byte[] Save(string name, int w, int h, int seed = 1)
    {
        var t = new Texture(w, h);
        for (int i = 0; i < w * h; i++)
        {
            byte a = (byte)(255 - (i * 7 + seed) % 200);
            t.Pixels[i * 4] = (byte)((i * 13 + seed) % (a + 1));
            t.Pixels[i * 4 + 1] = (byte)((i * 5) % (a + 1));
            t.Pixels[i * 4 + 2] = (byte)((i + seed * 3) % (a + 1));
            t.Pixels[i * 4 + 3] = a;
        }
        var file = Path.Combine(_root, "p", name + ".png");
        t.SavePng(file);
        return Texture.DecodePixels(File.ReadAllBytes(file)).pixels!;
    }

    private static void Collect(ResourceStore store) =>
        Assert.True(SpinWait.SpinUntil(() => { store.CollectDecoded(); return store.DecodingCount == 0; }, 10_000));

    [Theory]
    // width, height, window scale, the level its upload ahead starts at and how many it sends
    [InlineData(128, 128, 1f, 0, 1)]     // the full level is what goes up: the pixels themselves
    [InlineData(128, 128, 0.5f, 1, 1)]   // the default window: level 1 alone, not its smaller ones too
    [InlineData(1000, 180, 0.5f, 1, 1)]  // a caption
    [InlineData(128, 128, 0.1f, 2, 6)]   // level 2 is as small as it goes and still drawn at under half: its chain
    [InlineData(40, 40, 0.5f, 0, 1)]     // too small for levels
    public void A_picture_read_ahead_holds_just_what_its_upload_sends_and_needs_no_file_for_it(int w, int h, float scale, int level, int count)
    {
        var px = Save("a", w, h);
        Texture.WindowScale = scale;
        var store = new ResourceStore(_root);
        store.Prefetch(["p/a"]);
        Collect(store);
        var tex = store.LoadSprite("p/a")!.Texture;
        Assert.Same(tex, store.NextUpload());

        bool whole = level == 0 && count == 1;
        var (start, _, _) = Texture.MipLevelAt(w, h, level);
        var (end, _, _) = Texture.MipLevelAt(w, h, level + count);
        Assert.Equal(whole, tex.HasPixels);
        Assert.Equal(end - start, tex.HeldBytes);

        File.Delete(Path.Combine(_root, "p", "a.png"));
        var (chain, from) = tex.TakeMipChain(level, count);
        if (whole)
        {
            Assert.Null(chain);
            Assert.Equal(px, tex.Pixels);
            return;
        }
        long skip = Texture.MipLevelAt(w, h, level).offset - Texture.MipLevelAt(w, h, from).offset;
        Assert.Equal(Texture.BuildMipChain(px, w, h, level, count), chain![(int)skip..(int)(skip + end - start)]);
    }

    [Theory]
    // width, height, first level, levels (0: the mask alone)
    [InlineData(333, 77, 1, 8)]
    [InlineData(129, 65, 2, 2)]
    [InlineData(129, 65, 3, 5)]          // through two levels of scratch before the first one kept
    [InlineData(7, 3, 1, 2)]
    [InlineData(2, 1, 1, 1)]
    [InlineData(64, 64, 0, 7)]           // the whole chain, the full level its first
    [InlineData(64, 64, 0, 0)]
    [InlineData(9, 1, 2, 2)]             // one row high: each row halved with itself on the way down
    [InlineData(1, 9, 3, 1)]             // one column wide, odd rows left out
    [InlineData(1000, 1000, 1, 9)]       // a stage picture read as the level a 540×960 window draws
    [InlineData(31, 17, 0, 3)]           // the whole chain decoded into its first level
    public void Levels_read_from_a_file_are_those_made_from_its_whole_decode(int w, int h, int level, int count)
    {
        var px = Save("b", w, h, seed: w + h);
        var read = PictureReader.Read(File.ReadAllBytes(Path.Combine(_root, "p", "b.png")), (_, _) => (level, count), mask: true);

        Assert.Equal((w, h, level, count), (read.Width, read.Height, read.Level, read.Count));
        Assert.Null(read.Pixels);
        Assert.Equal(Texture.AlphaMaskOf(px), read.Mask);
        if (count == 0) Assert.Null(read.Levels);
        else Assert.Equal(Texture.BuildMipChain(px, w, h, level, count), read.Levels);
    }

    [Theory]
    // width, height, the square it is fitted into, the size it comes out at
    [InlineData(1000, 1000, 192, 192, 192)] // a stage picture: blocks of 5 and 6 pixels
    [InlineData(333, 77, 192, 192, 44)]     // wide, neither side a multiple
    [InlineData(77, 333, 64, 15, 64)]       // tall
    [InlineData(100, 60, 192, 100, 60)]     // smaller than the square: not enlarged, the pixels as they are
    [InlineData(1, 1, 192, 1, 1)]
    [InlineData(300, 200, 1, 1, 1)]         // the whole picture in one pixel
    public void A_picture_decoded_to_fit_is_the_block_average_of_its_whole_decode(int w, int h, int size, int fw, int fh)
    {
        var px = Save("fit", w, h, seed: w * 3 + h);
        using var fitted = Texture.DecodeFitted(File.ReadAllBytes(Path.Combine(_root, "p", "fit.png")), size);

        Assert.Equal((fw, fh), (fitted!.Width, fitted.Height));
        Assert.Equal(BlockAverages(px, w, h, fw, fh), fitted.Pixels);
        Assert.Null(Texture.DecodeFitted([1, 2, 3, 4], size));
    }

    // each pixel the average of the columns x·W/w up to (x+1)·W/w and the rows likewise, as thumbnails were made
    // from the whole decode
    private static byte[] BlockAverages(byte[] px, int sw, int sh, int w, int h)
    {
        var result = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        for (int c = 0; c < 4; c++)
        {
            long sum = 0, n = 0;
            for (int sy = y * sh / h; sy < Math.Max(y * sh / h + 1, (y + 1) * sh / h); sy++)
            for (int sx = x * sw / w; sx < Math.Max(x * sw / w + 1, (x + 1) * sw / w); sx++, n++)
                sum += px[(sy * sw + sx) * 4 + c];
            result[(y * w + x) * 4 + c] = (byte)(sum / n);
        }
        return result;
    }

    [Fact]
    public void An_answer_area_read_ahead_holds_its_mask_alone_and_its_pixels_are_read_only_once_it_is_drawn()
    {
        const int side = 128;
        var px = Save("area", side, side);
        var file = Path.Combine(_root, "p", "area.png");
        Texture.WindowScale = 0.5f;
        var store = new ResourceStore(_root) { DecodeOnFirstDraw = true };
        store.PrefetchMasks(["p/area", "p/missing"]);
        Collect(store);
        Assert.Null(store.NextUpload());

        File.Move(file, file + ".away");
        var tex = store.LoadSprite("p/area")!.Texture;
        Assert.False(tex.IsResident);
        Assert.Equal(Texture.MaskBytes(side * side), tex.HeldBytes);
        Assert.Equal(px[3] / 255f, tex.AlphaAt(0, 0), 1 / 30f); // the mask keeps four bits
        Assert.Equal(px[(side * side - 1) * 4 + 3] / 255f, tex.AlphaAt(side - 1, side - 1), 1 / 30f);

        // drawn after all (a debug view): its level is read on a worker, as for any picture first drawn
        File.Move(file + ".away", file);
        tex.LastDrawnFrame = store.Frame;
        Assert.True(tex.ReloadLater!());
        Collect(store);
        Assert.True(tex.IsResident);
        Assert.Same(tex, store.NextUpload());
    }

    [Fact]
    public void Pictures_read_ahead_are_the_last_to_go_over_the_budget_until_they_are_shown()
    {
        foreach (var name in new[] { "a", "b", "c", "d" }) Save(name, 16, 16);
        const long one = 16 * 16 * 4;
        var store = new ResourceStore(_root) { PictureBudgetBytes = 2 * one };
        var (a, b, d) = (store.LoadSprite("p/a")!, store.LoadSprite("p/b")!, store.LoadSprite("p/d")!);
        store.Frame++;
        d.Texture.LastDrawnFrame = store.Frame;

        // the next day: c is read, d was already in memory from a day before; a and b are drawn after both
        store.Frame++;
        store.Prefetch(["p/c", "p/d"]);
        Collect(store);
        var c = store.LoadSprite("p/c")!;
        store.Frame++;
        a.Texture.LastDrawnFrame = b.Texture.LastDrawnFrame = store.Frame;
        store.Frame += ResourceStore.EvictAfterFrames + 1;
        store.Trim();
        Assert.Equal((false, false, true, true), (a.Texture.IsResident, b.Texture.IsResident, c.Texture.IsResident, d.Texture.IsResident));

        // shown, they are like any other picture: the least recently drawn goes
        store.Frame++;
        c.Texture.LastDrawnFrame = store.Frame;
        store.Frame++;
        d.Texture.LastDrawnFrame = store.Frame;
        store.PictureBudgetBytes = one;
        store.Frame += ResourceStore.EvictAfterFrames + 1;
        store.Trim();
        Assert.Equal((false, true), (c.Texture.IsResident, d.Texture.IsResident));
    }

    [Fact]
    public void A_damaged_or_oversized_picture_read_ahead_is_refused_without_reading_its_pixels()
    {
        File.WriteAllBytes(Path.Combine(_root, "p", "junk.png"), [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
        File.WriteAllBytes(Path.Combine(_root, "p", "huge.png"), PngHeader(5000, 5000));
        var huge = PictureReader.Read(File.ReadAllBytes(Path.Combine(_root, "p", "huge.png")), (_, _) => (1, 1), mask: true);
        Assert.False(huge.IsPicture);
        Assert.Contains("5000", huge.Problem);

        var store = new ResourceStore(_root);
        store.Prefetch(["p/junk", "p/huge"]);
        store.PrefetchMasks(["p/huge"]);
        Collect(store);
        Assert.Null(store.LoadSprite("p/junk"));
        Assert.Null(store.LoadSprite("p/huge"));
        Assert.Null(store.NextUpload());
    }

    /// <summary>A PNG that says it is <paramref name="w"/>×<paramref name="h"/> and holds one empty block of pixels.</summary>
    private static byte[] PngHeader(int w, int h)
    {
        var png = new List<byte> { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 };
        void Chunk(string type, byte[] data)
        {
            var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
            png.AddRange(BigEndian((uint)data.Length));
            png.AddRange(body);
            png.AddRange(BigEndian(Crc(body)));
        }
        Chunk("IHDR", [.. BigEndian((uint)w), .. BigEndian((uint)h), 8, 6, 0, 0, 0]);
        Chunk("IDAT", [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]);
        Chunk("IEND", []);
        return [.. png];
    }

    private static byte[] BigEndian(uint v) => [(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v];

    private static uint Crc(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }
}
