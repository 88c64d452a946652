/*
 * Runs the host inside the test process with different ad modes and checks its exit code and
 * output. The constructor points the static Boot.FirstScene at the game's menu, and Dispose puts
 * the former value back and deletes the data folder. The test framework makes a new instance for
 * each case, so each mode starts with an empty folder.
 */
using System.Text.Json;
using Duskhand.Desktop.Hosting;
using Duskhand.Platform;
using TALMOR.Duskhand;

namespace Desktop.Tests;

/// <summary>--ads chooses how the house ads behave; with any choice the bot plays on from level to level.</summary>
[Collection("Engine")]
public sealed class AdsOptionTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("duskhand-ads-").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this still holds the value from
    /// before the swap.
    /// </summary>
    private readonly Func<Engine, string> _originalBoot = Boot.FirstScene;

    /// <summary>
    /// Boot.FirstScene is shared by the whole process; being in the "Engine" collection keeps this
    /// class from running at the same time as others in it.
    /// </summary>
    public AdsOptionTests() => Boot.FirstScene = static engine =>
    {
        GameContent.Register(engine);
        return SceneNames.MenuScene;
    };

    public void Dispose()
    {
        Boot.FirstScene = _originalBoot;
        Directory.Delete(_dataDir, recursive: true);
    }

    [Theory]
    [InlineData("fail")]
    [InlineData("flaky")]
    [InlineData("ready")]
    public void The_bot_wins_two_levels_in_a_row_whatever_the_ads_do(string mode)
    {
        var output = new StringWriter();
        var code = HostProgram.Run(["--headless", "--autoplay", "--levels", "2", "--ads", mode, "--data-dir", _dataDir], TextReader.Null, output, TextWriter.Null, false);
        Assert.Equal(0, code);
        // The record is the last line of the output. Without the trim, a closing line break would
        // make the last piece empty.
        var record = JsonDocument.Parse(output.ToString().Trim().Split('\n')[^1]).RootElement;
        Assert.Equal("victory", record.GetProperty("outcome").GetString());
        Assert.Equal(2, record.GetProperty("levels").EnumerateArray().Count(l => l.GetProperty("outcome").GetString() == "victory"));
        Assert.True(File.Exists(Path.Combine(_dataDir, "analytics", "progression.jsonl")));
    }

    [Fact]
    public void An_unknown_mode_is_refused_with_the_modes_that_exist()
    {
        var error = new StringWriter();
        var code = HostProgram.Run(["--headless", "--ads", "sometimes"], TextReader.Null, TextWriter.Null, error, false);
        Assert.Equal(2, code);
        Assert.Contains("--ads must be one of ready, slow, fail, flaky", error.ToString());
    }

    [Fact]
    public void A_settings_file_with_an_unknown_ad_mode_stops_the_start_naming_the_setting()
    {
        var file = Path.Combine(_dataDir, "ads.json");
        File.WriteAllText(file, "{ \"AdNetworkMode\": \"sometimes\" }");
        var error = new StringWriter();
        var code = HostProgram.Run(["--headless", "--settings", file, "--data-dir", _dataDir], TextReader.Null, TextWriter.Null, error, false);
        Assert.Equal(2, code);
        Assert.Contains("AdNetworkMode", error.ToString());
        // The message has to name the setting without repeating its value, as the problems from
        // Validate do.
        Assert.DoesNotContain("sometimes", error.ToString());
    }
}
