using System.Numerics;
using DailyDoodle.Ads;
using DailyDoodle.Look;
using DailyDoodle.Navigation;
using DailyDoodle.Platform;
using DailyDoodle.Rewards;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Tweening;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Services;
using DailyDoodle.Shell;
using DailyDoodle.Stage;
using DailyDoodle.State;
using LT = DailyDoodle.Shell.LocalizationText;

namespace DailyDoodle.Scenes;

/// <summary>
/// Composes "GameScene": the run-long services, the consent screen, the play screen (header with the stage-list,
/// collection and coin counter, gift bar, stage view with every authored stage, drawing surface, hint and next
/// buttons, settings, cross-promotion and room buttons), the panels over it (skin get, rating, stage list, room,
/// collection, settings, cross-promotion, coin fly), the page curl between days, the ad mask, the offline warning,
/// the keyboard and, when asked for, the automatic player.
/// </summary>
/// <remarks>
/// Canvases by sort order: the game 0, its panels 10, the page curl 20, the ad mask 25, the offline warning 700,
/// the consent screen 1000, the quit question 1100; the review dialog (900) and the ads (30000) bring their own.
/// "StageView/Pictures", "StageView/Over" and "Effects" are pictures only and are skipped by the pointer's hit
/// test as a whole, so nothing that must be pressed belongs under them. The banner takes the bottom 150 units:
/// everything that must be pressed stays above it.
/// </remarks>
public static class GameSceneBuilder
{
    public const string SceneName = "GameScene";

    public const int PanelsOrder = 10;
    public const int PageCurlOrder = 20;
    public const int AdMaskOrder = 25;
    public const int OfflineOrder = 700;
    public const int ConsentOrder = 1000;
    public const int QuitOrder = 1100;

    /// <summary>The pen's ink: the colour the solved pictures draw their missing part in.</summary>
    public static readonly Color Ink = Color.Hex("#E0533F");

    private static readonly Vector2 PictureSizeV = new(StageContent.PictureSize, StageContent.PictureSize);
    private static readonly Vector2 CaptionLocal = new(0, 595);
    private static readonly Vector2 CaptionSize = new(1000, 180);

    /// <summary>What the scene is made of, for tests and the automatic player.</summary>
    public sealed record GameSceneParts(
        StageManager Manager, LineDrawer Drawer, ImageSet View, HintBtn Hint, Button Next, Text DayText,
        GameObject HintBtnHead, IReadOnlyList<ImageSetModel> Models, IReadOnlyList<StageData> Stages,
        IReadOnlyList<ParticleSystem> Crackers, Text TotalCoinText, Text AddCoinText,
        RectTransform StageListButtonAnchor, RectTransform GiftBarAnchor, RectTransform RoomButtonAnchor,
        RectTransform BannerSpace, RectTransform OverlayAnchor)
    {
        public Button HintButton { get; init; } = null!;
        public GDPRManager Consent { get; init; } = null!;
        public Button ConsentAccept { get; init; } = null!;
        public PresentProgress GiftBar { get; init; } = null!;
        public SkinImageSetter Skins { get; init; } = null!;
        public SkinGetPanel SkinGetPanel { get; init; } = null!;
        public Button SkinGetButton { get; init; } = null!;
        public DiamondAnimator CoinFly { get; init; } = null!;
        public RoomScreenView Room { get; init; } = null!;
        public CollectionScreenView Collection { get; init; } = null!;
        public CollectionButtonView CollectionButton { get; init; } = null!;
        public StageListManager StageList { get; init; } = null!;
        public Button StageListButton { get; init; } = null!;
        public RatingPanel Rating { get; init; } = null!;
        public SettingsPanel Settings { get; init; } = null!;
        public Button SettingsButton { get; init; } = null!;
        public CrossPromotion CrossPromotion { get; init; } = null!;
        public Button CrossPromotionButton { get; init; } = null!;
        public NetworkChecker Offline { get; init; } = null!;
        public StageFlip PageFlip { get; init; } = null!;
        public GameObject AdMask { get; init; } = null!;
        public QuitDialog Quit { get; init; } = null!;
        public AudioSource Music { get; init; } = null!;
    }

