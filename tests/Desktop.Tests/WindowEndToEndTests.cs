using System.Diagnostics;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>Runs the real executable on a (virtual) screen; skipped only where no screen can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualScreen.Launcher() is null)
            Skip = "No display and no Xvfb on this machine: the window test needs a screen (apt-get install xvfb).";
    }
}

/// <summary>A table of window cases, skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (VirtualScreen.Launcher() is null)
            Skip = "No display and no Xvfb on this machine: the window test needs a screen (apt-get install xvfb).";
    }
}

internal static class VirtualScreen
{
    // A screen of its own for each run. Xvfb picks a free display itself and names it once it listens, so runs started
    // at the same moment, by this suite or another beside it, never share one; a shared screen lets one run's window
    // lie over another's and spoil its pictures. The screen goes with the run.
    private const string OwnScreen = """
        fifo=$(mktemp -u) && mkfifo "$fifo" || exit 70
        Xvfb -displayfd 3 -nolisten tcp -screen 0 2600x1500x24 3>"$fifo" 2>/dev/null &
        screen=$!
        read -r display < "$fifo"; rm -f "$fifo"
        [ -n "$display" ] || { echo "the virtual screen did not start" >&2; exit 70; }
        DISPLAY=":$display" "$@" & game=$!
        # A terminate signal is the game's to answer: it closes as its window's close button does.
        trap 'kill -TERM "$game" 2>/dev/null' TERM
        while kill -0 "$game" 2>/dev/null; do wait "$game"; done
        wait "$game"; code=$?
        kill "$screen" 2>/dev/null; wait "$screen" 2>/dev/null
        exit $code
        """;

    /// <summary>How to start a program on a screen: on a virtual screen of its own when Xvfb exists, else on the display, else none.</summary>
    public static (string File, string[] Prefix)? Launcher()
    {
        if (OnPath("Xvfb") is not null && OnPath("bash") is { } bash) return (bash, new[] { "-c", OwnScreen, "virtual-screen", "dotnet" });
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return ("dotnet", Array.Empty<string>());
        return null;
    }

    public static string? OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}

/// <summary>
/// Runs the executable in a window on a virtual screen, in a data folder of its own. Each long window test has a class
/// of its own, so they run side by side.
/// </summary>
public abstract class WindowRuns : IDisposable
{
    protected string Folder { get; } = Directory.CreateTempSubdirectory("duskhand-window-").FullName;

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    protected (int Code, string Output, string Error) RunHost(params string[] args) => Run(VirtualScreen.Launcher()!.Value, args);

    /// <summary>
    /// A new data folder in which the player has switched 4× smoothing off in OPTIONS. Software GL spends half of a
    /// frame's work on it; the tests that measure the eye, the rig, allocations or a replay draw no less for it.
    /// </summary>
    protected string UnsmoothedDataFolder(string name)
    {
        var folder = Directory.CreateDirectory(Path.Combine(Folder, name)).FullName;
        using var log = new Duskhand.Platform.Logger(null, false);
        var store = new Duskhand.Platform.PreferenceStore(folder, log);
        store.SetInt(Duskhand.Desktop.Settings.RenderOptions.MsaaKey, 0);
        store.Save();
        store.Flush();
        return folder;
    }

    protected static (int Code, string Output, string Error) Run((string File, string[] Prefix) launcher, string[] args,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var result = ChildRun.RunAsync(args, launcher, TimeSpan.FromMinutes(6), environment).GetAwaiter().GetResult();
        return (result.Code, result.Output, result.Error);
    }

}

public sealed class WindowEndToEndTests : WindowRuns
{
    private static ImageResult Load(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);

