using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace DailyDoodle.Runtime.UI;

/// <summary>Encoded sound by resource path. <see cref="Data"/> is null when the file is missing; such a clip plays as silence.</summary>
public sealed class AudioClip
{
    public AudioClip(string path, byte[]? data, string extension = ".wav")
    {
        Path = path;
        Data = data;
        Extension = extension;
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

/// <summary>Plays clips. Voices are numbered from 1; every call is made on the main thread.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice and returns its number.</summary>
    int Play(AudioClip clip, bool loop, float volume);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    /// <summary>Sounding now: not paused, stopped or ended.</summary>
    bool IsPlaying(int voice);
    /// <summary>Once per frame (feeds streams, drops ended voices).</summary>
    void Update();
}

public enum AudioEventKind { Play, Stop, Pause, Resume, Volume }

/// <summary>One call a <see cref="SilentAudioBackend"/> received.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, int Voice, string Path, float Volume, bool Loop);

/// <summary>Plays nothing and remembers everything: the headless backend, and the window's when no audio device exists.
/// A voice of known length ends after that much time on the given clock.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private sealed class Voice
    {
        public required AudioClip Clip;
        public bool Loop;
        public float Volume;
        public bool Paused;
        public double Played;   // seconds sounded before the current run
        public double RunStart; // clock time the current run began
    }

    private readonly Func<double> _clock;
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<AudioEvent> _history = new();
    private int _next;

    public SilentAudioBackend(Func<double>? clock = null) => _clock = clock ?? (() => 0);

    /// <summary>Every call in order.</summary>
    public IReadOnlyList<AudioEvent> History => _history;

    /// <summary>Paths of the voices sounding now.</summary>
    public IEnumerable<string> PlayingPaths => _voices.Where(kv => IsPlaying(kv.Key)).Select(kv => kv.Value.Clip.Path);

    /// <summary>The volume a voice was last given; null when it no longer exists.</summary>
    public float? VolumeOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Volume : null;

    public void ClearHistory() => _history.Clear();

    public int Play(AudioClip clip, bool loop, float volume)
    {
        int id = ++_next;
        _voices[id] = new Voice { Clip = clip, Loop = loop, Volume = volume, RunStart = _clock() };
        _history.Add(new AudioEvent(AudioEventKind.Play, id, clip.Path, volume, loop));
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        _history.Add(new AudioEvent(AudioEventKind.Stop, voice, v.Clip.Path, v.Volume, v.Loop));
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Played += _clock() - v.RunStart;
        v.Paused = true;
        _history.Add(new AudioEvent(AudioEventKind.Pause, voice, v.Clip.Path, v.Volume, v.Loop));
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        v.RunStart = _clock();
        _history.Add(new AudioEvent(AudioEventKind.Resume, voice, v.Clip.Path, v.Volume, v.Loop));
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Volume == volume) return;
        v.Volume = volume;
        _history.Add(new AudioEvent(AudioEventKind.Volume, voice, v.Clip.Path, volume, v.Loop));
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return false;
        if (v.Loop || v.Clip.Length <= 0) return true;
        return v.Played + (_clock() - v.RunStart) < v.Clip.Length;
    }

    public void Update() { }
}

/// <summary>The current engine's audio backend and clips by resource path, for game code.</summary>
public static class Audio
{
    private static readonly string[] Extensions = [".ogg", ".wav", ".mp3"];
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
        else clip = new AudioClip(path, File.ReadAllBytes(file), System.IO.Path.GetExtension(file).ToLowerInvariant());
        return cache[path] = clip;
    }
}
