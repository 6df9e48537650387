using DailyDoodle.Platform;
using DailyDoodle.Runtime;

namespace DailyDoodle.Services;

/// <summary>Starts the cloud services' dependency check; the game does not act on its outcome.</summary>
public sealed class ServicesInitializer : Behaviour
{
    protected override void Awake() =>
        GameServices.ProductAnalytics.CheckAndFixDependenciesAsync()
            .ContinueWith(static t => _ = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther,
                TaskScheduler.Default);
}
