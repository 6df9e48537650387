/*
 * Registers one scene for each shell screen: consent, stage list, settings, rating, offline
 * warning and promotion. Each builder starts with Backdrop, which swaps in an empty preference
 * store, makes sure the shared stores exist and draws a play screen look-alike. Backdrop returns
 * an overlay on a second canvas together with the opening buttons, and the builder puts its screen
 * on that overlay and brings it into the state to be looked at. Changes to preferences have to
 * follow Backdrop, since it replaces the store.
 */
using DailyDoodle.Stage;
using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Navigation;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Services;
using DailyDoodle.Shell;
using DailyDoodle.State;

namespace DailyDoodle.Scenes.Demos;

/// <summary>
/// Demo scenes of the shell's screens over a stand-in play screen. They run on a throwaway in-memory
/// preference store, so looking at them never touches a player's progress.
/// </summary>
public static class ShellDemoScenes
{
    public const string Consent = "shell-consent";
    public const string StageList = "shell-stagelist";
    public const string Settings = "shell-settings";
    public const string Rating = "shell-rating";
    public const string Offline = "shell-offline";
    public const string Promotion = "shell-promo";

    private static readonly ShellLinks DemoLinks = new("https://example.com/terms", "https://example.com/privacy", "https://example.com/follow");

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Consent, _ => BuildConsent());
        scenes.Register(StageList, _ => BuildStageList());
        scenes.Register(Settings, _ => BuildSettings());
        scenes.Register(Rating, _ => BuildRating());
        scenes.Register(Offline, _ => BuildOffline());
        scenes.Register(Promotion, _ => BuildPromotion());
    }

    /// <summary>
    /// Carries what a builder needs from Backdrop. Inside this class the bare name Stage means this
    /// record and hides the DailyDoodle.Stage namespace.
    /// </summary>
    private sealed record Stage(Transform Overlay, Button ListButton, Button SettingsButton, Button PromoButton);

    /// <summary>Fresh demo preferences, the run-long store and a play-screen look-alike with its buttons.</summary>
    private static Stage Backdrop(int cleared = 7)
    {
        // Comes before the writes below, which would otherwise go to the store that was in use
        // until now.
        Preferences.Store = new MemoryPreferenceStore();
        ClearedStageLevel.Value = cleared;
        // Puts the consent key in place for the demos; BuildConsent takes it out again to show the
        // question.
        Preferences.SetInt("GDPR_OK", 0);
        if (RemoteConfigDataStore.Instance is null) new GameObject(nameof(RemoteConfigDataStore)).AddComponent<RemoteConfigDataStore>();
        // The pattern fails for null as well as for a destroyed observer, so either one leads to a
        // new observer and a living one is kept.
        if (TotalCoinObserver.Singleton is not { IsDestroyed: false }) new GameObject(nameof(TotalCoinObserver)).AddComponent<TotalCoinObserver>();

        var canvas = Canvas.Create("DemoCanvas", 0);
        var root = canvas.Transform;
        var paper = UiKit.FullScreen(root, "Backdrop").AddComponent<Image>();
        paper.Color = Palette.Cream;
        paper.RaycastTarget = false;

        var plate = UiKit.Panel(root, "DayPlate", Palette.Paper, new Vector2(0, 830), new Vector2(440, 128), 64);
        plate.RaycastTarget = false;
        // The look-alike shows the first day not yet cleared: with 7 cleared the plate is for day
        // 8 and the picture below is "stages/008", the number padded to three digits.
        UiKit.Label(plate.Transform, "Day", GlobalConfig.DAY(cleared + 1), Vector2.Zero, new Vector2(400, 110), 76).Bold = true;
        var listButton = StageListScreen.BuildOpenButton(root, new Vector2(-440, 830), 130).Button;
        var settingsButton = SettingsScreen.BuildOpenButton(root, new Vector2(440, 830), 120).Button;
        var promoButton = CrossPromotionScreen.BuildOpenButton(root, new Vector2(440, 690), 110).Button;

        var frame = UiKit.Panel(root, "Picture", Color.White, new Vector2(0, 60), new Vector2(1000, 1000), 40);
        frame.RaycastTarget = false;
        var picture = UiKit.Image(frame.Transform, "Stage", Color.White, Vector2.Zero, new Vector2(960, 960),
            Resources.LoadSprite("stages/" + (cleared + 1).ToString("D3", System.Globalization.CultureInfo.InvariantCulture)));
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;
        // Without a sprite for that day the image would be a plain white square, so it takes the
        // paper colour instead.
        if (picture.Sprite is null) picture.Color = Palette.Paper;

        var overlay = Canvas.Create("DemoOverlay", 10);
        return new Stage(overlay.Transform, listButton, settingsButton, promoButton);
    }

    private static void BuildConsent()
    {
        var stage = Backdrop();
        // Must follow Backdrop, which has just written this key.
        Preferences.DeleteKey("GDPR_OK");
        ConsentScreen.Build(stage.Overlay, DemoLinks);
    }

    private static void BuildStageList()
    {
        var stage = Backdrop();
        // Switches the list on directly, without going through its button, so the scene opens on
        // it.
        StageListScreen.Build(stage.Overlay, stage.ListButton, StageTiles.Resolver).Manager.SetActive(true);
    }

    private static void BuildSettings()
    {
        var stage = Backdrop();
        // The music is built first because the settings screen takes it as an argument.
        var bgm = SettingsScreen.BuildMusic(stage.Overlay);
        var panel = SettingsScreen.Build(stage.Overlay, DemoLinks, bgm, stage.SettingsButton);
        panel.Panel.Show();
    }

    private static void BuildRating()
    {
        var stage = Backdrop();
        var dialog = RatingDialogScreen.Build(stage.Overlay).Dialog;
        // as if the player had just tapped the fourth star
        dialog.GameObject.AddComponent<DemoStarTap>().Setup(dialog, 4, 0.6f);
    }

    private static void BuildOffline()
    {
        var stage = Backdrop();
        var checker = OfflineWarningScreen.Build(stage.Overlay);
        // this machine may well be online: show the warning as it looks without a connection
        checker.Checker.Enabled = false;
        checker.Warning.SetActive(true);
    }

    private static void BuildPromotion()
    {
        var stage = Backdrop();
        // Backdrop has made sure that the store exists, so it is not null here.
        var store = RemoteConfigDataStore.Instance!;
        // Fills in a picture name only when none is set, and before the screen is built. The store
        // outlives this scene, so the name stays for the rest of the run.
        if (string.IsNullOrEmpty(store.OurNewAppGifURL.Value)) store.OurNewAppGifURL.Value = "pelmora.gif";
        CrossPromotionScreen.Build(stage.Overlay, stage.PromoButton, shown: true);
    }

    /// <summary>Taps a star of the rating dialog after a moment.</summary>
    private sealed class DemoStarTap : Behaviour
    {
        private RatingDialog? _dialog;
        private int _star;
        private float _after;

        /// <summary>
        /// Call it right after adding the component: Start reads the delay, and without Setup it
        /// would be 0 and there would be no dialog to tap.
        /// </summary>
        public void Setup(RatingDialog dialog, int star, float after)
        {
            _dialog = dialog;
            _star = star;
            _after = after;
        }

        /// <summary>
        /// Invoke finds the method by its name, and nameof keeps that name right when Tap is
        /// renamed.
        /// </summary>
        protected override void Start() => Invoke(nameof(Tap), _after);

        private void Tap() => _dialog?.Choose(_star);
    }
}
