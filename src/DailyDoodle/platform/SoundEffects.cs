using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Platform;

/// <summary>The game's sound effects, by what happened.</summary>
public enum SoundCue { Scratch, Success, Miss, Coin, PageTurn, Tap, GiftOpen, LockedBump, Star }

/// <summary>
/// Plays the game's short sounds through the engine's audio backend while the sound switch is on.
/// Every call returns at once: clips are read and decoded by <see cref="Preload"/> (or on first use), and a machine
/// without an audio device plays them silently. The switch is asked at each play, so turning it off silences the
/// next sound; <see cref="SwitchChanged"/> also stops the pen's scratch at once.
/// </summary>
public sealed class SoundEffects
{
    private sealed record Cue(float Volume, params string[] Paths);

    // levels balanced by ear against each other and the music
    private static readonly Dictionary<SoundCue, Cue> Cues = new()
    {
        [SoundCue.Scratch] = new(0.55f, "audio/sfx/scratch"),
        [SoundCue.Success] = new(0.8f, "audio/sfx/success"),
        [SoundCue.Miss] = new(0.6f, "audio/sfx/miss"),
        [SoundCue.Coin] = new(0.45f, "audio/sfx/coin_0", "audio/sfx/coin_1", "audio/sfx/coin_2"),
        [SoundCue.PageTurn] = new(0.7f, "audio/sfx/page"),
        [SoundCue.Tap] = new(0.5f, "audio/sfx/tap"),
        [SoundCue.GiftOpen] = new(0.8f, "audio/sfx/gift"),
        [SoundCue.LockedBump] = new(0.7f, "audio/sfx/bump"),
        // a star of a solve: the coin's note, quieter, so the stars chime under the celebration
        [SoundCue.Star] = new(0.3f, "audio/sfx/coin_0"),
    };

    /// <summary>Semitones above the coin's own note for each landing of a coin fly: the ten coins run up the major scale.</summary>
    public static readonly int[] CoinSteps = [0, 2, 4, 5, 7, 9, 11, 12, 14, 16];

    /// <summary>Stroke speed (canvas units a second) at which the scratch is at its loudest and highest.</summary>
    public const float FullScratchSpeed = 2200f;

    private readonly Func<bool> _isOn;
    private readonly int[] _plays = new int[Enum.GetValues<SoundCue>().Length];
    private int _scratchVoice;
    private IAudioBackend? _scratchBackend;

    /// <param name="isOn">The sound switch, asked at each play.</param>
    public SoundEffects(Func<bool> isOn) => _isOn = isOn;

    public bool IsOn => _isOn();

    /// <summary>Whether the pen's scratch is sounding.</summary>
    public bool IsScratching => _scratchVoice != 0;

    /// <summary>How often a cue reached the speakers (plays while the switch was off do not count).</summary>
    public int Plays(SoundCue cue) => _plays[(int)cue];

    /// <summary>The resource paths of a cue (several for cues with variants).</summary>
    public static IReadOnlyList<string> PathsOf(SoundCue cue) => Cues[cue].Paths;

    /// <summary>Reads and decodes every clip now, so no play later waits for a file.</summary>
    public void Preload()
    {
        if (!Engine.HasCurrent) return;
        var backend = Engine.Current.AudioBackend;
        foreach (var cue in Cues.Values)
            foreach (var path in cue.Paths)
                backend.Preload(Audio.LoadClip(path));
    }

    /// <summary>Plays a cue once; <paramref name="variant"/> picks among a cue's variants.</summary>
    public void Play(SoundCue cue, float volume = 1f, float pitch = 1f, int variant = 0)
    {
        if (cue == SoundCue.Scratch || !Engine.HasCurrent || !IsOn || Engine.Current.AudioMuted) return;
        var c = Cues[cue];
        var clip = Audio.LoadClip(c.Paths[(variant % c.Paths.Length + c.Paths.Length) % c.Paths.Length]);
        Engine.Current.AudioBackend.Play(clip, loop: false, Math.Clamp(c.Volume * volume, 0f, 1f), pitch);
        _plays[(int)cue]++;
    }

    /// <summary>The <paramref name="index"/>-th coin of a fly landing: each one a step higher, the variants taking turns.</summary>
    public void PlayCoinLanding(int index)
    {
        int step = CoinSteps[Math.Clamp(index, 0, CoinSteps.Length - 1)];
        Play(SoundCue.Coin, volume: 1f - 0.02f * step, pitch: MathF.Pow(2, step / 12f), variant: index);
    }

    /// <summary>Starts the pen's scratch loop, silent until the stroke moves.</summary>
    public void StartScratch()
    {
        StopScratch();
        if (!Engine.HasCurrent || !IsOn || Engine.Current.AudioMuted) return;
        _scratchBackend = Engine.Current.AudioBackend;
        _scratchVoice = _scratchBackend.Play(Audio.LoadClip(Cues[SoundCue.Scratch].Paths[0]), loop: true, volume: 0f, pitch: 1f);
        _plays[(int)SoundCue.Scratch]++;
    }

    /// <summary>The scratch follows the pen: louder and a little higher the faster it moves, silent when it rests.</summary>
    public void FollowStroke(float speed)
    {
        if (_scratchVoice == 0 || _scratchBackend is null) return;
        var (volume, pitch) = ScratchFor(speed);
        _scratchBackend.SetVolume(_scratchVoice, volume);
        _scratchBackend.SetPitch(_scratchVoice, pitch);
    }

    /// <summary>The scratch's volume and pitch at a stroke speed.</summary>
    public static (float volume, float pitch) ScratchFor(float speed)
    {
        float level = float.IsFinite(speed) ? Math.Clamp(speed / FullScratchSpeed, 0f, 1f) : 0f;
        return (Cues[SoundCue.Scratch].Volume * MathF.Sqrt(level), 0.85f + 0.3f * level);
    }

    public void StopScratch()
    {
        if (_scratchVoice != 0) _scratchBackend?.Stop(_scratchVoice);
        _scratchVoice = 0;
        _scratchBackend = null;
    }

    /// <summary>Tell of a change of the sound switch: off silences a running scratch at once.</summary>
    public void SwitchChanged(bool on)
    {
        if (!on) StopScratch();
    }
}
