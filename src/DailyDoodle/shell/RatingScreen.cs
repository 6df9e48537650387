using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;

namespace DailyDoodle.Shell;

/// <summary>The rating prompt as the play screen sees it: the component it asks to show the prompt.</summary>
public sealed record RatingScreenView(RatingPanel Panel);

/// <summary>The rating prompt: the component the play screen asks (the dialog itself is the review service's).</summary>
public static class RatingScreen
{
    public static RatingScreenView BuildPanel(Transform parent) =>
        new(UiKit.Node(parent, "RatingPanel", Vector2.Zero, Vector2.Zero).AddComponent<RatingPanel>());
}
