using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Platform;

/// <summary>What the game may know of full-screen ads that the host draws itself.</summary>
public interface IAdScreen
{
    /// <summary>A full-screen ad covers the game.</summary>
    bool IsShowing { get; }

    /// <summary>The button that ends the ad now: an interstitial's once it is offered, a rewarded ad's once
    /// the reward is earned; null while the ad must still run.</summary>
    Button? CloseButton { get; }
}
