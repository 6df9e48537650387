using DailyDoodle.Look;
using DailyDoodle.Rewards;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Stage;
using DailyDoodle.Tests.ShellExtras;
using Xunit;

namespace DailyDoodle.Tests.Content;

/// <summary>What a game works out once (its read content files, the pen's tip, its drawn art) is its own: the
/// same game does not redo it, and a new game or a new install starts without the last one's.</summary>
public sealed class NewGameStartsCleanTests : IDisposable
{
    private readonly DirectoryInfo _assets = Directory.CreateTempSubdirectory("dd-fresh-");
    private readonly List<HeadlessHost> _hosts = new();

    public void Dispose()
    {
        foreach (var host in _hosts) host.Dispose();
        _assets.Delete(recursive: true);
    }

    private const string Ranges = """ "distance":{"min":1,"max":2},"width":{"min":1,"max":2},"height":{"min":1,"max":2},"answerLine":[[0,0],[1,1]] """;

    // the second entry repeats the first's id, which is told when the list is read
    private const string StagesWithARepeat = $$"""[{"id":1,{{Ranges}}},{"id":1,{{Ranges}}}]""";

    private const string Skin = """{"id":0,"name":"Pencil","applyed":"skins/pen/00","icon":"skins/icon/00","gift":"skins/gift/00"}""";

    // an install with its own content files, in a folder of its own
    private ResourceStore Install(string name, string? stages = null, string? skins = null)
    {
        var root = _assets.CreateSubdirectory(name);
        var resources = root.CreateSubdirectory("Resources");
        var content = root.CreateSubdirectory("content");
        if (stages is not null) File.WriteAllText(Path.Combine(content.FullName, "stages.json"), stages);
        if (skins is not null) File.WriteAllText(Path.Combine(content.FullName, "skins.json"), skins);
        return new ResourceStore(resources.FullName);
    }

    private HeadlessHost NewGame(ResourceStore resources)
    {
        var host = new HeadlessHost { Draw = false };
        host.Engine.Resources = resources;
        _hosts.Add(host);
        return host;
    }

    [Fact]
    public void The_stage_list_is_read_once_per_store_and_a_new_store_reads_it_again()
    {
        using var log = new LogCapture();
        var first = Install("first", StagesWithARepeat);
        int Told() => log.Entries.Count(e => e.Message.Contains("repeats stage id 1"));

        Assert.True(StageContent.TryLoadAuthored(first, out var checkedList, out _));
        NewGame(first);
        var played = StageContent.Load();
        Assert.Same(checkedList, played);
        Assert.Equal(1, Told());

        // the same files under a new store: read and told afresh, not handed the last store's list
        var second = Install("second", StagesWithARepeat);
        NewGame(second);
        Assert.NotSame(played, StageContent.Load());
        Assert.Equal(2, Told());
    }

    [Fact]
    public void The_pen_tip_a_skins_file_gives_is_that_games_alone()
    {
        NewGame(Install("tipped", skins: $$"""{"tipPivot":[0.5,0.25],"skins":[{{Skin}}]}"""));
        Assert.Equal(RewardContent.DefaultPenTipPivot, RewardContent.PenTipPivot);
        RewardContent.LoadSkins();
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.25f), RewardContent.PenTipPivot);

        // the next game's skins say nothing of the tip: it sits where the pictures usually have it
        NewGame(Install("plain", skins: $$"""{"skins":[{{Skin}}]}"""));
        RewardContent.LoadSkins();
        Assert.Equal(RewardContent.DefaultPenTipPivot, RewardContent.PenTipPivot);
    }

    public static TheoryData<string> DrawnArt => new() { "pencil", "flame" };

    [Theory]
    [MemberData(nameof(DrawnArt))]
    public void The_drawn_art_is_kept_per_game(string name)
    {
        Func<Sprite> draw = name == "pencil" ? GameArt.Pencil : DayArt.Flame;
        var game = NewGame(new ResourceStore(null));
        var first = draw();
        Assert.Same(first, draw());
        Assert.NotEqual(0, game.Engine.Kept.Count);

        // a texture belongs to the engine that drew it: the next game draws its own
        var next = NewGame(new ResourceStore(null));
        Assert.Equal(0, next.Engine.Kept.Count);
        Assert.NotSame(first, draw());
    }
}
