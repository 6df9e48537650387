using System.Buffers.Binary;

namespace DailyDoodle.Runtime.UI;

/// <summary>
/// Reads a RIFF/WAVE file in managed code and rebuilds it as one plain header and its PCM samples, so that the audio
/// library never sees a size, a chunk or a format that the file's own bytes do not back. Sound files are outside input:
/// a header that claims more than the file holds would have the library read or allocate what is not there.
/// </summary>
public static class WavFile
{
    /// <summary>The longest sound accepted; it is decoded whole, in the device's format, when played as an effect.</summary>
    public const float MaxSeconds = 600f;

    public const int MinRate = 1000, MaxRate = 384_000, MaxChannels = 8;

    private const ushort Pcm = 1, Float = 3, Extensible = 0xFFFE;

    /// <summary>A clean copy of the WAV file (one "fmt " and one "data" chunk, sizes exact), or null and why not.</summary>
    public static byte[]? Rebuild(ReadOnlySpan<byte> wav, out string? problem)
    {
        problem = Check(wav, out var format, out int dataAt, out int dataBytes);
        if (problem is not null) return null;
        var clean = new byte[44 + dataBytes];
        var s = clean.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], format.Tag);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], format.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], format.Rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], format.Rate * format.BlockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], format.BlockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], format.Bits);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        wav.Slice(dataAt, dataBytes).CopyTo(s[44..]);
        return clean;
    }

    private readonly record struct Format(ushort Tag, ushort Channels, int Rate, ushort BlockAlign, ushort Bits);

    // why the file is no sound to play, or null with where its whole sample frames are
    private static string? Check(ReadOnlySpan<byte> wav, out Format format, out int dataAt, out int dataBytes)
    {
        format = default;
        dataAt = dataBytes = 0;
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
            return "not a RIFF/WAVE file";
        uint riff = BinaryPrimitives.ReadUInt32LittleEndian(wav[4..]);
        if (riff < 4 || riff > (uint)(wav.Length - 8)) return $"its RIFF size {riff} does not match the file's {wav.Length} bytes";
        int end = 8 + (int)riff;
        bool haveFormat = false;
        for (int at = 12; at + 8 <= end;)
        {
            var id = wav.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(wav[(at + 4)..]);
            if (size > (uint)(end - at - 8)) return $"its '{Name(id)}' chunk claims {size} bytes, more than the file holds";
            var body = wav.Slice(at + 8, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (ReadFormat(body, out format) is { } bad) return bad;
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) return "its samples come before their format";
                dataAt = at + 8;
                // a partial frame at the end is dropped
                dataBytes = (int)size / format.BlockAlign * format.BlockAlign;
                if (dataBytes == 0) return "it holds no samples";
                float seconds = dataBytes / (float)format.BlockAlign / format.Rate;
                if (seconds > MaxSeconds) return $"it lasts {seconds:F0} s, longer than {MaxSeconds:F0} s";
                return null;
            }
            at += 8 + (int)size + (int)(size & 1);
        }
        return haveFormat ? "it has no samples" : "it has no format";
    }

    private static string? ReadFormat(ReadOnlySpan<byte> fmt, out Format format)
    {
        format = default;
        if (fmt.Length < 16) return "its format chunk is too short";
        ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        ushort channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        int rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
        int byteRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[8..]);
        ushort blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        ushort bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        // the extended form names its real format in the first two bytes of its sub-format
        if (tag == Extensible)
        {
            if (fmt.Length < 40) return "its extended format chunk is too short";
            tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
        }
        if (tag is not (Pcm or Float)) return $"its format {tag} is neither PCM nor floating point";
        if (channels is < 1 or > MaxChannels) return $"it has {channels} channels";
        if (rate is < MinRate or > MaxRate) return $"its sample rate {rate} Hz is out of range";
        bool bitsFit = tag == Pcm ? bits is 8 or 16 or 24 or 32 : bits == 32;
        if (!bitsFit) return $"{bits}-bit samples are not supported";
        if (blockAlign != channels * bits / 8) return $"its block align {blockAlign} does not fit {channels} channels of {bits} bits";
        if (byteRate != rate * blockAlign) return $"its byte rate {byteRate} does not fit {rate} Hz frames of {blockAlign} bytes";
        format = new Format(tag, channels, rate, blockAlign, bits);
        return null;
    }

    private static string Name(ReadOnlySpan<byte> id)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++) c[i] = id[i] is >= 0x20 and < 0x7F ? (char)id[i] : '?';
        return new string(c);
    }
}
