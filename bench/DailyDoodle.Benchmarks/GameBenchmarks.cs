using System.Numerics;
using BenchmarkDotNet.Attributes;
using DailyDoodle.Navigation;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Scenes;
using DailyDoodle.Stage;
using DailyDoodle.State;

namespace DailyDoodle.Benchmarks;

/// <summary>The real "GameScene" with every authored stage and its pictures, over the null services, consent given,
/// drawn through the counting backend (pictures drop their pixels as if uploaded). 60 frames a second.</summary>
public sealed class GameFixture : IDisposable
{
    public HeadlessHost Host { get; } = new() { FrameTime = 1f / 60, Draw = true };
    public GameSceneParts Parts { get; }

    /// <param name="autoplay">Whether the automatic player plays the days (it handles every panel and ad on the way).</param>
    public GameFixture(bool autoplay = false)
    {
        GameServices.Reset();
        Preferences.Store = new MemoryPreferenceStore();
        Preferences.SetInt("GDPR_OK", 0);
        Host.Backend.SimulateUploads = true;
        Host.Engine.Resources = new ResourceStore(ResourceStore.FindResourcesFolder());
        FontAsset.Default = Host.Engine.Resources.LoadFont("fonts/Comfortaa-Bold")?.WithFallback(Host.Engine.Resources.LoadFont("fonts/DroidSansFallbackFull"));
        Parts = GameSceneBuilder.Build(StageContent.Load(), autoplay ? new AutoPlayRequest(1_000_000, Mapping: Host.Mapping) : null);
        Host.Advance(2f);
        Console.WriteLine($"// game scene: {Host.Engine.ObjectCount} objects, {Host.Backend.Batches} batches and {Host.Backend.Triangles} triangles a frame, "
            + $"level {Parts.Manager.CurrentLevel}, consent shown: {Parts.Consent.Manager.GameObject.ActiveInHierarchy}");
    }

    /// <summary>The current day's answer line, one point per 12 units.</summary>
    public List<Vector2> Answer() =>
        Polyline.Resample(StageContent.AnswerLineWorld(Parts.Stages.First(s => s.Id == Parts.Manager.StageId)), 12);

    /// <summary>Solves the day, presses next and runs until the next day is set up and the page has turned.</summary>
    public void TurnDay()
    {
        int level = Parts.Manager.CurrentLevel;
        Host.Stroke(Answer());
        Host.Step();
        if (!Host.RunUntil(() => Parts.Stage.Next.GameObject.ActiveInHierarchy && Parts.Stage.Next.Interactable, 10))
            throw new InvalidOperationException($"the next button never came (solved: {Parts.Manager.IsSucceeded}, stage {Parts.Manager.StageId}, level {level})");
        Parts.Stage.Next.Press();
        if (!Host.RunUntil(() => Parts.Manager.CurrentLevel == level + 1 && !Parts.Manager.IsSucceeded, 10))
            throw new InvalidOperationException($"day {level + 2} never came");
        Host.Advance(1f); // the page finishes turning
    }

    /// <summary>Runs until the automatic player has solved one more day.</summary>
    public void PlayOneDay()
    {
        var player = SceneEntity.FindObjectOfType<AutoPlayer>() ?? throw new InvalidOperationException("no automatic player");
        int solved = player.SolvedDays;
        if (!Host.RunUntil(() => player.SolvedDays > solved, 120)) throw new InvalidOperationException($"day {solved + 1} was not solved");
    }

    public void Dispose()
    {
        Host.Dispose();
        GameServices.Reset();
    }
}

/// <summary>Frames of the real game: at rest, during a stroke, and a whole day turn (solve, coins, page turn, next day).
/// Targets (reported, not asserted): idle frame 0 B; a stroke's frames ≤ 64 KB each after warm-up.</summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    private GameFixture _game = null!;
    private Vector2[] _miss = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new GameFixture();
        // a stroke in a corner of the picture, far from every answer: judged a miss, so the day stays
        var c = StageContent.StageCentre;
        _miss = Enumerable.Range(0, 40).Select(i => c + new Vector2(-420 + i * 6, -330 + (i % 2) * 14)).ToArray();
        for (int i = 0; i < 3; i++) StrokeMiss(); // lines, dust and pools grown
        _game.Host.Advance(3f);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>One frame of the play screen waiting for a stroke.</summary>
    [Benchmark]
    public void IdleFrame() => _game.Host.Step();

    /// <summary>A 40-point stroke through the real drawing surface, one pointer sample per frame, and the frame after (42 frames).</summary>
    [Benchmark(OperationsPerInvoke = 42)]
    public void StrokeFrame() => StrokeMiss();

    private void StrokeMiss()
    {
        _game.Host.Stroke(_miss);
        _game.Host.Step();
    }
}

