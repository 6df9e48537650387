using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Tweening;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Shell;
using Text = DailyDoodle.Runtime.UI.Text;

namespace DailyDoodle.Rewards;

/// <summary>The button that opens the collection; its image shows the selected pen.</summary>
public sealed record CollectionButtonView(Button Button, Image PenImage);

public static partial class RewardScreens
{
    /// <summary>A round button showing the selected pen; opens the collection.</summary>
    public static CollectionButtonView BuildCollectionButton(Transform parent, Vector2 pos, float diameter = 160)
    {
        var back = UiKit.Image(parent, "CollectionBtn", Palette.Paper, pos, new Vector2(diameter, diameter), SpriteFactory.Circle((int)diameter));
        Outlined(back, 5);
        var button = UiKit.TapButton(back.GameObject);
        var pen = UiKit.Image(back.Transform, "Pen", Color.White, new Vector2(0, 4), new Vector2(diameter * 0.78f, diameter * 0.78f));
        pen.RaycastTarget = false;
        pen.PreserveAspect = true;
        return new CollectionButtonView(button, pen);
    }
}
