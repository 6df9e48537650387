using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Tweening;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Shell;
using Text = DailyDoodle.Runtime.UI.Text;

namespace DailyDoodle.Rewards;

/// <summary>The coin counter: its label (the coin total goes here) and the point the diamonds fly to.</summary>
public sealed record CoinCounterView(GameObject Root, Text Label, RectTransform Target);

public static partial class RewardScreens
{
    /// <summary>The coin total in a pill with its diamond; the diamonds fly to the diamond.</summary>
    public static CoinCounterView BuildCoinCounter(Transform parent, Vector2 pos, string name = "CoinCounter")
    {
        var pill = UiKit.Panel(parent, name, Palette.Paper, pos, new Vector2(300, 104), 52);
        pill.RaycastTarget = false;
        var icon = UiKit.Image(pill.Transform, "Diamond", Color.White, new Vector2(-128, 2), new Vector2(120, 120), Resources.LoadSprite("coins/diamond"));
        icon.RaycastTarget = false;
        var label = UiKit.Label(pill.Transform, "Total", "0", new Vector2(30, 0), new Vector2(200, 90), 60, Palette.Brown, TextAlignment.MiddleCenter);
        label.Bold = true;
        pill.GameObject.AddComponent<CoinBump>().Icon = icon.Transform;
        return new CoinCounterView(pill.GameObject, label, icon.RectTransform);
    }
}