    public static void Build(Scene scene) => Build(StageContent.Load());

    public static GameSceneParts Build(IReadOnlyList<StageData> stages)
    {
        GameScenes.EnsureServices();
        GameServices.Sound.StopScratch();
        GameServices.Sound = new SoundEffects(() => SoundActive.Value);
        GameServices.Sound.Preload();
        var cnFont = GameFonts.Chinese();
        var links = new ShellLinks(ServiceSettings.TermsOfUseUrl, ServiceSettings.PrivacyPolicyUrl, ServiceSettings.FollowUrl);

        // the consent screen first: its first frame must run before those of the objects it holds back
        var consentCanvas = Canvas.Create("ConsentCanvas", ConsentOrder);
        var gdpr = ShellScreens.BuildConsent(consentCanvas.Transform, links);
        var consentAccept = gdpr.Transform.Find("AcceptBtn")!.GameObject.GetComponent<Button>()!;

        // services that wait for consent are built inactive: the consent screen wakes them
        var held = BuildServices();
        if (TotalCoinObserver.Singleton is not { IsDestroyed: false })
            new GameObject(nameof(TotalCoinObserver)).AddComponent<TotalCoinObserver>();

        var canvas = Canvas.Create("GameCanvas", 0);
        var root = canvas.Transform;
        NoHit(UiKit.Image(root, "Backdrop", Color.White, Vector2.Zero, Engine.ReferenceSize, GameArt.Backdrop()));

        // ---- header ----
        var header = UiKit.Node(root, "Header", new Vector2(0, 872), new Vector2(1080, 170)).Transform;
        var stageListAnchor = UiKit.Node(header, "StageListButtonAnchor", new Vector2(-440, 0), new Vector2(130, 130)).Transform;
        // between the two round buttons on the left and the coin counter on the right
        var dayPlate = NoHit(UiKit.Panel(header, "DayPlate", Palette.Paper, new Vector2(20, 0), new Vector2(420, 128), 64));
        Decorative(dayPlate.GameObject);
        var dayText = UiKit.Label(dayPlate.Transform, "DayText", "", new Vector2(0, 2), new Vector2(380, 110), 76);
        dayText.Bold = true;
        dayText.GameObject.AddComponent<TextFontLocalizer>().SetChineseFont(cnFont);
        var coinPill = NoHit(UiKit.Panel(header, "CoinCounter", Palette.Paper, new Vector2(385, 0), new Vector2(230, 96), 48));
        Decorative(coinPill.GameObject);
        var coinIcon = NoHit(UiKit.Image(coinPill.Transform, "CoinIcon", Color.White, new Vector2(-74, 0), new Vector2(84, 84),
            Resources.LoadSprite("coins/diamond") ?? GameArt.Coin()));
        var totalCoinText = UiKit.Label(coinPill.Transform, "TotalCoinText", "0", new Vector2(26, 2), new Vector2(130, 80), 54,
            align: TextAlignment.MiddleRight);
        totalCoinText.Bold = true;
        var giftAnchor = UiKit.Node(root, "GiftBarAnchor", new Vector2(0, 745), new Vector2(900, 64)).Transform;

        // ---- stage view: pictures, the answer areas (the only part the pointer tests), then what lies over them ----
        var viewGo = UiKit.Node(root, "StageView", StageContent.StageCentre, PictureSizeV);
        var view = viewGo.Transform;
        var imageSet = viewGo.AddComponent<ImageSet>();
        var pictures = Decorative(UiKit.Node(view, "Pictures", Vector2.Zero, PictureSizeV)).Transform;
        NoHit(UiKit.Image(pictures, "Shadow", Palette.Shade.WithAlpha(0.22f), new Vector2(0, -16), new Vector2(1044, 1044),
            SpriteFactory.RoundedRect(1044, 1044, 58)));
        var imgBefore = NoHit(UiKit.Image(pictures, "ImageBefore", Color.White, Vector2.Zero, PictureSizeV));
        imgBefore.GameObject.AddComponent<FadeInOnEnable>().Duration = 0.3f;
        var imgAfter = NoHit(UiKit.Image(pictures, "ImageAfter", Color.White, Vector2.Zero, PictureSizeV));
        imgAfter.GameObject.AddComponent<BumpOnEnable>().Target = view;
        imgAfter.GameObject.SetActive(false);
        var gifParent = UiKit.Node(pictures, "GifParent", Vector2.Zero, PictureSizeV).Transform;
        var areas = UiKit.Node(view, "AnswerAreas", Vector2.Zero, PictureSizeV).Transform;
        var over = Decorative(UiKit.Node(view, "Over", Vector2.Zero, PictureSizeV)).Transform;
        NoHit(UiKit.Image(over, "Frame", Color.White, Vector2.Zero, new Vector2(1040, 1040), GameArt.PictureFrame(1040, 20, 34)));
        var lines = UiKit.Node(over, "AnswerLines", Vector2.Zero, PictureSizeV).Transform;
        var navs = UiKit.Node(over, "Navs", Vector2.Zero, PictureSizeV).Transform;
        var telops = UiKit.Node(over, "Telops", CaptionLocal, CaptionSize).Transform;
        imageSet.Setup(imgBefore, imgAfter, gifParent);

        var models = stages.Select(s => BuildStage(s, areas, lines, navs, telops)).ToList();

        // ---- drawing surface ----
        var surface = UiKit.Image(root, "DrawSurface", Color.White.WithAlpha(0), StageContent.StageCentre, PictureSizeV);
        var drawer = surface.GameObject.AddComponent<LineDrawer>();

        // ---- bottom bar ----
        var bottom = UiKit.Node(root, "BottomBar", new Vector2(0, -650), new Vector2(1080, 300)).Transform;
        var (hint, hintButton, hintHead) = HintButton(bottom, Vector2.Zero, cnFont);
        var (next, addCoinText) = NextButton(bottom, Vector2.Zero, cnFont);
        var roomAnchor = UiKit.Node(bottom, "RoomButtonAnchor", new Vector2(350, 0), new Vector2(190, 190)).Transform;
        var banner = UiKit.Node(root, "BannerSpace", new Vector2(0, -890), new Vector2(1080, 140)).Transform;

        // ---- the stroke and the celebrations, over everything; the pen tip last ----
        var effects = Decorative(UiKit.Node(root, "Effects", Vector2.Zero, Engine.ReferenceSize)).Transform;
        var drawn = UiKit.Node(effects, "DrawnLine", Vector2.Zero, Vector2.Zero).AddComponent<LineRenderer>();
        drawn.Width = 18;
        drawn.Color = Ink;
        drawn.UseWorldSpace = true;
        var crackers = new List<ParticleSystem>
        {
            Confetti(effects, "CrackerLeft", new Vector2(-470, -430), 64),
            Confetti(effects, "CrackerRight", new Vector2(470, -430), 116),
            Sparkles(effects, "Sparkles", StageContent.StageCentre),
        };
        var dust = DustEffect(effects);
        var pencilGo = UiKit.Node(effects, "Pencil", StageContent.StageCentre, new Vector2(170, 170));
        var pencil = NoHit(pencilGo.AddComponent<Image>());
        pencil.Sprite = GameArt.Pencil();
        pencil.PreserveAspect = true;
        drawer.Setup(drawn, dust, pencilGo.Transform);

        var overlayCanvas = Canvas.Create("GameOverlayCanvas", PanelsOrder);
        var overlay = UiKit.FullScreen(overlayCanvas.Transform, "OverlayAnchor").Transform;

        // ---- rewards: gift bar, pen skins, room, collection, skin get panel ----
        var gift = RewardScreens.BuildGiftBar(giftAnchor, Vector2.Zero, height: 100);
        var collectionButton = RewardScreens.BuildCollectionButton(header, new Vector2(-292, 0), 120);
        var skins = RewardScreens.BuildSkinImageSetter(root, pencil, collectionButton.PenImage);
        drawer.FollowInkOf(skins);
        // the skins' file says where the tip sits in their pictures
        pencilGo.Transform.Pivot = RewardContent.PenTipPivot;
        var room = RewardScreens.BuildRoomScreen(overlay, roomAnchor, Vector2.Zero);
        var collection = RewardScreens.BuildCollectionScreen(overlay, skins, collectionButton.Button);
        var skinGet = RewardScreens.BuildSkinGetPanel(overlay);

        // ---- navigation: the stage list opens with a card turn ----
        var listButton = StageListScreen.BuildOpenButton(stageListAnchor, Vector2.Zero, 130);
        var stageList = StageListScreen.Build(overlay, listButton);
        CardFlipIn.Build(overlay, stageList.Transform.Parent!.GameObject, listButton);

        // ---- shell: rating, settings with the music, cross-promotion ----
        var rating = ShellScreens.BuildRatingPanel(overlay);
        var music = ShellScreens.BuildMusic(root);
        var settingsButton = ShellScreens.BuildSettingsButton(bottom, new Vector2(-455, 0), 130);
        var settings = ShellScreens.BuildSettings(overlay, links, music, settingsButton);
        var promoButton = ShellScreens.BuildCrossPromotionButton(bottom, new Vector2(-312, 0), 116);
        var promo = ShellScreens.BuildCrossPromotion(overlay, promoButton);

        // the next button's reward badge, and the diamond the coins fly from; built last so the diamonds fly on top
        var badge = next.Transform.Find("Visual")!.Find("RewardBadge")!;
        badge.GameObject.SetActive(true);
        var badgeCoin = badge.Find("Coin")!.GameObject.GetComponent<Image>()!;
        badgeCoin.Sprite = Resources.LoadSprite("coins/diamond") ?? badgeCoin.Sprite;
        var coinFly = RewardScreens.BuildCoinFly(overlay, badgeCoin.RectTransform, coinIcon.RectTransform);

        // ---- between the days: the page curl; above it the ad mask and the offline warning ----
        var curlCanvas = Canvas.Create("PageCurlCanvas", PageCurlOrder);
        var (_, pageFlip) = PageCurlOverlay.Build(curlCanvas.Transform);
        var adMaskCanvas = Canvas.Create("AdMaskCanvas", AdMaskOrder);
        var adMask = AdMaskView.Build(adMaskCanvas.Transform);
        held.Integrator.AdMask = adMask;
        var offline = ShellScreens.BuildOfflineWarning(Canvas.Create("OfflineCanvas", OfflineOrder).Transform);

        var managerGo = new GameObject("StageManager", effects);
        var manager = managerGo.AddComponent<StageManager>();
        manager.Setup(new StageManager.Refs(imageSet, models, dayText, crackers, next, hint, hintHead, totalCoinText, addCoinText)
        {
            RatingPanel = rating,
            Progress = gift,
            SkinGetPanel = skinGet,
            PenSkinImageSetter = skins,
            StageList = stageList,
            CoinFly = coinFly,
            RoomManager = room.Manager,
            PageFlip = pageFlip,
        });

        // the consent holds back the game and its ads until it is given
        gdpr.StopObjects.AddRange(held.Objects);
        gdpr.StopObjects.AddRange([canvas.GameObject, overlayCanvas.GameObject, curlCanvas.GameObject]);

        var quit = QuitDialog.Build(Canvas.Create("QuitCanvas", QuitOrder).Transform);
        var keys = new GameObject("Keyboard").AddComponent<KeyboardShortcuts>();
        keys.Quit = quit;
        keys.AdMask = adMask;
        keys.Add(() => GameHooks.FindRatingDialog() is not null, () => GameHooks.FindRatingDialog()?.Later());
        keys.Add(() => skinGet.GameObject.ActiveSelf, () => skinGet.GameObject.SetActive(false));
        keys.Add(() => collection.Panel.ActiveInHierarchy, () => collection.List.closeBtn?.Press());
        keys.Add(() => room.Panel.ActiveSelf, room.Manager.Close);
        keys.Add(() => promo.Panel.ActiveSelf, promo.Hide);
        keys.Add(() => settings.GameObject.ActiveSelf, settings.Hide);
        keys.Add(() => stageList.StageList is { GameObject.ActiveSelf: true }, () => stageList.SetActive(false));

        var parts = new GameSceneParts(manager, drawer, imageSet, hint, next, dayText, hintHead, models, stages, crackers,
            totalCoinText, addCoinText, stageListAnchor, giftAnchor, roomAnchor, banner, overlay)
        {
            HintButton = hintButton,
            Consent = gdpr,
            ConsentAccept = consentAccept,
            GiftBar = gift,
            Skins = skins,
            SkinGetPanel = skinGet,
            SkinGetButton = skinGet.Transform.Find("Card")!.Find("GetBtn")!.GameObject.GetComponent<Button>()!,
            CoinFly = coinFly,
            Room = room,
            Collection = collection,
            CollectionButton = collectionButton,
            StageList = stageList,
            StageListButton = listButton,
            Rating = rating,
            Settings = settings,
            SettingsButton = settingsButton,
            CrossPromotion = promo,
            CrossPromotionButton = promoButton,
            Offline = offline,
            PageFlip = pageFlip,
            AdMask = adMask,
            Quit = quit,
            Music = music,
        };

        if (AutoPlayer.Request is { } request) AutoPlayer.Attach(parts, request);
        if (DebugAutoDraw.Requested) managerGo.AddComponent<DebugAutoDraw>().Stages = stages;
        DebugHooks.Attach(parts);
        return parts;
    }

