using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Input;

namespace Platform.Tests.Input;

/// <summary>The recording loop on a bare engine: what is fed between frames comes back before the same frame.</summary>
[Collection("Engine")]
public sealed class InputRecordingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("duskhand-input-recording-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed class Mover : Behaviour
    {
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
            for (var frame = 1; frame <= 130; frame++)
            {
                if (frame == 10) engine.Input.FeedAxis("Horizontal", 0.5f);
                if (frame == 20) engine.Input.FeedKey("Space", true);
                if (frame == 21) engine.Input.FeedKey("Space", false);
                if (frame == 30) engine.Input.FeedPointer(true, new Vector2(100, 200));
                if (frame == 40) engine.Input.FeedText("ab");
                if (frame == 50) engine.Input.Tap!.Host("Sound");
                engine.Step();
                moved.Add(Objects.FindFirst<Mover>()!.Transform.Position);
            }
            recorder.Finish("{\"done\":true}");
        }

        var replay = InputReplay.Load(file, "test");
        Assert.Equal(130, replay.EndFrame);
        Assert.Equal("{\"done\":true}", replay.Summary);
        var replayer = new InputReplayer(replay);
        var actions = new List<(string, long)>();
        using (var engine = new Engine(new EngineOptions { Clock = replayer, LogToConsole = false }))
        {
            replayer.Attach(engine);
            replayer.HostAction = name => actions.Add((name, engine.Time.FrameCount + 1));
            engine.Scenes.Register("s", Build);
            engine.Scenes.LoadNow("s");
            engine.Input.FeedAxis("Horizontal", -1f);
            for (var frame = 1; !replayer.Finished; frame++)
            {
                engine.Step();
                Assert.Equal(moved[frame - 1], Objects.FindFirst<Mover>()!.Transform.Position);
                if (frame == 40) Assert.True(engine.Input.PointerDown);
                if (frame == 40) Assert.Equal("ab", engine.Input.TypedText.ToString());
            }
            replayer.VerifyEnd();
        }
        Assert.Equal(new[] { ("Sound", 50L) }, actions);
    }
}
