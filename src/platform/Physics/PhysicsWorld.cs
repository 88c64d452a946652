using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Duskhand.Platform.Physics;

/// <summary>
/// The physics simulation of an engine, on the Jitter2 solver. Each fixed step, after the behaviours' physics steps:
/// colliders and bodies added since the last step join, kinematic bodies are driven towards their transforms,
/// pending moves and forces apply, the solver steps once (single-threaded, so runs repeat for a seed), dynamic bodies
/// write their transforms, then the contact steps are delivered (trigger entered and left, collision entered).
/// Colliders and bodies leave the simulation at once when their object is deactivated or destroyed or the collider disabled.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    /// <summary>Friction of every body (0 slides forever, 1 grips).</summary>
    public const float DefaultFriction = 0.6f;

    /// <summary>A kinematic body whose transform jumps further than this in one step is teleported instead of swept there.</summary>
    public const float TeleportDistance = 2f;

    private readonly World _world;
    private readonly SolverRoom _room;
    private readonly uint[] _layerMatrix = new uint[PhysicsLayers.Count];
    private readonly string[] _layerNames = new string[PhysicsLayers.Count];
    // Lists sized for a level's worth of bodies and colliders up front, so a fight never grows them.
    private readonly List<PhysicsBody> _bodies = new(512);
    private readonly List<PhysicsBody> _statics = new(64);
    private readonly List<Collider> _colliders = new(1024);
    private readonly List<Collider> _triggers = new(256);
    private readonly List<Collider> _queue = new(256);
    private readonly List<Collider> _scratchColliders = new(16);
    private readonly List<PhysicsBody> _parking = new(256);
    // Solver bodies of destroyed bodies and removed fixed colliders, kept shapeless and static for the next ones: a
    // new level takes those the last one left instead of making its own, so it finds the room they were given.
    private readonly List<RigidBody> _spareMoving = new(512);
    private readonly List<RigidBody> _spareFixed = new(1024);
    private readonly List<RigidBody> _madeSinceStep = new(512);
    private int _nextColliderId = 1;
    private float _stepSeconds = 0.02f;

    public PhysicsWorld()
    {
        _world = new World
        {
            BroadPhaseFilter = new LayerFilter(this),
            // The solver's faster order of contacts differs from one process to the next, so a heap of tumbling bodies
            // would settle differently in every run of the same seed; this order depends only on what is simulated.
            SolveMode = SolveMode.Deterministic,
        };
        _room = new SolverRoom(_world);
        _onBeginCollide = OnBeginCollide;
        _rayFilter = RayFilter;
        Array.Fill(_layerMatrix, uint.MaxValue);
    }

    public override int Order => 100;

    /// <summary>The solver world (for benchmarks and tests that compare against it).</summary>
    internal World Solver => _world;

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Colliders in the simulation now.</summary>
    public int ColliderCount
    {
        get
        {
            Flush();
            return _colliders.Count;
        }
    }

    /// <summary>Draws every collider's shape in the debug overlay.</summary>
    public bool DrawColliders { get; set; } = true;

    /// <summary>Also draws each collider's world bounds.</summary>
    public bool DrawBounds { get; set; }

    // ---- collision matrix ----

    /// <summary>Says whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch (both ways).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _layerMatrix[a] |= 1u << b;
            _layerMatrix[b] |= 1u << a;
        }
        else
        {
            _layerMatrix[a] &= ~(1u << b);
            _layerMatrix[b] &= ~(1u << a);
        }
        // Resting contacts are kept by the solver until their bodies forget them.
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].Solver.ClearContactCache();
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return LayersCollide(a, b);
    }

    /// <summary>Every layer touches every other again, as in a fresh world; the game then sets its own rules.</summary>
    public void ResetLayerCollisions()
    {
        Array.Fill(_layerMatrix, uint.MaxValue);
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].Solver.ClearContactCache();
    }

    // ---- friction of fixed colliders by layer ----

    private readonly float[] _staticFriction = CreateFrictionTable();

    private static float[] CreateFrictionTable()
    {
        var table = new float[PhysicsLayers.Count];
        Array.Fill(table, DefaultFriction);
        return table;
    }

    /// <summary>
    /// The friction of the fixed colliders (those without a body) on <paramref name="layer"/>; the solver combines it
    /// with that of what touches them by taking the larger, so a slippery body slides along them only when both are
    /// slippery. Applies to the colliders already there too.
    /// </summary>
    public void SetStaticFriction(int layer, float friction)
    {
        CheckLayer(layer);
        if (!float.IsFinite(friction) || friction < 0) throw new ArgumentOutOfRangeException(nameof(friction), friction, "Friction is a finite number of zero or more.");
        _staticFriction[layer] = friction;
        for (var i = 0; i < _statics.Count; i++)
        {
            var body = _statics[i];
            if (body.Colliders.Count > 0 && body.Colliders[0].LayerCache == layer) body.Solver.Friction = friction;
        }
    }

    public float StaticFriction(int layer) => (uint)layer < PhysicsLayers.Count ? _staticFriction[layer] : DefaultFriction;

    // ---- layer names ----

    /// <summary>Gives <paramref name="layer"/> a name (for <see cref="LayerMask.GetMask"/> and the debug overlay).</summary>
    public void NameLayer(int layer, string name)
    {
        CheckLayer(layer);
        ArgumentException.ThrowIfNullOrEmpty(name);
        _layerNames[layer] = name;
    }

    /// <summary>The layer's name, or an empty text for an unnamed layer.</summary>
    public string LayerName(int layer) => (uint)layer < PhysicsLayers.Count ? _layerNames[layer] ?? (layer == PhysicsLayers.Default ? "Default" : "") : "";

    /// <summary>The layer with this name, or −1.</summary>
    public int LayerNamed(string name)
    {
        for (var i = 0; i < PhysicsLayers.Count; i++)
            if (string.Equals(LayerName(i), name, StringComparison.Ordinal) && name.Length > 0) return i;
        return -1;
    }

    internal bool LayersCollide(int a, int b) => (_layerMatrix[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= PhysicsLayers.Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
    }

    // ---- membership ----

    internal void Add(Collider c)
    {
        c.World = this;
        if (c.Id == 0) c.Id = _nextColliderId++;
        Queue(c);
    }

    internal void Requeue(Collider c)
    {
        if (c.Running) Queue(c);
    }

    private void Queue(Collider c)
    {
        if (c.Queued) return;
        c.Queued = true;
        _queue.Add(c);
    }

    internal void Remove(Collider c)
    {
        c.Queued = false;
        if (c.Body is not null) Detach(c);
        EndPairsOf(c);
    }

    internal void LayerChanged(Collider c)
    {
        c.LayerCache = c.Owner.Layer;
        c.Body?.Solver.ClearContactCache();
    }

    internal void Add(Rigidbody rb)
    {
        if (rb.Body is not null) return;
        rb.World = this;
        var t = rb.Transform;
        PhysicsBody body;
        RigidBody solver;
        if (rb.Parked is { } parked && parked.Solver.IsValid)
        {
            // A body switched off earlier comes back: its solver body waited, shapeless, for exactly this.
            body = parked;
            solver = body.Solver;
            rb.Parked = null;
            solver.Position = t.Position;
            solver.Orientation = t.Rotation;
            body.SyncedPosition = t.Position;
            body.SyncedRotation = t.Rotation;
            body.SyncedVersion = -1;
            body.PendingRotation = null;
            body.Slot = _bodies.Count;
            solver.MotionType = MotionType.Dynamic;
            solver.Velocity = JVector.Zero;
            solver.AngularVelocity = JVector.Zero;
        }
        else
        {
            solver = NewMovingSolver();
            solver.MotionType = MotionType.Dynamic;
            solver.Position = t.Position;
            solver.Orientation = t.Rotation;
            body = new PhysicsBody(solver, rb)
            {
                SyncedPosition = t.Position,
                SyncedRotation = t.Rotation,
                Slot = _bodies.Count,
            };
        }
        _bodies.Add(body);
        rb.Body = body;
        t.PlacementListener = rb;
        solver.Friction = rb.Friction;
        solver.AffectedByGravity = rb.UseGravity;
        solver.EnableCcd = false;
        solver.AllowedMotion = Rigidbody.AllowedMotion(rb.Constraints);
        solver.SetMassInertia(rb.Mass);
        ApplyDamping(rb);
        if (rb.IsKinematic)
        {
            solver.MotionType = MotionType.Kinematic;
        }
        else
        {
            solver.Velocity = rb.InitialVelocity;
            solver.AngularVelocity = rb.InitialAngularVelocity;
        }

        // Colliders below may have been static or part of a body further up: they move over to this one.
        _scratchColliders.Clear();
        rb.Owner.GetAllInChildren(_scratchColliders);
        for (var i = 0; i < _scratchColliders.Count; i++) Requeue(_scratchColliders[i]);
        _scratchColliders.Clear();
    }

    /// <summary>Makes the solver body of a body whose object is still switched off, parked as if it had been switched off.</summary>
    internal void Park(Rigidbody rb)
    {
        if (rb.Body is not null || rb.Parked is not null) return;
        rb.World = this;
        var solver = NewMovingSolver();
        var body = new PhysicsBody(solver, rb);
        rb.Parked = body;
        if (solver.MotionType == MotionType.Static) return;
        solver.AffectedByGravity = false;
        // The solver does not wake a body made static before its first step, so it is set aside after that step.
        _parking.Add(body);
    }

    /// <summary>A solver body for a moving body: a spare one (static and shapeless) when there is one, else a new one.</summary>
    private RigidBody NewMovingSolver()
    {
        if (TakeSpare(_spareMoving) is { } spare) return spare;
        var solver = _world.CreateRigidBody();
        _room.Reserve(solver);
        _madeSinceStep.Add(solver);
        solver.BeginCollide += _onBeginCollide;
        return solver;
    }

    private RigidBody NewFixedSolver()
    {
        if (TakeSpare(_spareFixed) is { } spare) return spare;
        var solver = _world.CreateRigidBody();
        _room.Reserve(solver);
        return solver;
    }

    private static RigidBody? TakeSpare(List<RigidBody> spares)
    {
        if (spares.Count == 0) return null;
        var spare = spares[^1];
        spares.RemoveAt(spares.Count - 1);
        return spare;
    }

    // A shapeless static body is kept for reuse. The solver would not wake a moving one again that was made static
    // before its first step, so such a one leaves the solver instead, as does one still moving.
    private void Retire(RigidBody solver, List<RigidBody> spares)
    {
        if (_world.IsDisposed || !solver.IsValid) return;
        var unstepped = spares == _spareMoving && _madeSinceStep.Contains(solver);
        if (solver.MotionType != MotionType.Static || solver.Shapes.Count > 0 || unstepped)
        {
            _world.Remove(solver);
            return;
        }
        solver.Tag = null;
        spares.Add(solver);
    }

    private void SetParkedAside()
    {
        for (var i = 0; i < _parking.Count; i++)
        {
            var body = _parking[i];
            var solver = body.Solver;
            if (!ReferenceEquals(body.Owner!.Parked, body) || !solver.IsValid || solver.MotionType == MotionType.Static) continue;
            solver.Velocity = JVector.Zero;
            solver.AngularVelocity = JVector.Zero;
            solver.MotionType = MotionType.Static;
        }
        _parking.Clear();
    }

    internal void Remove(Rigidbody rb)
    {
        if (rb.Body is not { } body) return;
        _scratchColliders.Clear();
        _scratchColliders.AddRange(body.Colliders);
        for (var i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            Detach(c);
            Requeue(c);
        }
        _scratchColliders.Clear();
        RemoveSlot(_bodies, body);
        if (ReferenceEquals(rb.Transform.PlacementListener, rb)) rb.Transform.PlacementListener = null;
        // Kept, shapeless and still, for when the object is switched on again (pooled projectiles, effects, characters).
        var solver = body.Solver;
        if (solver.IsValid)
        {
            solver.Velocity = JVector.Zero;
            solver.AngularVelocity = JVector.Zero;
            solver.MotionType = MotionType.Static;
            rb.Parked = body;
        }
        rb.Body = null;
        rb.ForgetVelocity();
    }

    /// <summary>Removes a destroyed body's solver body for good.</summary>
    internal void Release(Rigidbody rb)
    {
        Remove(rb);
        if (rb.Parked is { } parked) Retire(parked.Solver, _spareMoving);
        rb.Parked = null;
    }

    internal void MotionChanged(Rigidbody rb)
    {
        if (rb.Body is not { } body) return;
        var solver = body.Solver;
        solver.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!rb.IsKinematic)
        {
            // The drive velocity of the last step is not the body's own: it starts from rest.
            solver.Velocity = JVector.Zero;
            solver.AngularVelocity = JVector.Zero;
            var t = rb.Transform;
            body.SyncedPosition = t.Position;
            body.SyncedRotation = t.Rotation;
        }
        solver.SetMassInertia(rb.Mass);
        solver.SetActivationState(true);
    }

    internal void ApplyDamping(Rigidbody rb)
    {
        if (rb.Body is not { } body) return;
        var linear = Math.Clamp(rb.Drag * _stepSeconds, 0f, 1f);
        var angular = Math.Clamp(rb.AngularDrag * _stepSeconds, 0f, 1f);
        body.Solver.Damping = (linear, angular);
    }

    /// <summary>
    /// The game placed the object of a dynamic body: the body jumps there now, keeping its velocity, so that what reads
    /// the body before the next step (its own physics step, queries) finds it where the object stands. A kinematic body
    /// is left to its next step, which drives it to its transform (sweeping, so it pushes what is in its way).
    /// </summary>
    internal void Placed(Rigidbody rb)
    {
        if (rb.Body is not { } body || body.WritingBack || rb.IsKinematic) return;
        var t = rb.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        var solver = body.Solver;
        if (body.Upright)
        {
            // The solver never turns an upright body; its rotation lives in the transform.
            if (position != body.SyncedPosition)
            {
                solver.Position = position;
                solver.SetActivationState(true);
            }
        }
        else if (position != body.SyncedPosition || rotation != body.SyncedRotation)
        {
            solver.Position = position;
            solver.Orientation = rotation;
            solver.SetActivationState(true);
        }
        body.SyncedPosition = position;
        body.SyncedRotation = rotation;
        body.SyncedVersion = t.Version;
        body.StepStart = position;
    }

    internal void Teleport(Rigidbody rb)
    {
        if (rb.Body is not { } body) return;
        var t = rb.Transform;
        body.Solver.Position = t.Position;
        body.Solver.Orientation = t.Rotation;
        body.SyncedPosition = t.Position;
        body.SyncedRotation = t.Rotation;
        body.Solver.SetActivationState(true);
    }

    /// <summary>Brings in the colliders queued since the last step; queries and steps call it first, so additions count at once.</summary>
    internal void Flush()
    {
        if (_queue.Count == 0) return;
        for (var i = 0; i < _queue.Count; i++)
        {
            var c = _queue[i];
            if (!c.Queued) continue;
            c.Queued = false;
            if (c.Body is not null) Detach(c);
            if (c.Running && !c.Destroyed) Attach(c);
        }
        _queue.Clear();
    }

    private static Rigidbody? BodyAbove(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.Owner.Get<Rigidbody>();
            if (rb is { Body: not null }) return rb;
        }
        return null;
    }

    /// <summary>
    /// Builds the shapes of a collider whose object is still switched off, as joining its body would, so that switching
    /// it on in play allocates nothing.
    /// </summary>
    internal static void PrepareShapes(Collider c)
    {
        var primitive = c.PrimitiveFor(c.Transform.LossyScale);
        Rigidbody? rb = null;
        for (var t = c.Transform; t is not null && rb is null; t = t.Parent) rb = t.Owner.Get<Rigidbody>();
        if (rb is null) return;
        c.WorldPose(out var center, out var rotation);
        PlacementIn(rb.Transform, center, rotation, out var offset, out var turn);
        if (!Centred(offset, turn)) c.OffsetShapeFor(primitive, offset, turn);
    }

    // Where a collider's shape sits in its body's own space.
    private static void PlacementIn(Transform body, Vector3 center, Quaternion rotation, out Vector3 offset, out Quaternion turn)
    {
        var inverse = Quaternion.Conjugate(body.Rotation);
        offset = Vector3.Transform(center - body.Position, inverse);
        turn = Quaternion.Normalize(inverse * rotation);
    }

    private static bool Centred(Vector3 offset, Quaternion turn) => offset.LengthSquared() < 1e-12f && MathF.Abs(turn.W) > 0.999999f;

    private void Attach(Collider c)
    {
        c.LayerCache = c.Owner.Layer;
        c.TriggerCache = c.IsTrigger;
        var primitive = c.PrimitiveFor(c.Transform.LossyScale);
        c.WorldPose(out var center, out var rotation);
        var rb = BodyAbove(c);
        PhysicsBody body;
        RigidBodyShape shape;
        if (rb is not null)
        {
            body = rb.Body!;
            PlacementIn(rb.Transform, center, rotation, out var offset, out var turn);
            shape = Centred(offset, turn) ? primitive : c.OffsetShapeFor(primitive, offset, turn);
            body.Solver.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.Colliders.Add(c);
            rb.RefreshMass();
            body.Solver.SetActivationState(true);
        }
        else
        {
            var solver = NewFixedSolver();
            solver.Position = center;
            solver.Orientation = rotation;
            solver.AddShape(primitive, MassInertiaUpdateMode.Preserve);
            solver.MotionType = MotionType.Static;
            solver.Friction = _staticFriction[c.LayerCache];
            body = new PhysicsBody(solver, null)
            {
                SyncedPosition = center,
                SyncedRotation = rotation,
                SyncedVersion = c.Transform.Version,
                Slot = _statics.Count,
            };
            body.Colliders.Add(c);
            _statics.Add(body);
            shape = primitive;
        }
        c.Body = body;
        c.Shape = shape;
        _colliders.Add(c);
        if (c.TriggerCache) _triggers.Add(c);
    }

    private void Detach(Collider c)
    {
        var body = c.Body!;
        if (body.Owner is null)
        {
            RemoveSlot(_statics, body);
            if (!_world.IsDisposed && body.Solver.IsValid) body.Solver.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
            Retire(body.Solver, _spareFixed);
            c.ForgetSpareShape();
        }
        else
        {
            body.Colliders.Remove(c);
            if (body.Solver.IsValid)
            {
                body.Solver.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
                body.Owner.RefreshMass();
                body.Solver.SetActivationState(true);
            }
        }
        _colliders.Remove(c);
        if (c.TriggerCache) _triggers.Remove(c);
        c.Body = null;
        c.Shape = null;
    }

    private static void RemoveSlot(List<PhysicsBody> list, PhysicsBody body)
    {
        var slot = body.Slot;
        var last = list.Count - 1;
        if (slot < last)
        {
            list[slot] = list[last];
            list[slot].Slot = slot;
        }
        list.RemoveAt(last);
        body.Slot = -1;
    }

    // ---- the step ----

    protected internal override void OnFrameBoundary() => Flush();

    protected internal override void OnPhysicsStep(float fixedDeltaTime)
    {
        if (fixedDeltaTime <= 0) return;
        if (fixedDeltaTime != _stepSeconds)
        {
            _stepSeconds = fixedDeltaTime;
            for (var i = 0; i < _bodies.Count; i++) ApplyDamping(_bodies[i].Owner!);
        }
        Flush();
        FollowStaticTransforms();
        PrepareBodies(fixedDeltaTime);
        _room.BeforeStep();
        _world.Step(fixedDeltaTime, multiThread: false);
        _room.AfterStep();
        _madeSinceStep.Clear();
        if (_parking.Count > 0) SetParkedAside();
        FinishBodies(fixedDeltaTime);
        DetectTriggers();
        DeliverContacts();
    }

    // A level holds hundreds of fixed colliders and almost none of them ever move: one whose transform (and everything
    // above it) was not placed anew since the last look is passed over without working out its pose.
    private void FollowStaticTransforms()
    {
        for (var i = 0; i < _statics.Count; i++)
        {
            var body = _statics[i];
            var collider = body.Colliders[0];
            var version = collider.Transform.Version;
            if (version == body.SyncedVersion) continue;
            collider.WorldPose(out var center, out var rotation);
            body.SyncedVersion = version;
            if (center == body.SyncedPosition && rotation == body.SyncedRotation) continue;
            body.Solver.Position = center;
            body.Solver.Orientation = rotation;
            body.SyncedPosition = center;
            body.SyncedRotation = rotation;
        }
    }

    private void PrepareBodies(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var rb = body.Owner!;
            var solver = body.Solver;
            body.Moved = false;
            body.WriteBack = false;
            if (rb.IsKinematic) DriveKinematic(body, rb, solver, dt);
            else PrepareDynamic(body, rb, solver, dt);
            rb.HasMovePosition = false;
            rb.HasMoveRotation = false;
            UpdateContinuousDetection(rb, solver, dt);
        }
    }

    /// <summary>Distance per step above which a body in a continuous mode is swept; slower bodies cannot tunnel.</summary>
    internal const float ContinuousDetectionStep = 0.1f;

    // Continuous detection is costly for a crowd of walking bodies that cannot tunnel anyway, so a body in one of the
    // continuous modes is swept only in the steps where it moves fast enough to pass through something.
    private static void UpdateContinuousDetection(Rigidbody rb, RigidBody solver, float dt)
    {
        var wanted = rb.CollisionDetectionMode != CollisionDetectionMode.Discrete
            && ((Vector3)solver.Velocity).LengthSquared() * dt * dt > ContinuousDetectionStep * ContinuousDetectionStep;
        if (solver.EnableCcd != wanted) solver.EnableCcd = wanted;
    }

    private static void DriveKinematic(PhysicsBody body, Rigidbody rb, RigidBody solver, float dt)
    {
        var t = rb.Transform;
        if (!rb.HasMovePosition && !rb.HasMoveRotation && Unchanged(body, t) && solver.Velocity == JVector.Zero && solver.AngularVelocity == JVector.Zero)
        {
            body.StepStart = solver.Position;
            return;
        }
        body.SyncedVersion = t.Version;
        var target = rb.HasMovePosition ? rb.MoveTarget : t.Position;
        var targetRotation = rb.HasMoveRotation ? rb.RotationTarget : t.Rotation;
        body.WriteBack = rb.HasMovePosition || rb.HasMoveRotation;
        var current = (Vector3)solver.Position;
        body.StepStart = current;
        var d = target - current;
        if (d.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            solver.Position = target;
            solver.Orientation = targetRotation;
            if (solver.Velocity != JVector.Zero) solver.Velocity = JVector.Zero;
            if (solver.AngularVelocity != JVector.Zero) solver.AngularVelocity = JVector.Zero;
            body.StepStart = target;
            return;
        }
        var velocity = d / dt;
        if (velocity != (Vector3)solver.Velocity) solver.Velocity = velocity;
        var orientation = (Quaternion)solver.Orientation;
        var angular = orientation == targetRotation ? Vector3.Zero : AngularVelocityBetween(orientation, targetRotation, dt);
        if (angular != (Vector3)solver.AngularVelocity) solver.AngularVelocity = angular;
    }

    private static void PrepareDynamic(PhysicsBody body, Rigidbody rb, RigidBody solver, float dt)
    {
        var t = rb.Transform;
        var upright = IsUpright(body, rb);
        body.Upright = upright;
        if (!Unchanged(body, t))
        {
            var position = t.Position;
            var rotation = t.Rotation;
            if (upright)
            {
                if (position != body.SyncedPosition)
                {
                    solver.Position = position;
                    solver.SetActivationState(true);
                }
                body.SyncedPosition = position;
                body.SyncedRotation = rotation;
            }
            else if (position != body.SyncedPosition || rotation != body.SyncedRotation)
            {
                solver.Position = position;
                solver.Orientation = rotation;
                body.SyncedPosition = position;
                body.SyncedRotation = rotation;
                solver.SetActivationState(true);
            }
            body.SyncedVersion = t.Version;
        }
        if (rb.PendingAcceleration != Vector3.Zero)
        {
            solver.Velocity += rb.PendingAcceleration * dt;
            rb.PendingAcceleration = Vector3.Zero;
            solver.SetActivationState(true);
        }
        if (rb.PendingAngularAcceleration != Vector3.Zero)
        {
            solver.AngularVelocity += rb.PendingAngularAcceleration * dt;
            rb.PendingAngularAcceleration = Vector3.Zero;
            solver.SetActivationState(true);
        }
        if (rb.HasMoveRotation)
        {
            if (upright)
            {
                body.PendingRotation = rb.RotationTarget;
            }
            else
            {
                solver.Orientation = rb.RotationTarget;
                solver.SetActivationState(true);
            }
        }
        body.StepStart = solver.Position;
        if (rb.HasMovePosition)
        {
            // A physics move is a velocity for this one step, so the solver stops it at walls instead of overlapping them.
            var before = (Vector3)solver.Velocity;
            var move = (rb.MoveTarget - (Vector3)solver.Position) / dt;
            body.VelocityBeforeMove = before;
            body.MoveVelocity = move;
            body.Moved = true;
            solver.Velocity = before + move;
            solver.SetActivationState(true);
        }
    }

    private void FinishBodies(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var rb = body.Owner!;
            var solver = body.Solver;
            if (rb.IsKinematic)
            {
                if (body.WriteBack) WriteTransform(body, rb, solver);
                continue;
            }
            if (body.Moved) TakeBackMove(body, solver);
            if (solver.IsActive || body.Moved || body.PendingRotation is not null) WriteTransform(body, rb, solver);
        }
    }

    /// <summary>
    /// Removes the velocity a physics move lent the body. What the move lost against walls or to friction is not taken
    /// from the body's own velocity: the move never leaves the body slower along its direction than it was before.
    /// Nor does the push a wall gave back against the move stay with the body: a body walked slantwise into a wall would
    /// otherwise keep that push as speed of its own, bouncing off the wall and running along it faster than it walks.
    /// </summary>
    private static void TakeBackMove(PhysicsBody body, RigidBody solver)
    {
        var move = body.MoveVelocity;
        var v = (Vector3)solver.Velocity - move;
        var push = v - body.VelocityBeforeMove;
        var pushLength = push.Length();
        if (pushLength > 1e-6f)
        {
            var unit = push / pushLength;
            var moveInto = -Vector3.Dot(move, unit);
            if (moveInto > 0) v -= unit * MathF.Min(pushLength, moveInto);
        }
        var length = move.Length();
        if (length > 1e-6f)
        {
            var direction = move / length;
            var along = Vector3.Dot(v, direction);
            var floor = MathF.Min(0f, Vector3.Dot(body.VelocityBeforeMove, direction));
            if (along < floor) v += direction * (floor - along);
        }
        solver.Velocity = v;
    }

    private static void WriteTransform(PhysicsBody body, Rigidbody rb, RigidBody solver)
    {
        var t = rb.Transform;
        body.WritingBack = true;
        if (body.Upright)
        {
            // The solver never turns an upright body; its rotation lives in the transform.
            t.Position = solver.Position;
            if (body.PendingRotation is { } turn) t.Rotation = turn;
            body.PendingRotation = null;
        }
        else
        {
            t.SetPositionAndRotation(solver.Position, solver.Orientation);
        }
        body.WritingBack = false;
        body.SyncedPosition = t.Position;
        body.SyncedRotation = t.Rotation;
        body.SyncedVersion = t.Version;
    }

    /// <summary>
    /// A body that cannot rotate and whose shapes all stand on its vertical axis (spheres, upright capsules) looks the
    /// same to the solver however it is turned about that axis, so turning it (an agent steering, a character facing its
    /// target) needs no re-pose in the solver, which would cost it its contacts every step. Its transform keeps the rotation.
    /// </summary>
    private static bool IsUpright(PhysicsBody body, Rigidbody rb)
    {
        if ((rb.Constraints & RigidbodyConstraints.FreezeRotation) != RigidbodyConstraints.FreezeRotation) return false;
        var colliders = body.Colliders;
        if (colliders.Count == 0) return false;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var onAxis = c.Center.X == 0 && c.Center.Z == 0 && ReferenceEquals(c.Owner, rb.Owner);
            var symmetric = c is SphereCollider || c is CapsuleCollider { Direction: CapsuleDirection.Y };
            if (!onAxis || !symmetric) return false;
        }
        return true;
    }

    /// <summary>True when the transform certainly has not been placed since physics last looked (only a root transform can tell).</summary>
    private static bool Unchanged(PhysicsBody body, Transform t) => t.Parent is null && t.Version == body.SyncedVersion;

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = to * Quaternion.Conjugate(from);
        if (delta.W < 0) delta = Quaternion.Negate(delta);
        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }

    protected internal override void OnShutdown()
    {
        if (!_world.IsDisposed) _world.Dispose();
    }
}
