/*
 * Checks how a pen's ink is read from authored JSON and then applied to a line and its dust
 * particles. The reading tests parse a snippet, pass it to PenInk.Read with an owner text, and
 * compare both the ink and the number of warnings logged for that owner. The applying test puts
 * several inks on one renderer and one particle system in turn, and the last test loads the skins
 * from the resource folder. xUnit builds a new instance for each case, so the log capture starts
 * afresh and its warnings belong to one case.
 */
using System.Text.Json;
using DailyDoodle.Look;
using DailyDoodle.Rewards;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Tests.ShellExtras;
using Xunit;

namespace DailyDoodle.Tests.Rewards;

/// <summary>Pen inks as authored in skins.json: every field optional, every bad field falling back on its own.</summary>
public sealed class PenInkTests : IDisposable
{
    private readonly LogCapture _log = new();
    public void Dispose() => _log.Dispose();

    /// <summary>
    /// A null text stands for a field that is absent, while the text "null" becomes an element of
    /// kind Null, so the table can test both. Clone detaches the element from its JsonDocument,
    /// which is not kept here.
    /// </summary>
    private static JsonElement? Json(string? text) => text is null ? null : JsonDocument.Parse(text).RootElement.Clone();

    /// <summary>
    /// Relies on PenInk.Read putting the owner text into its messages; entries at Warning level and
    /// above count.
    /// </summary>
    private List<string> WarningsAbout(string owner) =>
        _log.Entries.Where(e => e.Level >= LogLevel.Warning && e.Message.Contains(owner)).Select(e => e.Message).ToList();

