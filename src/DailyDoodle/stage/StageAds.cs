using DailyDoodle.Ads;
using DailyDoodle.Services;
using DailyDoodle.State;

namespace DailyDoodle.Stage;

/// <summary>The ads around the days: the banner, the interstitials after a day and after misses, the rewarded ad in
/// front of a paid hint, and the reminders' flag that an ad is not a pause.</summary>
internal static class StageAds
{
    public static void ShowBannerAndStartInterstitialTimer()
    {
        MediationAdManager.Instance?.ShowBanner();
        InterstitialTimer.Instance?.StartTimer();
    }

    public static void ClearNotificationAdFlag()
    {
        if (NotificationManager.Instance is { } notifications) notifications._IsAd = false;
    }

    private static bool InterstitialsDue => ClearedStageLevel.Value >= Tuning.InterstitialFirstShow;

    public static void AskInterstitialOnMiss()
    {
        // every miss asks; the interval timer decides whether one really shows
        if (InterstitialsDue) RewardIntegrator.Instance?.ShowInterstitial(static () => { });
    }

    /// <summary>An interstitial between the days when they are due, then <paramref name="next"/>.</summary>
    public static void InterstitialThen(Action next)
    {
        if (!InterstitialsDue || RewardIntegrator.Instance is not { } ads)
        {
            next();
            return;
        }
        ads.ShowInterstitial(next);
    }

    /// <summary>A rewarded ad; <paramref name="reveal"/> once it paid, at once where no ads are.</summary>
    public static void RewardThen(Action reveal, Action closedEarly)
    {
        if (RewardIntegrator.Instance is { } ads) ads.ShowReward(reveal, closedEarly);
        else reveal();
    }
}
