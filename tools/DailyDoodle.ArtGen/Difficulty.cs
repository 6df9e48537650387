namespace DailyDoodle.ArtGen;

/// <summary>
/// How much room for error a stage gives, by its day: the answer band narrows evenly from the first day to the
/// last, so the game grows harder on purpose rather than by the accident of each part's size.
/// </summary>
public static class Difficulty
{
    public const float DefaultBand = 84f;
    public const float FirstBand = 100f;
    public const float LastBand = 80f;

    /// <summary>The band of the stage shown on a day (1-based) of <paramref name="days"/>.</summary>
    public static float BandOn(int day, int days) =>
        days <= 1 ? FirstBand : MathF.Round(FirstBand + (LastBand - FirstBand) * (day - 1) / (days - 1f));

    /// <summary>The band a stage's area is drawn with: its own where the source gives one, else its day's.</summary>
    public static float BandOf(StageSource stage)
    {
        if (stage.AreaWidth > 0) return stage.AreaWidth;
        int day = ContentChecker.DefaultOrder.IndexOf(stage.Id) + 1;
        return day > 0 ? BandOn(day, ContentChecker.StageCount) : DefaultBand;
    }
}
