using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Tweening;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Shell;
using Text = DailyDoodle.Runtime.UI.Text;

namespace DailyDoodle.Rewards;

/// <summary>The coin counter: its label (the coin total goes here) and the point the diamonds fly to.</summary>
public sealed record CoinCounterView(GameObject Root, Text Label, RectTransform Target);

/// <summary>The "+ 10" reward label and the diamond the coin fly starts from.</summary>
public sealed record StageRewardView(GameObject Root, Text AddCoinText, RectTransform From);

/// <summary>The button that opens the collection; its image shows the selected pen.</summary>
public sealed record CollectionButtonView(Button Button, Image PenImage);

/// <summary>
/// Builders of the reward screens in the game's style. Each returns the components the play screen needs;
/// objects are built inactive where their components read authored fields on creation.
/// </summary>
public static partial class RewardScreens
{
    public const string PEN_UNLOCK_KEY = "PenSkinUnlockStates";
    public const string PEN_SELECTED_KEY = "PenSkinSelectedId";

    public static readonly Color SegmentComplete = Palette.Sun;
    public static readonly Color SegmentCurrent = Palette.Coral;
    public static readonly Color SegmentNotComplete = Color.Hex("#EFE3D3");

    // ---------------- pen skins ----------------

    /// <summary>The pen-skin state on a holder object, with the authored skins; the two images show the selected pen.</summary>
    public static SkinImageSetter BuildSkinImageSetter(Transform parent, Image? targetSkin, Image? collectionButtonImage,
        List<SkinImageSet>? skins = null)
    {
        var go = new GameObject("SkinImageSetter", parent, active: false);
        var setter = go.AddComponent<SkinImageSetter>();
        setter.Setup(PEN_UNLOCK_KEY, PEN_SELECTED_KEY, skins ?? RewardContent.LoadSkins(), targetSkin, collectionButtonImage);
        go.SetActive(true);
        return setter;
    }

    /// <summary>A round button showing the selected pen; opens the collection.</summary>
    public static CollectionButtonView BuildCollectionButton(Transform parent, Vector2 pos, float diameter = 160)
    {
        var back = UiKit.Image(parent, "CollectionBtn", Palette.Paper, pos, new Vector2(diameter, diameter), SpriteFactory.Circle((int)diameter));
        Outlined(back, 5);
        var button = UiKit.TapButton(back.GameObject);
        var pen = UiKit.Image(back.Transform, "Pen", Color.White, new Vector2(0, 4), new Vector2(diameter * 0.78f, diameter * 0.78f));
        pen.RaycastTarget = false;
        pen.PreserveAspect = true;
        return new CollectionButtonView(button, pen);
    }

    // ---------------- gift bar ----------------

