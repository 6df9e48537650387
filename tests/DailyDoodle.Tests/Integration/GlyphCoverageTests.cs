/*
 * Builds the play screen once per language and checks that its labels and the miss lines can be
 * drawn without a missing character. Missing walks a font and its fallbacks for each character and
 * returns those that none of them holds. The test collects a line of text for each gap and asserts
 * only at the end, so one failing run lists them all.
 */
using System.Globalization;
using System.Text;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Shell;
using DailyDoodle.Stage;
using Xunit;

namespace DailyDoodle.Tests.Integration;

/// <summary>Every text of the game, in each language, has its glyphs in the fonts that draw it (no boxes).</summary>
public sealed class GlyphCoverageTests
{
    /// <summary>
    /// An empty answer means full coverage. With a null font the chain is empty too, so each
    /// visible character comes back as missing.
    /// </summary>
    private static string Missing(string text, FontAsset? font)
    {
        var missing = new StringBuilder();
        foreach (var rune in text.EnumerateRunes())
        {
            // Spaces and line breaks draw nothing, so a font without them leaves no box.
            if (Rune.IsWhiteSpace(rune) || Rune.IsControl(rune)) continue;
            bool found = false;
            for (var f = font; f is not null && !found; f = f.Fallback) found = f.Typeface.ContainsGlyph(rune.Value);
            if (!found) missing.Append(rune.ToString());
        }
        return missing.ToString();
    }

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.Japanese)]
    [InlineData(SystemLanguage.Chinese)]
    [InlineData(SystemLanguage.Pseudo)]
    public void Every_label_of_the_game_scene_and_every_miss_line_is_covered_by_its_font(SystemLanguage language)
    {
        using var p = new PlayScreen(language: language);
        var parts = p.Parts;
        var resources = p.Host.Engine.Resources;
        // Stands in for labels that carry no font of their own.
        var gameFont = resources.LoadFont("fonts/Comfortaa-Bold")!.WithFallback(resources.LoadFont("fonts/DroidSansFallbackFull"));

        var gaps = new List<string>();
        foreach (var label in UnityLikeFind())
        {
            string gap = Missing(label.Value, label.Font ?? gameFont);
            if (gap.Length > 0) gaps.Add($"{label.GameObject.Name} \"{label.Value}\": {gap}");
        }
        foreach (var reason in Enum.GetValues<MissReason>())
        {
            string line = GameText.Get(StrokeFeedback.MissKey(reason));
            var font = parts.Stage.Feedback.MessageText!.Font ?? gameFont;
            string gap = Missing(line, font);
            if (gap.Length > 0) gaps.Add($"{reason} \"{line}\": {gap}");
        }
        Assert.True(gaps.Count == 0, string.Join("\n", gaps));
        // Without this a search that finds no labels would pass, since no labels also means no
        // gaps.
        Assert.Contains(UnityLikeFind(), t => t.Value == GlobalConfig.DAY(1));
    }

    private static List<Text> UnityLikeFind() => SceneEntity.FindObjectsOfType<Text>(includeInactive: true);
}
