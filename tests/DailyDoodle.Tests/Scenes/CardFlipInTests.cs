/*
 * Checks the timing of the card flip that leads from a captured screen to a panel. The test
 * replaces the host's screen reader, presses the open button and steps the headless host,
 * following the capture from its use on the card to its disposal and then the turn to its end.
 */
using DailyDoodle.Look;
using DailyDoodle.Navigation;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Scenes;
using Xunit;

namespace DailyDoodle.Tests.Scenes;

public sealed class CardFlipInTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_screen_capture_goes_as_the_card_turns_edge_on_and_the_panel_shows_when_the_turn_ends()
    {
        var canvas = Canvas.Create("Overlay", 50);
        var panel = UiKit.FullScreen(canvas.Transform, "Panel");
        var open = new GameObject("Open", canvas.Transform).AddComponent<Button>();
        const float duration = 0.7f;
        var flipIn = CardFlipIn.Build(canvas.Transform, panel, open, duration);
        // Keeping each texture handed out lets the test watch for its disposal and count how often
        // the screen was read.
        var captures = new List<Texture>();
        ((FixedHostServices)_host.Engine.Host).ScreenReader = () =>
        {
            var shot = new Texture(8, 8) { Name = "screen" };
            captures.Add(shot);
            return shot;
        };
        _host.Step();

        open.Press();
        _host.Step(2);
        var card = canvas.GetComponentInChildren<FlipTest>()!;
        var shot = Assert.Single(captures);
        Assert.Same(shot, card.Image.Sprite?.Texture);

        double start = _host.Engine.Clock.Time;
        Assert.True(_host.RunUntil(() => shot.IsDisposed, 2 * duration));
        // let go at the middle of the turn, and never drawn after: the card shows its back from there on
        Assert.True(flipIn.IsTurning);
        // Half of 0.7 s is 0.35 s, so the capture must go between 0.30 and 0.40 s; the margin
        // absorbs the frame steps.
        Assert.InRange(_host.Engine.Clock.Time - start, duration / 2 - 0.05, duration / 2 + 0.05);
        Assert.NotSame(shot, card.Image.Sprite?.Texture);

        Assert.True(_host.RunUntil(() => !flipIn.IsTurning, 2 * duration));
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Single(captures);
    }
}
