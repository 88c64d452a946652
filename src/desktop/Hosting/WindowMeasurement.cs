using System.Diagnostics;
using System.Globalization;
using Duskhand.Desktop.Rendering;
using Duskhand.Platform;

namespace Duskhand.Desktop.Hosting;

/// <summary>
/// The figures of a window run: real frame times, work per frame before presenting, the F3 overlay's timings, and the
/// bytes allocated per frame in steady play (counted from <see cref="WarmUpFrames"/> after each scene load, leaving out
/// what the autoplay bot and the play record allocate for themselves).
/// </summary>
internal sealed class WindowMeasurement
{
    /// <summary>Frames after which caches are warm; allocation is measured from here on.</summary>
    public const int WarmUpFrames = 60;

    private readonly Engine _engine;
    private readonly ScreenRenderer _renderer;
    private readonly StopRule _stop;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<double> _frameSeconds;
    private readonly List<double> _workSeconds;
    private double _previousStart = double.NaN;
    private double _frameStart;
    private double _frameLength;
    private double _drawStart;
    private long _allocatedAtWarmUp = -1;
    private long _allocatedAtEnd;
    private long _framesAfterWarmUp;
    private long _settledFrame = WarmUpFrames;
    private Scene? _measuredScene;

    public WindowMeasurement(Engine engine, ScreenRenderer renderer, StopRule stop)
    {
        _engine = engine;
        _renderer = renderer;
        _stop = stop;
        // Sized up front so recording the figures doesn't count as the game allocating.
        var expected = (int)Math.Min(1_000_000, stop.ExpectedFrames);
        _frameSeconds = new List<double>(expected);
        _workSeconds = new List<double>(expected);
    }

    public void FrameStarted()
    {
        var now = _clock.Elapsed.TotalSeconds;
        _frameLength = double.IsNaN(_previousStart) ? 0 : now - _previousStart;
        if (!double.IsNaN(_previousStart) && _stop.IsLimited) _frameSeconds.Add(_frameLength);
        _previousStart = now;
        _frameStart = now;
    }

    public void DrawStarted() => _drawStart = _clock.Elapsed.TotalSeconds;

    /// <summary>Drawing is done but not yet presented: the frame's work ends here.</summary>
    public void DrawEnded(long frames, long botBytes)
    {
        var drawEnd = _clock.Elapsed.TotalSeconds;
        var timings = _engine.LastFrameTimings;
        if (_stop.IsLimited) _workSeconds.Add(drawEnd - _frameStart);
        _renderer.Overlay.Timings.Add(drawEnd, timings.UpdateSeconds, timings.PhysicsSeconds, drawEnd - _drawStart, _frameLength);
        // Allocation is measured in steady play: a scene load starts the warm-up again.
        if (!ReferenceEquals(_measuredScene, _engine.Scenes.Active))
        {
            _measuredScene = _engine.Scenes.Active;
            _settledFrame = Math.Max(frames + WarmUpFrames, WarmUpFrames);
            _allocatedAtWarmUp = -1;
        }
        if (frames == _settledFrame) _allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread() - botBytes;
    }

    public void Finish(long frames, long botBytes)
    {
        _allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread() - botBytes;
        _framesAfterWarmUp = Math.Max(0, frames - _settledFrame);
    }

    /// <summary>Bytes allocated per frame in steady play, or null when the run was too short to settle.</summary>
    public double? BytesPerFrame => _allocatedAtWarmUp >= 0 && _framesAfterWarmUp > 0 ? (_allocatedAtEnd - _allocatedAtWarmUp) / (double)_framesAfterWarmUp : null;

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
