/*
 * Polls the device's reachability on every fixed step and switches the warning object to match, so
 * no connection event is needed; without a warning object the check does nothing.
 */
using DailyDoodle.Runtime;

namespace DailyDoodle.Shell;

/// <summary>Shows the offline warning while the device has no internet connection.</summary>
public sealed class NetworkChecker : Behaviour
{
    [SerializeField] private GameObject? _worningPanel;

    internal void Setup(GameObject warningPanel) => _worningPanel = warningPanel;

    protected override void FixedUpdate()
    {
        if (_worningPanel is null) return;
        switch (Application.InternetReachability)
        {
            case NetworkReachability.NotReachable:
                _worningPanel.SetActive(true);
                break;
            // Mobile data and a local network both count as online.
            case NetworkReachability.ReachableViaCarrierDataNetwork:
            case NetworkReachability.ReachableViaLocalAreaNetwork:
                _worningPanel.SetActive(false);
                break;
        }
    }
}
