using System.Numerics;
using Jitter2.Dynamics;

namespace Duskhand.Platform.Physics;

/// <summary>
/// A simulated body. The colliders on its object and below it (down to the next rigid body) are its shapes.
/// A dynamic body moves by the solver and writes its object's placement after every physics step; a kinematic body
/// follows its object's placement (or <see cref="MovePosition"/>) by velocity, so it pushes what it meets.
/// Placing the object of a dynamic body from game code teleports the body at the next step.
/// The body is in the simulation while its object is active.
/// </summary>
public sealed class Rigidbody : Component, IPlacementListener
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _drag;
    private float _friction = PhysicsWorld.DefaultFriction;
    private float _angularDrag = 0.05f;
    private CollisionDetectionMode _collisionDetectionMode = CollisionDetectionMode.Discrete;
    private float _maxDepenetrationVelocity = float.PositiveInfinity;
    private RigidbodyConstraints _constraints;

    [NonSerialized] internal PhysicsBody? Body;
    [NonSerialized] internal PhysicsWorld? World;
    [NonSerialized] private Vector3 _velocity;
    [NonSerialized] private Vector3 _angularVelocity;
    [NonSerialized] internal Vector3 PendingAcceleration;
    [NonSerialized] internal Vector3 PendingAngularAcceleration;
    [NonSerialized] internal bool HasMovePosition;
    [NonSerialized] internal Vector3 MoveTarget;
    [NonSerialized] internal bool HasMoveRotation;
    [NonSerialized] internal PhysicsBody? Parked;
    [NonSerialized] internal Quaternion RotationTarget = Quaternion.Identity;

    /// <summary>Mass in kilograms (any positive value; colliders do not change it).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is a positive, finite number.");
            _mass = value;
            RefreshMass();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is { } b) b.Solver.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body is moved by its transform (or <see cref="MovePosition"/>), not by forces; it still pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            World?.MotionChanged(this);
        }
    }

    /// <summary>
    /// How much the body grips what it touches (0 slides without resistance); where two bodies meet the solver combines
    /// theirs. A body walked by its own moves wants little, so it slides along walls instead of sticking to them.
    /// </summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = float.IsFinite(value) ? Math.Max(0f, value) : throw new ArgumentOutOfRangeException(nameof(value), value, "Friction is a finite number.");
            if (Body is { } b) b.Solver.Friction = _friction;
        }
    }

    /// <summary>Linear drag: the velocity loses drag × step time of itself each physics step.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = Math.Max(0f, value);
            World?.ApplyDamping(this);
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = Math.Max(0f, value);
            World?.ApplyDamping(this);
        }
    }

    /// <summary>
    /// Discrete (0) never sweeps; the continuous modes (1, 2, 3) sweep the body in every step in which it moves further
    /// than a tenth of a unit, so it cannot pass through thin walls.
    /// </summary>
    public CollisionDetectionMode CollisionDetectionMode
    {
        get => _collisionDetectionMode;
        set => _collisionDetectionMode = value;
    }

    /// <summary>
    /// Top speed at which the solver may push this body out of what it overlaps. Our solver separates overlaps at its
    /// own fixed rate for every body, which behaves like the unlimited value; the setting is kept for scenes that set it.
    /// </summary>
    public float MaxDepenetrationVelocity
    {
        get => _maxDepenetrationVelocity;
        set => _maxDepenetrationVelocity = Math.Max(0f, value);
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is { } b) b.Solver.AllowedMotion = AllowedMotion(value);
        }
    }

    /// <summary>Freezes or frees all three rotation axes.</summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>World velocity in units per second. Setting it on a kinematic body has no effect.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? (Vector3)b.Solver.Velocity : _velocity;
        set
        {
            if (_isKinematic) return;
            _velocity = value;
            if (Body is { } b) b.Solver.Velocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? (Vector3)b.Solver.AngularVelocity : _angularVelocity;
        set
        {
            if (_isKinematic) return;
            _angularVelocity = value;
            if (Body is { } b) b.Solver.AngularVelocity = value;
        }
    }

    /// <summary>The body's position; setting it teleports the body and its object.</summary>
    public Vector3 Position
    {
        get => Body is { } b ? b.Solver.Position : Transform.Position;
        set
        {
            Transform.Position = value;
            World?.Teleport(this);
        }
    }

    public Quaternion Rotation
    {
        get => Body is { } b ? b.Upright ? b.PendingRotation ?? Transform.Rotation : b.Solver.Orientation : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            World?.Teleport(this);
        }
    }

    public bool IsSleeping => Body is { } b && !b.Solver.IsActive;

    public void WakeUp() => Body?.Solver.SetActivationState(true);

    public void Sleep() => Body?.Solver.SetActivationState(false);

    /// <summary>Moves the body towards <paramref name="position"/> in the next physics step, colliding on the way.</summary>
    public void MovePosition(Vector3 position)
    {
        HasMovePosition = true;
        MoveTarget = position;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> in the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        HasMoveRotation = true;
        RotationTarget = Quaternion.Normalize(rotation);
    }

    /// <summary>
    /// Adds a force. <see cref="ForceMode.Impulse"/> and <see cref="ForceMode.VelocityChange"/> change the velocity at once;
    /// <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/> act over the next physics step.
    /// Kinematic bodies ignore forces.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                PendingAcceleration += force / _mass;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                ChangeVelocity(force / _mass);
                break;
            default:
                ChangeVelocity(force);
                break;
        }
    }

    /// <summary>Adds a torque about world axes; impulse modes scale by the inverse inertia at once.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        var solver = Body?.Solver;
        Vector3 perInertia = torque;
        if (mode is ForceMode.Force or ForceMode.Impulse && solver is not null)
        {
            var q = (Quaternion)solver.Orientation;
            var local = Vector3.Transform(torque, Quaternion.Conjugate(q));
            var inv = solver.InverseInertia;
            local = new Vector3(
                inv.M11 * local.X + inv.M12 * local.Y + inv.M13 * local.Z,
                inv.M12 * local.X + inv.M22 * local.Y + inv.M23 * local.Z,
                inv.M13 * local.X + inv.M23 * local.Y + inv.M33 * local.Z);
            perInertia = Vector3.Transform(local, q);
        }
        if (mode is ForceMode.Force or ForceMode.Acceleration) PendingAngularAcceleration += perInertia;
        else if (solver is not null) solver.AngularVelocity += perInertia;
        else _angularVelocity += perInertia;
    }

    private void ChangeVelocity(Vector3 delta)
    {
        if (Body is { } b)
        {
            b.Solver.Velocity += delta;
            b.Solver.SetActivationState(true);
        }
        else
        {
            _velocity += delta;
        }
    }

    internal Vector3 InitialVelocity => _velocity;

    internal Vector3 InitialAngularVelocity => _angularVelocity;

    internal void ForgetVelocity()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        PendingAcceleration = Vector3.Zero;
        PendingAngularAcceleration = Vector3.Zero;
        HasMovePosition = false;
        HasMoveRotation = false;
    }

    internal void RefreshMass()
    {
        if (Body is { } b) b.Solver.SetMassInertia(_mass);
    }

    internal static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    internal override void Activated() => Engine.Require.GetSystem<PhysicsWorld>().Add(this);

    internal override void Prepare() => (OwnerEngine ?? Engine.Require).GetSystem<PhysicsWorld>().Park(this);

    void IPlacementListener.Placed() => World?.Placed(this);

    internal override void Deactivated() => World?.Remove(this);

    internal override void Released() => World?.Release(this);
}
