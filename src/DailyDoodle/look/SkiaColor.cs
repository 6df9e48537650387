using DailyDoodle.Runtime;
using SkiaSharp;

namespace DailyDoodle.Look;

/// <summary>The game's colours for drawing with Skia (the art drawn in code, the postcard).</summary>
public static class SkiaColor
{
    public static SKColor Sk(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);
}
