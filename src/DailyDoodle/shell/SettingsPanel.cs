using DailyDoodle.Runtime;

namespace DailyDoodle.Shell;

/// <summary>The settings panel: music, sound effects and vibration switches, the follow link and its reward badge.</summary>
public sealed class SettingsPanel : Behaviour
{
    [SerializeField] private ToggleMobileUI? _soundToggle;
    [SerializeField] private ToggleMobileUI? _vibrationToggle;
    [SerializeField] private ToggleMobileUI? _effectsToggle;
    [SerializeField] private UrlLink? _instagramLink;
    [SerializeField] private GameObject? _firstInstagramLinkTapReward;

    internal void Setup(ToggleMobileUI sound, ToggleMobileUI vibration, UrlLink link, GameObject rewardBadge)
    {
        _soundToggle = sound;
        _vibrationToggle = vibration;
        _instagramLink = link;
        _firstInstagramLinkTapReward = rewardBadge;
    }

    /// <summary>
    /// Separate from Setup, so a builder has to make both calls before the settings manager starts;
    /// a switch left null is simply skipped there.
    /// </summary>
    internal void SetEffectsToggle(ToggleMobileUI effects) => _effectsToggle = effects;

    private GameObject? _followNote;

    internal void SetFollowNote(GameObject note) => _followNote = note;

    /// <summary>The line that says the follow page could not be opened; shown after such a tap until the panel closes.</summary>
    internal GameObject? FollowNote => _followNote;

    public void ShowFollowNote(bool show) => _followNote?.SetActive(show);

    public ToggleMobileUI? SoundToggle => _soundToggle;
    public ToggleMobileUI? VibrationToggle => _vibrationToggle;
    /// <summary>The sound effects' own switch; the music keeps <see cref="SoundToggle"/>.</summary>
    public ToggleMobileUI? EffectsToggle => _effectsToggle;
    public UrlLink? InstagramLink => _instagramLink;
    internal GameObject? RewardBadge => _firstInstagramLinkTapReward;

    public void Show() => GameObject.SetActive(true);
    public void Hide()
    {
        ShowFollowNote(false);
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Does nothing when the panel has no badge.
    /// </summary>
    public void SetInstagramRewardActive(bool isActive) => _firstInstagramLinkTapReward?.SetActive(isActive);
}
