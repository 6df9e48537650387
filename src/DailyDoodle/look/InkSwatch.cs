using System.Numerics;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Look;

/// <summary>A short wavy stroke that shows a pen's ink where the pen is offered: in the collection and on the new-pen panel.</summary>
public static class InkSwatch
{
    private const int Points = 28;

    /// <summary>A swatch of the given length, centred at <paramref name="pos"/> of its parent; drawn with <see cref="Show"/>.</summary>
    public static LineRenderer Build(Transform parent, string name, Vector2 pos, float length, float wave)
    {
        var go = new GameObject(name, parent);
        go.Layer = Layers.UI;
        go.Transform.AnchoredPosition = pos;
        go.Transform.SizeDelta = new Vector2(length, wave * 2);
        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        var points = new Vector3[Points];
        for (int i = 0; i < Points; i++)
        {
            float t = i / (Points - 1f);
            points[i] = new Vector3((t - 0.5f) * length, wave * MathF.Sin(t * MathF.Tau), 0);
        }
        line.SetPositions(points);
        Show(line, PenInk.Default);
        return line;
    }

    /// <summary>Draws the swatch in an ink; a rainbow runs through all its colours within the swatch.</summary>
    public static void Show(LineRenderer swatch, PenInk ink)
    {
        ink.ApplyTo(swatch);
        swatch.GradientLength = Math.Max(1f, swatch.Transform.SizeDelta.X * 1.1f);
    }
}
