using DailyDoodle.Stage;
using System.Numerics;
using DailyDoodle.Navigation;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.State;
using Xunit;

namespace DailyDoodle.Tests.Navigation;

/// <summary>The list holds what it shows, not what it could show: tiles and thumbnails stay few however long the list.</summary>
public sealed class StageListScaleTests : IDisposable
{
    private readonly GameFixture _fixture = new(draw: true, fakeRemoteConfig: false);

    public void Dispose() => _fixture.Dispose();

    /// <summary>Scrolls a list of <paramref name="days"/> down and back for a while; the most tiles and thumbnails seen alive.</summary>
    private (int tiles, int thumbnails) Scroll(int days)
    {
        var host = _fixture.Host;
        host.Engine.Resources = new ResourceStore(ResourceStore.FindResourcesFolder());
        ClearedStageLevel.Value = Math.Min(days, 5000);
        var manager = StageListScreen.Build(Canvas.Create("Canvas").Transform, stages: StageTiles.Resolver).Manager;
        host.Step(2);
        var list = manager.StageList!;
        list.MaxCount = days;
        manager.SetActive(true);
        int tiles = 0, thumbnails = 0;
        for (int frame = 0; frame < 1200; frame++)
        {
            // about forty units a frame: down for five seconds, then back up
            list.Velocity = new Vector2(0, frame / 300 % 2 == 0 ? 2400 : -2400);
            host.Step();
            tiles = Math.Max(tiles, list.CurrentItems().Count);
            thumbnails = Math.Max(thumbnails, StageThumbnails.KeptCount);
        }
        // thumbnails are made on worker threads: on a busy machine give them real time to show up at all
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (StageThumbnails.KeptCount == 0 && waited.Elapsed.TotalSeconds < 20) { Thread.Sleep(10); host.Step(); }
        return (tiles, Math.Max(thumbnails, StageThumbnails.KeptCount));
    }

    [Theory]
    [InlineData(100)]
    [InlineData(10_000)]
    [InlineData(1_000_000)]
    public void Live_tiles_and_thumbnails_do_not_grow_with_the_number_of_days(int days)
    {
        var (tiles, thumbnails) = Scroll(days);
        // a screenful is five rows of three; the recycler keeps a row or two either side
        Assert.InRange(tiles, 12, 27);
        Assert.InRange(thumbnails, 1, StageThumbnails.MaxKept + 2);
    }
}
