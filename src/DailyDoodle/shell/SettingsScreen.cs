/*
 * Builds the settings panel, its switch rows, the follow button with its reward badge, and the
 * background music source. Build lays out the card, hands the finished pieces to SettingsPanel,
 * and then adds SettingsManager and CoinRewardManager, which work through that panel. The switches
 * know nothing of the settings they stand for: SettingsManager loads and stores the values. The
 * small Draw methods compose the icons from plain shapes.
 */
using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using R3;
using static DailyDoodle.Shell.ShellKit;

namespace DailyDoodle.Shell;

/// <summary>The settings screen as built: its panel, its buttons and the music it switches.</summary>
public sealed record SettingsScreenView(SettingsPanel Panel, Button Close, Button Follow, Button? OpenButton, AudioSource? Music,
    ComfortScreenView Comfort)
{
    public GameObject GameObject => Panel.GameObject;
    /// <summary>Closes the comfort panel first when it is open over the settings.</summary>
    public void Hide()
    {
        // With both open, the first call closes the comfort panel and a second one closes the
        // settings.
        if (Comfort.Panel.ActiveSelf) Comfort.Hide();
        else Panel.Hide();
    }
}

/// <summary>The settings panel with the music, sound effects and vibration switches and the follow reward; its gear button; the music.</summary>
public static partial class SettingsScreen
{
    /// <summary>The background music: the game's looping tune, muted by the sound switch.</summary>
    public static AudioSource BuildMusic(Transform parent)
    {
        var bgm = UiKit.Node(parent, "Bgm", Vector2.Zero, Vector2.Zero).AddComponent<AudioSource>();
        bgm.ClipPath = "audio/bgm";
        bgm.Loop = true;
        bgm.Volume = 0.55f;
        // The music starts by itself; SettingsManager only sets Mute on it and doesn't start or
        // stop it.
        bgm.PlayOnAwake = true;
        return bgm;
    }

    /// <summary>The settings panel (hidden) with its manager and the follow reward; <paramref name="openButton"/> shows it.</summary>
    public static SettingsScreenView Build(Transform parent, ShellLinks links, AudioSource? bgm, Button? openButton = null)
    {
        // An outer object for the modal, the managers and the comfort panel. Hiding the settings
        // deactivates only the modal's root inside it.
        var holder = UiKit.FullScreen(parent, "Settings");
        var (root, card) = Modal(holder.Transform, "SettingsPanel", new Vector2(880, 1160));
        var panel = root.AddComponent<SettingsPanel>();

        var title = UiKit.Label(card, "Title", GameText.Get("settings_title"), new Vector2(0, 470), new Vector2(700, 120), 80);
        title.Bold = true;
        var (close, _) = UiKit.RoundButton(card, "CloseBtn", "×", new Vector2(390, 535), 116, Palette.Coral);
        close.OnClick.Subscribe(_ => panel.Hide());

        // The rows are 150 high and 165 apart (300, 135, -30), which leaves gaps of 15.
        var sound = SwitchRow(card, "Sound", GameText.Get("settings_music"), new Vector2(0, 300), Palette.Sky, DrawNote);
        var effects = SwitchRow(card, "Effects", GameText.Get("settings_sounds"), new Vector2(0, 135), Palette.Sun, DrawSpeaker);
        var vibration = SwitchRow(card, "Vibration", GameText.Get("settings_vibration"), new Vector2(0, -30), Palette.Lilac, DrawPhone);

        var (follow, followLabel) = UiKit.Button(card, "FollowBtn", GameText.Get("follow_us"), new Vector2(0, -265),
            new Vector2(700, 160), Palette.Coral, 60);
        // Makes room for the camera: the label now spans -190 to 290, and the 92-wide icon at -240
        // ends at -194.
        followLabel.Transform.AnchoredPosition = new Vector2(50, 0);
        followLabel.Transform.SizeDelta = new Vector2(480, 140);
        DrawCamera(follow.Transform, new Vector2(-240, 0));
        var link = follow.GameObject.AddComponent<UrlLink>();
        // An empty address is allowed: UrlLink then reports the tap as not opened without calling
        // the browser.
        link.Url = links.Follow;
        follow.OnClick.Subscribe(_ => link.OnClick());

        var note = UiKit.Label(card, "FollowNotOpened", GameText.Get("link_not_opened"),
            new Vector2(0, -385), new Vector2(760, 60), 36, Palette.Coral);
        // Stays hidden until ShowFollowNote(true); SettingsPanel.Hide hides it again.
        note.GameObject.SetActive(false);

        var badge = UiKit.Image(follow.Transform, "Reward", Palette.Sun, new Vector2(300, 84), new Vector2(210, 96), SpriteFactory.RoundedRect(210, 96, 48));
        // The badge overlaps the follow button's corner, so it must not catch taps meant for the
        // button.
        badge.RaycastTarget = false;
        badge.Transform.LocalRotation = -8;
        var bo = badge.GameObject.AddComponent<Outline>();
        bo.EffectColor = Palette.Brown;
        bo.EffectDistance = new Vector2(4, -4);
        // The amount is read from CoinRewardManager, so the badge follows a change made there.
        UiKit.Label(badge.Transform, "Amount", "+" + CoinRewardManager.INSTA_RWD, new Vector2(-24, 0), new Vector2(130, 80), 46, Palette.Brown).Bold = true;
        DrawCoin(badge.Transform, new Vector2(64, 0), 48);
        Breathe(badge.Transform);

        UiKit.Label(card, "Footer", GameText.Get("app_name"), new Vector2(0, -490), new Vector2(600, 70), 36, Palette.BrownSoft);
        // small, in the corner: the version a player quotes when something goes wrong
        UiKit.Label(card, "Version", GameText.Get("settings_version").Replace("{0}", Application.Version, StringComparison.Ordinal), new Vector2(330, -545), new Vector2(170, 40), 26, Palette.BrownSoft,
            TextAlignment.MiddleRight);

        panel.Setup(sound, vibration, link, badge.GameObject);
        // Setup doesn't take the effects switch. Without this call EffectsToggle stays null, and
        // SettingsManager would skip that switch without an error.
        panel.SetEffectsToggle(effects);
        panel.SetFollowNote(note.GameObject);
        // The managers sit on the holder, not on the panel's root, so hiding the panel doesn't
        // deactivate the object they live on.
        holder.AddComponent<SettingsManager>().Setup(panel, bgm);
        holder.AddComponent<CoinRewardManager>().Setup(panel);
        // With no open button, the caller has to show the panel through its Show method.
        openButton?.OnClick.Subscribe(_ => panel.Show());
        var comfort = ComfortScreen.Build(holder.Transform, card, Look.Comfort.ApplyTextSize);
        // Hidden only after everything is attached. Each later Show enables the root again, which
        // replays the card's pop-in.
        root.SetActive(false);
        return new SettingsScreenView(panel, close, follow, openButton, bgm, comfort);
    }

