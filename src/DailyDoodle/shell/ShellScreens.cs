/*
 * Assembles the shell's overlay screens in code. A builder makes a full-screen root, mostly
 * through Modal, fills it with labels, buttons and Deco shapes, adds the component that holds the
 * behaviour, and hands over the pieces through Setup or properties. Clicks are R3 subscriptions
 * that call that component. Settings, the offline warning and cross-promotion keep their managers
 * on an active holder above the modal, so hiding the panel leaves the managers enabled. The small
 * behaviours at the end animate by rewriting scale, position or colour in Update, apart from the
 * card's pop, which is a tween, and GifLoadingMark, which polls the loader.
 */
using System.Numerics;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Tweening;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Scenes;
using R3;
using Loc = DailyDoodle.Shell.LocalizationText;

namespace DailyDoodle.Shell;

/// <summary>The web addresses the shell's screens open; settings, never built in.</summary>
public sealed record ShellLinks(string TermsOfUse = "", string PrivacyPolicy = "", string Follow = "");

/// <summary>The cross-promotion panel as built: its loader, its panel and the store link.</summary>
public sealed record CrossPromotion(GifLoader Loader, OurGamesVideoClip Clip, GameObject Panel)
{
    /// <summary>
    /// Activating the root also enables the card beneath it, so ShellCardPop replays its pop when a
    /// hidden panel is shown. The loader sits outside this panel and is not affected by either
    /// call.
    /// </summary>
    public void Show() => Panel.SetActive(true);
    public void Hide() => Panel.SetActive(false);
}

/// <summary>Builders for the shell's screens: consent, rating, settings, the offline warning and cross-promotion.
/// Each takes a full-screen parent (a canvas) and wires its buttons as the scene would.</summary>
public static class ShellScreens
{
    /// <summary>
    /// Two languages only: a locale that is not CN gets English. The choice is made while a screen
    /// is being built, so labels that already exist keep their text if the locale changes later.
    /// </summary>
    private static string L(string en, string cn) => GlobalConfig.IsLocaleCN() ? cn : en;

    // ---------------- consent ----------------

    /// <summary>The consent screen, shown over everything until accepted. Build it before the objects it holds back,
    /// so its first frame runs before theirs.</summary>
    public static GDPRManager BuildConsent(Transform parent, ShellLinks links,
        IEnumerable<GameObject>? stopObjects = null, IEnumerable<Behaviour>? stopComponents = null, bool debug = false)
    {
        // The manager's addresses, debug flag and stop lists are filled in after AddComponent, so
        // they must all be set before this method returns and the first frame runs. Code that runs
        // inside AddComponent itself would still see the defaults.
        var root = UiKit.FullScreen(parent, "ConsentScreen");
        var paper = root.AddComponent<Image>();
        paper.Color = Palette.Cream;
        var gdpr = root.AddComponent<GDPRManager>();
        gdpr.TermsOfUseURL = links.TermsOfUse;
        gdpr.PrivacyPolicyURL = links.PrivacyPolicy;
        gdpr.debug = debug;
        // The caller's items are added to whatever the manager's lists already hold, and null
        // means there is nothing to add.
        if (stopObjects is not null) gdpr.StopObjects.AddRange(stopObjects);
        if (stopComponents is not null) gdpr.StopComponent.AddRange(stopComponents);

        var t = root.Transform;
        // Background pieces go in first because later siblings are drawn over earlier ones; moving
        // these two calls below the labels would put confetti and the sheet's glow on top of them.
        Confetti(t);
        DrawTermsSheet(t, new Vector2(0, 470));

        var title = UiKit.Label(t, "Title", L("Before we start", "开始之前"), new Vector2(0, 130), new Vector2(940, 130), 88);
        title.Bold = true;
        UiKit.Label(t, "Body", L(
                "Daily Doodle keeps your progress on this device and sends anonymous play statistics so we can make the game better.\n\nPlease take a moment to read our Terms of Use and Privacy Policy.",
                "Daily Doodle 会在本设备上保存您的进度，并发送匿名统计数据，帮助我们改进游戏。\n\n请先阅读我们的使用条款和隐私政策。"),
            new Vector2(0, -140), new Vector2(900, 400), 44, Palette.BrownSoft);

        // The two link buttons share a row: at x = -225 and 225 with a width of 420 they span -435
        // to -15 and 15 to 435, which leaves a gap of 30. Longer captions have to fit the width or
        // the positions must move too.
        var (terms, _) = UiKit.Button(t, "TermsOfUseBtn", L("Terms of Use", "使用条款"), new Vector2(-225, -420), new Vector2(420, 124), Palette.Teal, 44);
        terms.OnClick.Subscribe(_ => gdpr.TermsOfUseOnClick());
        var (privacy, _) = UiKit.Button(t, "PrivacyPolicyBtn", L(Loc.PRIVACY_POLICY.EN(), Loc.PRIVACY_POLICY.CN()),
            new Vector2(225, -420), new Vector2(420, 124), Palette.Sky, 44);
        privacy.OnClick.Subscribe(_ => gdpr.PrivacyPolicyOnClick());

        var (ok, _) = UiKit.Button(t, "AcceptBtn", L("Accept & play", "同意并开始"), new Vector2(0, -640), new Vector2(760, 176), Palette.Coral, 66);
        ok.OnClick.Subscribe(_ => gdpr.OKOnClick());
        Breathe(ok.Transform);
        return gdpr;
    }

