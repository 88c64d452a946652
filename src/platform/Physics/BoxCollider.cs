using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Duskhand.Platform.Physics;

/// <summary>A box collider; <see cref="Size"/> is its full size in the object's own space. Without a rigid body above it, it is a static wall, floor or block.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal Vector3 ScaledSize(Vector3 lossyScale) => Vector3.Max(Vector3.Abs(_size * lossyScale), new Vector3(MinimumSize));

    internal override RigidBodyShape CreateShape(Vector3 lossyScale) => new ColliderBoxShape(this, ScaledSize(lossyScale));

    internal override Vector3 WorldExtents(Quaternion rotation, Vector3 lossyScale) => RotatedExtents(ScaledSize(lossyScale) * 0.5f, rotation);

    internal override void DrawShape(IDebugDraw draw, Color color)
    {
        WorldPose(out var center, out var rotation);
        draw.WireBox(center, ScaledSize(Transform.LossyScale), rotation, color);
    }
}