    /// <summary>
    /// Builds one row with icon, caption and switch, and returns the switch unconnected to any
    /// setting; the caller must subscribe to OnValueChanged or pass it on, as Build does through
    /// the panel.
    /// </summary>
    internal static ToggleMobileUI SwitchRow(Transform card, string name, string caption, Vector2 pos, Color iconColor, Action<Transform> drawIcon)
    {
        var row = UiKit.Image(card, name + "Row", Palette.Cream, pos, new Vector2(760, 150), SpriteFactory.RoundedRect(760, 150, 52));
        row.RaycastTarget = false;
        var icon = UiKit.Image(row.Transform, "Icon", iconColor, new Vector2(-290, 0), new Vector2(116, 116), SpriteFactory.Circle(116));
        icon.RaycastTarget = false;
        drawIcon(icon.Transform);
        UiKit.Label(row.Transform, "Caption", caption, new Vector2(-40, 0), new Vector2(340, 110), 56, Palette.Brown, TextAlignment.MiddleLeft).Bold = true;

        var pill = UiKit.Image(row.Transform, name + "Toggle", ToggleMobileUI.OFF_BG_COLOR, new Vector2(250, 0), new Vector2(190, 100), SpriteFactory.RoundedRect(190, 100, 50));
        var po = pill.GameObject.AddComponent<Outline>();
        po.EffectColor = Palette.Brown.WithAlpha(0.6f);
        po.EffectDistance = new Vector2(3, -3);
        // ToggleMobileUI.Start takes the distance of this position from the middle as the knob's
        // travel, so 45 means +45 for on and -45 for off. The 84-wide knob then stops 8 short of
        // the pill's end (95 - 45 - 42).
        var knob = UiKit.Image(pill.Transform, "Handle", Color.White, new Vector2(45, 0), new Vector2(84, 84), SpriteFactory.Circle(84));
        knob.RaycastTarget = false;
        var ko = knob.GameObject.AddComponent<Outline>();
        ko.EffectColor = Palette.Brown.WithAlpha(0.35f);
        ko.EffectDistance = new Vector2(2, -3);
        var toggle = pill.GameObject.AddComponent<ToggleMobileUI>();
        toggle.Setup(pill, knob.Transform);
        var tap = UiKit.TapButton(pill.GameObject);
        // Keeps the pill at full size while pressed; the visible response is the toggle's own
        // slide and colour change.
        tap.PressedScale = 1f;
        tap.PressedColor = Color.White;
        // SwitchToggle raises OnValueChanged, unlike SetValue, so a tap reaches the code that
        // stores the setting.
        tap.OnClick.Subscribe(_ => toggle.SwitchToggle());
        return toggle;
    }

