using System.Numerics;

namespace DailyDoodle.Stage;

/// <summary>Measures along a line of points: the answer lines, the guide's dots and the automatic hand.</summary>
public static class Polyline
{
    /// <summary>Points every <paramref name="step"/> units along a polyline, ends included.</summary>
    public static List<Vector2> Resample(Vector2[] points, float step)
    {
        var result = new List<Vector2>();
        if (points.Length == 0) return result;
        result.Add(points[0]);
        float carry = 0;
        for (int i = 1; i < points.Length; i++)
        {
            var a = points[i - 1];
            var seg = points[i] - a;
            float len = seg.Length();
            float d = step - carry;
            while (d <= len)
            {
                result.Add(a + seg * (d / len));
                d += step;
            }
            carry = len - (d - step);
        }
        if (Vector2.Distance(result[^1], points[^1]) > step * 0.4f) result.Add(points[^1]);
        return result;
    }

    public static float Length(Vector2[] points)
    {
        float total = 0;
        for (int i = 1; i < points.Length; i++) total += Vector2.Distance(points[i - 1], points[i]);
        return total;
    }

    /// <summary>The point at a share of a polyline's length.</summary>
    public static Vector2 PointAlong(Vector2[] points, float share)
    {
        if (points.Length == 0) return Vector2.Zero;
        float goal = Length(points) * share;
        for (int i = 1; i < points.Length; i++)
        {
            float len = Vector2.Distance(points[i - 1], points[i]);
            if (goal <= len && len > 0) return Vector2.Lerp(points[i - 1], points[i], goal / len);
            goal -= len;
        }
        return points[^1];
    }
}
