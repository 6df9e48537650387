using DailyDoodle.Stage;
using System.Numerics;
using System.Runtime;
using DailyDoodle.Navigation;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.State;
using Xunit;

namespace DailyDoodle.Tests.Navigation;

/// <summary>Scrolling the list shows tiles for other days all the time; none of it may allocate on the frame loop,
/// or a long scroll feeds the collector every few frames.</summary>
public sealed class StageListAllocationTests : IDisposable
{
    private readonly GameFixture _fixture = new(draw: true, fakeRemoteConfig: false);

    public void Dispose() => _fixture.Dispose();

    [Theory]
    [InlineData(100, SystemLanguage.English)]       // thumbnails come and go as the same stages pass again
    [InlineData(1_000_000, SystemLanguage.Japanese)] // days no list could hold, captions of up to seven digits
    [InlineData(1_000_000, SystemLanguage.Chinese)]
    public void Scrolling_after_warm_up_allocates_nothing_on_the_frame_loop(int days, SystemLanguage language)
    {
        var host = _fixture.Host;
        ((FixedHostServices)host.Engine.Host).SystemLanguage = language;
        host.Engine.Resources = new ResourceStore(ResourceStore.FindResourcesFolder());
        ClearedStageLevel.Value = days / 2;
        var manager = StageListScreen.Build(Canvas.Create("Canvas").Transform, stages: StageTiles.Resolver).Manager;
        host.Step(2);
        var list = manager.StageList!;
        list.MaxCount = days;
        manager.SetActive(true);

        // about forty units a frame, five seconds each way: every tile is shown for other days many times over
        int frame = 0;
        void Scroll()
        {
            list.Velocity = new Vector2(0, frame++ / 300 % 2 == 0 ? 2400 : -2400);
            host.Step();
        }
        for (int i = 0; i < 1200; i++) Scroll();

        // the runtime may still be recompiling hot methods, and that allocates on the thread that runs them: a stretch
        // during which it compiled something does not count against the list, and is measured again
        for (int attempt = 1; ; attempt++)
        {
            long compiled = JitInfo.GetCompiledMethodCount();
            var (total, allocating, lowest, highest) = Measure();
            Assert.True(highest - lowest > 60, $"scrolled over days {lowest} to {highest} only"); // twenty rows and more
            if (total == 0) return;
            bool jitted = JitInfo.GetCompiledMethodCount() != compiled;
            Assert.True(jitted && attempt < 5,
                $"{total} B allocated while scrolling; first frames that did (frame, bytes): {string.Join(", ", allocating)}");
        }

        (long total, List<(int frame, long bytes)> allocating, int lowest, int highest) Measure()
        {
            long total = 0;
            var allocating = new List<(int frame, long bytes)>(10);
            int lowest = int.MaxValue, highest = int.MinValue;
            for (int i = 0; i < 1200; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Scroll();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                total += bytes;
                lowest = Math.Min(lowest, list.Shown.First);
                highest = Math.Max(highest, list.Shown.First);
                if (bytes > 0 && allocating.Count < 10) allocating.Add((i, bytes));
            }
            return (total, allocating, lowest, highest);
        }
    }
}
