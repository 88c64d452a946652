/*
 * Checks the engine's stores: preferences, resources, the log file and seeded random numbers.
 * Preference tests play a restart by opening one headless runner after another on the same
 * temporary folder, with the static Prefs serving the runner that is open. Some plant a damaged or
 * leftover file before a runner starts, since preferences are read from the folder at start-up.
 * The folder belongs to one test instance and is deleted after the runners inside the test are
 * disposed.
 */
using System.Text;
using Duskhand.Platform;
using Duskhand.Platform.Hosting;

namespace Platform.Tests.Core;

[Collection("Engine")]
public sealed class StoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("duskhand-store-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PrefsFile => Path.Combine(_dir, PreferenceStore.FileName);

    [Fact]
    public void Preferences_survive_a_restart_and_unsaved_values_stay_in_memory_until_the_next_save()
    {
        using (var run = new HeadlessRunner(_dir))
        {
            Prefs.SetInt("LevelIndex", 3);
            Prefs.SetFloat("Volume", 0.25f);
            Prefs.SetString("Sound", "True");
            // Setting values touches memory only; no file appears before the first Save.
            Assert.False(File.Exists(PrefsFile));
            Assert.Equal(3, Prefs.GetInt("LevelIndex"));
            Prefs.Save();
            // Set after the save and never saved: disposing the runner without Quit must not write
            // it, so the next session finds no "Coins".
            Prefs.SetInt("Coins", 9);
        }
        using (var run = new HeadlessRunner(_dir))
        {
            Assert.Equal(3, Prefs.GetInt("LevelIndex"));
            Assert.Equal(0.25f, Prefs.GetFloat("Volume"));
            Assert.Equal("True", Prefs.GetString("Sound"));
            Assert.False(Prefs.HasKey("Coins"));
            Assert.Equal(7, Prefs.GetInt("Coins", 7));
            // "Sound" was stored as a string, so reading it as an int gives the fallback.
            Assert.Equal(-1, Prefs.GetInt("Sound", -1));
            Prefs.SetInt("Coins", 9);
            // Quit saves on its own: "Coins" has no Save call here, yet the third session reads 9.
            run.Engine.Quit();
        }
        using (new HeadlessRunner(_dir))
        {
            Assert.Equal(9, Prefs.GetInt("Coins"));
        }
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        Assert.Contains("\"LevelIndex\": 3", File.ReadAllText(PrefsFile));
    }

    /// <summary>
    /// The three cases are JSON cut off midway, valid JSON whose root is an array instead of an
    /// object, and text that isn't JSON.
    /// </summary>
    [Theory]
    [InlineData("{ \"ints\": { \"LevelIndex\": 3 ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_is_moved_aside_with_an_error_and_the_game_starts_from_defaults(string content)
    {
        // Encoding.UTF8 puts a byte order mark at the start of the file; ReadAllText strips it
        // again, so the comparison below sees just the content.
        File.WriteAllText(PrefsFile, content, Encoding.UTF8);
        using var run = new HeadlessRunner(_dir);
        Assert.Equal(1, Prefs.GetInt("LevelIndex", 1));
        var aside = Directory.GetFiles(_dir, PreferenceStore.FileName + ".damaged-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0], Encoding.UTF8));
        Assert.False(File.Exists(PrefsFile));
        // Read while the runner is still open, so the line must already be in the file and the
        // file open to other readers.
        var logged = File.ReadAllText(Path.Combine(_dir, Logger.FileName));
        Assert.Contains("were moved to", logged);

        Prefs.SetInt("LevelIndex", 2);
        Prefs.Save();
        using var again = new HeadlessRunner(_dir);
        Assert.Equal(2, Prefs.GetInt("LevelIndex"));
    }

    [Fact]
    public void Unreadable_entries_are_skipped_the_rest_kept_and_the_original_copied_aside()
    {
        // Three entries can't be read: text among the ints, 99999999999, which is above the int
        // limit of 2147483647, and a number among the strings. "Currency" and "Volume" are sound
        // and must survive beside them.
        const string content = "{ \"ints\": { \"LevelIndex\": \"three\", \"Currency\": 40, \"Big\": 99999999999 }, \"floats\": { \"Volume\": 0.5 }, \"strings\": { \"Sound\": 1 } }";
        File.WriteAllText(PrefsFile, content);
        using var run = new HeadlessRunner(_dir);
        Assert.Equal(40, Prefs.GetInt("Currency"));
        Assert.Equal(0.5f, Prefs.GetFloat("Volume"));
        Assert.False(Prefs.HasKey("LevelIndex"));
        Assert.False(Prefs.HasKey("Big"));
        Assert.False(Prefs.HasKey("Sound"));
        var aside = Directory.GetFiles(_dir, PreferenceStore.FileName + ".damaged-*");
        Assert.Equal(content, File.ReadAllText(Assert.Single(aside)));
        // One message names the skipped entries as group and key, in the order they have in the
        // file.
        Assert.Contains(run.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("ints.LevelIndex, ints.Big, strings.Sound"));
    }

    [Fact]
    public void A_leftover_temporary_file_from_a_crash_does_not_disturb_the_saved_one()
    {
        using (new HeadlessRunner(_dir))
        {
            Prefs.SetInt("Currency", 120);
            Prefs.Save();
        }
        // Saves go through this same name, so the torn text must neither be read at start-up nor
        // block the next save.
        File.WriteAllText(PrefsFile + ".tmp", "{ torn");
        using (new HeadlessRunner(_dir))
        {
            Assert.Equal(120, Prefs.GetInt("Currency"));
            Prefs.SetInt("Currency", 130);
            Prefs.Save();
        }
        using (new HeadlessRunner(_dir)) Assert.Equal(130, Prefs.GetInt("Currency"));
    }

    [Fact]
    public void Resources_load_by_name_and_by_folder_in_the_store_order_and_missing_ones_are_none()
    {
        using var run = new HeadlessRunner();
        var made = 0;
        var store = run.Engine.Resources;
        // The factory counts its runs, which shows that repeated loads share one instance made a
        // single time.
        store.Register("PlayerData", () => { made++; return new Sample(); });
        store.Register("SpellSets/Sword", new Sample { Tag = "sword" });
        store.Register("SpellSets/Glaive", new Sample { Tag = "glaive" });
        store.Register("SpellSets/Deeper/Other", new Sample { Tag = "nested" });
        store.Register("SpellSets/Note", "not a sample");

        Assert.Same(Assets.Load<Sample>("PlayerData"), Assets.Load<Sample>("PlayerData"));
        Assert.Equal(1, made);
        // The test never sets Name; the asset gets it from the name it is registered under.
        Assert.Equal("PlayerData", Assets.Load<Sample>("PlayerData")!.Name);
        Assert.Null(Assets.Load<Sample>("Missing"));
        // An entry of another type gives null, just as a missing one does.
        Assert.Null(Assets.Load<Sample>("SpellSets/Note"));
        // Registration order puts Sword before Glaive, where sorting by name would turn them
        // round. The text entry and the one in the deeper folder are left out.
        Assert.Equal(new[] { "sword", "glaive" }, Assets.LoadAll<Sample>("SpellSets").Select(s => s.Tag));
        Assert.Empty(Assets.LoadAll<Sample>("Confettis"));
    }

    private sealed class Sample : DataAsset
    {
        public string Tag = "";
    }

    [Fact]
    public void The_log_reaches_listeners_and_the_file_and_can_be_switched_off()
    {
        using (var run = new HeadlessRunner(_dir))
        {
            Log.Info("hello");
            Log.Warning("careful");
            Log.Enabled = false;
            // Switched off, the log passes this line neither to the listeners nor to the file.
            Log.Error("hidden");
            Assert.Equal(new[] { new LogEntry(LogLevel.Info, "hello"), new LogEntry(LogLevel.Warning, "careful") }, run.Lines);
        }
        var file = File.ReadAllText(Path.Combine(_dir, Logger.FileName));
        Assert.Contains("info hello", file);
        Assert.Contains("warning careful", file);
        Assert.DoesNotContain("hidden", file);
    }

    [Fact]
    public void Random_ranges_honour_their_ends_and_a_seed_repeats()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var ints = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var n = a.Range(0, 3);
            // Each draw from one source is repeated on the other, even where the result is
            // dropped; a skipped call would leave the two out of step.
            Assert.Equal(n, b.Range(0, 3));
            ints.Add(n);
            var f = a.Range(-1f, 1f);
            b.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
            Assert.True(a.InsideUnitSphere().LengthSquared() <= 1f);
            b.InsideUnitSphere();
        }
        // The upper end of an int range is excluded, so 0 to 3 yields 0, 1 and 2.
        Assert.Equal(new[] { 0, 1, 2 }, ints.Order());
        // Equal ends are allowed and give that value back.
        Assert.Equal(5, a.Range(5, 5));
        Assert.Equal(2f, a.Range(2f, 2f));
    }
}
