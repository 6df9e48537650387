using System.Numerics;
using DailyDoodle.Runtime.Rendering;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Runtime.Hosting;

/// <summary>Runs the frame loop without a window: a manual clock and scripted pointer input.</summary>
public sealed class HeadlessHost : IDisposable
{
    public Engine Engine { get; }
    public CountingBackend Backend { get; } = new();
    /// <summary>Seconds each frame advances the clock.</summary>
    public float FrameTime { get; set; } = 1f / 60f;
    /// <summary>Whether frames run the draw pass (geometry only).</summary>
    public bool Draw { get; set; } = true;
    /// <summary>The window the scripted pointer pretends to be in.</summary>
    public ScreenMapping Mapping { get; set; } = ScreenMapping.For(540, 960);

    public HeadlessHost(Engine? engine = null)
    {
        Engine = engine ?? new Engine();
    }

    /// <summary>Where each frame's cost is written, if anywhere.</summary>
    public PerfLog? Perf { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Perf?.BeginFrame();
            Engine.Tick(FrameTime, Draw ? Backend : null);
            Perf?.EndFrame(Engine.LastTickMs, Engine.LastDrawMs, Engine.Phase);
        }
    }

    /// <summary>Runs frames until the given seconds of game time have passed.</summary>
    public void Advance(float seconds)
    {
        double end = Engine.Clock.Time + seconds - 1e-6;
        while (Engine.Clock.Time < end) Step();
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the time limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        double end = Engine.Clock.Time + maxSeconds;
        while (!condition())
        {
            if (Engine.Clock.Time >= end) return false;
            Step();
        }
        return true;
    }

    public void PointerDown(Vector2 world) => Send(PointerAction.Down, world);
    public void PointerMove(Vector2 world) => Send(PointerAction.Move, world);
    public void PointerUp(Vector2 world) => Send(PointerAction.Up, world);

    private void Send(PointerAction action, Vector2 world) =>
        Engine.Events.Enqueue(new PointerInput(action, Mapping.WorldToScreen(world), world));

    /// <summary>One stroke along the points, one pointer sample per frame, then release.</summary>
    public void Stroke(IReadOnlyList<Vector2> points, int framesPerPoint = 1)
    {
        if (points.Count == 0) return;
        PointerDown(points[0]);
        Step();
        for (int i = 1; i < points.Count; i++) { PointerMove(points[i]); Step(framesPerPoint); }
        PointerUp(points[^1]);
        Step();
    }

    /// <summary>Clicks at a world point (down and up in one frame).</summary>
    public void Click(Vector2 world)
    {
        PointerDown(world);
        PointerUp(world);
        Step();
    }

    public void Dispose() => Engine.Dispose();
}
