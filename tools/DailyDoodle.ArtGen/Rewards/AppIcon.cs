using SkiaSharp;

namespace DailyDoodle.ArtGen.Rewards;

/// <summary>The game's icon (window, desktop menu): the first pen drawing a loop on a rounded cream tile.</summary>
public static class AppIcon
{
    public const int Size = 256;

    /// <summary>The sizes a Windows icon file carries: the shell picks one, and small ones drawn small stay crisp.</summary>
    private static readonly int[] WindowsSizes = [16, 32, 48, 256];

    /// <summary>Writes the PNG the game and the Linux desktop entry use, and the Windows executable's icon file.</summary>
    public static void Generate(string resources, string windowsIcon)
    {
        Picture.Save(Path.Combine(resources, "icon", "daily-doodle.png"), Size, Size, Draw);
        Directory.CreateDirectory(Path.GetDirectoryName(windowsIcon)!);
        var pngs = WindowsSizes.Select(size =>
        {
            using var image = Picture.Render(size, size, s =>
            {
                s.Canvas.Scale(size / (float)Size);
                Draw(s);
            });
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            return data.ToArray();
        }).ToArray();
        // an .ico file: a header, one directory entry per size, then each size as PNG data
        using var w = new BinaryWriter(File.Create(windowsIcon));
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)pngs.Length);
        int offset = 6 + 16 * pngs.Length;
        for (int i = 0; i < pngs.Length; i++)
        {
            byte side = (byte)(WindowsSizes[i] >= 256 ? 0 : WindowsSizes[i]); // 0 stands for 256
            w.Write(side);
            w.Write(side);
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(pngs[i].Length);
            w.Write(offset);
            offset += pngs[i].Length;
        }
        foreach (var png in pngs) w.Write(png);
    }

    public static void Draw(Sketch s)
    {
        var c = s.Canvas;
        s.Line = 8;
        s.RRect(12, 12, 232, 232, 56, Tone.Cream);
        s.Shine(70, 58, 34, 14, -30, 120);
        // the day's answer: one coral stroke with a loop, the way a player draws it, ending at the pen's tip
        using (var stroke = new SKPath())
        {
            stroke.MoveTo(40, 204);
            stroke.CubicTo(60, 196, 84, 190, 100, 176);
            stroke.CubicTo(124, 156, 104, 126, 84, 146);
            stroke.CubicTo(66, 166, 96, 178, 112, 152);
            s.Stroke(stroke, Tone.Ink, 22);
            s.Stroke(stroke, Tone.Coral, 12);
        }
        c.Save();
        // the pen stands on its tip (0, 112), leaning up and to the right
        c.Translate(112, 152);
        c.RotateDegrees(45);
        c.Scale(0.64f);
        c.Translate(0, -112);
        s.Line = 9;
        PenSkins.All[0].Draw(s);
        c.Restore();
    }
}
