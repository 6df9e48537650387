using System.Numerics;

namespace DailyDoodle.Runtime;

/// <summary>A colour with straight (not premultiplied) components in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);

    public static Color FromRgb(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        var h = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(h.Substring(i, 2), 16);
        return FromRgb(P(0), P(2), P(4), h.Length >= 8 ? P(6) : (byte)255);
    }

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t) => new(
        a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Premultiplied 8-bit RGBA packed for vertices.</summary>
    public uint ToPremultipliedRgba()
    {
        float a = Math.Clamp(A, 0, 1);
        byte r = (byte)(Math.Clamp(R, 0, 1) * a * 255 + 0.5f), g = (byte)(Math.Clamp(G, 0, 1) * a * 255 + 0.5f),
             b = (byte)(Math.Clamp(B, 0, 1) * a * 255 + 0.5f), aa = (byte)(a * 255 + 0.5f);
        return (uint)(r | g << 8 | b << 16 | aa << 24);
    }
}

/// <summary>One vertex of a drawn triangle, in world units.</summary>
public struct Vertex
{
    public Vector2 Position;
    public Vector2 Uv;
    /// <summary>Premultiplied RGBA packed as r | g&lt;&lt;8 | b&lt;&lt;16 | a&lt;&lt;24.</summary>
    public uint Color;

    public Vertex(Vector2 position, Vector2 uv, uint color) { Position = position; Uv = uv; Color = color; }
}
