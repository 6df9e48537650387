using System.Collections;

namespace DailyDoodle.Runtime;

/// <summary>Wait for seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Wait until a condition holds, checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A resumable routine run by the frame scheduler; yield null for the next frame,
/// a <see cref="WaitForSeconds"/>, <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>,
/// another <see cref="FrameTask"/> or a nested <see cref="IEnumerator"/>.</summary>
public sealed class FrameTask
{
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal readonly Behaviour? Owner;
    internal double WakeTime;
    internal long WakeFrame;
    internal WaitKind Waiting;
    internal FrameTask? WaitingFor;
    internal Func<bool>? Condition;

    internal FrameTask(IEnumerator routine, Behaviour? owner)
    {
        Stack.Push(routine);
        Owner = owner;
    }

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;

    /// <summary>Disposes what a stopped routine left suspended, so its finally blocks run; called between passes, never mid-step.</summary>
    internal void Release()
    {
        while (Stack.Count > 0)
        {
            var routine = Stack.Pop();
            try { (routine as IDisposable)?.Dispose(); }
            catch (Exception e) { Log.Error($"Stopping a frame task failed: {e}"); }
        }
    }
}

internal enum WaitKind { None, NextFrame, Seconds, EndOfFrame, Task, Condition }
