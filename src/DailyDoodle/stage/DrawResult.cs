namespace DailyDoodle.Stage;

/// <summary>The measurements of one finished stroke, in world units.</summary>
public readonly record struct DrawResult(int TotalCount, int CorrectCount, float Distance, float RectWidth, float RectHeight)
{
    /// <summary>Share of the stroke's events on the answer area; NaN for a stroke without points.</summary>
    public float CorrectRate => (float)CorrectCount / (float)TotalCount;
}
