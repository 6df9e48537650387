/*
 * Runs RemoteConfigDataStore against a fake remote config service and checks its defaults, its
 * start sequence and how fetched text becomes typed values. The constructor creates the store
 * without stepping a frame, so a test can prepare server values, failures or subscribers first.
 * RunFetch then advances one second, enough for the 0.2 second wait and one attempt; tests with
 * retries advance further. Log lines are collected because some outcomes, such as a rejected
 * number, are reported there.
 */
using System.Reflection;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Services;
using Xunit;

namespace DailyDoodle.Tests.Services;

public sealed class RemoteConfigDataStoreTests : ServicesTestBase
{
    private readonly RemoteConfigDataStore _store;
    private int _fetched;
    private readonly List<string> _log = new();
    private readonly Action<LogLevel, string> _onLog;

    public RemoteConfigDataStoreTests()
    {
        _store = Create<RemoteConfigDataStore>();
        // The delegate is kept in a field because removing a handler needs an equal delegate; a
        // second lambda with the same body would not match, and the static event would go on
        // holding this test.
        _onLog = (_, m) => _log.Add(m);
        Log.Written += _onLog;
    }

    public override void Dispose()
    {
        Log.Written -= _onLog;
        base.Dispose();
    }

    /// <summary>Runs the start sequence to its end (every fake task completes at once).</summary>
    private void RunFetch() => Host.Advance(1f);

    /// <summary>
    /// Covers 19 of the 22 values. The stage list and the two promotion addresses have tests of
    /// their own. Lists appear as comma text because Current joins them before comparing.
    /// </summary>
    public static TheoryData<string, object> Defaults => new()
    {
        { "InterstitialFirstShow", 4 },
        { "InterstitialInterval", 18f },
        { "RoomBtnFirstShow", 31f },
        { "ConversionPlayTimes", "5,10,15,20,30,40" },
        { "PushTextNumberList", "6,5,7,1,2,3,4,6,7,8" },
        { "PushHourList", "12,24,48,72,96,120,144,168" },
        { "PushTimeDecreasing", 6 },
        { "IsGifAniBeforeActive", false },
        { "IsGifAniAfterActive", false },
        { "OurNewAppName", "Pelmora" },
        { "IsOurNewAppClipVisible", false },
        { "HintAnimationDelay", 3f },
        { "IsChangingPresentBoxToNextSkin", false },
        { "RoomTypeIndex", 0 },
        { "PushIcon", "icon_s" },
        { "SkinProgressCount", 10 },
        { "SkinProgressCountFirst", 3 },
        { "VibrationWithDraw", false },
        { "BgmDefaultON", false },
    };

    /// <summary>
    /// Reads by reflection, so one theory can cover values of different types. Both the store's
    /// entries and their Value must remain public fields: GetField finds no properties, and the
    /// null it returns would end in an exception.
    /// </summary>
    private object Current(string name)
    {
        var value = typeof(RemoteConfigDataStore).GetField(name)!.GetValue(_store)!;
        var v = value.GetType().GetField("Value")!.GetValue(value)!;
        return v is List<int> list ? RemoteConfigDataStore.JoinList(list) : v;
    }

    [Theory]
    [MemberData(nameof(Defaults))]
    public void Every_property_holds_its_default_before_a_fetch(string name, object expected)
    {
        // One frame starts the store but stays inside its 0.2 second wait, so nothing has been
        // fetched yet.
        Host.Step();
        Assert.Equal(expected, Current(name));
        Assert.False(_store.IsAlreadyFetched);
    }