    private static (byte R, byte G, byte B) Pixel(ImageResult image, int x, int y)
    {
        var i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    [WindowFact]
    public void The_window_runs_120_frames_and_writes_a_screenshot_of_its_size_showing_a_scene()
    {
        var shot = Path.Combine(Folder, "shots", "frame.png");

        var (code, output, error) = RunHost("--frames", "120", "--screenshot", shot, "--data-dir", Folder, "--mute");

        Assert.True(code == 0, $"exit code {code}\n{output}\n{error}");
        Assert.True(File.Exists(shot), "the screenshot was written");
        var image = Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < image.Height; y += 8)
        for (var x = 0; x < image.Width; x += 8)
            colours.Add(Pixel(image, x, y));
        Assert.True(colours.Count > 50, $"the picture shows a scene, not a flat fill ({colours.Count} colours)");
        Assert.Contains("120 frames: median", output);
        Assert.Contains("draw calls", output);
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void A_window_of_any_shape_is_filled_by_the_game_from_edge_to_edge(int width, int height)
    {
        var shot = Path.Combine(Folder, $"{width}x{height}.png");

        // Smoothing off: at the widest shape it is most of a software-drawn frame's work, and the edges are what is looked at.
        var (code, output, error) = RunHost("--frames", "30", "--screenshot", shot, "--data-dir", UnsmoothedDataFolder($"{width}x{height}"), "--mute", "--width", $"{width}", "--height", $"{height}");

        Assert.True(code == 0, $"exit code {code}\n{output}\n{error}");
        var image = Load(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
        // No bars: the scene reaches both sides and the top (the banner strip takes the foot).
        var black = ((byte)0, (byte)0, (byte)0);
        foreach (var (x, y) in new[] { (3, height / 3), (width - 4, height / 3), (width / 2, 3), (3, 3), (width - 4, 3), (width / 2, height / 2) })
            Assert.True(Pixel(image, x, y) != black, $"the picture reaches ({x}, {y})");
    }

    /// <summary>
    /// With --fast the window draws frame after frame with no cap, each a fixed sixtieth of a second of game time, so a
    /// run is as long in game time as its frames say and two runs of one seed end the same, frame counts and all.
    /// </summary>
    [WindowFact]
    public void A_fast_window_run_steps_a_sixtieth_of_a_second_a_frame_and_repeats_exactly()
    {
        string Summary(int run)
        {
            var recording = Path.Combine(Folder, $"fast{run}.jsonl");
            var (code, output, error) = RunHost("--fast", "--autoplay", "--frames", "400", "--mute", "--width", "640", "--height", "360",
                "--data-dir", UnsmoothedDataFolder($"data{run}"), "--record", recording);
            Assert.True(code == 0, $"exit code {code}\n{output}\n{error}");
            return System.Text.Json.Nodes.JsonNode.Parse(File.ReadLines(recording).Last())!["summary"]!.ToJsonString();
        }

        var summaries = new string[2];
        Parallel.For(0, 2, i => summaries[i] = Summary(i));

        Assert.Equal(summaries[0], summaries[1]);
        Assert.Contains("\"frames\":400,\"gameSeconds\":6.67", summaries[0]);
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_exits_non_zero_with_one_line()
    {
        // /proc takes no new files, even for the superuser.
        var (code, output, error) = RunHost("--frames", "5", "--screenshot", "/proc/duskhand-shot.png", "--data-dir", Folder, "--mute");

        Assert.NotEqual(0, code);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("screenshot"));
        Assert.StartsWith("duskhand: ", line);
    }

}

public sealed class WindowAllocationTests : WindowRuns
{
    /// <summary>
    /// On the JIT, code is compiled quickly at its first call and again, better, once it has run a while, sometimes in
    /// the middle of a call on the thread that runs it; the runtime's bookkeeping for that allocates some 40 bytes a
    /// method on the game's thread (the shipped native executable compiles nothing). How soon a method is compiled again
    /// depends on how many frames the machine manages, so on a busy machine it fell into steady play. Each method
    /// compiled once, fully, at its first call, what the figure counts is the game's own; the few frames that first
    /// call a method the host counts apart.
    /// </summary>
    private static readonly Dictionary<string, string> CompiledOnce = new() { ["DOTNET_TieredCompilation"] = "0" };

    /// <summary>
    /// The host's own figure for steady play (frames of a level in play), with the bot fighting through the first levels
    /// (the bot's own work is left out of it). What a fresh process would otherwise pay in play the first time (calls by
    /// name, the solver's room, the registries' lists) is made before play, so the figure is exactly zero. The run is
    /// 1400 frames (some 25 s on an idle machine) or a minute and a half of game time, whichever comes first: with two
    /// suites and more beside it, when frames come at a few a second and the warm-up of each level takes many seconds,
    /// it still counts a good stretch of steady play.
    /// </summary>
    [WindowFact]
    public void Steady_play_in_the_window_allocates_nothing()
    {
        var (code, output, error) = Run(VirtualScreen.Launcher()!.Value,
            ["--frames", "1400", "--seconds", "90", "--autoplay", "--fast", "--data-dir", UnsmoothedDataFolder("data"), "--mute", "--width", "640", "--height", "360"], CompiledOnce);

        Assert.True(code == 0, $"exit code {code}\n{output}\n{error}");
        var figure = System.Text.RegularExpressions.Regex.Match(output, @"([\d.]+) bytes allocated per frame over (\d+) frames of steady play \((\d+) bytes in all\)");
        Assert.True(figure.Success, $"the host reports its figure: {output}");
        Assert.True(int.Parse(figure.Groups[2].Value) >= 40, $"the figure covers a good stretch of play: {figure.Value}");
        Assert.True(figure.Groups[3].Value == "0", $"steady play allocated {figure.Groups[3].Value} bytes ({figure.Groups[1].Value} a frame)");
    }
}

public sealed class WindowWallWalkTests : WindowRuns
{
    /// <summary>
    /// A recording made for the purpose: PLAY on the menu and the start screen, then the first level's player walks
    /// straight into the wall ahead, slides along it to the left-hand gate and presses on through the gate's frame.
    /// </summary>
    private void WriteWallWalk(string path)
    {
        // The player had switched smoothing off: the replay starts from the recorded preferences.
        var preferences = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(UnsmoothedDataFolder("recorded"), Duskhand.Platform.PreferenceStore.FileName)))!.ToJsonString();
        var lines = new List<string>
        {
            "{\"recording\":\"duskhand\",\"format\":1,\"version\":\"" + Duskhand.Desktop.Recording.GameVersion.Current + "\",\"seed\":1,\"frameSeconds\":0.016666666666666666,"
            + "\"options\":{\"host\":\"window\",\"autoplay\":\"false\",\"ads\":\"ready\"},\"preferences\":" + preferences + "}",
        };
        var inputs = new SortedDictionary<int, List<string>>();
        void At(int frame, string input)
        {
            if (!inputs.TryGetValue(frame, out var list)) inputs[frame] = list = new List<string>();
            list.Add(input);
        }
        // Return presses PLAY wherever it shows (the menu, then the level's start screen) and does nothing in play.
        for (var f = 30; f <= 600; f += 30)
        {
            At(f, "[\"k\",\"Return\",true]");
            At(f + 1, "[\"k\",\"Return\",false]");
        }
        At(700, "[\"a\",\"Vertical\",1]");
        At(980, "[\"a\",\"Horizontal\",-1]");
        At(1040, "[\"a\",\"Horizontal\",-0.25]");
        At(1220, "[\"a\",\"Vertical\",0]");
        At(1220, "[\"a\",\"Horizontal\",0]");
        const int end = 1240;
        for (var f = 1; f <= end; f++)
        {
            if (inputs.TryGetValue(f, out var list)) lines.Add("{\"f\":" + f + ",\"e\":[" + string.Join(",", list) + "]}");
            else if (f % 50 == 0 || f == end) lines.Add("{\"f\":" + f + "}");
        }
        File.WriteAllLines(path, lines);
    }

