using System.Numerics;
using System.Text;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.Scenes;
using DailyDoodle.Services;
using DailyDoodle.Stage;
using DailyDoodle.State;
using Xunit;
using Xunit.Abstractions;

namespace DailyDoodle.Tests.Stage;

/// <summary>
/// How fair the judge is on every authored stage, measured in the real game scene through pointer events: a
/// table of strokes a person would honestly draw for the answer, and of wrong ones. The acceptance rate of each
/// family is printed; the bars are what a player should be able to count on.
/// </summary>
public sealed class JudgeFairnessTests(ITestOutputHelper output)
{
    private static readonly string? ResourcesFolder = ResourceStore.FindResourcesFolder(AppContext.BaseDirectory);

    // Answer is the one the stroke was drawn for, SolvedWith the one the judge took it as (0 for none)
    private sealed record Outcome(int Stage, int Answer, string Family, string Name, bool Solved, int SolvedWith, string Said);

    /// <param name="relaxed">The relaxed judge, met by a hand swaying and shifted twice as far.</param>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Honest_strokes_pass_and_wrong_ones_fail_on_every_stage(bool relaxed)
    {
        var outcomes = Measure(relaxed);
        output.WriteLine(Report(outcomes));

        var honest = outcomes.Where(o => !IsWrongFamily(o.Family)).ToList();
        var byStage = honest.GroupBy(o => o.Stage).Select(g => (Stage: g.Key, Rate: Rate(g))).ToList();
        var worst = byStage.MinBy(s => s.Rate);
        // a stroke wrong for one answer may be a fair stroke of another: the judge taking it as that one is right;
        // the relaxed judge's wider reach takes in some strokes hugging a small answer's box, never one far off it
        string[] nearWrong = relaxed ? ["zig-zag", "circle"] : ["zig-zag"];
        double nearBar = relaxed ? 0.2 : 0.05;
        var wrongPassed = outcomes.Where(o => IsWrongFamily(o.Family) && !nearWrong.Contains(o.Family) && o.Solved && o.SolvedWith == o.Answer).ToList();
        var near = outcomes.Where(o => nearWrong.Contains(o.Family) && (!o.Solved || o.SolvedWith == o.Answer)).ToList();

        Assert.True(Rate(honest) >= 0.995, $"honest strokes accepted {Rate(honest):P1}: {Misses(honest)}");
        Assert.True(worst.Rate >= 0.9, $"stage {worst.Stage} accepts {worst.Rate:P0} of honest strokes: {Misses(honest.Where(o => o.Stage == worst.Stage))}");
        foreach (var family in nearWrong)
        {
            var these = near.Where(o => o.Family == family).ToList();
            Assert.True(Rate(these) <= nearBar, $"{family} strokes over the box accepted {Rate(these):P1}: {Passes(these)}");
        }
        Assert.True(wrongPassed.Count == 0, $"wrong strokes accepted: {Passes(wrongPassed)}");
        // the solved picture shows the part the way it was drawn: an answer drawn exactly is taken as itself (the relaxed
        // judge's wider first answer may take another's exact stroke first, and the first that passes wins)
        var mistaken = outcomes.Where(o => !relaxed && o.Family == "exact" && o.SolvedWith != o.Answer).ToList();
        Assert.True(mistaken.Count == 0, $"exact answers taken as another: {string.Join("; ", mistaken.Select(o => $"{o.Stage} {o.Name} as answer {o.SolvedWith}"))}");
    }

    private static bool IsWrongFamily(string family) =>
        family is "zig-zag" or "circle" or "through the centre" or "far" or "scribble" or "tap";

    private static double Rate(IEnumerable<Outcome> o) => o.DefaultIfEmpty().Average(x => x is { Solved: true } ? 1.0 : 0.0);

    private static string Misses(IEnumerable<Outcome> o) =>
        string.Join("; ", o.Where(x => !x.Solved).Take(12).Select(x => $"{x.Stage} {x.Name} ({x.Said})"));

    private static string Passes(IEnumerable<Outcome> o) =>
        string.Join("; ", o.Where(x => x.Solved).Take(12).Select(x => $"{x.Stage} {x.Name}"));

    private static string Report(IReadOnlyList<Outcome> outcomes)
    {
        var sb = new StringBuilder("family: accepted (strokes)\n");
        foreach (var g in outcomes.GroupBy(o => o.Family))
            sb.AppendLine($"  {g.Key}: {Rate(g):P1} ({g.Count()})");
        var honest = outcomes.Where(o => !IsWrongFamily(o.Family)).ToList();
        sb.AppendLine($"honest strokes in all: {Rate(honest):P2} ({honest.Count}); hardest stage {honest.GroupBy(o => o.Stage).Min(Rate):P0}");
        var other = outcomes.Where(o => IsWrongFamily(o.Family) && o.Solved && o.SolvedWith != o.Answer).ToList();
        sb.AppendLine($"wrong for one answer, taken as another: {string.Join("; ", other.Select(o => $"{o.Stage} {o.Name} as answer {o.SolvedWith}"))}");
        sb.AppendLine("hardest stages for honest strokes:");
        foreach (var g in outcomes.Where(o => !IsWrongFamily(o.Family)).GroupBy(o => o.Stage).OrderBy(Rate).Take(8))
            sb.AppendLine($"  {g.Key}: {Rate(g):P0}  {Misses(g)}");
        return sb.ToString();
    }

    /// <summary>Plays every stroke of every family on every stage through one game scene, each day set up afresh after a solve.</summary>
    private static List<Outcome> Measure(bool relaxed)
    {
        var outcomes = new List<Outcome>();
        using var game = new GameFixture(fakeRemoteConfig: false);
        var host = game.Host;
        Preferences.SetInt("GDPR_OK", 0);
        Comfort.Relaxed = relaxed;
        host.Engine.Resources = new ResourceStore(ResourcesFolder);
        SynchronizationContext.SetSynchronizationContext(host.Engine.SyncContext);
        var stages = StageContent.Load();
        var scene = GameSceneBuilder.Build(stages);
        host.Step();

        foreach (var stage in stages)
        {
            RemoteConfigDataStore.Instance!.StageIdList.Value = [stage.Id];
            SetUpDayOne(scene, host);
            // every fair answer gets its own honest hands and its own wrong strokes
            var strokes = stage.Answers.SelectMany((a, n) =>
            {
                var answer = a.AnswerLine.Select(p => StageContent.PictureToWorld(p[0], p[1])).ToArray();
                var tag = n == 0 ? "" : $" (answer {n + 1})";
                return StrokeFamilies.Honest(answer, stage.Id + 1000 * n, relaxed ? 2f : 1f).Concat(StrokeFamilies.Wrong(answer, StageContent.StageCentre, a.Band))
                    .Select(v => (Answer: n + 1, Stroke: v with { Name = v.Name + tag }));
            });
            foreach (var (number, stroke) in strokes)
            {
                scene.Stage.Feedback.Clear();
                host.Stroke(stroke.Points);
                host.Step();
                bool solved = ClearedStageLevel.Value == 1;
                var said = scene.Stage.Feedback.ShownReason;
                int solvedWith = solved ? scene.Stage.View.SolvedWith : 0;
                outcomes.Add(new Outcome(stage.Id, number, stroke.Family, stroke.Name, solved, solvedWith, solved ? "" : said?.ToString() ?? "not judged"));
                if (solved) SetUpDayOne(scene, host);
            }
        }
        return outcomes;
    }

    private static void SetUpDayOne(GameSceneParts scene, HeadlessHost host)
    {
        ClearedStageLevel.Value = 0;
        scene.Manager.Init(1);
        host.Step();
    }
}
