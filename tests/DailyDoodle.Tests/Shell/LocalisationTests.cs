/*
 * Checks that captions, label texts, fonts and caption pictures follow the device language, on a
 * headless host that draws nothing. Speak changes the language the engine reports, and
 * GlobalConfig and the localizer components read it from there. Component tests build their
 * objects inactive, fill in fonts, texts or sprites, then activate them and step one frame, so
 * that localisation runs on complete data.
 */
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Shell;
using SkiaSharp;
using Xunit;

namespace DailyDoodle.Tests.Shell;

public sealed class LocalisationTests : IDisposable
{
    private readonly HeadlessHost _host = new() { Draw = false };

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The cast holds because the headless host runs on fixed host services, whose language can be
    /// set. Call it before activating objects, since their localizers choose during the frame that
    /// follows.
    /// </summary>
    private void Speak(SystemLanguage language) => ((FixedHostServices)_host.Engine.Host).SystemLanguage = language;

    /// <summary>
    /// Taken from the enum itself, so a language added later is tested too and has to give the
    /// English caption unless the expectation names it.
    /// </summary>
    public static TheoryData<SystemLanguage> Languages => new(Enum.GetValues<SystemLanguage>());

    [Theory]
    [MemberData(nameof(Languages))]
    public void Day_caption_is_chinese_on_every_chinese_device_and_japanese_for_japanese(SystemLanguage language)
    {
        Speak(language);
        string expected = language switch
        {
            SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => "第12天",
            SystemLanguage.Japanese => "12日目",
            SystemLanguage.Pseudo => "[Ðåý~ 12]",
            _ => "Day 12",
        };
        Assert.Equal(expected, GlobalConfig.DAY(12));
        Assert.Equal(language == SystemLanguage.Japanese, GlobalConfig.IsLocaleJP());
        Assert.Equal(language is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional,
            GlobalConfig.IsLocaleCN());
    }

    /// <summary>
    /// The days sit on both sides of a change in digit count, as 9 and 10 do, and reach the ten
    /// digits of int.MaxValue, where a buffer writer is most likely to go wrong.
    /// </summary>
    public static TheoryData<SystemLanguage, int> CaptionsWritten()
    {
        var data = new TheoryData<SystemLanguage, int>();
        foreach (var language in Enum.GetValues<SystemLanguage>())
            foreach (int day in new[] { 1, 9, 10, 12, 999, 1_000_000, int.MaxValue })
                data.Add(language, day);
        return data;
    }

    [Theory]
    [MemberData(nameof(CaptionsWritten))]
    public void The_caption_written_into_a_buffer_is_the_caption_string(SystemLanguage language, int day)
    {
        Speak(language);
        // 32 characters leave room to spare: the longest caption here, the pseudo language with
        // int.MaxValue, takes 17.
        Span<char> buffer = stackalloc char[32];
        int n = GlobalConfig.DAY(buffer, day);
        Assert.Equal(GlobalConfig.DAY(day), buffer[..n].ToString());
    }

    /// <summary>
    /// For day 123 the captions need 7 characters in English and 5 in Chinese or Japanese, so 4 is
    /// too short for each of them. The result must be 0, not the count of what fitted.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, 4)]   // "Day " fits, the number does not
    [InlineData(SystemLanguage.Chinese, 4)]   // "第123" fits, "天" does not
    [InlineData(SystemLanguage.Japanese, 4)]  // "123日" only
    [InlineData(SystemLanguage.English, 0)]
    public void A_buffer_too_short_for_the_caption_gets_nothing(SystemLanguage language, int length)
    {
        Speak(language);
        var buffer = new char[length];
        Assert.Equal(0, GlobalConfig.DAY(buffer, 123));
    }

