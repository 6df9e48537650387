/*
 * Drives LineDrawer with simulated pointer input on a headless host and checks the DrawResult it
 * publishes, the line, pencil and dust it controls, and the haptic ticks it asks for. The
 * constructor builds the scene, runs one frame and then collects OnDrawEnd results in _results.
 * Tests send points through Down, Move and Up, which also run the frames the drawer needs, and
 * read the outcome through Only. xUnit builds a new instance per test case, so scene and list
 * start fresh.
 */
using System.Numerics;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Services;
using DailyDoodle.Stage;
using DailyDoodle.State;
using R3;
using Xunit;

namespace DailyDoodle.Tests.Stage;

/// <summary>
/// A 600×600 surface at the origin over nothing else, with an answer square from x 200 to 400,
/// y −100 to 100 that reaches out past the surface's right edge.
/// </summary>
public sealed class LineDrawerTests : IDisposable
{
    private readonly GameFixture _fixture = new(fakeRemoteConfig: false);
    private HeadlessHost _host => _fixture.Host;
    private readonly LineDrawer _drawer;
    private readonly LineRenderer _line;
    private readonly GameObject _pencil;
    private readonly ParticleSystem _dust;
    private readonly RemoteConfigDataStore _config;
    private RecordingHaptics _haptics => _fixture.Haptics;
    private readonly List<DrawResult> _results = new();

    private static readonly Vector2 OnArea = new(250, 0);
    private static readonly Vector2 OffArea = new(-100, 50);
    /// <summary>
    /// Past the surface's right edge at x 300 but still on the answer square, which ends at x 400.
    /// </summary>
    private static readonly Vector2 OutsideOnArea = new(350, 0);
    private static readonly Vector2 Outside = new(0, 450);

    public LineDrawerTests()
    {
        _config = new GameObject("Config").AddComponent<RemoteConfigDataStore>();
        new GameObject("Haptics").AddComponent<HapticFeedbackManager>();

        var root = Canvas.Create("Canvas").Transform;
        var area = StageScene.Node(root, "Area", new Vector2(300, 0), new Vector2(200, 200)).AddComponent<Image>();
        // The layer is what marks the square as the answer; the points counted in CorrectCount are
        // those over it.
        area.GameObject.Layer = GameLayers.CorrectArea;
        var surface = StageScene.Node(root, "Surface", Vector2.Zero, new Vector2(600, 600)).AddComponent<Image>();
        surface.Color = Color.Clear;
        _drawer = surface.GameObject.AddComponent<LineDrawer>();
        _line = StageScene.Node(root, "Line", Vector2.Zero, Vector2.Zero).AddComponent<LineRenderer>();
        _dust = StageScene.Node(root, "Dust", Vector2.Zero, Vector2.Zero).AddComponent<ParticleSystem>();
        _pencil = StageScene.Node(root, "Pencil", Vector2.Zero, new Vector2(50, 50));
        _drawer.Setup(_line, _dust, _pencil.Transform);
        // Setup has handed over the line, dust and pencil by the time this first frame runs, and
        // no pointer input is sent before it.
        _host.Step();
        _drawer.OnDrawEnd.Subscribe(r => _results.Add(r));
    }

    public void Dispose()
    {
        _fixture.Dispose();
    }

    /// <summary>
    /// Fails unless exactly one result has arrived, so a stroke reported twice or not at all is
    /// caught here too.
    /// </summary>
    private DrawResult Only => Assert.Single(_results);

    private void Down(Vector2 p) { _host.PointerDown(p); _host.Step(); }
    private void Move(Vector2 p) { _host.PointerMove(p); _host.Step(); }
    /// <summary>
    /// Two frames, because the result is published one frame after the release is handled.
    /// </summary>
    private void Up(Vector2 p) { _host.PointerUp(p); _host.Step(2); }

    [Theory]
    [InlineData(250f, 0f, 250f, 0f, 2)]   // down and release on the answer
    [InlineData(-100f, 50f, -100f, 50f, 0)] // both off it
    [InlineData(250f, 0f, -100f, 50f, 1)] // pressed on it, lifted elsewhere without a drag
    public void Tap_stores_the_down_and_release_points_and_measures_nothing(float dx, float dy, float ux, float uy, int correct)
    {
        Down(new Vector2(dx, dy));
        Up(new Vector2(ux, uy));

        // The press and the release each store a point, so the total is 2 even without a drag.
        // Distance and box stay 0 in the third case too, although the two points lie far apart.
        Assert.Equal(new DrawResult(2, correct, 0, 0, 0), Only);
    }

    [Fact]
    public void Result_arrives_one_frame_after_release_and_the_line_is_gone_at_once()
    {
        Down(OffArea);
        Move(OffArea + new Vector2(0, 100));
        Assert.Equal(2, _line.PositionCount);

        // Calls the host directly instead of Up, which would run both frames and hide the gap
        // between clearing the line and publishing the result.
        _host.PointerUp(OffArea + new Vector2(0, 100));
        _host.Step();
        Assert.Equal(0, _line.PositionCount);
        Assert.Empty(_results);

        _host.Step();
        // Three points: press, drag and the release repeating the drag's position. The path is
        // straight up by 100, hence width 0 and height 100.
        Assert.Equal(new DrawResult(3, 0, 100, 0, 100), Only);
    }

