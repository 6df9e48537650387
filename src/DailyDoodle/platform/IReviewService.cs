namespace DailyDoodle.Platform;

/// <summary>Outcome of asking for the review flow.</summary>
public enum ReviewErrorCode { NoError, ErrorRequestingFlow, ErrorLaunchingFlow, PlayStoreNotFound }

/// <summary>What the store hands back to launch its review dialog with.</summary>
public sealed class ReviewInfo;

/// <summary>The result of a review-flow request: an error code and, without error, the info to launch with.</summary>
public sealed record ReviewFlowRequest(ReviewErrorCode Error, ReviewInfo? Info)
{
    public static ReviewFlowRequest Ok(ReviewInfo info) => new(ReviewErrorCode.NoError, info);
    public static ReviewFlowRequest Failed(ReviewErrorCode error) => new(error, null);
}

/// <summary>The in-app review service: makes review managers.</summary>
public interface IReviewService
{
    IReviewManager CreateReviewManager();
}

/// <summary>Requests and launches the store's rating dialog. Both tasks complete on the main thread
/// or are polled from a frame task, so callers never block.</summary>
public interface IReviewManager
{
    Task<ReviewFlowRequest> RequestReviewFlowAsync();

    /// <summary>Shows the dialog; completes when it is gone. Its outcome is not reported.</summary>
    Task LaunchReviewFlowAsync(ReviewInfo info);
}

/// <summary>No store: every request fails, so nothing is shown.</summary>
internal sealed class NullReviewService : IReviewService, IReviewManager
{
    public IReviewManager CreateReviewManager() => this;
    public Task<ReviewFlowRequest> RequestReviewFlowAsync() => Task.FromResult(ReviewFlowRequest.Failed(ReviewErrorCode.PlayStoreNotFound));
    public Task LaunchReviewFlowAsync(ReviewInfo info) => Task.CompletedTask;
}
