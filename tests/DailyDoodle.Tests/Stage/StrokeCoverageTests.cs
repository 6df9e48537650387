using System.Numerics;
using DailyDoodle.Stage;
using Xunit;

namespace DailyDoodle.Tests.Stage;

public sealed class StrokeCoverageTests
{
    // the answer: a flat line 300 units long
    private static readonly Vector2[] Answer = StrokeCoverage.Samples([new(-150, 0), new(150, 0)]);

    private static List<Vector3> Stroke(params (float X, float Y)[] points) => points.Select(p => new Vector3(p.X, p.Y, 0)).ToList();

    public static TheoryData<string, List<Vector3>, float, float> Cases => new()
    {
        { "the answer itself", Stroke((-150, 0), (150, 0)), 1f, 1f },
        { "backwards", Stroke((150, 0), (-150, 0)), 1f, 1f },
        { "alongside, inside the tolerance", Stroke((-150, 30), (150, 30)), 1f, 1f },
        { "alongside, outside the tolerance", Stroke((-150, 40), (150, 40)), 0f, 0f },
        // half the line drawn: the far half stays uncovered, the tolerance gives a little of it back
        { "half of it", Stroke((-150, 0), (0, 0)), 0.55f, 0.62f },
        // steep teeth cross the line at every tooth but never run along it
        { "a zig-zag across it", Stroke((-150, -60), (-100, 60), (-50, -60), (0, 60), (50, -60), (100, 60), (150, -60)), 0f, 0.05f },
        { "a tap", Stroke((0, 0)), 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Coverage_is_the_share_of_the_answer_the_stroke_runs_near_and_along(string why, List<Vector3> stroke, float min, float max)
    {
        float c = StrokeCoverage.Of(Answer, stroke, 36);
        Assert.True(c >= min && c <= max, $"{why}: {c:F2}");
    }

    [Fact]
    public void An_answer_without_a_line_has_nothing_to_cover() =>
        Assert.Equal(1f, StrokeCoverage.Of([], Stroke((0, 0), (10, 0)), 36));

    [Theory]
    [InlineData(84f, 36f)]  // the default band is wider than a hand's sway
    [InlineData(60f, 30f)]  // a narrow band is its own limit
    public void The_tolerance_is_half_the_band_up_to_a_hands_sway(float band, float tolerance) =>
        Assert.Equal(tolerance, StrokeCoverage.ToleranceFor(band));
}
