using System.Numerics;
using DailyDoodle.Ads;
using DailyDoodle.Look;
using DailyDoodle.Navigation;
using DailyDoodle.Platform;
using DailyDoodle.Rewards;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Services;
using DailyDoodle.Shell;
using DailyDoodle.Stage;
using DailyDoodle.State;

namespace DailyDoodle.Scenes;

/// <summary>What "GameScene" is made of: the views the screens handed back, for tests, the automatic player and
/// the debug hooks.</summary>
public sealed record GameSceneParts(
    StageScreenView Stage, StageManager Manager, IReadOnlyList<StageData> Stages,
    ConsentScreenView Consent,
    PresentProgress GiftBar, SkinImageSetter Skins, SkinGetPanel SkinGetPanel, DiamondAnimator CoinFly,
    RoomScreenView Room, CollectionScreenView Collection, CollectionButtonView CollectionButton,
    StageListManager StageList, Button StageListButton,
    RatingPanel Rating, SettingsScreenView Settings, CrossPromotionView CrossPromotion, OfflineWarningView Offline,
    StageFlip PageFlip, GameObject AdMask, QuitDialog Quit, RectTransform Overlay)
{
    /// <summary>The page after the last authored day.</summary>
    public EndingScreenView? Ending { get; init; }
}

/// <summary>
/// Composes "GameScene" from the screens the subsystems build: the run-long services, the consent screen, the play
/// screen, the panels over it (skin get, rating, stage list, room, collection, settings, cross-promotion, coin fly),
/// the page curl between days, the ad mask, the offline warning, the keyboard and, when asked for, the automatic
/// player. It only wires views together; each screen's look lives with its builder.
/// </summary>
/// <remarks>
/// Canvases by sort order: the game 0, its panels 10, the page curl 20, the ad mask 25, the offline warning 700,
/// the consent screen 1000, the quit question 1100; the review dialog (900) and the ads (30000) bring their own.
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

    /// <param name="autoplay">Has the scene play itself.</param>
    public static GameSceneParts Build(IReadOnlyList<StageData> stages, AutoPlayRequest? autoplay = null)
    {
        GameScenes.EnsureServices();
        GameServices.Sound.StopScratch();
        GameServices.Sound = new SoundEffects(() => SoundEffectsActive.Value);
        GameServices.Sound.Preload();
        var chineseFont = GameFonts.Chinese();
        var hostSettings = GameServices.Settings;
        var links = new ShellLinks(hostSettings.TermsOfUseUrl, hostSettings.PrivacyPolicyUrl, hostSettings.FollowUrl);

        // the consent screen first: its first frame must run before those of the objects it holds back
        var consent = ConsentScreen.Build(Canvas.Create("ConsentCanvas", ConsentOrder).Transform, links);

        // services that wait for consent are built inactive: the consent screen wakes them
        var held = BuildServices();
        if (TotalCoinObserver.Singleton is not { IsDestroyed: false })
            new GameObject(nameof(TotalCoinObserver)).AddComponent<TotalCoinObserver>();

        var canvas = Canvas.Create("GameCanvas", 0);
        var stage = StageScreen.Build(canvas.Transform, stages, chineseFont);

        var overlayCanvas = Canvas.Create("GameOverlayCanvas", PanelsOrder);
        var overlay = UiKit.FullScreen(overlayCanvas.Transform, "OverlayAnchor").Transform;

        // ---- rewards: gift bar, pen skins, room, collection, skin get panel ----
        var gift = RewardScreens.BuildGiftBar(stage.GiftBarAnchor, Vector2.Zero, height: Height(stage.GiftBarAnchor)).Progress;
        var collectionButton = RewardScreens.BuildCollectionButton(stage.CollectionButtonAnchor, Vector2.Zero, Width(stage.CollectionButtonAnchor));
        var skins = RewardScreens.BuildSkinImageSetter(stage.Root, stage.Pencil, collectionButton.PenImage).Setter;
        stage.Drawer.FollowInkOf(skins);
        // the skins' file says where the tip sits in their pictures
        stage.Pencil.RectTransform.Pivot = RewardContent.PenTipPivot;
        var room = RewardScreens.BuildRoomScreen(overlay, stage.RoomButtonAnchor, Vector2.Zero);
        var collection = RewardScreens.BuildCollectionScreen(overlay, skins, collectionButton.Button);
        var skinGet = RewardScreens.BuildSkinGetPanel(overlay).Panel;

        // ---- navigation: the stage list opens with a card turn ----
        var listButton = StageListScreen.BuildOpenButton(stage.StageListButtonAnchor, Vector2.Zero, Width(stage.StageListButtonAnchor)).Button;
        var stageList = StageListScreen.Build(overlay, listButton, StageTiles.Resolver).Manager;
        CardFlipIn.Build(overlay, stageList.Transform.Parent!.GameObject, listButton);

        // ---- shell: rating, settings with the music, cross-promotion ----
        var rating = RatingScreen.BuildPanel(overlay).Panel;
        var music = SettingsScreen.BuildMusic(stage.Root);
        var settingsButton = SettingsScreen.BuildOpenButton(stage.SettingsButtonAnchor, Vector2.Zero, Width(stage.SettingsButtonAnchor)).Button;
        var settings = SettingsScreen.Build(overlay, links, music, settingsButton);
        var promoButton = CrossPromotionScreen.BuildOpenButton(stage.PromoButtonAnchor, Vector2.Zero, Width(stage.PromoButtonAnchor)).Button;
        var promo = CrossPromotionScreen.Build(overlay, promoButton);

        // built last so the diamonds fly on top
        var coinFly = RewardScreens.BuildCoinFly(overlay, stage.RewardBadgeCoin.RectTransform, stage.CoinIcon.RectTransform).Animator;

        // ---- between the days: the page curl; above it the ad mask and the offline warning ----
        var curlCanvas = Canvas.Create("PageCurlCanvas", PageCurlOrder);
        var (_, pageFlip) = PageCurlOverlay.Build(curlCanvas.Transform);
        var adMask = AdMaskView.Build(Canvas.Create("AdMaskCanvas", AdMaskOrder).Transform);
        held.Integrator.AdMask = adMask;
        var offline = OfflineWarningScreen.Build(Canvas.Create("OfflineCanvas", OfflineOrder).Transform);

        var ending = EndingScreen.Build(overlay);
        var success = SuccessExtrasScreen.Build(stage.BottomBar, chineseFont);
        var streak = StreakBadge.Build(stage.Header);

        var managerGo = new GameObject("StageManager", stage.Effects);
        var manager = managerGo.AddComponent<StageManager>();
        manager.Setup(new StageManager.Refs(stage.View, stage.Models, stage.DayText, stage.Crackers, stage.Next, stage.Hint,
            stage.HintBtnHead, stage.TotalCoinText, stage.AddCoinText)
        {
            RatingPanel = rating,
            Progress = gift,
            SkinGetPanel = skinGet,
            PenSkinImageSetter = skins,
            StageList = stageList,
            CoinFly = coinFly,
            RoomManager = room.Manager,
            PageFlip = pageFlip,
            Feedback = stage.Feedback,
            HintAdMarker = stage.HintAdMarker,
            Ending = ending,
            Success = success,
            Streak = streak,
        });

        // the consent holds back the game and its ads until it is given
        consent.Manager.StopObjects.AddRange(held.Objects);
        consent.Manager.StopObjects.AddRange([canvas.GameObject, overlayCanvas.GameObject, curlCanvas.GameObject]);

        Comfort.ApplyTextSize(Comfort.TextSize);
        Comfort.ApplyMotion(Comfort.CalmMotion);
        Engine.Current.Focus.RingColor = Palette.Brown;

        var quit = QuitDialog.Build(Canvas.Create("QuitCanvas", QuitOrder).Transform);
        var keys = new GameObject("Keyboard").AddComponent<KeyboardShortcuts>();
        keys.Quit = quit;
        keys.AdMask = adMask;
        keys.Hint = stage.HintButton;
        keys.Next = stage.Next;
        keys.Feedback = stage.Feedback;
        keys.Add(() => GameHooks.FindRatingDialog() is not null, () => GameHooks.FindRatingDialog()?.Later());
        keys.Add(() => skinGet.GameObject.ActiveSelf, () => skinGet.GameObject.SetActive(false));
        keys.Add(() => collection.Panel.ActiveInHierarchy, () => collection.List.closeBtn?.Press());
        keys.Add(() => room.Panel.ActiveSelf, room.Manager.Close);
        keys.Add(() => promo.Panel.ActiveSelf, promo.Hide);
        keys.Add(() => settings.GameObject.ActiveSelf, settings.Hide);
        keys.Add(() => stageList.IsOpen, () => stageList.SetActive(false));
        keys.Add(() => ending.Root.ActiveSelf, () => ending.PlayOnButton.Press());

        var parts = new GameSceneParts(stage, manager, stages, consent, gift, skins, skinGet, coinFly, room, collection,
            collectionButton, stageList, listButton, rating, settings, promo, offline, pageFlip, adMask, quit, overlay) { Ending = ending };

        if (autoplay is not null) AutoPlayer.Attach(parts, autoplay);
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

    /// <summary>A round button fills its anchor.</summary>
    private static float Width(RectTransform anchor) => anchor.SizeDelta.X;

    private static float Height(RectTransform anchor) => anchor.SizeDelta.Y;

    private static T Service<T>(bool active = true) where T : Behaviour, new() =>
        new GameObject(typeof(T).Name, null, active).AddComponent<T>();

    private static T? FindObjectOfType<T>() where T : Component => SceneEntity.FindObjectOfType<T>();
}
