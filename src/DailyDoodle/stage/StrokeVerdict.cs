namespace DailyDoodle.Stage;

/// <summary>Why a stroke missed, in the player's words: what to change, never where the answer is.</summary>
/// <remarks>Stored nowhere, but appended to only, so the order of the first six stays as it was.</remarks>
public enum MissReason { TooShort, TooLong, TooBig, TooSmall, WrongPlace, NearlyThere, OtherSpot, CoverAll }

/// <summary>
/// What a finished stroke means before and after the judgement: whether it is a stroke at all, whether it covers
/// the answer, and, for a miss, the most useful thing to say about it, read from the same measurements the
/// judgement used.
/// </summary>
public static class StrokeVerdict
{
    /// <summary>Fewer stored points than this is a tap (down and release), not a stroke.</summary>
    public const int MinPoints = 3;

    /// <summary>Canvas units below which a stroke is a slip of the finger.</summary>
    public const float MinLength = 20f;

    /// <summary>A miss whose rate is this close under the border, with every measure nearly in range, was nearly there.</summary>
    public const float NearRate = 0.1f;

    /// <summary>How far outside its range (as a share of the bound) a measure may be for a nearly-there miss.</summary>
    public const float NearMeasure = 0.1f;

    /// <summary>
    /// The share of the answer line a stroke must pass near. A 10% undershoot at one end still passes (the band's
    /// own tolerance gives part of it back); a zig-zag over the answer's box leaves gaps between its teeth.
    /// </summary>
    public const float CoverBorder = 0.88f;

    /// <summary>Under this share of its points on the answer, a stroke is somewhere else, whatever its size.</summary>
    public const float OffTheAnswer = 0.5f;

    /// <summary>A tap or a tiny flick is no attempt: it is neither judged nor counted.</summary>
    public static bool IsStroke(DrawResult r) => r.TotalCount >= MinPoints && r.Distance >= MinLength;

    /// <summary>The stroke passes near enough of the answer line; NaN (nothing measured) does not.</summary>
    public static bool Covers(float coverage) => coverage >= CoverBorder;

    /// <summary>The same against another share (the relaxed judge's).</summary>
    public static bool Covers(float coverage, float border) => coverage >= border;

    /// <summary>
    /// The reason for a stroke the judgement failed. Place comes first (a stroke mostly off the answer is told to
    /// go elsewhere, with "good size" only when the size was right), then size, then coverage; "nearly there" only
    /// when every measure is a small change from passing.
    /// </summary>
    public static MissReason ReasonOf(DrawResult r, float coverage, RangeFloat distance, RangeFloat width, RangeFloat height, float border)
    {
        float rate = r.CorrectRate;
        bool sized = distance.IsInner(r.Distance) && width.IsInner(r.RectWidth) && height.IsInner(r.RectHeight);
        if (!(rate >= OffTheAnswer)) return sized ? MissReason.WrongPlace : MissReason.OtherSpot;
        if (rate >= border - NearRate && !(coverage < CoverBorder - NearRate) && Off(distance, r.Distance) <= NearMeasure
            && Off(width, r.RectWidth) <= NearMeasure && Off(height, r.RectHeight) <= NearMeasure)
            return MissReason.NearlyThere;
        if (r.Distance < distance.Min) return MissReason.TooShort;
        if (r.Distance > distance.Max) return MissReason.TooLong;
        if (r.RectWidth > width.Max || r.RectHeight > height.Max) return MissReason.TooBig;
        if (r.RectWidth < width.Min || r.RectHeight < height.Min) return MissReason.TooSmall;
        if (coverage < CoverBorder) return MissReason.CoverAll;
        return MissReason.WrongPlace;
    }

    public static MissReason ReasonOf(DrawResult r, float coverage, ImageSet view, float border) =>
        ReasonOf(r, coverage, view.DistanceRange, view.WidthRange, view.HeightRange, border);

    // how far a value lies outside its range, as a share of the bound it passed; 0 inside
    private static float Off(RangeFloat range, float v)
    {
        if (v < range.Min) return range.Min > 0 ? (range.Min - v) / range.Min : float.PositiveInfinity;
        if (v > range.Max) return range.Max > 0 ? (v - range.Max) / range.Max : float.PositiveInfinity;
        return 0;
    }
}
