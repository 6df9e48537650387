/*
 * Drives SoundEffects over a headless host whose silent backend records what would have been
 * played, then checks the shipped sound files themselves. The first group reads plays, pitch,
 * volume and looping back from the backend's history and voices, while the play counts come from
 * SoundEffects. The second group skips the engine and parses the WAV bytes with ReadPcm. xUnit
 * makes a new instance for each case, so counts and history start empty.
 */
using System.Buffers.Binary;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.UI;
using Xunit;

namespace DailyDoodle.Tests.Sound;

/// <summary>The game's sound effects over the headless (silent) backend, with the shipped sound files.</summary>
public sealed class SoundEffectsTests : IDisposable
{
    private static readonly string? ResourcesFolder = ResourceStore.FindResourcesFolder(AppContext.BaseDirectory);

    private readonly HeadlessHost _host = new() { Draw = false };
    private readonly SilentAudioBackend _audio;
    /// <summary>
    /// The constructor hands SoundEffects a lambda over this field, so changing it takes effect on
    /// the next call without building a new object.
    /// </summary>
    private bool _switch = true;
    private readonly SoundEffects _sound;

    public SoundEffectsTests()
    {
        _host.Engine.Resources = new ResourceStore(ResourcesFolder);
        // The cast ties these tests to the headless host's backend; with another backend the
        // constructor throws before any case runs.
        _audio = (SilentAudioBackend)_host.Engine.AudioBackend;
        _sound = new SoundEffects(() => _switch);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Scratch is left out because StartScratch plays it as a loop, while the theory using this
    /// list expects no looping event.
    /// </summary>
    public static TheoryData<SoundCue> OneShotCues => new(Enum.GetValues<SoundCue>().Where(c => c != SoundCue.Scratch));

    [Theory]
    [MemberData(nameof(OneShotCues))]
    public void Each_cue_plays_its_own_file_and_is_counted(SoundCue cue)
    {
        _sound.Play(cue);
        _sound.Play(cue, variant: 1);
        Assert.Equal(2, _sound.Plays(cue));
        // Summed over all of the cue's files, so the total is 2 whether the two variants use
        // different files or share one.
        Assert.Equal(2, SoundEffects.PathsOf(cue).Sum(_audio.PlayCount));
        Assert.All(Enum.GetValues<SoundCue>().Where(c => c != cue), other => Assert.Equal(0, _sound.Plays(other)));
        Assert.All(_audio.History, e => Assert.False(e.Loop));
    }

    [Fact]
    public void The_sound_switch_silences_every_cue()
    {
        _switch = false;
        foreach (var cue in Enum.GetValues<SoundCue>()) _sound.Play(cue);
        _sound.PlayCoinLanding(3);
        _sound.StartScratch();
        // With no scratch running, following a stroke must not start one.
        _sound.FollowStroke(2000);
        Assert.Empty(_audio.History);
        Assert.False(_sound.IsScratching);
        Assert.All(Enum.GetValues<SoundCue>(), cue => Assert.Equal(0, _sound.Plays(cue)));

        // The count of exactly 1 afterwards shows that cues asked for while silent were dropped,
        // not saved up.
        _switch = true;
        _sound.Play(SoundCue.Tap);
        Assert.Equal(1, _sound.Plays(SoundCue.Tap));
    }

    [Fact]
    public void Ten_coin_landings_run_up_the_scale_and_take_turns_over_the_variants()
    {
        for (int i = 0; i < 10; i++) _sound.PlayCoinLanding(i);
        var plays = _audio.History.Where(e => e.Kind == AudioEventKind.Play).ToList();
        Assert.Equal(10, plays.Count);
        Assert.Equal(10, _sound.Plays(SoundCue.Coin));
        // Starts at 1 because each landing is compared with the one before; neighbours must differ
        // in file as well as rise in pitch, which takes at least two coin files.
        for (int i = 1; i < plays.Count; i++)
        {
            Assert.True(plays[i].Pitch > plays[i - 1].Pitch, $"landing {i} is not higher than the one before");
            Assert.NotEqual(plays[i].Path, plays[i - 1].Path);
        }
        Assert.InRange(plays[^1].Pitch, 2f, 3f); // a little over an octave: bright, not shrill
        _sound.PlayCoinLanding(25); // a longer fly stays on the top step
        Assert.Equal(plays[^1].Pitch, _audio.History[^1].Pitch);
    }

    [Fact]
    public void The_scratch_runs_from_pen_down_to_pen_up_and_follows_the_speed()
    {
        _sound.StartScratch();
        var start = Assert.Single(_audio.History);
        Assert.True(start.Loop);
        Assert.Equal(0f, start.Volume); // silent until the pen moves
        Assert.True(_sound.IsScratching);

        _sound.FollowStroke(400);
        // Both readings use the voice that StartScratch opened, so speed has to change the running
        // sound rather than start another; a voice that had ended would give null and throw here.
        var slow = (_audio.VolumeOf(start.Voice)!.Value, _audio.PitchOf(start.Voice)!.Value);
        _sound.FollowStroke(2000);
        var fast = (_audio.VolumeOf(start.Voice)!.Value, _audio.PitchOf(start.Voice)!.Value);
        Assert.True(fast.Item1 > slow.Item1 && slow.Item1 > 0);
        Assert.True(fast.Item2 > slow.Item2);

        _sound.StartScratch(); // a new stroke without a release in between still has one scratch
        Assert.Single(_audio.PlayingPaths);
        _sound.StopScratch();
        Assert.Empty(_audio.PlayingPaths);
        Assert.False(_sound.IsScratching);
    }

    [Fact]
    public void Turning_the_switch_off_stops_a_scratch_at_once()
    {
        _sound.StartScratch();
        _sound.SwitchChanged(true);
        Assert.True(_sound.IsScratching);
        // The field changes before the call, so the lambda and the argument of SwitchChanged
        // agree.
        _switch = false;
        _sound.SwitchChanged(false);
        Assert.False(_sound.IsScratching);
        Assert.Empty(_audio.PlayingPaths);
    }

    /// <summary>
    /// Levels run from volume 0 and pitch 0.85 up to 0.55 and 1.15. NaN is listed because it fails
    /// every comparison, so a plain clamp would pass it on instead of giving the lowest level.
    /// </summary>
    [Theory]
    // speed, volume, pitch
    [InlineData(0f, 0f, 0.85f)]
    [InlineData(-50f, 0f, 0.85f)]                   // a hand-made event going backwards is no speed
    [InlineData(float.NaN, 0f, 0.85f)]
    [InlineData(SoundEffects.FullScratchSpeed, 0.55f, 1.15f)]
    [InlineData(1e9f, 0.55f, 1.15f)]                // a jump across the screen is no louder than a fast stroke
    public void Scratch_levels_are_bounded_at_both_ends(float speed, float volume, float pitch)
    {
        var (v, p) = SoundEffects.ScratchFor(speed);
        Assert.Equal(volume, v, 3);
        Assert.Equal(pitch, p, 3);
    }

    [Fact]
    public void Without_an_engine_nothing_plays_and_nothing_fails()
    {
        // The host goes first, so every later call finds no engine. Dispose runs again after the
        // test, so disposing the host twice must be harmless.
        _host.Dispose();
        _sound.Play(SoundCue.Success);
        _sound.StartScratch();
        _sound.FollowStroke(100);
        _sound.StopScratch();
        _sound.Preload();
        Assert.Equal(0, _sound.Plays(SoundCue.Success));
    }

    [Fact]
    public void Preload_reads_every_clip_ahead()
    {
        _sound.Preload();
        foreach (var cue in Enum.GetValues<SoundCue>())
            Assert.All(SoundEffects.PathsOf(cue), path => Assert.True(_audio.WasPreloaded(path), path));
    }

    public static TheoryData<string> ShippedPaths => new(Enum.GetValues<SoundCue>().SelectMany(SoundEffects.PathsOf));

    /// <summary>Each file the cues name is shipped, small, mono, at a rate the runtime plays, and soft: no clipped samples.</summary>
    [Theory]
    [MemberData(nameof(ShippedPaths))]
    public void Every_cue_file_is_shipped_as_a_small_soft_mono_wav(string path)
    {
        var file = Path.Combine(ResourcesFolder!, path + ".wav");
        Assert.True(File.Exists(file), $"{path}.wav is missing");
        var wav = File.ReadAllBytes(file);
        var (channels, rate, bits, samples) = ReadPcm(wav);
        Assert.Equal(1, channels);
        Assert.InRange(rate, 22050, 44100);
        Assert.Equal(16, bits);
        // Samples divided by rate is the length in seconds only because the file was just shown to
        // be mono: 22050 samples at 44100 make 0.5 s.
        Assert.InRange(samples.Length / (float)rate, 0.05f, 2.5f);
        // Widened to int first, because Math.Abs on the lowest short, -32768, throws an overflow
        // exception.
        int peak = samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 3000, 32000); // audible, and below full scale
    }

