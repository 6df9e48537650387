using System.Numerics;

namespace DailyDoodle.Stage;

/// <summary>
/// How much of the answer a stroke covers: the share of the answer line (by length) that the stroke runs near and
/// along. Counting the stroke's points on the area cannot tell a scribble over the answer's box from the answer
/// itself; a zig-zag passes near every part of a small answer, but across it, not along it.
/// </summary>
public static class StrokeCoverage
{
    /// <summary>Spacing of the answer samples, in world units.</summary>
    public const float SampleStep = 4f;

    /// <summary>The farthest a stroke may pass from the answer and still cover it: a hand's sway, whatever the band.</summary>
    public const float MaxTolerance = 36f;

    /// <summary>The cosine of the widest angle at which a stroke running past the answer still runs along it (about 37°).</summary>
    public const float AlongCos = 0.8f;

    /// <summary>The answer line as the samples the measure walks (every <see cref="SampleStep"/> units).</summary>
    public static Vector2[] Samples(Vector2[] answer) => answer.Length < 2 ? answer : Polyline.Resample(answer, SampleStep).ToArray();

    /// <summary>The tolerance for a band of the given width: half of it, at most <see cref="MaxTolerance"/>.</summary>
    public static float ToleranceFor(float band) => MathF.Min(band / 2, MaxTolerance);

    /// <summary>The covered share of the answer samples, 0 to 1; 1 for an answer without samples (nothing to cover).</summary>
    public static float Of(ReadOnlySpan<Vector2> samples, IReadOnlyList<Vector3> stroke, float tolerance)
    {
        if (samples.Length < 2) return 1f;
        if (stroke.Count < 2) return 0f;
        float t2 = tolerance * tolerance;
        int covered = 0;
        for (int j = 0; j < samples.Length; j++)
        {
            var tangent = samples[Math.Min(j + 1, samples.Length - 1)] - samples[Math.Max(j - 1, 0)];
            if (tangent.LengthSquared() == 0) continue;
            if (Along(samples[j], Vector2.Normalize(tangent), stroke, t2)) covered++;
        }
        return (float)covered / samples.Length;
    }

    // some stroke segment passes within the tolerance of the sample, running roughly the answer's way (either direction)
    private static bool Along(Vector2 s, Vector2 tangent, IReadOnlyList<Vector3> stroke, float t2)
    {
        var a = new Vector2(stroke[0].X, stroke[0].Y);
        for (int i = 1; i < stroke.Count; i++)
        {
            var b = new Vector2(stroke[i].X, stroke[i].Y);
            var ab = b - a;
            float len2 = ab.LengthSquared();
            if (len2 > 0)
            {
                float t = Math.Clamp(Vector2.Dot(s - a, ab) / len2, 0f, 1f);
                if (Vector2.DistanceSquared(s, a + t * ab) <= t2 && MathF.Abs(Vector2.Dot(ab, tangent)) >= AlongCos * MathF.Sqrt(len2))
                    return true;
            }
            a = b;
        }
        return false;
    }
}
