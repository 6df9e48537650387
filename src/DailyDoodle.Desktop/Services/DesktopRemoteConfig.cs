using System.Text.Json;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;

namespace DailyDoodle.Desktop.Services;

/// <summary>
/// Tuning values from a JSON object (key → text, number or bool) at an http(s):// or file://
/// address. Fetches run off the main thread and never throw: any problem is a failed fetch,
/// and the game keeps its defaults.
/// </summary>
public sealed class DesktopRemoteConfig : IRemoteConfigService, IDisposable
{
    private readonly object _gate = new();
    private readonly Uri? _address;
    private readonly string? _addressProblem;
    private readonly HttpClient _http;
    private readonly TimeSpan _timeout;
    private readonly Dictionary<string, string> _defaults = new();
    private Dictionary<string, string> _active = new();
    private Dictionary<string, string>? _fetched;
    private LastFetchStatus _status = LastFetchStatus.Pending;
    private FetchFailureReason _reason = FetchFailureReason.Error;
    private RemoteConfigLogLevel _logLevel = RemoteConfigLogLevel.Info;

    public DesktopRemoteConfig(string? address, TimeSpan timeout, HttpMessageHandler? handler = null)
    {
        _timeout = timeout;
        _http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _http.Timeout = timeout;
        if (string.IsNullOrWhiteSpace(address)) _addressProblem = "no address is set";
        else if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) _addressProblem = "the address is not an absolute URL";
        else if (uri.Scheme is not ("http" or "https" or "file")) _addressProblem = $"{uri.Scheme}:// addresses are not supported";
        else _address = uri;
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);

    public void SetLogLevel(RemoteConfigLogLevel level)
    {
        lock (_gate) _logLevel = level;
    }

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        lock (_gate)
            foreach (var (key, value) in defaults) _defaults[key] = ConfigValue.FromDefault(value).StringValue;
        return Task.CompletedTask;
    }

    /// <summary>Always asks the source; there is no cache to expire.</summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (_gate) _status = LastFetchStatus.Pending;
        return Task.Run(FetchCoreAsync);
    }

    public LastFetchStatus LastFetchStatus { get { lock (_gate) return _status; } }

    public FetchFailureReason LastFetchFailureReason { get { lock (_gate) return _reason; } }

    public Task<bool> ActivateAsync()
    {
        lock (_gate)
        {
            if (_fetched is null) return Task.FromResult(false);
            _active = _fetched;
            _fetched = null;
            return Task.FromResult(true);
        }
    }

    public IConfigValue GetValue(string key)
    {
        lock (_gate)
        {
            if (_active.TryGetValue(key, out var text)) return new ConfigValue(text);
            if (_defaults.TryGetValue(key, out var d)) return new ConfigValue(d);
            return ConfigValue.Empty;
        }
    }

    private async Task FetchCoreAsync()
    {
        if (_address is null)
        {
            Fail(FetchFailureReason.Invalid, _addressProblem!);
            return;
        }
        string body;
        try
        {
            body = await ReadAsync(_address).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            Fail(FetchFailureReason.Error, e.StatusCode is { } code ? $"HTTP {(int)code}" : e.Message);
            return;
        }
        catch (OperationCanceledException)
        {
            Fail(FetchFailureReason.Error, $"no answer within {_timeout.TotalSeconds:0.#} s");
            return;
        }
        catch (Exception e)
        {
            // files missing or unreadable, and anything else the source throws
            Fail(FetchFailureReason.Error, e.Message);
            return;
        }

        if (Parse(body, out var problem) is not { } values)
        {
            Fail(FetchFailureReason.Invalid, problem!);
            return;
        }
        RemoteConfigLogLevel level;
        lock (_gate)
        {
            _fetched = values;
            _status = LastFetchStatus.Success;
            level = _logLevel;
        }
        if (level == RemoteConfigLogLevel.Debug) Log.Debug($"Remote configuration: {values.Count} values from {Describe(_address)}");
    }

    private async Task<string> ReadAsync(Uri address)
    {
        if (address.IsFile)
        {
            using var cts = new CancellationTokenSource(_timeout);
            return await File.ReadAllTextAsync(address.LocalPath, cts.Token).ConfigureAwait(false);
        }
        using var response = await _http.GetAsync(address).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsStringAsync().ConfigureAwait(false);
    }

    /// <summary>The values of a JSON object as text; null (and why) when the body is not such an object.</summary>
    internal static Dictionary<string, string>? Parse(string body, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the body is not a JSON object";
                return null;
            }
            var values = new Dictionary<string, string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: values[p.Name] = p.Value.GetString()!; break;
                    case JsonValueKind.Number: values[p.Name] = p.Value.GetRawText(); break;
                    case JsonValueKind.True: values[p.Name] = "true"; break;
                    case JsonValueKind.False: values[p.Name] = "false"; break;
                    default: Log.Warning($"Remote configuration: '{p.Name}' is not text, a number or a bool; ignored"); break;
                }
            }
            return values;
        }
        catch (JsonException e)
        {
            problem = $"the body is not valid JSON ({e.Message})";
            return null;
        }
    }

    private void Fail(FetchFailureReason reason, string why)
    {
        lock (_gate)
        {
            _status = LastFetchStatus.Failure;
            _reason = reason;
        }
        Log.Warning($"Remote configuration not fetched{(_address is null ? "" : " from " + Describe(_address))}: {why}; using the built-in values.");
    }

    // Scheme, host and path only: a query may carry a token.
    private static string Describe(Uri uri) => uri.IsFile ? uri.LocalPath : uri.GetLeftPart(UriPartial.Path);

    public void Dispose() => _http.Dispose();
}
