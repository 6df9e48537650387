using SkiaSharp;

namespace DailyDoodle.ArtGen;

/// <summary>A closed interval of allowed stroke measures, in picture pixels.</summary>
public readonly record struct Range(int Min, int Max)
{
    public bool Contains(double v) => Min <= v && v <= Max;
}

/// <summary>The ideal single stroke of a stage as whole-pixel points, with the measures the game judges.</summary>
public sealed class AnswerLine
{
    public const int MinPoints = 8;
    public const int MaxPoints = 40;

    // Below this a box side is "thin": a straight stroke drawn a little slanted must still pass.
    private const int ThinSide = 120;
    private const double Slack = 0.35;

    public IReadOnlyList<(int X, int Y)> Points { get; }

    /// <summary>Width of the answer area's band; a stroke anywhere inside it, covering the line, is within the ranges.</summary>
    public float Band { get; }

    public AnswerLine(IReadOnlyList<(int X, int Y)> points, float band = Difficulty.DefaultBand)
    {
        Points = points;
        Band = band;
    }

    public AnswerLine WithBand(float band) => new(Points, band);

    public double Length
    {
        get
        {
            double sum = 0;
            for (var i = 1; i < Points.Count; i++)
                sum += Math.Sqrt(Sq(Points[i].X - Points[i - 1].X) + Sq(Points[i].Y - Points[i - 1].Y));
            return sum;
        }
    }

    public int Width => Points.Max(p => p.X) - Points.Min(p => p.X);
    public int Height => Points.Max(p => p.Y) - Points.Min(p => p.Y);

    // The band lets a stroke stray half its width to either side of the line, so a box side can grow or shrink
    // by a whole band and a stroke's length by one band at its ends; the ranges give at least that room.
    public Range DistanceRange => Around(Length, Band);
    public Range WidthRange => Side(Width, Band);
    public Range HeightRange => Side(Height, Band);

    private static Range Around(double v, double room) =>
        new((int)Math.Round(Math.Max(0, Math.Min(v * (1 - Slack), v - room))), (int)Math.Round(Math.Max(v * (1 + Slack), v + room)));

    private static Range Side(double v, double room) =>
        v < ThinSide ? new Range(0, (int)Math.Round(Math.Max(Math.Max(v * (1 + Slack), ThinSide), v + room))) : Around(v, room);

    private static double Sq(double v) => v * v;

    // How much a radian of turning counts, in pixels of length, when spreading points:
    // tight bends (the ends of a flat ellipse, a spiral's core) get more points than straight runs.
    private const float TurnWeight = 120f;
    private const float DenseStep = 2f;

    /// <summary>
    /// Samples SVG path data into a polyline. Every segment end is kept so corners
    /// (a star's tips, a zigzag's teeth) stay sharp; in between, points are spread by
    /// length plus bending, so curves stay smooth within the point budget.
    /// </summary>
    public static AnswerLine FromSvg(string pathData)
    {
        using var path = SKPath.ParseSvgPathData(pathData)
            ?? throw new ArgumentException($"unreadable path data '{pathData}'");
        var segments = Segments(path).Select(Densify).ToList();
        if (segments.Count == 0)
            throw new ArgumentException("answer path has no segments");

        var length = segments.Sum(s => s.Length);
        var weight = segments.Sum(s => s.Weight[^1]);
        var step = weight / (Math.Clamp((int)Math.Round(length / 20), MinPoints, MaxPoints) - 1);
        for (var attempt = 0; ; attempt++)
        {
            var points = SampleAt(segments, step);
            if (points.Count <= MaxPoints || attempt > 200)
                return new AnswerLine(points);
            step *= 1.05f;
        }
    }

    /// <summary>A segment as a dense run of points with the running weight (length plus bending) at each.</summary>
    private sealed record Dense(SKPoint[] Points, float[] Weight, float Length);

    private static Dense Densify(SKPath piece)
    {
        using (piece)
        using (var measure = new SKPathMeasure(piece, false))
        {
            var n = Math.Max(2, (int)MathF.Ceiling(measure.Length / DenseStep) + 1);
            var points = new SKPoint[n];
            for (var i = 0; i < n; i++)
                points[i] = measure.GetPosition(measure.Length * i / (n - 1));
            var weight = new float[n];
            for (var i = 1; i < n; i++)
            {
                var step = SKPoint.Distance(points[i], points[i - 1]);
                var turn = i >= 2 ? MathF.Abs(Turn(points[i - 2], points[i - 1], points[i])) : 0f;
                weight[i] = weight[i - 1] + step + TurnWeight * turn;
            }
            return new Dense(points, weight, measure.Length);
        }
    }

    private static float Turn(SKPoint a, SKPoint b, SKPoint c)
    {
        var d = MathF.Atan2(c.Y - b.Y, c.X - b.X) - MathF.Atan2(b.Y - a.Y, b.X - a.X);
        while (d > MathF.PI) d -= 2 * MathF.PI;
        while (d < -MathF.PI) d += 2 * MathF.PI;
        return d;
    }

    private static List<(int X, int Y)> SampleAt(List<Dense> segments, float step)
    {
        var points = new List<(int X, int Y)>();
        void Add(SKPoint p)
        {
            var q = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
            if (points.Count == 0 || points[^1] != q)
                points.Add(q);
        }
        Add(segments[0].Points[0]);
        foreach (var s in segments)
        {
            var total = s.Weight[^1];
            var pieces = Math.Max(1, (int)MathF.Ceiling(total / step - 0.25f));
            var j = 1;
            for (var k = 1; k <= pieces; k++)
            {
                var target = total * k / pieces;
                while (j < s.Weight.Length - 1 && s.Weight[j] < target)
                    j++;
                var span = s.Weight[j] - s.Weight[j - 1];
                var t = span > 0 ? (target - s.Weight[j - 1]) / span : 1f;
                var a = s.Points[j - 1];
                var b = s.Points[j];
                Add(new SKPoint(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t));
            }
        }
        return points;
    }

    /// <summary>Splits a one-contour path into its drawing segments, each as its own small path.</summary>
    private static List<SKPath> Segments(SKPath path)
    {
        var segments = new List<SKPath>();
        using var it = path.CreateRawIterator();
        var pts = new SKPoint[4];
        SKPoint start = default, current = default;
        var contours = 0;
        SKPathVerb verb;

        void Add(Action<SKPath> draw, SKPoint end)
        {
            var piece = new SKPath();
            piece.MoveTo(current);
            draw(piece);
            current = end;
            using var measure = new SKPathMeasure(piece, false);
            if (measure.Length > 0.5f)
                segments.Add(piece);
            else
                piece.Dispose();
        }

        while ((verb = it.Next(pts)) != SKPathVerb.Done)
        {
            switch (verb)
            {
                case SKPathVerb.Move:
                    if (++contours > 1)
                        throw new ArgumentException("an answer is one stroke: a single contour");
                    start = current = pts[0];
                    break;
                case SKPathVerb.Line:
                    Add(p => p.LineTo(pts[1]), pts[1]);
                    break;
                case SKPathVerb.Quad:
                    Add(p => p.QuadTo(pts[1], pts[2]), pts[2]);
                    break;
                case SKPathVerb.Conic:
                    var w = it.ConicWeight();
                    Add(p => p.ConicTo(pts[1], pts[2], w), pts[2]);
                    break;
                case SKPathVerb.Cubic:
                    Add(p => p.CubicTo(pts[1], pts[2], pts[3]), pts[3]);
                    break;
                case SKPathVerb.Close:
                    Add(p => p.LineTo(start), start);
                    break;
            }
        }
        return segments;
    }
}