    /// <summary>
    /// Two kinds of bad width are told apart: a number out of range is clamped silently (5000 gives
    /// MaxWidth, -3 gives MinWidth), while a text falls back to 18 with one warning. A bad field
    /// leaves its neighbours alone: "red" with width 20 keeps the 20.
    /// </summary>
    public static TheoryData<string, string?, string, float, InkStyle, int> Cases => new()
    {
        // name, authored ink, colour, width, style, warnings
        { "absent: an old file", null, "#E0533F", 18, InkStyle.Solid, 0 },
        { "null", "null", "#E0533F", 18, InkStyle.Solid, 0 },
        { "empty object", "{}", "#E0533F", 18, InkStyle.Solid, 0 },
        { "all fields", """{"color":"#2A9D8F","width":32,"style":"dotted"}""", "#2A9D8F", 32, InkStyle.Dotted, 0 },
        { "style in any case", """{"style":"Rainbow","colors":["#FF0000","#00FF00"]}""", "#E0533F", 18, InkStyle.Rainbow, 0 },
        { "unknown style draws solid", """{"color":"#3A4BA8","style":"sparkly"}""", "#3A4BA8", 18, InkStyle.Solid, 1 },
        { "a number as style", """{"style":2}""", "#E0533F", 18, InkStyle.Solid, 1 },
        { "not a colour", """{"color":"red","width":20}""", "#E0533F", 20, InkStyle.Solid, 1 },
        { "short hex", """{"color":"#FFF"}""", "#E0533F", 18, InkStyle.Solid, 1 },
        { "width as text", """{"width":"thick"}""", "#E0533F", 18, InkStyle.Solid, 1 },
        { "width out of range", """{"width":5000}""", "#E0533F", PenInk.MaxWidth, InkStyle.Solid, 0 },
        { "negative width", """{"width":-3}""", "#E0533F", PenInk.MinWidth, InkStyle.Solid, 0 },
        { "not an object", "\"#FF0000\"", "#E0533F", 18, InkStyle.Solid, 1 },
        { "bad colour lists", """{"colors":"#FF0000","dust":[1,"#00FF00"]}""", "#E0533F", 18, InkStyle.Solid, 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Authored_fields_are_read_and_bad_ones_fall_back(string name, string? json, string color, float width, InkStyle style, int warnings)
    {
        string owner = $"skin '{name}'";
        var ink = PenInk.Read(Json(json), owner);
        Assert.Equal(Color.Hex(color), ink.Color);
        Assert.Equal(width, ink.Width);
        Assert.Equal(style, ink.Style);
        // Dust is expected in every case, also where none was authored or the ink could not be
        // read.
        Assert.NotEmpty(ink.Dust);
        Assert.Equal(warnings, WarningsAbout(owner).Count);
    }

    [Fact]
    public void An_ink_of_its_own_colour_gets_dust_of_that_colour_unless_it_names_its_dust()
    {
        var plain = PenInk.Read(Json("""{"color":"#3A4BA8"}"""), "skin a");
        Assert.Equal(Color.Hex("#3A4BA8"), plain.Dust[0]);
        var dusted = PenInk.Read(Json("""{"color":"#3A4BA8","dust":["#FFD23F","oops"]}"""), "skin b");
        Assert.Equal([Color.Hex("#FFD23F")], dusted.Dust); // the one good colour is kept
    }

    /// <summary>
    /// Each style turns on at most one of the three effects, so a leftover from another style shows
    /// up as an extra true.
    /// </summary>
    public static TheoryData<InkStyle, bool, bool, bool> Looks => new()
    {
        // style, gradient, dots, sparkle
        { InkStyle.Solid, false, false, false },
        { InkStyle.Rainbow, true, false, false },
        { InkStyle.Dotted, false, true, false },
        { InkStyle.Glitter, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Applying_an_ink_sets_the_line_and_the_dust_and_clears_the_previous_style(InkStyle style, bool gradient, bool dots, bool sparkle)
    {
        using var host = new HeadlessHost { Draw = false };
        var line = new GameObject("line").AddComponent<LineRenderer>();
        var dust = new GameObject("dust").AddComponent<ParticleSystem>();
        // a line that had every style before must not keep any of it
        new PenInk(Color.Hex("#000000"), 40, InkStyle.Rainbow, [Color.White, Color.Black], [Color.Black]).ApplyTo(line, dust);
        new PenInk(Color.Hex("#000000"), 40, InkStyle.Dotted, [], [Color.Black]).ApplyTo(line, dust);
        new PenInk(Color.Hex("#000000"), 40, InkStyle.Glitter, [Color.White], [Color.Black]).ApplyTo(line, dust);

        // The same two colours are passed for every style, so the gradient expected for Rainbow
        // alone has to depend on the style and not on colours being present.
        var ink = new PenInk(Color.Hex("#2A9D8F"), 24, style, [Color.Hex("#FF0000"), Color.Hex("#0000FF")], [Color.Hex("#00FF00")]);
        ink.ApplyTo(line, dust);
        Assert.Equal(ink.Color, line.Color);
        Assert.Equal(24, line.Width);
        // The pattern treats a null gradient and an empty one alike as no gradient.
        Assert.Equal(gradient, line.Gradient is { Count: > 0 });
        Assert.Equal(dots, line.DotSpacing > 0);
        Assert.Equal(sparkle, line.Sparkle is not null);
        Assert.Equal([Color.Hex("#00FF00")], dust.Colors);
    }

    [Fact]
    public void Every_shipped_pen_has_its_own_ink_and_reads_without_complaint()
    {
        using var host = new HeadlessHost { Draw = false };
        // The store has to be in place before LoadSkins, so that the skins come from the folder
        // found from the test's output directory.
        host.Engine.Resources = new ResourceStore(ResourceStore.FindResourcesFolder(AppContext.BaseDirectory));
        var skins = RewardContent.LoadSkins();
        Assert.True(skins.Count >= 2);
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("Ink"));
        Assert.Equal(PenInk.Default.Color, skins[0].Ink.Color); // the first pen draws as the game always did
        // Tuples compare by value, so Distinct merges two pens only when colour, width and style
        // are all equal; sharing just a colour is allowed.
        var looks = skins.Select(s => (s.Ink.Color, s.Ink.Width, s.Ink.Style)).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
        Assert.Contains(skins, s => s.Ink.Style != InkStyle.Solid);
    }
}
