using R3;

namespace DailyDoodle.Runtime.Reactive;

/// <summary>The reactive library's one default clock, handed to the engine of the thread that asks: with several
/// engines in one process (tests, two windows), a timer or frame callback runs in the frame loop of the engine
/// it was made under, never in another thread's.</summary>
internal sealed class RoutedTimeProvider : TimeProvider
{
    public static readonly RoutedTimeProvider Instance = new();

    private static GameTimeProvider? Target => Engine.HasCurrent ? Engine.Current.TimeProvider : null;

    // the game clock's own unit; without an engine, wall time in the same unit
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => Target?.GetTimestamp() ?? System.GetUtcNow().UtcTicks;
    public override DateTimeOffset GetUtcNow() => Target?.GetUtcNow() ?? System.GetUtcNow();

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
        Target is { } target ? target.CreateTimer(callback, state, dueTime, period) : System.CreateTimer(callback, state, dueTime, period);
}

/// <summary>The frame counterpart of <see cref="RoutedTimeProvider"/>.</summary>
internal sealed class RoutedFrameProvider : FrameProvider
{
    public static readonly RoutedFrameProvider Instance = new();

    public override long GetFrameCount() => Engine.HasCurrent ? Engine.Current.FrameProvider.GetFrameCount() : 0;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        if (!Engine.HasCurrent) throw new InvalidOperationException("No engine is running to count frames.");
        Engine.Current.FrameProvider.Register(callback);
    }
}
