using DailyDoodle.Runtime;
using DailyDoodle.Stage;
using Xunit;

namespace DailyDoodle.Tests.Stage;

/// <summary>An install whose stage list is missing or broken is refused with one line naming the file.</summary>
public sealed class StageListFileTests : IDisposable
{
    private readonly DirectoryInfo _assets = Directory.CreateTempSubdirectory("dd-assets-");

    public void Dispose() => _assets.Delete(recursive: true);

    private const string OneStage = """[{"id":1,"distance":{"min":1,"max":2},"width":{"min":1,"max":2},"height":{"min":1,"max":2},"answerLine":[[0,0],[1,1]]}]""";

    public static TheoryData<string?, string?> Lists => new()
    {
        // the file's text (null: no file), the reason the start is refused (null: it is not)
        { null, "is missing" },
        { "{ not json", "is not valid" },
        { "[]", "holds no playable stage" },
        { """[{"id":1}]""", "holds no playable stage" },   // a stage without its ranges is left out
        { "[null]", "holds no playable stage" },
        { OneStage.Replace("[[0,0],[1,1]]", "[[0,0],[1]]"), "holds no playable stage" },   // a point needs x and y
        { OneStage.Replace("[[0,0],[1,1]]", "[[0,0],null]"), "holds no playable stage" },
        { OneStage.Replace("[[0,0],[1,1]]", "[[0,0]]"), "holds no playable stage" },   // one point is no line
        { OneStage, null },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void The_stage_list_is_checked_before_the_game_starts(string? text, string? reason)
    {
        var resources = _assets.CreateSubdirectory("Resources");
        var content = _assets.CreateSubdirectory("content");
        string file = Path.Combine(content.FullName, "stages.json");
        if (text is not null) File.WriteAllText(file, text);

        bool ok = StageContent.TryLoadAuthored(new ResourceStore(resources.FullName), out var stages, out var problem);

        Assert.Equal(reason is null, ok);
        if (reason is null)
        {
            Assert.Single(stages);
            return;
        }
        Assert.Empty(stages);
        Assert.Contains(reason, problem);
        Assert.Contains(file, problem);
        Assert.DoesNotContain('\n', problem);
    }
}
