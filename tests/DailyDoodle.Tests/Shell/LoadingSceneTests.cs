/*
 * Checks the loading screen: LoadSceneScript fills an AnimatedProgressbar over about three seconds
 * and switches to the game scene once the bar is full and the scene is ready. StartLoading wires
 * up both components, and the scene's build callback stores the time of the switch in _builtAt.
 * The last two tests exercise the bar alone.
 */
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Shell;
using Xunit;

namespace DailyDoodle.Tests.Shell;

public sealed class LoadingSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new() { Draw = false };
    private double _builtAt = -1;

    public void Dispose() => _host.Dispose();

    private (LoadSceneScript loader, AnimatedProgressbar bar) StartLoading(int loadFrames)
    {
        _host.Engine.Scenes.LoadFrames = loadFrames;
        _host.Engine.Scenes.Register("GameScene", _ => _builtAt = _host.Engine.Clock.Time);
        // Built inactive so that both components have their settings before SetActive lets them
        // start.
        var go = new GameObject("Loader", null, active: false);
        var raw = new GameObject("Bar", go.Transform).AddComponent<RawImage>();
        var bar = go.AddComponent<AnimatedProgressbar>();
        bar.Setup(raw, 0.01f, 0);
        var loader = go.AddComponent<LoadSceneScript>();
        loader.Setup(bar);
        go.SetActive(true);
        return (loader, bar);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]  // progress reaches 0.9 through float arithmetic
    public void A_ready_scene_is_switched_to_when_the_bar_first_fills_about_three_seconds_in(int loadFrames)
    {
        var (loader, bar) = StartLoading(loadFrames);
        double fullAt = -1;
        _host.RunUntil(() =>
        {
            if (fullAt < 0 && loader.Amount >= 1) fullAt = _host.Engine.Clock.Time;
            return _builtAt >= 0;
        }, 10);

        // The switch may not come in the frame that fills the bar; one frame at 60 per second is
        // about 0.017 seconds, inside the range below.
        Assert.InRange(fullAt, 3.05, 3.1);
        // the frame after the one that filled it
        Assert.InRange(_builtAt - fullAt, 0.01, 0.02);
    }

    [Fact]
    public void A_slow_scene_keeps_the_full_bar_on_screen_until_it_is_ready()
    {
        var (loader, bar) = StartLoading(loadFrames: 360); // ready about six seconds in
        _host.Advance(5);
        Assert.Equal(-1, _builtAt);
        // The loader's own amount runs on past 1 while it waits, and only the bar clamps it.
        Assert.True(loader.Amount > 1);
        Assert.Equal(1, bar.FillAmount);

        Assert.True(_host.RunUntil(() => _builtAt >= 0, 3));
        Assert.InRange(_builtAt, 6.1, 6.3);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void Bar_fill_is_clamped_and_narrows_its_texture_window_with_the_scale(float written, float stored)
    {
        var go = new GameObject("Bar", null, active: false);
        var raw = go.AddComponent<RawImage>();
        raw.UvRect = new RectF(0.3f, 0.1f, 1, 0.5f);
        var bar = go.AddComponent<AnimatedProgressbar>();
        bar.Setup(raw, 0, 0.8f);
        go.SetActive(true);

        bar.FillAmount = written;

        Assert.Equal(stored, bar.FillAmount);
        Assert.Equal(stored, raw.Transform.LocalScale.X);
        Assert.Equal(1, raw.Transform.LocalScale.Y);
        // The window's width shrinks along with the scale, so the pattern is cut off and not
        // squeezed; position and height keep their values.
        Assert.Equal(new RectF(0.3f, 0.1f, stored, 0.5f), raw.UvRect);
    }

    [Fact]
    public void Bar_pattern_scrolls_by_its_speed_every_frame()
    {
        var go = new GameObject("Bar", null, active: false);
        var raw = go.AddComponent<RawImage>();
        go.AddComponent<AnimatedProgressbar>().Setup(raw, 0.01f, 0.5f);
        go.SetActive(true);
        _host.Step(10);
        // Ten frames at 0.01 move the window by 0.1, towards negative X.
        Assert.Equal(-0.1f, raw.UvRect.X, 4);
    }
}
