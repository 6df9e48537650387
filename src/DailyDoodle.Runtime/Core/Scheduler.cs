/*
 * Runs iterator-based tasks and delayed method calls against the game clock. Starting a task
 * advances it right away to its first wait, then files it by that wait: end-of-frame waits in one
 * list, other waits in a second. RunFrameTasks resumes due tasks from the second list and then
 * fires due invocations; RunEndOfFrame resumes the first list, and a task changes lists as its
 * waits change. Stopping and cancelling just set flags; later sweeps drop the flagged entries.
 */
using System.Collections;
using System.Reflection;

namespace DailyDoodle.Runtime;

/// <summary>Runs frame tasks and delayed invocations against the game clock.</summary>
public sealed class FrameScheduler
{
    private readonly GameClock _clock;
    private readonly List<FrameTask> _tasks = new();
    private readonly List<FrameTask> _endOfFrame = new();
    /// <summary>
    /// Holds the batch being resumed, so a task that waits for end of frame again goes into the
    /// emptied _endOfFrame and runs at the next call, not again in this one.
    /// </summary>
    private readonly List<FrameTask> _endOfFrameRunning = new();
    private readonly List<PendingInvoke> _invokes = new();
    private bool _inEndOfFramePhase;

    internal FrameScheduler(GameClock clock) => _clock = clock;

    public int RunningTaskCount => _tasks.Count(t => t.IsRunning) + _endOfFrame.Count(t => t.IsRunning);

    /// <summary>Starts a task not tied to any component.</summary>
    public FrameTask Start(IEnumerator routine)
    {
        var task = new FrameTask(routine, null);
        Start(task);
        return task;
    }

    /// <summary>Calls the action after the given seconds of game time.</summary>
    public FrameTask After(float seconds, Action action) => Start(AfterRoutine(seconds, action));

    private static IEnumerator AfterRoutine(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    internal void Start(FrameTask task)
    {
        if (task.Owner is { } owner && (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy))
        {
            Log.Warning($"Frame task not started: '{owner.GameObject.Name}' is inactive.");
            task.IsRunning = false;
            return;
        }
        // A task runs to its first wait at once, like a direct call.
        Advance(task);
        // A routine that finished or failed before its first wait is not listed.
        if (!task.IsRunning) return;
        if (task.Waiting == WaitKind.EndOfFrame) _endOfFrame.Add(task);
        else _tasks.Add(task);
    }

    internal void StopAllOf(Behaviour owner)
    {
        foreach (var t in _tasks) if (t.Owner == owner) t.IsRunning = false;
        foreach (var t in _endOfFrame) if (t.Owner == owner) t.IsRunning = false;
    }

    internal void StopAllOf(GameObject go)
    {
        foreach (var t in _tasks) if (t.Owner is { } o && o.GameObject == go) t.IsRunning = false;
        foreach (var t in _endOfFrame) if (t.Owner is { } o && o.GameObject == go) t.IsRunning = false;
    }

    /// <summary>Resumes tasks whose wait is over, then runs due invocations.</summary>
    internal void RunFrameTasks()
    {
        // Taken before the loop: tasks started by a resumed task are appended past this count and
        // have already run to their first wait, so they are not looked at until the next call.
        int count = _tasks.Count;
        for (int i = 0; i < count; i++)
        {
            var task = _tasks[i];
            if (!task.IsRunning || !IsDue(task)) continue;
            Advance(task);
            // The null marks a task that moved to the other list; Compact drops it without the
            // Release that a stopped task gets.
            if (task.IsRunning && task.Waiting == WaitKind.EndOfFrame) { _endOfFrame.Add(task); _tasks[i] = null!; }
        }
        Compact(_tasks);
        RunInvokes();
    }

    internal void RunEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        _inEndOfFramePhase = true;
        _endOfFrameRunning.AddRange(_endOfFrame);
        _endOfFrame.Clear();
        foreach (var task in _endOfFrameRunning)
        {
            if (!task.IsRunning) { task.Release(); continue; }
            Advance(task);
            if (!task.IsRunning) { task.Release(); continue; }
            if (task.Waiting == WaitKind.EndOfFrame) _endOfFrame.Add(task);
            else _tasks.Add(task);
        }
        _endOfFrameRunning.Clear();
        _inEndOfFramePhase = false;
    }

    /// <summary>
    /// The 1e-9 slack keeps rounding in the summed clock from costing a wait one more frame. A wait
    /// on another task has no frame check, so it can resume in the same pass if that task ended
    /// earlier in the list.
    /// </summary>
    private bool IsDue(FrameTask t) => t.Waiting switch
    {
        WaitKind.NextFrame => _clock.FrameCount >= t.WakeFrame,
        WaitKind.Seconds => _clock.FrameCount >= t.WakeFrame && _clock.Time >= t.WakeTime - 1e-9,
        WaitKind.Task => t.WaitingFor is null || !t.WaitingFor.IsRunning,
        WaitKind.Condition => _clock.FrameCount >= t.WakeFrame && (t.Condition?.Invoke() ?? true),
        _ => true,
    };

