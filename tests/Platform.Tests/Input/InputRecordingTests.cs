/*
 * Checks that input fed to an engine can be written to a file and played back with the same
 * outcome. The first two tests run one scene twice, with an InputRecorder as the engine's clock
 * and then an InputReplayer in its place, and compare what the scene did. In both runs Attach
 * comes before the scene loads, and Finish ends the recording before Load reads it. The last test
 * points the recorder at a device that refuses writes and expects the game to carry on.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Input;
using Duskhand.Platform.UI;

namespace Platform.Tests.Input;

/// <summary>The recording loop on a bare engine: what is fed between frames comes back before the same frame.</summary>
[Collection("Engine")]
public sealed class InputRecordingTests : IDisposable
{
    /// <summary>
    /// Each test instance gets its own directory, and Dispose removes it along with the recordings
    /// inside.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("duskhand-input-recording-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed class Mover : Behaviour
    {
        /// <summary>
        /// Position adds up frame by frame, so input that arrives one frame early or late shifts
        /// the later positions too. X grows by the axis value, and Y by 1 for each frame Space is
        /// held.
        /// </summary>
        protected override void OnFrame() => Transform.Position += new Vector3(Controls.GetAxis("Horizontal"), Controls.GetKey("Space") ? 1 : 0, 0);
    }

    private static void Build(Scene scene) => new SceneObject("Mover").Add<Mover>();

    [Fact]
    public void Axes_keys_pointer_text_and_host_actions_replay_before_the_frame_they_were_fed_for()
    {
        var file = Path.Combine(_dir, "run.jsonl");
        var moved = new List<Vector3>();
        using (var recorder = new InputRecorder(file, new FixedFrameClock()))
        using (var engine = new Engine(new EngineOptions { Clock = recorder, LogToConsole = false }))
        {
            recorder.Attach(engine, new RecordingHeader { Version = "test" });
            engine.Scenes.Register("s", Build);
            engine.Scenes.LoadNow("s");
            // Input is fed ahead of Step, so frame n already sees what was fed for it. Nothing is
            // fed after frame 50, so the end at frame 130 can't be inferred from the last input.
            for (var frame = 1; frame <= 130; frame++)
            {
                if (frame == 10) engine.Input.FeedAxis("Horizontal", 0.5f);
                if (frame == 20) engine.Input.FeedKey("Space", true);
                // Space is down for frame 20 alone, so Y must rise by exactly 1 in both runs.
                if (frame == 21) engine.Input.FeedKey("Space", false);
                if (frame == 30) engine.Input.FeedPointer(true, new Vector2(100, 200));
                if (frame == 40) engine.Input.FeedText("ab");
                if (frame == 50) engine.Input.Tap!.Host("Sound");
                engine.Step();
                moved.Add(Objects.FindFirst<Mover>()!.Transform.Position);
            }
            recorder.Finish("{\"done\":true}");
        }

        // The second argument matches the Version written in the recording's header.
        var replay = InputReplay.Load(file, "test");
        Assert.Equal(130, replay.EndFrame);
        Assert.Equal("{\"done\":true}", replay.Summary);
        var replayer = new InputReplayer(replay);
        var actions = new List<(string, long)>();
        using (var engine = new Engine(new EngineOptions { Clock = replayer, LogToConsole = false }))
        {
            replayer.Attach(engine);
            // The action is raised before its frame is counted: one made ahead of the 50th Step
            // arrives while FrameCount is 49, and adding 1 gives 50.
            replayer.HostAction = name => actions.Add((name, engine.Time.FrameCount + 1));
            engine.Scenes.Register("s", Build);
            engine.Scenes.LoadNow("s");
            // Live input must have no effect during replay. If this -1 got through, X would fall
            // from frame 1, while the recorded X stays 0 until frame 10.
            engine.Input.FeedAxis("Horizontal", -1f);
            // The replayer decides when to stop. A replay that ran past frame 130 would index
            // beyond the end of moved and fail.
            for (var frame = 1; !replayer.Finished; frame++)
            {
                engine.Step();
                Assert.Equal(moved[frame - 1], Objects.FindFirst<Mover>()!.Transform.Position);
                // The pointer went down at frame 30 and was never released, so it is still down
                // here, whereas the text belongs to this frame only.
                if (frame == 40) Assert.True(engine.Input.PointerDown);
                if (frame == 40) Assert.Equal("ab", engine.Input.TypedText.ToString());
            }
            replayer.VerifyEnd();
        }
        Assert.Equal(new[] { ("Sound", 50L) }, actions);
    }

    private sealed class Login : Behaviour
    {
        public InputField? Field;
        public readonly List<bool> Answers = new();

        /// <summary>
        /// Outcome is handed the live comparison and returns the answer to use. In the replay the
        /// field never receives the typed text, so the comparison is false there and the true must
        /// come from the recording.
        /// </summary>
        public void Check() => Answers.Add(OwnerEngine!.Input.Outcome("login", Field!.Text == "hunter2"));
    }

    private static void BuildLogin(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas();
        canvas.Owner.Add<EventSystem>();
        var login = new SceneObject("Login").Add<Login>();
        login.Field = UiFactory.CreateInputField(canvas.Owner, "Password", new Vector2(600, 100), masked: true);
        // The handler is bound by method name, and nameof keeps that link intact if Check is
        // renamed.
        login.Field.OnSubmit.Add(login, nameof(Login.Check));
        new SceneObject("Mover").Add<Mover>();
    }

    [Fact]
    public void What_is_typed_into_a_masked_field_is_never_recorded_and_the_replay_gets_the_checks_outcome_instead()
    {
        var file = Path.Combine(_dir, "login.jsonl");
        using (var recorder = new InputRecorder(file, new FixedFrameClock()))
        using (var engine = new Engine(new EngineOptions { Clock = recorder, LogToConsole = false }))
        {
            recorder.Attach(engine, new RecordingHeader { Version = "test" });
            engine.Scenes.Register("s", BuildLogin);
            engine.Scenes.LoadNow("s");
            engine.Step();
            var login = Objects.FindFirst<Login>()!;
            login.Field!.Focus();
            foreach (var c in "hunter2")
            {
                engine.Input.FeedText(c.ToString());
                // Space goes along with each character to stand for the key events of typing;
                // these must neither move the scene nor reach the recording.
                engine.Input.FeedKey("Space", true);
                engine.Step();
                engine.Input.FeedKey("Space", false);
                engine.Step();
            }
            // Had the keys reached play while the field was focused, Mover would have risen by 1
            // for each of the seven characters.
            Assert.Equal(0, Objects.FindFirst<Mover>()!.Transform.Position.Y);
            // Return submits the field, which runs Check once and ends secret entry.
            engine.Input.FeedKey("Return", true);
            engine.Step();
            engine.Input.FeedKey("Return", false);
            engine.Step();
            Assert.Equal([true], login.Answers);
            Assert.False(engine.Input.SecretEntry);
            // Once the field has let go, keys and text are play and recorded again.
            engine.Input.FeedKey("Space", true);
            engine.Input.FeedText("x");
            for (var i = 0; i < 70; i++) engine.Step();
            recorder.Finish("{}");
        }

        var recorded = File.ReadAllText(file);
        Assert.DoesNotContain("hunter", recorded);
        // Text was fed one character at a time, so the whole word would be missing even if every
        // character had been recorded. This looks for a text event that starts with the first
        // letter.
        Assert.DoesNotContain("[\"t\",\"h", recorded);
        // Exactly one Space press may appear: the seven made during typing are withheld, and the
        // one after submitting is kept.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(recorded, "\\[\"k\",\"Space\",true\\]"));
        Assert.Contains("[\"o\",\"login\",true]", recorded);
        Assert.Contains("[\"t\",\"x\"]", recorded);

        var replayer = new InputReplayer(InputReplay.Load(file, "test"));
        using (var engine = new Engine(new EngineOptions { Clock = replayer, LogToConsole = false }))
        {
            replayer.Attach(engine);
            engine.Scenes.Register("s", BuildLogin);
            engine.Scenes.LoadNow("s");
            engine.Step();
            // Focus is a direct call and not input, so the recording doesn't hold it. It is
            // repeated after one step, the same point as in the first run.
            Objects.FindFirst<Login>()!.Field!.Focus();
            while (!replayer.Finished) engine.Step();
            replayer.VerifyEnd();
            Assert.Equal([true], Objects.FindFirst<Login>()!.Answers);
        }
    }

    [Fact]
    public void A_recording_the_disk_refuses_stops_with_one_line_and_play_goes_on()
    {
        // /dev/full exists on Linux and fails writes as if the disk were full. Elsewhere the test
        // returns early and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        var lines = new List<LogEntry>();
        using var recorder = new InputRecorder("/dev/full", new FixedFrameClock());
        using var engine = new Engine(new EngineOptions { Clock = recorder, LogToConsole = false, LogListener = lines.Add });
        recorder.Attach(engine, new RecordingHeader { Version = "test" });
        engine.Scenes.Register("s", Build);
        engine.Scenes.LoadNow("s");
        for (var frame = 1; frame <= 200; frame++)
        {
            // The value alternates between 1 and 0, so every frame brings a change to record.
            engine.Input.FeedAxis("Horizontal", frame % 2);
            engine.Step();
        }
        recorder.Finish("{}");

        Assert.True(recorder.Broken);
        Assert.Null(engine.Input.Tap);
        // Assert.Single returns the one entry above Info level, so a second complaint would fail
        // the test as well.
        Assert.Contains("recording stopped, play goes on", Assert.Single(lines, l => l.Level != LogLevel.Info).Message);
        Assert.Equal(200, engine.Time.FrameCount);
    }
}
