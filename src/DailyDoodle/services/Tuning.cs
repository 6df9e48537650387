namespace DailyDoodle.Services;

/// <summary>
/// The tuning values as the game reads them: the store's current values, or the built-in defaults where no store
/// exists (a bare test scene, a demo). The defaults here are also the values the store starts with, so there is one
/// list of them.
/// </summary>
public static class Tuning
{
    public const int DefaultInterstitialFirstShow = 4;
    public const float DefaultInterstitialInterval = 18f;
    public const float DefaultRoomBtnFirstShow = 31f;
    public const float DefaultHintAnimationDelay = 3f;
    public const int DefaultRoomTypeIndex = 0;
    public const string DefaultPushIcon = "icon_s";
    public const int DefaultSkinProgressCount = 10;
    public const int DefaultSkinProgressCountFirst = 3;
    public const bool DefaultBgmOn = false;
    public const bool DefaultGifAniActive = false;
    public const bool DefaultVibrationWithDraw = false;

    private static RemoteConfigDataStore? Store => RemoteConfigDataStore.Instance;

    /// <summary>The cleared level from which interstitials may show.</summary>
    public static int InterstitialFirstShow => Store?.InterstitialFirstShow.Value ?? DefaultInterstitialFirstShow;

    /// <summary>Seconds that must pass between two interstitials.</summary>
    public static float InterstitialInterval => Store?.InterstitialInterval.Value ?? DefaultInterstitialInterval;

    /// <summary>The level from which the room button shows.</summary>
    public static float RoomBtnFirstShow => Store?.RoomBtnFirstShow.Value ?? DefaultRoomBtnFirstShow;

    /// <summary>Seconds into a day before the hint button shakes; 0 or less never.</summary>
    public static float HintAnimationDelay => Store?.HintAnimationDelay.Value ?? DefaultHintAnimationDelay;

    /// <summary>Which room set is used.</summary>
    public static int RoomTypeIndex => Store?.RoomTypeIndex.Value ?? DefaultRoomTypeIndex;

    /// <summary>The small icon of each reminder.</summary>
    public static string PushIcon => Store?.PushIcon.Value ?? DefaultPushIcon;

    /// <summary>Levels per gift phase.</summary>
    public static int SkinProgressCount => Store?.SkinProgressCount.Value ?? DefaultSkinProgressCount;

    /// <summary>Levels of the first gift phase.</summary>
    public static int SkinProgressCountFirst => Store?.SkinProgressCountFirst.Value ?? DefaultSkinProgressCountFirst;

    /// <summary>Whether the music starts switched on at the very first start.</summary>
    public static bool BgmDefaultOn => Store?.BgmDefaultON.Value ?? DefaultBgmOn;

    /// <summary>Whether the unsolved picture may animate.</summary>
    public static bool GifAniBeforeActive => Store?.IsGifAniBeforeActive.Value ?? DefaultGifAniActive;

    /// <summary>Whether the solved picture may animate.</summary>
    public static bool GifAniAfterActive => Store?.IsGifAniAfterActive.Value ?? DefaultGifAniActive;

    /// <summary>Whether drawing gives haptic ticks.</summary>
    public static bool VibrationWithDraw => Store?.VibrationWithDraw.Value ?? DefaultVibrationWithDraw;

    /// <summary>The stage id of each level in order; the store's default order without a store.</summary>
    public static IReadOnlyList<int> StageIds => Store?.StageIdList.Value ?? RemoteConfigDataStore.DefaultStageIds;
}