    [Fact]
    public void The_scratch_loop_has_no_click_at_its_seam()
    {
        var (_, _, _, s) = ReadPcm(File.ReadAllBytes(Path.Combine(ResourcesFolder!, "audio/sfx/scratch.wav")));
        var steps = Enumerable.Range(1, s.Length - 1).Select(i => Math.Abs(s[i] - s[i - 1])).OrderBy(x => x).ToArray();
        // The 99th percentile of the sorted steps: of 1000 steps, index 990. The jump from last
        // sample to first may be no larger, so a few sharp steps inside the loop do not loosen the
        // limit.
        int typical = steps[steps.Length * 99 / 100];
        Assert.True(Math.Abs(s[0] - s[^1]) <= typical, $"seam step {Math.Abs(s[0] - s[^1])} over the loop's usual {typical}");
    }

    /// <summary>
    /// Walks the RIFF chunks after the 12-byte header and returns at the data chunk, so the format
    /// chunk must come before it or the three format values stay 0.
    /// </summary>
    private static (int channels, int rate, int bits, short[] samples) ReadPcm(byte[] wav)
    {
        Assert.True(wav.AsSpan(0, 4).SequenceEqual("RIFF"u8) && wav.AsSpan(8, 4).SequenceEqual("WAVE"u8));
        int channels = 0, rate = 0, bits = 0;
        for (int at = 12; at + 8 <= wav.Length;)
        {
            var id = wav.AsSpan(at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(at + 4));
            if (id.SequenceEqual("fmt "u8))
            {
                // Offsets count from the chunk's start: 8 bytes of id and size, then a 2-byte
                // format tag, which puts channels at 10, rate at 12 and bits at 22.
                channels = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(at + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(at + 12));
                bits = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(at + 22));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Assumes two bytes per sample whatever the format chunk says; the format test
                // asserts 16 bits itself.
                var samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(at + 8 + i * 2));
                return (channels, rate, bits, samples);
            }
            // Chunks are padded to an even length: a size of 5 moves on by 8 + 5 + 1 = 14 bytes.
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
