using System.Globalization;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Shell;

namespace DailyDoodle.Stage;

/// <summary>
/// Loads a stage's answer-area picture whenever the area is shown without one, so a scene with every
/// stage in it holds only the pictures of the stages being played (the controller lets go of the others).
/// </summary>
public sealed class AnswerAreaLoader : Behaviour
{
    public int StageId;
    /// <summary>Which of the stage's answers the area belongs to (1 is the first).</summary>
    public int Answer = 1;

    protected override void OnEnable()
    {
        if (GetComponent<Image>() is not { } img || img.Sprite is { Texture.IsDisposed: false }) return;
        string path = StageArtPaths.Area(StageId, Answer);
        img.Sprite = Resources.LoadSprite(path);
        // without its picture the area accepts no stroke at all, so the day cannot be solved
        if (img.Sprite is null) Log.Error($"Stage {StageId}: answer area picture '{path}' is missing or unreadable; the stage cannot be solved.");
    }
}

/// <summary>
/// Loads a stage's caption pictures when its before caption is first shown: the English ones into both
/// captions, the Japanese and Chinese ones into the <see cref="TelopLocalization"/> that swaps them.
/// </summary>
public sealed class TelopLoader : Behaviour
{
    public int StageId;
    public Image? Before;
    public Image? After;

    protected override void Awake()
    {
        if (Before is null || After is null) return;
        // only the language shown is read: the captions are swapped once, at the start
        Sprite? Load(string when, string lang) => Resources.LoadSprite(StageArtPaths.Telop(StageId, when, lang));
        var lang = StageArtPaths.TelopLanguage();
        Sprite? jaBefore = null, jaAfter = null, zhBefore = null, zhAfter = null;
        if (lang == "ja") { jaBefore = Load("before", "ja"); jaAfter = Load("after", "ja"); }
        else if (lang == "zh") { zhBefore = Load("before", "zh"); zhAfter = Load("after", "zh"); }
        // English where nothing replaces it (a Japanese solved caption may be missing)
        if (lang == "en") Before.Sprite ??= Load("before", "en");
        if (lang == "en" || (lang == "ja" && jaAfter is null)) After.Sprite ??= Load("after", "en");
        GetComponent<TelopLocalization>()?.Setup(Before, After, jaBefore, zhBefore, zhAfter, jaAfter);
    }
}

/// <summary>Paths of the stage pictures that the stage view does not name itself.</summary>
public static class StageArtPaths
{
    private static string Id(int id) => id.ToString("D3", CultureInfo.InvariantCulture);
    public static string Area(int id) => $"stages/{Id(id)}_area";

    /// <summary>The area of one of a stage's answers: the first's has no number.</summary>
    public static string Area(int id, int answer) => answer <= 1 ? Area(id) : $"stages/{Id(id)}_area_{answer}";

    /// <summary>The solved picture when a stage was solved with one of its answers: the first's has no number.</summary>
    public static string After(int id, int answer) =>
        answer <= 1 ? PathGenerator.GetPathOfMainSpritesAfter(id) : $"{PathGenerator.GetPathOfMainSpritesAfter(id)}_{answer}";
    public static string Telop(int id, string when, string lang) => $"telops/{Id(id)}_{when}_{lang}";

    /// <summary>The caption pictures' language for the interface language: "ja", "zh" or "en".</summary>
    public static string TelopLanguage() => GlobalConfig.IsLocaleJP() ? "ja" : GlobalConfig.IsLocaleCN() ? "zh" : "en";

    /// <summary>The caption pictures a stage shows in the interface language.</summary>
    public static string[] Telops(int id)
    {
        var lang = TelopLanguage();
        return [Telop(id, "before", lang), Telop(id, "after", lang)];
    }
}
