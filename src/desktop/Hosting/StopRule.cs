using Duskhand.Platform;

namespace Duskhand.Desktop.Hosting;

/// <summary>When a run ends by itself: after a number of frames or of seconds of game time, whichever comes first.</summary>
internal sealed class StopRule
{
    private readonly int? _frames;
    private readonly double? _seconds;

    public StopRule(int? frames, double? seconds)
    {
        _frames = frames;
        _seconds = seconds;
    }

    public bool IsLimited => _frames is not null || _seconds is not null;

    /// <summary>About how many frames a limited run takes at 60 frames a second; 0 when unlimited.</summary>
    public long ExpectedFrames => _frames ?? (_seconds is { } s ? (long)Math.Ceiling(s * 60) + 1 : 0);

    /// <summary>True once <paramref name="framesRun"/> frames have run or the game clock has reached the time limit.</summary>
    public bool Reached(Engine engine, long framesRun) =>
        (_frames is { } f && framesRun >= f) || (_seconds is { } s && engine.Time.Time >= s - 1e-9);
}
