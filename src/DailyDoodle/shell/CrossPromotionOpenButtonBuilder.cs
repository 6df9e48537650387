/*
 * Draws a round button with a small game controller made of plain shapes in place of a text glyph.
 * It only builds the button: the click that opens the panel is attached when the button is passed
 * to Build as openButton.
 */
using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using static DailyDoodle.Shell.ShellKit;

namespace DailyDoodle.Shell;

/// <summary>The play screen's button that opens the cross-promotion panel.</summary>
public sealed record CrossPromotionOpenButtonView(Button Button);

public static partial class CrossPromotionScreen
{
    /// <summary>A round button that opens the cross-promotion panel, for the play screen.</summary>
    public static CrossPromotionOpenButtonView BuildOpenButton(Transform parent, Vector2 position, float diameter = 120)
    {
        var (button, glyph) = UiKit.RoundButton(parent, "OurGamesBtn", "", position, diameter, Palette.Lilac);
        // The round button comes with a text label, which is switched off because the shapes below
        // replace it.
        glyph.GameObject.SetActive(false);
        // The shapes are laid out for a diameter of 120 and scaled from there: at 60 the factor is
        // 0.5 and the pad becomes 39 by 23.
        float s = diameter / 120f;
        Deco(button.Transform, "Pad", Color.White, new Vector2(0, -4) * s, new Vector2(78, 46) * s, SpriteFactory.RoundedRect((int)(78 * s), (int)(46 * s), 20 * s));
        // Two crossed bars in the button's own colour look like a plus cut out of the white pad,
        // so they must change colour together with the button.
        Deco(button.Transform, "Cross", Palette.Lilac, new Vector2(-18, -4) * s, new Vector2(20, 7) * s, SpriteFactory.RoundedRect((int)(20 * s), (int)(7 * s), 3));
        Deco(button.Transform, "Cross", Palette.Lilac, new Vector2(-18, -4) * s, new Vector2(7, 20) * s, SpriteFactory.RoundedRect((int)(7 * s), (int)(20 * s), 3));
        Deco(button.Transform, "A", Palette.Coral, new Vector2(16, 2) * s, new Vector2(11, 11) * s, SpriteFactory.Circle(16));
        Deco(button.Transform, "B", Palette.Sun, new Vector2(26, -10) * s, new Vector2(11, 11) * s, SpriteFactory.Circle(16));
        Deco(button.Transform, "Star", Palette.Sun, new Vector2(30, 32) * s, new Vector2(30, 30) * s, SpriteFactory.Star(32));
        return new CrossPromotionOpenButtonView(button);
    }
}
