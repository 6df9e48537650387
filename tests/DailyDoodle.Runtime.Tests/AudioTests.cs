/*
 * Exercises audio playback at two levels: AudioSource on top of the recording SilentAudioBackend,
 * and the window's RaylibAudio directly. SoundFolder writes real WAV files to a temporary
 * directory, and the source tests point the engine's ResourceStore at it before a clip is loaded.
 * Those tests move time by hand through Host, so a clip ends after an exact number of frames, and
 * they read the backend's History to see which calls were made. The RaylibAudio tests build clips
 * from bytes in memory and assert only what holds with or without a sound device.
 */
using System.Buffers.Binary;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Runtime.Window;

namespace DailyDoodle.Runtime.Tests;

/// <summary>A tiny resource folder with generated sounds.</summary>
public sealed class SoundFolder : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("dd-audio-").FullName;

    public SoundFolder()
    {
        Directory.CreateDirectory(Path.Combine(Root, "audio"));
        File.WriteAllBytes(Path.Combine(Root, "audio", "tick.wav"), Wav(0.25f));
        File.WriteAllBytes(Path.Combine(Root, "audio", "bgm.wav"), Wav(2f));
        File.WriteAllBytes(Path.Combine(Root, "audio", "broken.wav"), "not a sound"u8.ToArray());
    }

    /// <summary>A mono 16-bit 8 kHz sine of the given length.</summary>
    public static byte[] Wav(float seconds, int rate = 8000)
    {
        // The file is a 44-byte header followed by two bytes per sample. For 0.25 s at 8000 Hz
        // that is 2000 samples, a data size of 4000 and 4044 bytes in all; a fraction of a sample
        // is cut off.
        int samples = (int)(seconds * rate);
        var data = new byte[44 + samples * 2];
        var s = data.AsSpan();
        "RIFF"u8.CopyTo(s); BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + samples * 2);
        "WAVE"u8.CopyTo(s[8..]); "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);    // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);    // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        // Bytes per second, then bytes per sample frame, then bits per sample. With one 16-bit
        // channel a frame is 2 bytes, so these three must change together with the channel count
        // or sample width.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]); BinaryPrimitives.WriteInt32LittleEndian(s[40..], samples * 2);
        // A 440 Hz tone with a peak of 8000, well within the range of a short, so the cast cannot
        // overflow.
        for (int i = 0; i < samples; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)(MathF.Sin(i * 440 * MathF.Tau / rate) * 8000));
        return data;
    }

    /// <summary>
    /// The folder still holds the generated files, so a non-recursive delete would throw.
    /// </summary>
    public void Dispose() => Directory.Delete(Root, recursive: true);
}

