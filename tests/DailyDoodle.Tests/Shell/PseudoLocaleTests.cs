/*
 * Checks that the game's texts come from its text tables, fit their boxes, and fall back to
 * English when a table is damaged. One class builds the game scene or the loading scene in the
 * pseudo-locale, walks the labels found there and gathers the faults in a list, so a failing run
 * names them together. The other writes its own en.json and ja.json into a temporary folder,
 * points the engine's resources at it and counts the warnings logged while texts are asked for.
 * Both choose the language through the host, and the texts are then read through GameText.
 */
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
        // A label adds at most one fault: its box is measured only when the text already carries
        // the pseudo marks, so an untranslated text is not listed again for its size.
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

    /// <summary>
    /// Recurses up to the root before adding its own name, so a label Month under Calendar under
    /// Canvas reads "Canvas/Calendar/Month".
    /// </summary>
    private static string Path(Transform t) => t.Parent is null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;

    /// <summary>
    /// Inactive objects are included, so the labels of closed panels are checked without opening
    /// each panel.
    /// </summary>
    private static List<Text> AllLabels() => SceneEntity.FindObjectsOfType<Text>(includeInactive: true);

    /// <param name="textSize">The player's text size in percent: the largest must fit as well.</param>
    [Theory]
    [InlineData(100)]
    [InlineData(150)]
    public void Every_label_of_the_game_scene_and_every_said_line_is_localised_and_fits_its_box(int textSize)
    {
        using var p = new PlayScreen(language: SystemLanguage.Pseudo, prepare: () => Comfort.TextSize = textSize);
        // 150 percent must arrive as a scale of 1.5; otherwise the box checks below would measure
        // the text at the wrong size and prove nothing about large text.
        Assert.Equal(textSize / 100f, p.Host.Engine.TextScale);
        // the list's tiles get their day captions once it opens
        p.Parts.StageListButton.Press();
        p.Host.Advance(1);

        var faults = Faults(AllLabels());
        // the calendar names its month when shown; the longest of them
        p.Parts.StageList.ShowCalendar(true);
        p.Parts.StageList.Calendar!.Calendar.ShowMonth(2026, 9);
        // Filtered by name because the other labels were gathered above and would be listed twice.
        faults.AddRange(Faults(AllLabels().Where(t => t.GameObject.Name == "Month")));
        var message = p.Parts.Stage.Feedback.MessageText!;
        string shown = message.Value;
        // Walks the enum instead of a list of keys, so a newly added MissReason is checked without
        // touching this test. The lines share one label, so each is put into it in turn and
        // measured against that label's box.
        foreach (var reason in Enum.GetValues<MissReason>())
        {
            message.Value = GameText.Get(StrokeFeedback.MissKey(reason));
            faults.AddRange(Faults([message]));
        }
        message.Value = GameText.Get("ad_closed_early");
        faults.AddRange(Faults([message]));
        // the postcard's note, with the folder's name it shows
        var note = p.Parts.Manager.PostcardNote!.Label!;
        // The placeholder is filled before measuring, because the folder's name takes up room in
        // the box too.
        foreach (var line in new[] { GameText.Get("postcard_saved").Replace("{0}", "Pictures"), GameText.Get("postcard_failed") })
        {
            note.Value = line;
            faults.AddRange(Faults([note]));
        }
        message.Value = shown;

        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // Guards against an empty pass: if the list had made no tiles, the checks above would
        // succeed without having seen a day caption.
        Assert.Contains(AllLabels(), t => t.Value == GlobalConfigDay(1));
    }

    [Fact]
    public void Every_label_of_the_loading_scene_is_localised_and_fits_its_box()
    {
        using var host = new HeadlessHost { Draw = false };
        ((FixedHostServices)host.Engine.Host).SystemLanguage = SystemLanguage.Pseudo;
        host.Engine.Resources = new ResourceStore(ResourceStore.FindResourcesFolder());
        // The language and the resources are set before this call, so the labels find both in
        // place when they are built.
        LoadingSceneBuilder.Build("NoScene");
        host.Step();

        var faults = Faults(AllLabels());
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static string GlobalConfigDay(int day) => DailyDoodle.Shell.GlobalConfig.DAY(day);

    /// <summary>
    /// The expected tildes match one for every three letters, counted on through the whole text and
    /// not afresh per word. "Yes" reaches 3 letters and gets one, while "No" only brings the count
    /// to 5 and gets none. In the long sentence "to" gets one because it brings the count from 8 to
    /// 10, passing 9.
    /// </summary>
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

/// <summary>The text tables are files players and installs can damage: whatever is wrong shows English, said once.</summary>
public sealed class TextTableTests : IDisposable
{
    private readonly HeadlessHost _host = new() { Draw = false };
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("dd-text");

    public void Dispose()
    {
        _host.Dispose();
        _folder.Delete(recursive: true);
    }

    /// <summary>
    /// Holds just the two keys the test asks for. The row that expects no warning therefore also
    /// shows that other keys absent from a table are not reported unless asked for.
    /// </summary>
    private static readonly string Japanese = """{ "quit_yes": "はい", "day": "{0}日目" }""";

    /// <summary>
    /// The last row expects English even with both files unreadable, so it must be available
    /// without en.json, and each damaged table accounts for one of the two lines. In the row with
    /// the large table the text alone has MaxTableBytes letters, so key and quotes push the file
    /// over the limit while the JSON stays valid.
    /// </summary>
    public static TheoryData<string, string?, string?, string, string, int> Tables() => new()
    {
        // case, en.json (null: as shipped), ja.json (null: no file), the text of "quit_yes", of day 3, lines logged
        { "both fine", null, Japanese, "はい", "3日目", 0 },
        { "no Japanese table", null, null, "Yes", "Day 3", 1 },
        { "Japanese not JSON", null, "{ \"quit_yes\": ", "Yes", "Day 3", 1 },
        { "Japanese not an object", null, "[\"はい\"]", "Yes", "Day 3", 1 },
        { "a key missing", null, """{ "day": "{0}日目" }""", "Yes", "3日目", 1 },
        { "a text not a string", null, """{ "quit_yes": 3, "day": "{0}日目" }""", "Yes", "3日目", 1 },
        { "a day without its number", null, """{ "quit_yes": "はい", "day": "日目" }""", "はい", "Day 3", 1 },
        { "Japanese too large", null, "{ \"quit_yes\": \"" + new string('x', GameText.MaxTableBytes) + "\" }", "Yes", "Day 3", 1 },
        { "English damaged too", "{ oops", "{ oops", "Yes", "Day 3", 2 },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_damaged_or_missing_table_or_key_shows_english_with_one_log_line(string what, string? en, string? ja,
        string yes, string day, int lines)
    {
        // The tables are looked for in content/text beside the Resources folder, so the temporary
        // folder repeats that layout and the store is given its Resources part.
        var resources = Directory.CreateDirectory(System.IO.Path.Combine(_folder.FullName, "Resources"));
        var text = Directory.CreateDirectory(System.IO.Path.Combine(_folder.FullName, "content", "text"));
        File.WriteAllText(System.IO.Path.Combine(text.FullName, "en.json"),
            en ?? File.ReadAllText(System.IO.Path.Combine(ResourceStore.FindResourcesFolder()!, "..", "content", "text", "en.json")));
        if (ja is not null) File.WriteAllText(System.IO.Path.Combine(text.FullName, "ja.json"), ja);
        _host.Engine.Resources = new ResourceStore(resources.FullName);
        ((FixedHostServices)_host.Engine.Host).SystemLanguage = SystemLanguage.Japanese;
        using var log = new ShellExtras.LogCapture();

        // asked for again and again, as a list's captions are
        for (int i = 0; i < 3; i++)
        {
            // Three rounds make repetition visible: a warning given on each call would show up
            // three times, where the rows expect one per problem.
            Assert.Equal(yes, GameText.Get("quit_yes"));
            Assert.Equal(day, GameText.Day(3));
        }

        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.True(warnings.Count == lines, what + ": " + string.Join(" | ", warnings));
    }

    [Fact]
    public void A_key_in_no_table_shows_itself_and_the_shipped_tables_have_the_same_keys()
    {
        Assert.Equal("no_such_text", GameText.Get("no_such_text"));
        var folder = System.IO.Path.Combine(ResourceStore.FindResourcesFolder()!, "..", "content", "text");
        // Reads the key names into a set, so the order of the keys in the files does not matter to
        // the comparison.
        HashSet<string> Keys(string lang)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(System.IO.Path.Combine(folder, lang + ".json")));
            return doc.RootElement.EnumerateObject().Select(p => p.Name).ToHashSet();
        }
        var english = Keys("en");
        // Set equality fails both for a key missing from the translation and for one that English
        // does not have.
        Assert.Equal(english, Keys("ja"));
        Assert.Equal(english, Keys("zh"));
    }
}