    private static void DrawNote(Transform icon)
    {
        Deco(icon, "Head", Color.White, new Vector2(-14, -22), new Vector2(40, 32), SpriteFactory.Circle(40));
        Deco(icon, "Stem", Color.White, new Vector2(3, 8), new Vector2(10, 66), SpriteFactory.RoundedRect(10, 66, 5));
        var flag = Deco(icon, "Flag", Color.White, new Vector2(16, 30), new Vector2(30, 14), SpriteFactory.RoundedRect(30, 14, 7));
        flag.Transform.LocalRotation = -30;
    }

    private static void DrawSpeaker(Transform icon)
    {
        Deco(icon, "Box", Color.White, new Vector2(-18, 0), new Vector2(22, 30), SpriteFactory.RoundedRect(22, 30, 4));
        // A square turned on its corner: its left part merges with the box, and the rest shows as
        // the speaker's cone.
        var cone = Deco(icon, "Cone", Color.White, new Vector2(-4, 0), new Vector2(34, 34), SpriteFactory.RoundedRect(34, 34, 6));
        cone.Transform.LocalRotation = 45;
        // The second wave is further out and taller: x = 22 and 36, heights 26 and 42.
        for (int k = 0; k < 2; k++)
            Deco(icon, "Wave", Color.White, new Vector2(22 + k * 14, 0), new Vector2(7, 26 + k * 16), SpriteFactory.RoundedRect(7, 26 + k * 16, 3));
    }

    private static void DrawPhone(Transform icon)
    {
        Deco(icon, "Body", Color.White, Vector2.Zero, new Vector2(44, 70), SpriteFactory.RoundedRect(44, 70, 10));
        // The same lilac that Build gives this row's icon circle, so the screen looks cut out of
        // the phone; change both together.
        Deco(icon, "Screen", Palette.Lilac, new Vector2(0, 4), new Vector2(32, 46), SpriteFactory.RoundedRect(32, 46, 5));
        // Two bars on each side, at 34 and 46 from the middle, shrinking from 30 to 20 in height.
        foreach (int side in new[] { -1, 1 })
            for (int k = 0; k < 2; k++)
                Deco(icon, "Buzz", Color.White, new Vector2(side * (34 + k * 12), 0), new Vector2(6, 30 - k * 10), SpriteFactory.RoundedRect(6, 30 - k * 10, 3));
    }

    private static void DrawCamera(Transform parent, Vector2 centre)
    {
        Deco(parent, "Camera", Color.White, centre, new Vector2(92, 92), SpriteFactory.RoundedFrame(92, 92, 28, 10));
        Deco(parent, "Lens", Color.White, centre, new Vector2(44, 44), SpriteFactory.RoundedFrame(44, 44, 22, 9));
        // An offset of 24 both ways puts the dot about 34 from the centre, clear of the lens,
        // which reaches 22.
        Deco(parent, "Flash", Color.White, centre + new Vector2(24, 24), new Vector2(12, 12), SpriteFactory.Circle(16));
    }

    /// <summary>
    /// The diameter d sets the drawn size of both discs (48 gives a shine of 24), while the sprites
    /// keep their fixed sizes.
    /// </summary>
    private static void DrawCoin(Transform parent, Vector2 centre, float d)
    {
        var coin = Deco(parent, "Coin", Palette.Coin, centre, new Vector2(d, d), SpriteFactory.Circle(64));
        var o = coin.GameObject.AddComponent<Outline>();
        o.EffectColor = Palette.Brown;
        o.EffectDistance = new Vector2(2, -2);
        Deco(coin.Transform, "Shine", Palette.CoinShine, new Vector2(0, 0), new Vector2(d * 0.5f, d * 0.5f), SpriteFactory.Circle(32));
    }
}
