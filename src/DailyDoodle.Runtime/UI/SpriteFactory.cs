using SkiaSharp;

namespace DailyDoodle.Runtime.UI;

/// <summary>Plain white shapes made at run time for interface chrome; tint them with an image's colour.</summary>
public static class SpriteFactory
{
    private static readonly Dictionary<string, Sprite> Cache = new();

    public static Sprite Circle(int diameter = 128) => Make($"circle{diameter}", diameter, diameter, c =>
    {
        using var p = Fill();
        c.DrawCircle(diameter / 2f, diameter / 2f, diameter / 2f - 1, p);
    });

    /// <summary>Shapes up to this many pixels are one picture each (nine pieces would cost more to draw than they save).</summary>
    public const int WholeUpToPixels = 192 * 192;

    /// <summary>A rounded rectangle of the given size; a big one is drawn from a picture of its corners only, stretched in between.</summary>
    public static Sprite RoundedRect(int width, int height, float radius)
    {
        if ((long)width * height <= WholeUpToPixels)
            return Make($"rrect{width}x{height}r{radius}", width, height, c =>
            {
                using var p = Fill();
                c.DrawRoundRect(new SKRect(1, 1, width - 1, height - 1), radius, radius, p);
            });
        int side = Corner(radius, 0);
        var small = Make($"rrect r{radius}", 2 * side + 1, 2 * side + 1, c =>
        {
            using var p = Fill();
            c.DrawRoundRect(new SKRect(1, 1, 2 * side, 2 * side), radius, radius, p);
        });
        return Sized(small, width, height, side);
    }

    /// <summary>A rounded rectangle outline (ring) of the given stroke width, drawn from its corners as above.</summary>
    public static Sprite RoundedFrame(int width, int height, float radius, float stroke)
    {
        if ((long)width * height <= WholeUpToPixels)
            return Make($"rframe{width}x{height}r{radius}s{stroke}", width, height, c =>
            {
                using var p = Fill();
                p.Style = SKPaintStyle.Stroke;
                p.StrokeWidth = stroke;
                float h = stroke / 2 + 1;
                c.DrawRoundRect(new SKRect(h, h, width - h, height - h), radius, radius, p);
            });
        int side = Corner(radius, stroke);
        var small = Make($"rframe r{radius}s{stroke}", 2 * side + 1, 2 * side + 1, c =>
        {
            using var p = Fill();
            p.Style = SKPaintStyle.Stroke;
            p.StrokeWidth = stroke;
            float h = stroke / 2 + 1;
            c.DrawRoundRect(new SKRect(h, h, 2 * side + 1 - h, 2 * side + 1 - h), radius, radius, p);
        });
        return Sized(small, width, height, side);
    }

    // the corner piece holds the curve, the stroke and the one-pixel margin the shapes keep
    private static int Corner(float radius, float stroke) => (int)MathF.Ceiling(Math.Max(radius, stroke) + stroke / 2) + 2;

    private static Sprite Sized(Sprite corners, int width, int height, int side) =>
        new(corners.Texture, $"{corners.Name} {width}x{height}")
        {
            Border = new System.Numerics.Vector4(side),
            Size = new System.Numerics.Vector2(Math.Max(1, width), Math.Max(1, height)),
        };

    /// <summary>A soft round glow, white in the middle fading to clear.</summary>
    public static Sprite Glow(int diameter = 128) => Make($"glow{diameter}", diameter, diameter, c =>
    {
        using var shader = SKShader.CreateRadialGradient(new SKPoint(diameter / 2f, diameter / 2f), diameter / 2f,
            [SKColors.White, SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp);
        using var p = new SKPaint { Shader = shader, IsAntialias = true };
        c.DrawCircle(diameter / 2f, diameter / 2f, diameter / 2f, p);
    });

    /// <summary>A five-pointed star.</summary>
    public static Sprite Star(int size = 128) => Make($"star{size}", size, size, c =>
    {
        using var p = Fill();
        using var path = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? size / 2f - 2 : size / 4.6f;
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            var pt = new SKPoint(size / 2f + MathF.Cos(a) * r, size / 2f + MathF.Sin(a) * r);
            if (i == 0) path.MoveTo(pt); else path.LineTo(pt);
        }
        path.Close();
        p.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(path, p);
    });

    private static SKPaint Fill() => new() { Color = SKColors.White, IsAntialias = true };

    private static Sprite Make(string key, int w, int h, Action<SKCanvas> draw)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            // shapes never change: the GPU copy is enough, and the shape can be drawn again if it is ever needed
            return Cache[key] = new Sprite(Texture.Drawn(key, w, h, draw), key);
        }
    }
}
