/*
 * Builds the comfort panel and wires its controls straight to the Comfort settings. The opening
 * button sits on the settings card, outside the panel, so it stays usable while the panel is
 * hidden. Each switch shows its stored choice first and writes back on change, and the text size
 * button steps through the sizes and reports each new one through textSizeChanged. The returned
 * view lets the caller show or hide the same panel.
 */
using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using R3;
using static DailyDoodle.Shell.ShellKit;

namespace DailyDoodle.Shell;

/// <summary>The comfort panel as built: its switches, the text size button and the button that opens it.</summary>
public sealed record ComfortScreenView(GameObject Panel, Button Close, Button OpenButton, ToggleMobileUI Readable,
    ToggleMobileUI CalmMotion, ToggleMobileUI Relaxed, Button TextSize, Text TextSizeLabel)
{
    public void Show() => Panel.SetActive(true);
    public void Hide() => Panel.SetActive(false);
}

/// <summary>Clear labels, calm motion, a gentle judge and the text size, opened from the settings panel.</summary>
public static class ComfortScreen
{
    /// <summary>Raised with the new size when the player picks another text size.</summary>
    public static ComfortScreenView Build(Transform parent, Transform settingsCard, Action<int> textSizeChanged)
    {
        var (open, openGlyph) = UiKit.RoundButton(settingsCard, "ComfortBtn", GameText.Get("comfort_glyph"), new Vector2(-390, 535), 116, Palette.Sky);
        openGlyph.Bold = true;
        // two letters inside the round: a box narrower than the circle, so a larger text size shrinks them to it
        openGlyph.Transform.SizeDelta = new Vector2(84, 70);

        var holder = UiKit.FullScreen(parent, "Comfort");
        var (root, card) = Modal(holder.Transform, "ComfortPanel", new Vector2(880, 1160));
        var title = UiKit.Label(card, "Title", GameText.Get("comfort_title"), new Vector2(0, 470), new Vector2(640, 120), 80);
        title.Bold = true;
        var (close, _) = UiKit.RoundButton(card, "CloseBtn", "×", new Vector2(390, 535), 116, Palette.Coral);

        // The rows are 165 units apart, at y 300, 135, -30 and -195 for the text size row below; a
        // further row would follow at -360.
        var readable = SettingsScreen.SwitchRow(card, "Readable", GameText.Get("comfort_readable"), new Vector2(0, 300), Palette.Sky, i => Glyph(i, GameText.Get("comfort_glyph")));
        var calm = SettingsScreen.SwitchRow(card, "Calm", GameText.Get("comfort_calm"), new Vector2(0, 135), Palette.Leaf, i => Glyph(i, "~"));
        var relaxed = SettingsScreen.SwitchRow(card, "Relaxed", GameText.Get("comfort_relaxed"), new Vector2(0, -30), Palette.Lilac, i => Glyph(i, "+"));

        var row = UiKit.Image(card, "TextSizeRow", Palette.Cream, new Vector2(0, -195), new Vector2(760, 150), SpriteFactory.RoundedRect(760, 150, 52));
        // The row is only a background, so it is kept from catching taps; its button handles them.
        row.RaycastTarget = false;
        UiKit.Label(row.Transform, "Caption", GameText.Get("comfort_text_size"), new Vector2(-100, 0), new Vector2(460, 110), 56, Palette.Brown, TextAlignment.MiddleLeft).Bold = true;
        var (size, sizeLabel) = UiKit.Button(row.Transform, "TextSizeBtn", Percent(Comfort.TextSize), new Vector2(250, 0), new Vector2(210, 110), Palette.Sun, 48, Palette.Brown);
        sizeLabel.Bold = true;

        // The stored choices are filled in before the handlers below are attached, so building the
        // panel cannot write settings back or apply them again.
        readable.SetValue(Comfort.Readable);
        calm.SetValue(Comfort.CalmMotion);
        relaxed.SetValue(Comfort.Relaxed);
        // The setting is stored before the colours are reapplied, so that ApplyAll runs with the
        // new choice in place.
        readable.OnValueChanged += on => { Comfort.Readable = on; ReadableColors.ApplyAll(); };
        calm.OnValueChanged += on => { Comfort.CalmMotion = on; Comfort.ApplyMotion(on); };
        relaxed.OnValueChanged += on => Comfort.Relaxed = on;
        size.OnClick.Subscribe(_ =>
        {
            // The next size is worked out from the stored one at each click, not from a value
            // captured at build time. It is stored before the callback runs, so a listener that
            // reads Comfort.TextSize gets the new size.
            int next = Comfort.NextTextSize(Comfort.TextSize);
            Comfort.TextSize = next;
            sizeLabel.Value = Percent(next);
            textSizeChanged(next);
        });
        open.OnClick.Subscribe(_ => root.SetActive(true));
        close.OnClick.Subscribe(_ => root.SetActive(false));
        // Only the panel root is switched off; its holder stays active, so the opening button can
        // bring the panel back with a single SetActive.
        root.SetActive(false);
        return new ComfortScreenView(root, close, open, readable, calm, relaxed, size, sizeLabel);
    }

    /// <summary>
    /// Puts the number into the localised pattern: a pattern of "{0} %" with 120 gives "120 %". The
    /// digits are culture-invariant, and a pattern without {0} comes back unchanged, hiding the
    /// number.
    /// </summary>
    private static string Percent(int p) => GameText.Get("comfort_percent").Replace("{0}", p.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);

    private static void Glyph(Transform icon, string glyph) =>
        UiKit.Label(icon, "Glyph", glyph, Vector2.Zero, new Vector2(100, 100), 64, Color.White).Bold = true;
}
