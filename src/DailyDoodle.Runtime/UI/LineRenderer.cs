using System.Numerics;
using DailyDoodle.Runtime.Rendering;

namespace DailyDoodle.Runtime.UI;

/// <summary>A polyline of world-space points drawn with a width and colour, with round joints.
/// Optional looks: colours that run along the line (<see cref="Gradient"/>), round dots instead of a solid
/// stroke (<see cref="DotSpacing"/>), and bright flecks over it (<see cref="Sparkle"/>). All of them are placed by
/// the distance along the line, so a growing stroke keeps its look where it is already drawn.</summary>
public sealed class LineRenderer : Behaviour, ICustomDrawn
{
    private const int DiscSegments = 12;

    [SerializeField] private List<Vector3> _points = new();
    public float Width { get; set; } = 18f;
    public Color Color { get; set; } = Color.Black;
    /// <summary>Points are world positions (true) or local to this transform (false).</summary>
    public bool UseWorldSpace { get; set; } = true;
    public Texture? Texture { get; set; }

    /// <summary>Colours the line passes through, one after another, repeating every <see cref="GradientLength"/>; null or empty: <see cref="Color"/>.</summary>
    public IReadOnlyList<Color>? Gradient { get; set; }
    /// <summary>Length of the line (in its units) over which the gradient runs once through all its colours.</summary>
    public float GradientLength { get; set; } = 600f;
    /// <summary>Above 0: the line is a row of round dots this far apart (centre to centre).</summary>
    public float DotSpacing { get; set; }
    /// <summary>When set: small flecks of this colour are scattered over the line, about one per <see cref="SparkleSpacing"/>.</summary>
    public Color? Sparkle { get; set; }
    public float SparkleSpacing { get; set; } = 22f;

    public int PositionCount
    {
        get => _points.Count;
        set
        {
            if (value < 0) value = 0;
            if (value < _points.Count) _points.RemoveRange(value, _points.Count - value);
            else while (_points.Count < value) _points.Add(_points.Count > 0 ? _points[^1] : Vector3.Zero);
        }
    }

    public void SetPosition(int index, Vector3 p) => _points[index] = p;
    public Vector3 GetPosition(int index) => _points[index];

    public void SetPositions(IEnumerable<Vector3> points)
    {
        _points.Clear();
        _points.AddRange(points);
    }

    public bool IsDrawn => Enabled && _points.Count > 0;

    /// <summary>The line's colour at a distance along it.</summary>
    public Color ColorAt(float distance)
    {
        var g = Gradient;
        if (g is null || g.Count == 0) return Color;
        if (g.Count == 1 || !(GradientLength > 0)) return g[0];
        float t = distance / GradientLength * g.Count;
        t -= MathF.Floor(t / g.Count) * g.Count;
        int i = Math.Min((int)t, g.Count - 1);
        return Color.Lerp(g[i], g[(i + 1) % g.Count], t - i);
    }

    public void Draw(DrawList list, float alpha)
    {
        var m = UseWorldSpace ? Matrix3x2.Identity : Transform.LocalToWorld;
        float hw = Width / 2;
        bool dotted = DotSpacing > 0;
        float nextDot = 0, along = 0;
        Vector2 prev = Vector2.Transform(new Vector2(_points[0].X, _points[0].Y), m);
        uint cPrev = Packed(ColorAt(0), alpha);
        if (!dotted) Disc(list, prev, hw, cPrev);
        for (int i = 1; i < _points.Count; i++)
        {
            var p = Vector2.Transform(new Vector2(_points[i].X, _points[i].Y), m);
            var d = p - prev;
            float len = d.Length();
            if (len > 0.0001f)
            {
                float end = along + len;
                if (dotted)
                {
                    for (; nextDot <= end; nextDot += DotSpacing)
                        Disc(list, Vector2.Lerp(prev, p, (nextDot - along) / len), hw, Packed(ColorAt(nextDot), alpha));
                }
                else
                {
                    uint c = Packed(ColorAt(end), alpha);
                    var n = new Vector2(-d.Y, d.X) / len * hw;
                    list.Triangle(Texture, null, new Vertex(prev - n, Vector2.Zero, cPrev), new Vertex(prev + n, new Vector2(0, 1), cPrev), new Vertex(p + n, Vector2.One, c));
                    list.Triangle(Texture, null, new Vertex(prev - n, Vector2.Zero, cPrev), new Vertex(p + n, Vector2.One, c), new Vertex(p - n, new Vector2(1, 0), c));
                    Disc(list, p, hw, c);
                    cPrev = c;
                }
                if (Sparkle is { } sparkle) Flecks(list, prev, p, along, end, hw, Packed(sparkle, alpha));
                along = end;
            }
            prev = p;
        }
    }

    private static uint Packed(Color c, float alpha) => c.WithAlpha(c.A * alpha).ToPremultipliedRgba();

    // flecks sit at fixed distances along the line, each nudged across it by a hash of its number
    private void Flecks(DrawList list, Vector2 a, Vector2 b, float from, float to, float hw, uint color)
    {
        float spacing = Math.Max(4f, SparkleSpacing);
        var dir = (b - a) / (to - from);
        var across = new Vector2(-dir.Y, dir.X);
        for (long k = (long)MathF.Ceiling(from / spacing); k * spacing < to; k++)
        {
            uint h = Hash((uint)k);
            float side = ((h & 0xFF) / 255f * 2 - 1) * hw * 0.75f;
            float size = hw * (0.22f + (h >> 8 & 0xFF) / 255f * 0.2f);
            var at = a + dir * (k * spacing - from) + across * side;
            Star(list, at, size, color);
        }
    }

    private void Star(DrawList list, Vector2 c, float r, uint color)
    {
        // a four-pointed glint
        var uv = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < 4; i++)
        {
            var (s, co) = MathF.SinCos(i * MathF.PI / 2);
            var tip = new Vector2(co, s) * r * 1.8f;
            var side = new Vector2(-s, co) * r * 0.45f;
            list.Triangle(Texture, null, new Vertex(c + side, uv, color), new Vertex(c + tip, uv, color), new Vertex(c - side, uv, color));
        }
    }

    private static uint Hash(uint x)
    {
        x ^= x >> 16; x *= 0x7feb352d;
        x ^= x >> 15; x *= 0x846ca68b;
        return x ^ (x >> 16);
    }

    private void Disc(DrawList list, Vector2 center, float r, uint c)
    {
        var uv = new Vector2(0.5f, 0.5f);
        var a = new Vertex(center, uv, c);
        for (int i = 0; i < DiscSegments; i++)
        {
            float t0 = i * MathF.Tau / DiscSegments, t1 = (i + 1) * MathF.Tau / DiscSegments;
            list.Triangle(Texture, null, a,
                new Vertex(center + new Vector2(MathF.Cos(t0), MathF.Sin(t0)) * r, uv, c),
                new Vertex(center + new Vector2(MathF.Cos(t1), MathF.Sin(t1)) * r, uv, c));
        }
    }
}
