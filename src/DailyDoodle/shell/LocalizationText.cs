/*
 * Holds fixed interface texts as stateless static classes, with one method per language. The
 * caller picks the language by choosing EN, CN or JP; DAY.Write is the exception and takes the
 * language as an argument. DAY and MISS build or select their text from a parameter, while the
 * others return a constant. A new text needs all three methods, and a change to the day wording
 * must be made both in the string methods and in Write.
 */
using System.Globalization;
using DailyDoodle.Runtime;

namespace DailyDoodle.Shell.LocalizationText;

// One class per interface text, in English, Chinese and Japanese.

public static class DAY
{
    /// <summary>
    /// The invariant culture keeps the number's form, such as the minus sign of a negative day,
    /// independent of the device's regional settings.
    /// </summary>
    public static string EN(int day) => "Day " + day.ToString(CultureInfo.InvariantCulture);
    public static string CN(int day) => "第" + day.ToString(CultureInfo.InvariantCulture) + "天";
    public static string JP(int day) => day.ToString(CultureInfo.InvariantCulture) + "日目";

    /// <summary>The caption of <paramref name="language"/> (as <see cref="EN"/>, <see cref="CN"/>, <see cref="JP"/>) written
    /// into <paramref name="destination"/>, without a string; the number of characters written, 0 if it does not fit.</summary>
    public static int Write(Span<char> destination, int day, SystemLanguage language)
    {
        // The caption is split into the text before and after the number, so one path below serves
        // all languages. Only the exact values Chinese and Japanese have their own arm; every
        // other value gets the English form.
        var (before, after) = language switch
        {
            SystemLanguage.Chinese => ("第", "天"),
            SystemLanguage.Japanese => ("", "日目"),
            _ => ("Day ", ""),
        };
        // A return of 0 does not mean the span is untouched: the prefix or the digits may already
        // be in it when a later part fails to fit, so callers must go by the count and not by the
        // content.
        if (!before.TryCopyTo(destination)) return 0;
        // The slice cannot throw, because the successful copy above proves the span is at least as
        // long as the prefix. An exactly filled span leaves an empty slice, and TryFormat then
        // reports false.
        if (!day.TryFormat(destination[before.Length..], out int digits, default, CultureInfo.InvariantCulture)) return 0;
        int n = before.Length + digits;
        // For day 12 in Chinese the prefix takes 1 character and the digits 2, so n is 3, the
        // suffix goes to index 3 and the result is 4. English has an empty suffix, which fits even
        // in an empty slice, and gives 4 + 2 = 6.
        if (!after.TryCopyTo(destination[n..])) return 0;
        return n + after.Length;
    }
}

public static class SKIN_PEN
{
    public static string EN() => "Pen";
    public static string CN() => "笔";
    public static string JP() => "ペン";
}

public static class ALBUM
{
    public static string EN() => "Album";
    public static string CN() => "专辑";
    public static string JP() => "アルバム";
}

public static class LOADING
{
    public static string EN() => "Loading";
    public static string CN() => "读取中";
    public static string JP() => "読み込み中";
}

public static class FOLLOW_US
{
    public static string EN() => "Follow us";
    public static string CN() => "跟着我们";
    public static string JP() => "フォローする";
}

public static class LINK_NOT_OPENED
{
    public static string EN() => "The page could not be opened";
    public static string CN() => "无法打开该页面";
    public static string JP() => "ページを開けませんでした";
}

public static class OUR_OTHER_GAMES
{
    public static string EN() => "Our other games";
    public static string CN() => "我们的其他游戏";
    public static string JP() => "ほかのゲーム";
}

public static class PLAY_FOR_FREE
{
    public static string EN() => "Play for free";
    public static string CN() => "免费玩";
    public static string JP() => "無料で遊ぶ";
}

public static class PRIVACY_POLICY
{
    public static string EN() => "Privacy policy";
    public static string CN() => "隐私政策";
    public static string JP() => "プライバシーポリシー";
}