    /// <summary>
    /// The property name is the key used towards the server, so a copied or misspelt name would
    /// make an entry read another value or none. The count makes a new entry show up here.
    /// </summary>
    [Fact]
    public void Every_property_is_keyed_by_its_own_name()
    {
        var fields = typeof(RemoteConfigDataStore).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(RemoteConfigDataSet<>))
            .ToList();
        Assert.Equal(22, fields.Count);
        foreach (var f in fields)
        {
            var set = f.GetValue(_store)!;
            Assert.Equal(f.Name, set.GetType().GetField("PropertyName")!.GetValue(set));
        }
    }

    [Fact]
    public void Default_stage_order_holds_each_of_the_200_stages_once_in_the_authored_order()
    {
        var ids = _store.StageIdList.Value;
        // Sorted, the list must equal 1 to 200, which rules out gaps and duplicates in one
        // comparison. The positions checked below then pin the order itself.
        Assert.Equal(Enumerable.Range(1, 200), ids.Order());
        Assert.Equal([1, 2, 3, 45, 19], ids.Take(5));
        Assert.Equal(200, ids[144]);
        Assert.Equal(49, ids[145]);
        Assert.Equal(30, ids[199]);
    }

    [Fact]
    public void Fetch_starts_a_fifth_of_a_second_after_the_first_frame()
    {
        Host.Step();
        double firstFrame = Host.Engine.Clock.Time;
        // After 0.15 seconds no call may have been made; 0.1 more passes the mark. The time is
        // compared to one decimal, since the check can only happen on a frame boundary.
        Host.Advance(0.15f);
        Assert.Empty(RemoteConfig.Calls);
        Host.Advance(0.1f);
        Assert.Equal(0.2, Assert.Single(RemoteConfig.CheckTimes) - firstFrame, 1);
    }

    /// <summary>
    /// Defaults must be registered before activation, because a key the server does not send is
    /// answered from them when the values are applied.
    /// </summary>
    [Fact]
    public void Start_sequence_registers_defaults_then_fetches_without_cache_then_activates()
    {
        RunFetch();
        Assert.Equal(["check", "log Debug", "defaults", "fetch 0", "activate"], RemoteConfig.Calls);
    }

    /// <summary>
    /// A failed dependency check only drops the log level call; the sequence goes on and still ends
    /// as fetched.
    /// </summary>
    [Fact]
    public void Unavailable_dependencies_leave_the_log_level_but_still_fetch()
    {
        RemoteConfig.Dependencies = DependencyStatus.UnavailableMissing;
        RunFetch();
        Assert.Equal(["check", "defaults", "fetch 0", "activate"], RemoteConfig.Calls);
        Assert.True(_store.IsAlreadyFetched);
    }

    /// <summary>
    /// Of the store's 22 entries, IsOurNewAppClipVisible is the one not registered, so the service
    /// has no default to answer with when the server leaves it out.
    /// </summary>
    [Fact]
    public void Registered_defaults_are_21_boxed_values_in_table_order_with_lists_as_comma_text()
    {
        RunFetch();
        var defaults = RemoteConfig.Defaults!;
        Assert.Equal(
        [
            "InterstitialFirstShow", "InterstitialInterval", "RoomBtnFirstShow", "ConversionPlayTimes", "StageIdList",
            "PushTextNumberList", "PushHourList", "PushTimeDecreasing", "IsGifAniBeforeActive", "IsGifAniAfterActive",
            "OurNewAppGifURL", "OurNewAppStoreURL", "OurNewAppName", "HintAnimationDelay", "IsChangingPresentBoxToNextSkin",
            "RoomTypeIndex", "PushIcon", "SkinProgressCount", "SkinProgressCountFirst", "VibrationWithDraw", "BgmDefaultON",
        ], defaults.Keys);
        Assert.Equal(4, defaults["InterstitialFirstShow"]);
        Assert.Equal(18f, defaults["InterstitialInterval"]);
        Assert.Equal(false, defaults["BgmDefaultON"]);
        Assert.Equal("5,10,15,20,30,40", defaults["ConversionPlayTimes"]);
        Assert.StartsWith("1,2,3,45,19,", (string)defaults["StageIdList"]);
    }

    [Fact]
    public void Promoted_game_addresses_default_to_the_host_settings()
    {
        // The store made in the constructor was created before these settings, so a second one is
        // needed to pick them up. Its values are read without stepping a frame, before it can
        // remove itself as a duplicate.
        GameServices.Settings = new ServiceSettings
        {
            PromotedGameGifUrl = "https://example.org/promo.gif", PromotedGameStoreUrl = "https://example.org/store",
        };
        var store = new GameObject("second engine object").AddComponent<RemoteConfigDataStore>();
        Assert.Equal("https://example.org/promo.gif", store.OurNewAppGifURL.Value);
        Assert.Equal("https://example.org/store", store.OurNewAppStoreURL.Value);
    }

    [Fact]
    public void Fetched_values_replace_the_defaults_except_the_two_gif_switches()
    {
        RemoteConfig.Server["InterstitialInterval"] = "25.5";
        RemoteConfig.Server["OurNewAppName"] = "Other";
        RemoteConfig.Server["BgmDefaultON"] = "true";
        RemoteConfig.Server["IsOurNewAppClipVisible"] = "true";
        // Both switches are sent as true and must still read false afterwards: the store does not
        // take them from the server.
        RemoteConfig.Server["IsGifAniBeforeActive"] = "true";
        RemoteConfig.Server["IsGifAniAfterActive"] = "true";
        RemoteConfig.Server["StageIdList"] = "3,2,1";
        RunFetch();

        Assert.True(_store.IsAlreadyFetched);
        Assert.Equal(25.5f, _store.InterstitialInterval.Value);
        Assert.Equal("Other", _store.OurNewAppName.Value);
        Assert.True(_store.BgmDefaultON.Value);
        Assert.True(_store.IsOurNewAppClipVisible.Value);
        Assert.False(_store.IsGifAniBeforeActive.Value);
        Assert.False(_store.IsGifAniAfterActive.Value);
        Assert.Equal([3, 2, 1], _store.StageIdList.Value);
        Assert.Equal(4, _store.InterstitialFirstShow.Value); // not sent: the registered default
        Assert.Contains("--- ApplyValues ---", _log);
    }

    [Fact]
    public void A_clip_switch_the_server_did_not_send_reads_false()
    {
        RunFetch();
        Assert.False(_store.IsOurNewAppClipVisible.Value);
    }

    /// <summary>
    /// Truncation shows on the negative case, where -2.5 gives -2 and not -3. A finite number
    /// beyond the int range is clamped, so 1e10 becomes int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("4.9", 4)]
    [InlineData("-2.5", -2)]
    [InlineData("7", 7)]
    [InlineData("1e10", int.MaxValue)]
    public void Fetched_integers_are_truncated_toward_zero(string text, int expected)
    {
        RemoteConfig.Server["InterstitialFirstShow"] = text;
        RunFetch();
        Assert.Equal(expected, _store.InterstitialFirstShow.Value);
    }

    /// <summary>
    /// 1e300 is finite as a double but exceeds the float range of about 3.4e38, so it counts as not
    /// finite for a float entry. Integer entries refuse NaN and infinities too, although they clamp
    /// large finite numbers.
    /// </summary>
    [Theory]
    [InlineData("InterstitialInterval", "NaN")]
    [InlineData("InterstitialInterval", "Infinity")]
    [InlineData("RoomBtnFirstShow", "-Infinity")]
    [InlineData("HintAnimationDelay", "nan")]
    [InlineData("HintAnimationDelay", "1e300")]
    [InlineData("InterstitialFirstShow", "NaN")]
    [InlineData("SkinProgressCount", "-Infinity")]
    public void A_number_that_is_not_finite_keeps_the_default_with_a_warning(string key, string text)
    {
        var before = Current(key);
        RemoteConfig.Server[key] = text;
        RunFetch();
        Assert.Equal(before, Current(key));
        // Key and wording must be in the same log line, so a warning about another entry does not
        // satisfy the check.
        Assert.Contains(_log, l => l.Contains(key) && l.Contains("keeping"));
    }

    /// <summary>
    /// Commas and semicolons separate, and spaces around a piece are ignored. A space inside does
    /// not separate, so "1 2" is dropped whole. 99999999999 is dropped for exceeding int, and 2.5
    /// is not rounded.
    /// </summary>
    [Theory]
    [InlineData("10, 20;;abc ; 30", new[] { 10, 20, 30 })]
    [InlineData(" +5 ;-3,", new[] { 5, -3 })]
    [InlineData("99999999999,1,2.5", new[] { 1 })]
    [InlineData("1 2,3", new[] { 3 })]
    [InlineData("letters", new int[0])]
    [InlineData("", new int[0])]
    public void List_text_keeps_only_the_pieces_that_are_integers(string text, int[] expected) =>
        Assert.Equal(expected, RemoteConfigDataStore.ParseIntList(text));

    /// <summary>
    /// An empty result means keep, not clear: two lists hold on to their defaults while
    /// PushHourList, fetched in the same run, is replaced.
    /// </summary>
    [Fact]
    public void Each_list_without_integers_keeps_its_current_value_on_its_own()
    {
        RemoteConfig.Server["PushTextNumberList"] = "none; at, all";
        RemoteConfig.Server["PushHourList"] = "1;2";
        RemoteConfig.Server["ConversionPlayTimes"] = "";
        RunFetch();
        Assert.Equal([6, 5, 7, 1, 2, 3, 4, 6, 7, 8], _store.PushTextNumberList.Value);
        Assert.Equal([1, 2], _store.PushHourList.Value);
        Assert.Equal([5, 10, 15, 20, 30, 40], _store.ConversionPlayTimes.Value);
    }

    [Fact]
    public void OnFetched_runs_once_after_the_values_are_in()
    {
        bool sawValues = false;
        // The state is sampled inside the handler, because a check after the run could not tell
        // whether the values were in before the event was raised.
        _store.OnFetched += () => { _fetched++; sawValues = _store.IsAlreadyFetched && _store.OurNewAppName.Value == "X"; };
        RemoteConfig.Server["OurNewAppName"] = "X";
        RunFetch();
        Host.Advance(5f);
        Assert.Equal(1, _fetched);
        Assert.True(sawValues);
    }

    /// <summary>
    /// The event is not replayed. Code that subscribes late has to look at IsAlreadyFetched first,
    /// or it may wait for a call that does not come.
    /// </summary>
    [Fact]
    public void Without_subscribers_at_activation_nothing_is_delivered_later()
    {
        RunFetch();
        Assert.True(_store.IsAlreadyFetched);
        _store.OnFetched += () => _fetched++;
        Host.Advance(1f);
        Assert.Equal(0, _fetched);
    }

    /// <summary>
    /// Pending is treated like Failure: no activation, no event, and the sent 9 does not replace
    /// the default 4.
    /// </summary>
    [Theory]
    [InlineData(LastFetchStatus.Failure)]
    [InlineData(LastFetchStatus.Pending)]
    public void A_fetch_that_did_not_succeed_keeps_every_default(LastFetchStatus status)
    {
        RemoteConfig.FetchResult = status;
        RemoteConfig.Server["InterstitialFirstShow"] = "9";
        _store.OnFetched += () => _fetched++;
        RunFetch();
        Host.Advance(3f);
        Assert.DoesNotContain("activate", RemoteConfig.Calls);
        Assert.False(_store.IsAlreadyFetched);
        Assert.Equal(0, _fetched);
        Assert.Equal(4, _store.InterstitialFirstShow.Value);
    }

    /// <summary>
    /// The first try comes at 0.2 seconds and five more follow at 0.6 second steps, the last at
    /// 3.2. Advancing 10 seconds leaves room for a seventh try to show itself.
    /// </summary>
    [Fact]
    public void A_check_that_always_throws_is_tried_six_times_0_6_seconds_apart_then_given_up()
    {
        RemoteConfig.ChecksThatThrow = int.MaxValue;
        Host.Step();
        double firstFrame = Host.Engine.Clock.Time;
        Host.Advance(10f);
        var offsets = RemoteConfig.CheckTimes.Select(t => Math.Round(t - firstFrame, 1)).ToArray();
        Assert.Equal([0.2, 0.8, 1.4, 2.0, 2.6, 3.2], offsets);
        Assert.False(_store.IsAlreadyFetched);
    }

    [Fact]
    public void A_check_that_throws_twice_succeeds_on_the_third_try()
    {
        RemoteConfig.ChecksThatThrow = 2;
        RemoteConfig.Server["RoomTypeIndex"] = "2";
        // The third try falls at 1.4 seconds, beyond the single second that RunFetch covers.
        Host.Advance(3f);
        Assert.Equal(3, RemoteConfig.CheckTimes.Count);
        Assert.Equal(2, _store.RoomTypeIndex.Value);
    }

    [Fact]
    public void Service_results_from_worker_threads_continue_on_the_main_thread()
    {
        RemoteConfig.CompleteOnWorker = true;
        int mainThread = Environment.CurrentManagedThreadId;
        int fetchedOn = -1;
        _store.OnFetched += () => fetchedOn = Environment.CurrentManagedThreadId;
        // Real threads finish in their own time, so frames are stepped until the event arrives
        // instead of advancing a fixed span. StepUntil runs the frames on this thread, which is
        // why it counts as the main one.
        StepUntil(() => fetchedOn != -1);
        Assert.All(RemoteConfig.StatusReadThreads, t => Assert.Equal(mainThread, t));
        Assert.Equal(mainThread, fetchedOn);
    }

    /// <summary>
    /// The first store keeps Instance, and the single check time shows that the copy never began a
    /// start sequence.
    /// </summary>
    [Fact]
    public void A_second_store_removes_itself_and_fetches_nothing()
    {
        var second = Create<RemoteConfigDataStore>("copy");
        _store.OnFetched += () => _fetched++;
        RunFetch();
        Assert.True(second.IsDestroyed);
        Assert.Single(RemoteConfig.CheckTimes);
        Assert.Same(_store, RemoteConfigDataStore.Instance);
    }
}
