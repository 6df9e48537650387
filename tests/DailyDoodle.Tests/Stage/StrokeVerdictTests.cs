using DailyDoodle.Stage;
using Xunit;

namespace DailyDoodle.Tests.Stage;

public sealed class StrokeVerdictTests
{
    /// <summary>
    /// Both conditions must hold: at least three points and a length of at least 20. Two points 60
    /// apart fail on the count, five points with 19.9 on the length.
    /// </summary>
    [Theory]
    [InlineData(2, 0f, false)]    // a tap: down and release, no length
    [InlineData(2, 60f, false)]   // two points are a tap however far apart
    [InlineData(5, 19.9f, false)] // a wiggle under 20 units
    [InlineData(3, 20f, true)]
    [InlineData(40, 300f, true)]
    [InlineData(0, 0f, false)]
    public void A_tap_or_a_tiny_flick_is_not_a_stroke(int points, float length, bool stroke) =>
        Assert.Equal(stroke, StrokeVerdict.IsStroke(new DrawResult(points, points, length, length, 0)));

    // the stage: length 100–400, box 50–300 each way, border 0.8
    private static readonly RangeFloat Length = new(100, 400), Side = new(50, 300);

    public static TheoryData<string, DrawResult, float, MissReason> Misses => new()
    {
        { "short, on the answer", new(10, 10, 60, 60, 60), 1f, MissReason.TooShort },
        { "long", new(10, 10, 700, 200, 200), 1f, MissReason.TooLong },
        { "box too wide", new(10, 10, 350, 340, 100), 1f, MissReason.TooBig },
        { "box too tall", new(10, 10, 350, 100, 340), 1f, MissReason.TooBig },
        { "wide but flat: bigness first", new(10, 10, 350, 340, 10), 1f, MissReason.TooBig },
        { "a small scribble of the right length", new(10, 10, 200, 30, 30), 1f, MissReason.TooSmall },
        // place before size: a stroke mostly elsewhere is sent elsewhere, "good size" only when it was
        { "right size, off the answer", new(10, 2, 200, 150, 150), 1f, MissReason.WrongPlace },
        { "short and off the answer", new(10, 0, 60, 60, 60), 0f, MissReason.OtherSpot },
        { "a touch too long and off the answer", new(10, 3, 430, 150, 150), 0f, MissReason.OtherSpot },
        { "another angle: mostly off, box too thin", new(10, 3, 200, 30, 150), 0.2f, MissReason.OtherSpot },
        { "right size, half on the answer", new(10, 5, 200, 150, 150), 1f, MissReason.WrongPlace },
        { "right size, a point short of the border", new(10, 7, 200, 150, 150), 1f, MissReason.NearlyThere },
        { "on the answer, a touch too long", new(10, 10, 430, 150, 150), 1f, MissReason.NearlyThere },
        { "on the answer, a touch too small", new(10, 10, 200, 46, 150), 1f, MissReason.NearlyThere },
        // coverage: on the answer and the right size, yet it leaves part of the answer undrawn
        { "right size on the answer, most of it uncovered", new(10, 10, 200, 150, 150), 0.5f, MissReason.CoverAll },
        { "right size on the answer, nearly all covered", new(10, 10, 200, 150, 150), 0.85f, MissReason.NearlyThere },
        { "a touch too long, most of it uncovered", new(10, 10, 430, 150, 150), 0.5f, MissReason.TooLong },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void A_miss_says_what_to_change(string why, DrawResult r, float coverage, MissReason expected) =>
        Assert.True(expected == StrokeVerdict.ReasonOf(r, coverage, Length, Side, Side, 0.8f), why);

    [Theory]
    [MemberData(nameof(Misses))]
    public void Every_case_of_the_reasons_table_is_a_real_miss(string why, DrawResult r, float coverage, MissReason _)
    {
        // the reasons explain the judgement, they never stand in for it
        using var s = new StageScene();
        s.View.DistanceRange = Length;
        s.View.WidthRange = Side;
        s.View.HeightRange = Side;
        Assert.False(s.Manager.IsSuccess(s.View, r) && StrokeVerdict.Covers(coverage), why);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(StrokeVerdict.CoverBorder, true)]
    [InlineData(0.8f, false)]
    [InlineData(float.NaN, false)]
    public void Coverage_passes_from_its_border(float coverage, bool passes) =>
        Assert.Equal(passes, StrokeVerdict.Covers(coverage));
}
