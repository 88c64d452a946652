/*
 * Tests the balance report from both ends. One test has a child process play the whole campaign
 * with one seed, then reads the JSON and the picture it leaves in a temporary folder. The other
 * gives BalanceReport.From a handful of invented attempts whose sums can be checked by hand.
 */
using System.Text.Json;
using Duskhand.Desktop.Balance;
using Duskhand.Desktop.Hosting;

namespace Desktop.Tests;

public sealed class BalanceReportTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("duskhand-balance-test-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_report_plays_every_level_from_the_campaigns_saves_and_writes_its_table_and_picture()
    {
        // In a process of its own: the report's runs are all children of it, and it shares no statics with the tests here.
        var run = ChildRun.Run("--balance", _folder, "--seeds", "1");

        // The child's result is passed as the message, so a failure shows more than a wrong exit
        // code.
        Assert.True(run.Code == 0, run.ToString());
        using var report = JsonDocument.Parse(File.ReadAllText(Path.Combine(_folder, "balance.json")));
        var root = report.RootElement;
        Assert.Equal("expert", root.GetProperty("bot").GetString());
        Assert.Equal(1, root.GetProperty("seeds").GetInt32());
        var levels = root.GetProperty("levels").EnumerateArray().ToArray();
        // Compares in order, so a missing, repeated or misplaced level fails.
        Assert.Equal(Enumerable.Range(0, 12), levels.Select(l => l.GetProperty("index").GetInt32()));
        // The expert wins the campaign, so it wins every level from the save it reached it with.
        Assert.All(levels, l => Assert.Equal((1, 1), (l.GetProperty("attempts").GetInt32(), l.GetProperty("wins").GetInt32())));
        Assert.All(levels, l => Assert.InRange(l.GetProperty("median_seconds").GetDouble(), 1, 300));
        // The names are compared in order too, and a level without deaths still has to list all
        // three causes.
        Assert.All(levels, l => Assert.Equal(["blow", "boss", "shuriken"], l.GetProperty("deaths_by").EnumerateObject().Select(p => p.Name)));
        var png = File.ReadAllBytes(Path.Combine(_folder, "balance.png"));
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // Twelve levels with one seed make twelve runs; progress goes to the error stream and the
        // table to the output.
        Assert.Contains("12/12 runs done", run.Error);
        Assert.Contains("level  wins", run.Output);
    }

    [Fact]
    public void Attempts_add_up_per_level_with_the_median_time_and_failed_runs_left_out()
    {
        // Jobs and results are paired by position: the null in the last place is the failed run of
        // level 4 with seed 2.
        var jobs = new BalanceJob[] { new(0, 1), new(0, 2), new(0, 3), new(4, 1), new(4, 2) };
        LevelAttemptFacts Facts(int index, bool won, double seconds, int lost, int unseen, int blows, int shurikens) =>
            new(index, won, seconds, lost, unseen, new Dictionary<string, int> { ["blow"] = blows, ["shuriken"] = shurikens, ["boss"] = 0 });
        var results = new LevelAttemptFacts?[]
        {
            Facts(0, true, 10, 1, 0, 1, 0),
            Facts(0, false, 40, 3, 2, 1, 2),
            Facts(0, true, 20, 0, 0, 0, 0),
            Facts(4, true, 30, 2, 1, 2, 0),
            null,
        };

        var report = BalanceReport.From("newcomer", 3, [0, 4], jobs, results);

        var first = report.Levels[0];
        // The times 10, 40 and 20 have the median 20, so the lost attempt counts; the wins alone
        // would give 15. Lives lost are 1 + 3 + 0 = 4, of them unseen 0 + 2 + 0 = 2.
        Assert.Equal((3, 2, 20.0, 4, 2), (first.Attempts, first.Wins, first.MedianSeconds, first.LivesLost, first.LivesLostUnseen));
        Assert.Equal((2, 2, 0), (first.DeathsBy["blow"], first.DeathsBy["shuriken"], first.DeathsBy["boss"]));
        var second = report.Levels[1];
        // Level 4 had two jobs, but the one without a result is not counted as an attempt.
        Assert.Equal((1, 1, 30.0), (second.Attempts, second.Wins, second.MedianSeconds));
        using var json = JsonDocument.Parse(report.ToJson());
        Assert.Equal("newcomer", json.RootElement.GetProperty("bot").GetString());
        Assert.Equal(2, json.RootElement.GetProperty("levels")[0].GetProperty("lives_lost_unseen").GetInt32());
        // An even count takes the mean of the middle two after sorting: (20 + 30) / 2 = 25.
        // Unsorted, the middle would be 10 and 30, giving 20.
        Assert.Equal(25.0, BalanceReport.Median([40, 10, 30, 20]));
    }
}
