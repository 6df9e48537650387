/*
 * Feeds damaged stage, skin and room entries to the content parsers and checks what survives and
 * what is logged. A hostile row is mostly a good entry with a piece of its JSON text swapped,
 * placed second behind an untouched good one, so that a refusal must name entry 2. Two further
 * tests go wider: one builds temporary installs to see when the start is refused as a whole, the
 * other cuts and litters the real authored files at random.
 */
using DailyDoodle.Rewards;
using DailyDoodle.Runtime;
using DailyDoodle.Stage;
using DailyDoodle.Tests.ShellExtras;
using Xunit;

namespace DailyDoodle.Tests.Content;

/// <summary>The game's content files are edited by players and damaged by installs: a bad entry is left out with one
/// line naming the file and the entry, the good ones beside it stay, and nothing a file holds ends the game.</summary>
public sealed class ContentReaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each row of a theory, so a case does not count
    /// the warnings of the one before.
    /// </summary>
    private readonly LogCapture _log = new();
    public void Dispose() => _log.Dispose();

    // the lines about one file (or owner): other tests may log beside these
    private List<string> Warnings(string about) =>
        _log.Entries.Where(e => e.Level >= LogLevel.Warning && e.Message.Contains(about)).Select(e => e.Message).ToList();

    /// <summary>
    /// The variants are made by replacing exact pieces of this text. If spacing or order changes
    /// here, a replacement finds nothing and the row feeds a good stage with id 2, which fails its
    /// test.
    /// </summary>
    private const string GoodStage = """{"id":1,"answerLine":[[100,100],[200,200]],"distance":{"min":1,"max":2},"width":{"min":0,"max":5},"height":{"min":0,"max":5}}""";

    /// <summary>
    /// The second replacement gives the variant id 2, so it is refused for its damage and not for
    /// repeating id 1. Where the damage is in the id itself, it finds nothing and leaves it.
    /// </summary>
    private static string Stage(string replace, string with) => GoodStage.Replace(replace, with).Replace("\"id\":1", "\"id\":2");

    /// <summary>
    /// The doubled backslashes put a JSON escape in the text, so the lone surrogate appears when
    /// the string is decoded. The long line makes nine runs of 1000, 9000 units in all. The
    /// repeated id uses GoodStage directly, since Stage would renumber it.
    /// </summary>
    public static TheoryData<string, string> HostileStages => new()
    {
        // what is wrong, the second entry of a list whose first entry is good
        { "coordinates of two billion", Stage("[200,200]", "[2000000000,-2000000000]") },
        { "a point far off the picture", Stage("[200,200]", "[1600,200]") },
        { "a line eight pictures long and more", Stage("[[100,100],[200,200]]", "[[0,0],[1000,0],[0,0],[1000,0],[0,0],[1000,0],[0,0],[1000,0],[0,0],[1000,0]]") },
        { "a million points", Stage("[[100,100],[200,200]]", "[" + string.Join(",", Enumerable.Repeat("[1,1]", 1_000_000)) + "]") },
        { "a lone surrogate as id", Stage("\"id\":1", "\"id\":\"\\ud800\"") },
        { "a lone surrogate in a caption", Stage("\"id\":1,", "\"id\":1,\"captions\":{\"before\":{\"en\":\"\\udc00\"}},") },
        { "a range with min above max", Stage("\"distance\":{\"min\":1,\"max\":2}", "\"distance\":{\"min\":9,\"max\":2}") },
        { "a range of NaN", Stage("\"min\":0,\"max\":5}", "\"min\":\"NaN\",\"max\":5}") },
        { "a number too large for a float", Stage("\"max\":2", "\"max\":1e99") },
        { "an id of the wrong kind", Stage("\"id\":1", "\"id\":[1]") },
        { "a range that is text", Stage("\"distance\":{\"min\":1,\"max\":2}", "\"distance\":\"far\"") },
        { "a point that is an object", Stage("[200,200]", "{\"x\":1}") },
        { "the same id again", GoodStage },
        { "a number, not a stage", "7" },
        { "null", "null" },
    };

    [Theory]
    [MemberData(nameof(HostileStages))]
    public void A_bad_stage_is_left_out_with_one_line_and_the_good_one_stays(string name, string hostile)
    {
        var stages = StageContent.Parse($"[{GoodStage},{hostile}]");

        Assert.Equal([1], stages.Select(s => s.Id));
        // The parser names the file in its warning although it was handed text alone. Single fails
        // on no line and on a second one.
        var line = Assert.Single(Warnings("stages.json"));
        Assert.Contains("entry 2", line);
        Assert.DoesNotContain('\n', line);
        Assert.False(string.IsNullOrEmpty(name));
    }

    /// <summary>
    /// Three runs of 2000 make 6000 units, against the 9000 refused above, and corners at -500 and
    /// 1500 are kept where a point at 1600 is refused.
    /// </summary>
    [Fact]
    public void A_long_line_at_the_edge_of_the_bounds_is_still_a_stage()
    {
        // runs along the picture's edges with the margin allowed, well under the longest line
        var edge = Stage("[[100,100],[200,200]]", "[[-500,-500],[1500,-500],[1500,1500],[-500,1500]]");
        var stage = Assert.Single(StageContent.Parse($"[{edge}]"));
        Assert.Equal(4, stage.AnswerLine.Length);
        Assert.Empty(Warnings("stages.json"));
    }

    private const string GoodSkin = """{"id":0,"name":"Pencil","applyed":"skins/pen/00","icon":"skins/icon/00","gift":"skins/gift/00","ink":{"color":"#E0533F"}}""";

    private static string Skin(string replace, string with) => GoodSkin.Replace(replace, with).Replace("\"id\":0", "\"id\":1");

    /// <summary>
    /// The count picks the branch the test takes: 1 where the second skin is dropped, 2 where it
    /// stays and its ink alone is bad.
    /// </summary>
    public static TheoryData<string, string, int> HostileSkins => new()
    {
        // what is wrong, the second entry, the skins kept
        { "null", "null", 1 },
        { "without gift", Skin(",\"gift\":\"skins/gift/00\"", ""), 1 },
        { "a lone surrogate as icon", Skin("skins/icon/00", "\\ud800"), 1 },
        { "an id that is text", Skin("\"id\":0", "\"id\":\"one\""), 1 },
        { "the same id again", GoodSkin, 1 },
        { "a list, not a skin", "[1,2]", 1 },
        // a bad ink costs the ink only (its own line), never the skin
        { "a lone surrogate in the ink colour", Skin("#E0533F", "\\ud800"), 2 },
        { "a lone surrogate as ink style", Skin("{\"color\":\"#E0533F\"}", "{\"style\":\"\\udfff\"}"), 2 },
    };

    [Theory]
    [MemberData(nameof(HostileSkins))]
    public void A_bad_skin_is_left_out_with_one_line_and_a_bad_ink_draws_the_default(string name, string hostile, int kept)
    {
        var file = RewardContent.ParseSkins($$"""{"tipPivot":[0.1,0.1],"skins":[{{GoodSkin}},{{hostile}}]}""");

        Assert.NotNull(file);
        Assert.Equal(kept, file.Skins.Count);
        Assert.Equal(0, file.Skins[0].Id);
        // ParseSkins passes a bad ink on without a warning; the fault is told when PenInk.Read
        // takes the ink, under the owner name given there.
        if (kept == 2)
        {
            Assert.Empty(Warnings("skins.json"));
            var ink = Look.PenInk.Read(file.Skins[1].Ink, "skin 1");
            // Both ink rows end at the same defaults: one has a broken colour and no style, the
            // other a broken style and no colour.
            Assert.Equal(Look.PenInk.Default.Color, ink.Color);
            Assert.Equal(Look.InkStyle.Solid, ink.Style);
            Assert.Single(Warnings("skin 1"));
            return;
        }
        var line = Assert.Single(Warnings("skins.json"));
        Assert.Contains("entry 2", line);
        Assert.False(string.IsNullOrEmpty(name));
    }

    private const string GoodRoom = """{"index":0,"name":"Bedroom","background":"rooms/room0/base","items":[{"name":"Rug","sprite":"rooms/room0/rug","rect":[1,2,3,4],"z":1,"cracker":[5,6]}]}""";

    private static string Room(string replace, string with) => GoodRoom.Replace(replace, with).Replace("\"index\":0", "\"index\":1");

    /// <summary>
    /// A fault in one part costs the whole room: a null part beside the good rug still leaves room
    /// 0 as the sole one kept.
    /// </summary>
    public static TheoryData<string, string> HostileRooms => new()
    {
        { "null", "null" },
        { "without background", Room(",\"background\":\"rooms/room0/base\"", "") },
        { "a lone surrogate as name", Room("Bedroom", "\\ud800") },
        { "a part without its rect", Room(",\"rect\":[1,2,3,4]", "") },
        { "a rect of three numbers", Room("[1,2,3,4]", "[1,2,3]") },
        { "a rect two billion wide", Room("[1,2,3,4]", "[1,2,2000000000,4]") },
        { "a cracker of one number", Room("[5,6]", "[5]") },
        { "a null part", Room("\"items\":[", "\"items\":[null,") },
        { "the same index again", GoodRoom },
    };

    [Theory]
    [MemberData(nameof(HostileRooms))]
    public void A_bad_room_is_left_out_with_one_line(string name, string hostile)
    {
        var file = RewardContent.ParseRooms($$"""{"rooms":[{{GoodRoom}},{{hostile}}]}""");

        Assert.Equal([0], file!.Rooms.Select(r => r.Index));
        var line = Assert.Single(Warnings("rooms.json"));
        Assert.Contains("entry 2", line);
        Assert.False(string.IsNullOrEmpty(name));
    }

    private static readonly string GiftlessSkin = Skin(",\"gift\":\"skins/gift/00\"", "");

    /// <summary>
    /// A single bad entry is merely left out, but a list with no entry left refuses the start. In
    /// the third row a null and a skin without gift are both dropped, so no skin remains.
    /// </summary>
    public static TheoryData<string?, string?, string?> InstallFiles => new()
    {
        // skins.json, rooms.json (null: no file), the reason the start is refused (null: it is not)
        { $$"""{"skins":[{{GoodSkin}}]}""", $$"""{"rooms":[{{GoodRoom}}]}""", null },
        { null, $$"""{"rooms":[{{GoodRoom}}]}""", "skins file" },
        { $$"""{"skins":[null,{{GiftlessSkin}}]}""", $$"""{"rooms":[{{GoodRoom}}]}""", "skins file" },
        { """{"skins":"many"}""", $$"""{"rooms":[{{GoodRoom}}]}""", "skins file" },
        { $$"""{"skins":[{{GoodSkin}}]}""", null, "rooms file" },
        { $$"""{"skins":[{{GoodSkin}}]}""", "{ cut", "rooms file" },
    };

    [Theory]
    [MemberData(nameof(InstallFiles))]
    public void An_install_whose_skins_or_rooms_yield_nothing_is_refused_with_one_line(string? skins, string? rooms, string? reason)
    {
        var assets = Directory.CreateTempSubdirectory("dd-content-");
        try
        {
            // The store is given Resources, while the content folder lies beside it, where
            // TryCheckAuthored looks for the two files.
            var resources = assets.CreateSubdirectory("Resources");
            var content = assets.CreateSubdirectory("content");
            if (skins is not null) File.WriteAllText(Path.Combine(content.FullName, "skins.json"), skins);
            if (rooms is not null) File.WriteAllText(Path.Combine(content.FullName, "rooms.json"), rooms);

            bool ok = RewardContent.TryCheckAuthored(new ResourceStore(resources.FullName), out var problem);

            Assert.Equal(reason is null, ok);
            if (reason is null) return;
            Assert.Contains(reason, problem);
            Assert.Contains(content.FullName, problem);
            Assert.DoesNotContain('\n', problem);
        }
        finally { assets.Delete(recursive: true); }
    }

    // tokens an editor, a damaged disk or a hostile share might leave anywhere in a file
    private static readonly string[] Debris =
        ["null", "\"\\ud800\"", "-2e9", "2147483648", "1e99", "\"NaN\"", "[]", "{}", "[[", "\"x\"", "true", ",", "}", "\"\\u0000\""];

    public static TheoryData<string> AuthoredFiles => new() { "stages", "skins", "rooms" };

    [Theory]
    [MemberData(nameof(AuthoredFiles))]
    public void The_authored_files_with_debris_in_random_places_never_throw(string name)
    {
        var folder = ResourceStore.FindResourcesFolder();
        Assert.NotNull(folder);
        var text = File.ReadAllText(Path.Combine(folder, "..", "content", name + ".json"));
        // A fixed seed gives the same damage on each run, so a failure can be repeated.
        var random = new Random(24);
        Func<string, object?> read = name switch
        {
            "stages" => json => StageContent.Parse(json),
            "skins" => json => RewardContent.ParseSkins(json),
            _ => json => RewardContent.ParseRooms(json),
        };
        for (int i = 0; i < 300; i++)
        {
            // Starts from the undamaged text each round, so damage does not pile up over the 300
            // rounds.
            var chars = text.ToCharArray().ToList();
            for (int cut = random.Next(1, 6); cut > 0; cut--)
            {
                int at = random.Next(chars.Count);
                // Up to 11 characters go, fewer near the end: with 100 characters and a cut at 95,
                // a draw of 9 removes 5. A length of 0 inserts debris without removing anything.
                int length = Math.Min(random.Next(0, 12), chars.Count - at);
                chars.RemoveRange(at, length);
                chars.InsertRange(at, Debris[random.Next(Debris.Length)]);
            }
            // a file cut short as a damaged install leaves it
            var json = new string(chars.ToArray());
            // About one round in four also loses its tail; the bound is exclusive, so at least one
            // character goes and the text may end up empty.
            if (random.Next(4) == 0) json = json[..random.Next(json.Length)];
            // ParseSkins does not judge the inks, so they are read here too. A null result is
            // accepted: what fails the test is an exception.
            if (read(json) is SkinsFile skins)
                foreach (var s in skins.Skins) Look.PenInk.Read(s.Ink, $"skin {s.Id}");
        }
    }
}
