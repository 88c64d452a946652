using System.Diagnostics;
using System.Globalization;
using Duskhand.Desktop.Rendering;
using Duskhand.Platform;
using TALMOR.Duskhand;

namespace Duskhand.Desktop.Hosting;

/// <summary>
/// The figures of a window run: real frame times, work per frame before presenting, the F3 overlay's timings, how the
/// first-person view fared in play (<see cref="FirstPersonProbe"/>), and the bytes allocated per frame in steady play: frames in which a level is in play from start to end, counted from
/// <see cref="WarmUpFrames"/> after play began (menus, end screens and the loading of a level are left out, and so is
/// what the autoplay bot and the play record allocate for themselves).
/// </summary>
internal sealed class WindowMeasurement
{
    /// <summary>Frames of play after which caches are warm; allocation is measured from here on.</summary>
    public const int WarmUpFrames = 60;

    private readonly Engine _engine;
    private readonly ScreenRenderer _renderer;
    private readonly StopRule _stop;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<double> _frameSeconds;
    private readonly List<double> _workSeconds;
    private readonly List<double>[] _passSeconds = new List<double>[PassClock.PassCount];
    private double _previousStart = double.NaN;
    private double _frameStart;
    private double _frameLength;
    private double _drawStart;
    private long _allocatedAtLastFrame;
    private long _steadyBytes;
    private long _steadyFrames;
    private long _framesInPlay;
    private Scene? _scene;
    private GameController? _game;
    private readonly FirstPersonProbe _probe;
    private long _probeBytes;
    // Where steady play's bytes were allocated, by pass; the last frame's present and shadow map are charged to the
    // frame whose measure they fall in.
    private readonly long[] _steadyBytesByPass = new long[PassClock.PassCount];
    private long _presentBytes;
    private long _shadowBytes;
    // Frames in which the runtime compiled code on the game's thread: its bookkeeping for a method compiled at its first
    // call allocates some 40 bytes, which is the runtime's and not the game's (the native build compiles nothing), and
    // which frame first calls a rarely used method depends on how fast the machine is.
    private long _compiledAtLastFrame;
    private long _compilingFrames;
    private long _compilingBytes;

    public WindowMeasurement(Engine engine, ScreenRenderer renderer, StopRule stop)
    {
        _engine = engine;
        _renderer = renderer;
        _stop = stop;
        // Sized up front so recording the figures doesn't count as the game allocating.
        var expected = (int)Math.Min(1_000_000, stop.ExpectedFrames);
        _frameSeconds = new List<double>(expected);
        _probe = new FirstPersonProbe(engine);
        _workSeconds = new List<double>(expected);
        for (var i = 0; i < _passSeconds.Length; i++) _passSeconds[i] = new List<double>(expected);
    }

    private PassClock Passes => _renderer.Passes;

    public void FrameStarted()
    {
        var now = _clock.Elapsed.TotalSeconds;
        _frameLength = double.IsNaN(_previousStart) ? 0 : now - _previousStart;
        if (!double.IsNaN(_previousStart) && _stop.IsLimited)
        {
            _frameSeconds.Add(_frameLength);
            for (var i = 0; i < _passSeconds.Length; i++) _passSeconds[i].Add(Passes[(FramePass)i]);
        }
        _previousStart = now;
        _frameStart = now;
        _presentBytes = Passes.BytesIn(FramePass.Present);
        _shadowBytes = Passes.BytesIn(FramePass.ShadowMap);
        Passes.Start();
    }

    public void InputSampled() => Passes.Mark(FramePass.Input);

    /// <summary>The engine has stepped: its own timings split the step into update and physics, the rest is the host's.</summary>
    public void Stepped()
    {
        Passes.Mark(FramePass.Host);
        var timings = _engine.LastFrameTimings;
        Passes.Move(FramePass.Host, FramePass.Physics, timings.PhysicsSeconds);
        Passes.Move(FramePass.Host, FramePass.Update, timings.UpdateSeconds);
    }

    public void DrawStarted() => _drawStart = _clock.Elapsed.TotalSeconds;

    /// <summary>Seconds from the process's start until the first frame was on screen (what a player waits at start).</summary>
    public double FirstFrameSeconds { get; private set; } = double.NaN;

    public void Presented()
    {
        if (double.IsNaN(FirstFrameSeconds)) FirstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
    }

