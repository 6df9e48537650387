using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Tweening;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Shell;
using Text = DailyDoodle.Runtime.UI.Text;

namespace DailyDoodle.Rewards;

/// <summary>
/// Builders of the reward screens in the game's style, one a file; each returns a view of what the wiring needs.
/// Objects are built inactive where their components read authored fields on creation.
/// </summary>
public static partial class RewardScreens
{
    public const string PEN_UNLOCK_KEY = "PenSkinUnlockStates";
    public const string PEN_SELECTED_KEY = "PenSkinSelectedId";

    public static readonly Color SegmentComplete = Palette.Sun;
    public static readonly Color SegmentCurrent = Palette.Coral;
    public static readonly Color SegmentNotComplete = Palette.SegmentOff;

    // ---------------- helpers ----------------

    internal static Image Child(Transform parent, string name, Sprite? sprite, Vector2 pos, Vector2 size, bool stretch = false)
    {
        var img = UiKit.Image(parent, name, Color.White, pos, size, sprite);
        img.RaycastTarget = false;
        if (stretch) img.RectTransform.Stretch();
        return img;
    }

    internal static void Outlined(Graphic g, float width)
    {
        var o = g.GameObject.AddComponent<Outline>();
        o.EffectColor = Palette.Brown;
        o.EffectDistance = new Vector2(width, -width);
    }
}
