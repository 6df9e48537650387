using DailyDoodle.Runtime;
using DailyDoodle.Services;
using DailyDoodle.State;

namespace DailyDoodle.Ads;

/// <summary>Keeps interstitials at least the remote <c>InterstitialInterval</c> seconds apart, in game time
/// (the built-in interval where no tuning store exists).</summary>
public sealed class InterstitialTimer : SingletonComponent<InterstitialTimer>
{
    private float startedTime;

    public void StartTimer() => startedTime = Clock.Time;

    /// <summary>Strictly more than the interval has passed; exactly the interval is not enough.</summary>
    public bool CanShow => Clock.Time - startedTime > Tuning.InterstitialInterval;
}
