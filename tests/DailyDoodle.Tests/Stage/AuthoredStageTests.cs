using System.Numerics;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.Scenes;
using DailyDoodle.Services;
using DailyDoodle.Stage;
using DailyDoodle.State;
using R3;
using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace DailyDoodle.Tests.Stage;

/// <summary>
/// The real game scene over the authored stages with the real answer pictures, built once for a whole class:
/// each case sets day 1 up afresh on the stage it asks for, as the first day of a new game would be.
/// </summary>
public sealed class AuthoredScene : IDisposable
{
    public static readonly string? ResourcesFolder = ResourceStore.FindResourcesFolder(AppContext.BaseDirectory);
    private static readonly Lazy<IReadOnlyList<StageData>> Stages = new(LoadAuthored);

    private readonly GameFixture _fixture = new(fakeRemoteConfig: false);
    private GameSceneParts? _scene;
    private DrawResult? _last;

    public static IReadOnlyList<StageData> Authored => Stages.Value;
    public HeadlessHost Host => _fixture.Host;
    public DrawResult? Last => _last;

    public AuthoredScene()
    {
        // a player who has accepted the terms: the consent screen would hold the game back
        Preferences.SetInt("GDPR_OK", 0);
        Host.Engine.Resources = new ResourceStore(ResourcesFolder);
    }

    private static IReadOnlyList<StageData> LoadAuthored()
    {
        var file = ResourcesFolder is null ? null : Path.Combine(ResourcesFolder, "..", "content", "stages.json");
        return file is not null && File.Exists(file) ? StageContent.Parse(File.ReadAllText(file)) : [];
    }

    /// <summary>Day 1 of a new game showing stage <paramref name="id"/>, one frame in.</summary>
    public StageData Play(int id)
    {
        // the test runner wraps the thread's context around each test; services started here must see the game's
        SynchronizationContext.SetSynchronizationContext(Host.Engine.SyncContext);
        ClearedStageLevel.Value = 0;
        PendingStageCoin.Value = 0;
        if (_scene is null)
        {
            _scene = GameSceneBuilder.Build(Authored);
            RemoteConfigDataStore.Instance!.StageIdList.Value = [id];
            Host.Step();
            _scene.Stage.Drawer.OnDrawEnd.Subscribe(r => _last = r);
        }
        else
        {
            RemoteConfigDataStore.Instance!.StageIdList.Value = [id];
            _scene.Manager.Init(1);
            Host.Step();
        }
        _last = null;
        Assert.Equal(1, _scene.Manager.CurrentLevel);
        Assert.Equal(id, _scene.Stage.View.Id);
        return Authored.First(s => s.Id == id);
    }

    /// <summary>Draws one stroke, a sample a frame, and tells whether the stage counted it solved.</summary>
    public bool Draw(IReadOnlyList<Vector2> points)
    {
        Host.Stroke(points);
        Host.Step();
        return ClearedStageLevel.Value == 1;
    }

    public void Dispose() => _fixture.Dispose();
}

/// <summary>Runs a class's cases stage by stage (the stage id is each case's first argument), so the pictures of a
/// stage are read once for all its cases rather than again whenever the next case shows another stage.</summary>
public sealed class ByStageOrderer : ITestCaseOrderer
{
    public const string Name = "DailyDoodle.Tests.Stage.ByStageOrderer";

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase =>
        testCases.OrderBy(c => c.TestMethodArguments is [int id, ..] ? id : 0).ThenBy(c => c.UniqueID, StringComparer.Ordinal);
}

/// <summary>
/// Keeps the authored stages honest: in the real game scene, with the real answer pictures, every
/// stage's own answer line drawn as one stroke solves it, and strokes that are plainly wrong do not.
/// </summary>
[TestCaseOrderer(ByStageOrderer.Name, "DailyDoodle.Tests")]
public sealed class AuthoredStageTests(AuthoredScene game) : IClassFixture<AuthoredScene>
{
    private static string? ResourcesFolder => AuthoredScene.ResourcesFolder;
    private static IReadOnlyList<StageData> Authored => AuthoredScene.Authored;

    public static TheoryData<int> StageIds => new(Authored.Select(s => s.Id));

    public enum Wrong { Dot, DashOffTheArea, ScribbleAcrossThePicture, RightShapeWrongPlace, StraightInsteadOfCurve, CircleRoundIt }

    public static TheoryData<int, Wrong> WrongStrokes
    {
        get
        {
            var data = new TheoryData<int, Wrong>();
            foreach (var s in Authored)
                foreach (var kind in Enum.GetValues<Wrong>())
                    if (kind != Wrong.StraightInsteadOfCurve || StraightLineIsTold(s)) data.Add(s.Id, kind);
            return data;
        }
    }

