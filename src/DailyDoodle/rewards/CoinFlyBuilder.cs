using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Tweening;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Shell;
using Text = DailyDoodle.Runtime.UI.Text;

namespace DailyDoodle.Rewards;

/// <summary>The coin fly.</summary>
public sealed record CoinFlyView(DiamondAnimator Animator);

public static partial class RewardScreens
{
    /// <summary>The coin fly: the flying diamonds are made beside this object, so put it in the topmost layer.</summary>
    public static CoinFlyView BuildCoinFly(Transform overlay, RectTransform from, RectTransform target)
    {
        var go = UiKit.Node(overlay, "CoinFly", Vector2.Zero, Vector2.Zero);
        var fly = go.AddComponent<DiamondAnimator>();
        fly.From = from;
        fly.Target = target;
        return new CoinFlyView(fly);
    }
}
