using TALMOR;
using Duskhand.Desktop.Audio;
using Duskhand.Desktop.Recording;
using Duskhand.Desktop.Rendering;
using Duskhand.Desktop.Services;
using Duskhand.Desktop.Settings;
using Duskhand.Desktop.Startup;
using Duskhand.Platform;
using Duskhand.Platform.Audio;
using Duskhand.Platform.Services;
using TALMOR.Duskhand;

namespace Duskhand.Desktop.Hosting;

/// <summary>
/// The window run: opens the window, the sound device and the renderer, loads the first scene and runs the
/// <see cref="WindowLoop"/>. With --frames or --seconds it stops by itself and prints the frame rate and GPU work per frame.
/// </summary>
internal static class WindowHost
{
    public static int Run(HostOptions options, BuildSettings settings, TextWriter error)
    {
        if (!GameWindow.DisplayAvailable)
        {
            error.WriteLine("duskhand: there is no display to open the window on (DISPLAY is not set); run under xvfb-run or use --headless.");
            return HostProgram.Failure;
        }

        IFrameClock clock = options.FixedClock ? new FixedFrameClock() : new RealFrameClock();
        using var engine = HostProgram.CreateEngine(options, settings, clock);
        var stored = DesktopSettings.Load(engine.Preferences, engine.Log);
        using var window = GameWindow.Open(options, stored, RenderOptions.Load(engine.Preferences, engine.Log));
        if (window is null)
        {
            error.WriteLine("duskhand: the window couldn't be opened.");
            return HostProgram.Failure;
        }
        DesktopServices.InstallWindowed(engine);
        if (!Input.MouseClickLatch.Install()) Log.Info("Mouse buttons are read once per frame here: a click shorter than a frame may be missed.");
        using var audio = RaylibAudioBackend.Open(options.Mute);
        if (audio is not null) AudioSystem.Of(engine).Backend = audio;
        using var renderer = new ScreenRenderer();
        var stop = new StopRule(options.Frames, options.Seconds);
        var desktop = new DesktopSettingsHolder(engine, stored with { Fullscreen = options.Fullscreen || stored.Fullscreen }, remember: !stop.IsLimited && !options.Autoplay);
        // Before the first scene, so the menu finds the options screen to offer.
        var input = new WindowInput(engine, audio, desktop, botPlays: options.Autoplay, fixedFrameSeconds: (clock as FixedFrameClock)?.FrameSeconds, replaying: options.Replayer is not null, recordedInWindow: options.RecordedInWindow);
        if (!HostProgram.OpenFirstScene(engine)) return HostProgram.Failure;

        var record = new PlayRecord(engine);
        var bot = options.Autoplay ? new AutoplayBot(engine, record, new AutoplayOptions { Levels = options.Levels ?? 0, Seed = options.Seed, Bot = options.Bot }) : null;
        var loop = new WindowLoop(
            input,
            new WindowStepper(engine, stop, bot, record, LevelFileWatcher.For(engine, LevelCampaign.Current)),
            new WindowDrawing(engine, renderer, options.Screenshot, options.EnemyMaskShots),
            new WindowMeasurement(engine, renderer, stop),
            drawLastFrameOnly: options.EnemyMaskShots is not null);
        loop.Execute(window);
        RecordingSession.RunEnded(engine, record.ToJson());
        desktop.SaveAtExit();
        engine.Quit();
        if (stop.IsLimited) Console.Out.WriteLine(loop.Measurement.Summary());
        if (loop.Drawing.ScreenshotProblem is { } problem)
        {
            error.WriteLine($"duskhand: {problem}");
            return HostProgram.Failure;
        }
        return HostProgram.Success;
    }
}
