/*
 * Defines a write-only analytics sink: its methods return void, so callers get no result back, and
 * the enums limit which progression statuses, ad actions and ad types they can report.
 */
namespace DailyDoodle.Platform;

public enum ProgressionStatus { Start, Complete, Fail }

public enum AdAction { Clicked, Show, FailedShow, RewardReceived, Request, Loaded }

public enum AdType { Video, RewardedVideo, Playable, Interstitial, OfferWall, Banner }

/// <summary>Progression, ad and design events.</summary>
public interface IGameAnalyticsService
{
    void Initialize();
    void ProgressionEvent(ProgressionStatus status, string progression01, string progression02);
    void AdEvent(AdAction action, AdType adType, string adNetwork, string placement, long duration);
    void DesignEvent(string eventName, float value);
}
