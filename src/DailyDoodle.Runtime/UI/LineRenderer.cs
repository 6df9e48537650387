using System.Numerics;
using DailyDoodle.Runtime.Rendering;

namespace DailyDoodle.Runtime.UI;

/// <summary>A polyline of world-space points drawn with a width and colour, with round joints.</summary>
public sealed class LineRenderer : Behaviour, ICustomDrawn
{
    [SerializeField] private List<Vector3> _points = new();
    public float Width { get; set; } = 18f;
    public Color Color { get; set; } = Color.Black;
    /// <summary>Points are world positions (true) or local to this transform (false).</summary>
    public bool UseWorldSpace { get; set; } = true;
    public Texture? Texture { get; set; }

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

    public void Draw(DrawList list, float alpha)
    {
        uint c = Color.WithAlpha(Color.A * alpha).ToPremultipliedRgba();
        var m = UseWorldSpace ? Matrix3x2.Identity : Transform.LocalToWorld;
        float hw = Width / 2;
        Vector2 prev = Vector2.Transform(new Vector2(_points[0].X, _points[0].Y), m);
        Disc(list, prev, hw, c);
        for (int i = 1; i < _points.Count; i++)
        {
            var p = Vector2.Transform(new Vector2(_points[i].X, _points[i].Y), m);
            var d = p - prev;
            float len = d.Length();
            if (len > 0.0001f)
            {
                var n = new Vector2(-d.Y, d.X) / len * hw;
                list.Quad(Texture, null, prev - n, p - n, p + n, prev + n, Vector2.Zero, Vector2.One, c);
                Disc(list, p, hw, c);
            }
            prev = p;
        }
    }

    private void Disc(DrawList list, Vector2 center, float r, uint c)
    {
        const int Segments = 12;
        var uv = new Vector2(0.5f, 0.5f);
        var a = new Vertex(center, uv, c);
        for (int i = 0; i < Segments; i++)
        {
            float t0 = i * MathF.Tau / Segments, t1 = (i + 1) * MathF.Tau / Segments;
            list.Triangle(Texture, null, a,
                new Vertex(center + new Vector2(MathF.Cos(t0), MathF.Sin(t0)) * r, uv, c),
                new Vertex(center + new Vector2(MathF.Cos(t1), MathF.Sin(t1)) * r, uv, c));
        }
    }
}
