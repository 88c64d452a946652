/*
 * Records one headless autoplay run and replays it through HostProgram.Run, whole, edited, damaged
 * or cut short, judging by exit code, output and error text. RecordedRun is a class fixture, so
 * the run is made once and its lines are shared; Edited writes changed copies beside it and leaves
 * the original alone. GameBoot swaps the static Boot.FirstScene while the recording is made and
 * again around each test, and puts the former value back afterwards. A replay ends with 0 when it
 * holds and with 3 when it diverges or is refused, while a record file that can't be written gives
 * 2.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Duskhand.Desktop.Hosting;
using Duskhand.Platform;
using TALMOR.Duskhand;

namespace Desktop.Tests;

/// <summary>One recorded autoplay run of three levels, shared by the replay tests.</summary>
public sealed class RecordedRun : IDisposable
{
    public RecordedRun()
    {
        Folder = Directory.CreateTempSubdirectory("duskhand-recording-").FullName;
        File = Path.Combine(Folder, "run.jsonl");
        // Lasts until the constructor returns, so the former boot function is back before a test
        // installs its own.
        using var boot = new GameBoot();
        var output = new StringWriter();
        // The run's data folder lies inside the fixture's folder, where a later test checks that
        // replays leave it unchanged.
        Code = HostProgram.Run(new[] { "--headless", "--autoplay", "--levels", "3", "--data-dir", Path.Combine(Folder, "data"), "--record", File }, TextReader.Null, output, TextWriter.Null, false);
        Summary = output.ToString().Trim();
        // The full name is needed because File alone means this class's own property. The file is
        // read only after Run has returned and the recording is finished.
        Lines = System.IO.File.ReadAllLines(File);
    }

    public string Folder { get; }
    public string File { get; }
    /// <summary>
    /// Stored rather than asserted here; the first replay test checks that it is 0.
    /// </summary>
    public int Code { get; }
    public string Summary { get; }
    public string[] Lines { get; }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

/// <summary>Boots the real game's scenes for the duration of a test.</summary>
internal sealed class GameBoot : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the former function and
    /// not the one installed below.
    /// </summary>
    private readonly Func<Engine, string> _original = Boot.FirstScene;

    public GameBoot() => Boot.FirstScene = static engine =>
    {
        GameContent.Register(engine);
        return SceneNames.MenuScene;
    };

    public void Dispose() => Boot.FirstScene = _original;
}

[Collection("Engine")]
public sealed class RecordingTests : IClassFixture<RecordedRun>, IDisposable
{
    private readonly RecordedRun _run;
    private readonly GameBoot _boot = new();

    public RecordingTests(RecordedRun run) => _run = run;

    public void Dispose() => _boot.Dispose();

    /// <summary>
    /// Returns the trimmed texts of both writers, so an empty string means that nothing but blanks
    /// was written.
    /// </summary>
    private (int Code, string Output, string Error) Replay(string file, params string[] more)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = HostProgram.Run(["--replay", file, .. more], TextReader.Null, output, error, false);
        return (code, output.ToString().Trim(), error.ToString().Trim());
    }

    /// <summary>
    /// The edit gets a copy of the array, so it may change lines in place without spoiling the
    /// shared recording for other tests. A name used twice overwrites the earlier file.
    /// </summary>
    private string Edited(string name, Func<string[], string[]> edit)
    {
        var path = Path.Combine(_run.Folder, name);
        File.WriteAllLines(path, edit(_run.Lines.ToArray()));
        return path;
    }

    [Fact]
    public void A_recorded_autoplay_run_of_three_levels_replays_to_the_identical_summary()
    {
        Assert.Equal(0, _run.Code);
        using (var summary = JsonDocument.Parse(_run.Summary)) Assert.Equal(3, summary.RootElement.GetProperty("levels").GetArrayLength());
        var header = JsonNode.Parse(_run.Lines[0])!;
        Assert.Equal("duskhand", (string?)header["recording"]);
        // The recorded run was given no seed, so the header has to state the one that was used.
        Assert.Equal(1, (int?)header["seed"]);
        Assert.NotNull(header["preferences"]!["ints"]);
        Assert.Contains(_run.Lines, l => l.Contains("\"h\":"));
        Assert.Contains(_run.Lines, l => l.Contains("[\"b\",\"Canvas/Play\",true]"));

        var (code, output, error) = Replay(_run.File);

        Assert.Equal("", error);
        Assert.Equal(0, code);
        Assert.Equal(_run.Summary, output);
        // The summary has to agree in three places: the recorded run's output, the replay's output
        // and the last line of the recording.
        Assert.Equal(_run.Summary, JsonNode.Parse(_run.Lines[^1])!["summary"]!.ToJsonString());
    }

    [Fact]
    public void A_replay_edited_by_one_input_stops_at_the_first_checksum_after_it_with_exit_code_3()
    {
        // Zero means that nothing has been edited yet. Once a frame is changed its number goes in
        // here and the loop skips the remaining lines, so exactly one input differs.
        long editedFrame = 0;
        var file = Edited("edited.jsonl", lines =>
        {
            for (var i = 1; i < lines.Length; i++)
            {
                var frame = JsonNode.Parse(lines[i])!.AsObject();
                // Skips lines without a frame number or without inputs, and everything before
                // frame 400, so the edit falls well into the run.
                if (editedFrame != 0 || frame["f"] is null || (long)frame["f"]! < 400 || frame["e"] is not JsonArray inputs) continue;
                var axis = inputs.OfType<JsonArray>().FirstOrDefault(e => (string?)e[0] == "a" && (string?)e[1] == "Horizontal");
                if (axis is null) continue;
                // Picks the opposite direction, so the value differs from the recorded one: 0.5
                // becomes -1, while 0 or -1 becomes 1.
                axis[2] = (float)axis[2]! > 0 ? -1f : 1f;
                editedFrame = (long)frame["f"]!;
                lines[i] = frame.ToJsonString();
            }
            return lines;
        });
        Assert.NotEqual(0, editedFrame);
        // Rounds up to a multiple of 60, the frames at which checksums are compared, by integer
        // division. Frame 401 gives 460 / 60 = 7 and so 420; frame 420 gives 479 / 60 = 7 and
        // stays 420.
        var checkedAt = (editedFrame + 59) / 60 * 60;

        var (code, output, error) = Replay(file);

        Assert.Equal(3, code);
        Assert.Equal("", output);
        Assert.Contains($"diverged from the recording at frame {checkedAt}", error);
    }

    /// <summary>A window's frame stalled for many seconds on a busy machine is a frame like any other, not damage.</summary>
    [Fact]
    public void A_frame_time_of_a_long_stall_is_read_as_a_frame_and_one_beyond_an_hour_as_damage()
    {
        // Puts a "dt" field in front of the frame number in the first frame line. The search
        // starts at index 1 to pass over the header.
        string WithFrameTime(string name, string seconds) => Edited(name, lines =>
        {
            var at = Array.FindIndex(lines, 1, l => l.StartsWith("{\"f\":", StringComparison.Ordinal));
            lines[at] = lines[at].Replace("{\"f\":", "{\"dt\":" + seconds + ",\"f\":");
            return lines;
        });

        var stalled = Replay(WithFrameTime("stalled.jsonl", "40.5"));
        var beyond = Replay(WithFrameTime("beyond.jsonl", "3600.5"));

        // The stall plays (and so leaves the recorded run at its next checksum); beyond an hour is refused as it is read.
        Assert.Equal(3, stalled.Code);
        // Both files end with exit code 3, so only the message tells a divergence during play from
        // a refusal while reading.
        Assert.Contains("diverged from the recording", stalled.Error);
        Assert.Equal(3, beyond.Code);
        Assert.Contains("a frame time is out of range", beyond.Error);
    }

    /// <summary>
    /// The first text selects the edit in the test's switch and the second must appear in the
    /// error. "not a recording" has no case of its own and is made by the default branch.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "a line in the middle cut in half", "is damaged at line" },
        { "another version", "was made by version '0.0.1-other'" },
        { "another format", "is of format 7" },
        { "not a recording", "is damaged in its first line" },
        { "the end frame edited to the largest number", "its end frame 2147483647 isn't the last recorded frame" },
        { "an axis of 1e308", "an axis value is out of range" },
        { "a frame line without its frame number", "a part every such line holds is missing" },
        { "a line that is not JSON", "isn't a whole JSON object" },
        { "a button name of 20 MB", "there is no button 'xxxxxxxx" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_recording_stops_with_a_message_and_exit_code_3(string damage, string message)
    {
        var file = Edited("damaged.jsonl", lines =>
        {
            switch (damage)
            {
                case "a line in the middle cut in half": lines[lines.Length / 2] = lines[lines.Length / 2][..10]; break;
                // The first replacement puts the other version in front of the real one, and the
                // second closes the string after it and moves the rest into a new "was" field.
                // With X as the real version the result is "version":"0.0.1-other","was":"X",
                // which is still valid JSON.
                case "another version": lines[0] = lines[0].Replace("\"version\":\"", "\"version\":\"0.0.1-other").Replace("0.0.1-other", "0.0.1-other\",\"was\":\""); break;
                case "another format": lines[0] = lines[0].Replace("\"format\":1", "\"format\":7"); break;
                case "the end frame edited to the largest number": lines[^1] = System.Text.RegularExpressions.Regex.Replace(lines[^1], "\"end\":\\d+", "\"end\":2147483647"); break;
                case "an axis of 1e308":
                    var at = Array.FindIndex(lines, l => l.Contains("[\"a\",\"Mouse X\",") || l.Contains("[\"a\",\"Horizontal\","));
                    // The braces in ${1} keep the group number apart from the digit that follows;
                    // without them it would be read as group 11. The value 1e308 fits a double but
                    // lies far beyond a float.
                    lines[at] = System.Text.RegularExpressions.Regex.Replace(lines[at], "(\\[\"a\",\"[^\"]+\",)[^\\]]+", "${1}1e308");
                    break;
                // The line stays valid JSON, so the refusal has to come from the missing field and
                // not from the parser.
                case "a frame line without its frame number": lines[lines.Length / 2] = lines[lines.Length / 2].Replace("{\"f\":", "{\"g\":"); break;
                case "a line that is not JSON": lines[lines.Length / 2] = "not json at all"; break;
                case "a button name of 20 MB":
                    var press = Array.FindIndex(lines, l => l.Contains("[\"b\",\"Canvas/Play\",true]"));
                    lines[press] = lines[press].Replace("Canvas/Play", new string('x', 20 * 1024 * 1024));
                    break;
                default: lines[0] = "{\"hello\":1}"; break;
            }
            return lines;
        });
        // A fresh folder is passed as the data folder, so finding it empty at the end shows that a
        // refused replay has written nothing there.
        var data = Directory.CreateTempSubdirectory("duskhand-replay-data-").FullName;
        try
        {
            var (code, output, error) = Replay(file, "--data-dir", data);

            Assert.Equal(3, code);
            Assert.Equal("", output);
            Assert.Contains(message, error);
            Assert.Single(error.Split('\n'));
            // A few hundred characters of anything quoted, and the game's words rather than the reader's.
            Assert.InRange(error.Length, 1, 1000);
            Assert.DoesNotContain("LineNumber", error);
            Assert.DoesNotContain("dictionary", error);
            Assert.DoesNotContain("Exception", error);
            Assert.Empty(Directory.GetFileSystemEntries(data));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Keeps the first half of the lines and seven characters of the next, as an interrupted write
    /// would. A broken last line is accepted with a note on the error output, whereas the damage
    /// test refuses a broken line that has others after it.
    /// </summary>
    [Fact]
    public void A_recording_cut_short_by_a_crash_replays_as_far_as_it_goes()
    {
        var file = Edited("cut.jsonl", lines => lines[..(lines.Length / 2)].Append(lines[lines.Length / 2][..7]).ToArray());

        var (code, output, error) = Replay(file);

        Assert.Equal(0, code);
        Assert.Contains("\"frames\":", output);
        Assert.Contains("without the run's end", error);
    }

    [Fact]
    public void Replays_never_touch_the_data_folder_and_recording_refuses_an_unwritable_file()
    {
        // Names and last write times are taken before and after a replay, so a file that was
        // added, removed or rewritten makes the arrays differ.
        var before = Directory.GetFiles(Path.Combine(_run.Folder, "data")).Select(f => (f, File.GetLastWriteTimeUtc(f))).ToArray();
        Replay(_run.File);
        Assert.Equal(before, Directory.GetFiles(Path.Combine(_run.Folder, "data")).Select(f => (f, File.GetLastWriteTimeUtc(f))).ToArray());

        // The two fail in different ways: a folder can't be opened as a file, while /dev/full
        // opens on Linux and refuses what is written. Both must give exit code 2 and a single
        // line.
        foreach (var unwritable in new[] { _run.Folder, "/dev/full" })
        {
            var error = new StringWriter();
            var code = HostProgram.Run(new[] { "--headless", "--frames", "1", "--record", unwritable }, TextReader.Null, TextWriter.Null, error, false);
            Assert.Equal(2, code);
            Assert.StartsWith("duskhand: --record", Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        }
    }
}