    /// <summary>The services the game keeps for the whole run. Those that wait for consent come back inactive.</summary>
    private static (List<GameObject> Objects, RewardIntegrator Integrator) BuildServices()
    {
        if (EventLogSender.Instance is null) Service<EventLogSender>();
        if (ProgressionEventSender.Instance is null) Service<ProgressionEventSender>();
        if (AttributionManager.Instance is null) Service<AttributionManager>();
        if (NotificationManager.Instance is null) Service<NotificationManager>();
        if (FindObjectOfType<CloudMessagingManager>() is null) Service<CloudMessagingManager>();

        var held = new List<GameObject>();
        if (FindObjectOfType<ServicesInitializer>() is null) held.Add(Service<ServicesInitializer>(active: false).GameObject);
        if (FindObjectOfType<ProgressionAnalyticsInitializer>() is null) held.Add(Service<ProgressionAnalyticsInitializer>(active: false).GameObject);
        if (MediationAdManager.Instance is null)
        {
            var ads = Service<MediationAdManager>(active: false);
            var (android, ios) = AdContent.Load();
            ads.SetAdUnits(android, ios);
            held.Add(ads.GameObject);
        }
        var integrator = Service<RewardIntegrator>(active: false);
        integrator.GameObject.AddComponent<SocialSdkInit>();
        held.Add(integrator.GameObject);
        held.Add(Service<InterstitialTimer>(active: false).GameObject);
        return (held, integrator);
    }

