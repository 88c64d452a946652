namespace TALMOR.Duskhand;

/// <summary>
/// Moves its object back and forth along a world axis through the origin, between <see cref="minValue"/> and
/// <see cref="maxValue"/>, pausing <see cref="waitTime"/> at each end. The position is absolute: for the horizontal
/// axis the object runs between (minValue, 0, 0) and (maxValue, 0, 0) whatever its placement, so a platform's deck
/// sits on a child placed where it should be.
/// </summary>
public class PlatformMover : Behaviour
{
    private const float MaxWaitTime = 4f;

    [NonSerialized] internal bool isWaiting;
    internal float currentValue;
    internal float directionMultiplier = 1f;
    [NonSerialized] internal Vector3 directionVector;
    internal float waitTime = 2f;
    internal float speed = 5f;
    internal Direction direction = Direction.Horizontal;
    internal float maxValue = 2f;
    internal float minValue = -2f;

    protected override void OnCreate()
    {
        // Both axes at once is the unnormalised diagonal: √2 times as fast in the world as along the value.
        directionVector = direction switch
        {
            Direction.Horizontal => Vector3.UnitX,
            Direction.Vertical => Vector3.UnitZ,
            _ => Vector3.UnitX + Vector3.UnitZ,
        };
        waitTime = Math.Clamp(waitTime, 0f, MaxWaitTime);
    }

    protected override void OnFrame()
    {
        if (isWaiting) return;
        currentValue += GameTime.DeltaTime * directionMultiplier * speed;
        if (currentValue >= maxValue) ReachEnd(maxValue, -1f);
        else if (currentValue <= minValue) ReachEnd(minValue, 1f);
        Transform.Position = currentValue * directionVector;
    }

    private void ReachEnd(float end, float nextDirection)
    {
        currentValue = end;
        directionMultiplier = nextDirection;
        isWaiting = true;
        CallLater(nameof(ResetWaitTime), waitTime);
    }

    [CalledByName]
    internal void ResetWaitTime() => isWaiting = false;
}