    [Fact]
    public void There_are_authored_stages_with_unique_ids()
    {
        Assert.NotEmpty(Authored);
        Assert.Equal(Authored.Count, Authored.Select(s => s.Id).Distinct().Count());
        // no part is missing twice, however it is spelled ("watermelon's rind", "Watermelon rind")
        static string Part(string missing) => new(missing.ToLowerInvariant().Replace("'s", "").Where(char.IsLetter).ToArray());
        var twice = Authored.GroupBy(s => Part(s.Missing)).Where(g => g.Count() > 1).Select(g => string.Join(" = ", g.Select(s => $"{s.Id} {s.Missing}")));
        Assert.Empty(twice);
    }

    [Theory]
    [MemberData(nameof(StageIds))]
    public void Its_answer_area_picture_is_opaque_all_along_the_answer_line(int id)
    {
        // the game counts a stroke point only where the area picture is solid; a hole under the
        // answer line would fail a perfect stroke
        var stage = Authored.First(s => s.Id == id);
        var area = new ResourceStore(ResourcesFolder).LoadTexture(StageArtPaths.Area(id));
        Assert.NotNull(area);
        var holes = new List<string>();
        for (var i = 1; i < stage.AnswerLine.Length; i++)
        {
            var (a, b) = (stage.AnswerLine[i - 1], stage.AnswerLine[i]);
            var steps = Math.Max(1, (int)Math.Ceiling(Math.Sqrt(Math.Pow(b[0] - a[0], 2) + Math.Pow(b[1] - a[1], 2)) / 2));
            for (var k = 0; k <= steps; k++)
            {
                var x = (int)Math.Round(a[0] + (b[0] - a[0]) * k / (double)steps);
                var y = (int)Math.Round(a[1] + (b[1] - a[1]) * k / (double)steps);
                if (area.AlphaAt(x, y) < 1) holes.Add($"({x}, {y})");
            }
        }
        Assert.True(holes.Count == 0, $"stage {id} ({stage.Missing}): area not solid at {string.Join(", ", holes.Take(5))}");
    }

    [Theory]
    [MemberData(nameof(StageIds))]
    public void Its_answer_line_drawn_as_one_stroke_solves_the_stage(int id)
    {
        var stage = game.Play(id);
        Assert.True(game.Draw(StageContent.AnswerLineWorld(stage)), Describe(stage));
    }

    [Theory]
    [MemberData(nameof(StageIds))]
    public void A_shaky_hand_along_the_answer_still_solves_the_stage(int id)
    {
        var stage = game.Play(id);
        var random = new Random(id);
        var shaky = StageContent.AnswerLineWorld(stage)
            .Select(p => p + new Vector2(random.Next(-6, 7), random.Next(-6, 7))).ToArray();
        Assert.True(game.Draw(shaky), Describe(stage));
    }

    [Theory]
    [MemberData(nameof(WrongStrokes))]
    public void A_plainly_wrong_stroke_fails(int id, Wrong kind)
    {
        var stage = game.Play(id);
        Assert.False(game.Draw(WrongStroke(stage, kind)), $"{kind}: {Describe(stage)}");
    }

    private string Describe(StageData s) =>
        $"stage {s.Id} ({s.Missing}): {(game.Last is { } r ? LineDrawer.DrawResultToString(r) : "no result")}, rate {game.Last?.CorrectRate:F2}; " +
        $"distance {s.Distance.Min}–{s.Distance.Max}, width {s.Width.Min}–{s.Width.Max}, height {s.Height.Min}–{s.Height.Max}";

    private static Vector2[] WrongStroke(StageData s, Wrong kind)
    {
        var answer = StageContent.AnswerLineWorld(s);
        var c = StageContent.StageCentre;
        var mid = answer[answer.Length / 2];
        switch (kind)
        {
            case Wrong.CircleRoundIt:
                // a ring just outside the answer's box: near every part, along none of it
                float minX = answer.Min(p => p.X), maxX = answer.Max(p => p.X), minY = answer.Min(p => p.Y), maxY = answer.Max(p => p.Y);
                var centre = new Vector2(minX + maxX, minY + maxY) / 2;
                float r = new Vector2(maxX - minX, maxY - minY).Length() / 2 + 24;
                return Enumerable.Range(0, 41).Select(i => centre + r * new Vector2(MathF.Cos(i * MathF.PI / 20), MathF.Sin(i * MathF.PI / 20))).ToArray();
            case Wrong.Dot:
                return [mid];
            case Wrong.DashOffTheArea:
                var far = FarthestCorner(answer);
                return StageScene.Line(far, far + new Vector2(0, 60), 4);
            case Wrong.ScribbleAcrossThePicture:
                return Enumerable.Range(0, 13)
                    .Select(i => c + new Vector2(-450 + 75 * i, i % 2 == 0 ? 420 : -420)).ToArray();
            case Wrong.RightShapeWrongPlace:
                var shift = Shift(answer);
                return answer.Select(p => p + shift).ToArray();
            default:
                var (from, to) = StraightSpan(answer);
                return StageScene.Line(from, to, Math.Max(2, (int)(Vector2.Distance(from, to) / 20)));
        }
    }

