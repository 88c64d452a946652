using System.Collections;
using Duskhand.Platform;
using Duskhand.Platform.Physics;
using System.Numerics;

/// <summary>
/// Looks for targets five times a second: colliders on <see cref="targetMask"/> within <see cref="viewRadius"/>, strictly
/// inside the cone of <see cref="viewAngle"/> degrees around the forward axis, with nothing of <see cref="obstacleMask"/>
/// in between. What it found is in <see cref="visibleTargets"/>, in the order the physics query returned it.
/// </summary>
public abstract class FieldOfView : Behaviour
{
    private const float ScanInterval = 0.2f;

    internal float viewRadius = 5f;

    /// <summary>Full width of the cone in degrees.</summary>
    internal float viewAngle;

    internal LayerMask targetMask;
    internal LayerMask obstacleMask;

    [NonSerialized] internal List<Transform> visibleTargets = new(4);

    [NonSerialized] private readonly List<Collider> _inRange = new(8);

    protected abstract void FindPlayer();

    protected abstract void CheckTarget();

    protected override void OnFirstFrame()
    {
        FindPlayer();
        StartRoutine(FindTargetsWithDelay(ScanInterval));
    }

    private IEnumerator FindTargetsWithDelay(float delay)
    {
        var wait = new WaitSeconds(delay);
        while (true)
        {
            yield return wait;
            FindVisibleTargets();
        }
    }

    internal void FindVisibleTargets()
    {
        visibleTargets.Clear();
        var position = Transform.Position;
        var forward = Transform.Forward;
        Physics.OverlapSphere(position, viewRadius, targetMask, _inRange);
        for (var i = 0; i < _inRange.Count; i++)
        {
            var target = _inRange[i].Transform;
            var offset = target.Position - position;
            var distance = offset.Length();
            var direction = distance > 0f ? offset / distance : Vector3.Zero;
            if (!(Rotations.Angle(forward, direction) < viewAngle / 2f)) continue;
            if (Physics.Raycast(position, direction, distance, obstacleMask)) continue;
            visibleTargets.Add(target);
        }
        _inRange.Clear();
        CheckTarget();
    }

    /// <summary>The direction (sin a, 0, cos a) of an angle in degrees; unless global, the object's own yaw is added first.</summary>
    public Vector3 DirFromAngle(float angleInDegrees, bool angleIsGlobal)
    {
        if (!angleIsGlobal) angleInDegrees += Transform.EulerAngles.Y;
        var radians = angleInDegrees * Rotations.DegToRad;
        return new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians));
    }
}
