/*
 * Renders postcards from the installed resources and judges them from outside: by the size and one
 * pixel of the decoded image, by the null result and its reason when a stage has no solved
 * picture, and by the text of the file name. The rendering tests share one resource store, looked
 * up from the folder the tests run in, so they need the resources to be reachable from there.
 */
using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Stage;
using SkiaSharp;
using Xunit;

namespace DailyDoodle.Tests.Stage;

public sealed class PostcardTests
{
    private static readonly ResourceStore Install = new(ResourceStore.FindResourcesFolder(AppContext.BaseDirectory));

    [Fact]
    public void A_postcard_shows_the_solved_picture_with_the_players_own_stroke_in_the_pens_ink()
    {
        var ink = PenInk.Default with { Color = Color.Hex("#1060F0"), Colors = [], Width = 24 };
        // a flat stroke across the picture's upper third, in canvas units
        var stroke = Enumerable.Range(0, 30).Select(i => new Vector3(-300 + 20 * i, StageContent.StageCentre.Y + 250, 0)).ToList();
        var png = Postcard.Render(Install, new PostcardContent(1, "Day 1", new DateOnly(2027, 1, 3), stroke, ink, "en"), out var problem);

        Assert.Null(problem);
        using var card = SKBitmap.Decode(png);
        Assert.Equal((Postcard.Width, Postcard.Height), (card.Width, card.Height));
        // the stroke's middle, mapped onto the frame (picture x 500, y 250, scaled by 920/1000, offset by the margin)
        var pixel = card.GetPixel(40 + (int)(500 * 0.92f), 40 + (int)(250 * 0.92f));
        // The pixel read is (500, 270). The ink is red 16 and blue 240, so the limits of 60 and
        // 200 leave some slack around it.
        Assert.True(pixel.Blue > 200 && pixel.Red < 60, $"the stroke's ink is not there: {pixel}");
    }

    [Fact]
    public void A_stage_without_its_solved_picture_gives_no_postcard_and_says_why()
    {
        var png = Postcard.Render(Install, new PostcardContent(9999, "Day 1", new DateOnly(2027, 1, 3), [], PenInk.Default, "en"), out var problem);
        Assert.Null(png);
        Assert.Contains("9999", problem);
    }

    [Fact]
    public void Its_file_name_names_the_day_and_the_date_in_plain_characters() =>
        Assert.Equal("Daily Doodle day 12 2027-01-03.png", Postcard.FileName(12, new DateOnly(2027, 1, 3)));
}
