/*
 * Checks that TotalCoinObserver loads the stored coin total, saves later changes, and allows one
 * live observer at a time. The recording store shows each write under the coin key, so tests can
 * tell a missing or repeated write from a correct final value.
 */
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.State;
using R3;
using Xunit;

namespace DailyDoodle.Tests.State;

public sealed class TotalCoinObserverTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RecordingPreferenceStore _store = new();

    public TotalCoinObserverTests() => Preferences.Store = _store;

    public void Dispose() => _host.Dispose();

    private static TotalCoinObserver CreateObserver() => new GameObject("Coins").AddComponent<TotalCoinObserver>();

    /// <summary>
    /// Filters by key so that integer writes of other settings cannot disturb the counts.
    /// </summary>
    private List<int> CoinWrites() => _store.IntWrites.Where(w => w.Key == "TotalCoin").Select(w => w.Value).ToList();

    [Fact]
    public void Loads_the_stored_total_writes_it_back_once_then_follows_each_change()
    {
        Preferences.SetInt("TotalCoin", 35);
        // Drops the setup write, so the 35 found below comes from the observer.
        _store.IntWrites.Clear();

        var observer = CreateObserver();
        Assert.Same(observer, TotalCoinObserver.Singleton);
        Assert.Equal(35, observer.Coin.Value);
        Assert.Equal([35], CoinWrites());

        observer.Coin.Value = 45;
        // Assigning an equal value must not cause another write.
        observer.Coin.Value = 45;
        Assert.Equal([35, 45], CoinWrites());
        Assert.Equal(45, TotalCoin.Value);
    }

    [Fact]
    public void OnChangedCoin_delivers_the_current_total_then_changes()
    {
        TotalCoin.Value = 5;
        var observer = CreateObserver();
        var seen = new List<int>();
        using var _ = observer.OnChangedCoin().Subscribe(seen.Add);

        // Subscribing already delivered 5, so this adds only the 15.
        observer.Coin.Value = 15;

        Assert.Equal([5, 15], seen);
    }

    [Fact]
    public void A_second_observer_removes_its_own_object_and_leaves_the_total_alone()
    {
        var first = CreateObserver();
        first.Coin.Value = 20;
        // From here an empty list proves that the duplicate skips the write-back a first observer
        // makes.
        _store.IntWrites.Clear();

        var second = CreateObserver();
        _host.Step();

        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, TotalCoinObserver.Singleton);
        Assert.Empty(CoinWrites());
    }

    [Fact]
    public void An_observer_created_after_the_old_one_is_gone_takes_over()
    {
        var old = CreateObserver();
        old.Coin.Value = 30;
        SceneEntity.Destroy(old.GameObject);
        // The step completes the removal, so the next observer is not treated as a duplicate.
        _host.Step();

        var fresh = CreateObserver();
        fresh.Coin.Value = 40;
        old.Coin.Value = 99; // a stale reference no longer reaches the store

        Assert.Same(fresh, TotalCoinObserver.Singleton);
        Assert.Equal(40, TotalCoin.Value);
    }
}
