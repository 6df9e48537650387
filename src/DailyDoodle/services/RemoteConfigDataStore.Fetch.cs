using System.Globalization;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;

namespace DailyDoodle.Services;

// The once-per-run fetch: register defaults, fetch, activate, copy the values in, tell the waiters.
public sealed partial class RemoteConfigDataStore
{
    private const float FirstDelay = 0.2f;
    private const float RetryDelay = 0.6f;

    private SynchronizationContext Main => _mainContext ??= Engine.Current.SyncContext;

    protected override void Start()
    {
        // a second copy is already on its way out; it must not start a second fetch
        if (Instance != this) return;
        // the engine's own context: under a test runner Current is the runner's, which the frame loop never pumps
        _mainContext = Engine.Current.SyncContext;
        DontDestroyOnLoad(GameObject);
        Invoke(nameof(_Delay), FirstDelay);
    }

    private void _Delay()
    {
        try
        {
            GameServices.RemoteConfig.CheckAndFixDependenciesAsync().ContinueOnMainThread(Main, OnDependenciesChecked);
        }
        catch (Exception)
        {
            // only a failure to start the check is retried; the run stays on defaults after the last one
            if (reloadCount < reloadCountMAX)
            {
                Invoke(nameof(_Delay), RetryDelay);
                reloadCount++;
            }
        }
    }

    private void OnDependenciesChecked(Task<DependencyStatus> check)
    {
        var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        if (status == DependencyStatus.Available) GameServices.RemoteConfig.SetLogLevel(RemoteConfigLogLevel.Debug);
        SetDefaults();
        FetchValues();
    }

    private void SetDefaults()
    {
        var defaults = new Dictionary<string, object>
        {
            [InterstitialFirstShow.PropertyName] = InterstitialFirstShow.Value,
            [InterstitialInterval.PropertyName] = InterstitialInterval.Value,
            [RoomBtnFirstShow.PropertyName] = RoomBtnFirstShow.Value,
            [ConversionPlayTimes.PropertyName] = JoinList(ConversionPlayTimes.Value),
            [StageIdList.PropertyName] = JoinList(StageIdList.Value),
            [PushTextNumberList.PropertyName] = JoinList(PushTextNumberList.Value),
            [PushHourList.PropertyName] = JoinList(PushHourList.Value),
            [PushTimeDecreasing.PropertyName] = PushTimeDecreasing.Value,
            [IsGifAniBeforeActive.PropertyName] = IsGifAniBeforeActive.Value,
            [IsGifAniAfterActive.PropertyName] = IsGifAniAfterActive.Value,
            [OurNewAppGifURL.PropertyName] = OurNewAppGifURL.Value,
            [OurNewAppStoreURL.PropertyName] = OurNewAppStoreURL.Value,
            [OurNewAppName.PropertyName] = OurNewAppName.Value,
            [HintAnimationDelay.PropertyName] = HintAnimationDelay.Value,
            [IsChangingPresentBoxToNextSkin.PropertyName] = IsChangingPresentBoxToNextSkin.Value,
            [RoomTypeIndex.PropertyName] = RoomTypeIndex.Value,
            [PushIcon.PropertyName] = PushIcon.Value,
            [SkinProgressCount.PropertyName] = SkinProgressCount.Value,
            [SkinProgressCountFirst.PropertyName] = SkinProgressCountFirst.Value,
            [VibrationWithDraw.PropertyName] = VibrationWithDraw.Value,
            [BgmDefaultON.PropertyName] = BgmDefaultON.Value,
        };
        // nothing waits for the defaults; the continuation only keeps a failure from going unobserved
        GameServices.RemoteConfig.SetDefaultsAsync(defaults)
            .ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
    }

    private void FetchValues() =>
        GameServices.RemoteConfig.FetchAsync(TimeSpan.Zero).ContinueOnMainThread(Main, _ => FetchComplete());

