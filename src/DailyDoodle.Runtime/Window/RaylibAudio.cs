using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using DailyDoodle.Runtime.UI;
using Raylib_cs;

namespace DailyDoodle.Runtime.Window;

/// <summary>Plays clips with raylib: looping clips as music streams fed each frame, others as sounds.
/// Each clip is decoded once; a one-shot plays on one of a few aliases of its sound (they share the samples),
/// and a looping clip's stream is kept for the next play, so no play loads anything after the first.
/// The device opens on the first play or preload; without one (a headless CI box) every voice plays silently instead.</summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>How many plays of one sound may overlap; a further play takes over the oldest.</summary>
    public const int VoicesPerSound = 6;

    /// <summary>One decoded sound and its aliases.</summary>
    private sealed class Bank
    {
        public Sound Source;
        /// <summary>
        /// False when decoding failed; the bank is kept even so, which makes later plays go silent
        /// without decoding again.
        /// </summary>
        public bool Valid;
        public readonly Stack<Sound> Idle = new();
        public readonly List<int> Busy = new(); // voice numbers, oldest first
        /// <summary>
        /// Idle and busy aliases together, so Dispose can unload them wherever they are.
        /// </summary>
        public readonly List<Sound> All = new();
    }

    /// <summary>
    /// A loaded music stream with the native memory it depends on; the two are freed together,
    /// stream first.
    /// </summary>
    private sealed class Stream
    {
        public Music Music;
        public byte* Memory; // a stream reads its file from here while it plays
    }

    /// <summary>
    /// One play, backed by exactly one of SilentId, Stream or Bank with Sound; the control methods
    /// test them in that order.
    /// </summary>
    private sealed class Voice
    {
        public int SilentId;      // > 0 when this voice plays silently
        /// <summary>
        /// Key of the idle pool that Stop returns a stream to.
        /// </summary>
        public string Path = "";
        public Stream? Stream;
        public Bank? Bank;
        public Sound Sound;
        public bool Paused;
    }

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly SilentAudioBackend _silent;
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly Dictionary<string, Bank> _banks = new();
    private readonly Dictionary<string, Stack<Stream>> _idleStreams = new();
    private readonly List<Stream> _streams = new();
    private readonly List<int> _ended = new();
    private int _next;
    private bool _tried;
    private bool _ready;
    private bool _disposed;
    private bool _muted;

    /// <summary>Silences every voice without stopping one (the window lost focus or was minimised).</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value) return;
            _muted = value;
            if (_ready) Raylib.SetMasterVolume(value ? 0f : 1f);
        }
    }

    public RaylibAudio() => _silent = new SilentAudioBackend(() => _clock.Elapsed.TotalSeconds);

    /// <summary>Whether a real device is open (opens it on first ask).</summary>
    public bool DeviceReady { get { EnsureDevice(); return _ready; } }

    /// <summary>
    /// Paused and silent voices count too, until they are stopped or Update finds them ended.
    /// </summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Sound aliases made so far, over all clips (bounded by <see cref="VoicesPerSound"/> per clip).</summary>
    public int AliasCount => _banks.Values.Sum(b => b.All.Count);

    /// <summary>Music streams loaded so far; a looping clip played again reuses its stopped stream.</summary>
    public int StreamCount => _streams.Count;

    private void EnsureDevice()
    {
        if (_tried || _disposed) return;
        _tried = true;
        try
        {
            // the console shows the sound library's own complaints only to those who asked for every detail
            bool quiet = Log.MinimumLevel > LogLevel.Debug && AlsaMessages.Quiet();
            Raylib.InitAudioDevice();
            _ready = Raylib.IsAudioDeviceReady();
            if (_ready && _muted) Raylib.SetMasterVolume(0f);
            if (quiet && AlsaMessages.Hidden > 0) Log.Debug($"The sound library's {AlsaMessages.Hidden} messages about finding a device were kept off the console.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or SEHException)
        {
            _ready = false;
        }
        if (!_ready) Log.Info("No audio device; sound is off.");
    }

    /// <summary>
    /// Decodes the clip into its bank but makes no alias yet; without a device or data it does
    /// nothing.
    /// </summary>
    public void Preload(AudioClip clip)
    {
        EnsureDevice();
        if (_ready && clip.Data is { Length: > 0 }) BankFor(clip);
    }

    /// <summary>
    /// Returns a usable voice number even on failure: no device, no data, a failed decode or an
    /// exception all end in a silent voice.
    /// </summary>
    public int Play(AudioClip clip, bool loop, float volume, float pitch = 1f)
    {
        int id = ++_next;
        EnsureDevice();
        // Clamp would let NaN through, so non-finite values become 1 first; a pitch of 10 becomes
        // 8.
        pitch = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.125f, 8f) : 1f;
        Voice? voice = null;
        if (_ready && clip.Data is { Length: > 0 } data)
        {
            try { voice = loop ? StartMusic(clip, data, volume, pitch) : StartSound(id, clip, volume, pitch); }
            catch (Exception e) { Log.Warning($"Sound '{clip.Path}' could not play: {e.Message}"); }
        }
        voice ??= new Voice { SilentId = _silent.Play(clip, loop, volume, pitch) };
        voice.Path = clip.Path;
        _voices[id] = voice;
        return id;
    }

    private Voice? StartMusic(AudioClip clip, byte[] data, float volume, float pitch)
    {
        var stream = _idleStreams.TryGetValue(clip.Path, out var idle) && idle.Count > 0 ? idle.Pop() : LoadStream(clip, data);
        if (stream is null) return null;
        // A reused stream still has the volume and pitch of its last play, so both are set before
        // it starts.
        Raylib.SetMusicVolume(stream.Music, volume);
        Raylib.SetMusicPitch(stream.Music, pitch);
        Raylib.PlayMusicStream(stream.Music);
        return new Voice { Stream = stream };
    }

    private Stream? LoadStream(AudioClip clip, byte[] data)
    {
        // raylib goes on reading the encoded file from this address while streaming, so it gets
        // unmanaged memory that the garbage collector cannot move or free.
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
        // Music is a struct: the flag must be set before the copy is stored in the Stream.
        music.Looping = true;
        var stream = new Stream { Music = music, Memory = mem };
        _streams.Add(stream);
        return stream;
    }

    private Bank BankFor(AudioClip clip)
    {
        if (_banks.TryGetValue(clip.Path, out var bank)) return bank;
        bank = new Bank();
        var wave = Raylib.LoadWaveFromMemory(clip.Extension, clip.Data!);
        if (Raylib.IsWaveValid(wave))
        {
            bank.Source = Raylib.LoadSoundFromWave(wave);
            bank.Valid = Raylib.IsSoundValid(bank.Source);
            // The sound has its own copy of the samples by now, so the wave can go.
            Raylib.UnloadWave(wave);
        }
        if (!bank.Valid) Log.Warning($"Sound '{clip.Path}' could not be decoded.");
        return _banks[clip.Path] = bank;
    }

    private Voice? StartSound(int id, AudioClip clip, float volume, float pitch)
    {
        var bank = BankFor(clip);
        if (!bank.Valid) return null;
        // Stop pushes the oldest voice's alias onto Idle, where the next line finds it. With six
        // busy, a seventh play thus reuses an alias and All stays at six.
        if (bank.Busy.Count >= VoicesPerSound) Stop(bank.Busy[0]);
        Sound alias;
        if (bank.Idle.Count > 0) alias = bank.Idle.Pop();
        else
        {
            alias = Raylib.LoadSoundAlias(bank.Source);
            bank.All.Add(alias);
        }
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, pitch);
        Raylib.PlaySound(alias);
        bank.Busy.Add(id);
        return new Voice { Sound = alias, Bank = bank };
    }

    private static byte[] Utf8(string s)
    {
        // One byte more than the text, left zero as the terminator C expects: ".ogg" takes 5
        // bytes.
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    /// <summary>
    /// Unknown or already ended numbers are ignored, so stopping twice cannot put an alias or
    /// stream in its pool twice.
    /// </summary>
    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        if (v.SilentId > 0) _silent.Stop(v.SilentId);
        else if (v.Stream is { } stream)
        {
            Raylib.StopMusicStream(stream.Music);
            if (!_idleStreams.TryGetValue(v.Path, out var idle)) _idleStreams[v.Path] = idle = new Stack<Stream>();
            idle.Push(stream);
        }
        else if (v.Bank is { } bank)
        {
            Raylib.StopSound(v.Sound);
            bank.Busy.Remove(voice);
            bank.Idle.Push(v.Sound);
        }
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Paused = true;
        if (v.SilentId > 0) _silent.Pause(v.SilentId);
        else if (v.Stream is { } s) Raylib.PauseMusicStream(s.Music);
        else Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        if (v.SilentId > 0) _silent.Resume(v.SilentId);
        else if (v.Stream is { } s) Raylib.ResumeMusicStream(s.Music);
        else Raylib.ResumeSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.SilentId > 0) _silent.SetVolume(v.SilentId, volume);
        else if (v.Stream is { } s) Raylib.SetMusicVolume(s.Music, volume);
        else Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        pitch = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.125f, 8f) : 1f;
        if (v.SilentId > 0) _silent.SetPitch(v.SilentId, pitch);
        else if (v.Stream is { } s) Raylib.SetMusicPitch(s.Music, pitch);
        else Raylib.SetSoundPitch(v.Sound, pitch);
    }

    /// <summary>
    /// False for a paused voice, though it still exists and can be resumed.
    /// </summary>
    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return false;
        if (v.SilentId > 0) return _silent.IsPlaying(v.SilentId);
        return v.Stream is { } s ? Raylib.IsMusicStreamPlaying(s.Music) : Raylib.IsSoundPlaying(v.Sound);
    }

    /// <summary>Feeds the music streams and lets go of sounds that have ended.</summary>
    public void Update()
    {
        if (_voices.Count == 0) return;
        foreach (var (id, v) in _voices)
        {
            if (v.SilentId > 0)
            {
                // A paused voice also reports that it is not playing, so Paused is checked first,
                // or pausing would end it.
                if (!v.Paused && !_silent.IsPlaying(v.SilentId)) _ended.Add(id);
            }
            else if (v.Stream is { } s) Raylib.UpdateMusicStream(s.Music);
            else if (!v.Paused && !Raylib.IsSoundPlaying(v.Sound)) _ended.Add(id);
        }
        // Stop removes entries from the table walked above, so it runs only after that loop.
        foreach (var id in _ended) Stop(id);
        _ended.Clear();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Stops everything while the device is still open; the keys are copied because Stop
        // changes the table.
        foreach (var id in _voices.Keys.ToList()) Stop(id);
        // Streams and banks are made only with an open device, so without one nothing native is
        // left to free.
        if (!_ready) return;
        foreach (var s in _streams)
        {
            Raylib.UnloadMusicStream(s.Music);
            NativeMemory.Free(s.Memory);
        }
        _streams.Clear();
        foreach (var bank in _banks.Values)
        {
            // Aliases share the source's samples, so they are unloaded before it.
            foreach (var alias in bank.All) Raylib.UnloadSoundAlias(alias);
            if (bank.Valid) Raylib.UnloadSound(bank.Source);
        }
        _banks.Clear();
        Raylib.CloseAudioDevice();
        _ready = false;
    }
}
