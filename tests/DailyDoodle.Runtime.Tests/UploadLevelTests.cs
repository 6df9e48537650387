using DailyDoodle.Runtime.Window;

namespace DailyDoodle.Runtime.Tests;

/// <summary>Pictures go to the GPU from the mip level the window needs; the CPU side keeps its full size for hit tests.</summary>
public sealed class UploadLevelTests
{
    [Theory]
    // width, height, window scale (window pixels per canvas unit), largest drawn scale (window pixels per texel), first level
    [InlineData(1000, 1000, 1.0f, 0f, 0)]      // the tall window shows every pixel
    [InlineData(1000, 1000, 0.5f, 0f, 1)]      // the default window: half size is enough
    [InlineData(1000, 1000, 0.5f, 1.0f, 0)]    // drawn at full size on the small window (a zoom): the full level
    [InlineData(1000, 1000, 0.5f, 0.3f, 1)]    // drawn small: still no coarser than the window's scale
    [InlineData(1000, 1000, 0.55f, 0f, 1)]     // a hair over half: not worth four times the memory
    [InlineData(1000, 1000, 0.7f, 0f, 0)]      // well over half: half size would blur
    [InlineData(1000, 1000, 0.25f, 0f, 2)]
    [InlineData(1000, 180, 0.125f, 0f, 2)]     // the short side stays at least 32 pixels
    [InlineData(64, 64, 0.25f, 0f, 1)]
    [InlineData(40, 40, 0.25f, 0f, 0)]
    public void The_first_level_follows_the_largest_size_on_screen(int w, int h, float windowScale, float drawn, int level)
    {
        Assert.Equal(level, RaylibBackend.FirstLevel(w, h, windowScale, drawn));
    }

    [Theory]
    // first level sent, drawn scale (window pixels per texel of the full picture), readable again, levels sent of a 1000×1000
    [InlineData(0, 1.0f, true, 1)]      // drawn at its size: the smaller levels would never be sampled
    [InlineData(0, 3.0f, true, 1)]      // drawn bigger (a stretched panel)
    [InlineData(0, 0.5f, true, 1)]      // half its size: one level still, bilinear is enough
    [InlineData(0, 0.49f, true, 10)]    // under half: it shimmers without its smaller levels
    [InlineData(1, 0.5f, true, 1)]      // the default window: level 1 drawn at its size
    [InlineData(1, 0.3f, true, 1)]      // level 1 drawn at 0.6 of its size: one level
    [InlineData(1, 0.2f, true, 9)]      // ... at 0.4: its chain, from level 1
    [InlineData(2, 0.125f, true, 1)]
    [InlineData(2, 0.1f, true, 8)]
    [InlineData(0, 1.0f, false, 10)]    // no way to read it again for the chain later: the chain now
    [InlineData(1, 0.5f, false, 9)]
    public void Which_draws_need_the_smaller_levels(int level, float drawn, bool canReadAgain, int levels)
    {
        Assert.Equal(levels, Texture.UploadLevelCount(1000, 1000, level, drawn, canReadAgain));
        Assert.Equal(levels > 1 && canReadAgain, Texture.NeedsSmallerLevels(level, drawn));
    }