public class AudioSourceTests : EngineTest
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets its own folder and no
    /// history carries over from another.
    /// </summary>
    private readonly SoundFolder _folder = new();
    private readonly SilentAudioBackend _audio;

    public AudioSourceTests()
    {
        // A sixteenth is exact in binary, so adding frames up gives no rounding error: the 0.25 s
        // tick is exactly 4 frames. The frame counts in the tests below depend on this value.
        Host.FrameTime = 1f / 16;
        Engine.Resources = new ResourceStore(_folder.Root);
        _audio = (SilentAudioBackend)Engine.AudioBackend;
    }

    public override void Dispose()
    {
        // The base class is torn down first, while the folder that the resource store points to
        // still exists.
        base.Dispose();
        _folder.Dispose();
    }

    private AudioSource Source(string path, bool loop = false)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.ClipPath = path;
        s.Loop = loop;
        return s;
    }

    /// <summary>
    /// Evaluated anew on each read, so it includes events recorded since the last one. The text
    /// holds the volume sent to the backend, after mute and scaling, not the value set on the
    /// source.
    /// </summary>
    private IEnumerable<string> Calls => _audio.History.Select(e => $"{e.Kind} {e.Path} {e.Volume}");

    [Fact]
    public void The_headless_backend_records_what_plays()
    {
        var s = Source("audio/bgm", loop: true);
        s.Volume = 0.5f;
        s.Play();
        Assert.True(s.IsPlaying);
        Assert.Equal(["audio/bgm"], _audio.PlayingPaths);
        // Single also proves that setting Volume before Play sent nothing to the backend.
        Assert.True(Assert.Single(_audio.History).Loop);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(["Play audio/bgm 0.5", "Stop audio/bgm 0.5"], Calls);
    }

    [Fact]
    public void Muting_silences_without_stopping_and_unmuting_restores_the_volume()
    {
        var s = Source("audio/bgm", loop: true);
        s.Volume = 0.8f;
        s.Play();
        s.Mute = true;
        Assert.True(s.IsPlaying);
        s.Mute = false;
        // Mute reaches the backend as a volume change on the running voice. The source keeps its
        // own 0.8 meanwhile, which is how unmuting can restore it.
        Assert.Equal(["Play audio/bgm 0.8", "Volume audio/bgm 0", "Volume audio/bgm 0.8"], Calls);

        // Muting before playing must start the voice at 0 straight away, or the start of the sound
        // would be heard.
        var muted = Source("audio/tick");
        muted.Mute = true;
        muted.Play();
        Assert.Equal("Play audio/tick 0", Calls.Last());
    }

    [Fact]
    public void A_clip_that_is_not_looped_ends_after_its_length_in_game_time()
    {
        var s = Source("audio/tick");
        s.Play();
        Assert.Equal(0.25f, s.Clip!.Length, 4);
        // Three frames are 0.1875 s, still short of 0.25 s. The fourth lands exactly on the
        // length, and that already counts as ended.
        Host.Step(3);
        Assert.True(s.IsPlaying);
        Host.Step();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Pausing_holds_the_place_play_restarts()
    {
        var s = Source("audio/tick");
        s.Play();
        Host.Step(2);
        s.Pause();
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        // A whole second is longer than the clip, so if paused time counted, the sound would be
        // over before UnPause.
        Host.Advance(1);
        s.UnPause();
        Host.Step(1);
        Assert.True(s.IsPlaying); // 3 of its 4 frames played
        Host.Step(1);
        Assert.False(s.IsPlaying);
        s.Play();
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_waits_for_the_first_frame_and_disabling_stops()
    {
        var s = Source("audio/bgm", loop: true);
        s.PlayOnAwake = true;
        // PlayOnAwake is set after AddComponent has returned, which is why the start has to wait
        // for the frame: starting at once would miss the setting.
        Assert.Empty(_audio.History);
        Host.Step();
        Assert.True(s.IsPlaying);
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
        // Unlike the first start, enabling again plays at once, without a step in between.
        s.GameObject.SetActive(true);
        Assert.True(s.IsPlaying);
        SceneEntity.Destroy(s.GameObject);
        Host.Step();
        Assert.Empty(_audio.PlayingPaths);
    }

    [Fact]
    public void One_shots_overlap_and_follow_the_sources_volume()
    {
        var s = Source("audio/bgm", loop: true);
        s.Volume = 0.5f;
        s.Play();
        var tick = Audio.LoadClip("audio/tick");
        s.PlayOneShot(tick);
        s.PlayOneShot(tick, 0.5f);
        Assert.Equal(3, _audio.PlayingPaths.Count());
        // A one-shot's volume is the source's volume times its own scale: 0.5 × 1 = 0.5, then 0.5
        // × 0.5 = 0.25.
        Assert.Equal(["Play audio/bgm 0.5", "Play audio/tick 0.5", "Play audio/tick 0.25"], Calls);
        // Stopping the source also ends the one-shots it started, not only its main clip.
        s.Stop();
        Assert.Empty(_audio.PlayingPaths);
    }

    [Fact]
    public void A_missing_file_plays_as_silence_without_failing()
    {
        var s = Source("audio/none");
        s.Play();
        // A missing file still yields a clip object, only with null Data, so callers need not
        // check for a null clip and the play is recorded as usual.
        Assert.Null(s.Clip!.Data);
        Assert.Equal("Play audio/none 1", Assert.Single(Calls));
    }

    [Theory]
    // pitch, frames of 1/16 s that still sound: the 0.25 s tick lasts 4 frames at pitch 1
    [InlineData(1f, 3)]
    [InlineData(2f, 1)]      // twice as fast: half as long
    [InlineData(0.5f, 7)]    // half speed: twice as long
    [InlineData(float.NaN, 3)] // nonsense falls back to normal speed
    public void Pitch_changes_how_long_a_one_shot_lasts(float pitch, int framesStillPlaying)
    {
        var s = Source("audio/tick");
        s.PlayOneShot(s.Clip!, 1f, pitch);
        // The count is one less than the frames the sound lasts, so the next step reaches its end.
        // At pitch 0.5 the tick takes 0.25 / 0.5 = 0.5 s, which is 8 frames: 7 still sounding,
        // then silence.
        Host.Step(framesStillPlaying);
        Assert.NotEmpty(_audio.PlayingPaths);
        Host.Step();
        Assert.Empty(_audio.PlayingPaths);
    }

    [Fact]
    public void Raising_the_pitch_halfway_plays_the_rest_faster()
    {
        var s = Source("audio/tick");
        s.Play();
        Host.Step(2);           // 0.125 s of 0.25 s played
        s.Pitch = 2f;           // the remaining 0.125 s takes 0.0625 s: one frame
        Host.Step();
        Assert.False(s.IsPlaying);
        // The pitch change is still the last event although the clip has ended since, so a clip
        // running out by itself adds nothing to the history.
        Assert.Equal(AudioEventKind.Pitch, _audio.History[^1].Kind);
        Assert.Equal(2f, _audio.History[^1].Pitch);
    }

    [Fact]
    public void Plays_are_counted_per_clip_and_the_history_stays_bounded()
    {
        var tick = Audio.LoadClip("audio/tick");
        var bgm = Audio.LoadClip("audio/bgm");
        // Each round adds one play and every second round another, about 4.5 times the limit in
        // all, so the history must have been trimmed while the counts stay complete.
        int rounds = SilentAudioBackend.HistoryLimit * 3;
        for (int i = 0; i < rounds; i++)
        {
            _audio.Play(tick, loop: false, volume: 1);
            // bgm lasts 2 s and starts every second round, so two advances of 1 s bring it to its
            // end just as its next play is due.
            if (i % 2 == 0) _audio.Play(bgm, loop: false, volume: 1);
            Host.Advance(1f); // both have ended by the next play
        }
        Assert.Equal(rounds, _audio.PlayCount("audio/tick"));
        // Plays happen on even i, which gives rounds / 2 only when rounds is even, so this relies
        // on an even HistoryLimit.
        Assert.Equal(rounds / 2, _audio.PlayCount("audio/bgm"));
        Assert.Equal(0, _audio.PlayCount("audio/none"));
        Assert.InRange(_audio.History.Count, SilentAudioBackend.HistoryLimit, SilentAudioBackend.HistoryLimit * 2);
        Assert.Equal(AudioEventKind.Play, _audio.History[^1].Kind); // the latest calls are the ones kept
        _audio.Update();
        Assert.Empty(_audio.PlayingPaths);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(1.5f)]
    public void Wav_length_reads_the_header(float seconds) =>
        Assert.Equal(seconds, AudioClip.WavLength(SoundFolder.Wav(seconds)), 3);

    [Fact]
    public void Wav_length_of_something_else_is_unknown()
    {
        // The right RIFF and WAVE marks but no chunks after them, so there is nothing to compute a
        // length from; 0 stands for unknown.
        Assert.Equal(0, AudioClip.WavLength("RIFF????WAVE"u8));
        Assert.Equal(0, AudioClip.WavLength("hello"u8));
        Assert.Equal(0, AudioClip.WavLength([]));
    }
}

/// <summary>The window's audio: must never fail, with or without a sound device (CI has none).</summary>
public class RaylibAudioTests : IDisposable
{
    private readonly RaylibAudio _audio = new();
    public void Dispose() => _audio.Dispose();

    [Fact]
    public void Plays_sounds_and_streams_or_falls_back_to_silence()
    {
        var tick = new AudioClip("tick", SoundFolder.Wav(0.2f));
        var bgm = new AudioClip("bgm", SoundFolder.Wav(1f));
        int a = _audio.Play(tick, loop: false, volume: 1);
        int b = _audio.Play(bgm, loop: true, volume: 0.5f);
        int c = _audio.Play(tick, loop: false, volume: 1); // the same sound twice at once
        // Each play gets a handle of its own, even for the same clip twice, so one can be stopped
        // without touching the other.
        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());

        // a short sound may already be over on a fast device; the looping stream keeps going
        Assert.True(_audio.IsPlaying(b));
        _audio.Update();
        _audio.Pause(b);
        // A paused voice reports that it is not playing but keeps its handle, which Resume then
        // uses.
        Assert.False(_audio.IsPlaying(b));
        _audio.Resume(b);
        _audio.SetVolume(b, 0.1f);
        _audio.Update();
        Assert.True(_audio.IsPlaying(b));
        _audio.Stop(b);
        Assert.False(_audio.IsPlaying(b));
        // The short sounds may have ended by now, so Stop has to accept the handle of a voice that
        // is already over.
        _audio.Stop(a);
        _audio.Stop(c);
        Assert.Equal(0, _audio.VoiceCount);
    }

    [Fact]
    public void Many_plays_of_one_sound_share_a_few_voices_and_loops_reuse_their_stream()
    {
        var tick = new AudioClip("tick", SoundFolder.Wav(0.5f));
        var loop = new AudioClip("loop", SoundFolder.Wav(0.3f));
        _audio.Preload(tick);
        var ticks = Enumerable.Range(0, 20).Select(i => _audio.Play(tick, loop: false, volume: 0.5f, pitch: 1 + i * 0.05f)).ToList();
        _audio.SetPitch(ticks[^1], 1.5f);
        for (int i = 0; i < 5; i++)
        {
            // Each loop is stopped before the next begins, so one stream can serve all five
            // rounds.
            int voice = _audio.Play(loop, loop: true, volume: 0.3f, pitch: 0.8f);
            _audio.SetPitch(voice, 1.2f);
            _audio.Update();
            _audio.Stop(voice);
        }
        // Without a device no such counts are promised, so only the voice bookkeeping at the end
        // is checked.
        if (_audio.DeviceReady)
        {
            // the oldest plays were taken over (or had ended: a fast device may be done already);
            // only a handful of aliases and one stream were ever made
            Assert.InRange(_audio.AliasCount, 1, RaylibAudio.VoicesPerSound);
            Assert.Equal(1, _audio.StreamCount);
        }
        // All twenty handles are stopped, including those whose voice a later play took over; a
        // stale handle must do no harm.
        foreach (var v in ticks) _audio.Stop(v);
        Assert.Equal(0, _audio.VoiceCount);
    }

    [Fact]
    public void Undecodable_and_missing_data_plays_silently()
    {
        int a = _audio.Play(new AudioClip("broken", "not a sound"u8.ToArray()), loop: false, volume: 1);
        int b = _audio.Play(new AudioClip("broken-loop", "not a sound"u8.ToArray(), ".ogg"), loop: true, volume: 1);
        int c = _audio.Play(new AudioClip("missing", null), loop: true, volume: 1);
        _audio.Update();
        // Only this voice is sure to be running: it loops, and a silent loop has no end to reach.
        Assert.True(_audio.IsPlaying(c));
        _audio.Stop(a);
        _audio.Stop(b);
        _audio.Stop(c);
        Assert.Equal(0, _audio.VoiceCount);
    }
}
