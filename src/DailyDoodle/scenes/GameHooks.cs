using DailyDoodle.Runtime;
using DailyDoodle.Shell;

namespace DailyDoodle.Scenes;

/// <summary>Screens the wiring reaches without holding them.</summary>
public static class GameHooks
{
    /// <summary>The review service's rating dialog, while one is open: the service builds it, so it is found by type.</summary>
    public static RatingDialog? FindRatingDialog() => SceneEntity.FindObjectOfType<RatingDialog>();
}
