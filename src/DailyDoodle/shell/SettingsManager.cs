using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Services;
using DailyDoodle.State;

namespace DailyDoodle.Shell;

/// <summary>Applies the music default once per installation, mutes the music with the sound switch
/// and keeps both switches in step with the stored settings.</summary>
public sealed class SettingsManager : Behaviour
{
    [SerializeField] private SettingsPanel? _settingsPanel;
    [SerializeField] private AudioSource? _bgm;
    private const string KEY = "AlreadyDefaultBgmOnSet";

    private ToggleMobileUI? _sound;
    private ToggleMobileUI? _vibration;

    internal void Setup(SettingsPanel panel, AudioSource? bgm)
    {
        _settingsPanel = panel;
        _bgm = bgm;
    }

    protected override void Start()
    {
        if (Preferences.GetInt(KEY, -1) == -1)
        {
            SoundActive.Value = RemoteConfigDataStore.Instance?.BgmDefaultON.Value ?? false;
            Preferences.SetInt(KEY, 1);
        }
        bool soundOn = SoundActive.Value;
        if (_bgm is not null) _bgm.Mute = !soundOn;

        _sound = _settingsPanel?.SoundToggle;
        _vibration = _settingsPanel?.VibrationToggle;
        _sound?.SetValue(soundOn);
        _vibration?.SetValue(VibrationActive.Value);
        if (_sound is not null) _sound.OnValueChanged += OnSoundChanged;
        if (_vibration is not null) _vibration.OnValueChanged += OnVibrationChanged;
    }

    private void OnSoundChanged(bool active)
    {
        if (_bgm is not null) _bgm.Mute = !active;
        SoundActive.Value = active;
        GameServices.Sound.SwitchChanged(active);
    }

    private static void OnVibrationChanged(bool active) => VibrationActive.Value = active;

    protected override void OnDestroy()
    {
        if (_sound is not null) _sound.OnValueChanged -= OnSoundChanged;
        if (_vibration is not null) _vibration.OnValueChanged -= OnVibrationChanged;
    }
}