    private void Advance(FrameTask task)
    {
        while (true)
        {
            if (!task.IsRunning) return;
            if (task.Owner is { } owner && (owner.IsDestroyed || owner.IsDestroying && owner.GameObject.IsDestroyed))
            {
                task.IsRunning = false;
                return;
            }
            // The top of the stack is the innermost nested routine; the ones below it are paused
            // until it ends.
            var top = task.Stack.Peek();
            bool moved;
            var watch = Engine.CurrentWatch;
            var start = watch is null ? default : TickWatch.Now();
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception ends the whole task, including outer routines on the stack, which
                // get no chance to catch it.
                Log.Error($"Frame task failed: {e}");
                task.IsRunning = false;
                return;
            }
            finally
            {
                watch?.Called(top, start);
            }
            if (!moved)
            {
                // When a nested routine ends, its parent continues in the same call, without
                // losing a frame.
                task.Stack.Pop();
                if (task.Stack.Count == 0) { task.IsRunning = false; task.Waiting = WaitKind.None; return; }
                continue;
            }
            var y = top.Current;
            // Makes even a zero-second wait last a frame: yielded in frame 10, it is due from
            // frame 11.
            task.WakeFrame = _clock.FrameCount + 1;
            switch (y)
            {
                case null:
                    task.Waiting = WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    task.Waiting = WaitKind.Seconds;
                    task.WakeTime = _clock.Time + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    task.Waiting = WaitKind.EndOfFrame;
                    if (!_inEndOfFramePhase) task.WakeFrame = _clock.FrameCount;
                    return;
                case WaitUntil u:
                    // A condition that already holds costs no frame; the routine goes straight on.
                    if (u.Condition()) continue;
                    task.Waiting = WaitKind.Condition;
                    task.Condition = u.Condition;
                    return;
                case FrameTask other:
                    if (!other.IsRunning) continue;
                    task.Waiting = WaitKind.Task;
                    task.WaitingFor = other;
                    return;
                case IEnumerator nested:
                    task.Stack.Push(nested);
                    continue;
                default:
                    // Any other yielded value waits one frame, as null does.
                    task.Waiting = WaitKind.NextFrame;
                    return;
            }
        }
    }

    // ---- invocations ----

    private sealed class PendingInvoke
    {
        public required Behaviour Target;
        public required string Name;
        public required MethodInfo Method;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    internal void AddInvoke(Behaviour target, string name, MethodInfo method, float seconds, float repeat) =>
        _invokes.Add(new PendingInvoke { Target = target, Name = name, Method = method, Due = _clock.Time + Math.Max(0, seconds), Repeat = repeat });

    internal void CancelInvokes(Behaviour target, string? name)
    {
        // Entries are flagged, not removed, because an invoked method may cancel while RunInvokes
        // is walking this list by index.
        foreach (var p in _invokes)
            if (p.Target == target && (name is null || p.Name == name)) p.Cancelled = true;
    }

    internal bool IsInvoking(Behaviour target, string name)
    {
        foreach (var p in _invokes)
            if (!p.Cancelled && p.Target == target && p.Name == name) return true;
        return false;
    }

    private void RunInvokes()
    {
        int count = _invokes.Count;
        if (count == 0) return;
        for (int i = 0; i < count; i++)
        {
            var p = _invokes[i];
            if (p.Cancelled) continue;
            if (p.Target.IsDestroyed) { p.Cancelled = true; continue; }
            if (_clock.Time < p.Due - 1e-9) continue;
            // Rescheduling comes before the call, so a method that cancels itself stays cancelled.
            // Adding to Due, not to the current time, avoids drift, and late calls catch up one
            // per pass: due 1.0, repeat 0.5, clock 2.2 gives 1.5, then 2.0, then 2.5.
            if (p.Repeat > 0) p.Due += p.Repeat; else p.Cancelled = true;
            try { p.Method.Invoke(p.Target, null); }
            catch (TargetInvocationException e) { Log.Error($"Invoke '{p.Name}' failed: {e.InnerException}"); }
        }
        _invokes.RemoveAll(static p => p.Cancelled);
    }

    private static void Compact(List<FrameTask> list)
    {
        // Packs running tasks to the front in their order, then cuts the tail: running A, null,
        // stopped B, running C becomes A, C.
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var t = list[r];
            if (t is null) continue;
            if (t.IsRunning) list[w++] = t;
            else t.Release();
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }
}