    /// <summary>
    /// The gift bar: <paramref name="segments"/> segments, the last one the goal with the gift picture.
    /// <paramref name="height"/> is the goal's size; the bar is 900 wide whatever its height.
    /// </summary>
    public static PresentProgress BuildGiftBar(Transform parent, Vector2? pos = null, int segments = 10, float height = 170)
    {
        float k = height / 170f;
        var root = UiKit.Node(parent, "GiftBar", pos ?? Vector2.Zero, new Vector2(900, height + 10));
        root.SetActive(false);
        var trackSize = new Vector2(800, MathF.Round(44 * k));
        var track = UiKit.Panel(root.Transform, "Track", Palette.Paper, new Vector2(-40, 0), trackSize, trackSize.Y / 2);
        track.RaycastTarget = false;
        var fillSize = trackSize - new Vector2(8, 8);
        var fill = UiKit.Image(track.Transform, "Fill", Color.Hex("#FFE19A"), Vector2.Zero, fillSize,
            SpriteFactory.RoundedRect((int)fillSize.X, (int)fillSize.Y, fillSize.Y / 2));
        fill.RaycastTarget = false;
        fill.Filled = true;

        var parts = new List<Image>();
        var segmentSprite = Resources.LoadSprite("gift/segment") ?? SpriteFactory.Circle(112);
        var rimSprite = Resources.LoadSprite("gift/segment_rim");
        for (int i = 0; i < segments - 1; i++)
        {
            var part = UiKit.Image(root.Transform, $"Part{i}", SegmentNotComplete, new Vector2(i * 70 - 400, 0), new Vector2(80, 80) * k, segmentSprite);
            part.RaycastTarget = false;
            Child(part.Transform, "Rim", rimSprite, Vector2.Zero, Vector2.Zero, stretch: true);
            AddPulse(part.GameObject, wiggle: false);
            parts.Add(part);
        }
        var goal = UiKit.Image(root.Transform, "Goal", SegmentNotComplete, new Vector2(370, 0), new Vector2(height, height),
            Resources.LoadSprite("gift/goal_back") ?? SpriteFactory.Circle(176));
        goal.RaycastTarget = false;
        Child(goal.Transform, "Rim", Resources.LoadSprite("gift/goal_rim"), Vector2.Zero, Vector2.Zero, stretch: true);
        var goalImage = Child(goal.Transform, "GoalImage", Resources.LoadSprite("gift/goal_box"), new Vector2(0, 4 * k), new Vector2(124, 124) * k);
        goalImage.PreserveAspect = true;
        AddPulse(goal.GameObject, wiggle: true);
        parts.Add(goal);

        var progress = root.AddComponent<PresentProgress>();
        progress.Setup(parts, goalImage, SegmentComplete, SegmentCurrent, SegmentNotComplete);
        var layout = root.AddComponent<GiftBarLayout>();
        layout.Progress = progress;
        layout.Parts = parts;
        layout.Fill = fill;
        layout.MaxSegment = 88 * k;
        layout.MinSegment = 44 * k;
        root.SetActive(true);
        return progress;
    }

    /// <summary>The segment animation: a soft pulse (the goal also wiggles); the "Speed" parameter runs it.</summary>
    private static void AddPulse(GameObject go, bool wiggle)
    {
        var clip = new AnimationClip("Pulse", loop: true) { Ease = Ease.InOutSine };
        if (wiggle)
        {
            clip.Scale("", (0f, Vector3.One), (0.3f, new Vector3(1.12f, 1.12f, 1)), (0.6f, Vector3.One), (1.3f, Vector3.One));
            clip.Rotation("", (0f, 0f), (0.15f, -9f), (0.45f, 9f), (0.6f, 0f), (1.3f, 0f));
        }
        else
        {
            clip.Scale("", (0f, Vector3.One), (0.45f, new Vector3(1.18f, 1.18f, 1)), (0.9f, Vector3.One));
        }
        var animator = go.AddComponent<Animator>();
        animator.AddState("Pulse", clip).SpeedParameter = PresentProgress.SPEED;
    }

    // ---------------- skin get panel ----------------

    /// <summary>The "New Pen!" panel, built hidden; the play screen shows it 0.9 s after a gift.</summary>
    public static SkinGetPanel BuildSkinGetPanel(Transform parent)
    {
        var root = UiKit.FullScreen(parent, "SkinGetPanel", active: false);
        UiKit.Backdrop(root.Transform);
        var rays = UiKit.Image(root.Transform, "Rays", Palette.Sun.WithAlpha(0.85f), new Vector2(0, 80), new Vector2(1300, 1300),
            Resources.LoadSprite("gift/rays"));
        rays.RaycastTarget = false;
        rays.GameObject.AddComponent<Spinner>().DegreesPerSecond = 14f;

        var card = UiKit.Panel(root.Transform, "Card", Palette.Paper, new Vector2(0, -20), new Vector2(820, 1000), 64);
        card.GameObject.AddComponent<PopIn>().FromScale = 0.5f;
        var ribbon = UiKit.Image(card.Transform, "Ribbon", Color.White, new Vector2(0, 470), new Vector2(860, 200), Resources.LoadSprite("gift/ribbon"));
        ribbon.RaycastTarget = false;
        var title = UiKit.Label(ribbon.Transform, "Title", "", new Vector2(0, 22), new Vector2(560, 110), 76, Color.White);
        title.Bold = true;
        TextLocalizer.Attach(title, "new_pen_title");

        var glow = UiKit.Image(card.Transform, "Glow", Palette.Sun.WithAlpha(0.55f), new Vector2(0, 40), new Vector2(640, 640), SpriteFactory.Glow(256));
        glow.RaycastTarget = false;
        var skin = UiKit.Image(card.Transform, "SkinImage", Color.White, new Vector2(0, 80), new Vector2(600, 600));
        skin.RaycastTarget = false;
        skin.PreserveAspect = true;
        var pop = skin.GameObject.AddComponent<PopIn>();
        pop.FromScale = 0.2f;
        pop.Duration = 0.55f;
        pop.BreatheAmount = 0.03f;

        var sparkles = ParticlePresets.GiftSparkles(card.Transform, "Sparkles", new Vector2(0, 40));
        root.AddComponent<BurstOnEnable>().Effect = sparkles;

        var (getBtn, getLabel) = UiKit.Button(card.Transform, "GetBtn", "", new Vector2(0, -370), new Vector2(460, 150), Palette.Coral, 64);
        getLabel.Bold = true;
        TextLocalizer.Attach(getLabel, "get");

        var panel = root.AddComponent<SkinGetPanel>();
        panel.Setup(getBtn, skin);
        panel.SetInkSwatch(InkSwatch.Build(card.Transform, "Ink", new Vector2(0, -250), 420, 22));
        return panel;
    }

