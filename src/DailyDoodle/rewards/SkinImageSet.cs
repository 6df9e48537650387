using DailyDoodle.Look;
using DailyDoodle.Runtime;

namespace DailyDoodle.Rewards;

/// <summary>One pen skin: its id, its three pictures and its ink.</summary>
public sealed class SkinImageSet
{
    public int Id;
    /// <summary>The pen picture while this skin is selected.</summary>
    public Sprite? Applyed;
    public Sprite? CollectionIcon;
    /// <summary>The skin on the gift bar's goal and on the skin get panel.</summary>
    public Sprite? GiftPageSprite;
    /// <summary>How the line drawn with this pen looks.</summary>
    public PenInk Ink = PenInk.Default;
}
