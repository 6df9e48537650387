/*
 * Turns finished levels, shown interstitials and ratings into game-analytics events. Each method
 * builds its event and sends it at once through GameServices.GameAnalytics, keeping no state
 * between calls.
 */
using DailyDoodle.Platform;
using DailyDoodle.State;
using static DailyDoodle.Services.EventNumbers;

namespace DailyDoodle.Services;

/// <summary>Sends progression, ad and design events to the game-analytics service.</summary>
public sealed class ProgressionEventSender : SingletonComponent<ProgressionEventSender>
{
    private const long InterstitialDuration = 30;

    public void PostLevelEnd(int level, string stageName, int stageId)
    {
        // the stage name is not part of progression events
        GameServices.GameAnalytics.ProgressionEvent(ProgressionStatus.Complete, "Level_" + ThreeDigits(level), "Level_Progress");
        // A second event keyed by stage id, because the stage order is configurable and a level
        // number does not identify its stage.
        GameServices.GameAnalytics.ProgressionEvent(ProgressionStatus.Complete, "Id_" + ThreeDigits(stageId), "Stage_Id_Progress");
    }

    public void PostEventOnINSTShownIfNeed(int times) =>
        GameServices.GameAnalytics.AdEvent(AdAction.Show, AdType.Interstitial, GameServices.Settings.MediationNetworkName, "", InterstitialDuration);

    /// <summary>
    /// The star count travels as the event's value, while the level is part of its name.
    /// </summary>
    public void PostEventOnRating(int star, int level) =>
        GameServices.GameAnalytics.DesignEvent("Rating:Level_" + ThreeDigits(level), star);
}
