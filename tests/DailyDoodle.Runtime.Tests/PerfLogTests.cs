/*
 * Covers the per-frame performance log, the draw log, and an object search that must not allocate.
 * PerfLog tests run frames through Host or call BeginFrame and EndFrame directly, then parse the
 * CSV rows from a memory stream. DrawLog tests write a temporary file and read it back. Allocation
 * is measured with the thread's own counter, so one-time costs have to be paid before the baseline
 * is taken.
 */
using System.Globalization;
using System.Text;
using DailyDoodle.Runtime.Hosting;
using Xunit;

namespace DailyDoodle.Runtime.Tests;

public sealed class PerfLogTests : EngineTest
{
    /// <summary>Reports the phases it is given on every frame.</summary>
    private sealed class Reporter : Behaviour
    {
        public FramePhase[] Phases = [];
        protected internal override void Update()
        {
            foreach (var p in Phases) PerfPhase.Report(p);
        }
    }

    /// <summary>
    /// Reads the stream while the log is still open, so a row must have reached it by the end of
    /// its frame.
    /// </summary>
    private static string[] Lines(MemoryStream ms) =>
        Encoding.ASCII.GetString(ms.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Theory]
    // nothing reported: idle
    [InlineData("idle")]
    [InlineData("list", FramePhase.List)]
    // the busiest phase of a frame wins, whatever order they come in
    [InlineData("pageturn", FramePhase.PageTurn, FramePhase.Stroke)]
    [InlineData("coinfly", FramePhase.List, FramePhase.CoinFly, FramePhase.Loading)]
    [InlineData("stroke", FramePhase.Loading, FramePhase.Stroke)]
    public void Each_frame_writes_one_line_with_its_busiest_phase(string expected, params FramePhase[] phases)
    {
        var ms = new MemoryStream();
        using var log = new PerfLog(ms);
        Host.Perf = log;
        new GameObject("r").AddComponent<Reporter>().Phases = phases;
        Host.Step(3);

        var lines = Lines(ms);
        Assert.Equal("frame_ms,tick_ms,draw_ms,alloc_bytes,rss_mb,phase", lines[0]);
        // The header plus one row for each of the three frames.
        Assert.Equal(4, lines.Length);
        foreach (var line in lines[1..])
        {
            var cells = line.Split(',');
            Assert.Equal(6, cells.Length);
            // The first five cells are numbers and the sixth is the phase. Parsing with the
            // invariant culture keeps the decimal point valid under any system language.
            foreach (var n in cells[..5]) Assert.True(double.Parse(n, CultureInfo.InvariantCulture) >= 0, line);
            Assert.True(double.Parse(cells[4], CultureInfo.InvariantCulture) > 1, "a running process holds more than a megabyte");
            Assert.Equal(expected, cells[5]);
        }
    }

    [Fact]
    public void A_phase_lasts_only_for_the_frame_that_reported_it()
    {
        var reporter = new GameObject("r").AddComponent<Reporter>();
        Host.Step();
        reporter.Phases = [FramePhase.CoinFly];
        Host.Step();
        Assert.Equal(FramePhase.CoinFly, Engine.Phase);
        // The reporter keeps running but reports nothing, so the phase has to fall back to idle by
        // itself.
        reporter.Phases = [];
        Host.Step();
        Assert.Equal(FramePhase.Idle, Engine.Phase);
    }

    [Fact]
    public void Allocation_is_counted_for_the_frame_it_happens_in()
    {
        var ms = new MemoryStream();
        using var log = new PerfLog(ms);
        log.BeginFrame();
        var junk = new byte[100_000];
        // Keeps the array from being optimised away, as it is the allocation to be counted. The
        // upper limit of 200,000 leaves room for the array's header and small extras.
        GC.KeepAlive(junk);
        log.EndFrame(1, 2, FramePhase.Idle);
        var cells = Lines(ms)[1].Split(',');
        Assert.InRange(long.Parse(cells[3], CultureInfo.InvariantCulture), 100_000, 200_000);
        Assert.Equal(("1.000", "2.000"), (cells[1], cells[2]));
    }

    [Fact]
    public void An_unwritable_file_gives_no_log_and_no_crash()
    {
        var file = Path.Combine(Path.GetTempPath(), $"dd-perf-{Guid.NewGuid():N}");
        File.WriteAllText(file, "a file, not a folder");
        // The path uses a plain file as if it were a folder, so opening must fail, and the failure
        // has to come back as null.
        try { Assert.Null(PerfLog.Open(Path.Combine(file, "frames.csv"))); }
        finally { File.Delete(file); }
    }
}

public sealed class SearchAllocationTests : EngineTest
{
    private sealed class Panel : Behaviour;

    [Fact]
    public void Asking_every_frame_whether_a_panel_is_open_allocates_nothing()
    {
        // Fills the scene with objects that do not match, so the search has something to pass
        // over.
        for (int i = 0; i < 50; i++) new GameObject($"o{i}").AddComponent<Probe>();
        var hidden = new GameObject("hidden", null, active: false).AddComponent<Panel>();
        Host.Step();
        // Besides checking the answers, these two searches run the code once before the baseline,
        // which keeps first-call costs out of the measurement.
        Assert.Null(SceneEntity.FindObjectOfType<Panel>());
        Assert.Same(hidden, SceneEntity.FindObjectOfType<Panel>(includeInactive: true));

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) SceneEntity.FindObjectOfType<Panel>();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public sealed class DrawLogTests
{
    [Fact]
    public void What_is_written_reads_back_and_writing_allocates_nothing()
    {
        var file = Path.Combine(Path.GetTempPath(), $"dd-draw-{Guid.NewGuid():N}.csv");
        try
        {
            using (var log = DrawLog.Open(file)!)
            {
                // Written before the baseline for the same reason. With the 100 writes that follow
                // it makes 101 rows, the last at index 100.
                log.Write(3.745, 650, 64, 0);
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 100; i++) log.Write(5.98, 552, 66, 262144);
                Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            // Read only after the using block has closed the log, so that all rows are in the
            // file.
            var rows = DrawLog.Read(file);
            Assert.Equal(101, rows.Count);
            Assert.Equal((3.745, 650, 64, 0L), rows[0]);
            Assert.Equal((5.98, 552, 66, 262144L), rows[100]);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Lines_that_do_not_parse_or_go_below_zero_are_left_out()
    {
        var file = Path.Combine(Path.GetTempPath(), $"dd-draw-{Guid.NewGuid():N}.csv");
        try
        {
            // The rejected rows are, in order: a cell that is no number, too few cells, a negative
            // time, a negative count and an empty line. The good rows around them must survive in
            // file order.
            File.WriteAllLines(file, [DrawLog.Header, "1.5,10,2,0", "x,1,1,0", "1.0,5", "-1,4,1,0", "2.0,4,-3,0", "", "2.5,20,3,100"]);
            Assert.Equal([(1.5, 10, 2, 0L), (2.5, 20, 3, 100L)], DrawLog.Read(file));
        }
        finally { File.Delete(file); }
    }
}
