using System.Numerics;
using BenchmarkDotNet.Attributes;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Scenes;
using DailyDoodle.Stage;

namespace DailyDoodle.Benchmarks;

/// <summary>
/// One stroke of 1,000 drag samples along the first stage's answer, in the real game scene with every
/// authored stage: straight into <see cref="LineDrawer"/>, and through the event system in one frame.
/// Target: the 1,000 drags take at most 1 ms in all.
/// </summary>
[MemoryDiagnoser]
public class StrokeBenchmark
{
    private const int Samples = 1000;
    private HeadlessHost _host = null!;
    private LineDrawer _drawer = null!;
    private PointerEventData[] _events = null!;
    private Vector2[] _points = null!;
    private ScreenMapping _mapping;

    private GameFixture _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        // the scene as the player meets it: consent given and the first day set up (its stage id known)
        _game = new GameFixture();
        _host = _game.Host;
        _host.Draw = false;
        var scene = _game.Parts;
        _drawer = scene.Stage.Drawer;

        var answer = StageContent.AnswerLineWorld(scene.Stages.First(s => s.Id == scene.Manager.StageId));
        _points = Enumerable.Range(0, Samples).Select(i => Along(answer, i / (float)(Samples - 1))).ToArray();
        _events = _points.Select(p => new PointerEventData { WorldPosition = new Vector3(p, 0) }).ToArray();
        _mapping = _host.Mapping;
        _drawer.OnPointerEnter(_events[0]);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark(Description = "down + 1,000 drags into LineDrawer")]
    public void DragsIntoDrawer()
    {
        _drawer.OnPointerDown(_events[0]);
        for (int i = 1; i < Samples; i++) _drawer.OnDrag(_events[i]);
    }

    [Benchmark(Description = "down + 1,000 moves through the event system, one frame")]
    public void MovesThroughEventSystem()
    {
        var events = _host.Engine.Events;
        events.Enqueue(new PointerInput(PointerAction.Down, _mapping.WorldToScreen(_points[0]), _points[0]));
        for (int i = 1; i < Samples; i++)
            events.Enqueue(new PointerInput(PointerAction.Move, _mapping.WorldToScreen(_points[i]), _points[i]));
        _host.Step();
    }

    private static Vector2 Along(Vector2[] line, float share)
    {
        float f = share * (line.Length - 1);
        int i = Math.Min((int)f, line.Length - 2);
        return Vector2.Lerp(line[i], line[i + 1], f - i);
    }
}
