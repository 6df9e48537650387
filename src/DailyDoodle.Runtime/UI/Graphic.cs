using System.Numerics;
using DailyDoodle.Runtime.Rendering;

namespace DailyDoodle.Runtime.UI;

/// <summary>Something drawn in a canvas: a colour, a mesh and an optional pointer target.</summary>
public abstract class Graphic : Behaviour
{
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private bool _raycastTarget = true;
    public Material? Material;

    public Color Color { get => _color; set => _color = value; }
    public bool RaycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    /// <summary>Adds this graphic's triangles, faded by the groups above it.</summary>
    protected internal abstract void Populate(DrawList list, float alpha);

    /// <summary>Counts what it shows as drawn in <paramref name="frame"/> though a cover hid it: the picture caches
    /// keep what was drawn lately, and what waits under an ad must be there, uploaded, when the ad goes.</summary>
    internal virtual void KeepDrawn(long frame) { }

    /// <summary>Whether a world point hits this graphic (rectangle by default).</summary>
    public virtual bool HitTest(Vector2 world) => RectTransform.ContainsWorldPoint(world);

    protected uint VertexColor(float alpha, Color? tint = null)
    {
        var c = tint ?? _color;
        return c.WithAlpha(c.A * alpha).ToPremultipliedRgba();
    }

    /// <summary>Draws a textured rectangle covering <paramref name="local"/> (local space of this transform).</summary>
    /// <summary>Several pieces of one picture as one shape: every outline copy first, then the pieces, so no piece's
    /// outline lies over its neighbour.</summary>
    protected void DrawPieces(DrawList list, Texture? tex, ReadOnlySpan<(RectF local, Vector2 uvMin, Vector2 uvMax)> pieces, uint color)
    {
        var m = Transform.LocalToWorld;
        var outline = GetComponent<Outline>();
        if (outline is { Enabled: true })
        {
            uint oc = outline.EffectColor.WithAlpha(outline.EffectColor.A * ((color >> 24) / 255f)).ToPremultipliedRgba();
            var d = outline.EffectDistance;
            foreach (var off in stackalloc[] { new Vector2(d.X, d.Y), new Vector2(-d.X, d.Y), new Vector2(d.X, -d.Y), new Vector2(-d.X, -d.Y) })
                foreach (var (local, uvMin, uvMax) in pieces)
                    list.Quad(tex, Material, Vector2.Transform(local.Min, m) + off, Vector2.Transform(new Vector2(local.X, local.Top), m) + off,
                        Vector2.Transform(local.Max, m) + off, Vector2.Transform(new Vector2(local.Right, local.Y), m) + off, uvMin, uvMax, oc);
        }
        foreach (var (local, uvMin, uvMax) in pieces)
            list.Quad(tex, Material, Vector2.Transform(local.Min, m), Vector2.Transform(new Vector2(local.X, local.Top), m),
                Vector2.Transform(local.Max, m), Vector2.Transform(new Vector2(local.Right, local.Y), m), uvMin, uvMax, color);
    }

    protected void DrawRect(DrawList list, Texture? tex, RectF local, Vector2 uvMin, Vector2 uvMax, uint color)
    {
        var m = Transform.LocalToWorld;
        var bl = Vector2.Transform(local.Min, m);
        var tl = Vector2.Transform(new Vector2(local.X, local.Top), m);
        var tr = Vector2.Transform(local.Max, m);
        var br = Vector2.Transform(new Vector2(local.Right, local.Y), m);
        var outline = GetComponent<Outline>();
        if (outline is { Enabled: true })
        {
            uint oc = outline.EffectColor.WithAlpha(outline.EffectColor.A * ((color >> 24) / 255f)).ToPremultipliedRgba();
            var d = outline.EffectDistance;
            foreach (var off in stackalloc[] { new Vector2(d.X, d.Y), new Vector2(-d.X, d.Y), new Vector2(d.X, -d.Y), new Vector2(-d.X, -d.Y) })
                list.Quad(tex, Material, bl + off, tl + off, tr + off, br + off, uvMin, uvMax, oc);
        }
        list.Quad(tex, Material, bl, tl, tr, br, uvMin, uvMax, color);
    }
}

/// <summary>Draws the graphic of its object four more times, offset, in the effect colour.</summary>
public sealed class Outline : Behaviour
{
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.5f);
    public Vector2 EffectDistance { get; set; } = new(1, -1);
}

/// <summary>Clips its children to its rectangle, rotated or not.</summary>
public sealed class Mask : Behaviour
{
    public bool ShowMaskGraphic { get; set; } = true;

    private readonly Vector2[] _polygon = new Vector2[4];

    /// <summary>The corners in world space; the same array each call (drawing holds it only while the mask's children draw).</summary>
    internal Vector2[] WorldPolygon()
    {
        RectTransform.GetWorldCorners(_polygon);
        return _polygon;
    }
}
