/*
 * Makes the host fail while it boots and checks what is left behind: one error line, one report
 * file in the data folder and the preferences set before the failure. The boot hook is static, so
 * Dispose restores it before the folder goes.
 */
using Duskhand.Desktop.Hosting;
using Duskhand.Platform;

namespace Desktop.Tests;

[Collection("Engine")]
public sealed class CrashReportTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("duskhand-crash-").FullName;
    private readonly Func<Engine, string> _originalBoot = Boot.FirstScene;

    public void Dispose()
    {
        Boot.FirstScene = _originalBoot;
        Directory.Delete(_dataDir, recursive: true);
    }

    [Fact]
    public void An_exception_outside_the_steps_leaves_a_report_saves_the_preferences_and_exits_non_zero_with_one_line()
    {
        var recording = Path.Combine(_dataDir, "bug.jsonl");
        // The preference and the warning come before the throw, so that both exist when the host
        // handles the failure.
        Boot.FirstScene = static engine =>
        {
            engine.Preferences.SetInt("Currency", 77);
            Log.Warning("the host is about to fail");
            throw new InvalidOperationException("the host broke");
        };
        var error = new StringWriter();

        var code = HostProgram.Run(new[] { "--headless", "--data-dir", _dataDir, "--record", recording }, TextReader.Null, TextWriter.Null, error, false);

        Assert.NotEqual(0, code);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("InvalidOperationException: the host broke", line);
        var report = Assert.Single(Directory.GetFiles(_dataDir, "crash-*.txt"));
        // The line ends with the report's full path, so a player can find the file.
        Assert.EndsWith(report, line);
        var text = File.ReadAllText(report);
        foreach (var part in new[] { "time: ", "version: 1.", $"recording: {recording}", "the host broke", "warning the host is about to fail", "last " })
            Assert.Contains(part, text);
        // A second runner on the same folder can know the 77 only from disk. It is disposed when
        // the method ends, before Dispose deletes the folder.
        using var again = new Duskhand.Platform.Hosting.HeadlessRunner(_dataDir);
        Assert.Equal(77, again.Engine.Preferences.GetInt("Currency"));
    }
}
