using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace DailyDoodle.Runtime.UI;

/// <summary>Encoded sound by resource path. <see cref="Data"/> is null when the file is missing or not a sound it
/// claims to be; such a clip plays as silence. A WAV file's data is the checked copy of <see cref="WavFile.Rebuild"/>.</summary>
public sealed class AudioClip
{
    public AudioClip(string path, byte[]? data, string extension = ".wav")
    {
        Path = path;
        Extension = extension;
        if (data is not null && extension == ".wav")
        {
            data = WavFile.Rebuild(data, out var problem);
            if (problem is not null) Log.Warning($"Sound '{path}' is not a usable WAV file ({problem}); it plays as silence.");
        }
        Data = data;
        Length = data is not null && extension == ".wav" ? WavLength(data) : 0;
    }

    public string Path { get; }
    public byte[]? Data { get; }
    /// <summary>".wav", ".ogg" or ".mp3".</summary>
    public string Extension { get; }
    /// <summary>Seconds, when the header tells (WAV); 0 = unknown.</summary>
    public float Length { get; init; }

    /// <summary>Seconds of PCM audio in a RIFF/WAVE file; 0 when the header cannot be read.</summary>
    public static float WavLength(ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8)) return 0;
        int byteRate = 0;
        for (int at = 12; at + 8 <= wav.Length;)
        {
            var id = wav.Slice(at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(wav.Slice(at + 4, 4));
            if (size < 0) return 0;
            if (id.SequenceEqual("fmt "u8) && at + 20 <= wav.Length)
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(wav.Slice(at + 16, 4));
            else if (id.SequenceEqual("data"u8))
                return byteRate > 0 ? Math.Min(size, wav.Length - at - 8) / (float)byteRate : 0;
            at += 8 + size + (size & 1);
        }
        return 0;
    }

    public override string ToString() => Path;
}

/// <summary>Plays clips. Voices are numbered from 1; every call is made on the main thread and returns at once
/// (decoding happens in <see cref="Preload"/> or on a clip's first play, never again).</summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice and returns its number. <paramref name="pitch"/> is a speed factor (2 = an octave up, and half as long).</summary>
    int Play(AudioClip clip, bool loop, float volume, float pitch = 1f);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    /// <summary>Sounding now: not paused, stopped or ended.</summary>
    bool IsPlaying(int voice);
    /// <summary>Decodes a clip ahead of its first play, so that play costs nothing; may open the device.</summary>
    void Preload(AudioClip clip);
    /// <summary>Once per frame (feeds streams, drops ended voices).</summary>
    void Update();
}

public enum AudioEventKind { Play, Stop, Pause, Resume, Volume, Pitch }

/// <summary>One call a <see cref="SilentAudioBackend"/> received.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, int Voice, string Path, float Volume, bool Loop, float Pitch = 1f);