    private void FetchComplete()
    {
        var service = GameServices.RemoteConfig;
        switch (service.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                service.ActivateAsync().ContinueOnMainThread(Main, _ => OnActivated());
                break;
            case LastFetchStatus.Failure:
                _ = service.LastFetchFailureReason;
                break;
        }
    }

    private void OnActivated()
    {
        ApplyValues();
        IsAlreadyFetched = true;
        if (OnFetched is null) return;
        // subscribers run after this step has returned, never inside it
        Main.Post(_ => OnFetched?.Invoke(), null);
    }

    private void ApplyValues()
    {
        var service = GameServices.RemoteConfig;

        ApplyInt(service, ref InterstitialFirstShow);
        ApplyInt(service, ref PushTimeDecreasing);
        ApplyInt(service, ref RoomTypeIndex);
        ApplyInt(service, ref SkinProgressCount);
        ApplyInt(service, ref SkinProgressCountFirst);

        ApplyFloat(service, ref InterstitialInterval);
        ApplyFloat(service, ref RoomBtnFirstShow);
        ApplyFloat(service, ref HintAnimationDelay);

        OurNewAppGifURL.Value = service.GetValue(OurNewAppGifURL.PropertyName).StringValue;
        OurNewAppStoreURL.Value = service.GetValue(OurNewAppStoreURL.PropertyName).StringValue;
        OurNewAppName.Value = service.GetValue(OurNewAppName.PropertyName).StringValue;
        PushIcon.Value = service.GetValue(PushIcon.PropertyName).StringValue;

        IsOurNewAppClipVisible.Value = service.GetValue(IsOurNewAppClipVisible.PropertyName).BooleanValue;
        IsChangingPresentBoxToNextSkin.Value = service.GetValue(IsChangingPresentBoxToNextSkin.PropertyName).BooleanValue;
        VibrationWithDraw.Value = service.GetValue(VibrationWithDraw.PropertyName).BooleanValue;
        BgmDefaultON.Value = service.GetValue(BgmDefaultON.PropertyName).BooleanValue;

        ApplyList(service, ref ConversionPlayTimes);
        ApplyList(service, ref StageIdList);
        ApplyList(service, ref PushTextNumberList);
        ApplyList(service, ref PushHourList);

        Log.Info("--- ApplyValues ---");
    }

    // Truncates toward zero; .NET saturates values beyond the integer range.
    private static void ApplyInt(IRemoteConfigService service, ref RemoteConfigDataSet<int> property)
    {
        if (ReadFinite(service, property.PropertyName) is { } d) property.Value = (int)d;
    }

    private static void ApplyFloat(IRemoteConfigService service, ref RemoteConfigDataSet<float> property)
    {
        if (ReadFinite(service, property.PropertyName) is not { } d) return;
        // a double beyond the float range narrows to infinity, which is no more usable than NaN
        if (float.IsFinite((float)d)) property.Value = (float)d;
        else Log.Warning($"Remote configuration: {property.PropertyName} is out of range; keeping the current value");
    }

    /// <summary>The value as a number; null (with one warning) for NaN and the infinities, which would switch pacing off for the whole run.</summary>
    private static double? ReadFinite(IRemoteConfigService service, string key)
    {
        double d = service.GetValue(key).DoubleValue;
        if (double.IsFinite(d)) return d;
        Log.Warning($"Remote configuration: {key} is not a finite number; keeping the current value");
        return null;
    }

    private static void ApplyList(IRemoteConfigService service, ref RemoteConfigDataSet<List<int>> property)
    {
        var parsed = ParseIntList(service.GetValue(property.PropertyName).StringValue);
        if (parsed.Count > 0) property.Value = parsed;
    }

    /// <summary>The integers of a text split at "," and ";", in order; every other piece is dropped.</summary>
    internal static List<int> ParseIntList(string text)
    {
        var list = new List<int>();
        foreach (var piece in text.Split([',', ';']))
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) list.Add(n);
        return list;
    }

    internal static string JoinList(List<int> values) =>
        string.Join(",", values.Select(static v => v.ToString(CultureInfo.InvariantCulture)));
}
