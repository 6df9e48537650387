using DailyDoodle.Look;
using DailyDoodle.Rewards;
using DailyDoodle.Runtime;
using Xunit;

namespace DailyDoodle.Tests.Content;

/// <summary>Pens whose inks a red-green colour-blind eye sees alike must differ in pattern or width as well.</summary>
public sealed class PenInkSignTests
{
    /// <summary>A width difference the eye tells at a glance: a third of the thinnest common line.</summary>
    private const float WidthStep = 6f;
    /// <summary>Simulated colours closer than this (in linear RGB) look like one colour.</summary>
    private const float Alike = 0.1f;

    // colour seen without the red-green difference, linear RGB (Viénot's projections for the two common kinds)
    private static readonly float[][][] Kinds =
    [
        [[0.29275f, 0.70725f, 0f], [0.29275f, 0.70725f, 0f], [-0.02234f, 0.02234f, 1f]],
        [[0.11238f, 0.88762f, 0f], [0.11238f, 0.88762f, 0f], [0.00401f, -0.00401f, 1f]],
    ];

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    private static (float, float, float) Seen(Color c, float[][] m)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        return (m[0][0] * r + m[0][1] * g + m[0][2] * b, m[1][0] * r + m[1][1] * g + m[1][2] * b, m[2][0] * r + m[2][1] * g + m[2][2] * b);
    }

    // what the line shows most: its own colour, or for a rainbow the run of its colours
    private static (float, float, float) SeenInk(PenInk ink, float[][] m)
    {
        var colors = ink.Style == InkStyle.Rainbow && ink.Colors.Count > 0 ? ink.Colors : [ink.Color];
        float r = 0, g = 0, b = 0;
        foreach (var c in colors) { var (x, y, z) = Seen(c, m); r += x; g += y; b += z; }
        return (r / colors.Count, g / colors.Count, b / colors.Count);
    }

    private static float Distance((float, float, float) a, (float, float, float) b) =>
        MathF.Sqrt((a.Item1 - b.Item1) * (a.Item1 - b.Item1) + (a.Item2 - b.Item2) * (a.Item2 - b.Item2) + (a.Item3 - b.Item3) * (a.Item3 - b.Item3));

    internal static List<string> Clashes(IReadOnlyList<(string Name, PenInk Ink)> pens)
    {
        var clashes = new List<string>();
        for (int i = 0; i < pens.Count; i++)
            for (int j = i + 1; j < pens.Count; j++)
            {
                var (a, b) = (pens[i].Ink, pens[j].Ink);
                if (a.Style != b.Style || MathF.Abs(a.Width - b.Width) >= WidthStep) continue;
                if (Kinds.Any(m => Distance(SeenInk(a, m), SeenInk(b, m)) < Alike))
                    clashes.Add($"{pens[i].Name} and {pens[j].Name}");
            }
        return clashes;
    }

    [Fact]
    public void The_authored_pens_differ_by_more_than_hue()
    {
        using var game = new GameFixture();
        game.Host.Engine.Resources = new ResourceStore(ResourceStore.FindResourcesFolder(AppContext.BaseDirectory));
        var file = RewardContent.ReadSkins();
        Assert.NotNull(file);
        var pens = file.Skins.Select(s => (s.Name, PenInk.Read(s.Ink, s.Name))).ToList();
        var clashes = Clashes(pens);
        Assert.True(clashes.Count == 0, "alike but for hue: " + string.Join("; ", clashes));
    }

    [Theory]
    // red and green of one width and style are one ink to a red-green colour-blind eye; a wider line or dots tell them apart
    [InlineData("#D0463A", 18, InkStyle.Solid, "#6E8A2A", 18, InkStyle.Solid, true)]
    [InlineData("#D0463A", 18, InkStyle.Solid, "#6E8A2A", 30, InkStyle.Solid, false)]
    [InlineData("#D0463A", 18, InkStyle.Solid, "#6E8A2A", 18, InkStyle.Dotted, false)]
    // blue and orange stay apart for that eye
    [InlineData("#2A5BD0", 18, InkStyle.Solid, "#F58A2C", 18, InkStyle.Solid, false)]
    public void Inks_alike_but_for_red_and_green_clash(string c1, float w1, InkStyle s1, string c2, float w2, InkStyle s2, bool clash)
    {
        PenInk Ink(string c, float w, InkStyle s) => PenInk.Default with { Color = Color.Hex(c), Width = w, Style = s };
        Assert.Equal(clash, Clashes([("a", Ink(c1, w1, s1)), ("b", Ink(c2, w2, s2))]).Count > 0);
    }
}