    /// <summary>
    /// Pieces parented to the sheet use coordinates relative to its middle and tilt with it by -6.
    /// The glow and the pencil hang on the outer parent instead, so they need centre added to their
    /// positions and keep their own angles.
    /// </summary>
    private static void DrawTermsSheet(Transform parent, Vector2 centre)
    {
        Deco(parent, "Glow", Palette.Sun.WithAlpha(0.35f), centre, new Vector2(520, 520), SpriteFactory.Glow(256));
        var sheet = UiKit.Panel(parent, "Sheet", Palette.Paper, centre, new Vector2(300, 360), 36);
        sheet.RaycastTarget = false;
        sheet.Transform.LocalRotation = -6;
        var s = sheet.Transform;
        Deco(s, "Clip", Palette.BrownSoft, new Vector2(0, 176), new Vector2(120, 44), SpriteFactory.RoundedRect(120, 44, 18));
        float[] widths = [200, 220, 170, 210, 120];
        // Adding half the width to -110 lines up the left edges, since positions refer to the
        // middle of a shape: a width of 200 is centred at -10, 220 at 0 and 120 at -50. Rows step
        // down by 48, from y = 100 to -92.
        for (int i = 0; i < widths.Length; i++)
            Deco(s, "Line", Palette.Sky.WithAlpha(0.8f), new Vector2(-110 + widths[i] / 2, 100 - i * 48), new Vector2(widths[i], 20),
                SpriteFactory.RoundedRect((int)widths[i], 20, 10));
        var check = UiKit.Image(s, "Check", Palette.Leaf, new Vector2(100, -140), new Vector2(120, 120), SpriteFactory.Circle(120));
        check.RaycastTarget = false;
        var o = check.GameObject.AddComponent<Outline>();
        o.EffectColor = Palette.Brown;
        o.EffectDistance = new Vector2(4, -4);
        CheckMark(check.Transform, 1.3f);
        var pencil = Deco(parent, "Pencil", Palette.Coral, centre + new Vector2(-190, -120), new Vector2(40, 230), SpriteFactory.RoundedRect(40, 230, 14));
        pencil.Transform.LocalRotation = 28;
        Deco(pencil.Transform, "Tip", Palette.Brown, new Vector2(0, -118), new Vector2(24, 24), SpriteFactory.Circle(24));
        Deco(pencil.Transform, "Eraser", Palette.Lilac, new Vector2(0, 100), new Vector2(40, 34), SpriteFactory.RoundedRect(40, 34, 12));
    }

    /// <summary>A white tick made of two rounded bars (the fonts have no check glyph).</summary>
    internal static void CheckMark(Transform parent, float scale)
    {
        // Offsets and sizes grow together with scale, so the bars still meet at other sizes. The
        // sprite takes whole pixels and the cast drops the fraction: at 1.3 the short bar is 18.2
        // by 44.2 on screen with an 18 by 44 sprite. The bars turn about their own middles, in
        // opposite directions, to form the tick.
        var shortBar = Deco(parent, "Tick", Color.White, new Vector2(-14, -4) * scale, new Vector2(14, 34) * scale,
            SpriteFactory.RoundedRect((int)(14 * scale), (int)(34 * scale), 7 * scale));
        shortBar.Transform.LocalRotation = 45;
        var longBar = Deco(parent, "Tick", Color.White, new Vector2(8, 4) * scale, new Vector2(14, 58) * scale,
            SpriteFactory.RoundedRect((int)(14 * scale), (int)(58 * scale), 7 * scale));
        longBar.Transform.LocalRotation = -38;
    }

    private static void Confetti(Transform parent)
    {
        // Placement is fixed, not random, so the screen looks the same on each build. Colours
        // repeat after six spots, so the seventh is Sun again.
        var colors = new[] { Palette.Sun, Palette.Coral, Palette.Teal, Palette.Sky, Palette.Leaf, Palette.Lilac };
        var spots = new Vector2[] { new(-420, 860), new(380, 820), new(-300, 690), new(450, 600), new(-460, 420), new(420, 300), new(-380, -880), new(400, -860), new(-470, -300), new(470, -180) };
        for (int i = 0; i < spots.Length; i++)
        {
            // The remainder is taken before the multiplication, so the sizes run 26, 38, 50 and
            // then start over. Shapes alternate by even and odd index; with an even number of
            // colours, Sun, Teal and Leaf fall only on circles and the other three only on stars.
            // Adding or removing one colour would break that pairing.
            float d = 26 + i % 3 * 12;
            var dot = Deco(parent, "Confetti", colors[i % colors.Length].WithAlpha(0.7f), spots[i], new Vector2(d, d),
                i % 2 == 0 ? SpriteFactory.Circle(64) : SpriteFactory.Star(64));
            dot.Transform.LocalRotation = i * 23;
        }
    }

