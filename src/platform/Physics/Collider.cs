using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Duskhand.Platform.Physics;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest <see cref="Rigidbody"/> on its object or above it
/// (a compound body); without one it is static. It takes part in the simulation while its object is active and the
/// collider is enabled, and leaves it at once when either ends. A trigger has no physical response: it reports
/// trigger-entered and trigger-left steps to the behaviours of the objects involved.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;

    [NonSerialized] internal int Id;
    [NonSerialized] internal PhysicsBody? Body;
    [NonSerialized] internal RigidBodyShape? Shape;
    [NonSerialized] internal PhysicsWorld? World;
    [NonSerialized] internal bool Queued;
    [NonSerialized] internal bool TriggerCache;
    [NonSerialized] internal int LayerCache;
    [NonSerialized] private RigidBodyShape? _spare;
    [NonSerialized] private Vector3 _spareScale;
    [NonSerialized] private int _shapeVersion;
    [NonSerialized] private int _spareVersion = -1;
    [NonSerialized] private ColliderOffsetShape? _spareOffset;
    [NonSerialized] private Vector3 _spareOffsetAt;
    [NonSerialized] private Quaternion _spareOffsetTurn;

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Centre of the shape in the object's own space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider belongs to while it is in the simulation; null when static or outside it.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Owner;

    /// <summary>The world axis-aligned box around the shape, from its current placement.</summary>
    public Bounds Bounds
    {
        get
        {
            WorldPose(out var center, out var rotation);
            return new Bounds(center, WorldExtents(rotation, Transform.LossyScale));
        }
    }

    /// <summary>The point of <see cref="Bounds"/> nearest to <paramref name="point"/>; a point inside comes back unchanged.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 point) => Bounds.ClosestPoint(point);

    /// <summary>World centre of the shape and the rotation of its own axes.</summary>
    internal void WorldPose(out Vector3 center, out Quaternion rotation)
    {
        var t = Transform;
        center = t.TransformPoint(_center);
        rotation = t.Rotation * AxisRotation;
    }

    /// <summary>Turns the shape's own axes into the object's (a capsule along X or Z).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>Builds the solver shape in its own axes, scaled by <paramref name="lossyScale"/>.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 lossyScale);

    /// <summary>Half-extents of the world box around the shape turned by <paramref name="rotation"/>.</summary>
    internal abstract Vector3 WorldExtents(Quaternion rotation, Vector3 lossyScale);

    internal abstract void DrawShape(IDebugDraw draw, Color color);

    /// <summary>Call after a change that needs a new solver shape.</summary>
    /// <summary>
    /// The solver shape for the current size and scale. A collider that leaves a body and joins it again (a pooled
    /// object switched off and on) gets its previous shape back, so that costs no allocation.
    /// </summary>
    internal RigidBodyShape PrimitiveFor(Vector3 lossyScale)
    {
        if (_spare is not null && _spareVersion == _shapeVersion && _spareScale == lossyScale) return _spare;
        _spare = CreateShape(lossyScale);
        _spareScale = lossyScale;
        _spareVersion = _shapeVersion;
        return _spare;
    }

    /// <summary>
    /// <paramref name="primitive"/> placed at <paramref name="offset"/>, turned by <paramref name="turn"/>, in its body's
    /// space; the same placement as last time (to within rounding, as the body may have turned since) gets the same
    /// shape back.
    /// </summary>
    internal RigidBodyShape OffsetShapeFor(RigidBodyShape primitive, Vector3 offset, Quaternion turn)
    {
        if (_spareOffset is not null && ReferenceEquals(_spareOffset.OriginalShape, primitive)
            && Vector3.DistanceSquared(_spareOffsetAt, offset) < 1e-10f && MathF.Abs(Quaternion.Dot(_spareOffsetTurn, turn)) > 1f - 1e-7f)
            return _spareOffset;
        _spareOffset = new ColliderOffsetShape(this, primitive, offset, JMatrix.CreateFromQuaternion(turn));
        _spareOffsetAt = offset;
        _spareOffsetTurn = turn;
        return _spareOffset;
    }

    /// <summary>Forgets the spare shape (it went with a removed static body and must not be reused).</summary>
    internal void ForgetSpareShape() => _spare = null;

    protected void ShapeChanged()
    {
        _shapeVersion++;
        TriggerCache = _isTrigger;
        if (Body is not null || Queued) World?.Requeue(this);
    }

    internal override void Prepare() => PhysicsWorld.PrepareShapes(this);

    protected sealed override void OnEnabled() => Engine.Require.GetSystem<PhysicsWorld>().Add(this);

    protected sealed override void OnDisabled() => World?.Remove(this);

    internal override void LayerChanged() => World?.LayerChanged(this);

    /// <summary>Extents of a box of half-size <paramref name="half"/> turned by <paramref name="rotation"/>.</summary>
    internal static Vector3 RotatedExtents(Vector3 half, Quaternion rotation)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>Shapes below a few millimetres make the solver unstable.</summary>
    internal const float MinimumSize = 0.005f;
}
