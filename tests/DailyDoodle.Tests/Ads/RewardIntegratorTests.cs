/*
 * Checks the layer between the game and the ad manager: when an interstitial may appear, when the
 * game's callback runs, and how the mask and the notification flag follow the ad. A test makes a
 * request on the integrator, reports the ad's outcome through the fake SDK and steps frames.
 * Callbacks run either at once, when no ad is shown, or on the frame after the SDK event. Many
 * tests therefore assert both before and after a Host.Step. A few extra frames at the end catch a
 * callback that runs twice.
 */
using DailyDoodle.Ads;
using DailyDoodle.Runtime;
using DailyDoodle.Services;
using DailyDoodle.State;
using Xunit;

namespace DailyDoodle.Tests.Ads;

public sealed class RewardIntegratorTests : AdsTestBase
{
    private const float Interval = 18f; // the default InterstitialInterval
    private readonly GameObject _mask;
    private readonly RewardIntegrator _integrator;
    private readonly InterstitialTimer _timer;
    private readonly NotificationManager _notifications;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the timer, mask and counters start
    /// afresh. The services, the integrator with its mask, and the timer are all added before
    /// CreateManager, because that call steps the first frame. The manager goes on the same object
    /// as the integrator and timer.
    /// </summary>
    public RewardIntegratorTests()
    {
        _mask = new GameObject("AdMask");
        var services = new GameObject("Services");
        services.AddComponent<RemoteConfigDataStore>();
        services.AddComponent<EventLogSender>();
        services.AddComponent<ProgressionEventSender>();
        _notifications = services.AddComponent<NotificationManager>();
        var ads = new GameObject("Ads");
        _integrator = ads.AddComponent<RewardIntegrator>();
        _integrator.AdMask = _mask;
        _timer = ads.AddComponent<InterstitialTimer>();
        CreateManager(Units("I", ["R0"]), ads);
        Sdk.Initialized();
    }

    private bool MaskShown => _mask.ActiveSelf;
    private bool IsAd => _notifications._IsAd;

    /// <summary>
    /// One frame more than the interval, because the limit is strict: at exactly 18 seconds showing
    /// is still refused, at 18.0625 it is allowed.
    /// </summary>
    private void PassInterval() => Host.Advance(Interval + Frame);

    [Fact]
    public void CanShow_is_false_at_exactly_the_interval_and_true_just_after()
    {
        _timer.StartTimer();
        Host.Advance(Interval);
        Assert.False(_timer.CanShow);
        Host.Step();
        Assert.True(_timer.CanShow);
    }

    [Fact]
    public void Inside_the_interval_an_interstitial_request_just_continues_and_leaves_the_timer_alone()
    {
        _timer.StartTimer();
        Host.Advance(Interval / 2);
        // An ad is ready, so the interval alone is what holds the show back.
        Sdk.InterstitialLoaded("I");
        int continued = 0;

        _integrator.ShowInterstitial(() => continued++);

        Assert.Equal(1, continued);
        Assert.False(MaskShown);
        Assert.DoesNotContain("show-inter I", Sdk.Calls);
        // The request came at 9 seconds. Another 9 plus one frame makes 18.0625 since StartTimer,
        // so CanShow is true only if the request did not restart the timer.
        Host.Advance(Interval / 2);
        Host.Step();
        Assert.True(_timer.CanShow);
    }

    [Fact]
    public void With_the_interval_over_but_nothing_loaded_the_request_continues_at_once_and_restarts_the_interval()
    {
        PassInterval();
        bool maskDuringCallback = false;
        int continued = 0;

        // The mask is sampled inside the callback because it is up while the continuation runs and
        // down again once the request returns.
        _integrator.ShowInterstitial(() => { continued++; maskDuringCallback = MaskShown; });

        Assert.Equal(1, continued);
        Assert.True(maskDuringCallback);
        Assert.False(MaskShown);
        // control is back with the game: a pause now must schedule the reminders
        Assert.False(IsAd);
        // The interval starts again even though no ad was shown.
        Assert.False(_timer.CanShow);
        // and a later dismissal of some other ad does not run the continuation again
        Sdk.InterstitialHidden("I");
        Host.Step(3);
        Assert.Equal(1, continued);
    }