    // ---------------- rating ----------------

    /// <summary>The component the play screen asks to show the rating prompt.</summary>
    public static RatingPanel BuildRatingPanel(Transform parent) =>
        UiKit.Node(parent, "RatingPanel", Vector2.Zero, Vector2.Zero).AddComponent<RatingPanel>();

    /// <summary>The "Enjoying the game?" dialog with five stars.</summary>
    public static RatingDialog BuildRatingDialog(Transform parent)
    {
        // This builder leaves the root active, whereas the settings and offline builders end by
        // deactivating theirs.
        var (root, card) = Modal(parent, "RatingDialog", new Vector2(900, 860));
        var dialog = root.AddComponent<RatingDialog>();

        var badge = UiKit.Image(card, "Heart", Palette.Coral, new Vector2(0, 430), new Vector2(190, 190), SpriteFactory.Circle(190));
        badge.RaycastTarget = false;
        var bo = badge.GameObject.AddComponent<Outline>();
        bo.EffectColor = Palette.Brown;
        bo.EffectDistance = new Vector2(5, -5);
        Deco(badge.Transform, "Star", Color.White, new Vector2(0, 4), new Vector2(120, 120), SpriteFactory.Star(128));

        var title = UiKit.Label(card, "Title", L("Enjoying the game?", "喜欢这个游戏吗？"), new Vector2(0, 230), new Vector2(820, 120), 72);
        title.Bold = true;
        UiKit.Label(card, "Body", L("Tap a star to rate Daily Doodle.\nYour rating helps others find us!",
                "点击星星为 Daily Doodle 评分。\n您的评分能帮助更多人找到我们！"),
            new Vector2(0, 100), new Vector2(800, 150), 40, Palette.BrownSoft);

        var stars = new List<Image>();
        for (int i = 0; i < 5; i++)
        {
            // The handler needs its own copy of the number. A lambda that captured i would share
            // the one loop variable, and after the loop each star would report 6 for i + 1. With
            // the copy, the stars report 1 to 5.
            int value = i + 1;
            // Subtracting 2 centres the row of five: x runs -300, -150, 0, 150, 300.
            var star = UiKit.Image(card, "Star" + value, Color.White, new Vector2((i - 2) * 150, -60), new Vector2(132, 132), SpriteFactory.Star(132));
            var o = star.GameObject.AddComponent<Outline>();
            o.EffectColor = Palette.Brown;
            o.EffectDistance = new Vector2(3, -3);
            var b = UiKit.TapButton(star.GameObject);
            b.PressedScale = 0.9f;
            b.OnClick.Subscribe(_ => dialog.Choose(value));
            // The list keeps rating order, so the star at index k stands for a rating of k + 1;
            // the dialog receives it in that order through Setup.
            stars.Add(star);
        }

        var (submit, _) = UiKit.Button(card, "SubmitBtn", L("Submit", "提交"), new Vector2(0, -240), new Vector2(560, 150), Palette.Coral, 58);
        submit.OnClick.Subscribe(_ => dialog.Submit());
        var later = UiKit.Label(card, "Later", L("Not now", "以后再说"), new Vector2(0, -370), new Vector2(360, 80), 40, Palette.BrownSoft);
        // The text itself is the tap area here, so it has to be a raycast target for TapButton to
        // receive touches.
        later.RaycastTarget = true;
        UiKit.TapButton(later.GameObject).OnClick.Subscribe(_ => dialog.Later());

        dialog.Setup(stars, submit, card);
        return dialog;
    }

    // ---------------- settings ----------------

    /// <summary>The background music: the game's looping tune, muted by the sound switch.</summary>
    public static AudioSource BuildMusic(Transform parent)
    {
        // Creating the source does not connect it to the sound switch. Pass the returned source to
        // BuildSettings as bgm, which forwards it to SettingsManager.
        var bgm = UiKit.Node(parent, "Bgm", Vector2.Zero, Vector2.Zero).AddComponent<AudioSource>();
        bgm.ClipPath = "audio/bgm";
        bgm.Loop = true;
        bgm.Volume = 0.55f;
        bgm.PlayOnAwake = true;
        return bgm;
    }

