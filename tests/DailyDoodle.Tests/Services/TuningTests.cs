/*
 * Compares the static Tuning accessors with RemoteConfigDataStore in both situations the game can
 * meet, with and without a live store. For each name in Values, the theory reads the accessor
 * first, then creates a store, compares, changes the store and compares again. Read, Held and
 * Change translate a name into the accessor, the store entry and an altered value, so the three
 * switches have to agree.
 */
using DailyDoodle.Ads;
using DailyDoodle.Runtime;
using DailyDoodle.Services;
using Xunit;

namespace DailyDoodle.Tests.Services;

/// <summary>What the game reads as tuning: the store's values, and the same defaults where no store exists.</summary>
public sealed class TuningTests : ServicesTestBase
{
    /// <summary>Each value as the accessor answers it and as a store holds it.</summary>
    public static TheoryData<string> Values => new()
    {
        "InterstitialFirstShow", "InterstitialInterval", "RoomBtnFirstShow", "HintAnimationDelay", "RoomTypeIndex",
        "PushIcon", "SkinProgressCount", "SkinProgressCountFirst", "BgmDefaultOn", "GifAniBeforeActive",
        "GifAniAfterActive", "VibrationWithDraw", "StageIds",
    };

    /// <summary>
    /// The stage list is joined to text so that it compares by content. It is also the fallback
    /// arm: a name added to Values without an arm of its own is read as the stage list.
    /// </summary>
    private static object Read(string name) => name switch
    {
        "InterstitialFirstShow" => Tuning.InterstitialFirstShow,
        "InterstitialInterval" => Tuning.InterstitialInterval,
        "RoomBtnFirstShow" => Tuning.RoomBtnFirstShow,
        "HintAnimationDelay" => Tuning.HintAnimationDelay,
        "RoomTypeIndex" => Tuning.RoomTypeIndex,
        "PushIcon" => Tuning.PushIcon,
        "SkinProgressCount" => Tuning.SkinProgressCount,
        "SkinProgressCountFirst" => Tuning.SkinProgressCountFirst,
        "BgmDefaultOn" => Tuning.BgmDefaultOn,
        "GifAniBeforeActive" => Tuning.GifAniBeforeActive,
        "GifAniAfterActive" => Tuning.GifAniAfterActive,
        "VibrationWithDraw" => Tuning.VibrationWithDraw,
        _ => string.Join(",", Tuning.StageIds),
    };

    /// <summary>
    /// Names follow the accessors, and three differ in the store: BgmDefaultOn is held as
    /// BgmDefaultON, and the two GIF switches carry an Is prefix there.
    /// </summary>
    private static object Held(RemoteConfigDataStore s, string name) => name switch
    {
        "InterstitialFirstShow" => s.InterstitialFirstShow.Value,
        "InterstitialInterval" => s.InterstitialInterval.Value,
        "RoomBtnFirstShow" => s.RoomBtnFirstShow.Value,
        "HintAnimationDelay" => s.HintAnimationDelay.Value,
        "RoomTypeIndex" => s.RoomTypeIndex.Value,
        "PushIcon" => s.PushIcon.Value,
        "SkinProgressCount" => s.SkinProgressCount.Value,
        "SkinProgressCountFirst" => s.SkinProgressCountFirst.Value,
        "BgmDefaultOn" => s.BgmDefaultON.Value,
        "GifAniBeforeActive" => s.IsGifAniBeforeActive.Value,
        "GifAniAfterActive" => s.IsGifAniAfterActive.Value,
        "VibrationWithDraw" => s.VibrationWithDraw.Value,
        _ => string.Join(",", s.StageIdList.Value),
    };

    /// <summary>Puts a value into the store that no default has.</summary>
    private static void Change(RemoteConfigDataStore s, string name)
    {
        // Each value has to differ from its default, or the NotEqual check in the theory fails. A
        // hint delay of 0 against 3 and a first skin count of 0 against 3 also show that zero is
        // passed on as a real value.
        switch (name)
        {
            case "InterstitialFirstShow": s.InterstitialFirstShow.Value = 9; break;
            case "InterstitialInterval": s.InterstitialInterval.Value = 7.5f; break;
            case "RoomBtnFirstShow": s.RoomBtnFirstShow.Value = 2f; break;
            case "HintAnimationDelay": s.HintAnimationDelay.Value = 0f; break;
            case "RoomTypeIndex": s.RoomTypeIndex.Value = 1; break;
            case "PushIcon": s.PushIcon.Value = "icon_x"; break;
            case "SkinProgressCount": s.SkinProgressCount.Value = 4; break;
            case "SkinProgressCountFirst": s.SkinProgressCountFirst.Value = 0; break;
            case "BgmDefaultOn": s.BgmDefaultON.Value = true; break;
            case "GifAniBeforeActive": s.IsGifAniBeforeActive.Value = true; break;
            case "GifAniAfterActive": s.IsGifAniAfterActive.Value = true; break;
            case "VibrationWithDraw": s.VibrationWithDraw.Value = true; break;
            default: s.StageIdList.Value = [7, 3]; break;
        }
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void Without_a_store_each_value_is_what_a_fresh_store_starts_with_and_with_one_it_follows_the_store(string name)
    {
        // The accessor must be read while no store exists, so this guards against one left alive
        // by another test. Creating the store sets Instance at once; no frame is stepped here.
        Assert.Null(RemoteConfigDataStore.Instance);
        var withoutStore = Read(name);

        var store = Create<RemoteConfigDataStore>();
        Assert.Equal(Held(store, name), withoutStore);

        // The accessor is read again after the change, so a value cached from the first read would
        // fail.
        Change(store, name);
        Assert.NotEqual(withoutStore, Read(name));
        Assert.Equal(Held(store, name), Read(name));
    }

    [Fact]
    public void The_interstitial_timer_without_a_store_keeps_the_built_in_interval()
    {
        var timer = Create<InterstitialTimer>();
        Host.Step();
        timer.StartTimer();

        // Checks one second before the interval and one second after it, so the length of a frame
        // cannot decide the result.
        Host.Advance(Tuning.DefaultInterstitialInterval - 1f);
        Assert.False(timer.CanShow);
        Host.Advance(2f);
        Assert.True(timer.CanShow);
    }
}
