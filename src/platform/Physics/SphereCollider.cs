/*
 * Derives one world-space radius from the local radius and the object's scale, and uses it for the
 * physics shape, the bounds and the debug drawing alike.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Duskhand.Platform.Physics;

/// <summary>A sphere collider; the radius is scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            // Comes after the assignment so that whatever it triggers reads the new radius.
            ShapeChanged();
        }
    }

    /// <summary>
    /// The radius's sign is dropped, and a zero radius still gives MinimumSize.
    /// </summary>
    internal float ScaledRadius(Vector3 lossyScale) => MathF.Max(MathF.Abs(_radius) * MaxAbs(lossyScale), MinimumSize);

    internal override RigidBodyShape CreateShape(Vector3 lossyScale) => new ColliderSphereShape(this, ScaledRadius(lossyScale));

    /// <summary>
    /// A sphere reaches equally far along each axis, so the rotation is ignored.
    /// </summary>
    internal override Vector3 WorldExtents(Quaternion rotation, Vector3 lossyScale) => new(ScaledRadius(lossyScale));

    internal override void DrawShape(IDebugDraw draw, Color color)
    {
        WorldPose(out var center, out _);
        draw.WireSphere(center, ScaledRadius(Transform.LossyScale), color);
    }
}
