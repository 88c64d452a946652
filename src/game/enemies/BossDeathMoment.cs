namespace TALMOR.Duskhand;

/// <summary>
/// The boss's fall as a moment of its own, on its cut body: the game runs in slow motion for a moment of real time
/// while the halves fall, then at normal speed until the win is declared, so the fall is seen before LEVEL COMPLETE
/// covers it. Real time is counted only while the game runs, so a pause in the middle holds the moment where it is.
/// </summary>
public class BossDeathMoment : Behaviour
{
    public const float SlowScale = 0.3f;

    /// <summary>Real seconds of slow motion from the last hit.</summary>
    public const float SlowSeconds = 0.8f;

    /// <summary>Real seconds from the last hit to the win.</summary>
    public const float VictorySeconds = 1.5f;

    /// <summary>Real seconds since the last hit; negative while no fall is under way.</summary>
    [NonSerialized] private float _elapsed = -1;

    public bool IsRunning => _elapsed >= 0;

    /// <summary>Starts the fall; the win follows <see cref="VictorySeconds"/> later.</summary>
    public void Begin()
    {
        _elapsed = 0;
        GameTime.TimeScale = SlowScale;
    }

    protected override void OnFrame()
    {
        if (_elapsed < 0 || GameTime.TimeScale == 0) return;
        _elapsed += GameTime.UnscaledDeltaTime;
        if (_elapsed >= SlowSeconds) EndSlowMotion();
        if (_elapsed < VictorySeconds) return;
        _elapsed = -1;
        GameController.Instance.Victory();
    }

    // Leaving the scene in the middle of the fall must not leave the game slowed.
    protected override void OnDisabled()
    {
        if (_elapsed < 0) return;
        _elapsed = -1;
        EndSlowMotion();
    }

    private static void EndSlowMotion()
    {
        if (GameTime.TimeScale == SlowScale) GameTime.TimeScale = 1f;
    }
}
