using Duskhand.Platform;
using Duskhand.Platform.Input;
using TALMOR;
using TALMOR.Duskhand;

namespace Game.Tests.Services;

/// <summary>
/// A run with a developer login on the shipped menu, recorded and replayed: the password never reaches the file, and
/// the replay logs in at the same frame from the recorded outcome alone.
/// </summary>
[Collection("Engine")]
public sealed class LoginRecordingTests : IDisposable
{
    private const string Password = "Dusk-dev-7";
    private readonly string _dir = Directory.CreateTempSubdirectory("duskhand-login-recording-").FullName;

    public LoginRecordingTests() => StaticResets.ResetAll();

    public void Dispose()
    {
        StaticResets.ResetAll();
        Directory.Delete(_dir, recursive: true);
    }

    // The same script in both runs: what the test does directly (not through the input) must happen in the replay too.
    private static List<long> Play(Engine engine, Action<int>? feed)
    {
        BuildSettings.Install(engine, BuildSettings.Placeholder with { DeveloperPasswordHash = BuildSettings.HashPassword(Password, iterations: 10_000) });
        GameContent.Register(engine);
        engine.Scenes.LoadNow(SceneNames.MenuScene);
        var switched = new List<long>();
        DeveloperOptions.OnSwitchedDevMode += on => { if (on) switched.Add(engine.Time.FrameCount); };
        for (var frame = 1; frame <= 600; frame++)
        {
            var options = Objects.FindFirst<DeveloperOptions>()!;
            if (frame == 10) options.PressArea();
            if (frame == 320) options.ReleaseArea();
            feed?.Invoke(frame);
            engine.Step();
        }
        return switched;
    }

    [Fact]
    public void A_login_on_the_menu_is_recorded_by_its_outcome_and_replays_at_the_same_frame_without_the_password()
    {
        var file = Path.Combine(_dir, "login.jsonl");
        List<long> recorded;
        using (var recorder = new InputRecorder(file, new FixedFrameClock()))
        using (var engine = new Engine(new EngineOptions { Clock = recorder, LogToConsole = false }))
        {
            recorder.Attach(engine, new RecordingHeader { Version = "test" });
            recorded = Play(engine, frame =>
            {
                if (frame > 340 && frame - 340 <= Password.Length) engine.Input.FeedText(Password[frame - 341].ToString());
                if (frame == 360) engine.Input.FeedKey("Return", true);
                if (frame == 361) engine.Input.FeedKey("Return", false);
            });
            recorder.Finish("{}");
        }
        var text = File.ReadAllText(file);
        Assert.Single(recorded);
        // Typed a character a frame, the password would show as lone letters: no typed text may be in the file at all.
        Assert.DoesNotContain("[\"t\",", text);
        Assert.Contains($"[\"o\",\"{DeveloperOptions.LoginOutcome}\",true]", text);

        StaticResets.ResetAll();
        var replayer = new InputReplayer(InputReplay.Load(file, "test"));
        using (var engine = new Engine(new EngineOptions { Clock = replayer, LogToConsole = false }))
        {
            replayer.Attach(engine);
            Assert.Equal(recorded, Play(engine, null));
            replayer.VerifyEnd();
        }
    }
}
