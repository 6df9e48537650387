using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using DailyDoodle.Runtime.UI;
using Raylib_cs;

namespace DailyDoodle.Runtime.Window;

/// <summary>Plays clips with raylib: looping clips as music streams fed each frame, others as sounds.
/// The device opens on the first play; without one (a headless CI box) every voice plays silently instead.</summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private sealed class Voice
    {
        public int SilentId;      // > 0 when this voice plays silently
        public bool IsMusic;
        public Music Music;
        public Sound Sound;
        public byte* Memory;      // music streams read their file from here while they play
        public bool Paused;
    }

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly SilentAudioBackend _silent;
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly Dictionary<string, Sound> _sounds = new();
    private readonly List<int> _ended = new();
    private int _next;
    private bool _tried;
    private bool _ready;
    private bool _disposed;

    public RaylibAudio() => _silent = new SilentAudioBackend(() => _clock.Elapsed.TotalSeconds);

    /// <summary>Whether a real device is open (opens it on first ask).</summary>
    public bool DeviceReady { get { EnsureDevice(); return _ready; } }

    public int VoiceCount => _voices.Count;

    private void EnsureDevice()
    {
        if (_tried || _disposed) return;
        _tried = true;
        try
        {
            Raylib.InitAudioDevice();
            _ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or SEHException)
        {
            _ready = false;
        }
        if (!_ready) Log.Info("No audio device; sound is off.");
    }

    public int Play(AudioClip clip, bool loop, float volume)
    {
        int id = ++_next;
        EnsureDevice();
        Voice? voice = null;
        if (_ready && clip.Data is { Length: > 0 } data)
        {
            try { voice = loop ? StartMusic(clip, data, volume) : StartSound(clip, volume); }
            catch (Exception e) { Log.Warning($"Sound '{clip.Path}' could not play: {e.Message}"); }
        }
        voice ??= new Voice { SilentId = _silent.Play(clip, loop, volume) };
        _voices[id] = voice;
        return id;
    }

    private Voice? StartMusic(AudioClip clip, byte[] data, float volume)
    {
        var mem = (byte*)NativeMemory.Alloc((nuint)data.Length);
        data.CopyTo(new Span<byte>(mem, data.Length));
        Music music;
        fixed (byte* ext = Utf8(clip.Extension)) music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, mem, data.Length);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(mem);
            Log.Warning($"Sound '{clip.Path}' could not be decoded.");
            return null;
        }
        music.Looping = true;
        Raylib.SetMusicVolume(music, volume);
        Raylib.PlayMusicStream(music);
        return new Voice { IsMusic = true, Music = music, Memory = mem };
    }

    private Voice? StartSound(AudioClip clip, float volume)
    {
        if (!_sounds.TryGetValue(clip.Path, out var sound))
        {
            var wave = Raylib.LoadWaveFromMemory(clip.Extension, clip.Data!);
            sound = Raylib.IsWaveValid(wave) ? Raylib.LoadSoundFromWave(wave) : default;
            if (Raylib.IsWaveValid(wave)) Raylib.UnloadWave(wave);
            _sounds[clip.Path] = sound;
        }
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Warning($"Sound '{clip.Path}' could not be decoded.");
            return null;
        }
        // an alias shares the samples, so the same sound can overlap itself
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        return new Voice { Sound = alias };
    }

    private static byte[] Utf8(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Release(v);
    }

    private void Release(Voice v)
    {
        if (v.SilentId > 0) { _silent.Stop(v.SilentId); return; }
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            NativeMemory.Free(v.Memory);
            v.Memory = null;
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Paused = true;
        if (v.SilentId > 0) _silent.Pause(v.SilentId);
        else if (v.IsMusic) Raylib.PauseMusicStream(v.Music);
        else Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        if (v.SilentId > 0) _silent.Resume(v.SilentId);
        else if (v.IsMusic) Raylib.ResumeMusicStream(v.Music);
        else Raylib.ResumeSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.SilentId > 0) _silent.SetVolume(v.SilentId, volume);
        else if (v.IsMusic) Raylib.SetMusicVolume(v.Music, volume);
        else Raylib.SetSoundVolume(v.Sound, volume);
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return false;
        if (v.SilentId > 0) return _silent.IsPlaying(v.SilentId);
        return v.IsMusic ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Sound);
    }

    /// <summary>Feeds the music streams and lets go of sounds that have ended.</summary>
    public void Update()
    {
        if (_voices.Count == 0) return;
        foreach (var (id, v) in _voices)
        {
            if (v.SilentId > 0)
            {
                if (!v.Paused && !_silent.IsPlaying(v.SilentId)) _ended.Add(id);
            }
            else if (v.IsMusic) Raylib.UpdateMusicStream(v.Music);
            else if (!v.Paused && !Raylib.IsSoundPlaying(v.Sound)) _ended.Add(id);
        }
        foreach (var id in _ended) Stop(id);
        _ended.Clear();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        if (!_ready) return;
        foreach (var s in _sounds.Values) if (Raylib.IsSoundValid(s)) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        _ready = false;
    }
}
