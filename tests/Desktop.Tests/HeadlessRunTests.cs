/*
 * Runs the host headless inside the test process and checks its exit code, its frame limit and the
 * settings it loaded. Run installs a first scene holding a QuitRecorder, which writes what it saw
 * to the preferences when the application quits, and Saved then opens a second engine on the same
 * directory to read that back. The showcase test steps an engine of its own instead of going
 * through HostProgram.Run. The boot function is static, so Dispose puts it back after each test.
 */
using TALMOR;
using Duskhand.Desktop.Hosting;
using Duskhand.Desktop.Showcase;
using Duskhand.Platform;
using Duskhand.Platform.Services;

namespace Desktop.Tests;

[Collection("Engine")]
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("duskhand-headless-").FullName;
    /// <summary>
    /// Read while the test object is built, before a test replaces the static, so that Dispose has
    /// the right value to restore.
    /// </summary>
    private readonly Func<Engine, string> _originalBoot = Boot.FirstScene;

    public void Dispose()
    {
        Boot.FirstScene = _originalBoot;
        Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>Counts frames and, when the application quits, stores what it saw in the preferences.</summary>
    private sealed class QuitRecorder : Behaviour
    {
        private int _frames;

        protected override void OnFrame() => _frames++;

        /// <summary>
        /// Without a proper quit nothing is stored, and Saved then reports -1 frames. That is how
        /// the tests notice a run that merely stopped.
        /// </summary>
        protected override void OnApplicationQuit()
        {
            var engine = Engine.Require;
            engine.Preferences.SetInt("frames", _frames);
            engine.Preferences.SetString("banner", BuildSettings.Of(engine).BannerAdUnitId);
        }
    }

    private int Run(params string[] args)
    {
        Boot.FirstScene = engine =>
        {
            engine.Scenes.Register("Recorder", _ => new SceneObject("Recorder").Add<QuitRecorder>());
            return "Recorder";
        };
        return HostProgram.Run(args.Concat(new[] { "--headless", "--data-dir", _dataDir }).ToArray(), TextReader.Null, TextWriter.Null, TextWriter.Null, false);
    }

    /// <summary>The preferences the run saved, read back the way the next start would read them.</summary>
    private (int Frames, string Banner) Saved()
    {
        // The default of -1 keeps a missing count apart from a run of zero frames.
        using var engine = new Engine(new EngineOptions { DataDirectory = _dataDir, LogToConsole = false });
        return (engine.Preferences.GetInt("frames", -1), engine.Preferences.GetString("banner"));
    }

    /// <summary>
    /// Two seconds are 120 frames, so a headless second is 60 frames. With both limits the one
    /// reached first ends the run: 45 frames come before 10 seconds, which would be 600. With no
    /// limit the run stops at 600.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "30" }, 30)]
    [InlineData(new[] { "--seconds", "2" }, 120)]
    [InlineData(new[] { "--frames", "45", "--seconds", "10" }, 45)]
    [InlineData(new string[0], 600)]
    public void A_headless_run_stops_at_its_limit_quits_cleanly_and_saves_the_preferences(string[] limit, int expectedFrames)
    {
        Assert.Equal(0, Run(limit));

        Assert.Equal((expectedFrames, BuildSettings.Placeholder.BannerAdUnitId), Saved());
    }

    [Fact]
    public void The_settings_installed_on_the_engine_are_the_ones_loaded_from_the_command_line()
    {
        var file = Path.Combine(_dataDir, "override.json");
        File.WriteAllText(file, """{ "BannerAdUnitId": "feedfacecafebeef" }""");

        Assert.Equal(0, Run("--frames", "2", "--settings", file));

        Assert.Equal("feedfacecafebeef", Saved().Banner);
    }

    [Fact]
    public void A_first_scene_that_is_not_registered_fails_with_exit_code_1()
    {
        // Set here and passed to the host directly, because Run would overwrite it with the
        // recorder scene.
        Boot.FirstScene = _ => "Nowhere";
        Assert.Equal(1, HostProgram.Run(new[] { "--headless", "--frames", "5", "--data-dir", _dataDir }, TextReader.Null, TextWriter.Null, TextWriter.Null, false));
    }

    [Fact]
    public void The_showcase_runs_headless_without_errors()
    {
        Boot.FirstScene = ShowcaseScene.Register;
        var errors = new List<string>();
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        // Attached before the first scene opens, so that problems while it is built count too.
        // Everything above or beside Info is collected, warnings included.
        engine.Log.LineWritten += e => { if (e.Level != LogLevel.Info) errors.Add(e.Message); };
        Assert.True(HostProgram.OpenFirstScene(engine));
        engine.Step(300);
        Assert.Empty(errors);
        Assert.True(Duskhand.Platform.Rendering.RenderRegistry.Of(engine).Renderers.Count >= 10);

        // Clicking the button through the pointer, as the mouse does, switches the lighting preset.
        var environment = Duskhand.Platform.Rendering.SceneEnvironment.Current!;
        var fogBefore = environment.FogColor;
        var button = Objects.FindByName("Preset Button")!.Get<Duskhand.Platform.UI.RectTransform>()!.CanvasRect.Center;
        // Press and release each get a step of their own, so the engine sees the button go down in
        // one frame and up in a later one. The position is in canvas units, not window pixels.
        engine.Input.FeedPointer(true, button);
        engine.Step();
        engine.Input.FeedPointer(false, button);
        engine.Step();
        Assert.NotEqual(fogBefore, environment.FogColor);
        Assert.Equal("LIGHT: DUSK", Objects.FindByName("Preset Button")!.GetInChildren<Duskhand.Platform.UI.TextLabel>()!.Text);
        Assert.Empty(errors);
    }
}
