using System.Numerics;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Stage;

/// <summary>One stage's authored data: its id, answer area, captions, hint line, guide and tolerances.</summary>
public sealed class ImageSetModel
{
    public int Id;
    /// <summary>Where a stroke counts as correct; lies on the layer "CorrectArea".</summary>
    public Image AnswerArea = null!;
    public GameObject TelopBefore = null!;
    public GameObject TelopAfter = null!;
    public LineRenderer? AnswerLine;
    /// <summary>The hint's first step: a glow over where the answer goes.</summary>
    public GameObject? HintWhere;
    /// <summary>The hint's second step: where the line starts and which way it runs.</summary>
    public GameObject? HintStart;
    public GameObject? Nav;
    public RangeFloat DistanceRange = new();
    public RangeFloat WidthRange = new();
    public RangeFloat HeightRange = new();
    /// <summary>The answer line in world units, sampled for the coverage measure; empty when the stage has none.</summary>
    public Vector2[] AnswerSamples = [];
    /// <summary>How far from the answer line a stroke still covers it, in world units.</summary>
    public float CoverTolerance = StrokeCoverage.MaxTolerance;
    /// <summary>The stage's other fair answers, each with its own area; empty for most stages.</summary>
    public List<AnswerChoice> Alternatives = [];
}
