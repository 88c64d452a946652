namespace Desktop.Tests;

/// <summary>
/// A run repeats for a seed and a data folder, whatever else the machine is doing: runs of one seed started at the same
/// time, each in its own process and fresh folder, load the machine and each other, and still agree on every level's
/// seconds, outcome and weapon and on every stored value. Thirty levels go round the campaign more than twice, through
/// every weapon, the bosses and many heaps of cut halves and knocked crates.
/// </summary>
public sealed class RepeatabilityTests : IDisposable
{
    private const int Runs = 6;
    private const int Levels = 30;

    private readonly string _folder = Directory.CreateTempSubdirectory("duskhand-repeat-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task Runs_of_one_seed_at_the_same_time_end_with_identical_summaries_and_saves()
    {
        var folders = Enumerable.Range(0, Runs).Select(i => Directory.CreateDirectory(Path.Combine(_folder, $"run{i}")).FullName).ToArray();

        var results = await Task.WhenAll(folders.Select(folder => ChildRun.RunAsync(
            ["--headless", "--autoplay", "--levels", $"{Levels}", "--seed", "7", "--data-dir", folder, "--mute"])));

        foreach (var result in results) Assert.True(result.Code == 0, result.ToString());
        var summary = System.Text.Json.Nodes.JsonNode.Parse(results[0].Summary)!;
        Assert.Equal(Levels, summary["levels"]!.AsArray().Count);
        var saves = folders.Select(f => File.ReadAllText(Path.Combine(f, "preferences.json"))).ToArray();
        for (var i = 1; i < Runs; i++)
        {
            Assert.True(results[i].Summary == results[0].Summary, $"run {i} differs:\n{results[0].Summary}\n{results[i].Summary}");
            Assert.True(saves[i] == saves[0], $"run {i} saved differently:\n{saves[0]}\n{saves[i]}");
        }
    }
}
