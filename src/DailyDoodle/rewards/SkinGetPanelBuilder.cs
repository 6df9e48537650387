/*
 * Builds the new-pen panel as a hidden tree under the given parent and returns the parts its
 * callers need. Siblings are created back to front: backdrop, rays, card, then the ribbon, glow,
 * pen picture, sparkles and button on the card. SkinGetPanel goes on the root last, once the
 * button and picture it is given exist.
 */
using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Tweening;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Shell;
using Text = DailyDoodle.Runtime.UI.Text;

namespace DailyDoodle.Rewards;

/// <summary>The "New Pen!" panel, its button and the picture of the new pen.</summary>
public sealed record SkinGetPanelView(SkinGetPanel Panel, Button GetButton, Image SkinImage);

public static partial class RewardScreens
{
    /// <summary>The "New Pen!" panel, built hidden; the play screen shows it 0.9 s after a gift.</summary>
    public static SkinGetPanelView BuildSkinGetPanel(Transform parent)
    {
        // Stays inactive throughout the build, so the gift sound in SkinGetPanel.OnEnable waits
        // until the panel is shown.
        var root = UiKit.FullScreen(parent, "SkinGetPanel", active: false);
        UiKit.Backdrop(root.Transform);
        var rays = UiKit.Image(root.Transform, "Rays", Palette.Sun.WithAlpha(0.85f), new Vector2(0, 80), new Vector2(1300, 1300),
            Resources.LoadSprite("gift/rays"));
        rays.RaycastTarget = false;
        rays.GameObject.AddComponent<Spinner>().DegreesPerSecond = 14f;

        var card = UiKit.Panel(root.Transform, "Card", Palette.Paper, new Vector2(0, -20), new Vector2(820, 1000), 64);
        card.GameObject.AddComponent<PopIn>().FromScale = 0.5f;
        // Spans y 370 to 570 on a card whose top edge is at 500, so it stands 70 above the card
        // and 20 past each side.
        var ribbon = UiKit.Image(card.Transform, "Ribbon", Color.White, new Vector2(0, 470), new Vector2(860, 200), Resources.LoadSprite("gift/ribbon"));
        ribbon.RaycastTarget = false;
        var title = UiKit.Label(ribbon.Transform, "Title", "", new Vector2(0, 22), new Vector2(560, 110), 76, Color.White);
        title.Bold = true;
        TextLocalizer.Attach(title, "new_pen_title");

        var glow = UiKit.Image(card.Transform, "Glow", Palette.Sun.WithAlpha(0.55f), new Vector2(0, 40), new Vector2(640, 640), SpriteFactory.Glow(256));
        glow.RaycastTarget = false;
        // Has no sprite yet; SetSkinImage supplies it, and PreserveAspect keeps a picture that
        // isn't square undistorted in the 600×600 box.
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
        // Must precede the first showing: Start subscribes to the button once, and without it a
        // tap would not close the panel.
        panel.Setup(getBtn, skin);
        // y -250 lies in the gap between the picture's bottom edge (80 - 300 = -220) and the
        // button's top edge (-370 + 75 = -295).
        panel.SetInkSwatch(InkSwatch.Build(card.Transform, "Ink", new Vector2(0, -250), 420, 22));
        return new SkinGetPanelView(panel, getBtn, skin);
    }
}