    /// <summary>The settings panel (hidden) with its manager and the follow reward; <paramref name="openButton"/> shows it.</summary>
    public static SettingsPanel BuildSettings(Transform parent, ShellLinks links, AudioSource? bgm, Button? openButton = null)
    {
        // The holder stays active while the modal below it is shown and hidden. The two managers
        // are added to the holder, not to the modal's root, so closing the panel does not
        // deactivate them.
        var holder = UiKit.FullScreen(parent, "Settings");
        var (root, card) = Modal(holder.Transform, "SettingsPanel", new Vector2(880, 1010));
        var panel = root.AddComponent<SettingsPanel>();

        var title = UiKit.Label(card, "Title", L("Settings", "设置"), new Vector2(0, 390), new Vector2(700, 120), 80);
        title.Bold = true;
        var (close, _) = UiKit.RoundButton(card, "CloseBtn", "×", new Vector2(390, 455), 116, Palette.Coral);
        close.OnClick.Subscribe(_ => panel.Hide());

        // Both rows return the same type and are passed to panel.Setup by position, so swapping
        // them would compile without complaint and cross the two switches.
        var sound = SwitchRow(card, "Sound", L("Music", "音乐"), new Vector2(0, 190), Palette.Sky, DrawNote);
        var vibration = SwitchRow(card, "Vibration", L("Vibration", "振动"), new Vector2(0, -5), Palette.Lilac, DrawPhone);

        var (follow, followLabel) = UiKit.Button(card, "FollowBtn", L(Loc.FOLLOW_US.EN(), Loc.FOLLOW_US.CN()), new Vector2(0, -240),
            new Vector2(700, 160), Palette.Coral, 60);
        // The caption moves right and narrows to make room for the camera: at x = 50 and 480 wide
        // it starts at -190, while the 92-wide camera centred on -240 ends at -194.
        followLabel.Transform.AnchoredPosition = new Vector2(50, 0);
        followLabel.Transform.SizeDelta = new Vector2(480, 140);
        DrawCamera(follow.Transform, new Vector2(-240, 0));
        var link = follow.GameObject.AddComponent<UrlLink>();
        link.Url = links.Follow;
        follow.OnClick.Subscribe(_ => link.OnClick());

        var badge = UiKit.Image(follow.Transform, "Reward", Palette.Sun, new Vector2(300, 84), new Vector2(210, 96), SpriteFactory.RoundedRect(210, 96, 48));
        // The badge overlaps the follow button's upper right corner, so it must not take raycasts
        // or it would catch taps meant for the button.
        badge.RaycastTarget = false;
        badge.Transform.LocalRotation = -8;
        var bo = badge.GameObject.AddComponent<Outline>();
        bo.EffectColor = Palette.Brown;
        bo.EffectDistance = new Vector2(4, -4);
        // The amount is read from the reward manager's own constant, so the badge follows a change
        // to that value.
        UiKit.Label(badge.Transform, "Amount", "+" + CoinRewardManager.INSTA_RWD, new Vector2(-24, 0), new Vector2(130, 80), 46, Palette.Brown).Bold = true;
        DrawCoin(badge.Transform, new Vector2(64, 0), 48);
        Breathe(badge.Transform);

        UiKit.Label(card, "Footer", "Daily Doodle", new Vector2(0, -410), new Vector2(600, 70), 36, Palette.BrownSoft);

        // Setup comes before the managers because both of them are given the finished panel. The
        // root is hidden last, once the wiring is complete. Without an openButton nothing here
        // reopens it, and the caller has to call Show on the returned panel.
        panel.Setup(sound, vibration, link, badge.GameObject);
        holder.AddComponent<SettingsManager>().Setup(panel, bgm);
        holder.AddComponent<CoinRewardManager>().Setup(panel);
        openButton?.OnClick.Subscribe(_ => panel.Show());
        root.SetActive(false);
        return panel;
    }

    /// <summary>A round button with a gear, for the play screen.</summary>
    public static Button BuildSettingsButton(Transform parent, Vector2 position, float diameter = 120)
    {
        // No click is wired here: pass the returned button to BuildSettings as openButton. The
        // built-in glyph is hidden because the gear is drawn from shapes.
        var (button, glyph) = UiKit.RoundButton(parent, "SettingsBtn", "", position, diameter, Palette.BrownSoft);
        glyph.GameObject.SetActive(false);
        // The gear is laid out for a diameter of 120 and scaled from there. A diameter of 90 gives
        // 0.75, so a tooth is 15 by 61.5 and its sprite, cut to whole pixels, 15 by 61.
        float s = diameter / 120f;
        // four bars through the middle make the eight teeth
        for (int i = 0; i < 4; i++)
        {
            var tooth = Deco(button.Transform, "Tooth", Color.White, Vector2.Zero, new Vector2(20, 82) * s, SpriteFactory.RoundedRect((int)(20 * s), (int)(82 * s), 5 * s));
            tooth.Transform.LocalRotation = i * 45f;
        }
        Deco(button.Transform, "Wheel", Color.White, Vector2.Zero, new Vector2(62, 62) * s, SpriteFactory.Circle((int)(62 * s)));
        // The hole is a disc in the button's own colour laid over the wheel, not a real opening.
        // Its colour must match the one given to RoundButton, and it must be added after the
        // wheel.
        Deco(button.Transform, "Hole", Palette.BrownSoft, Vector2.Zero, new Vector2(26, 26) * s, SpriteFactory.Circle((int)(26 * s)));
        return button;
    }

