using System.Numerics;

namespace Duskhand.Platform.Tweens;

internal enum TweenKind
{
    MoveTo,
    ScaleTo,
    ShakePosition,
    ShakeScale,
    PunchScale,
    Value,
    Audio,
}

/// <summary>One running tween. Records are pooled: a record comes back with a new generation for every tween it serves.</summary>
internal sealed class TweenRecord
{
    public int Generation;
    public bool InUse;
    public bool Started;
    public bool Reversed;
    public bool ReportedNoReceiver;
    public long RequestedFrame;

    public TweenKind Kind;
    public SceneObject Target = null!;
    public float Duration;
    public float DelayLeft;
    public float Elapsed;
    public EaseType Ease;
    public LoopType Loop;
    public bool IgnoreTimeScale;
    public bool IsLocal;
    public TweenAxes Axes;

    /// <summary>Start value (read when the tween starts) and end value of a move or scale; rest value and amount of a shake or punch.</summary>
    public Vector3 From;
    public Vector3 To;

    public float FromValue;
    public float ToValue;
    public float Current;

    public ITweenableAudio? Audio;
    public bool HasPitch;
    public bool HasVolume;
    public float PitchFrom;
    public float PitchTo;
    public float VolumeFrom;
    public float VolumeTo;

    public string? OnComplete;
    public SceneObject? OnCompleteTarget;
    public EventArgument OnCompleteArgument;
    public string? OnUpdate;
    public SceneObject? OnUpdateTarget;

    public bool IsShakeOrPunch => Kind is TweenKind.ShakePosition or TweenKind.ShakeScale or TweenKind.PunchScale;

    /// <summary>Shakes and punches of the same channel share one rest value, so overlapping ones do not drift.</summary>
    public bool SharesChannelWith(TweenRecord other) =>
        ReferenceEquals(Target, other.Target) && other.IsShakeOrPunch &&
        (Kind == TweenKind.ShakePosition
            ? other.Kind == TweenKind.ShakePosition && other.IsLocal == IsLocal
            : other.Kind is TweenKind.ShakeScale or TweenKind.PunchScale);

    public void Reset()
    {
        Started = false;
        Reversed = false;
        ReportedNoReceiver = false;
        Target = null!;
        Audio = null;
        Elapsed = 0;
        OnComplete = null;
        OnCompleteTarget = null;
        OnCompleteArgument = default;
        OnUpdate = null;
        OnUpdateTarget = null;
        HasPitch = false;
        HasVolume = false;
    }
}
