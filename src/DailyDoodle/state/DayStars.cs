namespace DailyDoodle.State;

/// <summary>The stars a solve earns: 3 on the first real stroke with no hint, 2 without the hint's whole line, else 1.</summary>
public static class DayStars
{
    /// <param name="misses">Judged strokes that missed before the solve (taps and slips are not strokes).</param>
    /// <param name="hintUsed">Any step of the hint was shown.</param>
    /// <param name="lineShown">The hint's last step, the whole answer line, was shown.</param>
    public static int For(int misses, bool hintUsed, bool lineShown) =>
        lineShown ? 1 : misses == 0 && !hintUsed ? 3 : 2;
}
