/*
 * Runs the game as a child process through GameProcess.Run and judges it from outside, by its exit
 * code and the files it leaves. Two tests decode a saved screenshot, one for its colours and one
 * for its size; the third compares two CSV logs row by row. xUnit makes a new instance for each
 * test, so _shot names a different file per test and Dispose removes it afterwards. Files must be
 * read after Run returns, since the process has ended by then.
 */
using SkiaSharp;
using Xunit;
using Xunit.Abstractions;

namespace DailyDoodle.Desktop.Tests.Window;

/// <summary>Opens the real window on the demo scene and looks at the saved frame.</summary>
public class WindowSmokeTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _shot = Path.Combine(Path.GetTempPath(), $"dd-shot-{Guid.NewGuid():N}.png");

    public void Dispose() { if (File.Exists(_shot)) File.Delete(_shot); }

    private static readonly SKColor Cream = SKColor.Parse("#FFF4E0");
    private static readonly SKColor Coral = SKColor.Parse("#FF7B6B");
    private static readonly SKColor Teal = SKColor.Parse("#3BB8A8");

    /// <summary>
    /// Compares channel by channel and ignores alpha. With the default tolerance, Cream's red of
    /// 255 still matches 245 but not 244; the slack takes in small rendering differences.
    /// </summary>
    private static bool Near(SKColor a, SKColor b, int tolerance = 10) =>
        Math.Abs(a.Red - b.Red) <= tolerance && Math.Abs(a.Green - b.Green) <= tolerance && Math.Abs(a.Blue - b.Blue) <= tolerance;

    [WindowFact]
    public void TheDemoSceneDrawsItsPictureIntoAScreenshot()
    {
        // (the size asked for: by default the window fits the monitor)
        var run = GameProcess.Run(["--scene", "demo", "--window", "540x960", "--screenshot", _shot, "--after", "1"], window: true);
        // Assert.True with a message, not Assert.Equal, so that a failure shows what the game
        // wrote to stderr.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.True(File.Exists(_shot), "no screenshot written");

        using var bmp = SKBitmap.Decode(_shot);
        Assert.Equal((540, 960), (bmp.Width, bmp.Height));
        var pixels = bmp.Pixels;
        int cream = pixels.Count(p => Near(p, Cream));
        int coral = pixels.Count(p => Near(p, Coral));
        int teal = pixels.Count(p => Near(p, Teal));
        int distinct = pixels.Select(p => (uint)p).Distinct().Count();

        output.WriteLine($"colours {distinct}, cream {cream}, coral {coral}, teal {teal} of {pixels.Length}");
        Assert.True(distinct > 100, $"only {distinct} colours: the frame looks blank");
        // A 540x960 frame has 518,400 pixels, so cream must cover more than 172,800 of them.
        Assert.True(cream > pixels.Length / 3, $"cream background on {cream} of {pixels.Length} pixels");
        Assert.True(coral > 5000, $"coral on {coral} pixels");   // stripes, button, greeting
        Assert.True(teal > 500, $"teal on {teal} pixels");       // the second line of text
    }

    [WindowFact]
    public void A_window_run_writes_one_draw_line_beside_each_perf_line()
    {
        // The folder is named here but not created: the game has to make it for its logs. A run
        // that fails early may leave none, hence the Exists check before deleting.
        var dir = Path.Combine(Path.GetTempPath(), $"dd-draws-{Guid.NewGuid():N}");
        try
        {
            var run = GameProcess.Run(["--scene", "demo", "--quit-after", "1", "--perf-log", Path.Combine(dir, "p.csv"),
                "--draw-log", Path.Combine(dir, "d.csv")], window: true);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
            var perf = File.ReadAllLines(Path.Combine(dir, "p.csv"));
            var draws = File.ReadAllLines(Path.Combine(dir, "d.csv"));

            Assert.Equal("covered_screens,triangles,draw_calls,upload_bytes", draws[0]);
            // frame for frame: a replay of the draw log lines up with the perf log
            Assert.Equal(perf.Length, draws.Length);
            // The first line is the header, so more than 10 lines means at least 10 frames.
            Assert.True(draws.Length > 10, $"only {draws.Length - 1} frames");
            // The logs are parsed with a decimal point whatever the machine's locale.
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            foreach (var line in draws.Skip(1))
            {
                var c = line.Split(',');
                Assert.Equal(4, c.Length);
                // the demo scene fills the canvas every frame
                Assert.True(double.Parse(c[0], inv) >= 1 && int.Parse(c[1], inv) > 0 && int.Parse(c[2], inv) > 0 && long.Parse(c[3], inv) >= 0, line);
            }
            // its pictures went to the GPU in some frame
            Assert.Contains(draws.Skip(1), l => long.Parse(l.Split(',')[3], inv) > 0);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    // GameProcess's display is 1280×1024
    [WindowFact]
    public void The_window_opens_where_the_last_run_left_it_if_that_is_on_a_monitor_else_fitting_the_monitor()
    {
        // Null means no remembered window at all. The fitted size follows from 85% of 1024, which
        // is 870.4: 54 is the largest whole unit with 16 × 54 = 864 below that, and 9 × 54 = 486.
        // The fourth case shows that --window beats a usable remembered size.
        var cases = new (string? Remembered, string[] Args, (int, int) Size)[]
        {
            (null, [], (486, 864)),                                                        // 9:16 within 85% of 1024
            ("{\"x\":40,\"y\":30,\"width\":405,\"height\":720,\"fullscreen\":false}", [], (405, 720)),
            ("{\"x\":9000,\"y\":30,\"width\":405,\"height\":720,\"fullscreen\":false}", [], (486, 864)), // off every monitor
            ("{\"x\":40,\"y\":30,\"width\":405,\"height\":720,\"fullscreen\":false}", ["--window", "360x640"], (360, 640)),
            ("not json", [], (486, 864)),
        };
        foreach (var (remembered, args, size) in cases)
        {
            // A new data folder for each case, so that nothing one run saves about its window can
            // decide the size of the next.
            var data = Directory.CreateTempSubdirectory("dd-window-").FullName;
            try
            {
                if (remembered is not null) File.WriteAllText(Path.Combine(data, "window.json"), remembered);
                var run = GameProcess.Run(["--scene", "demo", "--data-dir", data, "--screenshot", _shot, "--after", "0.5", .. args], window: true);
                Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
                using var bmp = SKBitmap.Decode(_shot);
                Assert.True(size == (bmp.Width, bmp.Height), $"{remembered} {string.Join(' ', args)}: {bmp.Width}x{bmp.Height}");
            }
            finally { Directory.Delete(data, recursive: true); }
        }
    }
}
