namespace TALMOR.Duskhand;

/// <summary>Spins its object about a local axis at a constant rate of game time.</summary>
public class Rotator : Behaviour
{
    // Set in the scene.
    internal Direction direction;
    internal Vector3 directionVector;
    internal float rotationSpeed = 5f;

    protected override void OnCreate()
    {
        if (direction == Direction.Horizontal) directionVector = Vector3.UnitY;
        else if (direction == Direction.Vertical) directionVector = Vector3.UnitX;
    }

    protected override void OnFrame()
    {
        // No axis, no turn.
        if (directionVector.LengthSquared() < 1e-12f) return;
        Transform.Rotate(directionVector, rotationSpeed * GameTime.DeltaTime, Space.Self);
    }
}
