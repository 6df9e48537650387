using System.Runtime.InteropServices;
using SkiaSharp;

namespace DailyDoodle.Runtime;

/// <summary>What a picture read ahead hands over: its full-size pixels, or <see cref="Count"/> mip levels from
/// <see cref="Level"/>, or neither (a picture only hit-tested); and its alpha mask when asked for.</summary>
internal readonly record struct ReadPicture(int Width, int Height, byte[]? Pixels, byte[]? Levels, int Level, int Count, byte[]? Mask)
{
    public bool IsPicture => Width > 0 && Height > 0;
    /// <summary>Why it is not a picture, when more is known than that.</summary>
    public string? Problem { get; init; }
}

/// <summary>
/// Reads a picture file into just what its upload will send. A picture sent from a smaller level is decoded into native
/// memory that goes back to the system as soon as the level is made: as a managed array its full size (four times the
/// level) would stay in the collector's heap, committed, long after the read.
/// </summary>
internal static class PictureReader
{
    /// <summary>The levels to make for a picture of this size: <c>count</c> of them from <c>level</c> (0 and 1: the
    /// full-size pixels); a count of 0 makes none, only the mask.</summary>
    public delegate (int level, int count) LevelPlan(int width, int height);

    /// <summary>The most pixels a picture file may have (4096×4096): a damaged header must not ask for gigabytes.</summary>
    public const long MaxPixels = 4096L * 4096;

    /// <summary>Decodes <paramref name="data"/> as <paramref name="plan"/> says; a result that is no picture when it is not one.</summary>
    public static unsafe ReadPicture Read(byte[] data, LevelPlan plan, bool mask)
    {
        using var codec = Open(data, out var refused);
        if (codec is null) return refused;
        int w = codec.Info.Width, h = codec.Info.Height;
        var (level, count) = plan(w, h);
        int levels = Texture.MipLevels(w, h);
        level = Math.Clamp(level, 0, levels - 1);
        count = Math.Clamp(count, 0, levels - level);
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        int bytes = w * h * 4;

        // the full-size level is what goes up: decoded straight into the array that keeps it
        if (level == 0 && count == 1)
        {
            var px = new byte[bytes];
            fixed (byte* p = px)
                if (!Decoded(codec, info, p)) return default;
            return new ReadPicture(w, h, px, null, 0, 1, mask ? Texture.AlphaMaskOf(px) : null);
        }

        // the whole chain from the full size: decoded straight into its first level
        if (level == 0 && count > 0)
        {
            var chain = new byte[Texture.MipLevelAt(w, h, count).offset];
            fixed (byte* p = chain)
                if (!Decoded(codec, info, p)) return default;
            Texture.FillSmallerLevels(chain, w, h, count);
            return new ReadPicture(w, h, null, chain, 0, count, mask ? Texture.AlphaMaskOf(chain.AsSpan(0, bytes)) : null);
        }

        // a smaller level, or the mask alone: rows decoded one at a time, halved on the way down, never the whole picture
        if (codec.StartScanlineDecode(info) == SKCodecResult.Success && codec.ScanlineOrder == SKCodecScanlineOrder.TopDown)
            return ReadByRows(codec, w, h, level, count, mask);

        // a codec that cannot give its rows top down (an interlaced GIF) is decoded whole, and let go at once
        var full = (byte*)NativeMemory.Alloc((nuint)bytes);
        try
        {
            if (!Decoded(codec, info, full)) return default;
            var src = new ReadOnlySpan<byte>(full, bytes);
            var alpha = mask ? Texture.AlphaMaskOf(src) : null;
            return count == 0
                ? new ReadPicture(w, h, null, null, 0, 0, alpha)
                : new ReadPicture(w, h, null, Levels(src, w, h, level, count), level, count, alpha);
        }
        finally { NativeMemory.Free(full); }
    }

