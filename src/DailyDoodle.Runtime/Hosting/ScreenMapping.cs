/*
 * Converts between window pixels and world units, whose origin is the canvas centre with y up,
 * through one uniform scale and the centring offsets that For computes.
 */
using System.Numerics;

namespace DailyDoodle.Runtime.Hosting;

/// <summary>The reference canvas letterboxed into a window: scale and offset between window pixels and world units.</summary>
public readonly record struct ScreenMapping(float Scale, float OffsetX, float OffsetY, int WindowWidth, int WindowHeight)
{
    public static ScreenMapping For(int windowWidth, int windowHeight)
    {
        var r = Engine.ReferenceSize;
        // The smaller ratio lets the whole canvas fit; the other axis has pixels to spare, halved
        // below into equal margins.
        float scale = Math.Min(windowWidth / r.X, windowHeight / r.Y);
        return new ScreenMapping(scale, (windowWidth - r.X * scale) / 2, (windowHeight - r.Y * scale) / 2, windowWidth, windowHeight);
    }

    public Vector2 WorldToScreen(Vector2 w)
    {
        var r = Engine.ReferenceSize;
        // With offsets from For, world (0, 0) lands on the window centre; w.Y is subtracted
        // because pixel rows grow downward.
        return new Vector2(OffsetX + (w.X + r.X / 2) * Scale, OffsetY + (r.Y / 2 - w.Y) * Scale);
    }

    public Vector2 ScreenToWorld(Vector2 s)
    {
        var r = Engine.ReferenceSize;
        return new Vector2((s.X - OffsetX) / Scale - r.X / 2, r.Y / 2 - (s.Y - OffsetY) / Scale);
    }

    /// <summary>The canvas area in window pixels.</summary>
    public (int X, int Y, int Width, int Height) Viewport
    {
        get
        {
            var r = Engine.ReferenceSize;
            return ((int)MathF.Round(OffsetX), (int)MathF.Round(OffsetY), (int)MathF.Round(r.X * Scale), (int)MathF.Round(r.Y * Scale));
        }
    }
}
