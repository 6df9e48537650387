/*
 * Parses perf logs into rows and reduces them to percentiles. Read and Percentile also serve the
 * window comparisons, while Print builds a per-phase table from both.
 */
using System.Globalization;

namespace DailyDoodle.Benchmarks;

/// <summary>Reads a --perf-log file and prints, per phase, the median and p99 of each timing,
/// the p99 allocation and the peak resident memory. The first frames (start-up, warm-up) are skipped.</summary>
public static class PerfSummary
{
    /// <summary>
    /// One frame of the log, with the fields in the order of the file's columns.
    /// </summary>
    public sealed record Row(double FrameMs, double TickMs, double DrawMs, long AllocBytes, double RssMb, string Phase);

    /// <summary>
    /// Skips the header and any line without exactly six fields, such as one cut short. A six-field
    /// line with a malformed number throws. Numbers are parsed with the invariant culture, whatever
    /// the machine's locale.
    /// </summary>
    public static List<Row> Read(string path)
    {
        var rows = new List<Row>();
        foreach (var line in File.ReadLines(path).Skip(1))
        {
            var c = line.Split(',');
            if (c.Length != 6) continue;
            rows.Add(new Row(D(c[0]), D(c[1]), D(c[2]), long.Parse(c[3], CultureInfo.InvariantCulture), D(c[4]), c[5]));
        }
        return rows;

        static double D(string s) => double.Parse(s, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Picks a measured value without interpolating: of 200 values, q = 0.99 gives index 198, the
    /// 199th smallest. For an even count the median is the upper of the middle two. The index is
    /// capped so q = 1 gives the largest, and no values give NaN.
    /// </summary>
    public static double Percentile(IEnumerable<double> values, double q)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    }

    public static void Print(string path, int warmupFrames, TextWriter output)
    {
        var rows = Read(path);
        var measured = rows.Skip(warmupFrames).ToList();
        // The memory peak is taken over all rows, warm-up included, unlike the table below.
        output.WriteLine($"{path}: {rows.Count} frames, {measured.Count} after {warmupFrames} warm-up; peak RSS {rows.Max(r => r.RssMb):F0} MB");
        output.WriteLine("phase      frames  frame p50/p99 ms   tick p50/p99 ms   draw p50/p99 ms   alloc p99 B   alloc max B");
        // Grouping by a constant yields the "all" line, put ahead of the phases in name order. At
        // least one row must remain after the warm-up for First to succeed.
        foreach (var g in measured.GroupBy(r => r.Phase).OrderBy(g => g.Key).Prepend(measured.GroupBy(_ => "all").First()))
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{g.Key,-9} {g.Count(),7}  {Percentile(g.Select(r => r.FrameMs), 0.5),7:F2} {Percentile(g.Select(r => r.FrameMs), 0.99),7:F2}" +
                $"  {Percentile(g.Select(r => r.TickMs), 0.5),7:F2} {Percentile(g.Select(r => r.TickMs), 0.99),7:F2}" +
                $"  {Percentile(g.Select(r => r.DrawMs), 0.5),7:F2} {Percentile(g.Select(r => r.DrawMs), 0.99),7:F2}" +
                $"  {Percentile(g.Select(r => (double)r.AllocBytes), 0.99),11:F0}  {g.Max(r => r.AllocBytes),11}"));
        }
    }
}
