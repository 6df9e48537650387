using System.Globalization;
using System.Text.Json;
using DailyDoodle.Runtime;

namespace DailyDoodle.Desktop.Services;

/// <summary>
/// Settings of the desktop's telemetry and tuning services: a settings.json in the data folder,
/// overridden by DD_* environment variables. The attribution key is a secret and is never logged.
/// </summary>
public sealed record DesktopSettings
{
    public const string FileName = "settings.json";
    /// <summary>
    /// 65,536 bytes, the limit given to BoundedRead.RegularFile, so it applies before the JSON is
    /// parsed.
    /// </summary>
    private const int MaxFileBytes = 64 * 1024;

    /// <summary>The attribution SDK key: 32 upper-case letters and digits.</summary>
    public string AttributionKey { get; init; } = "";
    /// <summary>The ad-mediation network's name sent with ad events.</summary>
    public string MediationNetwork { get; init; } = "simulated";
    /// <summary>http(s):// or file:// address of the tuning values; --remote-config wins over it.</summary>
    public string? RemoteConfig { get; init; }
    public TimeSpan RemoteConfigTimeout { get; init; } = TimeSpan.FromSeconds(10);
    /// <summary>The promoted game's GIF: a web address, or a file name in the read-only data folder.</summary>
    public string PromotedGameGifUrl { get; init; } = "pelmora.gif";
    public string PromotedGameStoreUrl { get; init; } = "https://example.com/pelmora";
    public string TermsOfUseUrl { get; init; } = "https://example.com/terms";
    public string PrivacyPolicyUrl { get; init; } = "https://example.com/privacy";
    public string FollowUrl { get; init; } = "https://example.com/follow";
    /// <summary>Run on a data folder whose file system cannot lock files (some network folders); only for a folder
    /// one copy of the game uses at a time.</summary>
    public bool AllowUnlocked { get; init; }

    public const string Usage = """
        Services (environment, else settings.json in the data folder):
          DD_ATTRIBUTION_KEY        attributionKey              the attribution SDK key (never logged)
          DD_MEDIATION_NETWORK      mediationNetwork            ad network name in ad events (default simulated)
          DD_REMOTE_CONFIG          remoteConfig                address of the tuning values
          DD_REMOTE_CONFIG_TIMEOUT  remoteConfigTimeoutSeconds  seconds before a fetch gives up (default 10)
          DD_PROMO_GIF_URL          promotedGameGifUrl          animated GIF of the promoted game
          DD_PROMO_STORE_URL        promotedGameStoreUrl        store page of the promoted game
          DD_TERMS_URL              termsOfUseUrl               terms of use (consent screen)
          DD_PRIVACY_URL            privacyPolicyUrl            privacy policy (consent screen)
          DD_FOLLOW_URL             followUrl                   the settings' follow link
          DD_ALLOW_UNLOCKED         allowUnlocked               1 (true): run where the data folder cannot be locked
        """;

    /// <summary>Reads the settings of a data folder and the process environment.</summary>
    public static DesktopSettings Load(string dataDir) => Load(dataDir, Environment.GetEnvironmentVariable, out _);

    /// <summary>A bad file or value keeps the defaults and adds a warning; the key's value never appears in one.</summary>
    public static DesktopSettings Load(string dataDir, Func<string, string?> env, out List<string> warnings)
    {
        warnings = new List<string>();
        var s = FromFile(Path.Combine(dataDir, FileName), warnings);

        if (env("DD_ATTRIBUTION_KEY") is { Length: > 0 } key) s = s with { AttributionKey = key };
        if (env("DD_MEDIATION_NETWORK") is { Length: > 0 } network) s = s with { MediationNetwork = network };
        if (env("DD_REMOTE_CONFIG") is { Length: > 0 } remote) s = s with { RemoteConfig = remote };
        if (env("DD_REMOTE_CONFIG_TIMEOUT") is { Length: > 0 } timeout)
        {
            if (TryTimeout(timeout, out var t)) s = s with { RemoteConfigTimeout = t };
            else warnings.Add("DD_REMOTE_CONFIG_TIMEOUT must be a number of seconds above 0; using the default");
        }
        if (env("DD_PROMO_GIF_URL") is { Length: > 0 } gif) s = s with { PromotedGameGifUrl = gif };
        if (env("DD_PROMO_STORE_URL") is { Length: > 0 } store) s = s with { PromotedGameStoreUrl = store };
        if (env("DD_TERMS_URL") is { Length: > 0 } terms) s = s with { TermsOfUseUrl = terms };
        if (env("DD_PRIVACY_URL") is { Length: > 0 } privacy) s = s with { PrivacyPolicyUrl = privacy };
        if (env("DD_FOLLOW_URL") is { Length: > 0 } follow) s = s with { FollowUrl = follow };
        if (env(DataFolderLock.AllowUnlockedSetting) is { Length: > 0 } unlocked)
        {
            if (unlocked is "1" or "0" || bool.TryParse(unlocked, out _)) s = s with { AllowUnlocked = unlocked is "1" || unlocked.Equals("true", StringComparison.OrdinalIgnoreCase) };
            else warnings.Add($"{DataFolderLock.AllowUnlockedSetting} must be 1 or 0; the folder must be lockable");
        }

        if (s.AttributionKey.Length > 0 && !IsWellFormedKey(s.AttributionKey))
            warnings.Add("the attribution key is not 32 upper-case letters and digits");
        foreach (var w in warnings) Log.Warning($"Settings: {w}");
        return s;
    }

