using System.Collections;
using DailyDoodle.Runtime;
using DailyDoodle.Services;
using DailyDoodle.State;

namespace DailyDoodle.Ads;

/// <summary>
/// The one way game screens show ads: shows the ad mask, asks the ad manager for the ad,
/// counts and reports shown ads, and hands control back through the caller's callback
/// on a per-frame test, never inside an SDK event.
/// </summary>
public sealed class RewardIntegrator : SingletonComponent<RewardIntegrator>
{
    [SerializeField] private GameObject? _AdMask;

    private bool _received;
    private bool _dismissedRWD;
    // a reward reported just after its ad closed still counts: the notice waits this long for it
    private const float REWARD_LATE_GRACE = 0.3f;
    private bool _receivedINT;
    private bool _failedToDisplayINT;
    private FrameTask? _subscriber;
    private FrameTask? _subscriberINST;

    /// <summary>Shown while an ad is requested or on screen.</summary>
    public GameObject? AdMask { get => _AdMask; set => _AdMask = value; }

    protected override void Start()
    {
        base.Start();
        HideMask();
        var ads = MediationAdManager.Instance!;
        ads.AddOnRewardedAdReceivedRewardEventListener((_, _) =>
        {
            RewardShowTimes.Value = RewardShowTimes.Value + 1;
            EventLogSender.Instance?.PostEventOnRWDShownIfNeed(RewardShowTimes.Value);
            _received = true;
            SetIsAd(false);
            HideMask();
        }, 0);
        ads.AddOnRewardedAdDisplayedEventListener((_, _) => { SetIsAd(false); HideMask(); }, 0);
        ads.AddOnRewardedAdDismissedEventListener((_, _) => _dismissedRWD = true, 0);
        ads.AddOnRewardedAdFailedToDisplayEventListener((_, _) => { SetIsAd(false); HideMask(); }, 0);
        ads.AddOnInterstitialDismissedEventListener((_, _) =>
        {
            InterstitialShowTimes.Value = InterstitialShowTimes.Value + 1;
            int count = InterstitialShowTimes.Value;
            EventLogSender.Instance?.PostEventOnINSTShownIfNeed(count);
            ProgressionEventSender.Instance?.PostEventOnINSTShownIfNeed(count);
            _receivedINT = true;
            SetIsAd(false);
            HideMask();
        });
        ads.AddOnInterstitialFailedEventListener((_, _) => { SetIsAd(false); HideMask(); });
        ads.AddOnInterstitialFailedToDisplayEventListener((_, _) =>
        {
            // without this the waiting screen would never get control back
            _failedToDisplayINT = true;
            SetIsAd(false);
            HideMask();
        });
    }

    /// <summary>Shows a rewarded ad; <paramref name="onReceivedReward"/> runs once the reward is paid,
    /// or at once when no ad is ready. Closing the ad early pays nothing; <paramref name="onClosedEarly"/>
    /// lets the screen tell the player why.</summary>
    public void ShowReward(Action onReceivedReward, Action? onClosedEarly = null)
    {
        SetIsAd(true);
        ShowMask();
        if (_subscriber is not null) StopCoroutine(_subscriber);
        _subscriber = StartCoroutine(_DoOnReceiveReward(onReceivedReward));
        if (onClosedEarly is not null) StartCoroutine(TellIfClosedEarly(_subscriber, onClosedEarly));
    }

    private IEnumerator TellIfClosedEarly(FrameTask request, Action onClosedEarly)
    {
        // a request that ended has paid (the reward came, or no ad was ready): there is nothing to tell
        bool Waiting() => _subscriber == request && request.IsRunning && !_received;
        while (!_dismissedRWD && Waiting()) yield return null;
        if (!Waiting()) yield break;
        yield return new WaitForSeconds(REWARD_LATE_GRACE);
        if (Waiting()) onClosedEarly();
    }

    private IEnumerator _DoOnReceiveReward(Action onReceivedReward)
    {
        _received = false;
        _dismissedRWD = false;
        bool handedBack = false;
        MediationAdManager.Instance!.ShowReward(() =>
        {
            // no ad to wait for: control is back with the game, so the reminders may be scheduled again
            handedBack = true;
            onReceivedReward();
            HideMask();
            SetIsAd(false);
        }, null, 0);
        if (handedBack) yield break;
        while (!_received) yield return null;
        onReceivedReward();
    }

    /// <summary>Shows an interstitial when the interval allows and one is loaded; <paramref name="onReceived"/>
    /// runs when the ad is over, or at once when none is shown.</summary>
    public void ShowInterstitial(Action onReceived)
    {
        if (_subscriberINST is not null) StopCoroutine(_subscriberINST);
        if (!InterstitialTimer.Instance!.CanShow)
        {
            onReceived();
            return;
        }
        ShowMask();
        SetIsAd(true);
        _subscriberINST = StartCoroutine(_DoOnReceiveInterstitial(onReceived));
        InterstitialTimer.Instance!.StartTimer();
    }

    private IEnumerator _DoOnReceiveInterstitial(Action onReceived)
    {
        _receivedINT = false;
        _failedToDisplayINT = false;
        bool handedBack = false;
        MediationAdManager.Instance!.ShowInterstitial(() =>
        {
            handedBack = true;
            onReceived();
            HideMask();
            SetIsAd(false);
        }, null);
        if (handedBack) yield break;
        while (!_receivedINT && !_failedToDisplayINT) yield return null;
        onReceived();
    }

    private void ShowMask() => _AdMask?.SetActive(true);
    private void HideMask() => _AdMask?.SetActive(false);

    private static void SetIsAd(bool value)
    {
        if (NotificationManager.Instance is { } notifications) notifications._IsAd = value;
    }
}
