using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Scenes;
using DailyDoodle.Stage;
using DailyDoodle.Tests.Integration;
using Xunit;

namespace DailyDoodle.Tests.Shell;

/// <summary>
/// In the pseudo-locale every text comes out accented, longer and between brackets: a label without the marks did
/// not come through the text tables, and one that only fits its box in English shows here too.
/// </summary>
public sealed class PseudoLocaleTests
{
    private static List<string> Faults(IEnumerable<Text> labels)
    {
        var faults = new List<string>();
        foreach (var label in labels)
        {
            var value = label.Value;
            // numbers, counts and symbols ("+ 10", "1 / 1", "×") are not words to translate
            if (!value.Any(char.IsLetter)) continue;
            if (!GameText.IsPseudo(value)) faults.Add($"{Path(label.Transform)} \"{value}\": not from the text tables");
            else if (!label.FitsBox()) faults.Add($"{Path(label.Transform)} \"{value}\": larger than its box");
        }
        return faults;
    }

    private static string Path(Transform t) => t.Parent is null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;

    private static List<Text> AllLabels() => SceneEntity.FindObjectsOfType<Text>(includeInactive: true);

    [Fact]
    public void Every_label_of_the_game_scene_and_every_said_line_is_localised_and_fits_its_box()
    {
        using var p = new PlayScreen(language: SystemLanguage.Pseudo);
        // the list's tiles get their day captions once it opens
        p.Parts.StageListButton.Press();
        p.Host.Advance(1);

        var faults = Faults(AllLabels());
        var message = p.Parts.Stage.Feedback.MessageText!;
        string shown = message.Value;
        foreach (var reason in Enum.GetValues<MissReason>())
        {
            message.Value = GameText.Get(StrokeFeedback.MissKey(reason));
            faults.AddRange(Faults([message]));
        }
        message.Value = GameText.Get("ad_closed_early");
        faults.AddRange(Faults([message]));
        message.Value = shown;

        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.Contains(AllLabels(), t => t.Value == GlobalConfigDay(1));
    }

    [Fact]
    public void Every_label_of_the_loading_scene_is_localised_and_fits_its_box()
    {
        using var host = new HeadlessHost { Draw = false };
        ((FixedHostServices)host.Engine.Host).SystemLanguage = SystemLanguage.Pseudo;
        host.Engine.Resources = new ResourceStore(ResourceStore.FindResourcesFolder());
        LoadingSceneBuilder.Build("NoScene");
        host.Step();

        var faults = Faults(AllLabels());
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static string GlobalConfigDay(int day) => DailyDoodle.Shell.GlobalConfig.DAY(day);

    [Theory]
    [InlineData("Get", "[Ĝéţ~]")]
    [InlineData("Day {0}", "[Ðåý~ {0}]")]          // the placeholder stays for the number
    [InlineData("Yes\nNo", "[Ýéš~\nÑö]")]          // line breaks stay
    [InlineData("Tap a star to rate Daily Doodle.", "[Ţåp~ å šţåŕ~ ţö~ ŕåţé~ Ðåîļý~~ Ðööðļé.~~]")]
    public void Pseudo_texts_are_accented_and_about_a_third_longer_in_every_word(string english, string pseudo)
    {
        Assert.Equal(pseudo, GameText.Pseudo(english));
        Assert.True(GameText.IsPseudo(pseudo));
        Assert.False(GameText.IsPseudo(english));
    }
}
