namespace DailyDoodle.Platform;

/// <summary>One text parameter of a product-analytics event.</summary>
public readonly record struct AnalyticsParameter(string Name, string Value);

/// <summary>Named events with text parameters.</summary>
public interface IProductAnalyticsService
{
    /// <summary>The service's own name of its predefined level-end event.</summary>
    string LevelEndEventName { get; }

    void LogEvent(string name);
    void LogEvent(string name, string parameterName, string value);
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);

    Task<DependencyStatus> CheckAndFixDependenciesAsync();
}