    private static T Service<T>(bool active = true) where T : Behaviour, new() =>
        new GameObject(typeof(T).Name, null, active).AddComponent<T>();

    private static T? FindObjectOfType<T>() where T : Component => SceneEntity.FindObjectOfType<T>();

    /// <summary>One stage's scene objects, all hidden until the stage view shows them.</summary>
    private static ImageSetModel BuildStage(StageData s, Transform areas, Transform lines, Transform navs, Transform telops)
    {
        string tag = s.Id.ToString("D3", System.Globalization.CultureInfo.InvariantCulture);

        var area = Hidden(areas, $"Area{tag}", Vector2.Zero, PictureSizeV).AddComponent<Image>();
        area.GameObject.Layer = Layers.NameToLayer("CorrectArea");
        area.AlphaHitTestMinimumThreshold = 0.5f;
        area.GameObject.AddComponent<AnswerAreaLoader>().StageId = s.Id;

        var before = NoHit(Hidden(telops, $"Telop{tag}Before", Vector2.Zero, CaptionSize).AddComponent<Image>());
        var after = NoHit(Hidden(telops, $"Telop{tag}After", Vector2.Zero, CaptionSize).AddComponent<Image>());
        before.PreserveAspect = after.PreserveAspect = true;
        var loader = before.GameObject.AddComponent<TelopLoader>();
        loader.StageId = s.Id;
        loader.Before = before;
        loader.After = after;
        before.GameObject.AddComponent<TelopLocalization>();
        before.GameObject.AddComponent<FadeInOnEnable>();
        after.GameObject.AddComponent<FadeInOnEnable>().Duration = 0.4f;

        var points = StageContent.AnswerLineLocal(s);
        var glowGo = Hidden(lines, $"AnswerLine{tag}", Vector2.Zero, Vector2.Zero);
        var glow = AnswerStroke(glowGo, points, 40, Palette.Paper.WithAlpha(0.95f));
        AnswerStroke(new GameObject("Ink", glowGo.Transform), points, 20, Ink);
        glowGo.AddComponent<LineRevealOnEnable>();

        return new ImageSetModel
        {
            Id = s.Id,
            AnswerArea = area,
            TelopBefore = before.GameObject,
            TelopAfter = after.GameObject,
            AnswerLine = glow,
            Nav = s.Nav ? Guide(navs, tag, points) : null,
            DistanceRange = new RangeFloat(s.Distance.Min, s.Distance.Max),
            WidthRange = new RangeFloat(s.Width.Min, s.Width.Max),
            HeightRange = new RangeFloat(s.Height.Min, s.Height.Max),
        };
    }

