/*
 * Checks the colour arithmetic behind the "clear labels" setting and how the setting reaches
 * buttons on screen. The first tests call Palette alone: they pin down the contrast formula, then
 * use it to measure the colours that ReadableButton and ReadableText return. The later ones need a
 * GameFixture, because Comfort keeps its switches in the stored preferences and
 * ReadableColors.ApplyAll works on built buttons.
 */
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using Xunit;

namespace DailyDoodle.Tests.Shell;

public sealed class ReadableContrastTests
{
    [Theory]
    // the formula's own ends and a known middle: black on white is 21:1, a colour on itself 1:1
    [InlineData("#000000", "#FFFFFF", 21.0)]
    [InlineData("#7CC6F2", "#7CC6F2", 1.0)]
    [InlineData("#777777", "#FFFFFF", 4.48)]
    public void Contrast_follows_the_relative_luminance_formula(string a, string b, double expected)
    {
        // Compared to two decimals and in both orders, since the ratio must not depend on which
        // colour is the text. The grey pair gives 4.48, just short of the 4.5 asked for below.
        Assert.Equal(expected, Palette.Contrast(Color.Hex(a), Color.Hex(b)), 2);
        Assert.Equal(expected, Palette.Contrast(Color.Hex(b), Color.Hex(a)), 2);
    }

    [Fact]
    public void With_clear_labels_every_button_style_reads_at_four_and_a_half_to_one()
    {
        // Measures the returned pair, not the original fill, because the readable style may change
        // the fill as well as the label: coral becomes light coral with brown words.
        var weak = Palette.ButtonFills
            .Select(f => (Fill: f, Style: Palette.ReadableButton(f)))
            .Select(x => (x.Fill, Ratio: Palette.Contrast(x.Style.Fill, x.Style.Label)))
            .Where(x => x.Ratio < 4.5f)
            .ToList();
        Assert.True(weak.Count == 0, "weak: " + string.Join(", ", weak.Select(w => $"{w.Fill} {w.Ratio:F2}")));
    }

    [Theory]
    // words on the cards: body brown, the soft brown of small print, the coral of a note
    [InlineData("#5A3B2E")]
    [InlineData("#8A6A58")]
    [InlineData("#FF7B6B")]
    [InlineData("#E0533F")]
    public void With_clear_labels_words_read_at_four_and_a_half_to_one_on_cream_and_paper(string text)
    {
        var readable = Palette.ReadableText(Color.Hex(text));
        Assert.True(Palette.Contrast(readable, Palette.Cream) >= 4.5f, $"{text} on cream");
        Assert.True(Palette.Contrast(readable, Palette.Paper) >= 4.5f, $"{text} on paper");
    }

    [Fact]
    public void Clear_labels_recolour_built_buttons_and_hidden_ones_as_they_show_and_switching_off_brings_todays_back()
    {
        using var game = new GameFixture();
        var canvas = Canvas.Create("Canvas");
        var (shown, shownLabel) = UiKit.Button(canvas.Transform, "Shown", "Go", default, new(300, 120), Palette.Coral);
        var (hidden, _) = UiKit.Button(canvas.Transform, "Hidden", "Go", default, new(300, 120), Palette.Teal);
        hidden.GameObject.SetActive(false);
        game.Host.Step();
        var fill = shown.GetComponent<Image>()!;
        Assert.Equal((Palette.Coral, Color.White), (fill.Color, shownLabel.Color));

        Comfort.Readable = true;
        ReadableColors.ApplyAll();
        Assert.Equal((Palette.CoralLight, Palette.Brown), (fill.Color, shownLabel.Color));
        Comfort.Readable = false;
        hidden.GameObject.SetActive(true);
        // Read before the second ApplyAll: a button that was hidden during the switch must have
        // its ordinary teal as soon as it shows.
        Assert.Equal(Palette.Teal, hidden.GetComponent<Image>()!.Color);
        ReadableColors.ApplyAll();
        Assert.Equal((Palette.Coral, Color.White), (fill.Color, shownLabel.Color));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void A_stored_switch_out_of_range_reads_as_off(int stored)
    {
        using var game = new GameFixture();
        DailyDoodle.Runtime.Storage.Preferences.SetInt(Comfort.ReadableKey, stored);
        // Gives 140 and -70 for the two rows; neither is accepted as a text size, so both read as
        // 100.
        DailyDoodle.Runtime.Storage.Preferences.SetInt(Comfort.TextSizeKey, stored * 70);
        Assert.False(Comfort.Readable);
        Assert.Equal(100, Comfort.TextSize);
    }
}
