/*
 * Checks how configuration text converts to numbers and flags, and how typed defaults become text.
 */
using DailyDoodle.Platform;
using Xunit;

namespace DailyDoodle.Tests.Services;

[Collection(nameof(ConfigValueTests))]
public sealed class ConfigValueTests
{
    /// <summary>
    /// Unreadable text gives 0 and false instead of throwing. The flag is not "any non-zero
    /// number": 1e3 reads as 1000 yet stays false.
    /// </summary>
    [Theory]
    [InlineData("4.9", 4.9, false)]
    [InlineData(" -2.5 ", -2.5, false)]
    [InlineData("1e3", 1000, false)]
    [InlineData("1", 1, true)]
    [InlineData("0", 0, false)]
    [InlineData("TRUE", 0, true)]
    [InlineData("yes", 0, true)]
    [InlineData("on", 0, true)]
    [InlineData("false", 0, false)]
    [InlineData("4,9", 0, false)]
    [InlineData("", 0, false)]
    public void Text_reads_as_an_invariant_number_and_a_permissive_bool(string text, double number, bool flag)
    {
        var v = new ConfigValue(text);
        Assert.Equal((number, flag), (v.DoubleValue, v.BooleanValue));
    }

    /// <summary>
    /// The float 0.1f must be written from its own type; widened to double first, it would show
    /// extra digits.
    /// </summary>
    [Theory]
    [InlineData(4, "4")]
    [InlineData(18f, "18")]
    [InlineData(0.1f, "0.1")]
    [InlineData(true, "true")]
    [InlineData("icon_s", "icon_s")]
    public void A_registered_default_reads_back_as_its_own_value(object value, string text) =>
        Assert.Equal(text, ConfigValue.FromDefault(value).StringValue);
}
