/*
 * Writes a real preference file into a temporary folder, spoils it on disk and starts a new
 * HeadlessRunner on the same folder, which loads and repairs it. SaveTwoGenerations prepares the
 * file and its previous generation; then Damage alters its bytes, or PutInPlace swaps it for
 * something that is no regular file. Values are read back through the static Prefs, which works on
 * the engine now running, so each runner is disposed before the file is touched or the next one
 * starts. Further starts check that the repair itself was saved.
 */
using System.Diagnostics;
using System.Text;
using Duskhand.Platform;
using Duskhand.Platform.Hosting;

namespace Platform.Tests.Core;

/// <summary>
/// The store's promise under damage: two saves are made (the older one becomes the previous generation), the newer
/// file is damaged in one entry, and the next start must keep every undamaged entry at its newest value and bring the
/// damaged one back from the previous generation.
/// </summary>
[Collection("Engine")]
public sealed class PreferenceRecoveryTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so no two cases share a folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("duskhand-recovery-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PrefsFile => Path.Combine(_dir, PreferenceStore.FileName);

    // The newer generation's values; the older one holds each int minus 1, and "old " before each text.
    private static readonly (string Key, int Value)[] Ints = { ("Currency", 1234), ("GamePlayCount", 17), ("LevelIndex", 5), ("WeaponIndex", 2) };
    /// <summary>
    /// Damage looks for some of these names and values as literal text, such as "of the"; a change
    /// here needs the same change there.
    /// </summary>
    private static readonly (string Key, string Value)[] Texts = { ("Name", "Keeper of the gate"), ("Sound", "True") };
    private const string FloatKey = "Volume";
    private const float FloatValue = 0.75f;

    private void SaveTwoGenerations()
    {
        using (var run = new HeadlessRunner(_dir))
        {
            foreach (var (key, value) in Ints) Prefs.SetInt(key, value - 1);
            foreach (var (key, value) in Texts) Prefs.SetString(key, "old " + value);
            // The older generation holds 0.375, so a fallback to it would show.
            Prefs.SetFloat(FloatKey, FloatValue / 2);
            Prefs.Save();
            // On disk before the next save is made: saves waiting together are written as the newest alone, and then
            // there would be no older generation to recover from.
            run.Engine.Preferences.Flush();
            foreach (var (key, value) in Ints) Prefs.SetInt(key, value);
            foreach (var (key, value) in Texts) Prefs.SetString(key, value);
            Prefs.SetFloat(FloatKey, FloatValue);
            // Not flushed here: leaving the block disposes the runner, and callers read the new
            // values from the file straight afterwards, so disposal has to finish the write.
            Prefs.Save();
        }
    }

    /// <summary>
    /// Changes the first occurrence only and returns a new array, which may differ in length. The
    /// assert makes a change of file format fail loudly instead of testing an undamaged file.
    /// </summary>
    private static byte[] Replace(byte[] file, string find, Func<byte[], byte[]> change)
    {
        var needle = Encoding.UTF8.GetBytes(find);
        var at = file.AsSpan().IndexOf(needle);
        Assert.True(at >= 0, $"'{find}' is not in the file");
        return [.. file[..at], .. change(needle), .. file[(at + needle.Length)..]];
    }

    /// <summary>
    /// The key names the entry expected at its older value. Where it is null, the newest value of
    /// every entry must survive, even under a broken heading. Each kind needs its own arm in
    /// Damage.
    /// </summary>
    public static TheoryData<string, string?> DamageKinds => new()
    {
        // kind, the one entry it damages (null: none)
        { "flipped bit that breaks the syntax", "Currency" },
        { "flipped bit that turns one digit into another", "GamePlayCount" },
        { "bytes inserted into a value", "LevelIndex" },
        { "invalid UTF-8 inside a text", "Name" },
        { "deep nesting in one entry", "WeaponIndex" },
        { "damaged section heading", null },
        { "damaged check", null },
        { "byte-order mark", null },
        { "cut short inside the texts", "Sound" },
        { "one name turned into another", "WeaponIndex" },
        { "invalid UTF-8 in a section heading", null },
        { "the first heading unreadable", null },
        { "invalid UTF-8 inside a check", null },
        { "damaged heading of the checks", null },
        { "unreadable heading of the checks", null },
        { "the checks' heading and one text damaged", "Name" },
    };

    /// <summary>
    /// The flips are chosen by their result: '2' with 0x40 gives 'r', so 1234 becomes 1r34 and no
    /// longer parses; '7' with 0x02 gives '5', so 17 becomes 15, a valid number that only a check
    /// can expose. Likewise "floats" turns into "flgats" and "checks" into "clecks", still readable
    /// as names. Renaming WeaponIndex leaves LevelIndex in the file twice, with 5 and 2, and the
    /// test expects 5 to win. An unknown kind throws.
    /// </summary>
    private static byte[] Damage(string kind, byte[] file) => kind switch
    {
        "flipped bit that breaks the syntax" => Replace(file, "1234", b => [b[0], (byte)(b[1] ^ 0x40), b[2], b[3]]),
        "flipped bit that turns one digit into another" => Replace(file, "\"GamePlayCount\": 17", b => [.. b[..^1], (byte)(b[^1] ^ 0x02)]),
        "bytes inserted into a value" => Replace(file, "\"LevelIndex\": 5", b => [.. b[..^1], 0x00, 0x17, (byte)'#', .. b[^1..]]),
        "invalid UTF-8 inside a text" => Replace(file, "of the", b => [.. b[..2], 0xFF, .. b[2..]]),
        "deep nesting in one entry" => Replace(file, "\"WeaponIndex\": 2", b => [.. "\"WeaponIndex\": "u8, .. Enumerable.Repeat((byte)'[', 500), .. Enumerable.Repeat((byte)']', 500)]),
        "damaged section heading" => Replace(file, "\"floats\"", b => [.. b[..3], (byte)(b[3] ^ 0x08), .. b[4..]]),
        "damaged check" => DamageFirstCheck(file),
        "byte-order mark" => [0xEF, 0xBB, 0xBF, .. file],
        "cut short inside the texts" => file[..file.AsSpan().IndexOf("\"Sound\""u8)],
        "one name turned into another" => Replace(file, "\"WeaponIndex\": 2", _ => "\"LevelIndex\": 2"u8.ToArray()),
        "invalid UTF-8 in a section heading" => Replace(file, "\"ints\"", b => [b[0], b[1], 0xFF, .. b[3..]]),
        "the first heading unreadable" => Replace(file, "\"ints\"", b => [b[0], b[1], 0x00, .. b[3..]]),
        "invalid UTF-8 inside a check" => DamageFirstCheck(file, 0xFF),
        "damaged heading of the checks" => Replace(file, "\"checks\"", b => [.. b[..2], (byte)(b[2] ^ 0x04), .. b[3..]]),
        "the checks' heading and one text damaged" => Replace(Replace(file, "\"checks\": {", b => [.. b[..^1], (byte)'[']), "\"Keeper", b => b[1..]),
        "unreadable heading of the checks" => Replace(file, "\"checks\"", b => [b[0], b[1], 0x00, .. b[3..]]),
        _ => throw new ArgumentException(kind),
    };

    // Changes the first check's first digit, keeping it a hexadecimal digit unless another byte is given.
    private static byte[] DamageFirstCheck(byte[] file, byte? into = null)
    {
        var at = file.AsSpan().IndexOf("\"checks\""u8);
        // The heading is followed by a colon and a brace, so the first colon, space and quote
        // belong to the first entry; adding 3 steps past them to the first character of its value.
        var quote = at + file.AsSpan(at).IndexOf(": \""u8) + 3;
        var copy = file.ToArray();
        // An 'a' becomes 'b' and anything else becomes 'a', so the byte changes whatever it was.
        copy[quote] = into ?? (copy[quote] == (byte)'a' ? (byte)'b' : (byte)'a');
        return copy;
    }

    [Theory]
    [MemberData(nameof(DamageKinds))]
    public void Each_kind_of_damage_keeps_every_undamaged_entry_and_the_previous_generation_brings_back_the_damaged_one(string kind, string? damagedKey)
    {
        SaveTwoGenerations();
        var damaged = Damage(kind, File.ReadAllBytes(PrefsFile));
        File.WriteAllBytes(PrefsFile, damaged);

        using (var run = new HeadlessRunner(_dir))
        {
            // With Currency damaged this expects 1233, otherwise 1234. The fallback -99 would
            // reveal an entry that was lost altogether.
            foreach (var (key, value) in Ints) Assert.Equal(key == damagedKey ? value - 1 : value, Prefs.GetInt(key, -99));
            foreach (var (key, value) in Texts) Assert.Equal(key == damagedKey ? "old " + value : value, Prefs.GetString(key, "missing"));
            // No kind damages the float's own entry, so the newest 0.75 is expected even when its
            // section heading is broken.
            Assert.Equal(FloatValue, Prefs.GetFloat(FloatKey, -1));
            var asides = Directory.GetFiles(_dir, PreferenceStore.FileName + ".damaged-*");
            // A byte-order mark does not count as damage: nothing is set aside or logged, and the
            // repair checks below do not apply.
            if (kind == "byte-order mark")
            {
                Assert.Empty(asides);
                Assert.DoesNotContain(run.Lines, l => l.Level == LogLevel.Error);
                return;
            }
            Assert.Single(asides);
            // The whole repair is reported in one error line, which names both the move and the
            // entry brought back.
            var line = Assert.Single(run.Lines, l => l.Level == LogLevel.Error).Message;
            Assert.Contains("were moved to", line);
            if (damagedKey is not null) Assert.Contains($"brought back {damagedKey} from the previous generation", line);
        }
        // Damaged bytes never become the generation a later repair would fall back on.
        Assert.NotEqual(damaged, File.ReadAllBytes(PrefsFile + PreferenceStore.PreviousSuffix));
        // The recovered values were written back whole: the next start finds nothing to repair.
        using (var again = new HeadlessRunner(_dir))
        {
            Assert.DoesNotContain(again.Lines, l => l.Level == LogLevel.Error);
            // A recovered value must come from the file now, as nothing has set it since the
            // repair.
            Assert.Equal(Ints[0].Value - (damagedKey == "Currency" ? 1 : 0), Prefs.GetInt("Currency"));
        }
    }

    [Fact]
    public void A_file_damaged_beyond_reading_is_replaced_by_the_whole_previous_generation()
    {
        SaveTwoGenerations();
        File.WriteAllBytes(PrefsFile, "\u0000\u0001garbage"u8.ToArray());
        using var run = new HeadlessRunner(_dir);
        // No entry can be read from the garbage, so all of them come back at their older values.
        foreach (var (key, value) in Ints) Assert.Equal(value - 1, Prefs.GetInt(key));
        Assert.Equal("old True", Prefs.GetString("Sound"));
    }

    /// <summary>
    /// Each kind needs a case in PutInPlace, which has no default: an unknown one would only delete
    /// the file.
    /// </summary>
    public static TheoryData<string> SpecialKinds => new() { "fifo", "folder", "link to an endless device", "link to an empty device", "huge file", "dangling link", "link to a folder" };

    private void PutInPlace(string kind)
    {
        // The path must be free first, since neither a fifo, a folder nor a link can be created
        // over an existing file.
        File.Delete(PrefsFile);
        switch (kind)
        {
            // Opening a fifo to read blocks until a writer appears, so a plain open would hang the
            // start.
            case "fifo": Run("mkfifo", PrefsFile); break;
            // The inner folder keeps it from being empty, so removing it as an empty folder would
            // fail.
            case "folder": Directory.CreateDirectory(Path.Combine(PrefsFile, "inner")); break;
            // Reading this device never reaches an end, so reading to the end of the file would
            // not return.
            case "link to an endless device": File.CreateSymbolicLink(PrefsFile, "/dev/zero"); break;
            case "link to an empty device": File.CreateSymbolicLink(PrefsFile, "/dev/null"); break;
            case "huge file":
                // One byte over the limit, set by length without writing any content.
                using (var f = File.Create(PrefsFile)) f.SetLength(PreferenceStore.MaxFileBytes + 1L);
                break;
            case "dangling link": File.CreateSymbolicLink(PrefsFile, Path.Combine(_dir, "nowhere")); break;
            case "link to a folder":
                Directory.CreateDirectory(Path.Combine(_dir, "elsewhere"));
                File.CreateSymbolicLink(PrefsFile, Path.Combine(_dir, "elsewhere"));
                break;
        }
    }

    private static void Run(string program, string argument)
    {
        // The argument goes in as a list item, so a path with spaces needs no quoting.
        using var process = Process.Start(new ProcessStartInfo(program, [argument]) { UseShellExecute = false })!;
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    [Theory]
    [MemberData(nameof(SpecialKinds))]
    public void Something_other_than_a_regular_file_in_place_of_the_save_is_set_aside_within_a_second(string kind)
    {
        // The kinds rely on mkfifo and on device paths; on other systems the test passes without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        SaveTwoGenerations();
        PutInPlace(kind);

        // Started after the setup, so the limit covers the runner's construction, in which the
        // store is loaded, and not the time mkfifo takes.
        var watch = Stopwatch.StartNew();
        using (var run = new HeadlessRunner(_dir))
        {
            Assert.InRange(watch.Elapsed.TotalSeconds, 0, 1);
            // The newest save is gone entirely, which leaves 1233 from the previous generation.
            Assert.Equal(Ints[0].Value - 1, Prefs.GetInt("Currency"));
            var line = Assert.Single(run.Lines, l => l.Level != LogLevel.Info).Message;
            Assert.Contains("from the previous generation", line);
            // A new value saved after the recovery shows that the path is usable again.
            Prefs.SetInt("Currency", 5);
            Prefs.Save();
        }
        // Looks for entries of any sort, because a folder set aside would be missed by a search
        // for files. One match also means the later save set nothing else aside.
        Assert.Single(Directory.GetFileSystemEntries(_dir, PreferenceStore.FileName + ".damaged-*"));
        // File.Exists follows links, so the link target is checked too, to be sure the save is a
        // regular file.
        Assert.True(File.Exists(PrefsFile) && new FileInfo(PrefsFile).LinkTarget is null);
        // Only the link was set aside: what it pointed at is untouched.
        if (kind == "link to a folder") Assert.True(Directory.Exists(Path.Combine(_dir, "elsewhere")));
        using (new HeadlessRunner(_dir)) Assert.Equal(5, Prefs.GetInt("Currency"));
    }

    [Fact]
    public void A_save_keeps_the_generation_it_replaces_beside_the_file()
    {
        SaveTwoGenerations();
        var previous = File.ReadAllText(PrefsFile + PreferenceStore.PreviousSuffix);
        Assert.Contains("\"Currency\": 1233", previous);
        Assert.Contains("\"Currency\": 1234", File.ReadAllText(PrefsFile));
        // No temporary file may be left in the folder once the saves are done.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }
}
