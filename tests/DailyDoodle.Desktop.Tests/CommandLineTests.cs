/*
 * Tests the command line at two levels: the parser called in process, and the built program run as
 * a child process. Parser tests that expect success go through Parsed, which turns a refusal into
 * a test failure carrying the parser's own error, while the refusal cases call CommandLine.Parse
 * directly because they need its null result. Results are mostly compared as whole GameOptions
 * values, so an option that disturbs an unrelated setting fails too. The program tests use
 * GameProcess.Run and judge the exit code, standard output and standard error.
 */
using DailyDoodle.Desktop.Tests.Window;
using Xunit;

namespace DailyDoodle.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Passes the parser's error as the assertion message, so a failing test shows why the
    /// arguments were refused. The assertion also makes the null-forgiving return valid.
    /// </summary>
    private static GameOptions Parsed(params string[] args)
    {
        var o = CommandLine.Parse(args, out var error);
        Assert.True(o is not null, error);
        return o!;
    }

    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var o = Parsed();
        // Comparing whole values shows that parsing nothing changes nothing, but it would hold for
        // whatever defaults GameOptions has; the next line therefore pins the actual window size.
        Assert.Equal(new GameOptions(), o);
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
    }

    [Fact]
    public void Every_option_is_read()
    {
        // The capital X in the window size and the upper-case PNG extension are deliberate: both
        // must be accepted, and the file name must keep its case. WindowAsked has no option of its
        // own; it becomes true because --window was given.
        var o = Parsed("--data-dir", "/tmp/dd", "--lang", "zh-Hant", "--window", "720X1280", "--remote-config", "file:///tmp/rc.txt",
            "--screenshot", "shot.PNG", "--after", "1.5", "--quit-after", "3", "--headless", "--scene", "demo", "--verbose", "--help");
        Assert.Equal(new GameOptions
        {
            DataDir = "/tmp/dd", Lang = "zh-Hant", WindowWidth = 720, WindowHeight = 1280, WindowAsked = true, RemoteConfig = "file:///tmp/rc.txt",
            Screenshot = "shot.PNG", ScreenshotAfter = 1.5f, QuitAfter = 3, Headless = true, Scene = "demo", Verbose = true, Help = true,
        }, o);
    }

    [Fact]
    public void MeasuringOptionsAreRead()
    {
        // Msaa is set to 0 here because 4 is the default: only a different value proves the option
        // was read. The later "--msaa 4" case shows just that the other permitted value is
        // accepted.
        var o = Parsed("--perf-log", "out/frames.CSV", "--uncapped", "--msaa", "0", "--draw-log", "out/draws.csv");
        Assert.Equal(new GameOptions { PerfLog = "out/frames.CSV", Uncapped = true, Msaa = 0, DrawLog = "out/draws.csv" }, o);
        Assert.Equal(4, Parsed().Msaa);
        Assert.Equal(4, Parsed("--msaa", "4").Msaa);
        Assert.Equal(1f, Parsed().TimeScale);
        Assert.Equal(8f, Parsed("--time-scale", "8").TimeScale);
    }

    // an attached value reads as the same option followed by its value
    [Theory]
    [InlineData("--data-dir=/tmp/dd", "--data-dir", "/tmp/dd")]
    [InlineData("--window=720x1280", "--window", "720x1280")]
    [InlineData("--remote-config=https://example.com/rc?a=1", "--remote-config", "https://example.com/rc?a=1")] // only the first = splits
    [InlineData("--after=0.5", "--after", "0.5")]
    [InlineData("--lang=zh-Hans", "--lang", "zh-Hans")]
    [InlineData("--autoplay=3", "--autoplay", "3")]
    public void An_attached_value_is_read_like_a_separate_one(string attached, string option, string value)
    {
        var expected = Parsed(option, value);
        Assert.Equal(expected, Parsed(attached));
        // Parsing again behind another option shows that the split works in any position and that
        // the attached value does not swallow or alter its neighbour: Headless is the one
        // difference allowed.
        Assert.Equal(expected with { Headless = true }, Parsed("--headless", attached));
    }

    /// <summary>
    /// After an equals sign the value is taken literally. In the separate form a following option
    /// is refused as a value, as the "--data-dir --headless" case below expects.
    /// </summary>
    [Fact]
    public void An_attached_value_may_start_with_dashes() => Assert.Equal("--odd", Parsed("--scene=--odd").Scene);

    [Fact]
    public void The_version_is_asked_for() => Assert.True(Parsed("--version").Version);

    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    [InlineData("zh")]
    [InlineData("zh-Hans")]
    [InlineData("zh-Hant")]
    [InlineData("qps")]
    public void Each_language_is_accepted(string lang) => Assert.Equal(lang, Parsed("--lang", lang).Lang);

    /// <summary>
    /// The numeric cases sit outside the limits: 99 is under the smallest window side of 100, 9000
    /// is over the largest of 8192, and 0.5 and 17 lie on either side of 1 to 16. NaN and Infinity
    /// need their own cases because they can parse as floats, and each comparison such as NaN &lt;
    /// 0 is false, so a plain lower-bound check would let NaN through. An attached value does not
    /// change the reason given: "--bogus=1" is reported as '--bogus'.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unknown option 'demo'", "demo")]
    [InlineData("--lang must be one of", "--lang", "fr")]
    [InlineData("--lang must be one of", "--lang", "ZH")]
    [InlineData("--lang must be one of", "--lang")]
    [InlineData("--window needs WxH", "--window", "540")]
    [InlineData("--window needs WxH", "--window", "540x960x2")]
    [InlineData("--window needs WxH", "--window", "axb")]
    [InlineData("--window needs WxH", "--window", "99x960")]
    [InlineData("--window needs WxH", "--window", "540x9000")]
    [InlineData("--window needs WxH", "--window", "-540x960")]
    [InlineData("--screenshot needs a FILE.png", "--screenshot", "shot.jpg")]
    [InlineData("--screenshot needs a FILE.png", "--screenshot")]
    [InlineData("--after needs a number", "--after", "-1")]
    [InlineData("--after needs a number", "--after", "soon")]
    [InlineData("--after needs a number", "--after", "NaN")]
    [InlineData("--quit-after needs a number", "--quit-after", "Infinity")]
    [InlineData("--data-dir needs a folder", "--data-dir")]
    [InlineData("--data-dir needs a folder", "--data-dir", "--headless")] // an option is not a value
    [InlineData("--remote-config needs an address", "--remote-config")]
    [InlineData("--scene needs a name", "--scene")]
    [InlineData("--perf-log needs a FILE.csv", "--perf-log")]
    [InlineData("--perf-log needs a FILE.csv", "--perf-log", "frames.txt")]
    [InlineData("--draw-log needs a FILE.csv", "--draw-log")]
    [InlineData("--draw-log needs a FILE.csv", "--draw-log", "draws.txt")]
    [InlineData("--msaa must be 0 or 4", "--msaa", "2")]
    [InlineData("--msaa must be 0 or 4", "--msaa")]
    [InlineData("--time-scale needs a number from 1 to 16", "--time-scale", "0.5")]
    [InlineData("--time-scale needs a number from 1 to 16", "--time-scale", "17")]
    [InlineData("--time-scale needs a number from 1 to 16", "--time-scale", "NaN")]
    [InlineData("--time-scale needs a number from 1 to 16", "--time-scale")]
    [InlineData("--data-dir needs a folder", "--data-dir=")]
    [InlineData("--lang must be one of", "--lang=fr")]
    [InlineData("--window needs WxH", "--window=540")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--version takes no value", "--version=2")]
    [InlineData("unknown option '--bogus'", "--bogus=1")]
    [InlineData("unknown option '--='", "--=")]
    public void Bad_options_fail_with_a_one_line_reason(string reason, params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.NotNull(error);
        // Only the start is compared, so the hint that follows the reason can be reworded without
        // touching these cases. The full text is pinned by the program tests below.
        Assert.StartsWith(reason, error);
        // The program prints this reason as its single line on standard error, so a line break
        // inside it would break that promise.
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Numbers_are_read_the_same_in_every_culture()
    {
        var saved = Thread.CurrentThread.CurrentCulture;
        try
        {
            // German uses the comma for decimals and the dot for grouping, so reading "1.5" with
            // the thread's culture would give 15 rather than 1.5. The finally block restores the
            // culture because the thread can go on to run other tests.
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal(1.5f, Parsed("--after", "1.5").ScreenshotAfter);
        }
        finally { Thread.CurrentThread.CurrentCulture = saved; }
    }

    // ---- the built program ----

    [Theory]
    [InlineData("daily-doodle: unknown option '--bogus' (try --help)", "--bogus")]
    [InlineData("daily-doodle: --window needs WxH, e.g. 540x960 (100 to 8192 each)", "--window", "big")]
    [InlineData("daily-doodle: unknown scene 'nowhere'", "--scene", "nowhere", "--headless")]
    public void The_program_exits_with_2_and_one_line_on_stderr(string line, params string[] args)
    {
        // The first two cases are refused by the parser. An unknown scene name gets through it,
        // since the parser takes any name, and is refused later by the program; both routes must
        // end in the same exit code and form of message.
        var run = GameProcess.Run(args);
        Assert.Equal(2, run.ExitCode);
        Assert.Equal(line, run.Stderr.TrimEnd('\n', '\r'));
        Assert.Equal("", run.Stdout);
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_with_0()
    {
        var run = GameProcess.Run(["--help"]);
        Assert.Equal(0, run.ExitCode);
        Assert.StartsWith("Usage: DailyDoodle.Desktop [options]", run.Stdout);
        Assert.Contains("--screenshot FILE.png", run.Stdout);
        Assert.Equal("", run.Stderr);
    }

    [Fact]
    public void Help_names_the_version_and_every_setting_of_the_environment()
    {
        var run = GameProcess.Run(["--help"]);
        // The version is taken from the running code rather than written out, so a new release
        // does not need a change here.
        Assert.Contains($"Daily Doodle {DailyDoodle.Runtime.Application.Version}", run.Stdout);
        Assert.Contains("--opt=value", run.Stdout);
        // This list is kept by hand: dropping a name from the help fails the test, while a newly
        // added variable is covered only once it is listed here.
        string[] variables = ["DD_REMOTE_CONFIG", "DD_REMOTE_CONFIG_TIMEOUT", "DD_ATTRIBUTION_KEY", "DD_MEDIATION_NETWORK", "DD_TERMS_URL",
            "DD_PRIVACY_URL", "DD_FOLLOW_URL", "DD_PROMO_GIF_URL", "DD_PROMO_STORE_URL", "DD_AD_SDK_KEY", "DD_AD_FILL_RATE",
            "DD_AD_LOAD_DELAY", "DD_AD_FAIL", "DD_AD_REWARD_SECONDS", "DD_AD_CLOSE_DELAY", "DD_AD_BANNER_REFRESH", "DD_AD_SEED"];
        foreach (var name in variables) Assert.Contains(name, run.Stdout);
    }

    [Fact]
    public void Version_prints_one_line_and_exits_with_0()
    {
        var run = GameProcess.Run(["--version"]);
        Assert.Equal(0, run.ExitCode);
        // The \S* lets a suffix follow the three numbers, so 1.2.3-beta would pass as well as
        // 1.2.3, and \r?\n accepts the line ending of either kind of system.
        Assert.Matches(@"^Daily Doodle \d+\.\d+\.\d+\S*\r?\n$", run.Stdout);
        Assert.Equal("", run.Stderr);
    }

    [Fact]
    public void A_headless_run_ends_on_its_own_without_a_window()
    {
        var run = GameProcess.Run(["--headless", "--quit-after", "0.5", "--scene", "demo"]);
        // Standard error is the assertion message, so a failed run explains itself in the test
        // output.
        Assert.True(run.ExitCode == 0, run.Stderr);
    }

    [Fact]
    public void AHeadlessRunWritesOnePerfLinePerFrame()
    {
        // The random name keeps runs at the same time from sharing a file. The finally block can
        // delete it even when the game never wrote it, since File.Delete ignores a missing file.
        var file = Path.Combine(Path.GetTempPath(), $"dd-perf-{Guid.NewGuid():N}.csv");
        try
        {
            var run = GameProcess.Run(["--headless", "--quit-after", "1", "--perf-log", file]);
            Assert.True(run.ExitCode == 0, run.Stderr);
            var lines = File.ReadAllLines(file);
            Assert.Equal("frame_ms,tick_ms,draw_ms,alloc_bytes,rss_mb,phase", lines[0]);
            // One is taken off for the header row. The range leaves a little room around 60 for
            // frames at the start and end of the run.
            Assert.InRange(lines.Length - 1, 59, 62); // one second of 60 Hz frames
            string[] phases = ["idle", "stroke", "coinfly", "pageturn", "loading", "list"];
            foreach (var line in lines.Skip(1))
            {
                var cells = line.Split(',');
                Assert.Equal(6, cells.Length);
                // The first five cells are measurements and the sixth is the phase. The >= 0 check
                // also rejects NaN, for which the comparison is false.
                foreach (var number in cells[..5])
                    Assert.True(double.Parse(number, System.Globalization.CultureInfo.InvariantCulture) >= 0, line);
                Assert.Contains(cells[5], phases);
            }
            // Loading is the one phase this short run must show; the others in the list are merely
            // permitted.
            Assert.Contains(lines.Skip(1), l => l.EndsWith(",loading", StringComparison.Ordinal));
        }
        finally { File.Delete(file); }
    }
}
