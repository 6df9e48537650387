using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Tweening;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Shell;
using Text = DailyDoodle.Runtime.UI.Text;

namespace DailyDoodle.Rewards;

/// <summary>The "+ 10" reward label and the diamond the coin fly starts from.</summary>
public sealed record StageRewardView(GameObject Root, Text AddCoinText, RectTransform From);

public static partial class RewardScreens
{
    /// <summary>The coins a stage pays ("+ 10") beside the diamond the coin fly bursts from.</summary>
    public static StageRewardView BuildStageReward(Transform parent, Vector2 pos)
    {
        var root = UiKit.Node(parent, "StageReward", pos, new Vector2(280, 110));
        var icon = UiKit.Image(root.Transform, "Diamond", Color.White, new Vector2(-86, 0), new Vector2(100, 100), Resources.LoadSprite("coins/diamond"));
        icon.RaycastTarget = false;
        var label = UiKit.Label(root.Transform, "AddCoin", "+ 10", new Vector2(60, 0), new Vector2(180, 100), 64, Palette.Brown, TextAlignment.MiddleLeft);
        label.Bold = true;
        return new StageRewardView(root, label, icon.RectTransform);
    }
}