    // ---------------- coins ----------------

    /// <summary>The coin total in a pill with its diamond; the diamonds fly to the diamond.</summary>
    public static CoinCounterView BuildCoinCounter(Transform parent, Vector2 pos, string name = "CoinCounter")
    {
        var pill = UiKit.Panel(parent, name, Palette.Paper, pos, new Vector2(300, 104), 52);
        pill.RaycastTarget = false;
        var icon = UiKit.Image(pill.Transform, "Diamond", Color.White, new Vector2(-128, 2), new Vector2(120, 120), Resources.LoadSprite("coins/diamond"));
        icon.RaycastTarget = false;
        var label = UiKit.Label(pill.Transform, "Total", "0", new Vector2(30, 0), new Vector2(200, 90), 60, Palette.Brown, TextAlignment.MiddleCenter);
        label.Bold = true;
        pill.GameObject.AddComponent<CoinBump>().Icon = icon.Transform;
        return new CoinCounterView(pill.GameObject, label, icon.RectTransform);
    }

    /// <summary>The coins a stage pays ("+ 10") beside the diamond the coin fly bursts from.</summary>
    public static StageRewardView BuildStageReward(Transform parent, Vector2 pos)
    {
        var root = UiKit.Node(parent, "StageReward", pos, new Vector2(280, 110));
        var icon = UiKit.Image(root.Transform, "Diamond", Color.White, new Vector2(-86, 0), new Vector2(100, 100), Resources.LoadSprite("coins/diamond"));
        icon.RaycastTarget = false;
        var label = UiKit.Label(root.Transform, "AddCoin", "+ 10", new Vector2(60, 0), new Vector2(180, 100), 64, Palette.Brown, TextAlignment.MiddleLeft);
        label.Bold = true;
        return new StageRewardView(root, label, icon.RectTransform);
    }

    /// <summary>The coin fly: the flying diamonds are made beside this object, so put it in the topmost layer.</summary>
    public static DiamondAnimator BuildCoinFly(Transform overlay, RectTransform from, RectTransform target)
    {
        var go = UiKit.Node(overlay, "CoinFly", Vector2.Zero, Vector2.Zero);
        var fly = go.AddComponent<DiamondAnimator>();
        fly.From = from;
        fly.Target = target;
        return fly;
    }

    // ---------------- helpers ----------------

    internal static Image Child(Transform parent, string name, Sprite? sprite, Vector2 pos, Vector2 size, bool stretch = false)
    {
        var img = UiKit.Image(parent, name, Color.White, pos, size, sprite);
        img.RaycastTarget = false;
        if (stretch) img.RectTransform.Stretch();
        return img;
    }

    internal static void Outlined(Graphic g, float width)
    {
        var o = g.GameObject.AddComponent<Outline>();
        o.EffectColor = Palette.Brown;
        o.EffectDistance = new Vector2(width, -width);
    }
}
