using DailyDoodle.Stage;
using Xunit;

namespace DailyDoodle.Tests.Stage;

public sealed class CaptionGrowthTests
{
    [Theory]
    [InlineData(1.0f, 500f, 1.0f)]    // the player's size is today's
    [InlineData(1.5f, 500f, 1.5f)]    // a short caption grows the whole way
    [InlineData(1.5f, 800f, 1.3f)]    // a longer one as far as the screen allows
    [InlineData(1.5f, 1040f, 1.0f)]   // one that fills the line keeps its size
    [InlineData(1.25f, 0f, 1.0f)]     // a caption of unknown width keeps its size
    public void A_caption_grows_with_the_text_size_as_far_as_the_screen_allows(float textScale, float ink, float scale) =>
        Assert.Equal(scale, CaptionGrowth.ScaleFor(textScale, ink), 3);

    [Theory]
    [InlineData("{\"before_en\": 612, \"after_ja\": 540}", "before_en", 612f)]
    [InlineData("{\"before_en\": -3}", "before_en", null)]      // out of reason: as good as none
    [InlineData("{\"before_en\": \"wide\"}", "before_en", null)]
    [InlineData("[1, 2]", "before_en", null)]
    public void Caption_widths_are_read_within_reason(string ink, string key, float? width)
    {
        const string line = "\"answerLine\": [[0, 0], [10, 10]], \"distance\": {\"min\": 1, \"max\": 2}, \"width\": {\"min\": 0, \"max\": 5}, \"height\": {\"min\": 0, \"max\": 5}";
        var stage = Assert.Single(StageContent.Parse($"[ {{ \"id\": 7, {line}, \"captionInk\": {ink} }} ]"));
        float? read = stage.CaptionInk is { } w && w.TryGetValue(key, out var v) ? v : null;
        Assert.Equal(width, read);
    }
}
