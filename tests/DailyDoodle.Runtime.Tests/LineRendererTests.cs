using System.Numerics;
using DailyDoodle.Runtime.Rendering;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Runtime.Tests;

public class LineRendererTests : EngineTest
{
    private static readonly Color Red = new(1, 0, 0, 1), Green = new(0, 1, 0, 1), Blue = new(0, 0, 1, 1);

    private static LineRenderer Line(params Vector3[] points)
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions(points);
        return line;
    }

    private static CapturingBackend Draw(LineRenderer line)
    {
        var backend = new CapturingBackend();
        var list = new DrawList();
        list.Begin(backend);
        line.Draw(list, 1f);
        list.End();
        return backend;
    }

    public static TheoryData<float, Color> GradientCases => new()
    {
        { 0f, Red },
        { 100f, Green },          // one third of the way: the second colour
        { 200f, Blue },
        { 250f, Color.Lerp(Blue, Red, 0.5f) }, // the last colour blends back into the first
        { 300f, Red },            // and the run starts again
        { 400f, Green },
        { -100f, Blue },          // before the start it runs backwards rather than breaking
    };

    [Theory]
    [MemberData(nameof(GradientCases))]
    public void A_gradient_runs_through_its_colours_and_repeats(float distance, Color expected)
    {
        var line = Line();
        line.Gradient = [Red, Green, Blue];
        line.GradientLength = 300;
        var c = line.ColorAt(distance);
        Assert.Equal(expected.R, c.R, 3);
        Assert.Equal(expected.G, c.G, 3);
        Assert.Equal(expected.B, c.B, 3);
    }

    [Fact]
    public void Without_a_gradient_the_line_has_its_one_colour()
    {
        var line = Line(new Vector3(0, 0, 0), new Vector3(100, 0, 0));
        line.Color = Green;
        line.Gradient = [];
        Assert.Equal(Green, line.ColorAt(50));
        Assert.All(Draw(line).Vertices, v => Assert.Equal(Green.ToPremultipliedRgba(), v.Color));
    }

    [Fact]
    public void A_gradient_line_is_coloured_along_its_length()
    {
        var line = Line(new Vector3(0, 0, 0), new Vector3(100, 0, 0), new Vector3(200, 0, 0));
        line.Gradient = [Red, Blue];
        line.GradientLength = 400;
        var colours = Draw(line).Vertices.Select(v => v.Color).Distinct().ToList();
        Assert.Contains(Red.ToPremultipliedRgba(), colours);
        Assert.Contains(Color.Lerp(Red, Blue, 0.5f).ToPremultipliedRgba(), colours);
        Assert.Contains(Blue.ToPremultipliedRgba(), colours); // at 200 of 400: the second of two colours
    }

    [Theory]
    // spacing, dots on a 100-unit line (one at each end when the spacing divides it)
    [InlineData(25f, 5)]
    [InlineData(30f, 4)]
    [InlineData(200f, 1)]
    public void A_dotted_line_is_round_dots_at_even_spacing(float spacing, int dots)
    {
        // the line bends, so the spacing must carry over from one segment to the next
        var line = Line(new Vector3(0, 0, 0), new Vector3(40, 0, 0), new Vector3(40, 60, 0));
        line.DotSpacing = spacing;
        line.Width = 10;
        var drawn = Draw(line);
        Assert.Equal(dots * 12 * 3, drawn.Vertices.Count());
        Assert.Equal(dots * 12 * 3, drawn.Vertices.Count(v => v.Uv == new Vector2(0.5f, 0.5f))); // discs only, no stroke quads
    }

    [Fact]
    public void Glitter_stays_put_as_the_stroke_grows()
    {
        var gold = new Color(1, 0.9f, 0.3f, 1);
        var line = Line(new Vector3(0, 0, 0), new Vector3(120, 0, 0));
        line.Sparkle = gold;
        line.Width = 20;
        Vector2[] Flecks() => Draw(line).Vertices.Where(v => v.Color == gold.ToPremultipliedRgba()).Select(v => v.Position).ToArray();

        var before = Flecks();
        Assert.NotEmpty(before);
        Assert.All(before, p => Assert.InRange(p.Y, -20, 20)); // on the line, not scattered around the screen
        line.PositionCount = 3;
        line.SetPosition(2, new Vector3(240, 0, 0));
        var after = Flecks();
        Assert.True(after.Length > before.Length);
        Assert.Equal(before, after[..before.Length]);
    }
}
