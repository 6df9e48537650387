using SkiaSharp;

namespace DailyDoodle.ArtGen.Rewards;

/// <summary>The game's icon (window, desktop menu): the first pen drawing a loop on a rounded cream tile.</summary>
public static class AppIcon
{
    public const int Size = 256;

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
