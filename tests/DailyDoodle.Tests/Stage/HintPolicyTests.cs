/*
 * Pins the thresholds of HintPolicy: up to which level a hint is free, at which level the head
 * shows, and from how many misses the button shakes.
 */
using DailyDoodle.Stage;
using Xunit;

namespace DailyDoodle.Tests.Stage;

[Collection(nameof(HintPolicyTests))]
public sealed class HintPolicyTests
{
    private readonly HintPolicy _policy = new();

    /// <summary>
    /// Levels 4 and 5 straddle the limit: 4 is still free and has the head, 5 has neither.
    /// </summary>
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(4, true, true)]
    [InlineData(5, false, false)]
    [InlineData(40, false, false)]
    public void The_first_four_levels_reveal_for_free_and_the_fourth_points_at_the_button(int level, bool free, bool head)
    {
        Assert.Equal(free, _policy.IsFree(level));
        Assert.Equal(head, _policy.ShowsHead(level));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(7, true)]
    public void The_button_shakes_from_the_second_miss_on(int misses, bool shakes) =>
        Assert.Equal(shakes, _policy.ShakesAfterMisses(misses));
}
