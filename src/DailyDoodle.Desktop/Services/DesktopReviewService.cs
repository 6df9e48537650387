using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Shell;

namespace DailyDoodle.Desktop.Services;

/// <summary>The desktop has no store review: the flow is the game's own "Enjoying the game?" dialog, drawn in the window.</summary>
public sealed class DesktopReviewService : IReviewService, IReviewManager
{
    /// <summary>Above the game's own panels.</summary>
    public const int SortOrder = 900;

    public IReviewManager CreateReviewManager() => this;

    public Task<ReviewFlowRequest> RequestReviewFlowAsync() => Task.FromResult(ReviewFlowRequest.Ok(new ReviewInfo()));

    /// <summary>Builds the dialog on its own canvas; completes once the player has chosen or closed it.</summary>
    public Task LaunchReviewFlowAsync(ReviewInfo info)
    {
        var done = new TaskCompletionSource();
        var canvas = Canvas.Create("RatingDialogCanvas", SortOrder);
        var dialog = RatingDialogScreen.Build(canvas.Transform).Dialog;
        dialog.Closed += _ =>
        {
            SceneEntity.Destroy(canvas.GameObject);
            done.TrySetResult();
        };
        return done.Task;
    }
}