    /// <summary>The inside corner of the picture farthest from the answer.</summary>
    private static Vector2 FarthestCorner(Vector2[] answer)
    {
        var c = StageContent.StageCentre;
        Vector2[] corners = [c + new Vector2(-440, -440), c + new Vector2(440, -440), c + new Vector2(-440, 380), c + new Vector2(380, 380)];
        return corners.MaxBy(k => answer.Min(p => Vector2.Distance(p, k)));
    }

    /// <summary>Moves the answer by 300 units towards the roomier side, staying on the picture.</summary>
    private static Vector2 Shift(Vector2[] answer)
    {
        var c = StageContent.StageCentre;
        float minX = answer.Min(p => p.X) - c.X, maxX = answer.Max(p => p.X) - c.X;
        float minY = answer.Min(p => p.Y) - c.Y, maxY = answer.Max(p => p.Y) - c.Y;
        var x = new Vector2(-minX > maxX ? -300 : 300, 0);
        var y = new Vector2(0, -minY > maxY ? -300 : 300);
        return Math.Max(-minX, maxX) > Math.Max(-minY, maxY) ? x : y;
    }

    /// <summary>A straight line from the answer's start to its point farthest from the start.</summary>
    private static (Vector2 from, Vector2 to) StraightSpan(Vector2[] answer) =>
        (answer[0], answer.MaxBy(p => Vector2.Distance(p, answer[0])));

    private static float Length(Vector2[] line)
    {
        float sum = 0;
        for (int i = 1; i < line.Length; i++) sum += Vector2.Distance(line[i - 1], line[i]);
        return sum;
    }

    /// <summary>Whether the ranges alone can tell a straight line from the curve the stage asks for; where another
    /// fair answer's ranges take that line (a comet's straight streak), it is no wrong stroke.</summary>
    private static bool StraightLineIsTold(StageData s)
    {
        var (from, to) = StraightSpan(StageContent.AnswerLineWorld(s));
        float length = Vector2.Distance(from, to);
        float w = Math.Abs(to.X - from.X), h = Math.Abs(to.Y - from.Y);
        return s.Answers.All(a => length < a.Distance.Min || length > a.Distance.Max || w < a.Width.Min || w > a.Width.Max
            || h < a.Height.Min || h > a.Height.Max);
    }
}

/// <summary>Which authored stage each day shows, each case in a game of its own.</summary>
public sealed class AuthoredStageOrderTests : IDisposable
{
    private readonly GameFixture _fixture = new(fakeRemoteConfig: false);
    private HeadlessHost _host => _fixture.Host;
    private static IReadOnlyList<StageData> Authored => AuthoredScene.Authored;

    public AuthoredStageOrderTests()
    {
        // a player who has accepted the terms: the consent screen would hold the game back
        Preferences.SetInt("GDPR_OK", 0);
        _host.Engine.Resources = new ResourceStore(AuthoredScene.ResourcesFolder);
    }

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void Every_day_of_the_default_order_shows_its_own_stage()
    {
        // a day whose id has no stage falls back to a stage by position, which repeats a picture
        var scene = Build();
        int count = RemoteConfigDataStore.DefaultStageIds.Count;
        var days = Enumerable.Range(1, count).Select(day => (Day: day, Id: scene.Manager.GetStageIdFromLevel(day))).ToList();
        var fallen = days.Where(d => d.Id != RemoteConfigDataStore.DefaultStageIds[d.Day - 1])
            .Select(d => $"day {d.Day} wants {RemoteConfigDataStore.DefaultStageIds[d.Day - 1]}, shows {d.Id}").ToList();
        Assert.True(fallen.Count == 0, $"{fallen.Count} day(s) fall back: {string.Join("; ", fallen.Take(10))}");
        Assert.Equal(count, days.Select(d => d.Id).Distinct().Count());
        Assert.Equal(count, scene.Manager.LastAuthoredDay());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(29)]
    [InlineData(55)]
    public void Stored_progress_reopens_on_the_day_after_the_cleared_one_with_that_days_stage(int cleared)
    {
        // progress is stored as a level, never an id, so renumbered stages leave it meaning the same day
        ClearedStageLevel.Value = cleared;
        var wanted = RemoteConfigDataStore.DefaultStageIds[cleared];
        Assert.Contains(Authored, s => s.Id == wanted);

        var scene = Build();

        Assert.Equal(cleared + 1, scene.Manager.CurrentLevel);
        Assert.Equal($"Day {cleared + 1}", scene.Stage.DayText.Value);
        Assert.Equal(wanted, scene.Stage.View.Id);
    }

    /// <summary>The real game scene over the authored stages, one frame in, with the default stage order.</summary>
    private GameSceneParts Build()
    {
        // the test runner wraps the thread's context around the test; services started here must see the game's
        SynchronizationContext.SetSynchronizationContext(_host.Engine.SyncContext);
        var scene = GameSceneBuilder.Build(Authored);
        _host.Step();
        return scene;
    }
}