public static class PLAY
{
    public static string EN() => "Play";
    public static string CN() => "玩";
    public static string JP() => "遊ぶ";
}

/// <summary>
/// Not translated: the three languages return the same string.
/// </summary>
public static class PELMORA
{
    public static string EN() => "Pelmora";
    public static string CN() => "Pelmora";
    public static string JP() => "Pelmora";
}

public static class HINT
{
    public static string EN() => "Hint";
    public static string CN() => "提示";
    public static string JP() => "ヒント";
}

public static class GIFT
{
    public static string EN() => "Gift";
    public static string CN() => "奖励";
    public static string JP() => "ギフト";
}

public static class NEW_PEN
{
    public static string EN() => "New Pen";
    public static string CN() => "新笔";
    public static string JP() => "新しいペン";
}

public static class GET
{
    public static string EN() => "Get";
    public static string CN() => "获得";
    public static string JP() => "ゲット";
}

/// <summary>Why a rewarded ad closed before its end paid nothing.</summary>
public static class AD_CLOSED_EARLY
{
    /// <summary>
    /// The wording names a hint as what was not earned, so it suits an ad offered for a hint and no
    /// other reward.
    /// </summary>
    public static string EN() => "The ad ended early, so no hint this time.";
    public static string CN() => "广告提前关闭了，这次没有提示。";
    public static string JP() => "広告が途中で閉じたので、ヒントはおあずけ。";
}

/// <summary>What a missed stroke was, said kindly and without giving the answer away.</summary>
public static class MISS
{
    /// <summary>
    /// The last arm answers any reason without a line of its own, so a newly added MissReason shows
    /// the general encouragement until it gets an arm here and in CN and JP. WrongPlace tells the
    /// player the size was right, while OtherSpot says nothing about size.
    /// </summary>
    public static string EN(DailyDoodle.Stage.MissReason r) => r switch
    {
        DailyDoodle.Stage.MissReason.TooShort => "A bit longer!",
        DailyDoodle.Stage.MissReason.TooLong => "A bit shorter!",
        DailyDoodle.Stage.MissReason.TooBig => "Try it smaller!",
        DailyDoodle.Stage.MissReason.TooSmall => "Try it bigger!",
        DailyDoodle.Stage.MissReason.WrongPlace => "Good size, other spot!",
        DailyDoodle.Stage.MissReason.OtherSpot => "Try another spot!",
        DailyDoodle.Stage.MissReason.CoverAll => "Cover the whole part!",
        _ => "So close! Once more!",
    };

    public static string CN(DailyDoodle.Stage.MissReason r) => r switch
    {
        DailyDoodle.Stage.MissReason.TooShort => "再长一点！",
        DailyDoodle.Stage.MissReason.TooLong => "再短一点！",
        DailyDoodle.Stage.MissReason.TooBig => "画小一点！",
        DailyDoodle.Stage.MissReason.TooSmall => "画大一点！",
        DailyDoodle.Stage.MissReason.WrongPlace => "大小对了，换个位置！",
        DailyDoodle.Stage.MissReason.OtherSpot => "换个地方试试！",
        DailyDoodle.Stage.MissReason.CoverAll => "把整个部分都画出来！",
        _ => "差一点！再来一次！",
    };

    public static string JP(DailyDoodle.Stage.MissReason r) => r switch
    {
        DailyDoodle.Stage.MissReason.TooShort => "もう少し長く！",
        DailyDoodle.Stage.MissReason.TooLong => "もう少し短く！",
        DailyDoodle.Stage.MissReason.TooBig => "もう少し小さく！",
        DailyDoodle.Stage.MissReason.TooSmall => "もう少し大きく！",
        DailyDoodle.Stage.MissReason.WrongPlace => "大きさはOK、場所をかえて！",
        DailyDoodle.Stage.MissReason.OtherSpot => "ほかの場所にかいてみて！",
        DailyDoodle.Stage.MissReason.CoverAll => "ぜんぶかいてみて！",
        _ => "おしい！もう一回！",
    };
}
