/*
 * Two in-memory recorders, one for product analytics and one for game analytics, that turn each
 * event into a line of text. Tests compare these lines, so changing a format here breaks their
 * expected strings.
 */
using DailyDoodle.Platform;

namespace DailyDoodle.Tests.Fakes;

/// <summary>Records product-analytics events as "name" or "name(param=value,...)".</summary>
public sealed class FakeProductAnalytics : IProductAnalyticsService
{
    public List<string> Events { get; } = new();
    public int DependencyChecks { get; private set; }

    public string LevelEndEventName => "level_end";

    public void LogEvent(string name) => Events.Add(name);

    public void LogEvent(string name, string parameterName, string value) => Events.Add($"{name}({parameterName}={value})");

    /// <summary>
    /// Parameters keep their given order: a=1 and b=2 on "x" give "x(a=1,b=2)", and an empty list
    /// gives "x()".
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) =>
        Events.Add($"{name}({string.Join(",", parameters.Select(p => $"{p.Name}={p.Value}"))})");

    /// <summary>
    /// The returned task is already complete, so awaiting it continues without a thread switch.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        DependencyChecks++;
        return Task.FromResult(DependencyStatus.Available);
    }
}

/// <summary>Records game-analytics calls as readable lines.</summary>
public sealed class FakeGameAnalytics : IGameAnalyticsService
{
    public List<string> Events { get; } = new();
    public int Initialized { get; private set; }

    public void Initialize() => Initialized++;

    public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02) =>
        Events.Add($"progression {status} {progression01} {progression02}");

    /// <summary>
    /// The quotes keep an empty network or placement visible. Tests match on the start of the line,
    /// such as "ad Show Interstitial".
    /// </summary>
    public void AdEvent(AdAction action, AdType adType, string adNetwork, string placement, long duration) =>
        Events.Add($"ad {action} {adType} '{adNetwork}' '{placement}' {duration}");

    public void DesignEvent(string eventName, float value) => Events.Add($"design {eventName} {value}");
}
