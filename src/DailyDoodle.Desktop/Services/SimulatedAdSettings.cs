using System.Globalization;

namespace DailyDoodle.Desktop.Services;

/// <summary>Failures the simulated network can be told to produce, so every ad path can be seen.</summary>
[Flags]
public enum SimulatedAdFailure
{
    None = 0,
    /// <summary>Every load fails.</summary>
    Load = 1,
    /// <summary>Every show fails to display.</summary>
    Display = 2,
    /// <summary>The SDK never reports that it is ready.</summary>
    Init = 4,
}

/// <summary>How the simulated ad network behaves. Read from DD_AD_* environment variables or set in code.</summary>
public sealed record SimulatedAdSettings
{
    /// <summary>The SDK key. A secret: never logged, never written anywhere.</summary>
    public string SdkKey { get; init; } = "";
    /// <summary>Share of loads that fill, 0 to 1; the rest fail with "no fill".</summary>
    public double FillRate { get; init; } = 1.0;
    /// <summary>Game seconds a load takes to succeed or fail.</summary>
    public float LoadDelay { get; init; } = 1.5f;
    /// <summary>Game seconds from <c>InitializeSdk</c> to <c>initialised</c>.</summary>
    public float InitDelay { get; init; } = 0.5f;
    public SimulatedAdFailure Failures { get; init; }
    /// <summary>Seconds before an interstitial offers its close button.</summary>
    public float InterstitialCloseDelay { get; init; } = 2f;
    /// <summary>Seconds a rewarded ad must play before it pays.</summary>
    public float RewardedDuration { get; init; } = 5f;
    /// <summary>Seconds between banner refreshes; each successful refresh reports a load.</summary>
    public float BannerRefreshInterval { get; init; } = 30f;
    /// <summary>Seed of the fill draws; null for a different run each time.</summary>
    public int? Seed { get; init; }

    public const string SdkKeyVariable = "DD_AD_SDK_KEY";

    /// <summary>The help text for the variables, for --help or a README.</summary>
    public const string Usage = """
        Simulated ads (environment):
          DD_AD_SDK_KEY            the ad SDK key (never logged)
          DD_AD_FILL_RATE          share of loads that fill, 0..1 (default 1)
          DD_AD_LOAD_DELAY         seconds a load takes (default 1.5)
          DD_AD_FAIL               load, display and/or init, comma separated
          DD_AD_REWARD_SECONDS     length of a rewarded ad (default 5)
          DD_AD_CLOSE_DELAY        seconds before an interstitial can be closed (default 2)
          DD_AD_BANNER_REFRESH     seconds between banner refreshes (default 30)
          DD_AD_SEED               seed of the fill draws
        """;

    public static SimulatedAdSettings FromEnvironment() => FromEnvironment(Environment.GetEnvironmentVariable, out _);

    /// <summary>Reads the DD_AD_* variables; a bad value keeps its default and adds a warning (values of the key never appear).</summary>
    public static SimulatedAdSettings FromEnvironment(Func<string, string?> env, out List<string> warnings)
    {
        var problems = new List<string>();
        var s = new SimulatedAdSettings();
        if (env(SdkKeyVariable) is { Length: > 0 } key) s = s with { SdkKey = key.Trim() };
        if (Number(env, "DD_AD_FILL_RATE", 0, 1, problems) is { } fill) s = s with { FillRate = fill };
        if (Number(env, "DD_AD_LOAD_DELAY", 0, 600, problems) is { } load) s = s with { LoadDelay = (float)load };
        if (Number(env, "DD_AD_REWARD_SECONDS", 0.5, 600, problems) is { } reward) s = s with { RewardedDuration = (float)reward };
        if (Number(env, "DD_AD_CLOSE_DELAY", 0, 600, problems) is { } close) s = s with { InterstitialCloseDelay = (float)close };
        if (Number(env, "DD_AD_BANNER_REFRESH", 1, 3600, problems) is { } refresh) s = s with { BannerRefreshInterval = (float)refresh };
        if (env("DD_AD_SEED") is { Length: > 0 } seedText)
        {
            if (int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) s = s with { Seed = seed };
            else problems.Add("DD_AD_SEED must be an integer; using none");
        }
        if (env("DD_AD_FAIL") is { Length: > 0 } failText)
        {
            var failures = SimulatedAdFailure.None;
            foreach (var part in failText.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                switch (part.ToLowerInvariant())
                {
                    case "load": failures |= SimulatedAdFailure.Load; break;
                    case "display": failures |= SimulatedAdFailure.Display; break;
                    case "init": failures |= SimulatedAdFailure.Init; break;
                    case "none": break;
                    default: problems.Add($"DD_AD_FAIL: unknown failure '{part}' (load, display, init) ignored"); break;
                }
            }
            s = s with { Failures = failures };
        }
        if (s.SdkKey.Length > 0 && !IsWellFormedSdkKey(s.SdkKey))
            problems.Add($"{SdkKeyVariable} is not 86 letters and digits with one underscore");
        warnings = problems;
        return s;
    }

    /// <summary>The form of a mediation SDK key: 86 characters, letters and digits and exactly one underscore.</summary>
    public static bool IsWellFormedSdkKey(string key) =>
        key.Length == 86 && key.Count(static c => c == '_') == 1 && key.All(static c => c == '_' || char.IsAsciiLetterOrDigit(c));

    private static double? Number(Func<string, string?> env, string name, double min, double max, List<string> problems)
    {
        if (env(name) is not { Length: > 0 } text) return null;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max) return v;
        problems.Add($"{name} must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; using the default");
        return null;
    }

    // keep the key out of logs and crash dumps of the record
    public override string ToString() =>
        $"SimulatedAdSettings {{ SdkKey = {(SdkKey.Length > 0 ? "(set)" : "(none)")}, FillRate = {FillRate}, LoadDelay = {LoadDelay}, Failures = {Failures} }}";
}
