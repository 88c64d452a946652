namespace TALMOR.Duskhand;

/// <summary>Keeps its object at the target's world position once the game has started; the rotation is left alone.</summary>
public class CameraFollow : Behaviour
{
    // Set in the scene.
    internal Transform? m_Target;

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

    protected override void OnFrame()
    {
        if (m_Target.IsLive()) Transform.Position = m_Target.Position;
    }

    // A camera that goes with its scene before play began must not be woken by a later scene's start.
    protected override void OnDestroyed() => GameController.OnGameStart -= CameraFollowOnGameStart;
}
