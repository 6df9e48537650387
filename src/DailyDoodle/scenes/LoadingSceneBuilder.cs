/*
 * Composes the loading scene in code, from the back to the front, and hands the work over to a
 * loader that is given the bar and the name of the scene to open. One Build overload serves scene
 * registration and drops the result; the other returns the loader, bar and label to callers that
 * need them. Services come first, then backdrop, snapshot cards, title, pencil doodle and bar,
 * with the loader last because its Setup needs the finished bar. Decorative images go through
 * NoHit, which takes them out of pointer hits.
 */
using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Shell;
using DailyDoodle.Stage;

namespace DailyDoodle.Scenes;

/// <summary>Composes the loading scene: a few solved pictures, the title, a doodling pencil, "Loading" and the striped bar.</summary>
public static class LoadingSceneBuilder
{
    public const string SceneName = "Loading";

    public sealed record LoadingSceneParts(LoadSceneScript Loader, AnimatedProgressbar Bar, Text LoadingText);

    /// <summary>
    /// The scene argument is not used: objects are created through Canvas.Create and parented to
    /// its transform, and the returned parts are dropped.
    /// </summary>
    public static void Build(Scene scene) => Build(GameSceneBuilder.SceneName);

    public static LoadingSceneParts Build(string gameSceneName)
    {
        GameScenes.EnsureServices();
        var chineseFont = GameFonts.Chinese();
        var canvas = Canvas.Create("LoadingCanvas", 0);
        var root = canvas.Transform;
        GameArt.Backdrop(root);

        // three snapshots of solved days, pinned at playful angles
        var stages = StageContent.Load();
        // With three or more stages the second, the last and the first are shown, so exactly three
        // gives indexes 1, 2 and 0. With fewer, each one gets a card in list order, and an empty
        // list leaves the cards out.
        var shown = stages.Count >= 3 ? new[] { stages[1], stages[^1], stages[0] } : stages.ToArray();
        var cards = new (Vector2 pos, float rot)[] { (new(-250, 470), 9), (new(255, 500), -8), (new(0, 380), -2) };
        for (int i = 0; i < shown.Length && i < cards.Length; i++)
            Snapshot(root, $"Snapshot{i}", cards[i].pos, cards[i].rot, shown[i].Id);

        var title = UiKit.Label(root, "Title", GameText.Get("app_name"), new Vector2(0, -20), new Vector2(1000, 170), 132);
        title.Bold = true;
        var tagline = UiKit.Label(root, "Tagline", "", new Vector2(0, -140), new Vector2(900, 80), 50, Palette.BrownSoft);
        TextLocalizer.Attach(tagline, "loading_tagline", chineseFont);

        // the idle doodle: a pencil drawing a loop-the-loop under the title
        var doodleGo = UiKit.Node(root, "Doodle", new Vector2(0, -300), Vector2.Zero);
        var line = UiKit.Node(root, "DoodleLine", Vector2.Zero, Vector2.Zero).AddComponent<LineRenderer>();
        line.Width = 14;
        line.Color = Palette.Coral;
        var pencil = UiKit.Node(root, "DoodlePencil", Vector2.Zero, new Vector2(150, 150));
        pencil.Transform.Pivot = GameArt.PencilTipPivot;
        NoHit(pencil.AddComponent<Image>()).Sprite = GameArt.Pencil();
        var doodle = doodleGo.AddComponent<DoodleLoop>();
        doodle.Line = line;
        doodle.Pencil = pencil.Transform;
        doodle.Path = LoopTheLoop();

        var loadingText = UiKit.Label(root, "LoadingText", "", new Vector2(-150, -560), new Vector2(420, 90), 60,
            align: TextAlignment.MiddleRight);
        loadingText.Bold = true;
        TextLocalizer.Attach(loadingText, "loading", chineseFont);
        var dots = UiKit.Label(root, "LoadingDots", "", new Vector2(110, -560), new Vector2(96, 90), 60, align: TextAlignment.MiddleLeft);
        dots.Bold = true;
        dots.GameObject.AddComponent<DotsTicker>();

        // the bar: a paper track, a striped fill growing from the left, rounded by a window laid over it
        var track = NoHit(UiKit.Panel(root, "BarTrack", Palette.Paper, new Vector2(0, -670), new Vector2(820, 84), 42));
        // Created inactive and switched on only after Setup, so the bar never runs without its
        // image and numbers.
        var fillGo = new GameObject("BarFill", track.Transform, active: false) { Layer = Layers.UI };
        fillGo.Transform.Pivot = new Vector2(0, 0.5f);
        // The pivot sits on the left edge, so a change of width moves only the right end. From
        // -396 a width of 792 reaches +396, the same span as the centred BarCorners, and leaves 14
        // units of the 820 wide track on either side.
        fillGo.Transform.AnchoredPosition = new Vector2(-396, 0);
        fillGo.Transform.SizeDelta = new Vector2(792, 56);
        var fill = NoHit(fillGo.AddComponent<RawImage>());
        fill.Texture = GameArt.Stripes(1584, 56).Texture;
        // half of a twice-as-wide texture, so the scroll stays inside it for the whole wait
        fill.UvRect = new RectF(0.5f, 0, 0.5f, 1);
        var bar = fillGo.AddComponent<AnimatedProgressbar>();
        bar.Setup(fill, 0.0012f, 0f);
        fillGo.SetActive(true);
        NoHit(UiKit.Image(track.Transform, "BarCorners", Color.White, Vector2.Zero, new Vector2(792, 56),
            GameArt.RoundedWindow(792, 56, 28, Palette.Paper)));

        // Inactive until Setup has given it the bar and the target scene, for the same reason as
        // the fill.
        var loaderGo = new GameObject("LoadSceneScript", root, active: false);
        var loader = loaderGo.AddComponent<LoadSceneScript>();
        loader.Setup(bar, gameSceneName);
        loaderGo.SetActive(true);
        return new LoadingSceneParts(loader, bar, loadingText);
    }

