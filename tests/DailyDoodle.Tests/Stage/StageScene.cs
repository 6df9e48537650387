/*
 * Builds a playable stage screen in code, over a headless host and a fake ad SDK, for tests to
 * drive. The constructor stores the cleared level, adds the optional configuration and ads, lays
 * out the view, the drawing surface and the buttons, and only then creates the stage manager,
 * which gets them all by reference. One frame is run before a test sees the scene. Tests then draw
 * through Draw, move time through Host and read the widgets, the manager or the collected Results.
 * Disposing the scene disposes the fixture that everything lives in.
 */
using System.Numerics;
using R3;
using DailyDoodle.Ads;
using DailyDoodle.Platform;
using DailyDoodle.Tests.Fakes;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Services;
using DailyDoodle.Stage;
using DailyDoodle.State;

namespace DailyDoodle.Tests.Stage;

/// <summary>
/// A small stage screen: a 1000×1000 drawing surface at the origin, and per stage a 200×200 answer
/// square at the origin, captions, an answer line and a guide. Every stage accepts a stroke of
/// length 100–400 with a box of at most 400×400.
/// </summary>
internal sealed class StageScene : IDisposable
{
    public const float AreaHalf = 100;

    /// <summary>
    /// Created before the constructor's body runs, so the host is there when the first stored value
    /// is set and the first object is made.
    /// </summary>
    private readonly GameFixture _game = new(fakeRemoteConfig: false);

    public HeadlessHost Host => _game.Host;
    public FakeAdSdk Ads => _game.Ads;
    public RemoteConfigDataStore Config { get; }
    public StageManager Manager { get; }
    public LineDrawer Drawer { get; }
    public ImageSet View { get; }
    public HintBtn Hint { get; }
    public Animator HintAnimator { get; }
    public Button HintButton { get; }
    public Button Next { get; }
    public Text DayText { get; }
    public GameObject HintHead { get; }
    public List<ImageSetModel> Models { get; } = new();
    public List<ParticleSystem> Crackers { get; } = new();
    public List<DrawResult> Results { get; } = new();

    /// <param name="store">False leaves the scene without a remote-configuration store (Config is then null).</param>
    /// <param name="ads">Adds the ad flow over the fake SDK, with a rewarded ad loaded.</param>
    public StageScene(int stages = 3, int cleared = 0, Action<RemoteConfigDataStore>? configure = null, bool store = true, bool ads = false)
    {
        // Has to be set before the manager is created, since the first day is the level after this
        // one.
        ClearedStageLevel.Value = cleared;

        if (store)
        {
            Config = new GameObject("Config").AddComponent<RemoteConfigDataStore>();
            // The timed shake is off unless a test asks for it, so it cannot mix with the shakes
            // caused by misses. The test's own settings come after this one and may override it.
            Config.HintAnimationDelay.Value = 0;
            configure?.Invoke(Config);
        }
        else Config = null!;
        if (ads)
        {
            var adsGo = new GameObject("Ads");
            adsGo.AddComponent<RewardIntegrator>();
            adsGo.AddComponent<InterstitialTimer>();
            adsGo.AddComponent<MediationAdManager>().SetAdUnits(new AdUnits("I", ["R0"], null));
            // Runs the new ad components for a frame before the fake SDK reports that it is
            // initialized and then that its ad is loaded. A rewarded ad is thus ready when the
            // constructor returns.
            Host.Step();
            Ads.Initialized();
            Ads.RewardedLoaded("R0");
        }

        var root = Canvas.Create("Canvas").Transform;
        var viewGo = Node(root, "View", Vector2.Zero, new Vector2(1000, 1000));
        View = viewGo.AddComponent<ImageSet>();
        var before = Node(viewGo.Transform, "Before", Vector2.Zero, new Vector2(1000, 1000)).AddComponent<Image>();
        var after = Node(viewGo.Transform, "After", Vector2.Zero, new Vector2(1000, 1000)).AddComponent<Image>();
        // Both pictures cover the same 1000×1000 as the drawing surface, so they are kept out of
        // pointer handling and the strokes are left to the surface.
        before.RaycastTarget = after.RaycastTarget = false;
        View.Setup(before, after, Node(viewGo.Transform, "Gifs", Vector2.Zero, Vector2.Zero).Transform);
        // Ids run from 1 to the number of stages, in list order, so the authored order is simply
        // 1, 2, 3 and so on.
        for (int i = 0; i < stages; i++) Models.Add(Model(viewGo.Transform, i + 1));

        var surface = Node(root, "Surface", Vector2.Zero, new Vector2(1000, 1000)).AddComponent<Image>();
        // Invisible, and there only to receive the pointer.
        surface.Color = Color.Clear;
        Drawer = surface.GameObject.AddComponent<LineDrawer>();
        Drawer.Setup(Node(root, "Line", Vector2.Zero, Vector2.Zero).AddComponent<LineRenderer>(), null, null);

        Crackers.Add(Node(root, "Cracker", Vector2.Zero, Vector2.Zero).AddComponent<ParticleSystem>());

        // Below the surface, which ends at y −500, and clear of the next button, so no stroke
        // inside the surface touches either of them.
        var hintGo = Node(root, "Hint", new Vector2(-300, -700), new Vector2(150, 150));
        HintButton = hintGo.AddComponent<Image>().GameObject.AddComponent<Button>();
        HintAnimator = hintGo.AddComponent<Animator>();
        HintAnimator.AddState(HintBtn.NORMAL, new AnimationClip(HintBtn.NORMAL).Rotation("", (0, 0)));
        // The shake loops, so it stays the current state once started. That is what HintShaking
        // relies on when it looks some time later.
        HintAnimator.AddState(HintBtn.SHAKE, new AnimationClip(HintBtn.SHAKE, loop: true).Rotation("", (0, 0), (1, 10)));
        Hint = hintGo.AddComponent<HintBtn>();
        Hint.Setup(HintButton, HintAnimator);
        HintHead = Node(hintGo.Transform, "Head", new Vector2(0, 120), new Vector2(100, 50));

        Next = Node(root, "Next", new Vector2(0, -700), new Vector2(300, 120)).AddComponent<Image>().GameObject.AddComponent<Button>();
        DayText = Node(root, "Day", new Vector2(0, 800), new Vector2(400, 100)).AddComponent<Text>();

        Manager = new GameObject("StageManager").AddComponent<StageManager>();
        Manager.Setup(new StageManager.Refs(View, Models, DayText, Crackers, Next, Hint, HintHead));
        // The manager gets its first frame here, after Setup has handed it the references.
        Host.Step();
        // Keeps the result of each finished stroke in drawing order, for tests that check the
        // counts behind a verdict.
        Drawer.OnDrawEnd.Subscribe(r => Results.Add(r));
    }

