/*
 * Runs the host in this process with the options that check or choose levels, and compares the
 * exit code and the text on both output streams. The constructor makes the real game content the
 * first scene, and each test writes the level files it needs to a temporary folder. Refused
 * options and levels with problems end in exit code 2. Dispose restores the static boot function
 * and campaign and deletes the folder.
 */
using System.Text.Json;
using Duskhand.Desktop.Hosting;
using Duskhand.Platform;
using TALMOR.Duskhand;

namespace Desktop.Tests;

/// <summary>--check-levels, --level and --levels-dir from the command line.</summary>
[Collection("Engine")]
public sealed class LevelOptionsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("duskhand-level-options-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the function from before
    /// the constructor replaces it.
    /// </summary>
    private readonly Func<Engine, string> _originalBoot = Boot.FirstScene;

    public LevelOptionsTests() => Boot.FirstScene = static engine =>
    {
        GameContent.Register(engine);
        return SceneNames.MenuScene;
    };

    public void Dispose()
    {
        Boot.FirstScene = _originalBoot;
        // The campaign is static too, and a run with --level plays another one, so the shipped
        // levels are put back for the tests that follow.
        LevelCampaign.Current = LevelCampaign.Shipped();
        Directory.Delete(_folder, recursive: true);
    }

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = HostProgram.Run(args, TextReader.Null, output, error, interactiveInput: false);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Dropping empty entries keeps the final newline from counting as a line.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Reads the level embedded in the game's assembly, so the test needs no path to the sources.
    /// An unknown name gives no stream, and the reader then throws.
    /// </summary>
    private static string ShippedLevel(string name)
    {
        using var stream = typeof(GameContent).Assembly.GetManifestResourceStream("Levels/" + name)!;
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void The_checker_passes_the_shipped_levels_and_lists_each_problem_of_named_files_with_exit_code_2()
    {
        var shipped = Run("--check-levels");
        Assert.Equal((0, "12 levels checked: no problems."), (shipped.Code, shipped.Output.Trim()));

        var good = Path.Combine(_folder, "good.level");
        File.WriteAllText(good, ShippedLevel("level03.level"));
        var bad = Path.Combine(_folder, "bad.level");
        File.WriteAllText(bad, "environment: dusky\nmap:\n#####\n#.^c#\n##.##\n");
        var missing = Path.Combine(_folder, "missing.level");

        var (code, output, error) = Run("--check-levels", good, bad, missing);

        Assert.Equal(2, code);
        // The problems are the result the checker was asked for, so they go to the output and not
        // to the error stream.
        Assert.Equal("", error);
        Assert.Equal(
            [
                $"{bad}:1:14: there is no environment 'dusky'; there are dusk, night, day, mist, hall",
                $"{bad}:5:3: the border is open: '.' stands on the edge, where only walls (#) and gates (g G) go",
                $"{missing}:1:1: there is no such file or folder",
            ],
            Lines(output));
    }

    [Theory]
    [InlineData("--level", "/no/such/file.level", "--level: there is no file")]
    [InlineData("--levels-dir", "/no/such/folder", "--levels-dir: there is no folder")]
    public void A_level_option_naming_nothing_is_refused(string option, string value, string message)
    {
        var (code, _, error) = Run(option, value, "--headless");

        Assert.Equal(2, code);
        // Single also requires that the refusal is the only line written.
        Assert.Contains(message, Assert.Single(Lines(error)));
    }

    [Fact]
    public void Level_and_levels_dir_exclude_each_other()
    {
        var (code, _, error) = Run("--level", Path.Combine(_folder, "x"), "--levels-dir", _folder, "--headless");

        Assert.Equal(2, code);
        Assert.Contains(Lines(error), l => l.Contains("give one of them"));
    }

    [Fact]
    public void A_headless_run_of_a_broken_level_does_not_start_and_lists_the_problems()
    {
        var bad = Path.Combine(_folder, "bad.level");
        // The border is closed, so the missing start is the only problem. No cell can be blamed
        // for it, and it is reported at the "map:" line, 2:1.
        File.WriteAllText(bad, "environment: dusk\nmap:\n#####\n#.c.#\n#####\n");

        var (code, output, error) = Run("--level", bad, "--headless", "--autoplay", "--levels", "1", "--data-dir", Path.Combine(_folder, "data"));

        Assert.Equal(2, code);
        // Unlike with --check-levels, the problems of a refused run go to the error stream and the
        // output stays empty.
        Assert.Equal("", output);
        Assert.Equal([$"{bad}:2:1: the map has no player start (^ > v <)", "duskhand: the levels didn't pass their check, so the headless run didn't start."], Lines(error));
    }

    [Fact]
    public void The_bot_wins_a_copy_of_a_shipped_level_played_from_its_file_and_then_the_same_level_again()
    {
        var copy = Path.Combine(_folder, "copy.level");
        File.WriteAllText(copy, ShippedLevel("level01.level"));
        var data = Path.Combine(_folder, "data");

        // The file makes a campaign of one level, so asking for two plays index 0 twice.
        var (code, output, error) = Run("--level", copy, "--headless", "--autoplay", "--levels", "2", "--data-dir", data);

        // Passing the error text makes a failed run show its reason in the test result.
        Assert.True(code == 0, error);
        // The run must write exactly one line, a JSON record of the levels played.
        var record = JsonDocument.Parse(Assert.Single(Lines(output))).RootElement;
        var levels = record.GetProperty("levels").EnumerateArray().ToArray();
        Assert.Equal([(0, "victory"), (0, "victory")], levels.Select(l => (l.GetProperty("index").GetInt32(), l.GetProperty("outcome").GetString())));
        Assert.Equal(2, record.GetProperty("playCount").GetInt32());
    }
}