    [WindowFact]
    public void Walking_into_a_wall_and_through_a_gate_frame_keeps_the_eye_clear_of_them_and_the_hands_drawn()
    {
        var recording = Path.Combine(Folder, "wall-walk.jsonl");
        WriteWallWalk(recording);

        // A small window: the figures are the eye's and the rig's, not the picture's, and it draws quicker.
        var (code, output, error) = RunHost("--replay", recording, "--window", "--fast", "--mute", "--width", "640", "--height", "360");

        Assert.True(code == 0, $"exit code {code}\n{output}\n{error}");
        var figure = System.Text.RegularExpressions.Regex.Match(output,
            @"the eye came within ([\d.]+) of a wall \(near plane ([\d.]+)\) and the hands were drawn in (\d+) of (\d+) frames");
        Assert.True(figure.Success, $"the host reports the first-person figures: {output}");
        var nearest = double.Parse(figure.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        var nearPlane = double.Parse(figure.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(nearest < 0.5, $"the walk never reached a wall (the eye kept {nearest} from them)");
        Assert.True(nearest > 2 * nearPlane, $"the eye came within {nearest} of a wall, its near plane at {nearPlane}");
        var frames = int.Parse(figure.Groups[4].Value);
        Assert.True(frames >= 300, $"only {frames} frames were in play");
        Assert.Equal(frames, int.Parse(figure.Groups[3].Value));
    }
}

public sealed class HeadlessRecordingInWindowTests : WindowRuns
{
    /// <summary>
    /// A run recorded headless, watched in the window: the window's menu offers OPTIONS, which the headless run's had
    /// not, and the window's shape is not the recorded canvas; the replay shows the recorded run all the same.
    /// </summary>
    [WindowFact]
    public void A_headless_recording_replays_in_the_window_to_its_end()
    {
        var recording = Path.Combine(Folder, "headless.jsonl");
        var recorded = ChildRun.RunAsync(["--headless", "--autoplay", "--frames", "600", "--data-dir", UnsmoothedDataFolder("headless"), "--mute", "--record", recording])
            .GetAwaiter().GetResult();
        Assert.True(recorded.Code == 0, recorded.ToString());

        var watched = RunHost("--replay", recording, "--window", "--fast", "--mute", "--width", "640", "--height", "360");

        Assert.True(watched.Code == 0 && !watched.Error.Contains("diverged"), $"exit code {watched.Code}\n{watched.Output}\n{watched.Error}");
        Assert.Contains("600 frames", watched.Output);
    }
}

public sealed class WindowReplayTests : WindowRuns
{
    /// <summary>
    /// The recording is made while headless runs keep the machine busy beside it, so the window's frames come unevenly;
    /// the replay must still meet every checksum, loose bodies' poses included.
    /// </summary>
    [WindowFact]
    public void A_run_recorded_in_the_window_on_a_busy_machine_replays_headless_to_the_same_summary()
    {
        var recording = Path.Combine(Folder, "window.jsonl");
        var busy = Enumerable.Range(0, 3).Select(i => ChildRun.RunAsync(
            ["--headless", "--autoplay", "--levels", "4", "--seed", $"{i + 2}", "--data-dir", Directory.CreateDirectory(Path.Combine(Folder, $"busy{i}")).FullName, "--mute"])).ToArray();
        var recorded = RunHost("--autoplay", "--seconds", "15", "--data-dir", UnsmoothedDataFolder("data"), "--mute", "--record", recording, "--width", "640", "--height", "360");
        Assert.True(recorded.Code == 0, $"exit code {recorded.Code}\n{recorded.Output}\n{recorded.Error}");
        Task.WaitAll(busy);
        Assert.Contains("\"host\":\"window\"", File.ReadLines(recording).First());

        var replayed = Run(("dotnet", Array.Empty<string>()), new[] { "--replay", recording });

        Assert.True(replayed.Code == 0, $"exit code {replayed.Code}\n{replayed.Output}\n{replayed.Error}");
        var ending = System.Text.Json.Nodes.JsonNode.Parse(File.ReadLines(recording).Last())!;
        var summary = System.Text.Json.Nodes.JsonNode.Parse(replayed.Output.Split('\n').Last(l => l.StartsWith('{')));
        Assert.True(System.Text.Json.Nodes.JsonNode.DeepEquals(ending["summary"], summary), $"{ending["summary"]} against {summary}");
    }
}

/// <summary>Hot reload: a level file saved while the window plays it.</summary>
public sealed class LevelHotReloadTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("duskhand-hot-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private const string Level = "name: Hot\nenvironment: {0}\nmap:\n#######\n#..c..#\n#.....#\n#..^..#\n#######\n";

    /// <summary>
    /// The window opens on the menu with --level; a save of the level file starts that level from the new file (no
    /// one presses PLAY, so only the reload can bring the game scene), and a later save that fails the check leaves it
    /// running with the problems in the log. Then a terminate signal closes the game as its close button would: it
    /// exits 0 and its recording ends with the run's summary.
    /// </summary>
    [WindowFact]
    public void Saving_the_level_file_restarts_it_and_a_failing_save_keeps_the_last_good_level()
    {
        var level = Path.Combine(_folder, "hot.level");
        var recording = Path.Combine(_folder, "run.jsonl");
        File.WriteAllText(level, string.Format(Level, "dusk"));
        var (file, prefix) = VirtualScreen.Launcher()!.Value;
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in prefix) start.ArgumentList.Add(a);
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "duskhand.dll"));
        foreach (var a in new[] { "--level", level, "--mute", "--data-dir", Path.Combine(_folder, "data"), "--record", recording })
            start.ArgumentList.Add(a);
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            // Saved again and again until the window has started watching and takes one in.
            var environments = new[] { "day", "mist" };
            var saves = 0;
            Assert.True(Until(() => lines.Any(l => l.Contains("its level starts again from the new file")), () => File.WriteAllText(level, string.Format(Level, environments[saves++ % 2]))),
                $"no save was taken in:\n{string.Join('\n', lines)}");

