using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Tweening;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Shell;
using Text = DailyDoodle.Runtime.UI.Text;

namespace DailyDoodle.Rewards;

/// <summary>The pen-skin state the play screen and the collection share.</summary>
public sealed record SkinImageSetterView(SkinImageSetter Setter);

public static partial class RewardScreens
{
    /// <summary>The pen-skin state on a holder object, with the authored skins; the two images show the selected pen.</summary>
    public static SkinImageSetterView BuildSkinImageSetter(Transform parent, Image? targetSkin, Image? collectionButtonImage,
        List<SkinImageSet>? skins = null)
    {
        var go = new GameObject("SkinImageSetter", parent, active: false);
        var setter = go.AddComponent<SkinImageSetter>();
        setter.Setup(PEN_UNLOCK_KEY, PEN_SELECTED_KEY, skins ?? RewardContent.LoadSkins(), targetSkin, collectionButtonImage);
        go.SetActive(true);
        return new SkinImageSetterView(setter);
    }
}
