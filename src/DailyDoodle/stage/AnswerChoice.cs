using System.Numerics;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Stage;

/// <summary>One fair answer of a stage, as the judge needs it: its own area, ranges and line.</summary>
public sealed class AnswerChoice
{
    /// <summary>1 for the stage's first answer, then 2, 3…; the solved picture of answer n is "_ok_n".</summary>
    public int Number = 1;
    public Image Area = null!;
    public RangeFloat DistanceRange = new();
    public RangeFloat WidthRange = new();
    public RangeFloat HeightRange = new();
    public Vector2[] Samples = [];
    public float CoverTolerance = StrokeCoverage.MaxTolerance;
}