/// <summary>A whole day of the real game per operation, played by the automatic player: its pauses, the answer stroke,
/// the coin fly, the page turn and the next day's pictures, with whatever panel or ad comes up. Time and allocation per day.</summary>
[MemoryDiagnoser]
public class PageTurnBenchmark
{
    private GameFixture _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new GameFixture(autoplay: true);
        _game.PlayOneDay();
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void DayWithPageTurn() => _game.PlayOneDay();
}

/// <summary>The stage list scrolling at a steady speed, one frame per operation, with 100 to a million days.
/// Target: the same cost and live tiles whatever the count; 0 B per frame after warm-up.</summary>
[MemoryDiagnoser]
public class StageListScrollBenchmark
{
    private const int FramesEachWay = 300;
    private HeadlessHost _host = null!;
    private InfiniteVerticalGridScroll _list = null!;
    private int _frame;

    [Params(100, 10_000, 1_000_000)]
    public int Items;

    [GlobalSetup]
    public void Setup()
    {
        GameServices.Reset();
        Preferences.Store = new MemoryPreferenceStore();
        ClearedStageLevel.Value = Items / 2;
        _host = new HeadlessHost { FrameTime = 1f / 60, Draw = true };
        _host.Backend.SimulateUploads = true;
        _host.Engine.Resources = new ResourceStore(ResourceStore.FindResourcesFolder());
        var canvas = Canvas.Create("List");
        var manager = StageListScreen.Build(canvas.Transform, stages: StageTiles.Resolver).Manager;
        _host.Step(2);
        _list = manager.StageList!;
        _list.MaxCount = Items;
        manager.SetActive(true);
        for (int i = 0; i < 4 * FramesEachWay; i++) Scroll(); // tiles made, thumbnails in, pools grown
    }

    /// <summary>About forty units a frame, down for five seconds, then back up.</summary>
    private void Scroll()
    {
        bool down = _frame++ / FramesEachWay % 2 == 0;
        _list.Velocity = new Vector2(0, down ? 2400 : -2400);
        if (_frame == 4 * FramesEachWay + 1) _processBytesAtStart = GC.GetTotalAllocatedBytes(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step();
        long frame = GC.GetAllocatedBytesForCurrentThread() - before;
        if (_frame > 4 * FramesEachWay) { _mainThreadBytes += frame; _maxFrameBytes = Math.Max(_maxFrameBytes, frame); _measured++; }
    }

    // the frame loop's own allocation; thumbnails are decoded on worker threads, which the diagnoser also counts
    private long _mainThreadBytes, _maxFrameBytes, _measured, _processBytesAtStart = -1;

    /// <summary>What the rest of the process (the thumbnail workers) allocated since measuring began.</summary>
    private long OtherThreadBytes => _processBytesAtStart < 0 ? 0 : GC.GetTotalAllocatedBytes(true) - _processBytesAtStart - _mainThreadBytes;

    [Benchmark]
    public void ScrollFrame() => Scroll();

    /// <summary>Warms the list up as the benchmark does, scrolls 3,000 more frames and prints what the frame loop's
    /// thread allocated apart from the rest of the process (thumbnails are made on workers).</summary>
    public static void PrintFrameAllocation(int days, TextWriter output)
    {
        var b = new StageListScrollBenchmark { Items = days };
        b.Setup();
        b._mainThreadBytes = b._maxFrameBytes = b._measured = 0;
        int busy = 0;
        var ms = new double[3000];
        long all = GC.GetTotalAllocatedBytes(true);
        for (int i = 0; i < ms.Length; i++)
        {
            long before = b._mainThreadBytes;
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            b.Scroll();
            ms[i] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (b._mainThreadBytes != before) busy++;
        }
        long process = GC.GetTotalAllocatedBytes(true) - all;
        Array.Sort(ms);
        output.WriteLine($"{days} days: frame {ms[ms.Length / 2] * 1000:F0} µs median, {ms[(int)(ms.Length * 0.99)] * 1000:F0} µs p99; "
            + $"frame loop {b._mainThreadBytes} B over {b._measured} frames ({busy} frames allocated, at most {b._maxFrameBytes} B); "
            + $"other threads {process - b._mainThreadBytes} B ({(process - b._mainThreadBytes) / Math.Max(1, b._measured)} B a frame)");
        b.Report();
    }

    /// <summary>Tiles alive after the run, printed so the report shows they do not grow with the count.</summary>
    [GlobalCleanup]
    public void Report()
    {
        Console.WriteLine($"// {Items} items: {_list.CurrentItems().Count} live tiles, {Texture.LiveCount} live textures; frame loop allocated "
            + $"{(_measured == 0 ? 0 : _mainThreadBytes / _measured)} B a frame on average, {_maxFrameBytes} B at most, over {_measured} frames; "
            + $"rest of the process (thumbnail workers) {(_measured == 0 ? 0 : OtherThreadBytes / _measured)} B a frame");
        _host.Dispose();
        GameServices.Reset();
    }
}
