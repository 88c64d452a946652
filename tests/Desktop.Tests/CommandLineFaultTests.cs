/*
 * Runs the host in the test's own process through HostProgram.Run and judges it by exit code,
 * output and error text. The first class gives command lines a player could type, with a
 * one-object scene booted where a run has to get going. The second plays real levels on a data
 * folder that refuses writes and counts the complaints. Each test gets a temporary folder that
 * Dispose deletes, and the boot hook and the console's error stream are shared by the whole
 * process, so whatever replaces them has to put them back.
 */
using Duskhand.Desktop.Hosting;
using Duskhand.Desktop.Startup;
using Duskhand.Platform;

namespace Desktop.Tests;

/// <summary>Faults a player met on the command line: each case says what they typed and what they should see.</summary>
[Collection("Engine")]
public sealed class CommandLineFaultTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("duskhand-cli-").FullName;
    /// <summary>
    /// Boot.FirstScene is static, so a scene left in it would boot in later tests too. It is read
    /// here, before a test can replace it, and the "Engine" collection keeps the classes that share
    /// it from running at the same time.
    /// </summary>
    private readonly Func<Engine, string> _originalBoot = Boot.FirstScene;

    public void Dispose()
    {
        Boot.FirstScene = _originalBoot;
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Standard input is empty and declared non-interactive, so a run that asks for input meets its
    /// end at once instead of waiting for a person.
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = HostProgram.Run(args, new StringReader(""), output, error, interactiveInput: false);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Trims each line and drops blank ones, so Assert.Single counts messages whatever the
    /// platform's line ending.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// One object in one scene is enough for the host to count frames, so these tests don't depend
    /// on the game's own content.
    /// </summary>
    private void BootQuickScene() => Boot.FirstScene = engine =>
    {
        engine.Scenes.Register("Empty", _ => new SceneObject("Nothing"));
        return "Empty";
    };

    [Fact]
    public void Version_prints_the_program_and_its_version_and_exits_0()
    {
        var (code, output, error) = Run("--version");

        Assert.Equal(0, code);
        Assert.Equal("", error);
        var line = Assert.Single(Lines(output));
        Assert.Matches(@"^duskhand \d+\.\d+", line);
    }

    [Theory]
    [InlineData("--frames abc", "a whole number")]
    [InlineData("--seconds soon", "a number")]
    [InlineData("--seed x", "a whole number")]
    public void A_value_of_the_wrong_kind_is_named_in_plain_words_without_dotnet_types(string commandLine, string kind)
    {
        var (code, _, error) = Run(commandLine.Split(' '));

        Assert.Equal(2, code);
        // The single line also rules out a stack trace or a usage text printed after the message.
        var line = Assert.Single(Lines(error));
        Assert.StartsWith("duskhand: ", line);
        Assert.Contains(kind, line);
        Assert.DoesNotContain("System.", line);
    }

    [Fact]
    public void Hash_password_errors_start_with_the_programs_name()
    {
        var (code, _, error) = Run("--hash-password");

        Assert.Equal(2, code);
        Assert.StartsWith("duskhand: --hash-password:", Assert.Single(Lines(error)));
    }

    [Fact]
    public void Unknown_keys_in_a_settings_file_are_warned_about_by_name_and_the_run_goes_on()
    {
        BootQuickScene();
        var file = Path.Combine(_folder, "mine.json");
        // The two keys differ by one letter: the first is known and the second misspelt, so a
        // warning about both or about neither fails the test.
        File.WriteAllText(file, """{ "BannerAdUnitId": "feedfacecafebeef", "BanerAdUnitId": "0000000000000000" }""");

        var (code, _, error) = Run("--headless", "--frames", "2", "--data-dir", _folder, "--settings", file);

        Assert.Equal(0, code);
        var warning = Assert.Single(Lines(error), l => l.Contains("warning"));
        Assert.Contains("'BanerAdUnitId'", warning);
        // The quotes are part of the search, so it matches the whole key name only.
        Assert.DoesNotContain("'BannerAdUnitId'", error);
    }

    [Fact]
    public void Fresh_runs_on_a_new_empty_data_folder_and_refuses_a_data_folder_beside_it()
    {
        BootQuickScene();
        var (code, output, _) = Run("--headless", "--frames", "2", "--fresh");
        Assert.Equal(0, code);
        Assert.Contains("\"frames\":2", output);

        // --fresh brings its own empty folder, so naming another one contradicts it. The line has
        // to name --fresh, and code 2 marks a refused command line.
        var (refused, _, error) = Run("--headless", "--fresh", "--data-dir", _folder);
        Assert.Equal(2, refused);
        Assert.Contains("--fresh", Assert.Single(Lines(error)));

        var (_, help, _) = Run("--help");
        Assert.Contains("same data folder", help);
    }

    [Fact]
    public void A_screenshot_into_missing_folders_is_refused_before_the_run_and_makes_nothing()
    {
        // Two folders are missing here, "no" and "such" inside it, which is one more than the host
        // is willing to make.
        var deep = Path.Combine(_folder, "no", "such", "shot.png");

        var (code, _, error) = Run("--screenshot", deep, "--frames", "1", "--data-dir", _folder);

        Assert.Equal(2, code);
        Assert.Contains("--screenshot", Assert.Single(Lines(error)));
        // Looking for the outermost missing folder is enough: had anything been made on the way to
        // the picture, "no" would exist.
        Assert.False(Directory.Exists(Path.Combine(_folder, "no")));

        // One missing folder in an existing one is fine: it is made when the picture is written.
        Assert.Null(ScreenshotTarget.Problem(Path.Combine(_folder, "shots", "a.png")));
        // The path of an existing folder can't be written as a picture file.
        Assert.NotNull(ScreenshotTarget.Problem(_folder));
    }
}

/// <summary>A data folder that takes no bytes (a full disk) costs the log its file and the saves their disk, never the run.</summary>
[Collection("Engine")]
public sealed class FullDataFolderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("duskhand-full-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Three_levels_play_to_their_summary_with_one_line_for_the_log_and_one_for_the_saves()
    {
        // /dev/full exists on Linux only; elsewhere the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        // Every write to /dev/full fails with "no space left on device", so the log meets a full
        // disk through its usual file name.
        File.CreateSymbolicLink(Path.Combine(_folder, Logger.FileName), "/dev/full");
        // A folder at the temporary name refuses every save, as a full disk does.
        Directory.CreateDirectory(Path.Combine(_folder, PreferenceStore.FileName + ".tmp"));
        var console = new StringWriter();
        var original = Console.Error;
        // The run's own error writer is TextWriter.Null, so the lines counted below are those that
        // go straight to Console.Error. The swap holds for the whole process, hence the finally.
        Console.SetError(console);
        int code;
        var output = new StringWriter();
        try
        {
            using var boot = new GameBoot();
            code = HostProgram.Run(["--headless", "--autoplay", "--levels", "3", "--data-dir", _folder], TextReader.Null, output, TextWriter.Null, false);
        }
        finally
        {
            Console.SetError(original);
        }

        Assert.Equal(0, code);
        Assert.Contains("\"levels\":[", output.ToString());
        var lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Three levels give many chances to write, so a single line shows that the failure is
        // reported once and not at each attempt.
        Assert.Single(lines, l => l.Contains(Logger.FileName) && l.Contains("couldn't be written"));
        Assert.Single(lines, l => l.Contains("Preferences couldn't be saved"));
    }
}