    [Fact]
    public void Release_outside_stores_no_point_but_still_counts_the_answer_layer_under_it()
    {
        Down(OnArea);
        Move(OutsideOnArea); // leaves the surface at once: the drag is dropped
        Up(OutsideOnArea);

        var r = Only;
        Assert.Equal(1, r.TotalCount);
        // CorrectCount may exceed TotalCount: the press adds one to both, while the release
        // outside adds only to the correct count.
        Assert.Equal(2, r.CorrectCount);
        Assert.Equal(0, r.Distance);
    }

    [Fact]
    public void Leaving_drops_drags_until_reentry_and_then_joins_straight_from_the_last_point()
    {
        var a = new Vector2(-200, 0);
        var b = new Vector2(-100, 0);
        var e = new Vector2(100, 200);
        var f = new Vector2(100, 250);
        Down(a);
        Move(b);
        Move(Outside);
        Move(Outside + new Vector2(300, 100));
        Assert.False(_pencil.ActiveSelf);
        Assert.False(_dust.IsPlaying);
        // Back on the surface the drags are stored again, but pencil and dust stay off until the
        // stroke ends.
        Move(e);
        Move(f);
        Assert.False(_pencil.ActiveSelf);
        Assert.False(_dust.IsPlaying);
        Up(f);

        var r = Only;
        Assert.Equal(5, r.TotalCount);
        // About 100 + 282.8 + 50 = 432.8; the middle term is the straight join from b to e, and
        // neither outside point adds length. The five points are a, b, e, f and the release at f.
        Assert.Equal(Vector2.Distance(a, b) + Vector2.Distance(b, e) + Vector2.Distance(e, f), r.Distance, 3);
        Assert.Equal(300, r.RectWidth, 3);
        Assert.Equal(250, r.RectHeight, 3);
    }

    [Fact]
    public void Box_always_holds_the_down_point_and_the_pencil_follows_the_finger()
    {
        Down(new Vector2(-250, -250));
        Assert.True(_pencil.ActiveSelf);
        Assert.True(_dust.IsPlaying);
        Move(new Vector2(100, 100));
        Move(new Vector2(150, 120));
        Assert.Equal(new Vector3(150, 120, 0), _pencil.Transform.Position);
        Up(new Vector2(150, 120));

        Assert.False(_pencil.ActiveSelf);
        // The box runs from the press at (-250, -250) to (150, 120), so 400 wide and 370 high.
        // Measured from the first drag at (100, 100) it would be only 50 by 20.
        Assert.Equal(400, Only.RectWidth, 3);
        Assert.Equal(370, Only.RectHeight, 3);
    }

    public static TheoryData<bool, bool, int, int> Vibration => new()
    {
        // remote switch, player switch, ticks the drawer asks for, ticks felt
        { false, true, 0, 0 },  // the remote switch is off: nothing is asked for
        { true, false, 3, 0 },  // asked for, but the player's switch holds them back
        { true, true, 3, 3 },   // at most once per 0.1 s: drags 1, 5 and 9 of 12 at 0.03 s a frame
    };

    [Theory]
    [MemberData(nameof(Vibration))]
    public void Drawing_vibrates_only_with_both_switches_on_and_at_most_every_tenth_of_a_second(bool remote, bool player, int asked, int impacts)
    {
        _config.VibrationWithDraw.Value = remote;
        VibrationActive.Value = player;
        // Three frames make 0.09 s, just under the 0.1 s limit, and four make 0.12 s, so a tick
        // can come only on every fourth drag.
        _host.FrameTime = 0.03f;

        Down(new Vector2(-250, -200));
        for (int i = 1; i <= 12; i++) Move(new Vector2(-250 + i * 20, -200));
        Up(new Vector2(-10, -200));

        // AskedCount rises before the player's switch is applied, while Impacts counts what gets
        // through to the haptics; the second row gives 3 against 0.
        Assert.Equal(asked, HapticFeedbackManager.Instance!.AskedCount);
        Assert.Equal(impacts, _haptics.Impacts);
    }

    [Fact]
    public void Result_text_names_every_measure()
    {
        Assert.Equal("DrawResult instance: { TotalCount: 3, CorrectCount: 2, Distance: 12.5, RectWidth: 0, RectHeight: 7.25 }",
            LineDrawer.DrawResultToString(new DrawResult(3, 2, 12.5f, 0, 7.25f)));
    }

    [Theory]
    [InlineData(10, 7, 0.7f)]
    [InlineData(3, 4, 4f / 3f)]
    [InlineData(0, 0, float.NaN)]
    public void Correct_rate_is_a_float_quotient(int total, int correct, float rate) =>
        Assert.Equal(rate, new DrawResult(total, correct, 0, 0, 0).CorrectRate);
}
