using DailyDoodle.Runtime;
using DailyDoodle.State;

namespace DailyDoodle.Shell;

/// <summary>Pays the one-time reward for the first tap of the follow link and shows its badge until then.</summary>
public sealed class CoinRewardManager : Behaviour
{
    [SerializeField] private SettingsPanel? _settingsPanel;
    public const int INSTA_RWD = 100;

    private UrlLink? _link;

    internal void Setup(SettingsPanel panel) => _settingsPanel = panel;

    protected override void Start()
    {
        if (_settingsPanel is null) return;
        _settingsPanel.SetInstagramRewardActive(!InstagramFollowButtonTapped.Value);
        _link = _settingsPanel.InstagramLink;
        if (_link is not null) _link.OnClickLink += OnLinkTapped;
    }

    private void OnLinkTapped(bool opened)
    {
        // the reward is for following; a page that never opened keeps it, and its badge, for a later tap,
        // and the player is told, since nothing else would happen on screen
        _settingsPanel?.ShowFollowNote(!opened);
        if (!opened)
        {
            if (!InstagramFollowButtonTapped.Value) Log.Info("Follow reward kept for later: the follow page did not open.");
            return;
        }
        _settingsPanel?.SetInstagramRewardActive(false);
        if (!InstagramFollowButtonTapped.Value)
        {
            // without the live coin total the reward cannot be paid; keep it for a later tap
            if (TotalCoinObserver.Singleton is not { IsDestroyed: false } coins)
            {
                Log.Warning("Follow reward not paid: no coin total in this scene.");
                return;
            }
            coins.Add(INSTA_RWD);
        }
        InstagramFollowButtonTapped.Value = true;
    }

    protected override void OnDestroy()
    {
        if (_link is not null) _link.OnClickLink -= OnLinkTapped;
    }
}
