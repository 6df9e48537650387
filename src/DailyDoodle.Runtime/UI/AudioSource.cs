namespace DailyDoodle.Runtime.UI;

/// <summary>Plays a clip by resource path through the engine's audio backend: play, stop, pause, loop, volume and mute.
/// Muting keeps the clip running silently, so unmuting picks it up where it would be.</summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField] private string? _clipPath;
    [SerializeField] private bool _loop;
    [SerializeField] private bool _mute;
    [SerializeField] private float _volume = 1f;
    [SerializeField] private float _pitch = 1f;
    [SerializeField] private bool _playOnAwake;

    private AudioClip? _clip;
    private int _voice;
    private IAudioBackend? _voiceBackend;
    private bool _paused;
    private readonly List<int> _oneShots = new();

    /// <summary>Resource path of the clip, e.g. "audio/bgm".</summary>
    public string? ClipPath
    {
        get => _clipPath;
        set { if (_clipPath != value) { _clipPath = value; _clip = null; } }
    }

    public AudioClip? Clip
    {
        get => _clip ??= string.IsNullOrEmpty(_clipPath) ? null : Audio.LoadClip(_clipPath);
        set { _clip = value; _clipPath = value?.Path; }
    }

    /// <summary>Applies from the next <see cref="Play"/>.</summary>
    public bool Loop { get => _loop; set => _loop = value; }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; PushVolume(); }
    }

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); PushVolume(); }
    }

    /// <summary>Speed of the main clip (2 = an octave up); one-shots take their own.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.125f, 8f) : 1f;
            if (_voice != 0) _voiceBackend?.SetPitch(_voice, _pitch);
        }
    }

    /// <summary>Starts playing on the first frame, and again whenever re-enabled.</summary>
    public bool PlayOnAwake { get => _playOnAwake; set => _playOnAwake = value; }

    public bool IsPlaying => _voice != 0 && _voiceBackend is { } b && b.IsPlaying(_voice);
    public bool IsPaused => _voice != 0 && _paused;

    private float EffectiveVolume => _mute || Engine.HasCurrent && Engine.Current.AudioMuted ? 0f : _volume;

    /// <summary>Sends the volume again after the engine's mute changed.</summary>
    internal void RefreshVolume() => PushVolume();

    /// <summary>Plays the clip from its start (stopping the current play).</summary>
    public void Play()
    {
        StopMain();
        var clip = Clip;
        if (clip is null) return;
        var backend = Engine.Current.AudioBackend;
        _voice = backend.Play(clip, _loop, EffectiveVolume, _pitch);
        _voiceBackend = backend;
        _paused = false;
    }

    /// <summary>Plays another clip once over whatever plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f, float pitch = 1f)
    {
        var backend = Engine.Current.AudioBackend;
        _oneShots.RemoveAll(v => !backend.IsPlaying(v));
        _oneShots.Add(backend.Play(clip, false, EffectiveVolume * Math.Clamp(volumeScale, 0f, 1f), pitch));
    }

    public void Stop()
    {
        StopMain();
        var backend = Engine.Current.AudioBackend;
        foreach (var v in _oneShots) backend.Stop(v);
        _oneShots.Clear();
    }

    public void Pause()
    {
        if (_voice == 0 || _paused) return;
        _voiceBackend?.Pause(_voice);
        _paused = true;
    }

    public void UnPause()
    {
        if (_voice == 0 || !_paused) return;
        _voiceBackend?.Resume(_voice);
        _paused = false;
    }

    private void StopMain()
    {
        if (_voice != 0) _voiceBackend?.Stop(_voice);
        _voice = 0;
        _voiceBackend = null;
        _paused = false;
    }

    private void PushVolume()
    {
        if (!Engine.HasCurrent) return;
        if (_voice != 0) _voiceBackend?.SetVolume(_voice, EffectiveVolume);
        var backend = Engine.Current.AudioBackend;
        foreach (var v in _oneShots) backend.SetVolume(v, EffectiveVolume);
    }

    // the first play waits for the first frame, by when the host has put in its audio backend
    protected internal override void Start()
    {
        if (_playOnAwake && _voice == 0) Play();
    }

    protected internal override void OnEnable()
    {
        if (_playOnAwake && Started && _voice == 0) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