    /// <summary>
    /// The explicit ranges admit ASCII only; char.IsUpper or char.IsDigit would also let through
    /// letters and digits of other scripts.
    /// </summary>
    public static bool IsWellFormedKey(string key) =>
        key.Length == 32 && key.All(static c => c is >= 'A' and <= 'Z' or >= '0' and <= '9');

    private static DesktopSettings FromFile(string file, List<string> warnings)
    {
        var s = new DesktopSettings();
        if (!Path.Exists(file)) return s;
        try
        {
            // A pipe or a huge file in the data folder must not stall or flood the start.
            // an editor's byte-order mark is no part of the text; a comment is skipped, and said where
            ReadOnlyMemory<byte> json = BoundedRead.RegularFile(file, MaxFileBytes);
            if (json.Span is [0xEF, 0xBB, 0xBF, ..]) json = json[3..];
            if (FirstComment(json.Span) is var (line, column))
                warnings.Add($"{FileName} holds a comment at line {line}, column {column}; comments are skipped");
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                warnings.Add($"{FileName} is not a JSON object; using the defaults");
                return s;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "attributionKey": s = s with { AttributionKey = Text(p) ?? s.AttributionKey }; break;
                    case "mediationNetwork": s = s with { MediationNetwork = Text(p) ?? s.MediationNetwork }; break;
                    case "remoteConfig": s = s with { RemoteConfig = Text(p) ?? s.RemoteConfig }; break;
                    case "promotedGameGifUrl": s = s with { PromotedGameGifUrl = Text(p) ?? s.PromotedGameGifUrl }; break;
                    case "promotedGameStoreUrl": s = s with { PromotedGameStoreUrl = Text(p) ?? s.PromotedGameStoreUrl }; break;
                    case "termsOfUseUrl": s = s with { TermsOfUseUrl = Text(p) ?? s.TermsOfUseUrl }; break;
                    case "privacyPolicyUrl": s = s with { PrivacyPolicyUrl = Text(p) ?? s.PrivacyPolicyUrl }; break;
                    case "followUrl": s = s with { FollowUrl = Text(p) ?? s.FollowUrl }; break;
                    case "allowUnlocked":
                        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) s = s with { AllowUnlocked = p.Value.GetBoolean() };
                        else warnings.Add($"allowUnlocked in {FileName} must be true or false; ignored");
                        break;
                    case "remoteConfigTimeoutSeconds":
                        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out var sec) && sec > 0 && sec <= 600)
                            s = s with { RemoteConfigTimeout = TimeSpan.FromSeconds(sec) };
                        else warnings.Add("remoteConfigTimeoutSeconds must be a number of seconds above 0; using the default");
                        break;
                }
            }

            string? Text(JsonProperty p)
            {
                if (p.Value.ValueKind == JsonValueKind.String) return p.Value.GetString();
                warnings.Add($"{p.Name} in {FileName} must be text; ignored");
                return null;
            }
        }
        // InvalidOperationException: text that is not valid UTF-16, such as a lone surrogate.
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            warnings.Add($"{FileName} could not be read ({e.GetType().Name}); using the defaults");
        }
        return s;
    }

    // where the first comment starts (from 1), or null when there is none or the text breaks off before one
    private static (int Line, int Column)? FirstComment(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Allow });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType != JsonTokenType.Comment) continue;
                var before = json[..(int)reader.TokenStartIndex];
                int lineStart = before.LastIndexOf((byte)'\n') + 1;
                return (before.Count((byte)'\n') + 1, before.Length - lineStart + 1);
            }
        }
        catch (JsonException) { }
        return null;
    }

    private static bool TryTimeout(string text, out TimeSpan timeout)
    {
        timeout = default;
        // !(sec > 0) also refuses NaN, which TryParse accepts and sec <= 0 would let through. The
        // invariant culture makes the decimal point a dot whatever the system's language.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) || !(sec > 0) || sec > 600) return false;
        timeout = TimeSpan.FromSeconds(sec);
        return true;
    }

    // Records print every property; this one must not print the key.
    public override string ToString() =>
        $"DesktopSettings {{ AttributionKey = {(AttributionKey.Length > 0 ? "(set)" : "(not set)")}, MediationNetwork = {MediationNetwork}, " +
        $"RemoteConfig = {RemoteConfig ?? "(none)"}, RemoteConfigTimeout = {RemoteConfigTimeout.TotalSeconds}s, " +
        $"PromotedGameGifUrl = {PromotedGameGifUrl}, PromotedGameStoreUrl = {PromotedGameStoreUrl}, " +
        $"TermsOfUseUrl = {TermsOfUseUrl}, PrivacyPolicyUrl = {PrivacyPolicyUrl}, FollowUrl = {FollowUrl}, AllowUnlocked = {AllowUnlocked} }}";
}
