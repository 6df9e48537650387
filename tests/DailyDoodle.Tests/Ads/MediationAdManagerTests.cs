/*
 * Drives a MediationAdManager against a fake ad SDK, from start-up through loading, retrying and
 * showing to the listeners it calls. CreateManager leaves the SDK asked to initialise but not
 * ready; a test calls Sdk.Initialized() to go further, then raises the SDK's events by hand.
 * Results are read from Sdk.Calls, an ordered log of entries such as "load-inter I", and from
 * IsShowingVideoAd. Time moves through Host.Step and Host.Advance in frames of 1/16 second.
 * AdUnitsTests covers the unit list handed to the manager, where a null or empty identifier counts
 * as no unit.
 */
using DailyDoodle.Ads;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using Xunit;

namespace DailyDoodle.Tests.Ads;

public sealed class AdUnitsTests
{
    /// <summary>
    /// An index past the end, even 0 in an empty list, gives false and null instead of throwing.
    /// </summary>
    public static TheoryData<string?[], int, bool, string?> RewardedEntries => new()
    {
        { ["R0", "R1"], 1, true, "R1" },
        { ["R0", "R1"], 5, false, null },
        { ["R0", ""], 1, false, null },
        { ["R0", null], 1, false, null },
        { [], 0, false, null },
    };

    [Theory]
    [MemberData(nameof(RewardedEntries))]
    public void A_rewarded_entry_counts_only_when_present_and_not_empty(string?[] rewards, int index, bool has, string? id)
    {
        var units = new AdUnits("I", rewards.ToList(), "B");
        Assert.Equal(has, units.HasRewared(index));
        Assert.Equal(id, units.Rewarded(index));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("unit", true)]
    public void Interstitial_and_banner_need_a_non_empty_identifier(string? id, bool has)
    {
        var units = new AdUnits(id, null, id);
        Assert.Equal(has, units.HasInterstitial);
        Assert.Equal(has, units.HasBanner);
    }

    /// <summary>
    /// Both ways to get no list are tried, a null argument and the parameterless constructor, so
    /// callers can enumerate Rewards without a null check.
    /// </summary>
    [Fact]
    public void Rewarded_list_is_never_null()
    {
        Assert.Empty(new AdUnits("I", null, "B").Rewards);
        Assert.Empty(new AdUnits().Rewards);
    }
}

public sealed class MediationAdManagerTests : AdsTestBase
{
    [Fact]
    public void Start_up_subscribes_sets_the_key_then_initialises_and_on_ready_connects_and_loads_every_unit()
    {
        // The key has to be in place before CreateManager, whose first frame passes it to the SDK.
        GameServices.Settings = new ServiceSettings { AdSdkKey = "key-from-settings" };
        new GameObject("Attribution").AddComponent<DailyDoodle.Services.AttributionManager>();
        var manager = CreateManager(Units("I", ["", "R1"], "B"));

        // Subscribing comes before init, since a ready event raised earlier than the subscription
        // would reach nobody and no unit would load.
        Assert.Equal(["subscribe-init", "key", "init"], Sdk.Calls);
        Assert.Equal("key-from-settings", Sdk.SdkKey);
        Assert.Equal("DontDestroyOnLoad", manager.GameObject.Scene?.Name);
        // The attribution manager already exists here, yet its connect waits for the ad SDK to be
        // ready.
        Assert.Empty(Attribution.Calls);

        // Clearing the log leaves just what the ready event causes for the exact comparison below.
        Sdk.Calls.Clear();
        Sdk.Initialized();

        Assert.Single(Attribution.Calls, c => c.EndsWith(":connect"));
        // the empty entry at index 0 is skipped
        Assert.Equal(["load-inter I", "load-rwd R1", "banner-create B BottomCenter", $"banner-color B {Color.Black}"], Sdk.Calls);
    }

    /// <summary>
    /// The first manager lives in the DontDestroyOnLoad scene, so it is still there when the next
    /// scene creates another. The later one must give way, or a second init would follow.
    /// </summary>
    [Fact]
    public void A_manager_in_a_later_scene_removes_itself_and_does_not_start_the_sdk_again()
    {
        var first = CreateManager(Units("I", ["R0"]));
        Host.Engine.Scenes.Register("Next", _ => new GameObject("Ads").AddComponent<MediationAdManager>());

        Host.Engine.Scenes.LoadScene("Next");
        Host.Step(3);

        Assert.Equal(1, Sdk.Count("init"));
        Assert.Same(first, MediationAdManager.Instance);
        Assert.Single(SceneEntity.FindObjectsOfType<MediationAdManager>());
    }

