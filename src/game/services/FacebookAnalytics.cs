using Duskhand.Platform.Services;
using TALMOR.Duskhand;

/// <summary>
/// Reports level starts, completions and failures to both analytics services: a progression event to the
/// game-analytics service and a named event with "LevelNo" to the other. Lives for the whole run.
/// </summary>
public class FacebookAnalytics : Behaviour
{
    public const string LevelParameter = "LevelNo";
    public const string StartPrefix = "Level_Start";
    public const string CompletePrefix = "Level_Complete";
    public const string FailPrefix = "Level_Fail";
    public const string AdTypePrefix = "AdType:";
    private const int NumberedLevels = 10;

    public static FacebookAnalytics? instance;

    static FacebookAnalytics() => StaticResets.Register(static () => instance = null);

    protected override void OnCreate()
    {
        if (!PersistentService.Claim(ref instance, this)) return;
        PlatformServices.Of(Engine.Require).ProgressionAnalytics.Initialize();
    }

    public void LogLevelStartedEvent(int levelNo) => Report(ProgressionStatus.Start, StartPrefix, levelNo);

    public void LogLevelCompleteEvent(int LevelNo) => Report(ProgressionStatus.Complete, CompletePrefix, LevelNo);

    public void LogLevelFailedEvent(int LevelNo) => Report(ProgressionStatus.Fail, FailPrefix, LevelNo);

    public void LogRewardADCompleteEvent(string adType) => PlatformServices.Of(Engine.Require).ProgressionAnalytics.Design(AdTypePrefix + adType);

    /// <summary>The named event for a level: levels 1 to 10 carry their number, any other the bare prefix.</summary>
    public static string EventName(string prefix, int levelNo) =>
        levelNo is >= 1 and <= NumberedLevels ? $"{prefix}_{levelNo}" : prefix;

    private static void Report(ProgressionStatus status, string prefix, int levelNo)
    {
        var services = PlatformServices.Of(Engine.Require);
        services.ProgressionAnalytics.Progression(status, levelNo.ToString(System.Globalization.CultureInfo.InvariantCulture));
        services.EventAnalytics.LogEvent(EventName(prefix, levelNo), LevelParameter, levelNo);
    }
}
