namespace DailyDoodle.Runtime;

/// <summary>Game time, advanced once per frame by the engine.</summary>
public sealed class GameClock
{
    public const float FixedStep = 0.02f;
    public const float MaxFrameTime = 0.1f;

    /// <summary>Seconds of game time since the engine started.</summary>
    public double Time { get; internal set; }
    /// <summary>Game time of the current frame, as float.</summary>
    public float TimeF => (float)Time;
    public float DeltaTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Real seconds the host measured for the last frame, before capping.</summary>
    public float RawFrameTime { get; internal set; }
    internal double FixedAccumulator;
}

/// <summary>Static view of the current engine's clock, for game code.</summary>
public static class Clock
{
    public static float Time => Engine.Current.Clock.TimeF;
    public static float DeltaTime => Engine.Current.Clock.DeltaTime;
    public static float FixedDeltaTime => GameClock.FixedStep;
    public static long FrameCount => Engine.Current.Clock.FrameCount;
}