    /// <summary>
    /// The picture's rows, top down, each added to the mask and halved into the levels below it as soon as its pair has
    /// come, down to the first level kept: each level above it holds two rows, so a 1000×1000 picture read as its
    /// 500×500 level needs 12 KB beside the level, not 4 MB. The levels are those that halving the whole decode makes.
    /// </summary>
    private static unsafe ReadPicture ReadByRows(SKCodec codec, int w, int h, int level, int count, bool mask)
    {
        var (skipped, lw, lh) = Texture.MipLevelAt(w, h, level);
        byte[]? chain = count == 0 ? null : new byte[Texture.MipLevelAt(w, h, level + count).offset - skipped];
        byte[]? alpha = mask ? new byte[Texture.MaskBytes(w * h)] : null;
        // the decoded row, then for each level above the kept one its row pair and the row halved from it
        int above = count == 0 ? 0 : level;
        long scratch = (long)w * 4;
        for (int k = 0, kw = w; k < above; k++, kw = Math.Max(1, kw / 2)) scratch += (long)kw * 4 * 2 + (long)Math.Max(1, kw / 2) * 4;
        var block = (byte*)NativeMemory.Alloc((nuint)scratch);
        try
        {
            var rows = new Rows(block, w, h, above, chain ?? []);
            byte* row = block;
            for (int y = 0; y < h; y++)
            {
                // a row cut short by a damaged file is filled in by the codec, as a whole decode would be
                codec.GetScanlines((IntPtr)row, 1, w * 4);
                var span = new ReadOnlySpan<byte>(row, w * 4);
                if (alpha is not null) Texture.AddToAlphaMask(alpha, (long)y * w, span);
                if (chain is not null) rows.Push(0, span);
            }
        }
        finally { NativeMemory.Free(block); }
        if (chain is null) return new ReadPicture(w, h, null, null, 0, 0, alpha);
        Texture.FillSmallerLevels(chain, lw, lh, count);
        return new ReadPicture(w, h, null, chain, level, count, alpha);
    }

    /// <summary>The levels from the full size down to the first kept one, a row at a time (<see cref="Texture.Halve"/>
    /// on a row pair is the halving of the whole level, rows two by two; an odd last row is left out as it does).</summary>
    private sealed unsafe class Rows
    {
        private readonly byte* _block;
        private readonly int _w, _h, _kept;
        private readonly byte[] _level;
        private readonly int[] _seen;

        public Rows(byte* block, int w, int h, int kept, byte[] level)
        {
            _block = block;
            (_w, _h, _kept, _level) = (w, h, kept, level);
            _seen = new int[kept + 1];
        }

        /// <summary>Row <c>_seen[k]</c> of level <paramref name="k"/>.</summary>
        public void Push(int k, ReadOnlySpan<byte> row)
        {
            int y = _seen[k]++;
            var (_, sw, sh) = Texture.MipLevelAt(_w, _h, k);
            if (k == _kept)
            {
                if (y < sh) row.CopyTo(_level.AsSpan(y * sw * 4, sw * 4));
                return;
            }
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            byte* pair = PairOf(k), halved = pair + sw * 4 * 2;
            var two = new Span<byte>(pair, sw * 4 * 2);
            var down = new Span<byte>(halved, dw * 4);
            if (sh == 1)
            {
                // a level one row high: each row is halved with itself
                Texture.Halve(row, sw, 1, down, dw, 1);
                Push(k + 1, down);
                return;
            }
            if (y / 2 >= dh) return; // the odd last row
            row.CopyTo(two.Slice((y & 1) * sw * 4, sw * 4));
            if ((y & 1) == 0) return;
            Texture.Halve(two, sw, 2, down, dw, 1);
            Push(k + 1, down);
        }

        private byte* PairOf(int k)
        {
            byte* at = _block + (long)_w * 4;
            for (int i = 0, kw = _w; i < k; i++, kw = Math.Max(1, kw / 2)) at += (long)kw * 4 * 2 + (long)Math.Max(1, kw / 2) * 4;
            return at;
        }
    }

    /// <summary>
    /// Decodes <paramref name="data"/> into a copy fitted into a square of <paramref name="size"/> pixels (never
    /// enlarged), each pixel the average of the block of the picture it covers. Rows are decoded one at a time and added
    /// into the row of the copy they fall in, so the full-size pixels are never held (a 1000×1000 picture would be 4 MB).
    /// A result that is no picture when it is not one.
    /// </summary>
    public static unsafe ReadPicture ReadFitted(byte[] data, int size)
    {
        using var codec = Open(data, out var refused);
        if (codec is null) return refused;
        int sw = codec.Info.Width, sh = codec.Info.Height;
        float scale = Math.Min(1f, Math.Min((float)size / sw, (float)size / sh));
        int w = Math.Max(1, (int)MathF.Round(sw * scale)), h = Math.Max(1, (int)MathF.Round(sh * scale));
        var info = new SKImageInfo(sw, sh, SKColorType.Rgba8888, SKAlphaType.Premul);
        var fit = new Fit(sw, sh, w, h);
        int rowBytes = sw * 4;
        // a codec that cannot give its rows top down (an interlaced GIF) is decoded whole, and let go at once
        if (codec.StartScanlineDecode(info) != SKCodecResult.Success || codec.ScanlineOrder != SKCodecScanlineOrder.TopDown)
        {
            var full = (byte*)NativeMemory.Alloc((nuint)((long)rowBytes * sh));
            try
            {
                if (!Decoded(codec, info, full)) return default;
                for (int y = 0; y < sh; y++) fit.Add(new ReadOnlySpan<byte>(full + (long)y * rowBytes, rowBytes));
            }
            finally { NativeMemory.Free(full); }
        }
        else
        {
            var row = new byte[rowBytes];
            fixed (byte* p = row)
                for (int y = 0; y < sh; y++)
                {
                    // a row cut short by a damaged file is filled in by the codec, as a whole decode would be
                    codec.GetScanlines((IntPtr)p, 1, rowBytes);
                    fit.Add(row);
                }
        }
        return new ReadPicture(w, h, fit.Pixels, null, 0, 1, null);
    }

