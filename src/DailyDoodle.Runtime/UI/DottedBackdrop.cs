using System.Numerics;
using DailyDoodle.Runtime.Rendering;

namespace DailyDoodle.Runtime.UI;

/// <summary>
/// A field of the graphic's colour with round dots in rows from its top-left corner, every other row shifted by
/// half a step; the field's edges cut the dots on them. Drawn as one rectangle and a small quad per dot, every dot
/// from the same circle picture (one batch), where a picture of the whole field would hold its size in pixels.
/// </summary>
public sealed class DottedBackdrop : Graphic
{
    /// <summary>The circle the dots are drawn from; its shape keeps a pixel of margin.</summary>
    public const int CircleSize = 128;

    [SerializeField] private Color _dotColor = Color.White;
    [SerializeField] private float _step = 120;
    [SerializeField] private float _dotRadius = 12;
    private Texture? _circle;

    internal override void KeepDrawn(long frame)
    {
        if (_circle is { } t) t.LastDrawnFrame = frame;
    }

    public Color DotColor { get => _dotColor; set => _dotColor = value; }
    /// <summary>Distance between neighbouring dots of a row, and between rows (local units).</summary>
    public float Step { get => _step; set => _step = value; }
    public float DotRadius { get => _dotRadius; set => _dotRadius = value; }

    protected internal override void Populate(DrawList list, float alpha)
    {
        var r = RectTransform.Rect;
        if (Color.A * alpha > 0.001f) DrawRect(list, null, r, Vector2.Zero, Vector2.One, VertexColor(alpha));
        if (_dotColor.A * alpha <= 0.001f || _step <= 0 || _dotRadius <= 0) return;
        // fetched once: the shape cache allocates a key per call
        var circle = _circle ??= SpriteFactory.Circle(CircleSize).Texture;
        uint color = VertexColor(alpha, _dotColor);
        float half = _dotRadius * CircleSize / (CircleSize - 2);
        var m = Transform.LocalToWorld;
        for (int row = 0; row * _step - half < r.Height; row++)
        {
            float y = r.Top - row * _step;
            float shift = row % 2 == 0 ? 0 : _step / 2;
            for (int col = 0; col * _step + shift - half < r.Width; col++)
            {
                float x = r.X + col * _step + shift;
                // the dot's square cut to the field, its uvs cut to match (v runs down the picture)
                float x0 = MathF.Max(x - half, r.X), x1 = MathF.Min(x + half, r.Right);
                float y0 = MathF.Max(y - half, r.Y), y1 = MathF.Min(y + half, r.Top);
                if (x0 >= x1 || y0 >= y1) continue;
                float size = 2 * half;
                var uvBl = new Vector2((x0 - x + half) / size, (y + half - y0) / size);
                var uvTr = new Vector2((x1 - x + half) / size, (y + half - y1) / size);
                list.Quad(circle, Material, Vector2.Transform(new Vector2(x0, y0), m), Vector2.Transform(new Vector2(x0, y1), m),
                    Vector2.Transform(new Vector2(x1, y1), m), Vector2.Transform(new Vector2(x1, y0), m), uvBl, uvTr, color);
            }
        }
    }
}