            File.WriteAllText(level, string.Format(Level, "noon"));
            Assert.True(Until(() => lines.Any(l => l.Contains("the last good level plays on")), () => { }), string.Join('\n', lines));
            Assert.Contains(lines, l => l.Contains($"{level}:2:14: there is no environment 'noon'"));
        }
        finally
        {
            using (var terminate = Process.Start("kill", ["-TERM", $"{process.Id}"])) terminate.WaitForExit();
            if (!process.WaitForExit(TimeSpan.FromMinutes(1))) process.Kill(entireProcessTree: true);
        }
        Assert.Equal(0, process.ExitCode);
        var summary = System.Text.Json.Nodes.JsonNode.Parse(File.ReadLines(recording).Last())!["summary"]!;
        Assert.Equal("SampleScene", (string?)summary["scene"]);
    }

    // Looks about once a second for a minute at most, doing the step between looks; a save then stands still for
    // longer than the watcher's two looks.
    private static bool Until(Func<bool> done, Action step)
    {
        for (var i = 0; i < 50; i++)
        {
            if (done()) return true;
            step();
            Thread.Sleep(1200);
        }
        return done();
    }
}

/// <summary>Runs only where a virtual screen and a key sender can be had (apt-get install xvfb xdotool).</summary>
public sealed class KeysFactAttribute : FactAttribute
{
    public KeysFactAttribute()
    {
        if (!KeySender.Available) Skip = "The test sends keys to the window: it needs Xvfb and xdotool (apt-get install xvfb xdotool).";
    }
}

