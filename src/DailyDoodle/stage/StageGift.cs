using System.Collections;
using DailyDoodle.Rewards;
using DailyDoodle.Runtime;

namespace DailyDoodle.Stage;

/// <summary>The gift bar over the days and the pen skin a finished gift phase unlocks, announced a moment later.</summary>
internal sealed class StageGift(Behaviour host, PresentProgress? progress, SkinImageSetter? skins, SkinGetPanel? panel)
{
    private const float SKIN_PANEL_DELAY = 0.9f;

    /// <summary>The bar for the level, or none once every pen skin is unlocked.</summary>
    public void SetUp(int level)
    {
        if (progress is null || skins is null) return;
        if (skins.IsUnlockCompleted())
        {
            progress.GameObject.SetActive(false);
            return;
        }
        progress.SetCurrentPhaseFromLevelBefore(level);
        progress.SetGoalImage(skins.NextSkin?.GiftPageSprite);
    }

    public void CompletePhase() => progress?.SetCurrentPhaseComplete();

    /// <summary>A level that closes a gift phase unlocks and selects the next pen skin, announced a moment later.</summary>
    public void GiveIfDue(int level)
    {
        if (progress is null || skins is null) return;
        if (!progress.IsPresentPhase(level) || skins.IsUnlockCompleted()) return;
        if (skins.NextSkin is not { } next) return;
        panel?.SetSkinImage(next.GiftPageSprite);
        panel?.SetInk(next.Ink);
        int id = next.Id;
        skins.Unlock(id);
        skins.Select(id);
        host.StartCoroutine(ShowPanelAfter(SKIN_PANEL_DELAY));
    }

    private IEnumerator ShowPanelAfter(float delay)
    {
        yield return new WaitForSeconds(delay);
        panel?.GameObject.SetActive(true);
    }
}
