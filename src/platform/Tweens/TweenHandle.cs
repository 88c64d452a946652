namespace Duskhand.Platform.Tweens;

/// <summary>A reference to one requested tween; it stays valid (and reports not running) after the tween ends.</summary>
public readonly struct TweenHandle
{
    private readonly TweenSystem? _system;
    private readonly TweenRecord? _record;
    private readonly int _generation;

    internal TweenHandle(TweenSystem system, TweenRecord record)
    {
        _system = system;
        _record = record;
        _generation = record.Generation;
    }

    /// <summary>True until the tween ends, is stopped, or its target is destroyed.</summary>
    public bool IsRunning => _record is { InUse: true } r && r.Generation == _generation;

    /// <summary>Ends the tween where it is, without its completion callback.</summary>
    public void Stop()
    {
        if (IsRunning) _system!.Release(_record!);
    }
}
