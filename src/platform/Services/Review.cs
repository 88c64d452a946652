namespace Duskhand.Platform.Services;

/// <summary>How a review-flow request ended; anything but <see cref="NoError"/> means no dialog can be shown.</summary>
public enum ReviewError
{
    NoError = 0,
    Unavailable = 1,
    TooSoon = 2,
}

/// <summary>What a successful request hands back; launching needs it.</summary>
public sealed class ReviewInfo;

/// <summary>A request or launch of the review flow in progress; a routine can wait on it.</summary>
public sealed class ReviewOperation : IWaitable
{
    public bool IsDone { get; private set; }

    public ReviewError Error { get; private set; }

    /// <summary>Set when a request completed without error.</summary>
    public ReviewInfo? Info { get; private set; }

    public void Complete(ReviewError error, ReviewInfo? info = null)
    {
        if (IsDone) return;
        Error = error;
        Info = error == ReviewError.NoError ? info : null;
        IsDone = true;
    }
}

/// <summary>The store's in-app review flow: a request that may fail, then a launch that shows the rating dialog.</summary>
public interface IReviewFlow
{
    ReviewOperation RequestReviewFlow();

    ReviewOperation LaunchReviewFlow(ReviewInfo info);
}
