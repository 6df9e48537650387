/*
 * Turns moments of the game into named analytics events, each method building its event and
 * passing it straight to the product-analytics service, with no result for the caller. Numbers go
 * through EventNumbers.Decimal, so names and parameters read the same under any system language.
 * The end of a level can also lead to a conversion event and, at one level, to an event for the
 * attribution service. The object is kept across scene changes from Start on.
 */
using DailyDoodle.Platform;
using DailyDoodle.State;
using static DailyDoodle.Services.EventNumbers;

namespace DailyDoodle.Services;

/// <summary>Sends the game's events to the product-analytics service; fire and forget.</summary>
public sealed class EventLogSender : SingletonComponent<EventLogSender>
{
    private const int LastLevel = 200;
    private const int MaxReturnFromPushReported = 10;

    protected override void Start() => DontDestroyOnLoad(GameObject);

    public void PostLevelEnd(int level, string stageName, int stageId)
    {
        var analytics = GameServices.ProductAnalytics;
        analytics.LogEvent(analytics.LevelEndEventName,
        [
            new AnalyticsParameter("level", Decimal(level)),
            new AnalyticsParameter("stage_id", Decimal(stageId)),
            new AnalyticsParameter("stage_name", stageName),
        ]);
        // Only levels in the remote list get an event of their own, such as "level_5" for level 5.
        // Without a tuning store the expression is null, which is not true, so nothing extra is
        // sent.
        if (RemoteConfigDataStore.Instance?.ConversionPlayTimes.Value.Contains(level) == true)
            analytics.LogEvent("level_" + Decimal(level));
        // Matches level 200 alone; level 201 sends nothing here, and neither does a run without an
        // AttributionManager.
        if (level == LastLevel) AttributionManager.Instance?.SendCustomEvent("Reach_200");
    }

    /// <summary>
    /// Sends the rating twice: four stars give the event "rating_4" and the event "rating" with
    /// star = 4, so it can be counted by name or by parameter.
    /// </summary>
    public void PostEventOnRating(int star)
    {
        GameServices.ProductAnalytics.LogEvent("rating_" + Decimal(star));
        GameServices.ProductAnalytics.LogEvent("rating", "star", Decimal(star));
    }

    public void PostEventOnINSTShownIfNeed(int times)
    {
        GameServices.ProductAnalytics.LogEvent("inst_times_" + Decimal(times));
        GameServices.ProductAnalytics.LogEvent("inst_shown");
    }

    public void PostEventOnRWDShownIfNeed(int times)
    {
        GameServices.ProductAnalytics.LogEvent("rwd_times_" + Decimal(times));
        GameServices.ProductAnalytics.LogEvent("rwd_shown");
    }

    /// <summary>A step of the hint was shown: 1 where, 2 how to start, 3 the whole line.</summary>
    public void PostEventOnHintStep(int level, int stageId, int step) => GameServices.ProductAnalytics.LogEvent("hint_step",
        [new("level", Decimal(level)), new("stage_id", Decimal(stageId)), new("step", Decimal(step))]);

    /// <summary>A day's stars were set or raised.</summary>
    public void PostEventOnDayStars(int stageId, int stars) => GameServices.ProductAnalytics.LogEvent("day_stars",
        [new("stage_id", Decimal(stageId)), new("stars", Decimal(stars))]);

    /// <summary>The streak started, spent a rest day or ended.</summary>
    public void PostEventOnStreak(StreakEvent e) => GameServices.ProductAnalytics.LogEvent(e.Name, "days", Decimal(e.Days));

    public void PostEventOnPenSkinRWD() => GameServices.ProductAnalytics.LogEvent("pen_skin_rwd_shown");

    public void PostEventOnReturnFromPush(int times)
    {
        // The count is part of the event name, so the limit keeps the number of names small: the
        // 10th return sends "from_push_10", the 11th sends nothing.
        if (times > MaxReturnFromPushReported) return;
        GameServices.ProductAnalytics.LogEvent("from_push_" + Decimal(times));
    }

    public void PostEventOnBuyRoomItem(int level) => GameServices.ProductAnalytics.LogEvent("buy_room_item_" + Decimal(level));
}
