/*
 * Turns the argument list into an immutable options record, or into one error line when an
 * argument is refused. Parsing starts from a record holding the defaults, and each accepted option
 * replaces it with a copy carrying the new value, so a repeated option keeps its last value. A
 * local function fetches the current option's value, attached or from the following argument, and
 * in the latter case moves the loop on. The first bad argument ends the parse and discards what
 * was gathered. Nothing is opened or started here: help and version only set flags, and file names
 * are checked by extension alone.
 */
using System.Globalization;
using DailyDoodle.Desktop.Services;
using DailyDoodle.Runtime;

namespace DailyDoodle.Desktop;

/// <summary>The game's command line.</summary>
public sealed record GameOptions
{
    /// <summary>
    /// In the nullable options null means "not given". An empty folder, address or name never gets
    /// this far, because the parser refuses it.
    /// </summary>
    public string? DataDir { get; init; }
    public string? Lang { get; init; }
    /// <summary>
    /// Typing --window 540x960 yields these same numbers, so only WindowAsked tells a request from
    /// the default.
    /// </summary>
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    /// <summary>--window was given: its size wins over the remembered one and the default that fits the monitor.</summary>
    public bool WindowAsked { get; init; }
    public string? RemoteConfig { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// Parsed independently of --screenshot: --after alone is accepted and leaves Screenshot null.
    /// </summary>
    public float ScreenshotAfter { get; init; } = 2f;
    /// <summary>
    /// Zero is a legal value and differs from null, so test for null rather than for a positive
    /// number.
    /// </summary>
    public float? QuitAfter { get; init; }
    public bool Headless { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }
    public string? Scene { get; init; }
    public bool Verbose { get; init; }
    public string? FromNotification { get; init; }
    public int? Autoplay { get; init; }
    public string? PerfLog { get; init; }
    public string? DrawLog { get; init; }
    public bool Uncapped { get; init; }
    public int Msaa { get; init; } = 4;
    /// <summary>How many times faster than real time the game clock runs (soak runs in the window).</summary>
    public float TimeScale { get; init; } = 1f;

    /// <summary>What --help prints: the options, then the settings read from the environment.</summary>
    public static string HelpText =>
        Usage.Replace("{version}", Application.Version) + "\n" + DesktopSettings.Usage + "\n" + SimulatedAdSettings.Usage;

    /// <summary>What --version prints.</summary>
    public static string VersionLine => $"Daily Doodle {Application.Version}";

    /// <summary>
    /// A raw string without interpolation, so {version} stays literal until HelpText replaces it.
    /// The ranges, defaults and language names are repeated here by hand: change them together with
    /// Parse and the record's initial values.
    /// </summary>
    private const string Usage = """
        Usage: DailyDoodle.Desktop [options]    (Daily Doodle {version})
        Each option's value follows it, as --opt value or --opt=value.
          --data-dir DIR          keep everything the game writes under DIR, the log in DIR/logs (default: the system's folders)
          --lang LANG             en, ja, zh, zh-Hans, zh-Hant, or qps (accented and longer English) (default: the system's language)
          --window WxH            window size in pixels (default: the last one, else 9:16 fitting the monitor)
          --remote-config URL     http(s):// or file:// address of the tuning values
          --screenshot FILE.png   save a frame to FILE.png and exit
          --after SECONDS         game time of the screenshot (default 2)
          --quit-after SECONDS    end after this much game time
          --headless              no window; run the frame loop only
          --autoplay DAYS         the game plays itself for DAYS days, then quits (exit 0; non-zero if it gets stuck)
          --scene NAME            open a named scene (e.g. demo)
          --from-notification CH  the game was opened from one of its reminders (channel CH)
          --perf-log FILE.csv     write each frame's cost (frame_ms,tick_ms,draw_ms,alloc_bytes,rss_mb,phase)
          --draw-log FILE.csv     in the window, write what each frame drew (covered_screens,triangles,draw_calls,upload_bytes)
          --uncapped              no frame cap and no vertical sync (for measuring)
          --msaa 0|4              multisampling in the window (default 4)
          --time-scale N          the game clock runs N times faster, 1 to 16 (soak runs in the window)
          --verbose               log debug messages
          --version               show the version
          --help                  show this help
        """;
}

public static class CommandLine
{
    /// <summary>
    /// Matched exactly, case included: zh-Hans passes and zh-hans is refused. The error message is
    /// joined from this array, but the help text is not.
    /// </summary>
    private static readonly string[] Languages = ["en", "ja", "zh", "zh-Hans", "zh-Hant", "qps"];

