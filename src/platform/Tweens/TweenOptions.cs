namespace Duskhand.Platform.Tweens;

/// <summary>
/// The settings every tween kind shares. Callbacks are operations called by name, with <see cref="MethodCalls"/>, on
/// the behaviours of their object (the tweened object unless one is given).
/// </summary>
public struct TweenOptions
{
    /// <summary>Seconds before the tween starts; start values are read when it starts, not when it is requested.</summary>
    public float Delay;

    /// <summary>The easing; <see cref="EaseType.EaseOutExpo"/> when not set.</summary>
    public EaseType? Ease;

    public LoopType Loop;

    /// <summary>Runs in real time, unaffected by the time scale.</summary>
    public bool IgnoreTimeScale;

    /// <summary>Moves and position shakes work on the local position instead of the world position.</summary>
    public bool IsLocal;

    /// <summary>For moves and scales: the axes to change (all when not set).</summary>
    public TweenAxes? Axes;

    /// <summary>Called when the tween ends; a looping tween calls it at the end of every pass.</summary>
    public string? OnComplete;

    public SceneObject? OnCompleteTarget;

    public EventArgument OnCompleteArgument;

    /// <summary>Called after every step; a value tween passes the current value.</summary>
    public string? OnUpdate;

    public SceneObject? OnUpdateTarget;
}
