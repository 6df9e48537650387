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

    private static bool Near(SKColor a, SKColor b, int tolerance = 10) =>
        Math.Abs(a.Red - b.Red) <= tolerance && Math.Abs(a.Green - b.Green) <= tolerance && Math.Abs(a.Blue - b.Blue) <= tolerance;

    [WindowFact]
    public void TheDemoSceneDrawsItsPictureIntoAScreenshot()
    {
        var run = GameProcess.Run(["--scene", "demo", "--screenshot", _shot, "--after", "1"], window: true);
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
        Assert.True(cream > pixels.Length / 3, $"cream background on {cream} of {pixels.Length} pixels");
        Assert.True(coral > 5000, $"coral on {coral} pixels");   // stripes, button, greeting
        Assert.True(teal > 500, $"teal on {teal} pixels");       // the second line of text
    }
}
