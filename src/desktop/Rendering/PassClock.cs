using System.Diagnostics;

namespace Duskhand.Desktop.Rendering;

/// <summary>The stretches a window frame's time is split into, in the order the frame runs them.</summary>
internal enum FramePass
{
    /// <summary>Reading the keyboard, mouse and gamepad, and the host's own commands.</summary>
    Input,

    /// <summary>The engine's step, less its physics.</summary>
    Update,

    Physics,

    /// <summary>The host's own stepping work: the bot, the play record, the level watcher.</summary>
    Host,

    /// <summary>Culling, sorting into passes and sending the frame's instances to the GPU.</summary>
    Prepare,

    /// <summary>What is held in front of the eye, drawn first and in front of everything.</summary>
    Hands,

    /// <summary>The world's solid meshes, the sky behind them and the see-through meshes.</summary>
    World,

    /// <summary>Particles and trails, and the debug lines on F3.</summary>
    Effects,

    /// <summary>The canvases, the host's menus, the banner strip and the debug text.</summary>
    Interface,

    /// <summary>
    /// Handing the picture to the window: a software driver draws the frame's pixels here, and the library waits out
    /// the frame rate it was given.
    /// </summary>
    Present,

    /// <summary>The next frame's shadow map, after the present, and the wait until the driver has drawn it.</summary>
    ShadowMap,
}

/// <summary>
/// Splits a frame's wall time into <see cref="FramePass"/> stretches: each mark charges the time since the last mark to
/// a pass, and the bytes the game's thread allocated since then, so an allocation in play can be traced to its pass.
/// Reused every frame; nothing is allocated.
/// </summary>
internal sealed class PassClock
{
    public const int PassCount = (int)FramePass.ShadowMap + 1;

    private readonly double[] _seconds = new double[PassCount];
    private readonly long[] _bytes = new long[PassCount];
    private long _last;
    private long _lastBytes;

    /// <summary>Starts a frame: every pass back at zero, the clock running from now.</summary>
    public void Start()
    {
        Array.Clear(_seconds);
        Array.Clear(_bytes);
        _last = Stopwatch.GetTimestamp();
        _lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Charges the time since the last mark to <paramref name="pass"/>.</summary>
    public void Mark(FramePass pass)
    {
        var now = Stopwatch.GetTimestamp();
        _seconds[(int)pass] += (now - _last) / (double)Stopwatch.Frequency;
        _last = now;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        _bytes[(int)pass] += bytes - _lastBytes;
        _lastBytes = bytes;
    }

    /// <summary>Bytes the game's thread allocated in <paramref name="pass"/> this frame.</summary>
    public long BytesIn(FramePass pass) => _bytes[(int)pass];

    /// <summary>Moves <paramref name="seconds"/> of what was charged to <paramref name="from"/> over to <paramref name="to"/>.</summary>
    public void Move(FramePass from, FramePass to, double seconds)
    {
        seconds = Math.Clamp(seconds, 0, _seconds[(int)from]);
        _seconds[(int)from] -= seconds;
        _seconds[(int)to] += seconds;
    }

    public double this[FramePass pass] => _seconds[(int)pass];
}
