/*
 * Checks that ending a suspended coroutine early still runs its finally blocks. Runner logs when
 * its wait starts and when each block cleans up, and the tests stop the task directly, by
 * destroying its object or by deactivating it.
 */
using System.Collections;
using DailyDoodle.Runtime.Hosting;
using Xunit;

namespace DailyDoodle.Runtime.Tests;

public sealed class FrameTaskStopTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();

        public IEnumerator Waiting(bool endOfFrame)
        {
            try
            {
                Log.Add("start");
                while (true) yield return endOfFrame ? WaitForEndOfFrame.Instance : null;
            }
            finally { Log.Add("cleanup"); }
        }

        public IEnumerator Outer()
        {
            // Yielding an enumerator nests it: the scheduler runs Waiting while Outer stays
            // suspended, so both have a finally block pending.
            try { yield return Waiting(false); }
            finally { Log.Add("outer cleanup"); }
        }
    }

    public static TheoryData<string> Stops => new() { "stop", "destroy", "deactivate" };

    [Theory]
    [MemberData(nameof(Stops))]
    public void A_stopped_task_runs_its_finally_blocks_inner_first(string how)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("runner");
        var r = go.AddComponent<Runner>();
        var task = r.StartCoroutine(r.Outer());
        host.Step(2);
        switch (how)
        {
            case "stop": r.StopCoroutine(task); break;
            case "destroy": SceneEntity.Destroy(go); break;
            case "deactivate": go.SetActive(false); break;
        }
        // Destruction completes only at the end of a frame, so the log is read after further
        // steps.
        host.Step(2);
        Assert.Equal(["start", "cleanup", "outer cleanup"], r.Log);
    }

    [Fact]
    public void A_task_stopped_while_waiting_for_the_end_of_the_frame_is_released_too()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("runner").AddComponent<Runner>();
        var task = r.StartCoroutine(r.Waiting(true));
        host.Step();
        // Here the task is parked on the end-of-frame wait instead of the next-frame one, and must
        // be released from there as well.
        task.Stop();
        host.Step();
        Assert.Equal(["start", "cleanup"], r.Log);
    }
}
