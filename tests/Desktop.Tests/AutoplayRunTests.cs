/*
 * Runs the host headless inside the test process and checks the JSON record it prints. Run adds
 * the common options, captures the output and returns the exit code with the parsed record. As
 * Boot.FirstScene is static, the constructor replaces it with a start in the menu and Dispose
 * restores it, along with deleting the temporary data folder.
 */
using System.Text.Json;
using Duskhand.Desktop.Hosting;
using Duskhand.Platform;
using TALMOR.Duskhand;

namespace Desktop.Tests;

[Collection("Engine")]
public sealed class AutoplayRunTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("duskhand-autoplay-").FullName;
    private readonly Func<Engine, string> _originalBoot = Boot.FirstScene;

    public AutoplayRunTests() => Boot.FirstScene = static engine =>
    {
        GameContent.Register(engine);
        return SceneNames.MenuScene;
    };

    public void Dispose()
    {
        Boot.FirstScene = _originalBoot;
        Directory.Delete(_dataDir, recursive: true);
    }

    private (int Code, JsonElement Record) Run(params string[] args)
    {
        var output = new StringWriter();
        var code = HostProgram.Run(args.Concat(new[] { "--headless", "--data-dir", _dataDir }).ToArray(), TextReader.Null, output, TextWriter.Null, false);
        // Demands exactly one line that is not empty, so anything else printed to the output fails
        // the test here.
        var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        return (code, JsonDocument.Parse(line).RootElement);
    }

    [Fact]
    public void A_plain_headless_run_stays_in_the_menu_and_prints_its_record()
    {
        var (code, record) = Run("--frames", "30");

        Assert.Equal(0, code);
        Assert.Equal("MenuScene", record.GetProperty("scene").GetString());
        Assert.Equal("playing", record.GetProperty("outcome").GetString());
        // The property has to be there with a JSON null; GetProperty would throw if it were left
        // out.
        Assert.Equal(JsonValueKind.Null, record.GetProperty("lives").ValueKind);
        Assert.Equal(0, record.GetProperty("levels").GetArrayLength());
        Assert.Equal(30, record.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void The_bot_plays_one_level_and_the_run_ends_with_the_win()
    {
        var (code, record) = Run("--autoplay", "--levels", "1", "--seed", "3");

        Assert.Equal(0, code);
        // The record is taken while the level's scene is still loaded, not after a return to the
        // menu.
        Assert.Equal("SampleScene", record.GetProperty("scene").GetString());
        Assert.Equal("victory", record.GetProperty("outcome").GetString());
        var level = record.GetProperty("levels")[0];
        Assert.Equal(0, level.GetProperty("index").GetInt32());
        Assert.Equal("victory", level.GetProperty("outcome").GetString());
        // Both ends count as inside; the wide range leaves room for balance changes yet catches a
        // time of zero.
        Assert.InRange(level.GetProperty("seconds").GetDouble(), 1, 120);
        Assert.Equal(1, record.GetProperty("playCount").GetInt32());
    }

    [Fact]
    public void Levels_without_autoplay_is_refused()
    {
        // Calls the host directly, because Run throws the error text away and insists on a record
        // line.
        var error = new StringWriter();
        Assert.Equal(2, HostProgram.Run(new[] { "--headless", "--levels", "2" }, TextReader.Null, TextWriter.Null, error, false));
        Assert.Contains("--autoplay", error.ToString());
    }
}
