using System.Diagnostics;

namespace Duskhand.Platform;

/// <summary>Supplies the real duration of each frame: a fixed step for the headless runner, the wall clock for the window.</summary>
public interface IFrameClock
{
    /// <summary>Seconds of real time since the previous frame.</summary>
    double NextFrameSeconds();
}

/// <summary>A clock that advances by the same amount every frame, so a run is the same every time.</summary>
public sealed class FixedFrameClock : IFrameClock
{
    public FixedFrameClock(double frameSeconds = 1.0 / 60.0)
    {
        if (frameSeconds <= 0) throw new ArgumentOutOfRangeException(nameof(frameSeconds), "A frame lasts more than zero seconds.");
        FrameSeconds = frameSeconds;
    }

    public double FrameSeconds { get; set; }

    public double NextFrameSeconds() => FrameSeconds;
}

/// <summary>The wall clock.</summary>
public sealed class RealFrameClock : IFrameClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _last;

    public double NextFrameSeconds()
    {
        var now = _watch.Elapsed.TotalSeconds;
        var delta = now - _last;
        _last = now;
        return delta;
    }
}

/// <summary>The engine's time for the current frame. During the physics steps the frame values read as the fixed step.</summary>
public sealed class TimeState
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    internal bool InPhysicsStep;
    internal float FrameDeltaTime;
    internal double FrameTime;
    internal double FixedTime;

    /// <summary>Game time (scaled) at the start of this frame, in seconds.</summary>
    public double Time => InPhysicsStep ? FixedTime : FrameTime;

    /// <summary>Game seconds this frame lasts (the fixed step inside physics steps).</summary>
    public float DeltaTime => InPhysicsStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>Game seconds the whole frame lasts, also read inside a physics step.</summary>
    public float FrameSeconds => FrameDeltaTime;

    public float UnscaledDeltaTime { get; internal set; }

    public double UnscaledTime { get; internal set; }

    public double RealTimeSinceStartup { get; internal set; }

    public long FrameCount { get; internal set; }

    /// <summary>Longest game step one frame may take; a hitch is slowed down rather than skipped through.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is a finite number of zero or more.");
    }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step lasts more than zero seconds.");
    }

    /// <summary>Cap on physics steps in one frame, against the spiral of death after a long frame.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;
}

/// <summary>Shortcuts to the running engine's time.</summary>
public static class GameTime
{
    private static TimeState State => Engine.Require.Time;

    public static float DeltaTime => State.DeltaTime;
    public static float Time => (float)State.Time;
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;
    public static float UnscaledTime => (float)State.UnscaledTime;
    public static float RealTimeSinceStartup => (float)State.RealTimeSinceStartup;
    public static float FixedDeltaTime => State.FixedDeltaTime;
    public static long FrameCount => State.FrameCount;

    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value;
    }
}