    [Fact]
    public void Language_is_read_anew_for_every_caption()
    {
        Speak(SystemLanguage.Chinese);
        Assert.Equal("第1天", GlobalConfig.DAY(1));
        Speak(SystemLanguage.English);
        Assert.Equal("Day 1", GlobalConfig.DAY(1));
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Hint", false)]
    [InlineData(SystemLanguage.Japanese, "ヒント", false)] // Japanese text in the game's own font, which has kana behind it
    // every Chinese device, the simplified and traditional ones too (most report one of those)
    [InlineData(SystemLanguage.ChineseSimplified, "提示", true)]
    [InlineData(SystemLanguage.ChineseTraditional, "提示", true)]
    [InlineData(SystemLanguage.Chinese, "提示", true)]
    public void Labels_take_their_language_and_the_chinese_font_on_every_chinese_device(SystemLanguage language, string text, bool cnFont)
    {
        Speak(language);
        var authored = new FontAsset(SKTypeface.Default, "authored");
        var chinese = new FontAsset(SKTypeface.Default, "chinese");

        // The object stays inactive until its font and three texts are set; otherwise the
        // localizer could start with empty fields.
        var label = new GameObject("Label", null, active: false).AddComponent<Text>();
        label.Font = authored;
        var localizer = label.GameObject.AddComponent<TextLocalizer>();
        localizer.TextEN = "Hint";
        localizer.TextCN = "提示";
        localizer.TextJP = "ヒント";
        localizer.SetChineseFont(chinese);

        // The second label has only the font localizer, which may change the font but must leave
        // the text "Day 3" alone.
        var fontOnly = new GameObject("FontOnly", null, active: false).AddComponent<Text>();
        fontOnly.Font = authored;
        fontOnly.Value = "Day 3";
        fontOnly.GameObject.AddComponent<TextFontLocalizer>().SetChineseFont(chinese);

        label.GameObject.SetActive(true);
        fontOnly.GameObject.SetActive(true);
        _host.Step();

        Assert.Equal(text, label.Value);
        Assert.Same(cnFont ? chinese : authored, label.Font);
        Assert.Equal("Day 3", fontOnly.Value);
        Assert.Same(cnFont ? chinese : authored, fontOnly.Font);
    }

    [Theory]
    [InlineData(SystemLanguage.English, "before_en", "after_en")]
    [InlineData(SystemLanguage.ChineseSimplified, "before_zh", "after_zh")]
    [InlineData(SystemLanguage.Japanese, "before_ja", "after_ja")]
    [InlineData(SystemLanguage.Chinese, "before_zh", "after_zh")]
    public void Caption_pictures_are_swapped_by_language(SystemLanguage language, string before, string after)
    {
        Speak(language);
        Sprite S(string name) => new(new Texture(1, 1), name);
        var go = new GameObject("Telop", null, active: false);
        var telop = go.AddComponent<Image>();
        telop.Sprite = S("before_en");
        var telopAfter = new GameObject("TelopAfter").AddComponent<Image>();
        telopAfter.Sprite = S("after_en");
        // Setup takes the pictures as Japanese before, Chinese before, Chinese after, Japanese
        // after. All four are sprites, so the compiler would accept a swapped pair; the distinct
        // names reveal it.
        go.AddComponent<TelopLocalization>().Setup(telop, telopAfter, S("before_ja"), S("before_zh"), S("after_zh"), S("after_ja"));
        go.SetActive(true);
        _host.Step();

        Assert.Equal(before, telop.Sprite?.Name);
        Assert.Equal(after, telopAfter.Sprite?.Name);
    }

    [Fact]
    public void A_label_without_japanese_text_keeps_english_and_a_stage_without_a_japanese_solved_caption_keeps_its_own()
    {
        Speak(SystemLanguage.Japanese);
        var label = new GameObject("Label", null, active: false).AddComponent<Text>();
        var localizer = label.GameObject.AddComponent<TextLocalizer>();
        localizer.TextEN = "Pelmora";
        localizer.TextCN = "Pelmora";
        var go = new GameObject("Telop", null, active: false);
        var telop = go.AddComponent<Image>();
        var telopAfter = new GameObject("TelopAfter").AddComponent<Image>();
        telopAfter.Sprite = new Sprite(new Texture(1, 1), "after_en");
        // With no pictures supplied, a missing one must leave the authored sprite in place instead
        // of clearing it. The label above works the same way: TextJP is never set, so the English
        // text stays.
        go.AddComponent<TelopLocalization>().Setup(telop, telopAfter, null, null, null, jpSpriteAfter: null);
        label.GameObject.SetActive(true);
        go.SetActive(true);
        _host.Step();

        Assert.Equal("Pelmora", label.Value);
        Assert.Equal("after_en", telopAfter.Sprite?.Name);
    }

    [Theory]
    [InlineData(SystemLanguage.English, "en")]
    [InlineData(SystemLanguage.Japanese, "ja")]
    [InlineData(SystemLanguage.Chinese, "zh")]
    public void A_stage_reads_only_the_caption_pictures_of_the_language_shown(SystemLanguage language, string lang)
    {
        Speak(language);
        // Uses the game's real resource folder, so the test needs the pictures of stage 1 to be
        // present there.
        var resources = _host.Engine.Resources = new ResourceStore(ResourceStore.FindResourcesFolder());
        var go = new GameObject("Telop", null, active: false);
        var before = go.AddComponent<Image>();
        var after = new GameObject("TelopAfter").AddComponent<Image>();
        // Setup is not called here: the loader has to fetch the right pictures by itself, from the
        // stage number and the two images assigned before activation.
        go.AddComponent<TelopLocalization>();
        var loader = go.AddComponent<DailyDoodle.Stage.TelopLoader>();
        loader.StageId = 1;
        loader.Before = before;
        loader.After = after;
        go.SetActive(true);
        _host.Step();

        Assert.Equal($"telops/001_before_{lang}", before.Sprite?.Name);
        Assert.Equal($"telops/001_after_{lang}", after.Sprite?.Name);
        // the other languages' pictures are never decoded
        Assert.Equal(2, resources.LoadedPictureCount);
        // The path list depends on the current language as well, and names the same two pictures
        // that were loaded, before first and after second.
        Assert.Equal([$"telops/001_before_{lang}", $"telops/001_after_{lang}"], DailyDoodle.Stage.StageArtPaths.Telops(1));
    }
}