    [Fact]
    public void Without_units_nothing_is_set_up_and_an_interstitial_falls_back_without_asking_the_sdk()
    {
        var manager = CreateManager(Units("", [], null));
        Sdk.Initialized();
        int fallbacks = 0;

        // The debug action throws, so the test also fails if the manager runs it in place of the
        // fallback.
        manager.ShowInterstitial(() => fallbacks++, () => throw new InvalidOperationException("debug action runs"));
        manager.ShowBanner();

        Assert.Equal(1, fallbacks);
        Assert.False(manager.IsShowingVideoAd);
        // The log still holds just the start-up calls: the ready event loaded nothing, and neither
        // show reached the SDK.
        Assert.Equal(["subscribe-init", "key", "init"], Sdk.Calls);
    }

    /// <summary>
    /// Units are configured but Sdk.Initialized() is not called, so the fallback has to run inside
    /// the show call; no frame is stepped before the check.
    /// </summary>
    [Fact]
    public void Before_the_sdk_is_ready_shows_fall_back_at_once()
    {
        var manager = CreateManager(Units("I", ["R0"]));
        int fallbacks = 0;

        manager.ShowInterstitial(() => fallbacks++, null);
        manager.ShowReward(() => fallbacks++, null, 0);

        Assert.Equal(2, fallbacks);
        Assert.False(manager.IsShowingVideoAd);
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void A_failed_load_is_retried_after_exactly_3_seconds_every_time(string kind)
    {
        CreateManager(Units("I", ["R0"]));
        Sdk.Initialized();
        string load = kind == "interstitial" ? "load-inter I" : "load-rwd R0";
        void Fail()
        {
            if (kind == "interstitial") Sdk.InterstitialLoadFailed("I", 204);
            else Sdk.RewardedLoadFailed("R0", 204);
        }

        // The load made on ready counts as the first, so attempt 2 is the first retry. Three
        // rounds show that the delay neither grows nor stops after one retry.
        for (int attempt = 2; attempt <= 4; attempt++)
        {
            Fail();
            // Three seconds are 48 frames: after 47 the count must be unchanged, and the next step
            // brings the new load. Sixteenths are exact in binary, so no rounding blurs the limit.
            Host.Advance(3f - Frame);
            Assert.Equal(attempt - 1, Sdk.Count(load));
            Host.Step();
            Assert.Equal(attempt, Sdk.Count(load));
        }
    }

    /// <summary>
    /// An interstitial reloads inside the event, a rewarded ad on the next frame. Earning the
    /// reward clears the flag without loading; for rewarded ads the reload comes with hidden or
    /// display-failed.
    /// </summary>
    public static TheoryData<string, string, int, int> AfterTheShow => new()
    {
        // kind, event, loads inside the event, loads one frame later
        { "interstitial", "hidden", 1, 1 },
        { "interstitial", "display-failed", 1, 1 },
        { "rewarded", "hidden", 0, 1 },
        { "rewarded", "display-failed", 0, 1 },
        { "rewarded", "reward", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(AfterTheShow))]
    public void Ending_a_show_clears_the_flag_and_reloads_as_each_kind_does(string kind, string ev, int loadsInEvent, int loadsNextFrame)
    {
        var manager = CreateManager(Units("I", ["R0"]));
        Sdk.Initialized();
        string load = kind == "interstitial" ? "load-inter I" : "load-rwd R0";
        if (kind == "interstitial") { Sdk.InterstitialLoaded("I"); manager.ShowInterstitial(() => { }, null); }
        else { Sdk.RewardedLoaded("R0"); manager.ShowReward(() => { }, null, 0); }
        // Without this check a show that fell back would leave the flag false and let the later
        // assertion pass for the wrong reason.
        Assert.True(manager.IsShowingVideoAd);
        int before = Sdk.Count(load);

        switch (kind, ev)
        {
            case ("interstitial", "hidden"): Sdk.InterstitialHidden("I"); break;
            case ("interstitial", _): Sdk.InterstitialFailedToDisplay("I", -23); break;
            case (_, "hidden"): Sdk.RewardedHidden("R0"); break;
            case (_, "display-failed"): Sdk.RewardedFailedToDisplay("R0", -23); break;
            default: Sdk.RewardedReward("R0"); break;
        }

        Assert.False(manager.IsShowingVideoAd);
        Assert.Equal(before + loadsInEvent, Sdk.Count(load));
        // The second count is a total, not an addition: an interstitial stays at one extra load
        // after the frame, so it does not load twice.
        Host.Step();
        Assert.Equal(before + loadsNextFrame, Sdk.Count(load));
    }

    /// <summary>
    /// The reward event is left out because its listener gets the AdReward, not the position.
    /// </summary>
    public static TheoryData<string> PositionEvents => ["loaded", "load-failed", "display-failed", "displayed", "clicked", "hidden"];

    private static void AddRewardedListener(MediationAdManager m, string ev, Action<object?, object?> listener, int index)
    {
        switch (ev)
        {
            case "loaded": m.AddOnRewardedAdLoadedEventListener(listener, index); break;
            case "load-failed": m.AddOnRewardedAdFailedEventListener(listener, index); break;
            case "display-failed": m.AddOnRewardedAdFailedToDisplayEventListener(listener, index); break;
            case "displayed": m.AddOnRewardedAdDisplayedEventListener(listener, index); break;
            case "clicked": m.AddOnRewardedAdClickedEventListener(listener, index); break;
            case "hidden": m.AddOnRewardedAdDismissedEventListener(listener, index); break;
            default: m.AddOnRewardedAdReceivedRewardEventListener(listener, index); break;
        }
    }

    private void RaiseRewarded(string ev, string unit)
    {
        switch (ev)
        {
            case "loaded": Sdk.RewardedLoaded(unit); break;
            case "load-failed": Sdk.RewardedLoadFailed(unit, 777); break;
            case "display-failed": Sdk.RewardedFailedToDisplay(unit, 777); break;
            case "displayed": Sdk.RewardedDisplayed(unit); break;
            case "clicked": Sdk.RewardedClicked(unit); break;
            case "hidden": Sdk.RewardedHidden(unit); break;
            default: Sdk.RewardedReward(unit); break;
        }
    }

    [Theory]
    [MemberData(nameof(PositionEvents))]
    public void A_rewarded_listener_hears_only_its_index_and_gets_the_position_not_the_error_code(string ev)
    {
        var manager = CreateManager(Units("I", ["R0", "R1"]));
        var heard0 = new List<(object?, object?)>();
        var heard1 = new List<(object?, object?)>();
        AddRewardedListener(manager, ev, (u, a) => heard0.Add((u, a)), 0);
        AddRewardedListener(manager, ev, (u, a) => heard1.Add((u, a)), 1);

        // For the two failure events the fake sends code 777, yet the listener must get 1, the
        // index of R1 in the list. A unit outside the list reaches neither listener.
        RaiseRewarded(ev, "R1");
        RaiseRewarded(ev, "elsewhere");

        Assert.Empty(heard0);
        Assert.Equal([("R1", (object?)1)], heard1);
    }

    /// <summary>
    /// The unit is looked up by identifier and the first match wins, so a listener added for index
    /// 1 stays silent when both entries are the same.
    /// </summary>
    [Theory]
    [InlineData("loaded")]
    [InlineData("reward")]
    public void A_unit_listed_twice_reaches_only_the_listeners_of_its_first_position(string ev)
    {
        var manager = CreateManager(Units("I", ["R", "R"]));
        var heard = new List<int>();
        AddRewardedListener(manager, ev, (_, _) => heard.Add(0), 0);
        AddRewardedListener(manager, ev, (_, _) => heard.Add(1), 1);

        RaiseRewarded(ev, "R");

        Assert.Equal([0], heard);
    }

    [Fact]
    public void The_reward_listener_gets_the_reward_and_interstitial_listeners_get_every_unit_with_its_code()
    {
        var manager = CreateManager(Units("I", ["R0"]));
        object? reward = null;
        var failed = new List<(object?, object?)>();
        manager.AddOnRewardedAdReceivedRewardEventListener((_, a) => reward = a, 0);
        manager.AddOnInterstitialFailedEventListener((u, a) => failed.Add((u, a)));

        Sdk.RewardedReward("R0");
        // Interstitial events are not filtered by unit: "other" is not configured, but its
        // listener still hears it, with the error code 42 as the second argument.
        Sdk.InterstitialLoadFailed("other", 42);

        Assert.Equal(new AdReward("coins", 10), reward);
        Assert.Equal([("other", (object?)42)], failed);
    }

    [Fact]
    public void Each_ShowBanner_adds_a_listener_that_shows_the_banner_again_on_every_load()
    {
        var manager = CreateManager(Units("I", ["R0"], "B"));
        Sdk.Initialized();

        manager.ShowBanner();
        manager.ShowBanner();
        Assert.Equal(2, Sdk.Count("banner-show B"));

        // Two calls showed the banner twice and left two listeners, so one load adds two more
        // shows: 2 + 2 = 4.
        Sdk.BannerLoaded("B");
        Assert.Equal(4, Sdk.Count("banner-show B"));
    }
}
