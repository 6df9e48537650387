using System.Numerics;

namespace DailyDoodle.Runtime.UI;

/// <summary>Marks a plain, solid image meant to hide everything beneath it (a full-screen ad). While it covers its
/// whole canvas and draws fully opaque (its fade-in over), the renderer leaves out the roots drawn before its own;
/// they still tick, they are only not drawn.</summary>
public sealed class ScreenCover : Behaviour
{
    private Engine? _engine;

    protected internal override void OnEnable()
    {
        _engine = Engine.Current;
        _engine.Renderer.AddCover(this);
    }

    protected internal override void OnDisable()
    {
        _engine?.Renderer.RemoveCover(this);
        _engine = null;
    }

    /// <summary>The root this cover hides the earlier roots from, when it does so this frame; else null.</summary>
    internal GameObject? HidingRoot()
    {
        if (!IsActiveAndEnabled) return null;
        // a solid colour with nothing cut out of it: a picture may have holes
        if (GetComponent<Image>() is not { Enabled: true, Sprite: null } image || image.Color.A < 0.999f) return null;
        float alpha = 1;
        Transform t = Transform;
        Transform root = t;
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            var comps = p.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case CanvasGroup { Enabled: true } g: alpha *= g.Alpha; break;
                    case Mask { Enabled: true }: return null; // clipped: it may not reach the edges
                }
            }
            root = p;
        }
        if (alpha < 0.999f) return null;
        return Covers(RectTransform, root.GameObject.RectTransform) ? root.GameObject : null;
    }

    // both as laid out now: the cover upright and at least as large as the canvas it sits on
    private static bool Covers(RectTransform cover, RectTransform canvas)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Span<Vector2> s = stackalloc Vector2[4];
        cover.GetWorldCorners(c);
        canvas.GetWorldCorners(s);
        const float eps = 0.5f;
        // corners go bottom left, top left, top right, bottom right: upright when the sides line up
        if (MathF.Abs(c[0].X - c[1].X) > eps || MathF.Abs(c[0].Y - c[3].Y) > eps) return false;
        float minX = MathF.Min(c[0].X, c[2].X), maxX = MathF.Max(c[0].X, c[2].X);
        float minY = MathF.Min(c[0].Y, c[2].Y), maxY = MathF.Max(c[0].Y, c[2].Y);
        float sMinX = MathF.Min(s[0].X, s[2].X), sMaxX = MathF.Max(s[0].X, s[2].X);
        float sMinY = MathF.Min(s[0].Y, s[2].Y), sMaxY = MathF.Max(s[0].Y, s[2].Y);
        return minX <= sMinX + eps && maxX >= sMaxX - eps && minY <= sMinY + eps && maxY >= sMaxY - eps;
    }
}