    private static void Snapshot(Transform root, string name, Vector2 pos, float rotation, int stageId)
    {
        var card = NoHit(UiKit.Panel(root, name, Palette.Paper, pos, new Vector2(400, 440), 26));
        card.Transform.LocalRotation = rotation;
        var pic = NoHit(UiKit.Image(card.Transform, "Picture", Color.White, new Vector2(0, 22), new Vector2(356, 356)));
        pic.Sprite = Resources.LoadSprite(Stage.PathGenerator.GetPathOfMainSpritesAfter(stageId));
        // The tape is a child of the card and adds to its turn: on a card at 9 degrees it gets
        // -4.5, so it ends up at 4.5 on screen.
        NoHit(UiKit.Image(card.Transform, "Tape", Palette.Sun.WithAlpha(0.8f), new Vector2(0, 214), new Vector2(130, 42)))
            .Transform.LocalRotation = -rotation * 0.5f;
        card.GameObject.AddComponent<Wobble>().Degrees = 1.5f;
    }

    private static List<Vector2> LoopTheLoop()
    {
        // Adds a circling motion of three full turns to a steady run from x = -300 to 300, giving
        // 91 points with both ends included. The first is (-300, 20); i = 15 is half a turn, so it
        // gives (-200, -60). Sideways swing outpaces the forward run near the bottom of each turn,
        // so x moves back there and the line crosses itself; a radius much below 46 would flatten
        // the loops into waves.
        var path = new List<Vector2>();
        for (int i = 0; i <= 90; i++)
        {
            float t = i / 90f;
            float x = -300 + 600 * t;
            float a = t * MathF.Tau * 3;
            path.Add(new Vector2(x + 46 * MathF.Sin(a), 40 * MathF.Cos(a) - 20));
        }
        return path;
    }

    /// <summary>
    /// Hands back the same object with its own type, so the call can wrap a creation and still be
    /// followed by Sprite or Transform.
    /// </summary>
    private static T NoHit<T>(T graphic) where T : Graphic
    {
        graphic.RaycastTarget = false;
        return graphic;
    }
}
