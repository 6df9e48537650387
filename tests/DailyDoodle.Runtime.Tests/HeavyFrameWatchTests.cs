using System.Collections;
using DailyDoodle.Runtime.Hosting;
using Xunit;

namespace DailyDoodle.Runtime.Tests;

/// <summary>A frame past the tick or allocation target says in the log where its time and bytes went.</summary>
public sealed class HeavyFrameWatchTests
{
    private sealed class Busy : Behaviour
    {
        public int SleepMs;
        protected internal override void Update()
        {
            if (SleepMs > 0) Thread.Sleep(SleepMs);
        }
    }

    private sealed class Spender : Behaviour
    {
        public byte[]? Kept;
        public IEnumerator SpendOnce()
        {
            yield return null;
            Kept = new byte[300 * 1024];
        }
    }

    [Fact]
    public void Only_heavy_frames_are_told_and_each_names_its_step_and_its_kind_of_work()
    {
        using var host = new HeadlessHost();
        // wide of a loaded machine's light frames; the first frames compile the engine's code, so they are left out
        host.Engine.WatchHeavyFrames(tickMs: 100, bytes: 128 * 1024);
        var lines = host.Engine.Watch!.Written = new();
        var busy = new GameObject("busy").AddComponent<Busy>();
        var spender = new GameObject("spender").AddComponent<Spender>();
        host.Step(3);
        lines.Clear();
        host.Step(3);
        Assert.Empty(lines);

        busy.SleepMs = 150;
        host.Step();
        busy.SleepMs = 0;
        var slow = Assert.Single(lines);
        Assert.Matches(@"^Heavy frame \d+: tick \d+\.\d ms, \d+ KB allocated \(.*Update \d+\.\d ms.*\); most in Busy \d+\.\d ms", slow);

        lines.Clear();
        spender.StartCoroutine(spender.SpendOnce());
        host.Step(2);
        var spent = Assert.Single(lines);
        Assert.Contains("Tasks", spent);
        // a routine reads as the class and the method that wrote it
        Assert.Matches(@"most in Spender\.SpendOnce \d+\.\d ms 3\d\d KB", spent);
    }
}
