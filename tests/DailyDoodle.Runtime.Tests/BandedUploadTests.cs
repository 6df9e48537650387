using DailyDoodle.Runtime.Window;

namespace DailyDoodle.Runtime.Tests;

/// <summary>A picture and its levels sent a slice at a time: every pixel once, in as many steps as the budget asks.</summary>
public sealed class BandedUploadTests
{
    private sealed record Rect(int Level, int X, int Y, int W, int H, long Offset);

    private static List<List<Rect>> Run(int w, int h, int levels, long budget, long start = 0)
    {
        var plan = new BandedUpload(w, h, levels, start);
        var steps = new List<List<Rect>>();
        while (!plan.IsDone && steps.Count < 100_000)
        {
            var step = new List<Rect>();
            long sent = plan.Step(budget, (l, x, y, rw, rh, o) => step.Add(new Rect(l, x, y, rw, rh, o)));
            Assert.Equal(step.Sum(r => (long)r.W * r.H * 4), sent);
            steps.Add(step);
        }
        return steps;
    }

    [Theory]
    // width, height, levels, budget (bytes)
    [InlineData(1000, 1000, 10, 512 * 1024)]   // a stage picture with its levels
    [InlineData(1000, 1000, 1, 512 * 1024)]    // no levels
    [InlineData(256, 256, 9, 64 * 1024)]
    [InlineData(7, 3, 3, 8)]                   // odd sizes: slices end inside rows
    [InlineData(360, 360, 9, 1 << 30)]         // a budget bigger than the picture: one step
    [InlineData(33, 17, 6, 4)]                 // one pixel a step
    public void Every_pixel_of_every_level_is_sent_once_in_ceil_bytes_over_budget_steps(int w, int h, int levels, long budget)
    {
        const long start = 4096;
        var steps = Run(w, h, levels, budget, start);
        var plan = new BandedUpload(w, h, levels, start);

        Assert.Equal((plan.TotalBytes + budget - 1) / budget, steps.Count);
        Assert.All(steps.SkipLast(1), s => Assert.Equal(budget, s.Sum(r => (long)r.W * r.H * 4)));
        // each level covered exactly, each rectangle reading from where its first pixel lies in the chain
        int lw = w, lh = h;
        long levelOffset = start;
        for (int level = 0; level < levels; level++)
        {
            var seen = new int[lw * lh];
            foreach (var r in steps.SelectMany(s => s).Where(r => r.Level == level))
            {
                Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.W <= lw && r.Y + r.H <= lh, $"{r} outside level {level} of {lw}×{lh}");
                Assert.True(r.H == 1 || (r.X == 0 && r.W == lw), $"{r}: several rows must be whole rows");
                Assert.Equal(levelOffset + ((long)r.Y * lw + r.X) * 4, r.Offset);
                for (int y = r.Y; y < r.Y + r.H; y++)
                    for (int x = r.X; x < r.X + r.W; x++) seen[y * lw + x]++;
            }
            Assert.All(seen, n => Assert.Equal(1, n));
            levelOffset += (long)lw * lh * 4;
            lw = Math.Max(1, lw / 2); lh = Math.Max(1, lh / 2);
        }
        Assert.Equal(levelOffset - start, plan.TotalBytes);
    }

    [Fact]
    public void Finishing_midway_sends_exactly_what_was_left()
    {
        var plan = new BandedUpload(100, 60, 7);
        long first = plan.Step(10_000, (_, _, _, _, _, _) => { });
        long rest = 0;
        int calls = 0;
        plan.Finish((_, _, _, w, h, _) => { rest += (long)w * h * 4; calls++; });

        Assert.True(plan.IsDone);
        Assert.Equal(0, plan.RemainingBytes);
        Assert.Equal(plan.TotalBytes, first + rest);
        Assert.Equal(0, plan.Finish((_, _, _, _, _, _) => calls++));
    }
}
