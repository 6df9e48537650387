using DailyDoodle.Runtime;

namespace DailyDoodle.Desktop.Services;

/// <summary>Keeps the host's internet reachability fresh: polls the network interfaces on a background timer,
/// so the frame loop only ever reads a stored value.</summary>
public sealed class NetworkReachabilityMonitor : IDisposable
{
    public static readonly TimeSpan DefaultInterval = TimeSpan.FromSeconds(3);

    private readonly DesktopHostServices _host;
    private readonly Func<bool> _anyNetworkUp;
    private readonly Timer _timer;
    private int _polling;
    private bool _failing;

    public NetworkReachabilityMonitor(DesktopHostServices host, TimeSpan? interval = null, Func<bool>? anyNetworkUp = null)
    {
        _host = host;
        _anyNetworkUp = anyNetworkUp ?? DesktopHostServices.AnyNetworkUp;
        Poll();
        var every = interval ?? DefaultInterval;
        _timer = new Timer(_ => Poll(), null, every, every);
    }

    /// <summary>Reads the interfaces once and stores the answer.</summary>
    public void Poll()
    {
        // a slow query must not pile up behind itself
        if (Interlocked.Exchange(ref _polling, 1) == 1) return;
        try
        {
            _host.InternetReachability = _anyNetworkUp()
                ? NetworkReachability.ReachableViaLocalAreaNetwork
                : NetworkReachability.NotReachable;
            _failing = false;
        }
        catch (Exception e)
        {
            // once per run of failures: a check that keeps failing would otherwise write a line every few seconds
            if (!_failing) Log.Warning($"Network check failed (the last answer stays): {e.Message}");
            _failing = true;
        }
        finally
        {
            Volatile.Write(ref _polling, 0);
        }
    }

    public void Dispose() => _timer.Dispose();
}
