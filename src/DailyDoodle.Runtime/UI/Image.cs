using System.Numerics;
using DailyDoodle.Runtime.Rendering;

namespace DailyDoodle.Runtime.UI;

/// <summary>A sprite stretched over the rectangle, tinted, optionally filled in part.</summary>
public class Image : Graphic
{
    public enum FillMethod { Horizontal, Vertical }

    [SerializeField] private Sprite? _sprite;

    internal override void KeepDrawn(long frame)
    {
        if (_sprite is { } s) s.Texture.LastDrawnFrame = frame;
    }
    public Sprite? Sprite { get => _sprite; set { _sprite = value; AskForMask(); } }
    public bool PreserveAspect { get; set; }
    /// <summary>Sprite alpha a point must reach to hit; 0 means the whole rectangle hits.</summary>
    public float AlphaHitTestMinimumThreshold { get => _alphaThreshold; set { _alphaThreshold = value; AskForMask(); } }
    [SerializeField] private float _alphaThreshold;

    // a hit-tested picture keeps its alpha when its pixels go after upload
    private void AskForMask()
    {
        if (_alphaThreshold > 0 && _sprite is not null) _sprite.Texture.KeepAlphaMask = true;
    }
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
            if (_alphaThreshold > 0) tex.KeepAlphaMask = true;
            var sr = _sprite.Rect;
            uvMin = new Vector2(sr.X / tex.Width, (sr.Y + sr.Height) / tex.Height);
            uvMax = new Vector2((sr.X + sr.Width) / tex.Width, sr.Y / tex.Height);
        }
        if (_sprite is { IsSliced: true } sliced && tex is not null)
        {
            if (!Filled) { DrawSliced(list, sliced, tex, r, VertexColor(alpha)); return; }
            // filled: the whole shape, cut off where the fill ends, as a full-size picture would be
            float f = Math.Clamp(FillAmount, 0, 1);
            if (f <= 0) return;
            var part = Fill == FillMethod.Horizontal ? r with { Width = r.Width * f } : r with { Height = r.Height * f };
            var m = Transform.LocalToWorld;
            _fillClip[0] = Vector2.Transform(part.Min, m);
            _fillClip[1] = Vector2.Transform(new Vector2(part.X, part.Top), m);
            _fillClip[2] = Vector2.Transform(part.Max, m);
            _fillClip[3] = Vector2.Transform(new Vector2(part.Right, part.Y), m);
            list.PushClip(_fillClip);
            DrawSliced(list, sliced, tex, r, VertexColor(alpha));
            list.PopClip();
            return;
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

    [NonSerializedField] private readonly Vector2[] _fillClip = new Vector2[4];

    /// <summary>Nine pieces: corners at their size, edges stretched along, the middle both ways.</summary>
    private void DrawSliced(DrawList list, Sprite sprite, Texture tex, RectF r, uint color)
    {
        var b = sprite.Border;
        // borders wider than the box shrink together, so the corners still meet
        float sx = b.X + b.Z > r.Width ? r.Width / (b.X + b.Z) : 1, sy = b.Y + b.W > r.Height ? r.Height / (b.Y + b.W) : 1;
        Span<float> xs = [r.X, r.X + b.X * sx, r.Right - b.Z * sx, r.Right];
        Span<float> ys = [r.Y, r.Y + b.Y * sy, r.Top - b.W * sy, r.Top];
        var sr = sprite.Rect;
        float tw = tex.Width, th = tex.Height;
        Span<float> us = [sr.X / tw, (sr.X + b.X) / tw, (sr.Right - b.Z) / tw, sr.Right / tw];
        // uv y runs from the picture's bottom row up
        Span<float> vs = [sr.Top / th, (sr.Top - b.Y) / th, (sr.Y + b.W) / th, sr.Y / th];
        Span<(RectF, Vector2, Vector2)> pieces = stackalloc (RectF, Vector2, Vector2)[9];
        int n = 0;
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0.001f || ys[j + 1] - ys[j] <= 0.001f) continue;
                pieces[n++] = (new RectF(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]),
                    new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1]));
            }
        DrawPieces(list, tex, pieces[..n], color);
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

    internal override void KeepDrawn(long frame)
    {
        if (_texture is { } t) t.LastDrawnFrame = frame;
    }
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