    private static ImageSetModel Model(Transform view, int id)
    {
        // The squares of all stages lie on top of each other at the origin, from −100 to 100, so
        // each starts inactive and the manager turns on the one for the day.
        var area = Node(view, $"Area{id}", Vector2.Zero, new Vector2(2 * AreaHalf, 2 * AreaHalf), active: false).AddComponent<Image>();
        area.GameObject.Layer = GameLayers.CorrectArea;
        var line = Node(view, $"AnswerLine{id}", Vector2.Zero, Vector2.Zero, active: false).AddComponent<LineRenderer>();
        // Ends at ±90, inside the square, and follows the same path as the Correct stroke.
        line.SetPositions([new Vector3(-90, 0, 0), new Vector3(90, 0, 0)]);
        return new ImageSetModel
        {
            Id = id,
            AnswerArea = area,
            TelopBefore = Node(view, $"TelopBefore{id}", Vector2.Zero, Vector2.Zero, active: false),
            TelopAfter = Node(view, $"TelopAfter{id}", Vector2.Zero, Vector2.Zero, active: false),
            AnswerLine = line,
            HintWhere = Node(view, $"HintWhere{id}", Vector2.Zero, Vector2.Zero, active: false),
            HintStart = Node(view, $"HintStart{id}", Vector2.Zero, Vector2.Zero, active: false),
            Nav = Node(view, $"Nav{id}", Vector2.Zero, Vector2.Zero, active: false),
            DistanceRange = new RangeFloat(100, 400),
            WidthRange = new RangeFloat(0, 400),
            HeightRange = new RangeFloat(0, 400),
        };
    }

    /// <summary>
    /// Position and size are anchored to the parent, and the object is created with its active
    /// state already set.
    /// </summary>
    public static GameObject Node(Transform parent, string name, Vector2 pos, Vector2 size, bool active = true)
    {
        var go = new GameObject(name, parent, active);
        go.Transform.AnchoredPosition = pos;
        go.Transform.SizeDelta = size;
        return go;
    }

    public bool HintShaking => HintAnimator.CurrentStateName == HintBtn.SHAKE;

    /// <summary>The shake was (re)started in the frame just run.</summary>
    public bool HintJustShook => HintShaking && HintAnimator.NormalizedTime == 0;

    /// <summary>
    /// Looked up anew on each read, so it follows the manager to the next stage. It throws when the
    /// current stage is not one of the scene's models.
    /// </summary>
    public ImageSetModel CurrentModel => Models.First(m => m.Id == Manager.StageId);

    /// <summary>A stroke across the answer square: solves any stage of this scene.</summary>
    public static readonly Vector2[] Correct = Line(new(-90, 0), new(90, 0), 10);

    /// <summary>A stroke of the right length well away from the answer square.</summary>
    public static readonly Vector2[] Wrong = Line(new(-400, 300), new(-200, 300), 10);

    /// <summary>
    /// Evenly spaced points with both ends included. It needs at least two, because the divisor is
    /// points − 1. Correct, from −90 to 90 in 10 points, gets a point every 20 units and a length
    /// of 180; Wrong is 200 long, also within the accepted range, so it fails by its place alone.
    /// </summary>
    public static Vector2[] Line(Vector2 from, Vector2 to, int points) =>
        Enumerable.Range(0, points).Select(i => Vector2.Lerp(from, to, i / (float)(points - 1))).ToArray();

    /// <summary>Draws the stroke and waits the frame the result needs.</summary>
    public void Draw(IReadOnlyList<Vector2> points)
    {
        Host.Stroke(points);
        Host.Step();
    }

    public void Dispose() => _game.Dispose();
}
