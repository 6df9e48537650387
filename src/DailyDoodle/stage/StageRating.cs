using DailyDoodle.Shell;
using DailyDoodle.State;

namespace DailyDoodle.Stage;

/// <summary>The rating prompt, asked for once the player has cleared the level it waits for.</summary>
internal sealed class StageRating(RatingPanel? panel)
{
    public const int rateLevel = 4;

    public void AskIfDue()
    {
        if (ClearedStageLevel.Value == rateLevel) panel?.Show();
    }
}
