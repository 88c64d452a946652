/*
 * Sends level and reward reports through FacebookAnalytics and reads back the JSON lines they
 * leave in the progression and events files. Reporter builds the component in a scene of its own,
 * and Lines shuts the engine down so that pending reports are on disk before they are read. Other
 * tests count initialisations in memory, play a real level, and block the files to see that play
 * goes on.
 */
using System.Text.Json;
using Duskhand.Platform;
using Duskhand.Platform.Services;
using TALMOR.Duskhand;

namespace Game.Tests.Services;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because
/// FacebookAnalytics.instance is static and shared by the whole process.
/// </summary>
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
        // The engine is gone after this, so a test reports everything first and calls Lines once.
        // The second file can then be read directly.
        _world.Engine.Dispose();
        return System.IO.File.ReadAllLines(File(name)).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
    }

    private FacebookAnalytics Reporter()
    {
        // Registered as a scene rather than built in place, so a test can load "services" again
        // and get a second reporter.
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
        // Only the first three lines carry a status and a progression. The fourth, from the reward
        // report, has a design field instead.
        Assert.Equal(["Start", "Complete", "Fail"], progression.Take(3).Select(p => p.GetProperty("status").GetString()));
        Assert.All(progression.Take(3), p => Assert.Equal(level.ToString(), p.GetProperty("progression").GetString()));
        Assert.Equal("AdType:Revive", progression[3].GetProperty("design").GetString());
        Assert.All(progression, p => Assert.True(DateTime.TryParse(p.GetProperty("t").GetString(), out _)));
        Assert.EndsWith("Z", progression[0].GetProperty("t").GetString());

        var events = System.IO.File.ReadAllLines(File(AnalyticsFiles.EventsFile)).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        // Levels 1 to 10 have their number in the name, while 0, 11 and -3 share the plain one and
        // are told apart only by the value field. The exact list of three also shows that the
        // reward report adds no line to this file.
        Assert.Equal([started, completed, failed], events.Select(e => e.GetProperty("name").GetString()));
        Assert.All(events, e => Assert.Equal("LevelNo", e.GetProperty("param").GetString()));
        Assert.All(events, e => Assert.Equal(level, e.GetProperty("value").GetInt32()));
    }

    [Fact]
    public void A_second_reporter_removes_itself_without_initialising_the_service_again()
    {
        // One object stands in for both services and must be in place before Reporter creates the
        // component, or the count would miss the first initialisation.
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
    public void A_played_level_writes_its_start_and_its_failure_under_its_own_number_then_the_next_start_and_win()
    {
        using var play = new EndToEnd.PlayWorld();
        play.InPlay();
        play.Game.GameOver();
        // This win comes after the level is already lost and must leave no trace: the expected
        // lines go from the failure straight to the next start.
        play.Game.Victory();
        Objects.FindFirst<LevelManager>()!.RestartLevel();
        // Gives the restart time to load the level and report its start, which carries number 1
        // again because nothing was won.
        play.Seconds(1.5);
        play.Game.Victory();
        play.Engine.Quit();
        play.Engine.Dispose();

        string[] Read(string file, Func<JsonElement, string> show) =>
            System.IO.File.ReadAllLines(Path.Combine(play.Folder, AnalyticsFiles.Folder, file)).Select(l => show(JsonDocument.Parse(l).RootElement)).ToArray();
        Assert.Equal(["Start 1", "Fail 1", "Start 1", "Complete 1"],
            Read(AnalyticsFiles.ProgressionFile, p => $"{p.GetProperty("status").GetString()} {p.GetProperty("progression").GetString()}"));
        Assert.Equal(["Level_Start_1 1", "Level_Fail_1 1", "Level_Start_1 1", "Level_Complete_1 1"],
            Read(AnalyticsFiles.EventsFile, e => $"{e.GetProperty("name").GetString()} {e.GetProperty("value").GetInt32()}"));
    }

    [Theory]
    [InlineData("a file where the folder should be")]
    [InlineData("FIFOs in place of the files")]
    public void A_disk_that_fails_is_logged_once_and_play_goes_on_without_waiting(string obstacle)
    {
        if (obstacle.StartsWith("FIFO", StringComparison.Ordinal))
        {
            // The FIFO case runs only on Linux. Elsewhere the test returns here and passes without
            // checking anything.
            if (!OperatingSystem.IsLinux()) return;
            Directory.CreateDirectory(Path.Combine(_world.Folder, AnalyticsFiles.Folder));
            // Opening a FIFO for writing blocks until someone reads from it, and nobody does here,
            // so a writer that simply opened the file would hang.
            foreach (var name in new[] { AnalyticsFiles.ProgressionFile, AnalyticsFiles.EventsFile })
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", File(name))) mkfifo.WaitForExit();
        }
        else
        {
            // Nothing can be written under a file.
            System.IO.File.WriteAllText(Path.Combine(_world.Folder, AnalyticsFiles.Folder), "in the way");
        }
        // Measures real time from before the first report until the engine is disposed, so a wait
        // in either place counts against the limit.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var reporter = Reporter();
        for (var i = 0; i < 5; i++)
        {
            reporter.LogLevelStartedEvent(i);
            _world.Frames(5);
        }
        // Frames move only the game's clock. This sleep gives work outside the frame loop real
        // time to meet the obstacle before the engine shuts down.
        Thread.Sleep(200);
        _world.Frames(2);
        _world.Engine.Dispose();
        // A writer waiting on a pipe would hold the quit for its whole drain limit.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0, 3);
        var errors = _world.Messages(LogLevel.Error).Where(m => m.StartsWith("Analytics")).ToArray();
        // Five reports went to each of two blocked files, so an error for each report would give
        // ten. One per file is allowed.
        Assert.Equal(2, errors.Length);
        Assert.Single(errors, e => e.Contains(AnalyticsFiles.ProgressionFile));
        Assert.Single(errors, e => e.Contains(AnalyticsFiles.EventsFile));
    }
}
