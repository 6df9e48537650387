using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Rendering;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Shell;

/// <summary>Puts the English, Chinese or Japanese text (from the text tables, or as authored) and, for Chinese,
/// the Chinese font into its label on the first frame.</summary>
public sealed class TextLocalizer : Behaviour
{
    public string TextEN = "";
    public string TextCN = "";
    /// <summary>The Japanese text; a label without one keeps English on a Japanese system.</summary>
    public string TextJP = "";
    [SerializeField] private FontAsset? _fontAssetCN;
    [SerializeField] private Material? _fontMaterialCN;

    /// <summary>The key of the label's text in the text tables; when set, it is shown instead of the three texts.</summary>
    public string Key = "";

    /// <summary>Gives a label the text of <paramref name="key"/> in the locale's language, and from its first frame on
    /// <paramref name="chineseFont"/> for Chinese, when given.</summary>
    public static Text Attach(Text label, string key, FontAsset? chineseFont = null)
    {
        var l = label.GameObject.AddComponent<TextLocalizer>();
        l.Key = key;
        l.TextEN = GameText.English(key);
        label.Value = GameText.Get(key);
        if (chineseFont is not null) l.SetChineseFont(chineseFont);
        return label;
    }

    /// <summary>For authored content that carries its own three texts (a room's name).</summary>
    public static Text AttachAuthored(Text label, string en, string cn, string jp, FontAsset? chineseFont = null)
    {
        label.Value = GameText.Choose(en, cn, jp);
        var l = label.GameObject.AddComponent<TextLocalizer>();
        l.TextEN = en;
        l.TextCN = cn;
        l.TextJP = jp;
        if (chineseFont is not null) l.SetChineseFont(chineseFont);
        return label;
    }

    internal void SetChineseFont(FontAsset? font, Material? material = null)
    {
        _fontAssetCN = font;
        _fontMaterialCN = material;
    }

    protected override void Start()
    {
        var label = GetComponent<Text>();
        if (label is null) return;
        bool cn = GlobalConfig.IsLocaleCN();
        if (Key.Length > 0) label.Value = GameText.Get(Key);
        else if (Application.SystemLanguage == SystemLanguage.Pseudo) label.Value = GameText.Pseudo(TextEN);
        else label.Value = cn ? TextCN : GlobalConfig.IsLocaleJP() && TextJP.Length > 0 ? TextJP : TextEN;
        if (cn) ApplyChineseFont(label, _fontAssetCN, _fontMaterialCN);
    }

    /// <summary>The label re-renders from its font whenever it changes, so setting it is the refresh.</summary>
    internal static void ApplyChineseFont(Text label, FontAsset? font, Material? material)
    {
        label.Font = font;
        label.Material = material;
    }
}
