/*
 * Registers scenes that show the gift bar, skin panel, coin flight, pen collection, room and whole
 * play screen in chosen states. Each builder first calls Services, directly or through Stage, to
 * swap in an empty preference store and set coins and cleared levels, then writes its own values,
 * and only then builds the screens. Button presses and other delayed steps are queued on a
 * DemoDriver, which plays them back by game time. Holder ties stream subscriptions to the life of
 * an object. The tuning store is shared by the scenes of a run, so values written there outlast
 * the scene that set them.
 */
using System.Globalization;
using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Rewards;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Services;
using DailyDoodle.Stage;
using DailyDoodle.State;
using R3;
using Text = DailyDoodle.Runtime.UI.Text;

namespace DailyDoodle.Scenes.Demos;

/// <summary>
/// Look-at scenes for the reward screens ("--scene rewards-demo-…"). They run on a throwaway in-memory
/// preference store so that looking never touches a player's progress.
/// </summary>
public static class RewardsDemoScene
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register("rewards-demo-gift", _ => GiftBars());
        scenes.Register("rewards-demo-skinget", _ => SkinGet());
        scenes.Register("rewards-demo-coinfly", _ => CoinFly());
        scenes.Register("rewards-demo-collection", _ => Collection());
        scenes.Register("rewards-demo-play", _ => Play());
        // Each of the two rooms gets four variants that differ in room level and coins; only the
        // "-buy" one also presses the buy button, one second in.
        foreach (var room in new[] { 0, 1 })
        {
            int r = room;
            scenes.Register($"rewards-demo-room{r}", _ => Room(r, 0, 450, buyAt: null));
            scenes.Register($"rewards-demo-room{r}-l5", _ => Room(r, 5, 750, buyAt: null));
            scenes.Register($"rewards-demo-room{r}-full", _ => Room(r, 12, 2000, buyAt: null));
            scenes.Register($"rewards-demo-room{r}-buy", _ => Room(r, 7, 1200, buyAt: 1.0f));
        }
    }

    /// <summary>Fresh in-memory preferences, the coin observer and a tuning store, as the game scene has them.</summary>
    private static (Canvas canvas, RemoteConfigDataStore store) Stage(int coins, int cleared = 40)
    {
        // Preferences and stores must be in place before anything is built on the canvas.
        var store = Services(coins, cleared);
        var canvas = Canvas.Create("RewardsDemo");
        var bg = UiKit.Image(canvas.Transform, "Background", Palette.Cream, Vector2.Zero, Engine.ReferenceSize);
        bg.RaycastTarget = false;
        return (canvas, store);
    }

    private static RemoteConfigDataStore Services(int coins, int cleared)
    {
        // The swap comes before the writes below, so that they land in the fresh store and not in
        // the one used until now.
        Preferences.Store = new MemoryPreferenceStore();
        TotalCoin.Value = coins;
        ClearedStageLevel.Value = cleared;
        new GameObject("Coins").AddComponent<TotalCoinObserver>();
        // An existing tuning store is reused with the values it holds, so a scene has to set each
        // value it depends on. The return below counts on Instance being set as soon as the
        // component is added.
        if (RemoteConfigDataStore.Instance is null) new GameObject("RemoteConfig").AddComponent<RemoteConfigDataStore>();
        return RemoteConfigDataStore.Instance!;
    }

    /// <summary>The play screen with every reward piece in its anchor, as the game scene is meant to wire them.</summary>
    private static void Play()
    {
        var store = Services(coins: 240, cleared: 6);
        // Set before the play screen and the room button are built, so they start from this value.
        store.RoomBtnFirstShow.Value = 1f;
        var parts = GameSceneBuilder.Build(StageContent.Load());
        var overlay = parts.Overlay;

        var bar = RewardScreens.BuildGiftBar(parts.Stage.GiftBarAnchor, Vector2.Zero, height: parts.Stage.GiftBarAnchor.SizeDelta.Y).Progress;
        var collectionButton = RewardScreens.BuildCollectionButton(parts.Stage.CollectionButtonAnchor, Vector2.Zero, parts.Stage.CollectionButtonAnchor.SizeDelta.X);
        var pencil = parts.Stage.Pencil;
        // The order follows the arguments: the setter needs the pen image of the collection
        // button, and the collection screen needs both the setter and the button.
        var setter = RewardScreens.BuildSkinImageSetter(parts.Manager.Transform, pencil, collectionButton.PenImage).Setter;
        RewardScreens.BuildRoomScreen(overlay, parts.Stage.RoomButtonAnchor, Vector2.Zero);
        RewardScreens.BuildCollectionScreen(overlay, setter, collectionButton.Button);
        RewardScreens.BuildSkinGetPanel(overlay);

        var driver = overlay.GameObject.AddComponent<DemoDriver>();
        // Left to the driver so that it runs in an update, after the building is done. Six cleared
        // levels make the bar start from level 7, and without a next skin the goal image is set to
        // null.
        driver.At(0.05f, () =>
        {
            bar.SetCurrentPhaseFromLevelBefore(ClearedStageLevel.Value + 1);
            bar.SetGoalImage(setter.NextSkin?.GiftPageSprite);
        });
    }

    private static void GiftBars()
    {
        var (canvas, store) = Stage(120);
        store.SkinProgressCountFirst.Value = 3;
        store.SkinProgressCount.Value = 10;
        store.IsChangingPresentBoxToNextSkin.Value = false;
        var root = canvas.Transform;
        var title = UiKit.Label(root, "Title", "Gift bar: F = 3, S = 10", new Vector2(0, 820), new Vector2(1000, 100), 56);
        title.Bold = true;
        var skins = RewardContent.LoadSkins();
        // The levels sit around the phase edges set above: 3 is F and 13 is F + S, and these two
        // are shown solved, while 4 is the first level past F. The last two cases ask for the skin
        // instead of the present box.
        var cases = new (int level, bool solved, bool nextSkin)[] { (1, false, false), (3, true, false), (4, false, false), (9, false, true), (13, true, true) };
        for (int i = 0; i < cases.Length; i++)
        {
            var (level, solved, showSkin) = cases[i];
            // The five rows stand 320 apart, at y = 560, 240, -80, -400 and -720, each with its
            // label 120 above the bar.
            float y = 560 - i * 320;
            UiKit.Label(root, $"Case{i}", $"Level {level}" + (solved ? " solved" : ""), new Vector2(0, y + 120), new Vector2(900, 70), 42, Palette.BrownSoft);
            var bar = RewardScreens.BuildGiftBar(root, new Vector2(0, y)).Progress;
            // One store value serves all the bars, so it is set again before each bar gets its
            // phase and image. The last case leaves it true.
            store.IsChangingPresentBoxToNextSkin.Value = showSkin;
            bar.SetCurrentPhaseFromLevelBefore(level);
            bar.SetGoalImage(skins.Count > 4 ? skins[4].GiftPageSprite : null);
            // Completion applies to the current phase, so the level has to be set first.
            if (solved) bar.SetCurrentPhaseComplete();
        }
    }

    private static void SkinGet()
    {
        var (canvas, _) = Stage(120);
        StagePicture(canvas.Transform, solved: true);
        var skins = RewardContent.LoadSkins();
        var panel = RewardScreens.BuildSkinGetPanel(canvas.Transform).Panel;
        // The image is in place before the panel is switched on; with fewer than four skins it is
        // null.
        panel.SetSkinImage(skins.Count > 3 ? skins[3].GiftPageSprite : null);
        panel.GameObject.SetActive(true);
    }

    private static void CoinFly()
    {
        var (canvas, _) = Stage(120);
        var root = canvas.Transform;
        StagePicture(root, solved: true);
        var counter = RewardScreens.BuildCoinCounter(root, new Vector2(-340, 840));
        var coins = TotalCoinObserver.Singleton!;
        // the play screen writes the total into the counter, as the stage controller does
        coins.Coin.Subscribe(c => counter.Label.Value = c.ToString(CultureInfo.InvariantCulture)).AddTo(counter.Root.AddComponent<Holder>().Subscriptions);
        var reward = RewardScreens.BuildStageReward(root, new Vector2(-40, -640));
        var (next, _) = UiKit.Button(root, "NextBtn", GameText.Get("next"), new Vector2(0, -800), new Vector2(460, 150), Palette.Teal, 64);
        var overlay = Canvas.Create("Overlay", 10);
        var fly = RewardScreens.BuildCoinFly(overlay.Transform, reward.From, counter.Target).Animator;
        // The total is read at the moment of the press, so the second flight starts from whatever
        // the first has left. The button goes off before the flight starts, and the OnAnimEnd
        // subscription below turns it on again 0.2 seconds after the end.
        next.OnClick.Subscribe(_ =>
        {
            next.Interactable = false;
            int c = coins.Coin.Value;
            fly.PlayAnimation(c, c + 10);
        }).AddTo(next.GameObject.AddComponent<Holder>().Subscriptions);
        fly.OnAnimEnd.Delay(TimeSpan.FromSeconds(0.2)).Subscribe(_ => next.Interactable = true)
            .AddTo(fly.GameObject.AddComponent<Holder>().Subscriptions);
        var driver = overlay.GameObject.AddComponent<DemoDriver>();
        // The two presses are 2.6 seconds apart, which has to cover a whole flight and the 0.2
        // second pause, or the button is still off at the second one.
        driver.At(0.6f, next.Press);
        driver.At(3.2f, next.Press);
    }

    private static void Collection()
    {
        var (canvas, _) = Stage(300);
        var root = canvas.Transform;
        var skins = RewardContent.LoadSkins();
        var unlocked = new Dictionary<int, bool>();
        // Locked pens are stored too, as false, so the saved table has an entry for each skin. The
        // pen selected below, 2, is among the unlocked ones.
        foreach (var s in skins) unlocked[s.Id] = s.Id is 0 or 1 or 2 or 5;
        PreferenceUtility.SaveDict(RewardScreens.PEN_UNLOCK_KEY, unlocked);
        Preferences.SetInt(RewardScreens.PEN_SELECTED_KEY, 2);

        var button = RewardScreens.BuildCollectionButton(root, new Vector2(-400, 820));
        // There is no play screen here, so no pencil is passed and only the button's pen image is
        // given to the setter.
        var setter = RewardScreens.BuildSkinImageSetter(root, null, button.PenImage, skins).Setter;
        var view = RewardScreens.BuildCollectionScreen(root, setter, button.Button);
        var driver = canvas.GameObject.AddComponent<DemoDriver>();
        driver.At(0.1f, button.Button.Press);
    }

    /// <summary>
    /// Opens the room screen by pressing its button after 0.1 seconds. A buyAt of null leaves it at
    /// that; a time presses the buy button then, and must be later than 0.1 for the screen to be
    /// open.
    /// </summary>
    private static void Room(int roomIndex, int level, int coins, float? buyAt)
    {
        var (canvas, store) = Stage(coins);
        store.RoomTypeIndex.Value = roomIndex;
        store.RoomBtnFirstShow.Value = 1f;
        // Room, level and coins are all written before the screen is built, so that it is built
        // from them.
        RoomLevel.Value = level;
        var root = canvas.Transform;
        var view = RewardScreens.BuildRoomScreen(root, root, new Vector2(400, 820));
        var driver = canvas.GameObject.AddComponent<DemoDriver>();
        driver.At(0.1f, view.OpenButton.Press);
        if (buyAt is { } t) driver.At(t, view.BuyButton.Press);
    }

    /// <summary>
    /// A still picture of stage 001 with nothing to play; the flag only picks the solved or
    /// unsolved sprite.
    /// </summary>
    private static void StagePicture(Transform root, bool solved)
    {
        var frame = UiKit.Panel(root, "StageFrame", Color.White, new Vector2(0, 60), new Vector2(1020, 1020), 36);
        frame.RaycastTarget = false;
        var pic = UiKit.Image(frame.Transform, "Picture", Color.White, Vector2.Zero, new Vector2(1000, 1000),
            Resources.LoadSprite(solved ? "stages/001_ok" : "stages/001"));
        pic.RaycastTarget = false;
    }

    /// <summary>Keeps subscriptions for the life of its object.</summary>
    private sealed class Holder : Behaviour
    {
        public readonly CompositeDisposable Subscriptions = new();
        /// <summary>
        /// Ends the subscriptions with the object, so a late coin or animation event does not reach
        /// a label or button that is gone.
        /// </summary>
        protected override void OnDestroy() => Subscriptions.Dispose();
    }

    /// <summary>Runs actions at set moments of game time, so a look-at scene plays itself.</summary>
    private sealed class DemoDriver : Behaviour
    {
        private readonly List<(float at, Action action)> _steps = new();
        private float _t;

        /// <summary>
        /// Add steps while building, not from inside an action: Update is walking the list then,
        /// and changing it would throw.
        /// </summary>
        public void At(float seconds, Action action) => _steps.Add((seconds, action));

        protected override void Update()
        {
            // A step fires when its time lies after the previous frame's time and not after this
            // one's, so it runs just once: going from 0.09 to 0.11 fires a step at 0.1. A long
            // frame fires all the steps it passes, in the order they were added. A step at 0 would
            // never fire, because the time before the first frame is already 0.
            float before = _t;
            _t += Clock.DeltaTime;
            foreach (var (at, action) in _steps)
                if (at > before && at <= _t) action();
        }
    }
}
