/*
 * Checks how WindowPlacement picks the window's opening rectangle from the monitors, a remembered
 * place and a size asked for on the command line. DefaultSize gives a 9:16 size for one monitor;
 * Choose returns the asked size, the remembered place or that default.
 */
using DailyDoodle.Runtime.Window;
using Xunit;

namespace DailyDoodle.Runtime.Tests;

public class WindowPlacementTests
{
    /// <summary>
    /// The first monitor in the list: the expected fallback places are centred on it, so x = (1366
    /// - 360) / 2 = 503 and y = (768 - 640) / 2 = 64.
    /// </summary>
    private static readonly MonitorArea Laptop = new(0, 0, 1366, 768);
    private static readonly MonitorArea Right = new(1366, -200, 1080, 1920); // a portrait monitor to the laptop's right

    [Theory]
    [InlineData(1366, 768, 360, 640)]    // the laptop screen that cut off the consent button
    [InlineData(1280, 1024, 486, 864)]
    [InlineData(1920, 1200, 540, 960)]   // never larger than half the canvas
    [InlineData(3840, 2160, 540, 960)]
    [InlineData(600, 1024, 486, 864)]    // a narrow one: the width bounds it too
    [InlineData(640, 480, 270, 480)]     // below the smallest window: the smallest
    [InlineData(0, 0, 540, 960)]         // monitor unknown
    public void The_default_is_nine_by_sixteen_within_most_of_the_monitor(int mw, int mh, int w, int h) =>
        Assert.Equal((w, h), WindowPlacement.DefaultSize(new MonitorArea(0, 0, mw, mh)));

    /// <summary>
    /// An asked size beats the remembered place and its fullscreen flag, and is centred: (1366 -
    /// 300) / 2 = 533, (768 - 600) / 2 = 84. The sliver row shows 400 - 380 = 20 pixels of width,
    /// which is too little, while the row starting at x = 1200 has 166 on the laptop and the rest
    /// on the right monitor.
    /// </summary>
    public static TheoryData<string, WindowPlace?, (int, int)?, WindowPlace> Places => new()
    {
        { "nothing remembered: the default, centred", null, null, new WindowPlace(503, 64, 360, 640) },
        { "remembered on the laptop", new WindowPlace(100, 20, 400, 700), null, new WindowPlace(100, 20, 400, 700) },
        { "remembered fullscreen", new WindowPlace(100, 20, 400, 700, true), null, new WindowPlace(100, 20, 400, 700, true) },
        { "on the second monitor", new WindowPlace(1500, 100, 540, 960), null, new WindowPlace(1500, 100, 540, 960) },
        { "mostly off the side but its top still reachable", new WindowPlace(1200, 20, 400, 700), null, new WindowPlace(1200, 20, 400, 700) },
        { "on a monitor no longer there", new WindowPlace(4000, 100, 400, 700), null, new WindowPlace(503, 64, 360, 640) },
        { "its top above every monitor", new WindowPlace(100, -300, 400, 700), null, new WindowPlace(503, 64, 360, 640) },
        { "only a sliver on the laptop", new WindowPlace(-380, 20, 400, 700), null, new WindowPlace(503, 64, 360, 640) },
        { "taller than its monitor", new WindowPlace(0, 0, 600, 1000), null, new WindowPlace(503, 64, 360, 640) },
        { "a size no window has", new WindowPlace(0, 0, 10, 10), null, new WindowPlace(503, 64, 360, 640) },
        { "--window wins", new WindowPlace(100, 20, 400, 700, true), (300, 600), new WindowPlace(533, 84, 300, 600) },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_remembered_place_is_kept_while_a_monitor_still_shows_its_top(string why, WindowPlace? remembered, (int, int)? asked, WindowPlace expected) =>
        Assert.True(expected == WindowPlacement.Choose([Laptop, Right], remembered, asked), why);

    /// <summary>
    /// With no monitor to centre on, the place is the origin, and the remembered one is dropped
    /// because nothing can show it.
    /// </summary>
    [Fact]
    public void Without_monitors_the_default_size_still_opens() =>
        Assert.Equal(new WindowPlace(0, 0, 540, 960), WindowPlacement.Choose([], new WindowPlace(9000, 9000, 400, 700), null));
}
