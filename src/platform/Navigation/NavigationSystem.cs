using System.Numerics;
using Duskhand.Platform.Physics;

namespace Duskhand.Platform.Navigation;

/// <summary>
/// Keeps the active navigation surfaces and agents. Agents that drive a dynamic rigid body steer in the physics step,
/// before the simulation, by setting the body's horizontal velocity; the others move their transform after the
/// frame's routines. Surfaces bake on first use after they become active.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    private readonly List<NavMeshSurface> _surfaces = new(4);
    private readonly List<NavAgent> _agents = new(32);

    /// <summary>Runs before <see cref="PhysicsWorld"/> in the physics step, so bodies get their velocities first.</summary>
    public override int Order => 90;

    /// <summary>How far off the mesh a start or destination may lie and still count as on it (an agent pushed against a wall).</summary>
    public float SnapDistance { get; set; } = 0.75f;

    internal IReadOnlyList<NavAgent> Agents => _agents;

    internal void Add(NavMeshSurface surface)
    {
        if (!_surfaces.Contains(surface)) _surfaces.Add(surface);
    }

    internal void Remove(NavMeshSurface surface) => _surfaces.Remove(surface);

    internal void Add(NavAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void Remove(NavAgent agent) => _agents.Remove(agent);

    /// <summary>The baked surface under a point: the first active one that covers it, else the first with a mesh.</summary>
    internal NavMeshSurface? SurfaceAt(Vector3 point)
    {
        NavMeshSurface? fallback = null;
        for (var i = 0; i < _surfaces.Count; i++)
        {
            var s = _surfaces[i];
            s.EnsureBaked();
            if (s.Grid is null) continue;
            if (s.Covers(point)) return s;
            fallback ??= s;
        }
        return fallback;
    }

    internal bool CalculatePath(Vector3 source, Vector3 target, NavPath path)
    {
        var surface = SurfaceAt(source);
        if (surface?.Pathfinder is not { } finder)
        {
            path.Clear();
            return false;
        }
        finder.Find(source, target, SnapDistance, path);
        return path.Status != NavPathStatus.Invalid;
    }

    internal bool SamplePosition(Vector3 point, float maxDistance, out Vector3 onMesh)
    {
        onMesh = point;
        var grid = SurfaceAt(point)?.Grid;
        if (grid is null || !grid.NearestWalkable(point, maxDistance, out var x, out var z)) return false;
        var p = grid.ClosestInCell(x, z, new Vector2(point.X, point.Z));
        onMesh = new Vector3(p.X, grid.Height[grid.Index(x, z)], p.Y);
        return true;
    }

    internal bool IsWalkable(Vector3 point) => SurfaceAt(point)?.Grid?.IsWalkable(point) ?? false;

    protected internal override void OnPhysicsStep(float fixedDeltaTime)
    {
        for (var i = 0; i < _agents.Count; i++)
        {
            var agent = _agents[i];
            if (agent.DrivesBody) agent.Steer(fixedDeltaTime);
        }
    }

    protected internal override void OnAfterFrame(float deltaTime)
    {
        if (deltaTime <= 0) return;
        for (var i = 0; i < _agents.Count; i++)
        {
            var agent = _agents[i];
            if (!agent.DrivesBody) agent.Steer(deltaTime);
        }
    }

    private static readonly Color PathColor = new(0.3f, 0.8f, 1f);

    protected internal override void OnDebugDraw(IDebugDraw draw)
    {
        for (var i = 0; i < _agents.Count; i++)
        {
            var corners = _agents[i].Path.Corners;
            for (var k = 1; k < corners.Length; k++) draw.Line(corners[k - 1], corners[k], PathColor);
        }
    }
}
