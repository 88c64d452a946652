using System.Diagnostics;
using System.Globalization;
using Duskhand.Desktop.Audio;
using Duskhand.Desktop.Input;
using Duskhand.Desktop.Rendering;
using Duskhand.Desktop.Startup;
using Duskhand.Platform;
using Duskhand.Platform.Audio;
using Duskhand.Platform.Services;
using TALMOR.Duskhand;
using Raylib_cs;

namespace Duskhand.Desktop.Hosting;

/// <summary>
/// The window run: each frame samples input once, steps the engine on the wall clock, then draws. With --frames or
/// --seconds it stops by itself and prints the frame rate and GPU work per frame.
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

        using var engine = HostProgram.CreateEngine(options, settings, new RealFrameClock());
        using var window = GameWindow.Open(options);
        if (window is null)
        {
            error.WriteLine("duskhand: the window couldn't be opened.");
            return HostProgram.Failure;
        }
        using var audio = RaylibAudioBackend.Open(options.Mute);
        if (audio is not null) AudioSystem.Of(engine).Backend = audio;
        using var renderer = new ScreenRenderer();
        if (!HostProgram.OpenFirstScene(engine)) return HostProgram.Failure;

        var record = new PlayRecord(engine);
        var bot = options.Autoplay ? new AutoplayBot(engine, record, new AutoplayOptions { Levels = options.Levels ?? 0, Seed = options.Seed }) : null;
        var run = new Loop(engine, renderer, audio, new StopRule(options.Frames, options.Seconds), options.Screenshot, bot, record);
        run.Execute(window);
        engine.Quit();
        if (run.Stop.IsLimited) Console.Out.WriteLine(run.Summary());
        return HostProgram.Success;
    }

    private sealed class Loop
    {
        /// <summary>Frames after which caches are warm; allocation is measured from here on.</summary>
        private const int WarmUpFrames = 60;

        private readonly Engine _engine;
        private readonly ScreenRenderer _renderer;
        private readonly RaylibAudioBackend? _audio;
        private readonly string? _screenshot;
        private readonly AutoplayBot? _bot;
        private readonly PlayRecord _record;
        private readonly InputMapper _mapper = new();
        private readonly RaylibInputDevice _device = new();
        private readonly EngineInputSink _sink;
        private readonly PauseControl _pause = new();
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private readonly List<double> _frameSeconds;
        private readonly List<double> _workSeconds;
        private bool _debugOverlay;
        private bool _screenshotTaken;
        private long _allocatedAtWarmUp = -1;
        private long _allocatedAtEnd;
        private long _framesAfterWarmUp;
        private long _settledFrame = WarmUpFrames;
        private Scene? _measuredScene;

        public Loop(Engine engine, ScreenRenderer renderer, RaylibAudioBackend? audio, StopRule stop, string? screenshot, AutoplayBot? bot, PlayRecord record)
        {
            _bot = bot;
            _record = record;
            _engine = engine;
            _renderer = renderer;
            _audio = audio;
            Stop = stop;
            _screenshot = screenshot;
            _sink = new EngineInputSink(engine.Input);
            // Sized up front so recording the figures doesn't count as the game allocating.
            var expected = (int)Math.Min(1_000_000, stop.ExpectedFrames);
            _frameSeconds = new List<double>(expected);
            _workSeconds = new List<double>(expected);
        }

        public StopRule Stop { get; }

        public void Execute(GameWindow window)
        {
            long frames = 0;
            var previousStart = _clock.Elapsed.TotalSeconds;
            while (!_engine.HasQuit && !window.CloseRequested)
            {
                var start = _clock.Elapsed.TotalSeconds;
                var frameBefore = previousStart;
                if (frames > 0 && Stop.IsLimited) _frameSeconds.Add(start - previousStart);
                previousStart = start;

                var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                var commands = _mapper.Sample(_device, box, _sink, _pause.Paused);
                var resumeHovered = _pause.Paused && PausePanel.ResumeButton.Contains(box.ToCanvas(Raylib.GetMousePosition()));
                if (resumeHovered && Raylib.IsMouseButtonPressed(MouseButton.Left)) commands |= HostCommands.TogglePause;
                Apply(commands);

                if (!_pause.Paused) _bot?.BeforeFrame();
                _engine.Step();
                _record.AfterFrame();
                frames++;
                var last = Stop.Reached(_engine, frames) || _engine.HasQuit || _bot?.Finished == true;

                var drawStart = _clock.Elapsed.TotalSeconds;
                Raylib.BeginDrawing();
                _renderer.Draw(_engine, new HostLayer(_pause.Paused, resumeHovered, _debugOverlay));
                if (last) TakeScreenshot();
                var drawEnd = _clock.Elapsed.TotalSeconds;
                Raylib.EndDrawing();

                var timings = _engine.LastFrameTimings;
                if (Stop.IsLimited) _workSeconds.Add(drawEnd - start);
                _renderer.Overlay.Timings.Add(drawEnd, timings.UpdateSeconds, timings.PhysicsSeconds, drawEnd - drawStart, start - frameBefore);
                // Allocation is measured in steady play: a scene load starts the warm-up again.
                if (!ReferenceEquals(_measuredScene, _engine.Scenes.Active))
                {
                    _measuredScene = _engine.Scenes.Active;
                    _settledFrame = Math.Max(frames + WarmUpFrames, (long)WarmUpFrames);
                    _allocatedAtWarmUp = -1;
                }
                if (frames == _settledFrame) _allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
                if (last) break;
            }
            _allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
            _framesAfterWarmUp = Math.Max(0, frames - _settledFrame);
            if (_screenshot is not null && !_screenshotTaken)
            {
                // Closed before the last frame: draw the scene once more so there is a picture to write.
                Raylib.BeginDrawing();
                _renderer.Draw(_engine, new HostLayer(_pause.Paused, false, _debugOverlay));
                TakeScreenshot();
                Raylib.EndDrawing();
            }
        }

        private void Apply(HostCommands commands)
        {
            if ((commands & HostCommands.TogglePause) != 0)
            {
                _pause.Toggle(_engine);
                if (_audio is not null) _audio.HostPaused = _pause.Paused;
            }
            if ((commands & HostCommands.ToggleFullscreen) != 0) GameWindow.ToggleFullscreen();
            if ((commands & HostCommands.ToggleDebugOverlay) != 0) _debugOverlay = !_debugOverlay;
        }

        private void TakeScreenshot()
        {
            if (_screenshot is null || _screenshotTaken) return;
            _screenshotTaken = Screenshot.Save(_screenshot);
        }

        public string Summary()
        {
            var stats = _renderer.Stats;
            var frames = Math.Max(1, stats.Frames);
            var frameMedian = Median(_frameSeconds);
            var fps = frameMedian > 0 ? 1 / frameMedian : 0;
            var allocated = _allocatedAtWarmUp >= 0 && _framesAfterWarmUp > 0
                ? string.Format(CultureInfo.InvariantCulture, ", {0:0} bytes allocated per frame over the last {1} frames of steady play", (_allocatedAtEnd - _allocatedAtWarmUp) / (double)_framesAfterWarmUp, _framesAfterWarmUp)
                : "";
            return string.Format(CultureInfo.InvariantCulture,
                "{0} frames: median {1:0.0} fps, median work {2:0.00} ms per frame (before presenting), {3:0.0} draw calls and {4:0.00} uploads per frame ({5} uploads in all){6}",
                stats.Frames, fps, Median(_workSeconds) * 1000, stats.TotalDrawCalls / (double)frames, stats.TotalUploads / (double)frames, stats.TotalUploads, allocated);
        }

        private static double Median(List<double> values)
        {
            if (values.Count == 0) return 0;
            var sorted = values.ToArray();
            Array.Sort(sorted);
            var n = sorted.Length;
            return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
        }
    }
}