    /// <summary>Drawing is done but not yet presented: the frame's work ends here.</summary>
    public void DrawEnded(long botBytes)
    {
        var drawEnd = _clock.Elapsed.TotalSeconds;
        var timings = _engine.LastFrameTimings;
        if (_stop.IsLimited) _workSeconds.Add(drawEnd - _frameStart);
        _renderer.Overlay.Timings.Add(drawEnd, timings.UpdateSeconds, timings.PhysicsSeconds, drawEnd - _drawStart, _frameLength);
        // A frame counts when the level was in play all through it (from the last frame's end to this one's), so a
        // level's start, its end and a revive fall outside, and the warm-up begins again with each stretch of play.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - botBytes - _probeBytes;
        var frameBytes = allocated - _allocatedAtLastFrame;
        _allocatedAtLastFrame = allocated;
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var compiling = compiled != _compiledAtLastFrame;
        _compiledAtLastFrame = compiled;
        if (!LevelInPlay())
        {
            _framesInPlay = 0;
            return;
        }
        if (_stop.IsLimited)
        {
            // The probe's own work is the host's, not the game's: left out of the figure like the bot's.
            var before = GC.GetAllocatedBytesForCurrentThread();
            _probe.Sample();
            _probeBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        if (++_framesInPlay <= WarmUpFrames) return;
        if (compiling)
        {
            _compilingFrames++;
            _compilingBytes += frameBytes;
            return;
        }
        _steadyBytes += frameBytes;
        _steadyFrames++;
        if (frameBytes > 0) ChargeToPasses();
    }

    private void ChargeToPasses()
    {
        for (var i = 0; i <= (int)FramePass.Interface; i++) _steadyBytesByPass[i] += Passes.BytesIn((FramePass)i);
        _steadyBytesByPass[(int)FramePass.Present] += _presentBytes;
        _steadyBytesByPass[(int)FramePass.ShadowMap] += _shadowBytes;
    }

    private bool LevelInPlay()
    {
        // Looked up once per scene, and never through the singleton accessor, which would make a controller where none is.
        if (!ReferenceEquals(_scene, _engine.Scenes.Active) || !_game.IsLive())
        {
            _scene = _engine.Scenes.Active;
            _game = _engine.Scenes.ActiveName == SceneNames.GameScene ? Objects.FindFirst<GameController>() : null;
        }
        return _game.IsLive() && _game.HasGameStarted && !_game.IsGameOver;
    }

    /// <summary>Bytes allocated per frame in steady play, or null when the run had no steady play.</summary>
    public double? BytesPerFrame => _steadyFrames > 0 ? _steadyBytes / (double)_steadyFrames : null;

    public string Summary()
    {
        var stats = _renderer.Stats;
        var frames = Math.Max(1, stats.Frames);
        var frameMedian = Median(_frameSeconds);
        var fps = frameMedian > 0 ? 1 / frameMedian : 0;
        var allocated = BytesPerFrame is { } perFrame
            ? string.Format(CultureInfo.InvariantCulture, ", {0:0.###} bytes allocated per frame over {1} frames of steady play ({2} bytes in all)", perFrame, _steadyFrames, _steadyBytes)
              + (_compilingFrames > 0 ? string.Format(CultureInfo.InvariantCulture, " besides {0} frames of play in which the runtime compiled code ({1} bytes)", _compilingFrames, _compilingBytes) : "")
            : "";
        return string.Format(CultureInfo.InvariantCulture,
            "{0} frames: median {1:0.0} fps, median work {2:0.00} ms per frame (on the game's thread, before presenting), {3:0.0} draw calls, {7:0} triangles and {4:0.00} uploads per frame ({5} uploads in all){6}, the first frame on screen {8:0.000} s after the start",
            stats.Frames, fps, Median(_workSeconds) * 1000, stats.TotalDrawCalls / (double)frames, stats.TotalUploads / (double)frames, stats.TotalUploads, allocated,
            stats.TotalTriangles / (double)frames, FirstFrameSeconds)
            + _probe.Summary() + Environment.NewLine + PassSummary() + WhereAllocated();
    }

    // Only when steady play allocated: the passes of the frames that did, as a lead to the allocation (the bot's and the
    // host's own bytes in those frames are in them too).
    private string WhereAllocated()
    {
        if (_steadyBytes <= 0) return "";
        var parts = new List<string>();
        for (var i = 0; i < PassClock.PassCount; i++)
            if (_steadyBytesByPass[i] != 0) parts.Add($"{((FramePass)i).ToString().ToLowerInvariant()} {_steadyBytesByPass[i]}");
        return Environment.NewLine + "bytes allocated in steady play's allocating frames, by pass: " + string.Join(", ", parts);
    }

    // The medians per pass don't add up to the median frame exactly, but they show where the time goes, and which part
    // of it is the window's and the graphics driver's rather than the game's.
    private string PassSummary()
    {
        string Ms(FramePass pass) => (Median(_passSeconds[(int)pass]) * 1000).ToString("0.00", CultureInfo.InvariantCulture);
        return $"median ms per pass: input {Ms(FramePass.Input)}, update {Ms(FramePass.Update)}, physics {Ms(FramePass.Physics)}, host {Ms(FramePass.Host)}, "
            + $"prepare {Ms(FramePass.Prepare)}, hands {Ms(FramePass.Hands)}, world {Ms(FramePass.World)}, effects {Ms(FramePass.Effects)}, "
            + $"interface {Ms(FramePass.Interface)} (the work); present {Ms(FramePass.Present)}, shadow map {Ms(FramePass.ShadowMap)} (after the work: the driver finishing the picture and the map, and the wait for the frame rate)";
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
