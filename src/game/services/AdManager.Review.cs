using System.Collections;
using Duskhand.Platform.Services;
using TALMOR;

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
        var services = PlatformServices.Of(Engine.Require);
        services.StorePageAddress = MoreGamesAddress;
        _reviewManager = services.Review;
        var request = _reviewManager.RequestReviewFlow();
        yield return request;
        if (request.Error != ReviewError.NoError || request.Info is null) yield break;
        _reviewInfo = request.Info;
        yield return new WaitSeconds(ReviewDelaySeconds);
        Log.Info("Showing Reviews now");
        yield return _reviewManager.LaunchReviewFlow(_reviewInfo);
        _reviewInfo = null;
    }

    // The rating card's button leads to the more-games page of the platform the links are chosen for.
    private static Uri? MoreGamesAddress()
    {
        var engine = Engine.Require;
        var settings = BuildSettings.Of(engine);
        var address = PlatformServices.Of(engine).UsesAppleLinks ? settings.MoreGamesAppleUrl : settings.MoreGamesAndroidUrl;
        return WebAddress.TryParse(address, out var uri) ? uri : null;
    }
}
