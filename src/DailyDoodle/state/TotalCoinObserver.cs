using DailyDoodle.Runtime;
using R3;

namespace DailyDoodle.State;

/// <summary>Holds the live coin total and writes every change back to the store.</summary>
public sealed class TotalCoinObserver : Behaviour
{
    /// <summary>The one observer; a destroyed one counts as none, so a reloaded scene gets a working observer.</summary>
    public static TotalCoinObserver? Singleton => Singletons.Of<TotalCoinObserver>();

    /// <summary>The live coin total; assigning it is the only way the game changes coins.</summary>
    public readonly ReactiveProperty<int> Coin = new();

    private IDisposable? _writeBack;

    public Observable<int> OnChangedCoin() => Coin;

    /// <summary>Adds to the total as it is now (a negative amount takes away), kept within what the store holds.</summary>
    public void Add(int amount) => Coin.Value = (int)Math.Clamp((long)Coin.Value + amount, 0, TotalCoin.MaxCoins);

    protected override void Awake()
    {
        if (!Singletons.Claim(this)) return;
        Coin.Value = TotalCoin.Value;
        // The property delivers its current value first, so the loaded total is written back once.
        _writeBack = Coin.Subscribe(static value => TotalCoin.Value = value);
    }

    protected override void OnDestroy() => _writeBack?.Dispose();
}
