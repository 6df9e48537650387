using System.Globalization;
using DailyDoodle.Rewards;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.State;
using R3;

namespace DailyDoodle.Stage;

/// <summary>
/// The coins a day pays: the labels, the debt from success to the last coin landed, and a debt an earlier run left.
/// What is owed lives in the store, so a game ended at any moment neither loses nor doubles the day's coins.
/// </summary>
internal sealed class StagePay(Text? totalCoinText, Text? addCoinText, DiamondAnimator? coinFly) : IDisposable
{
    public const int stageAddCoin = 10;
    private const float AFTER_COINS_DELAY = 0.2f;

    private readonly CompositeDisposable _subscriptions = new();
    private IDisposable? _flow;
    private IDisposable? _payment;
    // coins of next presses whose diamonds have not all landed: still owed whatever day is set up meanwhile
    private int _flying;
    private int _landedThisPlay;

    public void ShowTotalAndFollowIt()
    {
        if (TotalCoinObserver.Singleton is not { IsDestroyed: false } coins) return;
        _subscriptions.Add(coins.Coin.Subscribe(ShowTotal));
        ShowTotal(coins.Coin.Value);
    }

    private void ShowTotal(int coins)
    {
        if (totalCoinText is not null) totalCoinText.Value = coins.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowStageReward()
    {
        if (addCoinText is not null) addCoinText.Value = "+ " + stageAddCoin.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A solved day left for another without the next press was never paid, in this run or a later one;
    /// coins already flying are still owed until they land.</summary>
    public void ForgetUnpaidDay()
    {
        if (PendingStageCoin.Value != _flying) PendingStageCoin.Value = _flying;
    }

    /// <summary>The day's coins are owed from now on, beside any still flying; a game ended before they land pays
    /// them at its next start.</summary>
    public void OweTheDay() => PendingStageCoin.Value = _flying + stageAddCoin;

    /// <summary>From the start, every coin that lands takes its share off what is owed.</summary>
    public void FollowLandings()
    {
        if (coinFly is not null) FollowPaymentOf(coinFly);
    }

    /// <summary>Pays the coins of a day solved in an earlier run whose next press never came.</summary>
    public static void PayWhatAnEarlierRunOwes()
    {
        int owed = PendingStageCoin.Value;
        if (owed <= 0 || TotalCoinObserver.Singleton is not { IsDestroyed: false } coins) return;
        coins.Add(owed);
        PendingStageCoin.Value = 0;
        Log.Info($"Paid {owed} coins of a day solved before the game last ended.");
    }

    /// <summary>The coins fly in and <paramref name="afterCoins"/> runs 0.2 s after they have landed.</summary>
    public void Pay(Action afterCoins)
    {
        if (coinFly is null)
        {
            // no coin animation in this scene: pay the day at once
            TotalCoinObserver.Singleton?.Add(stageAddCoin);
            PendingStageCoin.Value = _flying;
            afterCoins();
            return;
        }
        if (_payment is null) FollowPaymentOf(coinFly);
        _flying += stageAddCoin;
        int now = TotalCoinObserver.Singleton?.Coin.Value ?? 0;
        // started first: a fly of another day still in the air lands now, and its end must not count as this one's
        coinFly.PlayAnimation(now, now + stageAddCoin);
        _flow?.Dispose();
        _flow = coinFly.OnAnimEnd.Take(1).Delay(TimeSpan.FromSeconds(AFTER_COINS_DELAY)).Subscribe(_ => afterCoins());
    }

    /// <summary>The coins already flying still land; what was to follow them does not come.</summary>
    public void CancelWhatFollows()
    {
        _flow?.Dispose();
        _flow = null;
    }

    /// <summary>While the coins land, what is still owed goes down with each one, so a sudden end neither loses nor doubles them.
    /// It follows the landings, not the total: coins spent or won meanwhile are no part of the day's pay. Every play is
    /// followed, a day set up meanwhile or not, and only by what it lands: another day's owed coins stay owed.</summary>
    private void FollowPaymentOf(DiamondAnimator fly)
    {
        _payment?.Dispose();
        var landings = fly.OnLanded.Subscribe(landed =>
        {
            int step = Math.Max(0, landed - _landedThisPlay);
            _landedThisPlay = landed;
            _flying = Math.Max(0, _flying - step);
            int owed = Math.Max(0, PendingStageCoin.Value - step);
            if (owed != PendingStageCoin.Value) PendingStageCoin.Value = owed;
        });
        var ends = fly.OnAnimEnd.Subscribe(_ => _landedThisPlay = 0);
        _payment = Disposable.Combine(landings, ends);
    }

    public void Dispose()
    {
        _subscriptions.Dispose();
        _flow?.Dispose();
        _payment?.Dispose();
    }
}
