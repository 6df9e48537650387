/*
 * Checks which events the senders pass to the product, game and attribution services, with their
 * exact text and order. The constructor puts the settings in place, creates the store, both
 * senders and the attribution manager, and runs one frame. Tests then post through a sender, or
 * pause and resume the engine, and read what the recording services collected.
 */
using DailyDoodle.Platform;
using DailyDoodle.Services;
using Xunit;

namespace DailyDoodle.Tests.Services;

public sealed class EventSenderTests : ServicesTestBase
{
    private readonly RemoteConfigDataStore _store;
    private readonly EventLogSender _events;
    private readonly ProgressionEventSender _progression;

    public EventSenderTests()
    {
        // Both values come back in the expected text: the key leads each attribution call, and the
        // network name stands in the ad event.
        GameServices.Settings = new ServiceSettings { AttributionApiKey = "KEY", MediationNetworkName = "simulated" };
        _store = Create<RemoteConfigDataStore>();
        _events = Create<EventLogSender>();
        _progression = Create<ProgressionEventSender>();
        Create<AttributionManager>();
        Host.Step();
    }

    /// <summary>
    /// Each sender feeds its own service, so a finished level has to be posted to both, with the
    /// same arguments.
    /// </summary>
    private void LevelEnd(int level, int stageId)
    {
        _events.PostLevelEnd(level, "StageView", stageId);
        _progression.PostLevelEnd(level, "StageView", stageId);
    }

    /// <summary>
    /// Level numbers are padded to three digits and longer ones are kept whole: 5 becomes
    /// Level_005, 1234 stays Level_1234. Level 5 also gets a conversion event under the default
    /// list. Reach_200 is sent at exactly 200, which the rows for 199 and 201 pin down from both
    /// sides.
    /// </summary>
    public static TheoryData<int, int, string[], string[], string[]> LevelEnds => new()
    {
        {
            5, 12,
            ["level_end(level=5,stage_id=12,stage_name=StageView)", "level_5"],
            ["progression Complete Level_005 Level_Progress", "progression Complete Id_012 Stage_Id_Progress"],
            []
        },
        { 7, 3, ["level_end(level=7,stage_id=3,stage_name=StageView)"], ["progression Complete Level_007 Level_Progress", "progression Complete Id_003 Stage_Id_Progress"], [] },
        { 199, 73, ["level_end(level=199,stage_id=73,stage_name=StageView)"], ["progression Complete Level_199 Level_Progress", "progression Complete Id_073 Stage_Id_Progress"], [] },
        { 200, 30, ["level_end(level=200,stage_id=30,stage_name=StageView)"], ["progression Complete Level_200 Level_Progress", "progression Complete Id_030 Stage_Id_Progress"], ["KEY:custom Reach_200"] },
        { 201, 1, ["level_end(level=201,stage_id=1,stage_name=StageView)"], ["progression Complete Level_201 Level_Progress", "progression Complete Id_001 Stage_Id_Progress"], [] },
        { 1234, 200, ["level_end(level=1234,stage_id=200,stage_name=StageView)"], ["progression Complete Level_1234 Level_Progress", "progression Complete Id_200 Stage_Id_Progress"], [] },
    };

    [Theory]
    [MemberData(nameof(LevelEnds))]
    public void A_level_end_reaches_all_three_services(int level, int stageId, string[] product, string[] game, string[] attribution)
    {
        LevelEnd(level, stageId);
        Assert.Equal(product, Product.Events);
        Assert.Equal(game, Game.Events);
        Assert.Equal(attribution, Attribution.Calls);
    }

    [Fact]
    public void Conversion_levels_follow_the_current_remote_list()
    {
        // The list is replaced after the senders exist, so it has to be read at each post: 7 now
        // gets its extra event and 5 loses the one it has by default.
        _store.ConversionPlayTimes.Value = [7];
        _events.PostLevelEnd(7, "StageView", 3);
        _events.PostLevelEnd(5, "StageView", 12);
        Assert.Equal(["level_end(level=7,stage_id=3,stage_name=StageView)", "level_7", "level_end(level=5,stage_id=12,stage_name=StageView)"], Product.Events);
    }

    /// <summary>
    /// The order inside each row counts as well: the event with the number in its name comes before
    /// the general one. A push of 10 is reported while 11 sends nothing.
    /// </summary>
    public static TheoryData<string, Action<EventLogSender>, string[]> ProductEvents => new()
    {
        { "rating", e => e.PostEventOnRating(4), ["rating_4", "rating(star=4)"] },
        { "interstitial", e => e.PostEventOnINSTShownIfNeed(3), ["inst_times_3", "inst_shown"] },
        { "rewarded", e => e.PostEventOnRWDShownIfNeed(12), ["rwd_times_12", "rwd_shown"] },
        { "pen skin", e => e.PostEventOnPenSkinRWD(), ["pen_skin_rwd_shown"] },
        { "push 10", e => e.PostEventOnReturnFromPush(10), ["from_push_10"] },
        { "push 11", e => e.PostEventOnReturnFromPush(11), [] },
        { "room", e => e.PostEventOnBuyRoomItem(6), ["buy_room_item_6"] },
    };

    [Theory]
    [MemberData(nameof(ProductEvents))]
    public void Product_events_have_their_names_and_order(string what, Action<EventLogSender> post, string[] expected)
    {
        post(_events);
        // The row's label is the failure message, as a bare comparison would not tell which event
        // went wrong.
        Assert.True(expected.SequenceEqual(Product.Events), what);
    }

    [Fact]
    public void An_interstitial_is_one_ad_event_without_its_count()
    {
        _progression.PostEventOnINSTShownIfNeed(3);
        Assert.Equal(["ad Show Interstitial 'simulated' '' 30"], Game.Events);
    }

    [Fact]
    public void A_rating_is_a_design_event_of_the_level_with_the_stars_as_value()
    {
        // The stars come first and the level second: 3 stars on level 4 give Level_004 with the
        // value 3.
        _progression.PostEventOnRating(3, 4);
        Assert.Equal(["design Rating:Level_004 3"], Game.Events);
    }

    [Fact]
    public void Attribution_connects_on_every_resume_and_never_on_pause()
    {
        Host.Engine.SetPaused(true);
        // Empty here also shows that creating the manager and running its first frame did not
        // connect; the two calls below come from the two resumes.
        Assert.Empty(Attribution.Calls);
        Host.Engine.SetPaused(false);
        Host.Engine.SetPaused(true);
        Host.Engine.SetPaused(false);
        Assert.Equal(["KEY:connect", "KEY:connect"], Attribution.Calls);
    }

    [Fact]
    public void Initializers_start_their_services_once()
    {
        Create<ServicesInitializer>();
        Create<ProgressionAnalyticsInitializer>();
        // Three frames leave room for a start repeated per frame to show as a count above 1.
        Host.Step(3);
        Assert.Equal(1, Product.DependencyChecks);
        Assert.Equal(1, Game.Initialized);
    }
}
