using DailyDoodle.Platform;
using DailyDoodle.Runtime;

namespace DailyDoodle.Services;

/// <summary>Initialises the game-analytics service once, and lives for the whole run.</summary>
public sealed class ProgressionAnalyticsInitializer : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Start() => GameServices.GameAnalytics.Initialize();
}
