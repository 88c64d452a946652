using Duskhand.Platform;
using Duskhand.Platform.Hosting;

namespace Platform.Tests.Core;

/// <summary>
/// How saves reach the disk: on a thread of their own, in the order they were made, all of them before the engine
/// has quit; a folder that refuses them is reported once per run of failures, and nothing saved is lost meanwhile.
/// </summary>
[Collection("Engine")]
public sealed class SaveWritingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("duskhand-saves-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PrefsFile => Path.Combine(_dir, PreferenceStore.FileName);

    // A folder where the temporary file must go makes every save fail, as a full or read-only disk does (tests run as
    // root, for whom permissions refuse nothing).
    private string Obstacle => PrefsFile + ".tmp";

    [Fact]
    public void Saves_in_quick_succession_reach_the_disk_in_order_and_all_of_them_before_quit_returns()
    {
        using var run = new HeadlessRunner(_dir);
        for (var i = 1; i <= 200; i++)
        {
            Prefs.SetInt("Currency", i);
            Prefs.Save();
            // The first on disk before the rest come: on a loaded machine the writer might otherwise start only after
            // all of them, write the newest alone and leave no older generation to look at.
            if (i == 1) run.Engine.Preferences.Flush();
        }
        run.Engine.Quit();

        Assert.Contains("\"Currency\": 200", File.ReadAllText(PrefsFile));
        // The previous generation is an older save, never a newer one, and never one the file already holds.
        var previous = File.ReadAllText(PrefsFile + PreferenceStore.PreviousSuffix);
        var older = int.Parse(System.Text.RegularExpressions.Regex.Match(previous, "\"Currency\": (\\d+)").Groups[1].Value);
        Assert.InRange(older, 1, 199);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void A_failing_folder_is_reported_once_from_the_writing_thread_and_again_only_after_a_save_succeeded()
    {
        using var run = new HeadlessRunner(_dir);
        var failures = new List<int>();
        run.Engine.Log.LineWritten += line =>
        {
            if (line.Message.StartsWith("Preferences couldn't be saved", StringComparison.Ordinal)) failures.Add(Environment.CurrentManagedThreadId);
        };
        Directory.CreateDirectory(Obstacle);
        for (var i = 1; i <= 5; i++)
        {
            Prefs.SetInt("Currency", i);
            Prefs.Save();
            run.Engine.Preferences.Flush();
        }
        Assert.NotEqual(Environment.CurrentManagedThreadId, Assert.Single(failures));
        Assert.False(File.Exists(PrefsFile));

        // The way clears: the next save writes what the failed ones couldn't, though nothing changed since.
        Directory.Delete(Obstacle);
        Prefs.Save();
        run.Engine.Preferences.Flush();
        Assert.Contains("\"Currency\": 5", File.ReadAllText(PrefsFile));

        Directory.CreateDirectory(Obstacle);
        Prefs.SetInt("Currency", 6);
        Prefs.Save();
        Prefs.SetInt("Currency", 7);
        Prefs.Save();
        run.Engine.Preferences.Flush();
        Assert.Equal(2, failures.Count);
        Directory.Delete(Obstacle);
        run.Engine.Quit();
        Assert.Contains("\"Currency\": 7", File.ReadAllText(PrefsFile));
    }

    [Fact]
    public void A_link_planted_at_the_temporary_name_is_replaced_not_written_through()
    {
        if (!OperatingSystem.IsLinux()) return;
        var outside = Path.Combine(Directory.CreateTempSubdirectory("duskhand-outside-").FullName, "victim.txt");
        File.WriteAllText(outside, "keep me");
        File.CreateSymbolicLink(Obstacle, outside);
        try
        {
            SafeFile.WriteDurably(PrefsFile, "{}\n"u8);
            Assert.Equal("keep me", File.ReadAllText(outside));
            Assert.Equal("{}\n", File.ReadAllText(PrefsFile));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(outside)!, recursive: true);
        }
    }

    [Fact]
    public void A_log_file_on_a_full_disk_is_given_up_with_one_line_and_play_goes_on()
    {
        if (!OperatingSystem.IsLinux()) return;
        File.CreateSymbolicLink(Path.Combine(_dir, Logger.FileName), "/dev/full");
        var error = new StringWriter();
        var original = Console.Error;
        Console.SetError(error);
        try
        {
            using var run = new HeadlessRunner(_dir);
            Log.Info("first");
            Log.Warning("second");
            run.Frames(3);
            Assert.Equal(["first", "second"], run.Lines.Select(l => l.Message));
        }
        finally
        {
            Console.SetError(original);
        }
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(Logger.FileName, line);
    }
}