    private static LineRenderer AnswerStroke(GameObject go, Vector2[] points, float width, Color color)
    {
        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Width = width;
        line.Color = color;
        line.SetPositions(points.Select(p => new Vector3(p, 0)));
        return line;
    }

    /// <summary>The tutorial guide: a dotted trace of the answer and a finger circling its middle.</summary>
    private static GameObject Guide(Transform navs, string tag, Vector2[] points)
    {
        var nav = Hidden(navs, $"Nav{tag}", Vector2.Zero, PictureSizeV);
        var chase = nav.AddComponent<DotChase>();
        foreach (var p in Resample(points, 38))
        {
            var dot = NoHit(UiKit.Image(nav.Transform, "Dot", Palette.Paper, p, new Vector2(20, 20), SpriteFactory.Circle(32)));
            var o = dot.GameObject.AddComponent<Outline>();
            o.EffectColor = Palette.Coral;
            o.EffectDistance = new Vector2(3, -3);
            chase.Dots.Add(dot.Transform);
        }
        var pivot = UiKit.Node(nav.Transform, "FingerPivot", PointAlong(points, 0.5f), Vector2.Zero);
        var finger = UiKit.Node(pivot.Transform, "Finger", new Vector2(34, 0), new Vector2(150, 96));
        finger.Transform.Pivot = GameArt.FingerTipPivot;
        NoHit(finger.AddComponent<Image>()).Sprite = GameArt.PointingHand();
        pivot.AddComponent<FingerNav>().finger = finger.Transform;
        return nav;
    }

