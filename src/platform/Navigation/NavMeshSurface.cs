using System.Numerics;
using Duskhand.Platform.Physics;

namespace Duskhand.Platform.Navigation;

/// <summary>
/// Bakes the navigation mesh of the level section it sits on (its object and everything below). It bakes when the
/// section becomes active (at the first query after that, so the whole section is in place) and on demand with
/// <see cref="Bake"/>. Ground is every static collider tagged "Ground" or on the ground layer; walls, static props and
/// other static colliders between step height and agent height block; places without ground are gaps.
/// </summary>
public sealed class NavMeshSurface : Component
{
    private float _cellSize = 0.25f;
    private float _agentRadius = 0.5f;
    private float _agentHeight = 2f;
    private float _stepHeight = 0.4f;

    [NonSerialized] internal NavGrid? Grid;
    [NonSerialized] internal NavPathfinder? Pathfinder;
    [NonSerialized] internal bool Dirty = true;

    /// <summary>Side of a grid cell in world units.</summary>
    public float CellSize
    {
        get => _cellSize;
        set => Set(ref _cellSize, value);
    }

    /// <summary>How far agents keep from walls and edges.</summary>
    public float AgentRadius
    {
        get => _agentRadius;
        set => Set(ref _agentRadius, value);
    }

    public float AgentHeight
    {
        get => _agentHeight;
        set => Set(ref _agentHeight, value);
    }

    /// <summary>The highest rise an agent walks up; obstacles lower than this do not block.</summary>
    public float StepHeight
    {
        get => _stepHeight;
        set => Set(ref _stepHeight, value);
    }

    /// <summary>True once a bake has found ground.</summary>
    public bool IsBaked => Grid is not null && !Dirty;

    /// <summary>Walkable cells of the last bake.</summary>
    public int WalkableCellCount => Grid?.WalkableCount ?? 0;

    /// <summary>Rectangles the walkable area was merged into (a measure of the mesh's detail).</summary>
    public int RegionCount => Grid?.Rects.Length ?? 0;

    private void Set(ref float field, float value)
    {
        field = value;
        Dirty = true;
    }

    /// <summary>Bakes now from the section as it is.</summary>
    public void Bake()
    {
        var scratch = new List<Collider>(64);
        Grid = NavMeshBaker.Bake(Owner, new NavBakeSettings(_cellSize, _agentRadius, _agentHeight, _stepHeight), scratch);
        Pathfinder = Grid is null ? null : new NavPathfinder(Grid);
        Dirty = false;
    }

    internal void EnsureBaked()
    {
        if (Dirty) Bake();
    }

    /// <summary>True when the point lies over this surface's grid, horizontally.</summary>
    internal bool Covers(Vector3 point)
    {
        var g = Grid;
        if (g is null) return false;
        return point.X >= g.Origin.X && point.Z >= g.Origin.Y && point.X <= g.Origin.X + g.Width * g.CellSize && point.Z <= g.Origin.Y + g.Depth * g.CellSize;
    }

    internal override void Activated()
    {
        Dirty = true;
        Engine.Require.GetSystem<NavigationSystem>().Add(this);
    }

    internal override void Deactivated() => Engine.Current?.FindSystem<NavigationSystem>()?.Remove(this);
}
