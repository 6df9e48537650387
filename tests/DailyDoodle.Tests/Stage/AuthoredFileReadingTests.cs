/*
 * Feeds hand-written JSON text to StageContent.Parse and AdContent.Parse and checks what comes
 * out. Comments, trailing commas, odd letter case and numbers in quotes must be accepted, while
 * damage must give an empty or partial result rather than an exception. No scene or host is
 * needed, since both readers work on a string.
 */
using DailyDoodle.Scenes;
using DailyDoodle.Stage;
using Xunit;

namespace DailyDoodle.Tests.Stage;

/// <summary>The authored files are written by hand: the readers take what an editor leaves in them.</summary>
public sealed class AuthoredFileReadingTests
{
    /// <summary>
    /// Stage fields without braces or outer commas, so each case can wrap them with its own id and
    /// additions.
    /// </summary>
    private const string Line = "\"answerLine\": [[0, 0], [10, 10]], \"distance\": {\"min\": 1, \"max\": 2}, \"width\": {\"min\": 0, \"max\": 5}, \"height\": {\"min\": 0, \"max\": 5}";

    [Theory]
    [InlineData("[ { \"id\": 7, " + Line + " } ]")]                                   // plain
    [InlineData("[ // the first day\n { \"id\": 7, /* inline */ " + Line + " }, ]")]   // comments, trailing comma
    [InlineData("[ { \"ID\": 7, " + Line + ", \"NAV\": true, } ]")]                    // names in another case
    [InlineData("[ { \"id\": \"7\", " + Line + " } ]")]                               // a number written as text
    public void A_stage_list_as_an_editor_leaves_it_is_read(string json)
    {
        var stage = Assert.Single(StageContent.Parse(json));
        Assert.Equal(7, stage.Id);
        Assert.Equal([[0, 0], [10, 10]], stage.AnswerLine);
        Assert.Equal(new StageRange(1, 2), stage.Distance);
    }

    /// <summary>
    /// One bad entry empties the whole list. Quoted digits such as "7" are read as a number, but
    /// "seven" is not.
    /// </summary>
    [Theory]
    [InlineData("{ \"id\": 7 ")]                          // cut short
    [InlineData("{ \"id\": 7, " + Line + " }")]           // one stage, not a list
    [InlineData("[ { \"id\": \"seven\", " + Line + " } ]")]
    public void A_damaged_stage_list_reads_as_no_stages(string json) => Assert.Empty(StageContent.Parse(json));

    /// <summary>
    /// A positive band is held between MinBand and MaxBand, so 1 rises to the minimum; zero, a
    /// negative or a missing band gives the default instead. Each field brings its own leading
    /// comma.
    /// </summary>
    [Theory]
    [InlineData("", StageContent.DefaultBand)]                 // older lists have no band
    [InlineData(", \"band\": 90", 90f)]
    [InlineData(", \"band\": 100000", StageContent.MaxBand)]   // wider than any picture
    [InlineData(", \"band\": 1", StageContent.MinBand)]
    [InlineData(", \"band\": -4", StageContent.DefaultBand)]
    [InlineData(", \"band\": 0", StageContent.DefaultBand)]
    public void A_stages_band_is_read_within_reason(string field, float band) =>
        Assert.Equal(band, Assert.Single(StageContent.Parse("[ { \"id\": 7, " + Line + field + " } ]")).Band);

    [Fact]
    public void The_ad_units_are_read_with_comments_and_names_in_any_case()
    {
        var (android, ios) = AdContent.Parse("{ // ids\n \"Android\": { \"interstitial\": \"a\", \"rewards\": [\"r\",], \"BANNER\": \"b\" }, }");
        Assert.Equal("a", android.Interstitial);
        Assert.Equal("r", android.Rewarded(0));
        Assert.Equal("b", android.Banner);
        // The text has no ios section, yet that platform still comes back as an object without
        // units, not as null.
        Assert.False(ios.HasInterstitial);
    }

    [Fact]
    public void One_platforms_bad_ad_units_cost_that_platform_only()
    {
        // In a raw string the escape reaches the JSON reader as written. It names half of a
        // surrogate pair, which is not valid text, so reading the android section fails while ios
        // is kept.
        var (android, ios) = AdContent.Parse("""{ "android": { "interstitial": "\ud800" }, "ios": { "banner": "b" } }""");
        Assert.False(android.HasInterstitial);
        Assert.Equal("b", ios.Banner);
    }
}