    private static (HintBtn hint, Button button, GameObject head) HintButton(Transform parent, Vector2 pos, FontAsset? cnFont)
    {
        var rootGo = UiKit.Node(parent, "HintButton", pos, new Vector2(190, 190));
        var body = UiKit.Image(rootGo.Transform, "Body", Palette.Sun, Vector2.Zero, new Vector2(170, 170), SpriteFactory.Circle(170));
        var ring = body.GameObject.AddComponent<Outline>();
        ring.EffectColor = Palette.Brown;
        ring.EffectDistance = new Vector2(5, -5);
        var button = UiKit.TapButton(body.GameObject);
        NoHit(UiKit.Image(body.Transform, "Icon", Color.White, new Vector2(0, 4), new Vector2(150, 150), GameArt.LightBulb()));
        var pill = NoHit(UiKit.Panel(rootGo.Transform, "LabelPlate", Palette.Paper, new Vector2(0, -104), new Vector2(150, 56), 28));
        Localized(UiKit.Label(pill.Transform, "Label", LT.HINT.EN(), new Vector2(0, 1), new Vector2(136, 48), 36),
            LT.HINT.EN(), LT.HINT.CN(), cnFont).Bold = true;

        var head = UiKit.Node(rootGo.Transform, "HintBtnHead", new Vector2(250, 24), new Vector2(270, 90));
        NoHit(UiKit.Image(head.Transform, "Tail", Palette.Coral, new Vector2(-132, 0), new Vector2(34, 34))).Transform.LocalRotation = 45;
        var bubble = NoHit(UiKit.Panel(head.Transform, "Bubble", Palette.Coral, Vector2.Zero, new Vector2(270, 86), 43));
        Localized(UiKit.Label(bubble.Transform, "Label", "Free hint!", new Vector2(0, 2), new Vector2(250, 70), 40, Color.White),
            "Free hint!", "免费提示！", cnFont).Bold = true;
        head.AddComponent<Bob>();
        head.SetActive(false);

        var animator = rootGo.AddComponent<Animator>();
        animator.AddState(HintBtn.NORMAL, new AnimationClip(HintBtn.NORMAL).Rotation("", (0, 0)).Scale("", (0, Vector3.One)));
        var shake = new AnimationClip(HintBtn.SHAKE, loop: true) { Ease = Ease.InOutSine }
            .Rotation("", (0, 0), (0.08f, 15), (0.19f, -13), (0.3f, 10), (0.41f, -7), (0.52f, 4), (0.62f, 0), (1.6f, 0))
            .Scale("", (0, Vector3.One), (0.3f, new Vector3(1.14f, 1.14f, 1)), (0.62f, Vector3.One), (1.6f, Vector3.One));
        animator.AddState(HintBtn.SHAKE, shake);
        var hint = rootGo.AddComponent<HintBtn>();
        hint.Setup(button, animator);
        return (hint, button, head);
    }