/// <summary>A virtual screen of the test's own, and keys sent to a window on it, as a person at the keyboard would.</summary>
internal sealed class KeySender : IDisposable
{
    private readonly Process _screen;

    public static bool Available => VirtualScreen.OnPath("Xvfb") is not null && VirtualScreen.OnPath("xdotool") is not null;

    public KeySender()
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "1600x1000x24" }) start.ArgumentList.Add(a);
        _screen = Process.Start(start)!;
        _screen.ErrorDataReceived += (_, _) => { };
        _screen.BeginErrorReadLine();
        Display = ":" + _screen.StandardOutput.ReadLine();
    }

    public string Display { get; }

    /// <summary>Waits for the game's window to show and returns its id.</summary>
    public string WindowId() => Run("search", "--sync", "--onlyvisible", "--name", "Duskhand").Split('\n')[0].Trim();

    public void Key(string window, string key) => Run("key", "--window", window, key);

    public void Press(string window, string key, bool down) => Run(down ? "keydown" : "keyup", "--window", window, key);

    private string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = Display;
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30))) process.Kill();
        return output;
    }

    public void Dispose()
    {
        _screen.Kill();
        _screen.WaitForExit();
        _screen.Dispose();
    }
}

public sealed class KeyboardRecordingTests : WindowRuns
{
    /// <summary>
    /// A person's run on the keyboard, recorded in the window: PLAY through the menu and the start screen with Return,
    /// a walk forwards and a throw. The keyboard player's controls are not the touch player's, so the replays must set
    /// the scheme the window had; both the headless replay and the one in the window meet every checksum. The keys
    /// go by the frames the recording has reached, not by the clock, so a slow machine sends them at the same moments.
    /// </summary>
    [KeysFact]
    public void A_keyboard_players_window_recording_replays_headless_and_in_the_window()
    {
        var recording = Path.Combine(Folder, "keys.jsonl");
        using var keys = new KeySender();
        var screen = new Dictionary<string, string> { ["DISPLAY"] = keys.Display };
        var run = ChildRun.RunAsync(["--frames", "540", "--mute", "--width", "640", "--height", "360", "--data-dir", UnsmoothedDataFolder("data"), "--record", recording],
            environment: screen);
        var window = keys.WindowId();
        var frame = 60;
        for (var i = 0; i < 4; i++, frame += 40)
        {
            WaitForFrame(recording, frame, run);
            keys.Key(window, "Return");
        }
        WaitForFrame(recording, frame += 60, run);
        keys.Press(window, "w", down: true);
        WaitForFrame(recording, frame += 120, run);
        keys.Press(window, "w", down: false);
        keys.Key(window, "space");
        var recorded = run.GetAwaiter().GetResult();
        Assert.True(recorded.Code == 0, recorded.ToString());
        var lines = File.ReadAllLines(recording);
        Assert.Contains(lines, l => l.Contains("[\"a\",\"Vertical\",1]"));
        Assert.Contains(lines, l => l.Contains("Scheme:KeyboardMouse"));
        var ending = System.Text.Json.Nodes.JsonNode.Parse(lines[^1])!["summary"]!;
        Assert.Equal("SampleScene", (string?)ending["scene"]);

        var replays = Task.WhenAll(
            ChildRun.RunAsync(["--replay", recording]),
            ChildRun.RunAsync(["--replay", recording, "--window", "--fast", "--mute", "--width", "640", "--height", "360"], environment: screen));
        var (headless, watched) = (replays.GetAwaiter().GetResult()[0], replays.GetAwaiter().GetResult()[1]);

        Assert.True(headless.Code == 0, headless.ToString());
        Assert.True(System.Text.Json.Nodes.JsonNode.DeepEquals(ending, System.Text.Json.Nodes.JsonNode.Parse(headless.Summary)), $"{ending} against {headless.Summary}");
        Assert.True(watched.Code == 0 && !watched.Error.Contains("diverged"), watched.ToString());
    }

    // The window on the real clock writes a line for every frame (each has its own length), so the last line's frame is
    // how far the run has come.
    private static void WaitForFrame(string recording, int frame, Task run)
    {
        var limit = DateTime.UtcNow + TimeSpan.FromMinutes(2);
        while (LastFrame(recording) < frame)
        {
            Assert.False(run.IsCompleted, $"the run ended before frame {frame}");
            Assert.True(DateTime.UtcNow < limit, $"the run did not reach frame {frame}");
            Thread.Sleep(20);
        }
    }

    private static int LastFrame(string recording)
    {
        if (!File.Exists(recording)) return 0;
        using var file = new FileStream(recording, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(file);
        var last = 0;
        while (reader.ReadLine() is { } line)
        {
            var match = System.Text.RegularExpressions.Regex.Match(line, @"^\{""f"":(\d+)");
            if (match.Success) last = int.Parse(match.Groups[1].Value);
        }
        return last;
    }
}