    /// <summary>
    /// drawIcon is called with the icon disc's transform, so it draws around the disc's middle,
    /// inside a radius of 58.
    /// </summary>
    private static ToggleMobileUI SwitchRow(Transform card, string name, string caption, Vector2 pos, Color iconColor, Action<Transform> drawIcon)
    {
        var row = UiKit.Image(card, name + "Row", Palette.Cream, pos, new Vector2(760, 170), SpriteFactory.RoundedRect(760, 170, 56));
        row.RaycastTarget = false;
        var icon = UiKit.Image(row.Transform, "Icon", iconColor, new Vector2(-290, 0), new Vector2(116, 116), SpriteFactory.Circle(116));
        icon.RaycastTarget = false;
        drawIcon(icon.Transform);
        UiKit.Label(row.Transform, "Caption", caption, new Vector2(-40, 0), new Vector2(340, 110), 56, Palette.Brown, TextAlignment.MiddleLeft).Bold = true;

        var pill = UiKit.Image(row.Transform, name + "Toggle", ToggleMobileUI.OFF_BG_COLOR, new Vector2(250, 0), new Vector2(190, 100), SpriteFactory.RoundedRect(190, 100, 50));
        var po = pill.GameObject.AddComponent<Outline>();
        po.EffectColor = Palette.Brown.WithAlpha(0.6f);
        po.EffectDistance = new Vector2(3, -3);
        // The pill is 190 by 100 and the knob 84 across, so x = 45 leaves 95 - 45 - 42 = 8 at the
        // end, equal to the gap of 8 above and below. Change the pill, the knob or the offset
        // together.
        var knob = UiKit.Image(pill.Transform, "Handle", Color.White, new Vector2(45, 0), new Vector2(84, 84), SpriteFactory.Circle(84));
        knob.RaycastTarget = false;
        var ko = knob.GameObject.AddComponent<Outline>();
        ko.EffectColor = Palette.Brown.WithAlpha(0.35f);
        ko.EffectDistance = new Vector2(2, -3);
        var toggle = pill.GameObject.AddComponent<ToggleMobileUI>();
        toggle.Setup(pill, knob.Transform);
        var tap = UiKit.TapButton(pill.GameObject);
        // A scale of 1 and a white tint are neutral press values, which leaves the pill's
        // appearance to ToggleMobileUI.
        tap.PressedScale = 1f;
        tap.PressedColor = Color.White;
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

    private static void DrawPhone(Transform icon)
    {
        Deco(icon, "Body", Color.White, Vector2.Zero, new Vector2(44, 70), SpriteFactory.RoundedRect(44, 70, 10));
        // The screen uses the same Lilac that BuildSettings gives the vibration disc, so it reads
        // as a cut-out; change the two together.
        Deco(icon, "Screen", Palette.Lilac, new Vector2(0, 4), new Vector2(32, 46), SpriteFactory.RoundedRect(32, 46, 5));
        // Draws two bars on either side of the phone, at 34 and 46 from the middle, with the outer
        // one shorter: 20 high against 30.
        foreach (int side in new[] { -1, 1 })
            for (int k = 0; k < 2; k++)
                Deco(icon, "Buzz", Color.White, new Vector2(side * (34 + k * 12), 0), new Vector2(6, 30 - k * 10), SpriteFactory.RoundedRect(6, 30 - k * 10, 3));
    }

    private static void DrawCamera(Transform parent, Vector2 centre)
    {
        Deco(parent, "Camera", Color.White, centre, new Vector2(92, 92), SpriteFactory.RoundedFrame(92, 92, 28, 10));
        // A corner radius of 22 on a 44-wide frame is half its width, which turns the rounded
        // square into a ring.
        Deco(parent, "Lens", Color.White, centre, new Vector2(44, 44), SpriteFactory.RoundedFrame(44, 44, 22, 9));
        Deco(parent, "Flash", Color.White, centre + new Vector2(24, 24), new Vector2(12, 12), SpriteFactory.Circle(16));
    }

    private static void DrawCoin(Transform parent, Vector2 centre, float d)
    {
        var coin = Deco(parent, "Coin", Color.Hex("#FFB020"), centre, new Vector2(d, d), SpriteFactory.Circle(64));
        var o = coin.GameObject.AddComponent<Outline>();
        o.EffectColor = Palette.Brown;
        o.EffectDistance = new Vector2(2, -2);
        Deco(coin.Transform, "Shine", Color.Hex("#FFE27A"), new Vector2(0, 0), new Vector2(d * 0.5f, d * 0.5f), SpriteFactory.Circle(32));
    }

    // ---------------- offline warning ----------------

    /// <summary>The offline warning (hidden) with the checker that shows it while there is no connection.</summary>
    public static NetworkChecker BuildOfflineWarning(Transform parent)
    {
        // The checker lives on the always-built holder rather than on the warning, so it stays
        // active while the warning is hidden and can bring it back.
        var holder = UiKit.FullScreen(parent, "NetworkChecker");
        var (root, card) = Modal(holder.Transform, "OfflineWarning", new Vector2(860, 900));

        var cloud = UiKit.Node(card, "Cloud", new Vector2(0, 220), new Vector2(360, 240));
        var c = cloud.Transform;
        Deco(c, "Glow", Palette.Sky.WithAlpha(0.25f), new Vector2(0, 0), new Vector2(420, 420), SpriteFactory.Glow(256));
        // The cloud is three discs and a rounded base in one opaque colour; they overlap, so the
        // joins do not show.
        Deco(c, "Left", Palette.Sky, new Vector2(-90, -20), new Vector2(150, 150), SpriteFactory.Circle(150));
        Deco(c, "Top", Palette.Sky, new Vector2(10, 40), new Vector2(190, 190), SpriteFactory.Circle(190));
        Deco(c, "Right", Palette.Sky, new Vector2(100, -10), new Vector2(130, 130), SpriteFactory.Circle(130));
        Deco(c, "Base", Palette.Sky, new Vector2(5, -55), new Vector2(320, 90), SpriteFactory.RoundedRect(320, 90, 45));
        var slash = Deco(c, "Slash", Palette.Coral, new Vector2(0, -5), new Vector2(34, 300), SpriteFactory.RoundedRect(34, 300, 17));
        slash.Transform.LocalRotation = 40;
        // An outline in the card's paper colour separates the slash from the cloud, as if a gap
        // had been cut around it.
        var so = slash.GameObject.AddComponent<Outline>();
        so.EffectColor = Palette.Paper;
        so.EffectDistance = new Vector2(6, -6);

        var title = UiKit.Label(card, "Title", L("No connection", "没有网络连接"), new Vector2(0, -10), new Vector2(760, 120), 76);
        title.Bold = true;
        UiKit.Label(card, "Body", L("Check your internet connection.\nThe game goes on once you are back online.",
                "请检查您的网络连接。\n恢复连接后游戏将自动继续。"),
            new Vector2(0, -160), new Vector2(760, 170), 42, Palette.BrownSoft);

        var dots = UiKit.Node(card, "Waiting", new Vector2(0, -330), new Vector2(200, 40));
        var images = new List<Image>();
        for (int i = 0; i < 3; i++)
            images.Add(Deco(dots.Transform, "Dot", Palette.Teal, new Vector2((i - 1) * 56, 0), new Vector2(30, 30), SpriteFactory.Circle(32)));
        dots.AddComponent<ShellWaitingDots>().Setup(images);

        // The warning starts hidden, and the checker is given the root so that it can switch the
        // whole modal, backdrop included.
        root.SetActive(false);
        var checker = holder.AddComponent<NetworkChecker>();
        checker.Setup(root);
        return checker;
    }

    // ---------------- cross-promotion ----------------

    /// <summary>The cross-promotion panel (hidden unless <paramref name="shown"/>) and the GIF loader, which loads
    /// the promoted game's GIF on its first frame.</summary>
    public static CrossPromotion BuildCrossPromotion(Transform parent, Button? openButton = null, bool shown = false)
    {
        // The loader is on the active holder, not on the inactive panel, so it can load before the
        // panel is first opened.
        var holder = UiKit.FullScreen(parent, "CrossPromotion");
        var loader = holder.AddComponent<GifLoader>();
        loader.LoadOnStart = true;

        // the panel is built inactive: its name label reads the tuning value when it first opens
        var (root, card) = Modal(holder.Transform, "OurGamesPanel", new Vector2(880, 1260), active: false);

        var header = UiKit.Label(card, "Header", L(Loc.OUR_OTHER_GAMES.EN(), Loc.OUR_OTHER_GAMES.CN()), new Vector2(0, 520), new Vector2(700, 100), 60);
        header.Bold = true;
        var (close, _) = UiKit.RoundButton(card, "CloseBtn", "×", new Vector2(390, 580), 116, Palette.Coral);

        var frame = UiKit.Panel(card, "GifFrame", Palette.Cream, new Vector2(0, 150), new Vector2(440, 440), 48);
        frame.RaycastTarget = false;
        var view = UiKit.Node(frame.Transform, "Gif", Vector2.Zero, new Vector2(380, 380)).AddComponent<RawImage>();
        view.RaycastTarget = false;
        // The placeholder is Cream like the frame around it, so the view blends into the frame
        // until a GIF picture takes its place.
        view.Texture = Placeholder();
        view.GameObject.AddComponent<GifImage>();

        var spinner = UiKit.Node(frame.Transform, "Spinner", Vector2.Zero, new Vector2(140, 140));
        for (int i = 0; i < 8; i++)
        {
            // Eight dots stand 45 degrees apart on a circle of radius 52, fading in and growing
            // along the way: alpha runs from 0.25 to 1 and size from 22 to 32.5. Dot 2, for
            // example, sits at (0, 52) with alpha 0.46 and size 25. The uneven ring is what makes
            // its rotation visible.
            float a = i * MathF.PI / 4;
            Deco(spinner.Transform, "Dot", Palette.Teal.WithAlpha(0.25f + 0.75f * i / 7f), new Vector2(MathF.Cos(a), MathF.Sin(a)) * 52,
                new Vector2(22 + i * 1.5f, 22 + i * 1.5f), SpriteFactory.Circle(32));
        }
        spinner.AddComponent<GifImage>().RotateOnLoading = true;
        // The mark belongs on the frame, not on the spinner it switches. On the spinner it would
        // deactivate its own object, and its Update could no longer turn it back on.
        frame.GameObject.AddComponent<GifLoadingMark>().Setup(spinner);

        var name = UiKit.Label(card, "AppName", Loc.PELMORA.EN(), new Vector2(0, -160), new Vector2(760, 120), 86, Palette.Coral);
        name.Bold = true;
        UiKit.Label(card, "Tagline", L("A bouncy new puzzle from the makers of Daily Doodle", "来自 Daily Doodle 团队的弹跳解谜新作"),
            new Vector2(0, -265), new Vector2(740, 110), 40, Palette.BrownSoft);

        var clip = root.AddComponent<OurGamesVideoClip>();
        // The clip gets its label and picture while the root is still inactive, so both are in
        // place when the panel is first enabled.
        clip.Setup(name, view);
        var (play, _) = UiKit.Button(card, "PlayBtn", L(Loc.PLAY_FOR_FREE.EN(), Loc.PLAY_FOR_FREE.CN()), new Vector2(0, -440),
            new Vector2(620, 160), Palette.Leaf, 60);
        play.OnClick.Subscribe(_ => clip.OpenURL());
        Breathe(play.Transform);

        // The record needs the finished clip, so the close button made earlier can only be
        // subscribed from here on. Show is called last, after the buttons are wired.
        var promo = new CrossPromotion(loader, clip, root);
        close.OnClick.Subscribe(_ => promo.Hide());
        openButton?.OnClick.Subscribe(_ => promo.Show());
        if (shown) promo.Show();
        return promo;
    }

    /// <summary>A round button that opens the cross-promotion panel, for the play screen.</summary>
    public static Button BuildCrossPromotionButton(Transform parent, Vector2 position, float diameter = 120)
    {
        // Like the settings button, this one comes back unwired; pass it to BuildCrossPromotion as
        // openButton. The two Cross bars share the button's Lilac so that they look cut out of the
        // pad, and they have to follow a change of that colour.
        var (button, glyph) = UiKit.RoundButton(parent, "OurGamesBtn", "", position, diameter, Palette.Lilac);
        glyph.GameObject.SetActive(false);
        float s = diameter / 120f;
        Deco(button.Transform, "Pad", Color.White, new Vector2(0, -4) * s, new Vector2(78, 46) * s, SpriteFactory.RoundedRect((int)(78 * s), (int)(46 * s), 20 * s));
        Deco(button.Transform, "Cross", Palette.Lilac, new Vector2(-18, -4) * s, new Vector2(20, 7) * s, SpriteFactory.RoundedRect((int)(20 * s), (int)(7 * s), 3));
        Deco(button.Transform, "Cross", Palette.Lilac, new Vector2(-18, -4) * s, new Vector2(7, 20) * s, SpriteFactory.RoundedRect((int)(7 * s), (int)(20 * s), 3));
        Deco(button.Transform, "A", Palette.Coral, new Vector2(16, 2) * s, new Vector2(11, 11) * s, SpriteFactory.Circle(16));
        Deco(button.Transform, "B", Palette.Sun, new Vector2(26, -10) * s, new Vector2(11, 11) * s, SpriteFactory.Circle(16));
        Deco(button.Transform, "Star", Palette.Sun, new Vector2(30, 32) * s, new Vector2(30, 30) * s, SpriteFactory.Star(32));
        return button;
    }

    /// <summary>
    /// One small texture is shared by the panels built here, so writing to its pixels would show in
    /// each of them.
    /// </summary>
    private static Texture? _placeholder;

    private static Texture Placeholder()
    {
        // The pattern fails for null as well as for a disposed texture, so the first call and a
        // call after disposal both fall through and build a new one.
        if (_placeholder is { IsDisposed: false }) return _placeholder;
        var tex = new Texture(2, 2) { Name = "gif-placeholder" };
        var c = Palette.Cream.ToPremultipliedRgba();
        // Fills the four pixels of the 2 by 2 texture at byte offsets 0, 4, 8 and 12. A larger
        // texture needs a higher loop limit.
        for (int i = 0; i < 4; i++) BitConverter.TryWriteBytes(tex.Pixels.AsSpan(i * 4), c);
        return _placeholder = tex;
    }

    // ---------------- shared pieces ----------------

    /// <summary>A dimmed backdrop with a card that pops in whenever the screen opens.</summary>
    private static (GameObject root, Transform card) Modal(Transform parent, string name, Vector2 cardSize, bool active = true)
    {
        // Callers toggle root and put their content on card. With active set to false the card is
        // created under an inactive parent, so its pop waits for the first activation. The
        // backdrop is added before the card so that it lies behind it.
        var root = UiKit.FullScreen(parent, name, active);
        UiKit.Backdrop(root.Transform);
        var card = UiKit.Panel(root.Transform, "Card", Palette.Paper, new Vector2(0, 20), cardSize, 64);
        card.GameObject.AddComponent<ShellCardPop>();
        return (root, card.Transform);
    }

    private static Image Deco(Transform parent, string name, Color color, Vector2 pos, Vector2 size, Sprite sprite)
    {
        var img = UiKit.Image(parent, name, color, pos, size, sprite);
        // Decoration often lies on top of buttons, and as a raycast target it would take their
        // taps.
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// The pulse overwrites LocalScale on each Update, so do not add it to an object that something
    /// else scales, such as a card with ShellCardPop.
    /// </summary>
    private static void Breathe(Transform t) => t.GameObject.AddComponent<ShellPulse>();
}

/// <summary>Scales a card up from a little smaller each time it is shown.</summary>
internal sealed class ShellCardPop : Behaviour
{
    protected override void OnEnable()
    {
        // The reset is what makes the pop repeat: after the first run the card rests at full size,
        // and a tween from 1 to 1 would show nothing. OutBack carries the scale slightly past 1
        // before it settles.
        Transform.LocalScale = new Vector3(0.86f, 0.86f, 1);
        Transform.TweenScale(Vector3.One, 0.28f).SetEase(Ease.OutBack);
    }
}

/// <summary>A gentle, endless pulse that draws the eye to a button or badge.</summary>
internal sealed class ShellPulse : Behaviour
{
    /// <summary>
    /// Time counted by this object alone, so the pulse starts from scale 1 when it is created. It
    /// is not reset on enable, so a reopened panel carries on from where the pulse stopped.
    /// </summary>
    private float _phase;

    protected override void Update()
    {
        _phase += Clock.DeltaTime;
        // One cycle lasts 1.6 seconds: the scale peaks at 1.035 when the phase is 0.4, returns to
        // 1 at 0.8 and dips to 0.965 at 1.2.
        float s = 1 + 0.035f * MathF.Sin(_phase * MathF.PI * 2 / 1.6f);
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}

/// <summary>Three dots that bob one after another while the game waits.</summary>
internal sealed class ShellWaitingDots : Behaviour
{
    /// <summary>
    /// Starts as an empty list, so Update does nothing until Setup replaces it. Setup keeps the
    /// caller's list itself, not a copy.
    /// </summary>
    [SerializeField] private List<Image> _dots = new();

    internal void Setup(List<Image> dots) => _dots = dots;

    protected override void Update()
    {
        float time = Clock.Time;
        for (int i = 0; i < _dots.Count; i++)
        {
            // The sine repeats every 1.25 seconds and its negative half is cut to 0, so a dot
            // rests for half the cycle. Each dot trails the one before by 0.18 seconds. At time
            // 0.3125 the first has wave 1, the second about 0.62 and the third 0, giving heights
            // of 18, about 11 and 0.
            float wave = MathF.Max(0, MathF.Sin((time - i * 0.18f) * MathF.PI * 1.6f));
            var t = _dots[i].Transform;
            // Y is set outright rather than added to, so the dots bob up from their parent's
            // middle line and a different starting height would be lost. X keeps the spacing given
            // by the builder.
            t.AnchoredPosition = t.AnchoredPosition with { Y = wave * 18 };
            _dots[i].Color = _dots[i].Color.WithAlpha(0.45f + 0.55f * wave);
        }
    }
}

/// <summary>Shows the spinner only while the GIF is loading.</summary>
internal sealed class GifLoadingMark : Behaviour
{
    [SerializeField] private GameObject? _spinner;

    internal void Setup(GameObject spinner) => _spinner = spinner;

    protected override void Update()
    {
        // A missing or destroyed loader counts as not loading, so the spinner is hidden then, as
        // it is in states other than Loading. The state is polled, so a panel opened halfway
        // through a load picks it up on its next Update.
        bool loading = GifLoader.Singleton is { IsDestroyed: false } loader && loader.nowState == GifLoader.State.Loading;
        _spinner?.SetActive(loading);
    }
}