    public static TheoryData<string, int, int, string[]> InterstitialOutcomes => new()
    {
        // how the ad ends, InterstitialShowTimes after, callbacks after, product events
        { "hidden", 1, 1, ["inst_times_1", "inst_shown"] },
        // a failed display still hands control back, or the screen waiting on it would be stuck
        { "display-failed", 0, 1, [] },
    };

    [Theory]
    [MemberData(nameof(InterstitialOutcomes))]
    public void A_shown_interstitial_hands_control_back_on_the_frame_after_it_ends(string outcome, int shownTimes, int callbacks, string[] events)
    {
        PassInterval();
        Sdk.InterstitialLoaded("I");
        int continued = 0;

        _integrator.ShowInterstitial(() => continued++);
        Assert.Contains("show-inter I", Sdk.Calls);
        Assert.True(MaskShown);
        Assert.True(IsAd);
        // While the ad is open, passing frames must not release the continuation.
        Host.Step(3);
        Assert.Equal(0, continued);

        if (outcome == "hidden") Sdk.InterstitialHidden("I");
        else Sdk.InterstitialFailedToDisplay("I", -23);

        // The mask and flag are cleared inside the SDK event, whereas the continuation waits for
        // the next frame.
        Assert.Equal(0, continued);
        Assert.False(MaskShown);
        Assert.False(IsAd);
        Host.Step();
        Assert.Equal(callbacks, continued);
        Assert.Equal(shownTimes, InterstitialShowTimes.Value);
        Assert.Equal(events, Product.Events);
        // Game analytics must agree with the counter: one show event for a dismissed ad, none for
        // a failed display.
        Assert.Equal(shownTimes, Game.Events.Count(e => e.StartsWith("ad Show Interstitial")));
        Host.Step(5);
        Assert.Equal(callbacks, continued);
    }

    public static TheoryData<string[], int, int> RewardedOutcomes => new()
    {
        // what the SDK reports after the show, RewardShowTimes after, rewards granted
        { ["displayed", "reward", "hidden"], 1, 1 },
        { ["displayed", "hidden"], 0, 0 },
        { ["display-failed"], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(RewardedOutcomes))]
    public void A_rewarded_ad_pays_only_when_the_reward_arrives(string[] reports, int shownTimes, int granted)
    {
        Sdk.RewardedLoaded("R0");
        int rewards = 0;

        _integrator.ShowReward(() => rewards++);
        Assert.Contains("show-rwd R0", Sdk.Calls);
        Assert.True(MaskShown);
        Assert.True(IsAd);
        // A frame passes after each report, so work put off to the next frame runs before the
        // following report arrives, as with a real ad.
        foreach (var r in reports)
        {
            switch (r)
            {
                case "displayed": Sdk.RewardedDisplayed("R0"); break;
                case "reward": Sdk.RewardedReward("R0"); break;
                case "hidden": Sdk.RewardedHidden("R0"); break;
                default: Sdk.RewardedFailedToDisplay("R0", -23); break;
            }
            Host.Step();
        }

        Assert.False(MaskShown);
        Assert.False(IsAd);
        Assert.Equal(granted, rewards);
        Assert.Equal(shownTimes, RewardShowTimes.Value);
        Host.Step(5);
        Assert.Equal(granted, rewards);
    }

