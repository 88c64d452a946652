namespace TALMOR.Duskhand;

/// <summary>Spins its object in place at 900 degrees per second, about its forward or its up direction.</summary>
public class RotateLocal : Behaviour
{
    private const float DegreesPerSecond = 900f;

    // Set in the scene.
    internal bool _isForward;

    protected override void OnFrame()
    {
        var axis = _isForward ? Transform.Forward : Transform.Up;
        Transform.Rotate(axis, DegreesPerSecond * GameTime.DeltaTime, Space.World);
    }
}
