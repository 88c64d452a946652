namespace TALMOR.Duskhand;

/// <summary>
/// Keeps its object at the target's world position once the game has started; the rotation is left alone. A hit
/// shakes it for a moment about that position.
/// </summary>
public class CameraFollow : Behaviour
{
    private const float ShakeSeconds = 0.3f;
    private const float ShakeReach = 0.07f;
    private const float ShakeHz = 23f;

    // Set in the scene.
    internal Transform? m_Target;

    [NonSerialized] private float _shakeStartedAt = float.NegativeInfinity;
    [NonSerialized] private Vector3 _shakeAlong;

    /// <summary>How far the shake moves the camera from its target now.</summary>
    public Vector3 ShakeOffset { get; private set; }

    public Transform? Target => m_Target;

    protected override void OnCreate()
    {
        GameController.OnGameStart += CameraFollowOnGameStart;
        Enabled = false;
    }

    /// <summary>Starts following, once.</summary>
    public void CameraFollowOnGameStart()
    {
        GameController.OnGameStart -= CameraFollowOnGameStart;
        Enabled = true;
    }

    /// <summary>
    /// Starts a short shake that first jolts the view along <paramref name="travel"/> (the way the blow pushes), then
    /// wobbles and dies away. The wobble follows game time only, so a run repeats exactly.
    /// </summary>
    public void Shake(Vector3 travel)
    {
        var level = new Vector3(travel.X, 0, travel.Z);
        _shakeAlong = level.LengthSquared() > 1e-8f ? Vector3.Normalize(level) : Vector3.UnitX;
        _shakeStartedAt = GameTime.Time;
    }

    protected override void OnFrame()
    {
        ShakeOffset = ShakeNow();
        if (m_Target.IsLive()) Transform.Position = m_Target.Position + ShakeOffset;
    }

    private Vector3 ShakeNow()
    {
        var age = GameTime.Time - _shakeStartedAt;
        if (!(age >= 0) || age >= ShakeSeconds) return Vector3.Zero;
        var fade = 1 - age / ShakeSeconds;
        var phase = age * ShakeHz * 2 * MathF.PI;
        var side = Vector3.Cross(Vector3.UnitY, _shakeAlong);
        return (_shakeAlong * MathF.Cos(phase) + side * (0.6f * MathF.Sin(phase * 1.3f)) + Vector3.UnitY * (0.5f * MathF.Sin(phase * 0.7f))) * (ShakeReach * fade * fade);
    }

    // A camera that goes with its scene before play began must not be woken by a later scene's start.
    protected override void OnDestroyed() => GameController.OnGameStart -= CameraFollowOnGameStart;
}
