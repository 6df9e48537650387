using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Shell;

namespace DailyDoodle.Scenes;

/// <summary>What the game may know of full-screen ads that the host draws itself.</summary>
public interface IAdScreen
{
    /// <summary>A full-screen ad covers the game.</summary>
    bool IsShowing { get; }

    /// <summary>The button that ends the ad now: an interstitial's once it is offered, a rewarded ad's once
    /// the reward is earned; null while the ad must still run.</summary>
    Button? CloseButton { get; }
}

/// <summary>The few things the host tells the scenes before they are built.</summary>
public static class GameHooks
{
    /// <summary>The host's full-screen ads, when it draws them.</summary>
    public static IAdScreen? AdScreen { get; set; }

    /// <summary>The review service's rating dialog, while one is open.</summary>
    public static RatingDialog? FindRatingDialog() => SceneEntity.FindObjectOfType<RatingDialog>();
}
