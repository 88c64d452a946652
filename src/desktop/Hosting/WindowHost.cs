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
/// The window run: opens the window and the renderer on the main thread while the sound device and the first scene are
/// made beside it (<see cref="EngineStart"/>), then runs the <see cref="WindowLoop"/>. With --frames or --seconds it stops by itself and prints the frame rate and GPU work per frame.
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

        // The window shows pictures: those drawn in code are painted as they are made, in the loads, not in play.
        Duskhand.Platform.Rendering.Sprite.PaintBeforeShowing();
        IFrameClock clock = options.FixedClock ? new FixedFrameClock() : new RealFrameClock();
        using var engine = HostProgram.CreateEngine(options, settings, clock);
        var stored = DesktopSettings.Load(engine.Preferences, engine.Log);
        var picture = RenderOptions.Load(engine.Preferences, engine.Log);
        var stop = new StopRule(options.Frames, options.Seconds);
        // The driver reads this from the process's environment, which is changed only before the start's threads read it.
        DriverThread.Request();
        // Opening the window is most of the start, and all of it happens in the window system and the driver: meanwhile
        // the font's glyphs are drawn and the engine's side is made, each on a thread of its own.
        var glyphs = StartupWork<FontGlyphs>.Start("font glyphs", static () => FontGlyphs.Rasterize(FontSet.PreferredPath));
        using var soundDeviceTried = new ManualResetEventSlim();
        var fixedFrameSeconds = (clock as FixedFrameClock)?.FrameSeconds;
        var engineSide = StartupWork<EngineStart>.Start("engine start", () => EngineStart.Make(engine, options, stored, stop, fixedFrameSeconds, soundDeviceTried));
        try
        {
            // The library's log level is one switch for the whole process, and opening the sound device turns the
            // library's warning about a missing device off for a moment: the window opens once that is over.
            soundDeviceTried.Wait();
            return Run(engine, options, stored, picture, stop, glyphs, engineSide, error);
        }
        finally
        {
            // Whatever happened here, the engine is not disposed while its side is still being made.
            engineSide.Wait();
        }
    }

    private static int Run(Engine engine, HostOptions options, DesktopSettings stored, RenderOptions picture, StopRule stop,
        StartupWork<FontGlyphs> glyphs, StartupWork<EngineStart> engineSide, TextWriter error)
    {
        using var window = GameWindow.Open(options, stored, picture);
        if (window is null)
        {
            glyphs.Result.Dispose();
            error.WriteLine("duskhand: the window couldn't be opened.");
            return HostProgram.Failure;
        }
        if (!Input.MouseClickLatch.Install()) Log.Info("Mouse buttons are read once per frame here: a click shorter than a frame may be missed.");
        using var renderer = new ScreenRenderer(glyphs.Result);
        var start = engineSide.Result;
        using var audio = start.Audio;
        var desktop = start.Desktop;
        var input = start.Input;
        if (!start.SceneOpened) return HostProgram.Failure;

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