    /// <summary>Adds up the rows of a picture, top down, into the block averages of its fitted copy: each pixel of the
    /// copy covers the columns x·W/w up to (x+1)·W/w and the rows likewise.</summary>
    private sealed class Fit
    {
        private readonly int _sw, _sh, _w, _h;
        private readonly int[] _column;
        // long: a copy much smaller than its picture adds up many pixels into each
        private readonly long[] _sums;
        private int _row, _at;
        public readonly byte[] Pixels;

        public Fit(int sw, int sh, int w, int h)
        {
            (_sw, _sh, _w, _h) = (sw, sh, w, h);
            _column = new int[sw];
            for (int x = 0, sx = 0; x < w; x++)
                for (int end = Math.Max(sx + 1, (x + 1) * sw / w); sx < end; sx++) _column[sx] = x;
            _sums = new long[w * 4];
            Pixels = new byte[w * h * 4];
        }

        public void Add(ReadOnlySpan<byte> rgba)
        {
            for (int sx = 0; sx < _sw; sx++)
            {
                int o = _column[sx] * 4, i = sx * 4;
                _sums[o] += rgba[i]; _sums[o + 1] += rgba[i + 1]; _sums[o + 2] += rgba[i + 2]; _sums[o + 3] += rgba[i + 3];
            }
            if (++_at < Math.Max(_row * _sh / _h + 1, (_row + 1) * _sh / _h)) return;
            // the last picture row of this copy row: its averages are done
            int rows = _at - _row * _sh / _h, dst = _row * _w * 4;
            for (int x = 0, sx = 0; x < _w; x++)
            {
                int cols = Math.Max(sx + 1, (x + 1) * _sw / _w) - sx, n = cols * rows;
                sx += cols;
                for (int c = 0; c < 4; c++) Pixels[dst + x * 4 + c] = (byte)(_sums[x * 4 + c] / n);
            }
            Array.Clear(_sums);
            _row++;
        }
    }

    /// <summary>The codec of a picture file of a size it may have, or null with what to answer instead (no picture, or one
    /// refused for its size).</summary>
    private static SKCodec? Open(byte[] data, out ReadPicture refused)
    {
        refused = default;
        var codec = SKCodec.Create(new MemoryStream(data));
        if (codec is null) return null;
        int w = codec.Info.Width, h = codec.Info.Height;
        if (w > 0 && h > 0 && (long)w * h <= MaxPixels) return codec;
        if (w > 0 && h > 0) refused = new ReadPicture { Problem = $"{w}×{h} pixels is more than a picture may have here" };
        codec.Dispose();
        return null;
    }

    private static unsafe bool Decoded(SKCodec codec, SKImageInfo info, byte* into) =>
        codec.GetPixels(info, (IntPtr)into) is SKCodecResult.Success or SKCodecResult.IncompleteInput;

    /// <summary><paramref name="count"/> levels from <paramref name="level"/> of the full picture in <paramref name="full"/>,
    /// as one chain.</summary>
    private static unsafe byte[] Levels(ReadOnlySpan<byte> full, int w, int h, int level, int count)
    {
        var (skipped, lw, lh) = Texture.MipLevelAt(w, h, level);
        var chain = new byte[Texture.MipLevelAt(w, h, level + count).offset - skipped];
        var first = chain.AsSpan(0, lw * lh * 4);
        if (level == 0) full.CopyTo(first);
        else
        {
            // the levels above the first kept one are halved in place in one block the size of level 1: each row
            // written lands before the rows it is read from
            byte* scratch = level > 1 ? (byte*)NativeMemory.Alloc((nuint)(Math.Max(1, w / 2) * Math.Max(1, h / 2) * 4)) : null;
            try
            {
                var from = full;
                int sw = w, sh = h;
                for (int k = 1; k <= level; k++)
                {
                    int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
                    var to = k == level ? first : new Span<byte>(scratch, dw * dh * 4);
                    Texture.Halve(from, sw, sh, to, dw, dh);
                    from = to;
                    sw = dw; sh = dh;
                }
            }
            finally { if (scratch is not null) NativeMemory.Free(scratch); }
        }
        Texture.FillSmallerLevels(chain, lw, lh, count);
        return chain;
    }
}
