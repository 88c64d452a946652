using System.Text.Json;
using Duskhand.Platform;
using Duskhand.Platform.Services;
using TALMOR.Duskhand;

namespace Game.Tests.Services;

[Collection("Engine")]
public sealed class AnalyticsTests : IDisposable
{
    private readonly GameWorld _world = new(onDisk: true);

    public void Dispose() => _world.Dispose();

    private string File(string name) => Path.Combine(_world.Folder, AnalyticsFiles.Folder, name);

    private JsonElement[] Lines(string name)
    {
        // Closing the engine's services writes out everything that was reported.
        _world.Engine.Quit();
        _world.Engine.Dispose();
        return System.IO.File.ReadAllLines(File(name)).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
    }

    private FacebookAnalytics Reporter()
    {
        _world.Load("services", _ => new SceneObject("FacebookAnalytics").Add<FacebookAnalytics>());
        return FacebookAnalytics.instance!;
    }

    [Theory]
    [InlineData(1, "Level_Start_1", "Level_Complete_1", "Level_Fail_1")]
    [InlineData(7, "Level_Start_7", "Level_Complete_7", "Level_Fail_7")]
    [InlineData(10, "Level_Start_10", "Level_Complete_10", "Level_Fail_10")]
    [InlineData(11, "Level_Start", "Level_Complete", "Level_Fail")]
    [InlineData(0, "Level_Start", "Level_Complete", "Level_Fail")]
    [InlineData(-3, "Level_Start", "Level_Complete", "Level_Fail")]
    public void Each_report_reaches_both_files_under_the_names_of_its_level(int level, string started, string completed, string failed)
    {
        var reporter = Reporter();
        reporter.LogLevelStartedEvent(level);
        reporter.LogLevelCompleteEvent(level);
        reporter.LogLevelFailedEvent(level);
        reporter.LogRewardADCompleteEvent("Revive");

        var progression = Lines(AnalyticsFiles.ProgressionFile);
        Assert.Equal(["Start", "Complete", "Fail"], progression.Take(3).Select(p => p.GetProperty("status").GetString()));
        Assert.All(progression.Take(3), p => Assert.Equal(level.ToString(), p.GetProperty("progression").GetString()));
        Assert.Equal("AdType:Revive", progression[3].GetProperty("design").GetString());
        Assert.All(progression, p => Assert.True(DateTime.TryParse(p.GetProperty("t").GetString(), out _)));
        Assert.EndsWith("Z", progression[0].GetProperty("t").GetString());

        var events = System.IO.File.ReadAllLines(File(AnalyticsFiles.EventsFile)).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal([started, completed, failed], events.Select(e => e.GetProperty("name").GetString()));
        Assert.All(events, e => Assert.Equal("LevelNo", e.GetProperty("param").GetString()));
        Assert.All(events, e => Assert.Equal(level, e.GetProperty("value").GetInt32()));
    }

    [Fact]
    public void A_second_reporter_removes_itself_without_initialising_the_service_again()
    {
        var memory = new MemoryAnalytics();
        PlatformServices.Of(_world.Engine).ProgressionAnalytics = memory;
        PlatformServices.Of(_world.Engine).EventAnalytics = memory;
        var first = Reporter();
        _world.Runner.Load("services");
        _world.Frames(1);
        Assert.Same(first, FacebookAnalytics.instance);
        Assert.Single(Objects.FindAll<FacebookAnalytics>());
        Assert.Equal(1, memory.Initializations);
    }

    [Fact]
    public void A_played_level_reports_its_start_and_its_failure_with_the_lowered_play_count_then_the_next_start_and_win()
    {
        using var play = new EndToEnd.PlayWorld();
        var memory = new MemoryAnalytics();
        PlatformServices.Of(play.Engine).ProgressionAnalytics = memory;
        PlatformServices.Of(play.Engine).EventAnalytics = memory;
        play.InPlay();
        play.Game.GameOver();
        play.Game.Victory();
        Assert.Equal(["Start 1", "Level_Start_1 LevelNo=1", "Fail 0", "Level_Fail LevelNo=0"], memory.Lines);

        UiInputRestart();
        play.Seconds(1.5);
        play.Game.Victory();
        Assert.Equal(["Start 1", "Level_Start_1 LevelNo=1", "Complete 1", "Level_Complete_1 LevelNo=1"], memory.Lines.Skip(4));

        static void UiInputRestart() => Objects.FindFirst<LevelManager>()!.RestartLevel();
    }

    [Fact]
    public void A_disk_that_fails_is_logged_once_and_play_goes_on()
    {
        // A file where the analytics folder should be: nothing can be written under it.
        System.IO.File.WriteAllText(Path.Combine(_world.Folder, AnalyticsFiles.Folder), "in the way");
        var reporter = Reporter();
        for (var i = 0; i < 5; i++)
        {
            reporter.LogLevelStartedEvent(i);
            _world.Frames(5);
        }
        Thread.Sleep(200);
        _world.Frames(2);
        _world.Engine.Dispose();
        var errors = _world.Messages(LogLevel.Error).Where(m => m.StartsWith("Analytics")).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.Single(errors, e => e.Contains(AnalyticsFiles.ProgressionFile));
        Assert.Single(errors, e => e.Contains(AnalyticsFiles.EventsFile));
    }
}
