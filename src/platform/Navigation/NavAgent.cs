using System.Numerics;
using Duskhand.Platform.Physics;

namespace Duskhand.Platform.Navigation;

/// <summary>
/// Walks its object over the navigation mesh to a destination: along the path's corners, turning towards where it
/// goes, slowing down to stop at <see cref="StoppingDistance"/>, keeping off walls and stepping aside from other agents.
/// On an object with a dynamic <see cref="Rigidbody"/> the agent sets the body's horizontal velocity in each physics step
/// (gravity and collisions stay the simulation's); otherwise it moves the transform each frame. A disabled agent leaves
/// its object alone.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private float _speed = 3.5f;
    private float _angularSpeed = 120f;
    private float _acceleration = 8f;
    private float _stoppingDistance;
    private float _radius = 0.5f;
    private float _baseOffset;
    private bool _autoBraking = true;
    private bool _updateRotation = true;

    [NonSerialized] private NavPath? _path;
    [NonSerialized] private int _corner;
    [NonSerialized] private Vector3 _velocity;
    [NonSerialized] private Vector3 _destination;
    [NonSerialized] private bool _hasPath;
    [NonSerialized] private bool _isStopped;
    [NonSerialized] private Rigidbody? _body;

    /// <summary>Top speed in world units per second.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = Math.Max(0f, value);
    }

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = Math.Max(0f, value);
    }

    /// <summary>Change of speed in world units per second squared.</summary>
    public float Acceleration
    {
        get => _acceleration;
        set => _acceleration = Math.Max(0f, value);
    }

    /// <summary>The agent stops this far (along its path) from the destination.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = Math.Max(0f, value);
    }

    /// <summary>Half the room the agent takes among other agents.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = Math.Max(0f, value);
    }

    /// <summary>Height of the object's origin above the floor when the agent places it.</summary>
    public float BaseOffset
    {
        get => _baseOffset;
        set => _baseOffset = value;
    }

    /// <summary>Slows down before the end of the path so the agent stops where it should.</summary>
    public bool AutoBraking
    {
        get => _autoBraking;
        set => _autoBraking = value;
    }

    /// <summary>Turns the object towards where it moves.</summary>
    public bool UpdateRotation
    {
        get => _updateRotation;
        set => _updateRotation = value;
    }

    public Vector3 Destination => _destination;

    /// <summary>True while the agent holds a path (complete or partial).</summary>
    public bool HasPath => _hasPath;

    public NavPathStatus PathStatus => _hasPath ? Path.Status : NavPathStatus.Invalid;

    /// <summary>The current path; valid until the next destination.</summary>
    public NavPath Path => _path ??= new NavPath();

    /// <summary>Stops walking without dropping the path; clearing it walks on.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set => _isStopped = value;
    }

    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>Distance left along the path to its end; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasPath) return 0f;
            var corners = Path.Corners;
            if (_corner >= corners.Length) return 0f;
            var position = CurrentPosition;
            var distance = Flat(corners[_corner] - position).Length();
            for (var i = _corner + 1; i < corners.Length; i++) distance += Flat(corners[i] - corners[i - 1]).Length();
            return distance;
        }
    }

    /// <summary>Plans a path to <paramref name="target"/> from where the agent stands; false when none could be found.</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        var found = NavMesh.CalculatePath(CurrentPosition, target, Path);
        _hasPath = found && Path.CornerCount > 0;
        _corner = Math.Min(1, Path.CornerCount - 1);
        return _hasPath;
    }

    /// <summary>Computes a path from the agent's position into <paramref name="path"/> without following it.</summary>
    public bool CalculatePath(Vector3 target, NavPath path) => NavMesh.CalculatePath(CurrentPosition, target, path);

    /// <summary>Follows a path computed elsewhere.</summary>
    public bool SetPath(NavPath path)
    {
        Path.CopyFrom(path);
        _hasPath = path.Status != NavPathStatus.Invalid && Path.CornerCount > 0;
        _destination = Path.End;
        _corner = Math.Min(1, Path.CornerCount - 1);
        return _hasPath;
    }

    public void ResetPath()
    {
        _hasPath = false;
        Path.Clear();
    }

    /// <summary>Places the agent at once, dropping its path.</summary>
    public void Warp(Vector3 position)
    {
        ResetPath();
        _velocity = Vector3.Zero;
        if (_body is { } rb && rb.IsLive()) rb.Position = position;
        else Transform.Position = position;
    }

    internal bool DrivesBody
    {
        get
        {
            // The body may be added after the agent, or removed: look again whenever the cached one is gone.
            if (!_body.IsLive()) _body = Get<Rigidbody>();
            return _body is { IsKinematic: false, Body: not null };
        }
    }

    private Vector3 CurrentPosition => DrivesBody ? _body!.Position : Transform.Position;

    // The path is made as the agent joins (or, switched off, enters the scene), not at its first destination in play.
    internal override void Prepare() => _path ??= new NavPath();

    protected override void OnEnabled()
    {
        _path ??= new NavPath();
        _body = Get<Rigidbody>();
        Engine.Require.GetSystem<NavigationSystem>().Add(this);
    }

    protected override void OnDisabled()
    {
        Engine.Current?.FindSystem<NavigationSystem>()?.Remove(this);
        _velocity = Vector3.Zero;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>One step of walking: pick the corner, choose a velocity, avoid the others, then move and turn.</summary>
    internal void Steer(float dt)
    {
        var drivesBody = DrivesBody;
        var position = drivesBody ? _body!.Position : Transform.Position;
        var desired = DesiredVelocity(position, dt);
        var separation = Separation(position);
        // Near the end of the path, someone else standing there means arrival: make room instead of pushing in.
        if (separation != Vector3.Zero && _hasPath && RemainingDistance < _stoppingDistance + 2f * _radius) desired = separation;
        else desired += separation;
        var flat = Flat(desired);
        if (flat.LengthSquared() > _speed * _speed) flat = Vector3.Normalize(flat) * _speed;
        _velocity = MoveTowards(_velocity, flat, _acceleration * dt);

        if (drivesBody)
        {
            var rb = _body!;
            var v = rb.Velocity;
            rb.Velocity = new Vector3(_velocity.X, v.Y, _velocity.Z);
            if (_updateRotation) Turn(rb.Rotation, dt, rb);
            return;
        }

        var next = position + _velocity * dt;
        next = KeepOnMesh(position, next);
        Transform.Position = next;
        if (_updateRotation) Turn(Transform.Rotation, dt, null);
    }

    private Vector3 DesiredVelocity(Vector3 position, float dt)
    {
        if (!_hasPath || _isStopped) return Vector3.Zero;
        var corners = Path.Corners;
        var last = corners.Length - 1;
        var reach = MathF.Max(0.05f, _speed * dt);
        while (_corner < last && Flat(corners[_corner] - position).Length() <= reach) _corner++;
        var remaining = RemainingDistance;
        if (remaining <= _stoppingDistance + 1e-3f || (_corner == last && Flat(corners[last] - position).Length() <= 0.02f)) return Vector3.Zero;
        var toCorner = Flat(corners[_corner] - position);
        var length = toCorner.Length();
        if (length < 1e-5f) return Vector3.Zero;
        var speed = _speed;
        if (_autoBraking && _acceleration > 0) speed = MathF.Min(speed, MathF.Sqrt(2f * _acceleration * MathF.Max(0f, remaining - _stoppingDistance)));
        // Never overshoot the end within one step.
        if (_corner == last) speed = MathF.Min(speed, MathF.Max(0f, remaining - _stoppingDistance) / dt);
        return toCorner / length * speed;
    }

    // Above this share of the squared room two agents are certainly apart, whatever the rounding of the root.
    private const float FarEnough = 1.001f;

    /// <summary>A gentle push away from agents that stand closer than the sum of the two radii.</summary>
    private Vector3 Separation(Vector3 position)
    {
        var agents = Engine.Require.GetSystem<NavigationSystem>().Agents;
        var push = Vector3.Zero;
        var before = true;
        for (var i = 0; i < agents.Count; i++)
        {
            var other = agents[i];
            if (ReferenceEquals(other, this))
            {
                before = false;
                continue;
            }
            var away = Flat(position - other.CurrentPosition);
            var room = _radius + other._radius;
            if (room <= 0) continue;
            // Most agents stand well apart: the square root is taken only for those that may be near enough, and
            // the test on it decides as before.
            var squared = away.LengthSquared();
            if (squared > room * room * FarEnough) continue;
            var d = MathF.Sqrt(squared);
            if (d >= room) continue;
            // Two agents on one spot part along X, the one registered first to the left.
            var direction = d > 1e-4f ? away / d : new Vector3(before ? 1f : -1f, 0f, 0f);
            push += direction * ((room - d) / room) * _speed;
        }
        return push;
    }

    /// <summary>Slides along a blocked cell's side instead of walking into a wall or off an edge.</summary>
    private Vector3 KeepOnMesh(Vector3 from, Vector3 to)
    {
        var grid = Engine.Require.GetSystem<NavigationSystem>().SurfaceAt(from)?.Grid;
        if (grid is null) return to;
        if (!grid.IsWalkable(to))
        {
            var alongX = new Vector3(to.X, to.Y, from.Z);
            var alongZ = new Vector3(from.X, to.Y, to.Z);
            if (grid.IsWalkable(alongX)) to = alongX;
            else if (grid.IsWalkable(alongZ)) to = alongZ;
            else if (grid.IsWalkable(from)) to = from;
        }
        to.Y = grid.HeightAt(to) + _baseOffset;
        return to;
    }

    internal const float TurnDeadZoneDegrees = 3f;

    private void Turn(Quaternion current, float dt, Rigidbody? rb)
    {
        var flat = Flat(_velocity);
        if (flat.LengthSquared() < 0.01f) return;
        var target = Rotations.LookRotation(flat, Vector3.UnitY);
        // Turning a simulated body re-poses it in the solver, which costs it its contacts; small wobbles of the
        // heading (crowding, separation) are not worth that.
        if (Rotations.Angle(current, target) < TurnDeadZoneDegrees) return;
        var next = Rotations.RotateTowards(current, target, _angularSpeed * dt);
        if (rb is not null) rb.MoveRotation(next);
        else Transform.Rotation = next;
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var delta = target - current;
        var length = delta.Length();
        return length <= maxDelta || length < 1e-6f ? target : current + delta / length * maxDelta;
    }
}
