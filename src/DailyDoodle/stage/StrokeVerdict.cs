namespace DailyDoodle.Stage;

/// <summary>Why a stroke missed, in the player's words: what to change, never where the answer is.</summary>
public enum MissReason { TooShort, TooLong, TooBig, TooSmall, WrongPlace, NearlyThere }

/// <summary>
/// What a finished stroke means before and after the judgement: whether it is a stroke at all, and, for a miss,
/// the most useful thing to say about it, read from the same measurements the judgement used.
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

    /// <summary>A tap or a tiny flick is no attempt: it is neither judged nor counted.</summary>
    public static bool IsStroke(DrawResult r) => r.TotalCount >= MinPoints && r.Distance >= MinLength;

    /// <summary>The reason for a stroke the judgement failed. Size comes before place: "wrong place" means the size was right.</summary>
    public static MissReason ReasonOf(DrawResult r, RangeFloat distance, RangeFloat width, RangeFloat height, float border)
    {
        float rate = r.CorrectRate;
        bool rateNear = rate >= border - NearRate;
        if (rateNear && Off(distance, r.Distance) <= NearMeasure && Off(width, r.RectWidth) <= NearMeasure
            && Off(height, r.RectHeight) <= NearMeasure)
            return MissReason.NearlyThere;
        if (r.Distance < distance.Min) return MissReason.TooShort;
        if (r.Distance > distance.Max) return MissReason.TooLong;
        if (r.RectWidth > width.Max || r.RectHeight > height.Max) return MissReason.TooBig;
        if (r.RectWidth < width.Min || r.RectHeight < height.Min) return MissReason.TooSmall;
        return MissReason.WrongPlace;
    }

    public static MissReason ReasonOf(DrawResult r, ImageSet view, float border) =>
        ReasonOf(r, view.DistanceRange, view.WidthRange, view.HeightRange, border);

    // how far a value lies outside its range, as a share of the bound it passed; 0 inside
    private static float Off(RangeFloat range, float v)
    {
        if (v < range.Min) return range.Min > 0 ? (range.Min - v) / range.Min : float.PositiveInfinity;
        if (v > range.Max) return range.Max > 0 ? (v - range.Max) / range.Max : float.PositiveInfinity;
        return 0;
    }
}