    private static (Button next, Text addCoin) NextButton(Transform parent, Vector2 pos, FontAsset? cnFont)
    {
        var size = new Vector2(470, 156);
        var hit = UiKit.Image(parent, "NextButton", Color.White.WithAlpha(0), pos, size);
        var visual = UiKit.Node(hit.Transform, "Visual", Vector2.Zero, size);
        var plate = NoHit(UiKit.Panel(visual.Transform, "Plate", Palette.Teal, Vector2.Zero, size, 64));
        Localized(UiKit.Label(plate.Transform, "Label", "Next", new Vector2(-30, 2), new Vector2(300, 120), 68, Color.White),
            "Next", "下一关", cnFont).Bold = true;
        NoHit(UiKit.Image(plate.Transform, "Arrow", Color.White, new Vector2(150, 0), new Vector2(64, 64), GameArt.Chevron()));
        var pop = visual.AddComponent<PopIn>();
        pop.BreatheAmount = 0.035f;

        var badge = UiKit.Node(visual.Transform, "RewardBadge", new Vector2(190, 70), new Vector2(150, 64), active: false);
        NoHit(UiKit.Panel(badge.Transform, "Plate", Palette.Sun, Vector2.Zero, new Vector2(150, 64), 32));
        NoHit(UiKit.Image(badge.Transform, "Coin", Color.White, new Vector2(-46, 0), new Vector2(52, 52), GameArt.Coin()));
        var addCoin = UiKit.Label(badge.Transform, "AddCoinText", "", new Vector2(20, 2), new Vector2(96, 56), 36);
        addCoin.Bold = true;

        var button = UiKit.TapButton(hit.GameObject);
        button.TargetGraphic = plate;
        hit.GameObject.SetActive(false);
        return (button, addCoin);
    }

    private static ParticleSystem Confetti(Transform root, string name, Vector2 pos, float direction)
    {
        var ps = UiKit.Node(root, name, pos, Vector2.Zero).AddComponent<ParticleSystem>();
        ps.Sprite = GameArt.Confetti();
        ps.Colors = [Palette.Coral, Palette.Sun, Palette.Teal, Palette.Sky, Palette.Leaf, Palette.Lilac];
        ps.EmissionRate = 420;
        ps.StartLifetime = 1.9f;
        ps.StartSpeedMin = 700;
        ps.StartSpeedMax = 1600;
        ps.StartSizeMin = 22;
        ps.StartSizeMax = 36;
        ps.Direction = direction;
        ps.Spread = 26;
        ps.Gravity = new Vector2(0, -1250);
        ps.MaxParticles = 220;
        ps.GameObject.AddComponent<ParticleBurst>().Duration = 0.2f;
        return ps;
    }

