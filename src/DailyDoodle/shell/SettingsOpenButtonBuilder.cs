using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using static DailyDoodle.Shell.ShellKit;

namespace DailyDoodle.Shell;

/// <summary>The play screen's gear button, which opens the settings.</summary>
public sealed record SettingsOpenButtonView(Button Button);

public static partial class SettingsScreen
{
    /// <summary>A round button with a gear, for the play screen.</summary>
    public static SettingsOpenButtonView BuildOpenButton(Transform parent, Vector2 position, float diameter = 120)
    {
        var (button, glyph) = UiKit.RoundButton(parent, "SettingsBtn", "", position, diameter, Palette.BrownSoft);
        glyph.GameObject.SetActive(false);
        float s = diameter / 120f;
        // four bars through the middle make the eight teeth
        for (int i = 0; i < 4; i++)
        {
            var tooth = Deco(button.Transform, "Tooth", Color.White, Vector2.Zero, new Vector2(20, 82) * s, SpriteFactory.RoundedRect((int)(20 * s), (int)(82 * s), 5 * s));
            tooth.Transform.LocalRotation = i * 45f;
        }
        Deco(button.Transform, "Wheel", Color.White, Vector2.Zero, new Vector2(62, 62) * s, SpriteFactory.Circle((int)(62 * s)));
        Deco(button.Transform, "Hole", Palette.BrownSoft, Vector2.Zero, new Vector2(26, 26) * s, SpriteFactory.Circle((int)(26 * s)));
        return new SettingsOpenButtonView(button);
    }
}