    [Theory]
    [InlineData(1000, 1000, 0)]
    [InlineData(1000, 1000, 1)]
    [InlineData(1000, 180, 3)]
    [InlineData(33, 17, 4)]
    [InlineData(7, 3, 2)]               // the last level, 1×1
    public void A_single_level_is_that_level_of_the_chain(int w, int h, int level)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 11 % 241);
        var full = Texture.BuildMipChain(px, w, h);
        var (offset, lw, lh) = Texture.MipLevelAt(w, h, level);
        Assert.Equal(full[(int)offset..(int)(offset + (long)lw * lh * 4)], Texture.BuildMipChain(px, w, h, level, count: 1));

        // a chain made ahead hands over whole, the upload sends its first level; without one, just that level is made
        var tex = new Texture(w, h, px);
        if (!tex.WantsMips) return; // too small for levels at all
        tex.AdoptMipChain(Texture.BuildMipChain(px, w, h, level), level);
        var (ahead, from) = tex.TakeMipChain(level, 1);
        Assert.Equal(level, from);
        Assert.Equal(full.Length - offset, ahead!.Length);
        var (made, madeFrom) = tex.TakeMipChain(level, 1);
        if (level == 0) Assert.Null(made); // the pixels are the full-size level
        else Assert.Equal((lw * lh * 4, level), (made!.Length, madeFrom));
    }

    [Theory]
    [InlineData(1000, 1000)]
    [InlineData(1000, 180)]
    [InlineData(7, 3)]
    public void Each_level_starts_where_the_chain_puts_it(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 31 % 251);
        var chain = Texture.BuildMipChain(px, w, h);
        int levels = Texture.MipLevels(w, h);
        for (int k = 0; k < levels; k++)
        {
            var (offset, lw, lh) = Texture.MipLevelAt(w, h, k);
            var (next, _, _) = Texture.MipLevelAt(w, h, k + 1);
            Assert.Equal(offset + (long)lw * lh * 4, k + 1 < levels ? next : chain.LongLength);
        }
        // the level below the full one is the 2×2 average of its first pixels
        var (o1, _, _) = Texture.MipLevelAt(w, h, 1);
        if (w >= 2 && h >= 2)
            Assert.Equal((byte)((px[0] + px[4] + px[w * 4] + px[w * 4 + 4] + 2) >> 2), chain[o1]);
    }

    [Theory]
    [InlineData(1000, 1000, 1)]
    [InlineData(1000, 1000, 2)]
    [InlineData(1000, 180, 3)]
    [InlineData(33, 17, 4)]
    public void A_chain_made_from_a_lower_level_is_the_tail_of_the_full_chain(int w, int h, int from)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 7 % 253);
        var full = Texture.BuildMipChain(px, w, h);
        var tail = Texture.BuildMipChain(px, w, h, from);
        Assert.Equal(full[(int)Texture.MipLevelAt(w, h, from).offset..], tail);
    }

    [Fact]
    public void A_chain_made_for_a_small_window_gives_way_when_more_detail_is_wanted()
    {
        var px = new byte[128 * 128 * 4];
        var tex = new Texture(128, 128, px);
        tex.AdoptMipChain(Texture.BuildMipChain(px, 128, 128, 1), 1);
        // the upload wants the full level: the chain made ahead starts too low and is made again
        var (chain, level) = tex.TakeMipChain(0);
        Assert.Equal(0, level);
        Assert.Equal(Texture.BuildMipChain(px, 128, 128).Length, chain!.Length);

        tex.AdoptMipChain(Texture.BuildMipChain(px, 128, 128, 1), 1);
        (chain, level) = tex.TakeMipChain(1);
        Assert.Equal(1, level);
        Assert.Equal(Texture.BuildMipChain(px, 128, 128, 1).Length, chain!.Length);
    }

    [Theory]
    // levels held (from level 1), then the upload asked for: its first level and how many
    [InlineData(1, 1, 7)]   // one level read ahead, first drawn small: the rest made from it
    [InlineData(1, 2, 1)]   // a smaller window since: the level wanted made from the one held
    [InlineData(1, 3, 5)]
    [InlineData(3, 1, 2)]   // held already
    public void Levels_read_ahead_that_stop_short_are_completed_from_their_last_one_without_the_file(int held, int level, int count)
    {
        const int side = 128;
        var px = new byte[side * side * 4];
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 17 % 239);
        int reads = 0;
        var tex = Texture.FromMipChain(side, side, Texture.BuildMipChain(px, side, side, 1, held), 1, "ahead", held);
        tex.Reload = () => { reads++; return px; };
        Assert.True(tex.HasMipChainFrom(level));

        var (chain, from) = tex.TakeMipChain(level, count);
        long skip = Texture.MipLevelAt(side, side, level).offset - Texture.MipLevelAt(side, side, from).offset;
        var expected = Texture.BuildMipChain(px, side, side, level, count);
        Assert.Equal(expected, chain![(int)skip..(int)(skip + expected.Length)]);
        Assert.Equal(0, reads);
    }

    [Fact]
    public void A_picture_uploaded_small_still_hit_tests_at_every_canvas_pixel()
    {
        // a 1-pixel-wide diagonal line on clear: a half-size upload would lose it, the mask must not
        const int side = 128;
        var px = new byte[side * side * 4];
        for (int i = 0; i < side; i++) px[(i * side + i) * 4 + 3] = 255;
        var tex = new Texture(side, side, (byte[])px.Clone()) { DropPixelsAfterUpload = true, KeepAlphaMask = true };
        tex.Uploaded();
        Assert.False(tex.HasPixels);
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
                Assert.Equal(x == y ? 1f : 0f, tex.AlphaAt(x, y));
    }
}
