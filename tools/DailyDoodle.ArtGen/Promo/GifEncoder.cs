/*
 * Turns a list of equally sized RGBA frames into the bytes of one looping GIF. Encode first builds
 * a palette from all the frames together, since the colour table is written once, ahead of them.
 * It then maps each frame's pixels to palette indices and passes them to Lzw, which compresses
 * them through a BitPacker of its own. The parts must go out in the order written here, because
 * GIF readers parse the stream from front to back.
 */
namespace DailyDoodle.ArtGen.Promo;

/// <summary>
/// A small GIF89a writer: one global palette of up to 256 colours shared by every frame, full-size frames,
/// per-frame delays and the NETSCAPE loop extension, with the variable-length LZW the format uses.
/// </summary>
public static class GifEncoder
{
    /// <summary>Encodes frames of RGBA pixels (straight alpha ignored: frames are opaque).</summary>
    /// <param name="delaysCs">Delay of each frame in hundredths of a second.</param>
    /// <param name="loops">0 = forever.</param>
    public static byte[] Encode(int width, int height, IReadOnlyList<byte[]> rgbaFrames, IReadOnlyList<int> delaysCs, int loops = 0)
    {
        if (width is <= 0 or > 65535 || height is <= 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgbaFrames.Count == 0 || rgbaFrames.Count != delaysCs.Count) throw new ArgumentException("One delay per frame is needed.");
        // Inside this class Palette means the nested type below, which hides
        // DailyDoodle.ArtGen.Palette.
        var palette = Palette.Build(rgbaFrames);

        using var ms = new MemoryStream();
        ms.Write("GIF89a"u8);
        WriteShort(ms, width);
        WriteShort(ms, height);
        ms.WriteByte(0xF7); // global table of 256 entries, 8 bits per primary
        ms.WriteByte(0);    // background colour index
        ms.WriteByte(0);    // square pixels
        // The header announces 256 entries whatever the art uses, so unused slots are padded with
        // black to keep the table at 768 bytes.
        for (int i = 0; i < 256; i++)
        {
            var c = i < palette.Colors.Count ? palette.Colors[i] : ((byte)0, (byte)0, (byte)0);
            ms.WriteByte(c.Item1); ms.WriteByte(c.Item2); ms.WriteByte(c.Item3);
        }

        // NETSCAPE2.0: loop count
        ms.Write([0x21, 0xFF, 0x0B]);
        ms.Write("NETSCAPE2.0"u8);
        ms.Write([0x03, 0x01]);
        WriteShort(ms, loops);
        ms.WriteByte(0);

        // One buffer serves every frame, as Lzw has finished with it before the next frame
        // overwrites it. Each frame must hold at least width * height * 4 bytes.
        var indices = new byte[width * height];
        for (int f = 0; f < rgbaFrames.Count; f++)
        {
            // graphic control: keep the frame in place, no transparency
            ms.Write([0x21, 0xF9, 0x04, 0x04]);
            WriteShort(ms, delaysCs[f]);
            ms.Write([0x00, 0x00]);

            ms.WriteByte(0x2C);
            WriteShort(ms, 0);
            WriteShort(ms, 0);
            WriteShort(ms, width);
            WriteShort(ms, height);
            ms.WriteByte(0); // no local table, not interlaced

            var rgba = rgbaFrames[f];
            for (int i = 0; i < indices.Length; i++) indices[i] = palette.IndexOf(rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2]);
            Lzw(ms, indices, 8);
        }
        ms.WriteByte(0x3B);
        return ms.ToArray();
    }

    /// <summary>
    /// Low byte first, as GIF requires: 360 is written as 0x68, 0x01. Bits above the lowest sixteen
    /// are dropped.
    /// </summary>
    private static void WriteShort(Stream s, int v)
    {
        s.WriteByte((byte)(v & 0xFF));
        s.WriteByte((byte)(v >> 8 & 0xFF));
    }

    /// <summary>Variable-length LZW, codes packed from the low bit, in sub-blocks of at most 255 bytes.</summary>
    internal static void Lzw(Stream output, byte[] indices, int minCodeSize)
    {
        output.WriteByte((byte)minCodeSize);
        var bits = new BitPacker(output);
        int clear = 1 << minCodeSize, end = clear + 1;
        int codeSize = minCodeSize + 1;
        // The last code in use. With a minCodeSize of 8, clear is 256 and end is 257, so the first
        // string added gets 258.
        int maxCode = end;
        var table = new Dictionary<int, int>();

        bits.Write(clear, codeSize);
        // The input must not be empty; Encode guarantees at least one pixel by rejecting zero
        // sizes.
        int current = indices[0];
        for (int i = 1; i < indices.Length; i++)
        {
            int next = indices[i];
            // A string is stored as the code of its prefix plus one more index. Indices fit in 8
            // bits and codes in 12, so each pair has its own key of at most 20 bits.
            int key = current << 8 | next;
            if (table.TryGetValue(key, out int code))
            {
                current = code;
                continue;
            }
            bits.Write(current, codeSize);
            table[key] = ++maxCode;
            // Widens once the newest code no longer fits: adding 512 turns 9 bits into 10 for the
            // next code written. A decoder adds each entry one code later, so it has just added
            // 511 at this point and widens in step.
            if (maxCode >= 1 << codeSize) codeSize++;
            if (maxCode == 4095)
            {
                // the table is full: start afresh
                bits.Write(clear, 12);
                table.Clear();
                codeSize = minCodeSize + 1;
                maxCode = end;
            }
            // The index that broke the match has not been written yet; it starts the next string,
            // also after a table reset.
            current = next;
        }
        bits.Write(current, codeSize);
        bits.Write(end, codeSize);
        // The last partial byte and block must go out before the zero-length block below, which
        // ends the image data.
        bits.Flush();
        output.WriteByte(0);
    }

    private sealed class BitPacker(Stream output)
    {
        private readonly byte[] _block = new byte[255];
        private int _count;
        private int _buffer;
        private int _bits;

        public void Write(int code, int size)
        {
            // New bits go above those still waiting. At most 7 wait between calls and a code has
            // at most 12, so the int never overflows.
            _buffer |= code << _bits;
            _bits += size;
            while (_bits >= 8)
            {
                Put((byte)(_buffer & 0xFF));
                _buffer >>= 8;
                _bits -= 8;
            }
        }

        private void Put(byte b)
        {
            _block[_count++] = b;
            // A sub-block's length is a single byte, so a block is sent as soon as it holds 255.
            if (_count == 255) Emit();
        }

        private void Emit()
        {
            if (_count == 0) return;
            output.WriteByte((byte)_count);
            output.Write(_block, 0, _count);
            _count = 0;
        }

        public void Flush()
        {
            if (_bits > 0) Put((byte)(_buffer & 0xFF));
            _buffer = 0;
            _bits = 0;
            Emit();
        }
    }

    /// <summary>The shared palette: the most used colours (binned at 5 bits per channel), nearest match for the rest.</summary>
    internal sealed class Palette
    {
        public readonly List<(byte, byte, byte)> Colors = new();
        private readonly short[] _lookup = new short[1 << 15];

        public static Palette Build(IReadOnlyList<byte[]> frames)
        {
            // Counts and channel sums per bin; long, so that many large frames cannot overflow
            // them.
            var counts = new long[1 << 15];
            var sums = new long[1 << 15, 3];
            foreach (var rgba in frames)
                for (int i = 0; i < rgba.Length; i += 4)
                {
                    int key = Key(rgba[i], rgba[i + 1], rgba[i + 2]);
                    counts[key]++;
                    sums[key, 0] += rgba[i]; sums[key, 1] += rgba[i + 1]; sums[key, 2] += rgba[i + 2];
                }
            var p = new Palette();
            var used = Enumerable.Range(0, counts.Length).Where(k => counts[k] > 0).OrderByDescending(k => counts[k]).Take(256);
            // Each entry is the average of the pixels in its bin, not the bin's corner, so a flat
            // colour alone in its bin survives exactly.
            foreach (int k in used)
                p.Colors.Add(((byte)(sums[k, 0] / counts[k]), (byte)(sums[k, 1] / counts[k]), (byte)(sums[k, 2] / counts[k])));
            // Zero is a valid palette index, so -1 marks bins not looked up yet.
            Array.Fill(p._lookup, (short)-1);
            return p;
        }

        /// <summary>
        /// Joins the top five bits of each channel into a 15-bit number: (205, 235, 251) gives 25,
        /// 29, 31 and so 25 * 1024 + 29 * 32 + 31 = 26559.
        /// </summary>
        private static int Key(byte r, byte g, byte b) => r >> 3 << 10 | g >> 3 << 5 | b >> 3;

        /// <summary>
        /// Searches once per bin and remembers the answer, so the first colour seen in a bin
        /// decides the index for all later ones there. On a tie the lower index wins, which is the
        /// more used colour.
        /// </summary>
        public byte IndexOf(byte r, byte g, byte b)
        {
            int key = Key(r, g, b);
            if (_lookup[key] >= 0) return (byte)_lookup[key];
            int best = 0, bestDistance = int.MaxValue;
            for (int i = 0; i < Colors.Count; i++)
            {
                var (cr, cg, cb) = Colors[i];
                int dr = cr - r, dg = cg - g, db = cb - b;
                int d = 2 * dr * dr + 4 * dg * dg + 3 * db * db;
                if (d < bestDistance) { bestDistance = d; best = i; }
            }
            _lookup[key] = (short)best;
            return (byte)best;
        }
    }
}
