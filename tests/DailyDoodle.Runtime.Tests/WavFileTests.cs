using System.Buffers.Binary;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Runtime.Window;

namespace DailyDoodle.Runtime.Tests;

/// <summary>Sound files are outside input: a header that lies about the file is silent with one line, before any of
/// it reaches the audio library.</summary>
public sealed class WavFileTests : IDisposable
{
    private readonly List<string> _warnings = new();

    public WavFileTests() => Log.Written += OnLog;
    public void Dispose() => Log.Written -= OnLog;

    private void OnLog(LogLevel level, string message)
    {
        if (level >= LogLevel.Warning) lock (_warnings) _warnings.Add(message);
    }

    // the lines about one sound: other tests may log beside these
    private List<string> WarningsAbout(string name)
    {
        lock (_warnings) return _warnings.Where(w => w.Contains($"'{name}'")).ToList();
    }

    // a quarter second of 8 kHz mono 16-bit, about 4 KB, with one field written over
    private static byte[] With(int offset, int value, int bytes = 4)
    {
        var wav = SoundFolder.Wav(0.25f);
        if (bytes == 4) BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(offset), value);
        else BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(offset), (short)value);
        return wav;
    }

    public static TheoryData<string, byte[]> Lies => new()
    {
        { "a data chunk of 2^31-1 bytes", With(40, int.MaxValue) },
        { "a data chunk of 200 MB", With(40, 200 * 1024 * 1024) },
        { "a RIFF size past the file", With(4, 1 << 30) },
        { "a format chunk past the file", With(16, 1 << 30) },
        { "no channels", With(22, 0, 2) },
        { "a thousand channels", With(22, 1000, 2) },
        { "a rate of 0", With(24, 0) },
        { "a rate of two billion", With(24, 2_000_000_000) },
        { "12-bit samples", With(34, 12, 2) },
        { "a block align that does not fit", With(32, 7, 2) },
        { "a byte rate that does not fit", With(28, 3) },
        { "a compressed format", With(20, 2, 2) },
        { "cut inside the header", SoundFolder.Wav(0.25f)[..30] },
        { "no samples", SoundFolder.Wav(0) },
        { "not a sound", "not a sound"u8.ToArray() },
        // small at the lowest rate, yet too long to decode whole in the device's format
        { "over ten minutes", SoundFolder.Wav(601, rate: WavFile.MinRate) },
    };

    [Theory]
    [MemberData(nameof(Lies))]
    public void A_header_that_does_not_fit_its_file_is_silent_with_one_line(string name, byte[] wav)
    {
        var clip = new AudioClip(name, wav);

        Assert.Null(clip.Data);
        Assert.Equal(0, clip.Length);
        var line = Assert.Single(WarningsAbout(name));
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void The_window_audio_survives_every_lie_and_plays_it_as_silence()
    {
        using var audio = new RaylibAudio();
        foreach (var (name, wav) in Lies.Select(row => ((string)row[0], (byte[])row[1])))
        {
            // as an effect (decoded whole) and as music (streamed)
            foreach (bool loop in new[] { false, true })
            {
                int voice = audio.Play(new AudioClip(name, wav), loop, volume: 1);
                audio.Update();
                audio.Stop(voice);
            }
        }
        Assert.Equal(0, audio.VoiceCount);
    }

    [Fact]
    public void A_sound_with_extra_chunks_and_an_odd_tail_is_rebuilt_to_its_samples()
    {
        var plain = SoundFolder.Wav(0.25f);
        // a list chunk of odd size (padded) before the samples and a stray byte after them
        var extra = new byte[] { (byte)'L', (byte)'I', (byte)'S', (byte)'T', 3, 0, 0, 0, 1, 2, 3, 0 };
        var wav = plain[..36].Concat(extra).Concat(plain[36..]).Append((byte)9).ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), wav.Length - 8);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(36 + extra.Length + 4), plain.Length - 44 + 1);

        var clip = new AudioClip("extra", wav);

        Assert.Equal(plain, clip.Data);
        Assert.Equal(0.25f, clip.Length, 3);
        Assert.Empty(WarningsAbout("extra"));
    }

    [Fact]
    public void Every_sound_the_game_ships_passes_unchanged()
    {
        var folder = ResourceStore.FindResourcesFolder();
        Assert.NotNull(folder);
        var files = Directory.GetFiles(Path.Combine(folder, "audio"), "*.wav", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(file);
            var clip = new AudioClip(file, bytes);
            Assert.NotNull(clip.Data);
            Assert.Equal(AudioClip.WavLength(bytes), clip.Length, 3);
            Assert.Empty(WarningsAbout(file));
        }
    }
}
