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
    /// <summary>A configuration is a few dozen short values; anything much larger is not one.</summary>
    public const int MaxBytes = 256 * 1024;

    private readonly object _gate = new();
    private readonly Uri? _address;
    private readonly string? _addressProblem;
    // made at the first http(s) fetch: the shipped game has no address and never loads the network stack
    private readonly OnDemandHttp _http = new();
    private readonly TimeSpan _timeout;
    private readonly Dictionary<string, string> _defaults = new();
    private Dictionary<string, string> _active = new();
    private Dictionary<string, string>? _fetched;
    private LastFetchStatus _status = LastFetchStatus.Pending;
    private FetchFailureReason _reason = FetchFailureReason.Error;
    private RemoteConfigLogLevel _logLevel = RemoteConfigLogLevel.Info;

    public DesktopRemoteConfig(string? address, TimeSpan timeout)
    {
        _timeout = timeout;
        if (string.IsNullOrWhiteSpace(address)) _addressProblem = "no address is set";
        else if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) _addressProblem = "the address is not an absolute URL";
        else if (uri.Scheme is not ("http" or "https" or "file")) _addressProblem = $"{uri.Scheme}:// addresses are not supported";
        else if (uri.IsFile && BoundedRead.LocalFilePath(uri) is null)
            _addressProblem = "file:// addresses must name a file on this machine (no host, or localhost)";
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
        // whatever happens, the fetch ends as a success or a failure: never pending for good
        try { await FetchAndParseAsync().ConfigureAwait(false); }
        catch (Exception e)
        {
            Fail(FetchFailureReason.Error, $"{e.GetType().Name}");
        }
    }

    private async Task FetchAndParseAsync()
    {
        if (_address is null)
        {
            Fail(FetchFailureReason.Invalid, _addressProblem!);
            return;
        }
        byte[] body;
        try
        {
            body = await ReadAsync(_address).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or TimeoutException)
        {
            Fail(FetchFailureReason.Error, $"no answer within {_timeout.TotalSeconds:0.#} s");
            return;
        }
        catch (Exception e)
        {
            // HTTP statuses; files missing, unreadable, not regular or too large; anything else the source throws.
            // Only a web fetch asks about HTTP errors, which loads the HTTP types.
            Fail(FetchFailureReason.Error, _address.IsFile ? e.Message : OnDemandHttp.Problem(e));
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

    private async Task<byte[]> ReadAsync(Uri address)
    {
        if (address.IsFile)
        {
            var path = BoundedRead.LocalFilePath(address)!;
            var read = Task.Run(() => BoundedRead.RegularFile(path, MaxBytes));
            // a regular file on a stalled disk or network mount still has to answer in time
            if (await Task.WhenAny(read, Task.Delay(_timeout)).ConfigureAwait(false) != read)
            {
                _ = read.ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
                throw new TimeoutException();
            }
            return await read.ConfigureAwait(false);
        }
        return await _http.Body(address, MaxBytes, _timeout).ConfigureAwait(false);
    }

    /// <summary>The values of a JSON object as text; null (and why) when the body is not such an object.</summary>
    internal static Dictionary<string, string>? Parse(string body, out string? problem) =>
        Parse(System.Text.Encoding.UTF8.GetBytes(body), out problem);

    /// <summary>The values of a JSON object (UTF-8) as text; null (and why) when the body is not such an object.
    /// Problems say where in the body they are, never what the body holds.</summary>
    internal static Dictionary<string, string>? Parse(byte[] body, out string? problem)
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
                    // a list may also come as an array of integers, the same list as its comma form
                    case JsonValueKind.Array when IntArray(p.Value) is { } list: values[p.Name] = list; break;
                    default: Log.Warning($"Remote configuration: '{Shown(p.Name)}' is not text, a number, a bool or a list of integers; ignored"); break;
                }
            }
            return values;
        }
        catch (JsonException e)
        {
            problem = $"the body is not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})";
            return null;
        }
        catch (InvalidOperationException)
        {
            // a lone surrogate escape such as \ud800 is well-formed JSON but no text
            problem = "the body holds a text that is not valid Unicode";
            return null;
        }
    }

    private static string? IntArray(JsonElement array)
    {
        var parts = new List<string>();
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var n)) return null;
            parts.Add(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return string.Join(",", parts);
    }

    // a key is outside input too: keep the log line short and printable
    private static string Shown(string name)
    {
        var clean = new string(name.Where(static c => !char.IsControl(c)).Take(40).ToArray());
        return clean.Length < name.Length ? clean + "…" : clean;
    }

    private void Fail(FetchFailureReason reason, string why)
    {
        lock (_gate)
        {
            _status = LastFetchStatus.Failure;
            _reason = reason;
        }
        // no address set is how the game ships: nothing a player could act on
        var line = $"Remote configuration not fetched{(_address is null ? "" : " from " + Describe(_address))}: {why}; using the built-in values.";
        if (_address is null) Log.Debug(line);
        else Log.Warning(line);
    }

    // Scheme, host and path only: a query may carry a token.
    private static string Describe(Uri uri) => uri.IsFile ? uri.LocalPath : uri.GetLeftPart(UriPartial.Path);

    public void Dispose() => _http.Dispose();
}
