using System.Numerics;
using DailyDoodle.Look;

namespace DailyDoodle.Stage;

/// <summary>
/// How much the judge gives beyond a stage's own rules. None is the game as authored. The relaxed judge, for an
/// unsteady hand, takes a stroke about twice as far off the answer: every authored range is widened by
/// <see cref="RelaxedRangeFactor"/> both ways (the minimum divided, the maximum multiplied), the share of the
/// stroke that must lie on the answer's area drops by <see cref="RelaxedShareDrop"/>, the distance at which the
/// stroke still covers the answer line grows by <see cref="RelaxedToleranceFactor"/>, the covered share it needs
/// drops by <see cref="RelaxedCoverDrop"/>, and a stroke drawn whole beside the answer is measured moved onto it
/// (by at most <see cref="RelaxedRecentre"/>). A scribble over the picture still fails: it runs across the answer,
/// not along it. A zig-zag over the answer's own box, or a ring close round a small answer, may pass now and then.
/// </summary>
public readonly record struct JudgeLeeway(float RangeFactor, float ShareDrop, float ToleranceFactor, float CoverDrop, float MaxRecentre = 0f)
{
    public const float RelaxedRangeFactor = 1.6f;
    public const float RelaxedShareDrop = 0.4f;
    public const float RelaxedToleranceFactor = 1.75f;
    public const float RelaxedCoverDrop = 0.1f;
    public const float RelaxedRecentre = 48f;

    public static readonly JudgeLeeway None = new(1f, 0f, 1f, 0f);
    public static readonly JudgeLeeway Relaxed = new(RelaxedRangeFactor, RelaxedShareDrop, RelaxedToleranceFactor, RelaxedCoverDrop, RelaxedRecentre);

    /// <summary>The leeway the player chose.</summary>
    public static JudgeLeeway Current => Comfort.Relaxed ? Relaxed : None;

    public bool Inside(RangeFloat range, float value) =>
        RangeFactor == 1f ? range.IsInner(value) : value >= range.Min / RangeFactor && value <= range.Max * RangeFactor;

    /// <summary>The share of the stroke that must lie on the area, given the stage's own.</summary>
    public float Share(float border) => border - ShareDrop;

    /// <summary>The stroke moved so that its middle meets the answer's, by at most <see cref="MaxRecentre"/>: a whole
    /// stroke drawn a little beside the answer is the answer drawn by a hand that missed its start. A scribble over
    /// the answer has its middle there already and gains nothing.</summary>
    public IReadOnlyList<Vector3> Recentred(ReadOnlySpan<Vector2> samples, IReadOnlyList<Vector3> stroke)
    {
        if (MaxRecentre <= 0 || samples.Length == 0 || stroke.Count == 0) return stroke;
        var a = Vector2.Zero;
        foreach (var p in samples) a += p;
        a /= samples.Length;
        var m = Vector3.Zero;
        for (int i = 0; i < stroke.Count; i++) m += stroke[i];
        m /= stroke.Count;
        var shift = a - new Vector2(m.X, m.Y);
        if (shift.Length() > MaxRecentre) shift = Vector2.Normalize(shift) * MaxRecentre;
        var moved = new Vector3[stroke.Count];
        for (int i = 0; i < moved.Length; i++) moved[i] = stroke[i] + new Vector3(shift, 0);
        return moved;
    }

    public float Tolerance(float tolerance) => tolerance * ToleranceFactor;

    /// <summary>The share of the answer line the stroke must cover.</summary>
    public float CoverBorder => StrokeVerdict.CoverBorder - CoverDrop;
}
