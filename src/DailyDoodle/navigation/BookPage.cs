using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Navigation;

/// <summary>One page view of the book: its content rectangle and the image that shows it.</summary>
public sealed class BookPage : Behaviour
{
    public RectTransform Page = null!;
    public Image Image = null!;
}

/// <summary>A page's picture, as authored.</summary>
public sealed record BookPageModel(Sprite? MainImage);
