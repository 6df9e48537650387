/*
 * Holds the game's tuning values in memory, each as a key with a current value that starts at a
 * built-in default. Start schedules the fetch; once it succeeds and is activated, ApplyValues
 * overwrites values in place, IsAlreadyFetched turns true and OnFetched is posted to the main
 * context. Tuning reads these fields through Instance at each access, so its callers see new
 * values without subscribing. If the fetch fails, the defaults stay.
 */
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.State;

namespace DailyDoodle.Services;

/// <summary>
/// Every tuning value of the game with its built-in default. Components read <c>Value</c>
/// when they need it, so whatever is read before the one fetch of the run is the default.
/// </summary>
public sealed partial class RemoteConfigDataStore : SingletonComponent<RemoteConfigDataStore>
{
    /// <summary>
    /// The field name doubles as the remote key, so renaming a field makes the lookup use another
    /// key. It has to be a field, not a property: ApplyInt takes it by ref, and a property would
    /// hand out a copy of the struct.
    /// </summary>
    public RemoteConfigDataSet<int> InterstitialFirstShow = new(nameof(InterstitialFirstShow), Tuning.DefaultInterstitialFirstShow);
    public RemoteConfigDataSet<float> InterstitialInterval = new(nameof(InterstitialInterval), Tuning.DefaultInterstitialInterval);
    public RemoteConfigDataSet<float> RoomBtnFirstShow = new(nameof(RoomBtnFirstShow), Tuning.DefaultRoomBtnFirstShow);
    /// <summary>
    /// Registered as the comma-joined text 5,10,15,20,30,40. A fetched text replaces the whole
    /// list, and one without any integer leaves the current list in place.
    /// </summary>
    public RemoteConfigDataSet<List<int>> ConversionPlayTimes = new(nameof(ConversionPlayTimes), [5, 10, 15, 20, 30, 40]);
    /// <summary>
    /// Spread into a new list, so that changing this one cannot alter the shared DefaultStageIds.
    /// </summary>
    public RemoteConfigDataSet<List<int>> StageIdList = new(nameof(StageIdList), [.. DefaultStageIds]);
    public RemoteConfigDataSet<List<int>> PushTextNumberList = new(nameof(PushTextNumberList), [6, 5, 7, 1, 2, 3, 4, 6, 7, 8]);
    public RemoteConfigDataSet<List<int>> PushHourList = new(nameof(PushHourList), [12, 24, 48, 72, 96, 120, 144, 168]);
    public RemoteConfigDataSet<int> PushTimeDecreasing = new(nameof(PushTimeDecreasing), 6);
    public RemoteConfigDataSet<bool> IsGifAniBeforeActive = new(nameof(IsGifAniBeforeActive), Tuning.DefaultGifAniActive);
    public RemoteConfigDataSet<bool> IsGifAniAfterActive = new(nameof(IsGifAniAfterActive), Tuning.DefaultGifAniActive);
    /// <summary>
    /// Read while the component is being constructed, so GameServices.Settings must be ready before
    /// then.
    /// </summary>
    public RemoteConfigDataSet<string> OurNewAppGifURL = new(nameof(OurNewAppGifURL), GameServices.Settings.PromotedGameGifUrl);
    public RemoteConfigDataSet<string> OurNewAppStoreURL = new(nameof(OurNewAppStoreURL), GameServices.Settings.PromotedGameStoreUrl);
    public RemoteConfigDataSet<string> OurNewAppName = new(nameof(OurNewAppName), "Pelmora");
    public RemoteConfigDataSet<bool> IsOurNewAppClipVisible = new(nameof(IsOurNewAppClipVisible), false);
    public RemoteConfigDataSet<float> HintAnimationDelay = new(nameof(HintAnimationDelay), Tuning.DefaultHintAnimationDelay);
    public RemoteConfigDataSet<bool> IsChangingPresentBoxToNextSkin = new(nameof(IsChangingPresentBoxToNextSkin), false);
    public RemoteConfigDataSet<int> RoomTypeIndex = new(nameof(RoomTypeIndex), Tuning.DefaultRoomTypeIndex);
    public RemoteConfigDataSet<string> PushIcon = new(nameof(PushIcon), Tuning.DefaultPushIcon);
    public RemoteConfigDataSet<int> SkinProgressCount = new(nameof(SkinProgressCount), Tuning.DefaultSkinProgressCount);
    public RemoteConfigDataSet<int> SkinProgressCountFirst = new(nameof(SkinProgressCountFirst), Tuning.DefaultSkinProgressCountFirst);
    public RemoteConfigDataSet<bool> VibrationWithDraw = new(nameof(VibrationWithDraw), Tuning.DefaultVibrationWithDraw);
    public RemoteConfigDataSet<bool> BgmDefaultON = new(nameof(BgmDefaultON), Tuning.DefaultBgmOn);

    /// <summary>Raised at most once per run, on the main thread, after fetched values are in.</summary>
    public event Action? OnFetched;

    /// <summary>
    /// Set just before OnFetched is posted. The event is not replayed, so a component that
    /// subscribes late has to check this flag as well.
    /// </summary>
    public bool IsAlreadyFetched { get; private set; }

    private SynchronizationContext? _mainContext;
    /// <summary>
    /// Allows five retries after the first attempt, six tries in all: with delays of 0.2 and then
    /// 0.6 seconds, the last comes about 3.2 seconds after Start.
    /// </summary>
    private const uint reloadCountMAX = 5;
    /// <summary>
    /// Counts only exceptions thrown while starting the dependency check; a check that starts and
    /// then fails goes on to the fetch without a retry.
    /// </summary>
    private uint reloadCount;

    /// <summary>The authored stage order: every id from 1 to 200 once.</summary>
    public static IReadOnlyList<int> DefaultStageIds { get; } =
    [
        1, 2, 3, 45, 19, 11, 38, 51, 4, 21, 58, 6, 89, 84, 48, 76, 8, 23, 25, 39,
        104, 50, 56, 57, 59, 64, 66, 81, 31, 24, 41, 47, 78, 82, 88, 90, 91, 95, 96, 97,
        102, 100, 92, 86, 80, 72, 70, 68, 62, 40, 37, 77, 67, 26, 12, 9, 107, 108, 109, 110,
        111, 114, 115, 117, 118, 119, 120, 121, 122, 123, 124, 125, 126, 128, 129, 130, 131, 133, 134, 135,
        136, 137, 138, 139, 140, 141, 142, 143, 144, 145, 146, 147, 148, 149, 150, 151, 152, 153, 154, 155,
        156, 157, 158, 159, 160, 161, 162, 163, 164, 165, 166, 167, 168, 169, 170, 171, 172, 173, 174, 175,
        176, 177, 178, 179, 180, 181, 182, 183, 184, 185, 186, 187, 188, 189, 190, 191, 192, 193, 194, 195,
        196, 197, 198, 199, 200, 49, 33, 16, 20, 71, 60, 61, 52, 18, 53, 22, 55, 54, 42, 7,
        105, 10, 13, 106, 29, 14, 44, 103, 28, 112, 69, 17, 116, 127, 132, 98, 93, 34, 85, 94,
        113, 65, 83, 99, 101, 43, 74, 27, 46, 75, 79, 87, 15, 5, 32, 35, 36, 63, 73, 30,
    ];
}
