/*
 * Draws a little calendar from plain shapes over a round button and returns the button unwired;
 * StageListManager subscribes to its presses, both for opening the list and for the list's view
 * toggle.
 */
using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Navigation;

/// <summary>The play screen's calendar button, which opens the stage list (the list's own view toggle looks the same).</summary>
public sealed record StageListOpenButtonView(Button Button);

public static partial class StageListScreen
{
    /// <summary>A round button with a little calendar drawn on it, for the play screen.</summary>
    public static StageListOpenButtonView BuildOpenButton(Transform parent, Vector2 position, float diameter = 140)
    {
        var (button, glyph) = UiKit.RoundButton(parent, "StageListOpenBtn", "", position, diameter, Palette.Teal);
        glyph.GameObject.SetActive(false);
        var t = button.Transform;
        // Offsets and sizes below are for a 140 button; the view toggle's 110 gives about 0.79, so
        // the page is 59.7 wide and its sprite, cut to whole pixels, 59.
        float s = diameter / 140f;
        var page = UiKit.Image(t, "Page", Color.White, new Vector2(0, -6 * s), new Vector2(76, 66) * s,
            SpriteFactory.RoundedRect((int)(76 * s), (int)(66 * s), 12 * s));
        // The shapes lie over the button, so each lets presses through to it.
        page.RaycastTarget = false;
        // Spans 10 to 30 at full scale, covering the page's top edge at 27.
        var band = UiKit.Image(t, "Band", Palette.Coral, new Vector2(0, 20 * s), new Vector2(76, 20) * s,
            SpriteFactory.RoundedRect((int)(76 * s), (int)(20 * s), 8 * s));
        band.RaycastTarget = false;
        for (int i = 0; i < 2; i++)
        {
            var ring = UiKit.Image(t, "Ring", Palette.Brown, new Vector2((i == 0 ? -20 : 20) * s, 32 * s), new Vector2(10, 22) * s,
                SpriteFactory.RoundedRect((int)(10 * s), (int)(22 * s), 5 * s));
            ring.RaycastTarget = false;
        }
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 3; col++)
            {
                // Columns at -20, 0 and 20, rows at -8 and -26; only the last dot is coral.
                var dot = UiKit.Image(t, "Dot", col == 2 && row == 1 ? Palette.Coral : Palette.BrownSoft,
                    new Vector2((col - 1) * 20 * s, (-8 - row * 18) * s), new Vector2(12, 12) * s, SpriteFactory.Circle(24));
                dot.RaycastTarget = false;
            }
        return new StageListOpenButtonView(button);
    }
}