    [Fact]
    public void The_reward_callback_runs_on_the_next_frame_after_the_count_is_raised_and_reported()
    {
        Sdk.RewardedLoaded("R0");
        // -1 means that the callback has not run, which a count of 0 could not tell apart from a
        // callback that ran too early.
        int countSeen = -1;
        string[] eventsSeen = [];
        // The events are copied at the moment of the callback; holding the live list would also
        // show entries added later.
        _integrator.ShowReward(() => { countSeen = RewardShowTimes.Value; eventsSeen = [.. Product.Events]; });
        Sdk.RewardedDisplayed("R0");

        Sdk.RewardedReward("R0");
        Assert.Equal(-1, countSeen);

        Host.Step();
        Assert.Equal(1, countSeen);
        Assert.Equal(["rwd_times_1", "rwd_shown"], eventsSeen);
    }

    [Fact]
    public void Without_a_loaded_ad_the_reward_is_granted_at_once_and_a_later_request_never_grants_the_first_again()
    {
        int first = 0, second = 0;

        // No rewarded ad has been loaded yet, so the reward is granted inside the call.
        _integrator.ShowReward(() => first++);
        Assert.Equal(1, first);
        Assert.False(MaskShown);
        Assert.False(IsAd);

        Sdk.RewardedLoaded("R0");
        _integrator.ShowReward(() => second++);
        // This reward belongs to the second request. Had the first callback been kept, it would
        // run again here and first would become 2.
        Sdk.RewardedReward("R0");
        Host.Step(3);

        Assert.Equal(1, first);
        Assert.Equal(1, second);
    }

    [Fact]
    public void A_reward_given_at_once_leaves_nothing_waiting_for_an_early_close()
    {
        // Taken before the request, so the final comparison reveals a task left waiting for the ad
        // to close.
        int before = Host.Engine.Scheduler.RunningTaskCount;
        int given = 0, closedEarly = 0;

        _integrator.ShowReward(() => given++, () => closedEarly++);
        Host.Step(3);

        Assert.Equal(1, given);
        Assert.Equal(0, closedEarly);
        Assert.Equal(before, Host.Engine.Scheduler.RunningTaskCount);
    }

    [Fact]
    public void An_interstitial_load_failure_hides_the_mask()
    {
        PassInterval();
        Sdk.InterstitialLoaded("I");
        _integrator.ShowInterstitial(() => { });

        // The failure arrives while an ad is on show, and the mask and flag must drop inside the
        // event, with no frame stepped.
        Sdk.InterstitialLoadFailed("I", 204);

        Assert.False(MaskShown);
        Assert.False(IsAd);
    }
}

/// <summary>A game whose ad settings name no rewarded unit: every reward request takes the no-ready-ad path.</summary>
public sealed class NoRewardedUnitTests : AdsTestBase
{
    /// <summary>
    /// An empty list, a null entry and an empty identifier must behave alike.
    /// </summary>
    public static TheoryData<string?[]> NoUnit => new() { new string?[0], new string?[] { null }, new string?[] { "" } };

    [Theory]
    [MemberData(nameof(NoUnit))]
    public void A_reward_request_without_a_unit_hands_control_back_at_once_with_the_mask_down(string?[] rewards)
    {
        var mask = new GameObject("AdMask");
        var services = new GameObject("Services");
        services.AddComponent<RemoteConfigDataStore>();
        var notifications = services.AddComponent<NotificationManager>();
        var ads = new GameObject("Ads");
        var integrator = ads.AddComponent<RewardIntegrator>();
        integrator.AdMask = mask;
        ads.AddComponent<InterstitialTimer>();
        CreateManager(Units("I", rewards), ads);
        Sdk.Initialized();
        int given = 0;

        integrator.ShowReward(() => given++);
        Host.Step(5);

        Assert.Equal(1, given);
        Assert.False(mask.ActiveSelf);
        Assert.False(notifications._IsAd);
        Assert.DoesNotContain(Sdk.Calls, c => c.StartsWith("show-rwd"));
        // the integrator still works: a second request takes the same path
        integrator.ShowReward(() => given++);
        Host.Step();
        // The total is 2 because each request grants exactly once; a request left stuck by the
        // first call would keep it at 1.
        Assert.Equal(2, given);
    }
}
