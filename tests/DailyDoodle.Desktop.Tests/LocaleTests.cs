/*
 * Checks how the desktop host chooses its language from the --lang option, the system's interface
 * language and the locale variables. From hands DesktopHostServices.FromLocale a dictionary lookup
 * instead of the real environment, so those results do not depend on the machine running them. The
 * later tests go through the constructor and Choose, which rank the sources: the option first,
 * then the interface language on Windows and macOS, then the locale variables.
 */
using DailyDoodle.Desktop.Services;
using DailyDoodle.Runtime;
using Xunit;

namespace DailyDoodle.Desktop.Tests;

public class LocaleTests
{
    private static SystemLanguage From(string? lcAll = null, string? lcMessages = null, string? lang = null)
    {
        // The three keys are present even when their value is null, so an omitted argument reads
        // the same as an unset variable.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        return DesktopHostServices.FromLocale(name => env.GetValueOrDefault(name));
    }

    /// <summary>
    /// The encoding after the dot and the modifier after @ do not matter. For Chinese, a script
    /// name decides between simplified and traditional, and TW or HK alone gives traditional, while
    /// CN, SG and bare zh stay plain Chinese. Languages without a row of their own, such as fr and
    /// de, give English.
    /// </summary>
    [Theory]
    [InlineData("ja", SystemLanguage.Japanese)]
    [InlineData("ja_JP.UTF-8", SystemLanguage.Japanese)]
    [InlineData("ja_JP.eucJP@mod", SystemLanguage.Japanese)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.Chinese)]
    [InlineData("zh_SG", SystemLanguage.Chinese)]
    [InlineData("zh_Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_Hans_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("fr_FR.UTF-8", SystemLanguage.English)]
    [InlineData("de", SystemLanguage.English)]
    [InlineData("C", SystemLanguage.English)]
    [InlineData("POSIX", SystemLanguage.English)]
    [InlineData("C.UTF-8", SystemLanguage.English)]
    public void Locale_names_map_to_languages(string locale, SystemLanguage expected)
    {
        // The same name goes through one variable at a time with the other two null, which shows
        // that each is read on its own.
        Assert.Equal(expected, From(lang: locale));
        Assert.Equal(expected, From(lcMessages: locale));
        Assert.Equal(expected, From(lcAll: locale));
    }

    /// <summary>
    /// The variables set in the first two rows name different languages, so reading the wrong one
    /// changes the result.
    /// </summary>
    [Theory]
    [InlineData("en_US.UTF-8", "ja_JP.UTF-8", "zh_CN.UTF-8", SystemLanguage.English)]   // LC_ALL first
    [InlineData(null, "ja_JP.UTF-8", "zh_CN.UTF-8", SystemLanguage.Japanese)]           // then LC_MESSAGES
    [InlineData("", "", "zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]              // empty counts as unset
    [InlineData(null, null, null, SystemLanguage.English)]
    public void The_first_set_variable_wins(string? lcAll, string? lcMessages, string? lang, SystemLanguage expected) =>
        Assert.Equal(expected, From(lcAll, lcMessages, lang));

    /// <summary>
    /// These go through the constructor, which is given no locale, so the option has to decide
    /// whatever the test machine is set to. Pseudo is reached here by qps; no row of the locale
    /// table gives it.
    /// </summary>
    [Theory]
    [InlineData("en", SystemLanguage.English)]
    [InlineData("ja", SystemLanguage.Japanese)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("qps", SystemLanguage.Pseudo)]
    public void The_lang_option_wins_over_the_locale(string lang, SystemLanguage expected) =>
        Assert.Equal(expected, new DesktopHostServices(lang).SystemLanguage);

    /// <summary>
    /// Interface names use hyphens and may differ in case: JA still gives Japanese. A blank name
    /// counts as unreadable, so the Windows row with a single space falls back to LANG, and zh_TW
    /// gives traditional Chinese.
    /// </summary>
    [Theory]
    // Windows and macOS: the interface language, whatever LANG a terminal set
    [InlineData(null, DesktopOs.Windows, "en_US.UTF-8", "ja-JP", SystemLanguage.Japanese)]
    [InlineData(null, DesktopOs.Windows, null, "zh-CN", SystemLanguage.Chinese)]
    [InlineData(null, DesktopOs.Windows, null, "zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData(null, DesktopOs.Windows, "ja_JP.UTF-8", "en-US", SystemLanguage.English)]
    [InlineData(null, DesktopOs.MacOS, null, "zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData(null, DesktopOs.MacOS, null, "zh-Hans-CN", SystemLanguage.ChineseSimplified)]
    [InlineData(null, DesktopOs.MacOS, null, "JA", SystemLanguage.Japanese)]
    // the interface language unreadable: the locale variables, as on Linux
    [InlineData(null, DesktopOs.MacOS, "ja_JP.UTF-8", null, SystemLanguage.Japanese)]
    [InlineData(null, DesktopOs.Windows, "zh_TW", " ", SystemLanguage.ChineseTraditional)]
    [InlineData(null, DesktopOs.Windows, null, null, SystemLanguage.English)]
    // Linux reads only the locale variables
    [InlineData(null, DesktopOs.Linux, "zh_CN.UTF-8", "ja-JP", SystemLanguage.Chinese)]
    // --lang wins everywhere
    [InlineData("ja", DesktopOs.Windows, "zh_CN.UTF-8", "zh-CN", SystemLanguage.Japanese)]
    [InlineData("en", DesktopOs.MacOS, null, "zh-Hans-CN", SystemLanguage.English)]
    public void The_system_language_is_the_interface_language_on_Windows_and_macOS(
        string? lang, DesktopOs os, string? locale, string? shown, SystemLanguage expected)
    {
        // Records whether the interface language was requested. With --lang ja on Windows it must
        // stay false, and so must it on Linux; on macOS without the option it turns true even when
        // the answer is null.
        bool asked = false;
        // Only LANG is answered, so LC_ALL and LC_MESSAGES read as unset and the row's locale is
        // reached last in their order.
        var chosen = DesktopHostServices.Choose(lang, os, name => name == "LANG" ? locale : null, () => { asked = true; return shown; });
        Assert.Equal(expected, chosen);
        // the system is asked only when its answer can matter
        Assert.Equal(lang is null && os != DesktopOs.Linux, asked);
    }
}
