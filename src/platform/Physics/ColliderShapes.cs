using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Duskhand.Platform.Physics;

/// <summary>A solver shape that knows the collider it was built for, so filters and queries need no look-up.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

internal sealed class ColliderBoxShape(Collider collider, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider => collider;
}

internal sealed class ColliderSphereShape(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider => collider;
}

internal sealed class ColliderCapsuleShape(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider => collider;
}

/// <summary>A shape placed off the body's origin (a child collider of a compound, a centre offset or a turned capsule).</summary>
internal sealed class ColliderOffsetShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix transform)
    : TransformedShape(shape, translation, transform), IColliderShape
{
    public Collider Collider => collider;
}
