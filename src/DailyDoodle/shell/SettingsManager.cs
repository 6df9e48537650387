/*
 * Keeps the stored sound, effects and vibration settings and the settings panel's switches in
 * agreement. Setup must supply the panel and music before Start, which copies the stored values
 * into the switches and then subscribes to their changes. From then on each tap on a switch runs a
 * handler that stores the new value, and OnDestroy removes the subscriptions.
 */
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Services;
using DailyDoodle.State;

namespace DailyDoodle.Shell;

/// <summary>Applies the music default once per installation, mutes the music with the sound switch
/// and keeps the switches (music, sound effects, vibration) in step with the stored settings.</summary>
public sealed class SettingsManager : Behaviour
{
    [SerializeField] private SettingsPanel? _settingsPanel;
    [SerializeField] private AudioSource? _bgm;
    private const string KEY = "AlreadyDefaultBgmOnSet";

    private ToggleMobileUI? _sound;
    private ToggleMobileUI? _vibration;
    private ToggleMobileUI? _effects;

    internal void Setup(SettingsPanel panel, AudioSource? bgm)
    {
        _settingsPanel = panel;
        _bgm = bgm;
    }

    protected override void Start()
    {
        // A missing key reads as -1, so the default is written on the first run alone; later runs
        // keep the player's choice.
        if (Preferences.GetInt(KEY, -1) == -1)
        {
            SoundActive.Value = Tuning.BgmDefaultOn;
            Preferences.SetInt(KEY, 1);
        }
        bool soundOn = SoundActive.Value;
        if (_bgm is not null) _bgm.Mute = !soundOn;

        _sound = _settingsPanel?.SoundToggle;
        _vibration = _settingsPanel?.VibrationToggle;
        // SetValue raises no event, so loading the stored state doesn't write it back or notify
        // the sound service.
        _sound?.SetValue(soundOn);
        _vibration?.SetValue(VibrationActive.Value);
        _effects = _settingsPanel?.EffectsToggle;
        _effects?.SetValue(SoundEffectsActive.Value);
        if (_sound is not null) _sound.OnValueChanged += OnSoundChanged;
        if (_vibration is not null) _vibration.OnValueChanged += OnVibrationChanged;
        if (_effects is not null) _effects.OnValueChanged += OnEffectsChanged;
    }

    private void OnSoundChanged(bool active)
    {
        if (_bgm is not null) _bgm.Mute = !active;
        SoundActive.Value = active;
    }

    private static void OnEffectsChanged(bool active)
    {
        // Stored before the service is told, so code reading the setting during that call sees the
        // new value.
        SoundEffectsActive.Value = active;
        GameServices.Sound.SwitchChanged(active);
    }

    private static void OnVibrationChanged(bool active) => VibrationActive.Value = active;

    protected override void OnDestroy()
    {
        // The fields are still null if Start has not run, and then there is nothing to remove.
        if (_sound is not null) _sound.OnValueChanged -= OnSoundChanged;
        if (_vibration is not null) _vibration.OnValueChanged -= OnVibrationChanged;
        if (_effects is not null) _effects.OnValueChanged -= OnEffectsChanged;
    }
}
