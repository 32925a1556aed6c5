namespace Quillora.Services;

/// <summary>What the store's review service answers; the names go to the log and to analytics.</summary>
public enum ReviewErrorCode
{
    NO_ERROR,
    NOT_AVAILABLE,
    PLAY_STORE_NOT_FOUND,
    INTERNAL_ERROR,
}

/// <summary>The token of a review flow the store handed out, to be launched once.</summary>
public sealed class ReviewFlowInfo
{
    public string Token { get; init; } = "";
}

/// <summary>The store's in-app review service. Answers arrive later, on the main loop.</summary>
public interface IReviewService
{
    void RequestReviewFlow(Action<ReviewErrorCode, ReviewFlowInfo?> answer);

    void LaunchReviewFlow(ReviewFlowInfo info, Action<ReviewErrorCode> finished);
}

/// <summary>The desktop has no in-app review: every request answers "not available", so the store page is used.</summary>
public sealed class UnavailableReviewService : IReviewService
{
    public void RequestReviewFlow(Action<ReviewErrorCode, ReviewFlowInfo?> answer) => answer(ReviewErrorCode.NOT_AVAILABLE, null);

    public void LaunchReviewFlow(ReviewFlowInfo info, Action<ReviewErrorCode> finished) => finished(ReviewErrorCode.NOT_AVAILABLE);
}
