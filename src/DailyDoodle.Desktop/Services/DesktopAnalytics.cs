/*
 * Turns analytics and attribution calls into JSON lines, handing each one to a JsonLinesWriter
 * with the path given at construction. A call passes a callback that adds its properties to a JSON
 * object the writer must already have opened, so a callback closes just the nested object it
 * starts. The event property comes first and tells the kinds of line apart; details sit in a
 * nested object. The attribution class hands out instances that share its writer and path.
 */
using System.Text.Json;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;

namespace DailyDoodle.Desktop.Services;

/// <summary>Product analytics as JSON lines: time, event name and its text parameters.</summary>
public sealed class DesktopProductAnalytics(JsonLinesWriter writer, string path) : IProductAnalyticsService
{
    public const string FileName = "analytics-product.jsonl";

    public string LevelEndEventName => "level_end";

    public void LogEvent(string name) => writer.Append(path, json => json.WriteString("event", name));

    public void LogEvent(string name, string parameterName, string value) =>
        LogEvent(name, [new AnalyticsParameter(parameterName, value)]);

    /// <summary>
    /// Writes the parameters in list order as properties of one nested object; an empty list still
    /// gives "parameters":{}. For example, name "shop" with the pair item and "pen" adds
    /// "event":"shop","parameters":{"item":"pen"}.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var copy = parameters.ToArray(); // the caller may reuse its list
        writer.Append(path, json =>
        {
            json.WriteString("event", name);
            json.WriteStartObject("parameters");
            foreach (var p in copy) json.WriteString(p.Name, p.Value);
            json.WriteEndObject();
        });
    }

    /// <summary>
    /// Nothing is checked or repaired: the task is already completed, so awaiting it does not
    /// yield.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);
}

/// <summary>Game analytics as JSON lines with the progression, ad or design fields of each event.</summary>
public sealed class DesktopGameAnalytics(JsonLinesWriter writer, string path) : IGameAnalyticsService
{
    public const string FileName = "analytics-game.jsonl";

    public void Initialize() => writer.Append(path, json => json.WriteString("event", "initialize"));

    /// <summary>
    /// The status is stored as its enum member's name, so renaming a member changes the text in new
    /// lines.
    /// </summary>
    public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02) =>
        writer.Append(path, json =>
        {
            json.WriteString("event", "progression");
            json.WriteStartObject("progression");
            json.WriteString("status", status.ToString());
            json.WriteString("progression01", progression01);
            json.WriteString("progression02", progression02);
            json.WriteEndObject();
        });

    public void AdEvent(AdAction action, AdType adType, string adNetwork, string placement, long duration) =>
        writer.Append(path, json =>
        {
            json.WriteString("event", "ad");
            json.WriteStartObject("ad");
            json.WriteString("action", action.ToString());
            json.WriteString("adType", adType.ToString());
            json.WriteString("adNetwork", adNetwork);
            json.WriteString("placement", placement);
            json.WriteNumber("duration", duration);
            json.WriteEndObject();
        });

    /// <summary>
    /// JSON has no number for NaN or infinity, so value must be finite.
    /// </summary>
    public void DesignEvent(string eventName, float value) =>
        writer.Append(path, json =>
        {
            json.WriteString("event", "design");
            json.WriteStartObject("design");
            json.WriteString("eventId", eventName);
            json.WriteNumber("value", value);
            json.WriteEndObject();
        });
}

/// <summary>
/// The attribution SDK as JSON lines: connections and custom events. The key selects the
/// instance but is never written or logged.
/// </summary>
public sealed class DesktopAttribution(JsonLinesWriter writer, string path) : IAttributionSdk
{
    public const string FileName = "attribution.jsonl";

    /// <summary>
    /// Limits the log line below to the first bad key seen by this object; later calls skip the key
    /// check altogether.
    /// </summary>
    private bool _warned;

    /// <summary>
    /// The key is only checked for its form and goes no further: a malformed one still gets a
    /// working instance, and instances made for different keys append to the same path with nothing
    /// in the line to tell them apart.
    /// </summary>
    public IAttributionInstance GetInstance(string apiKey)
    {
        if (!_warned && !DesktopSettings.IsWellFormedKey(apiKey))
        {
            _warned = true;
            // a developer's setting: a player can do nothing about it
            Log.Debug("Attribution key is missing or malformed (DD_ATTRIBUTION_KEY); attribution events are recorded without it.");
        }
        return new Instance(writer, path);
    }

    private sealed class Instance(JsonLinesWriter writer, string path) : IAttributionInstance
    {
        public void Connect() => writer.Append(path, json => json.WriteString("event", "connect"));

        /// <summary>
        /// The caller's name goes under parameters, since the event property is fixed to "custom"
        /// here.
        /// </summary>
        public void SendCustomEvent(string name) => writer.Append(path, json =>
        {
            json.WriteString("event", "custom");
            json.WriteStartObject("parameters");
            json.WriteString("name", name);
            json.WriteEndObject();
        });
    }
}