    private static ParticleSystem Sparkles(Transform root, string name, Vector2 pos)
    {
        var ps = UiKit.Node(root, name, pos, Vector2.Zero).AddComponent<ParticleSystem>();
        ps.Sprite = SpriteFactory.Star(64);
        ps.Colors = [Palette.Sun, Color.White, Palette.Sun];
        ps.EmissionRate = 300;
        ps.StartLifetime = 0.9f;
        ps.StartSpeedMin = 260;
        ps.StartSpeedMax = 700;
        ps.StartSizeMin = 30;
        ps.StartSizeMax = 60;
        ps.Spread = 180;
        ps.Gravity = Vector2.Zero;
        ps.MaxParticles = 80;
        ps.GameObject.AddComponent<ParticleBurst>().Duration = 0.12f;
        return ps;
    }

    private static ParticleSystem DustEffect(Transform root)
    {
        var ps = UiKit.Node(root, "Dust", StageContent.StageCentre, Vector2.Zero).AddComponent<ParticleSystem>();
        ps.Sprite = SpriteFactory.Circle(32);
        ps.Colors = [Palette.BrownSoft.WithAlpha(0.7f), Palette.Brown.WithAlpha(0.45f), Palette.Paper];
        ps.EmissionRate = 70;
        ps.StartLifetime = 0.5f;
        ps.StartSpeedMin = 40;
        ps.StartSpeedMax = 140;
        ps.StartSizeMin = 8;
        ps.StartSizeMax = 20;
        ps.Gravity = new Vector2(0, -260);
        ps.MaxParticles = 120;
        return ps;
    }

    private static Text Localized(Text label, string en, string cn, FontAsset? cnFont)
    {
        var l = label.GameObject.AddComponent<TextLocalizer>();
        l.TextEN = en;
        l.TextCN = cn;
        l.SetChineseFont(cnFont);
        return label;
    }

    private static GameObject Hidden(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, parent, active: false);
        go.Transform.AnchoredPosition = pos;
        go.Transform.SizeDelta = size;
        go.Layer = Layers.UI;
        return go;
    }

    /// <summary>A subtree of pictures only: the pointer's hit test skips it whole.</summary>
    private static GameObject Decorative(GameObject go)
    {
        go.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        return go;
    }

    private static T NoHit<T>(T graphic) where T : Graphic
    {
        graphic.RaycastTarget = false;
        return graphic;
    }

    /// <summary>Points every <paramref name="step"/> units along a polyline, ends included.</summary>
    internal static List<Vector2> Resample(Vector2[] points, float step)
    {
        var result = new List<Vector2>();
        if (points.Length == 0) return result;
        result.Add(points[0]);
        float carry = 0;
        for (int i = 1; i < points.Length; i++)
        {
            var a = points[i - 1];
            var seg = points[i] - a;
            float len = seg.Length();
            float d = step - carry;
            while (d <= len)
            {
                result.Add(a + seg * (d / len));
                d += step;
            }
            carry = len - (d - step);
        }
        if (Vector2.Distance(result[^1], points[^1]) > step * 0.4f) result.Add(points[^1]);
        return result;
    }

    /// <summary>The point at a share of a polyline's length.</summary>
    internal static Vector2 PointAlong(Vector2[] points, float share)
    {
        if (points.Length == 0) return Vector2.Zero;
        float total = 0;
        for (int i = 1; i < points.Length; i++) total += Vector2.Distance(points[i - 1], points[i]);
        float goal = total * share;
        for (int i = 1; i < points.Length; i++)
        {
            float len = Vector2.Distance(points[i - 1], points[i]);
            if (goal <= len && len > 0) return Vector2.Lerp(points[i - 1], points[i], goal / len);
            goal -= len;
        }
        return points[^1];
    }
}
