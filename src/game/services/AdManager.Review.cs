using System.Collections;
using Duskhand.Platform.Services;

// The store review request: ask the review flow, and when it can be shown, show it 2 seconds later.
public partial class AdManager
{
    private const float ReviewDelaySeconds = 2f;

    [NonSerialized] private IReviewFlow? _reviewManager;
    [NonSerialized] private ReviewInfo? _reviewInfo;

    /// <summary>The review-info handle of a request that succeeded and whose dialog has not been shown yet.</summary>
    public ReviewInfo? ReviewInfo => _reviewInfo;

    /// <summary>The review request; the caller runs it as a routine on its own object.</summary>
    public IEnumerator RequestReviews()
    {
        _reviewManager = PlatformServices.Of(Engine.Require).Review;
        var request = _reviewManager.RequestReviewFlow();
        yield return request;
        if (request.Error != ReviewError.NoError || request.Info is null) yield break;
        _reviewInfo = request.Info;
        yield return new WaitSeconds(ReviewDelaySeconds);
        Log.Info("Showing Reviews now");
        yield return _reviewManager.LaunchReviewFlow(_reviewInfo);
        _reviewInfo = null;
    }
}