/// <summary>Plays nothing and remembers everything: the headless backend, and the window's when no audio device exists.
/// A voice of known length ends after that much time on the given clock (shorter when pitched up).
/// The history keeps the latest calls only and ended voices are forgotten, so a long soak run stays small.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>How many of the latest calls <see cref="History"/> keeps.</summary>
    public const int HistoryLimit = 4096;

    private sealed class Voice
    {
        public required AudioClip Clip;
        public bool Loop;
        public float Volume;
        public float Pitch = 1f;
        public bool Paused;
        public double Played;   // clip seconds sounded before the current run
        public double RunStart; // clock time the current run began
    }

    private readonly Func<double> _clock;
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<AudioEvent> _history = new();
    private readonly Dictionary<string, int> _plays = new();
    private readonly HashSet<string> _preloaded = new();
    private readonly List<int> _ended = new();
    private int _next;

    public SilentAudioBackend(Func<double>? clock = null) => _clock = clock ?? (() => 0);

    /// <summary>The latest calls in order (at most <see cref="HistoryLimit"/>).</summary>
    public IReadOnlyList<AudioEvent> History => _history;

    /// <summary>Paths of the voices sounding now.</summary>
    public IEnumerable<string> PlayingPaths => _voices.Where(kv => IsPlaying(kv.Key)).Select(kv => kv.Value.Clip.Path);

    /// <summary>How often a clip was started since the backend was made (or <see cref="ClearHistory"/>).</summary>
    public int PlayCount(string path) => _plays.GetValueOrDefault(path);

    /// <summary>Whether <see cref="Preload"/> was asked for this path.</summary>
    public bool WasPreloaded(string path) => _preloaded.Contains(path);

    /// <summary>The volume a voice was last given; null when it no longer exists.</summary>
    public float? VolumeOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Volume : null;

    /// <summary>The pitch a voice was last given; null when it no longer exists.</summary>
    public float? PitchOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Pitch : null;

    public void ClearHistory()
    {
        _history.Clear();
        _plays.Clear();
    }

    private void Record(AudioEventKind kind, int id, Voice v)
    {
        if (_history.Count >= HistoryLimit * 2) _history.RemoveRange(0, _history.Count - HistoryLimit + 1);
        _history.Add(new AudioEvent(kind, id, v.Clip.Path, v.Volume, v.Loop, v.Pitch));
    }

    public int Play(AudioClip clip, bool loop, float volume, float pitch = 1f)
    {
        if (_voices.Count >= 64) Update();
        int id = ++_next;
        var v = new Voice { Clip = clip, Loop = loop, Volume = volume, Pitch = ValidPitch(pitch), RunStart = _clock() };
        _voices[id] = v;
        _plays[clip.Path] = _plays.GetValueOrDefault(clip.Path) + 1;
        Record(AudioEventKind.Play, id, v);
        return id;
    }

    private static float ValidPitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, 0.125f, 8f) : 1f;

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Record(AudioEventKind.Stop, voice, v);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Played = Position(v);
        v.Paused = true;
        Record(AudioEventKind.Pause, voice, v);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        v.RunStart = _clock();
        Record(AudioEventKind.Resume, voice, v);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Volume == volume) return;
        v.Volume = volume;
        Record(AudioEventKind.Volume, voice, v);
    }

    public void SetPitch(int voice, float pitch)
    {
        pitch = ValidPitch(pitch);
        if (!_voices.TryGetValue(voice, out var v) || v.Pitch == pitch) return;
        if (!v.Paused)
        {
            v.Played = Position(v);
            v.RunStart = _clock();
        }
        v.Pitch = pitch;
        Record(AudioEventKind.Pitch, voice, v);
    }

    // clip seconds played so far
    private double Position(Voice v) => v.Paused ? v.Played : v.Played + (_clock() - v.RunStart) * v.Pitch;

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return false;
        return !Ended(v);
    }

    // a one-shot of a missing file has nothing to play, so it is over at once
    private bool Ended(Voice v) => !v.Loop && (v.Clip.Data is null || v.Clip.Length > 0 && Position(v) >= v.Clip.Length);

    public void Preload(AudioClip clip) => _preloaded.Add(clip.Path);

    /// <summary>Forgets voices that have played to their end.</summary>
    public void Update()
    {
        foreach (var (id, v) in _voices)
            if (!v.Paused && Ended(v)) _ended.Add(id);
        foreach (var id in _ended) _voices.Remove(id);
        _ended.Clear();
    }
}

/// <summary>The current engine's audio backend and clips by resource path, for game code.</summary>
public static class Audio
{
    private static readonly string[] Extensions = [".ogg", ".wav", ".mp3"];

    /// <summary>The largest sound file read: the longest music the game has fits many times over.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;
    private static readonly ConditionalWeakTable<ResourceStore, Dictionary<string, AudioClip>> Clips = new();

    public static IAudioBackend Backend
    {
        get => Engine.Current.AudioBackend;
        set => Engine.Current.AudioBackend = value;
    }

    /// <summary>The clip at a resource path (e.g. "audio/bgm"), loaded once; a missing file gives a silent clip.</summary>
    public static AudioClip LoadClip(string path)
    {
        var store = Engine.Current.Resources;
        var cache = Clips.GetOrCreateValue(store);
        if (cache.TryGetValue(path, out var clip)) return clip;
        var file = store.FilePath(path, Extensions);
        if (file is null)
        {
            Log.Warning($"Sound '{path}' not found; it plays as silence.");
            clip = new AudioClip(path, null);
        }
        else clip = new AudioClip(path, Read(file, path), System.IO.Path.GetExtension(file).ToLowerInvariant());
        return cache[path] = clip;
    }

    // the file's bytes, or null (silence) with one line when it is too large or cannot be read
    private static byte[]? Read(string file, string path)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes)
            {
                Log.Warning($"Sound '{path}' is {stream.Length} bytes, more than {MaxFileBytes}; it plays as silence.");
                return null;
            }
            var data = new byte[stream.Length];
            stream.ReadExactly(data);
            return data;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Sound '{path}' cannot be read ({e.Message}); it plays as silence.");
            return null;
        }
    }
}
