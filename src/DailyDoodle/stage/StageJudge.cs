namespace DailyDoodle.Stage;

/// <summary>What the judge made of a stroke: the answer it solved (0 for none) and, for a miss, what to say.</summary>
public readonly record struct Judgement(int Answer, MissReason Reason, float Coverage)
{
    public bool Solved => Answer > 0;
}

/// <summary>
/// Judges a stroke against every fair answer of the stage, the first one first: each answer by its own area's
/// events, its own ranges and how much of its own line the stroke covers; the first that passes wins. A miss is
/// told against the answer the stroke came nearest to covering.
/// </summary>
public static class StageJudge
{
    /// <param name="firstPasses">The Part's two rules for the first answer (share on the area, the ranges).</param>
    /// <param name="leeway">What the judge gives beyond each answer's own rules (none by default).</param>
    public static Judgement Of(ImageSet view, DrawResult result, LineDrawer? drawer, float border, Func<DrawResult, bool> firstPasses,
        JudgeLeeway? leeway = null)
    {
        var give = leeway ?? JudgeLeeway.None;
        AnswerChoice? nearest = null;
        DrawResult nearestResult = result;
        float nearestCoverage = -1;
        foreach (var answer in view.Answers)
        {
            // with one answer the stroke's own count is the area's; with several, each answer counts its own events
            var own = view.HasAlternatives && drawer is not null ? result with { CorrectCount = drawer.CountOn(answer.Area.GameObject) } : result;
            float coverage = drawer is null ? 1f : StrokeCoverage.Of(answer.Samples, give.Recentred(answer.Samples, drawer.Points), give.Tolerance(answer.CoverTolerance));
            bool rules = answer.Number == 1 ? firstPasses(own)
                : PassesRules(own, answer.DistanceRange, answer.WidthRange, answer.HeightRange, border, give);
            if (rules && StrokeVerdict.Covers(coverage, give.CoverBorder)) return new Judgement(answer.Number, default, coverage);
            if (coverage > nearestCoverage)
            {
                (nearest, nearestResult, nearestCoverage) = (answer, own, coverage);
            }
        }
        if (nearest is null) return new Judgement(0, MissReason.OtherSpot, 0);
        return new Judgement(0, StrokeVerdict.ReasonOf(nearestResult, nearestCoverage, nearest.DistanceRange, nearest.WidthRange,
            nearest.HeightRange, border), nearestCoverage);
    }

    /// <summary>The Part's two rules for one answer: the share of the stroke on its area, and its ranges. NaN (a
    /// stroke without points) fails the comparison.</summary>
    public static bool PassesRules(DrawResult r, RangeFloat distance, RangeFloat width, RangeFloat height, float border, JudgeLeeway give) =>
        r.CorrectRate >= give.Share(border) && give.Inside(distance, r.Distance) && give.Inside(width, r.RectWidth)
        && give.Inside(height, r.RectHeight);
}
