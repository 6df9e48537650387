/*
 * Checks that VersionOf drops everything from the plus sign on, keeps a pre-release suffix, and
 * gives 0.0.0 for null or empty.
 */
namespace DailyDoodle.Runtime.Tests;

public class VersionTests
{
    [Theory]
    [InlineData("1.2.3", "1.2.3")]
    [InlineData("1.2.3+9375011abc", "1.2.3")] // build metadata stays out of what the player sees
    [InlineData("1.2.3-beta.1+abc", "1.2.3-beta.1")]
    [InlineData("", "0.0.0")]
    [InlineData(null, "0.0.0")]
    public void The_version_is_the_informational_one_without_build_metadata(string? informational, string shown) =>
        Assert.Equal(shown, Application.VersionOf(informational));

    /// <summary>
    /// The pattern has no end anchor, so a suffix after the three numbers passes.
    /// </summary>
    [Fact]
    public void The_build_sets_a_version() => Assert.Matches(@"^\d+\.\d+\.\d+", Application.Version);
}
