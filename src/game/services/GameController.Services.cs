namespace TALMOR.Duskhand;

// The game controller's reports to the analytics services and its store review request.
public partial class GameController
{
    /// <summary>The level ended in a game over and has not been revived since.</summary>
    [NonSerialized] private bool _lost;

    /// <summary>True after a game over until the revive; a won level is never lost.</summary>
    public bool HasLost => _lost && isGameOver;

    partial void ReportLevelStarted()
    {
        _lost = false;
        FacebookAnalytics.instance?.LogLevelStartedEvent(gamePlayCount);
    }

    partial void ReportLevelFailed(int playedLevel)
    {
        _lost = true;
        FacebookAnalytics.instance?.LogLevelFailedEvent(playedLevel);
    }

    partial void ReportLevelComplete() => FacebookAnalytics.instance?.LogLevelCompleteEvent(gamePlayCount);

    partial void StartReviewRequest() => StartRoutine(AdManager.Instance.RequestReviews());
}
