using System.Numerics;
using DailyDoodle.Runtime.Rendering;

namespace DailyDoodle.Runtime.UI;

/// <summary>A sprite stretched over the rectangle, tinted, optionally filled in part.</summary>
public class Image : Graphic
{
    public enum FillMethod { Horizontal, Vertical }

    [SerializeField] private Sprite? _sprite;
    public Sprite? Sprite { get => _sprite; set => _sprite = value; }
    public bool PreserveAspect { get; set; }
    /// <summary>Sprite alpha a point must reach to hit; 0 means the whole rectangle hits.</summary>
    public float AlphaHitTestMinimumThreshold { get; set; }
    public bool Filled { get; set; }
    public FillMethod Fill { get; set; } = FillMethod.Horizontal;
    public float FillAmount { get; set; } = 1f;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite is not null) RectTransform.SizeDelta = new Vector2(_sprite.Width, _sprite.Height);
    }

    private RectF DrawnRect()
    {
        var r = RectTransform.Rect;
        if (!PreserveAspect || _sprite is null || _sprite.Height <= 0 || r.Height <= 0) return r;
        float sa = _sprite.Width / _sprite.Height, ra = r.Width / r.Height;
        if (sa > ra) { float h = r.Width / sa; return new RectF(r.X, r.Y + (r.Height - h) / 2, r.Width, h); }
        float w = r.Height * sa; return new RectF(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
    }

    protected internal override void Populate(DrawList list, float alpha)
    {
        if (Color.A * alpha <= 0.001f) return;
        var r = DrawnRect();
        Vector2 uvMin = Vector2.Zero, uvMax = Vector2.One;
        Texture? tex = null;
        if (_sprite is not null)
        {
            tex = _sprite.Texture;
            var sr = _sprite.Rect;
            uvMin = new Vector2(sr.X / tex.Width, (sr.Y + sr.Height) / tex.Height);
            uvMax = new Vector2((sr.X + sr.Width) / tex.Width, sr.Y / tex.Height);
        }
        if (Filled)
        {
            float f = Math.Clamp(FillAmount, 0, 1);
            if (f <= 0) return;
            if (Fill == FillMethod.Horizontal) { r = r with { Width = r.Width * f }; uvMax.X = uvMin.X + (uvMax.X - uvMin.X) * f; }
            else { r = r with { Height = r.Height * f }; uvMax.Y = uvMin.Y + (uvMax.Y - uvMin.Y) * f; }
        }
        DrawRect(list, tex, r, uvMin, uvMax, VertexColor(alpha));
    }

    public override bool HitTest(Vector2 world)
    {
        var local = RectTransform.InverseTransformPoint(world);
        var r = DrawnRect();
        if (!r.Contains(local)) return false;
        if (AlphaHitTestMinimumThreshold <= 0) return true;
        // an alpha test with no pixels to test passes nowhere: a picture that failed to load must not hit everywhere
        if (_sprite is null || _sprite.Texture.IsDisposed) return false;
        float u = (local.X - r.X) / r.Width, v = (local.Y - r.Y) / r.Height;
        return _sprite.AlphaAtNormalized(u, v) >= AlphaHitTestMinimumThreshold;
    }
}

/// <summary>A texture with a uv rectangle.</summary>
public sealed class RawImage : Graphic
{
    [SerializeField] private Texture? _texture;
    public Texture? Texture { get => _texture; set => _texture = value; }
    /// <summary>Part of the texture shown: x, y from the bottom-left, in 0..1.</summary>
    public RectF UvRect { get; set; } = new(0, 0, 1, 1);

    protected internal override void Populate(DrawList list, float alpha)
    {
        if (Color.A * alpha <= 0.001f) return;
        var uv = UvRect;
        // texture rows start at the top; uv y runs upwards
        var uvMin = new Vector2(uv.X, 1 - uv.Y);
        var uvMax = new Vector2(uv.X + uv.Width, 1 - (uv.Y + uv.Height));
        DrawRect(list, _texture, RectTransform.Rect, uvMin, uvMax, VertexColor(alpha));
    }
}