    /// <summary>Parses the arguments; on failure returns null and a one-line reason.</summary>
    public static GameOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Only Fail overwrites this, so a returned record goes with a null error and a null result
        // goes with a message.
        error = null;
        var o = new GameOptions();
        // Next also advances i when it uses the following argument, which keeps that value from
        // being read as an option on the next pass.
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // --opt=value: the value is attached, so it is taken as it is (an empty one is refused by the option)
            string? attached = null;
            // Records whether the option asked for a value; the check after the switch depends on
            // it.
            bool taken = false;
            // Only the first = splits, so --remote-config=x=y attaches x=y. The index must exceed
            // 2 to leave a name after the dashes: --lang=ja splits at 6, while --=ja stays whole
            // and ends as an unknown option.
            if (a.StartsWith("--", StringComparison.Ordinal) && a.IndexOf('=') is > 2 and var eq)
            {
                attached = a[(eq + 1)..];
                a = a[..eq];
            }
            // Gives null when no value follows or the next argument starts with two dashes, so
            // --lang --headless reports a missing language instead of swallowing the flag. A value
            // that itself starts with two dashes must be attached with =. Call it at most once per
            // option, since a second call could consume another argument.
            string? Next()
            {
                taken = true;
                if (attached is not null) return attached;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                // Help does not stop the parse: --help followed by an unknown option still fails.
                // Flags like this one leave Next uncalled, which is how an attached value is
                // caught later.
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--version": o = o with { Version = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--verbose": o = o with { Verbose = true }; break;
                case "--uncapped": o = o with { Uncapped = true }; break;
                case "--perf-log":
                    var log = Next();
                    if (log is null || !log.EndsWith(".csv", StringComparison.OrdinalIgnoreCase)) return Fail(out error, "--perf-log needs a FILE.csv");
                    o = o with { PerfLog = log }; break;
                case "--draw-log":
                    var draws = Next();
                    if (draws is null || !draws.EndsWith(".csv", StringComparison.OrdinalIgnoreCase)) return Fail(out error, "--draw-log needs a FILE.csv");
                    o = o with { DrawLog = draws }; break;
                case "--msaa":
                    var msaa = Next();
                    if (msaa is not ("0" or "4")) return Fail(out error, "--msaa must be 0 or 4");
                    o = o with { Msaa = msaa == "4" ? 4 : 0 }; break;
                case "--time-scale":
                    // These number styles allow digits and a decimal point but no sign, exponent
                    // or spaces: 2.5 passes, 1e1 does not. The range test is written as a negation
                    // so that NaN, for which both comparisons are false, is refused too.
                    if (!float.TryParse(Next(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var scale) || !(scale >= 1 && scale <= 16))
                        return Fail(out error, "--time-scale needs a number from 1 to 16");
                    o = o with { TimeScale = scale }; break;
                case "--data-dir":
                    // The length pattern refuses both null (no value) and the empty text that
                    // --data-dir= attaches.
                    if (Next() is not { Length: > 0 } dir) return Fail(out error, "--data-dir needs a folder");
                    o = o with { DataDir = dir }; break;
                case "--lang":
                    var lang = Next();
                    if (lang is null || !Languages.Contains(lang)) return Fail(out error, $"--lang must be one of {string.Join(", ", Languages)}");
                    o = o with { Lang = lang }; break;
                case "--window":
                    var size = Next();
                    // A missing value leaves parts null, which the pattern below refuses along
                    // with a wrong number of pieces. 540x960 gives 540 and 960; 540x gives 540 and
                    // an empty piece, which fails as a number.
                    var parts = size?.Split('x', 'X');
                    if (parts is not { Length: 2 } || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < 100 || h < 100 || w > 8192 || h > 8192)
                        return Fail(out error, "--window needs WxH, e.g. 540x960 (100 to 8192 each)");
                    o = o with { WindowWidth = w, WindowHeight = h, WindowAsked = true }; break;
                case "--remote-config":
                    if (Next() is not { Length: > 0 } url) return Fail(out error, "--remote-config needs an address");
                    o = o with { RemoteConfig = url }; break;
                case "--screenshot":
                    var file = Next();
                    if (file is null || !file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Fail(out error, "--screenshot needs a FILE.png");
                    o = o with { Screenshot = file }; break;
                case "--after":
                    // Zero is accepted, and so is an exponent: 1e1 means 10 seconds here, unlike
                    // in --time-scale.
                    if (!TryPositive(Next(), out var after)) return Fail(out error, "--after needs a number of seconds ≥ 0");
                    o = o with { ScreenshotAfter = after }; break;
                case "--quit-after":
                    if (!TryPositive(Next(), out var q)) return Fail(out error, "--quit-after needs a number of seconds ≥ 0");
                    o = o with { QuitAfter = q }; break;
                case "--from-notification":
                    if (Next() is not { Length: > 0 } channel) return Fail(out error, "--from-notification needs a channel name");
                    o = o with { FromNotification = channel }; break;
                case "--autoplay":
                    // A missing value arrives as null, which TryParse answers with false, so it
                    // shares the message for bad numbers.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var days) || days < 1 || days > 10000)
                        return Fail(out error, "--autoplay needs a number of days from 1 to 10000");
                    o = o with { Autoplay = days }; break;
                case "--scene":
                    if (Next() is not { Length: > 0 } scene) return Fail(out error, "--scene needs a name");
                    o = o with { Scene = scene }; break;
                default:
                    return Fail(out error, $"unknown option '{a}' (try --help)");
            }
            // Must follow the switch, since only then is it known whether the option used its
            // value. For --headless=1, attached is 1 and taken is still false, so the parse fails.
            if (attached is not null && !taken) return Fail(out error, $"{a} takes no value");
        }
        return o;
    }

    /// <summary>
    /// Accepts zero despite its name. NaN fails the comparison with zero, and infinity is stopped
    /// by the finite check.
    /// </summary>
    private static bool TryPositive(string? s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= 0 && float.IsFinite(value);

    /// <summary>
    /// Returns null as well as setting the message, so a case can leave Parse with a single return
    /// expression.
    /// </summary>
    private static GameOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}
