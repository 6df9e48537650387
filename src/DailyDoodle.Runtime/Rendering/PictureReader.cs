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
        using var codec = SKCodec.Create(new MemoryStream(data));
        if (codec is null) return default;
        int w = codec.Info.Width, h = codec.Info.Height;
        if (w <= 0 || h <= 0) return default;
        if ((long)w * h > MaxPixels) return new ReadPicture { Problem = $"{w}×{h} pixels is more than a picture may have here" };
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
