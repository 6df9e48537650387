using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Rendering;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Shell;

/// <summary>Gives its label the Chinese font on a Chinese device; the text stays as authored.</summary>
public sealed class TextFontLocalizer : Behaviour
{
    [SerializeField] private FontAsset? _fontAssetCN;
    [SerializeField] private Material? _fontMaterialCN;

    internal void SetChineseFont(FontAsset? font, Material? material = null)
    {
        _fontAssetCN = font;
        _fontMaterialCN = material;
    }

    protected override void Start()
    {
        if (!GlobalConfig.IsLocaleCN()) return;
        if (GetComponent<Text>() is { } label) TextLocalizer.ApplyChineseFont(label, _fontAssetCN, _fontMaterialCN);
    }
}
