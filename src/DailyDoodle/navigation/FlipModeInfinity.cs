namespace DailyDoodle.Navigation;

/// <summary>Direction of a page turn.</summary>
public enum FlipModeInfinity
{
    RightToLeft = 0,
    LeftToRight = 1,
}
