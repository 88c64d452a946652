using System.Numerics;

namespace Duskhand.Platform.Navigation;

/// <summary>
/// A baked navigation mesh: a grid of walkable cells (each with its floor height) merged into rectangles, with the
/// openings (portals) between neighbouring rectangles. Paths run over rectangles and are pulled straight through portals.
/// </summary>
internal sealed class NavGrid
{
    public NavGrid(Vector2 origin, float cellSize, int width, int depth)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        Walkable = new bool[width * depth];
        Height = new float[width * depth];
        RectOf = new int[width * depth];
        Array.Fill(RectOf, -1);
    }

    /// <summary>World X and Z of the grid's corner with the smallest coordinates.</summary>
    public Vector2 Origin { get; }

    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }
    public bool[] Walkable { get; }
    public float[] Height { get; }
    public int[] RectOf { get; }

    public NavRect[] Rects { get; set; } = Array.Empty<NavRect>();

    /// <summary>Portals of rectangle r are <c>Portals[PortalStart[r] .. PortalStart[r + 1]]</c>.</summary>
    public int[] PortalStart { get; set; } = Array.Empty<int>();

    public NavPortal[] Portals { get; set; } = Array.Empty<NavPortal>();

    /// <summary>Rectangles reachable from one another share a component number.</summary>
    public int[] Component { get; set; } = Array.Empty<int>();

    public int WalkableCount { get; set; }

    public bool Contains(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public int Index(int x, int z) => z * Width + x;

    public void CellOf(Vector3 point, out int x, out int z)
    {
        x = (int)MathF.Floor((point.X - Origin.X) / CellSize);
        z = (int)MathF.Floor((point.Z - Origin.Y) / CellSize);
    }

    public Vector2 CellCenter(int x, int z) => new(Origin.X + (x + 0.5f) * CellSize, Origin.Y + (z + 0.5f) * CellSize);

    public bool IsWalkable(int x, int z) => Contains(x, z) && Walkable[Index(x, z)];

    public bool IsWalkable(Vector3 point)
    {
        CellOf(point, out var x, out var z);
        return IsWalkable(x, z);
    }

    /// <summary>Floor height under a world point (the nearest cell's), or the point's own height off the grid.</summary>
    public float HeightAt(Vector3 point)
    {
        CellOf(point, out var x, out var z);
        x = Math.Clamp(x, 0, Width - 1);
        z = Math.Clamp(z, 0, Depth - 1);
        var i = Index(x, z);
        return Walkable[i] ? Height[i] : point.Y;
    }

    /// <summary>The walkable cell nearest to a world point within <paramref name="maxDistance"/>, searching outwards ring by ring.</summary>
    public bool NearestWalkable(Vector3 point, float maxDistance, out int cellX, out int cellZ)
    {
        CellOf(point, out var cx, out var cz);
        cellX = cellZ = 0;
        if (IsWalkable(cx, cz))
        {
            cellX = cx;
            cellZ = cz;
            return true;
        }
        var rings = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        var best = float.MaxValue;
        var p = new Vector2(point.X, point.Z);
        var found = false;
        for (var r = 1; r <= rings; r++)
        {
            // A cell of a further ring is at least (r - 1) cells away: stop once nothing nearer can come.
            if (found && (r - 1) * CellSize > MathF.Sqrt(best)) break;
            for (var dz = -r; dz <= r; dz++)
            {
                var step = dz == -r || dz == r ? 1 : 2 * r;
                for (var dx = -r; dx <= r; dx += step)
                {
                    var x = cx + dx;
                    var z = cz + dz;
                    if (!IsWalkable(x, z)) continue;
                    var d = Vector2.DistanceSquared(ClosestInCell(x, z, p), p);
                    if (d >= best) continue;
                    best = d;
                    cellX = x;
                    cellZ = z;
                    found = true;
                }
            }
        }
        return found && best <= maxDistance * maxDistance;
    }

    public Vector2 ClosestInCell(int x, int z, Vector2 p)
    {
        var min = new Vector2(Origin.X + x * CellSize, Origin.Y + z * CellSize);
        return Vector2.Clamp(p, min, min + new Vector2(CellSize));
    }
}

/// <summary>A rectangle of walkable cells: cells [X0, X1) × [Z0, Z1), at one floor height.</summary>
internal struct NavRect
{
    public int X0, Z0, X1, Z1;
    public float Height;
    public Vector2 Min, Max;

    public readonly Vector2 Center => (Min + Max) * 0.5f;

    public readonly Vector2 Closest(Vector2 p) => Vector2.Clamp(p, Min, Max);
}

/// <summary>An opening from one rectangle into a neighbour: the shared edge from A to B.</summary>
internal struct NavPortal
{
    public int Neighbour;
    public Vector2 A, B;

    public readonly Vector2 Mid => (A + B) * 0.5f;
}
