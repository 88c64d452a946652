namespace Duskhand.Platform.Services;

/// <summary>The progress statuses of a game-analytics service (0 means none was given).</summary>
public enum ProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}

/// <summary>A game-analytics service: progression events with one progression text, and named design events.</summary>
public interface IProgressionAnalytics
{
    void Initialize();

    void Progression(ProgressionStatus status, string progression);

    void Design(string eventName);
}

/// <summary>An analytics service of named events with one integer parameter.</summary>
public interface IEventAnalytics
{
    void LogEvent(string name, string parameter, int value);
}
