/*
 * Turns the static colliders under a root into a walkable grid and a graph of rectangles, in
 * passes that each work on the arrays the earlier ones left in the grid. Floor heights come first,
 * obstacles then clear cells by comparing themselves with that floor, ledges and a margin of the
 * agent radius are cleared next, and the surviving cells are merged into rectangles with portals
 * and component numbers. The order matters because Walkable is shared: once the floor pass is
 * over, it only changes from true to false.
 */
using System.Numerics;
using Duskhand.Platform.Physics;

namespace Duskhand.Platform.Navigation;

/// <summary>
/// Bakes a <see cref="NavGrid"/> from the static colliders below a root: ground colliders (on objects tagged "Ground")
/// give walkable floor and its height; every other static, solid collider that stands between step height and agent
/// height above the floor blocks its cells; gaps are cells without floor. The walkable area is then
/// shrunk by the agent radius so that paths keep off walls and edges.
/// </summary>
internal static class NavMeshBaker
{
    /// <summary>Grids larger than this per side are refused (a level of 256 units at a quarter-unit cell).</summary>
    public const int MaxCellsPerSide = 1024;

    /// <summary>
    /// Returns null when no static ground collider is found. The scratch list is the caller's: its
    /// contents are replaced on entry and cleared on both ways out, so it keeps no reference to the
    /// colliders.
    /// </summary>
    public static NavGrid? Bake(SceneObject root, NavBakeSettings settings, List<Collider> scratch)
    {
        scratch.Clear();
        root.GetAllInChildren(scratch);
        // The lower bound keeps the divisions by the cell size finite when the setting is zero or
        // negative.
        var cell = MathF.Max(settings.CellSize, 0.05f);

        var found = false;
        // Both corners start inverted, so the first ground collider replaces them. They hold world
        // X and Z, the latter in Y, as the grid's Origin does.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (!IsStaticSolid(c) || !IsGround(c)) continue;
            var b = c.Bounds;
            min = Vector2.Min(min, new Vector2(b.Min.X, b.Min.Z));
            max = Vector2.Max(max, new Vector2(b.Max.X, b.Max.Z));
            found = true;
        }
        if (!found)
        {
            scratch.Clear();
            return null;
        }

        // Rounded up so that the last, partly covered cell is kept: ground 10.1 units wide at 0.25
        // per cell gives ceil(40.4) = 41 cells. The clamp limits the grid to MaxCellsPerSide cells
        // from the smallest corner; ground beyond that gets no cells.
        var width = Math.Clamp((int)MathF.Ceiling((max.X - min.X) / cell), 1, MaxCellsPerSide);
        var depth = Math.Clamp((int)MathF.Ceiling((max.Y - min.Y) / cell), 1, MaxCellsPerSide);
        var grid = new NavGrid(min, cell, width, depth);
        var floorSet = new bool[width * depth];

        for (var i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (IsStaticSolid(c) && IsGround(c)) RasterizeFloor(grid, c, floorSet);
        }
        // Obstacles need a loop of their own after all floors are in: they are compared with the
        // floor height of each cell, which a later ground collider could still raise.
        for (var i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (IsStaticSolid(c) && !IsGround(c)) RasterizeObstacle(grid, c, settings, floorSet);
        }
        scratch.Clear();

        // Ledges have to be blocked before the erosion, which measures distances from blocked
        // cells. Rectangles come last because RectOf is not updated when a cell is blocked
        // afterwards.
        MarkLedges(grid, settings.StepHeight);
        Erode(grid, settings.AgentRadius);
        BuildRects(grid, settings.StepHeight);
        return grid;
    }

    private static bool IsGround(Collider c) => c.Owner.CompareTag("Ground");

    /// <summary>
    /// Leaves out colliders that are switched off, only detect overlaps, or hang under a Rigidbody
    /// and so may move after the bake.
    /// </summary>
    private static bool IsStaticSolid(Collider c)
    {
        if (!c.Enabled || c.IsTrigger || !c.Owner.ActiveInHierarchy) return false;
        return c.GetInParents<Rigidbody>() is null;
    }

    /// <summary>
    /// Gives inclusive cell ranges clipped to the grid. For bounds wholly outside, the clipping
    /// leaves the end below the start, so the callers' loops do not run.
    /// </summary>
    private static void CellRange(NavGrid grid, Bounds b, float margin, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Floor((b.Min.X - margin - grid.Origin.X) / grid.CellSize));
        z0 = Math.Max(0, (int)MathF.Floor((b.Min.Z - margin - grid.Origin.Y) / grid.CellSize));
        x1 = Math.Min(grid.Width - 1, (int)MathF.Floor((b.Max.X + margin - grid.Origin.X) / grid.CellSize));
        z1 = Math.Min(grid.Depth - 1, (int)MathF.Floor((b.Max.Z + margin - grid.Origin.Y) / grid.CellSize));
    }

    private static void RasterizeFloor(NavGrid grid, Collider c, bool[] floorSet)
    {
        var b = c.Bounds;
        CellRange(grid, b, 0f, out var x0, out var z0, out var x1, out var z1);
        var box = c as BoxCollider;
        c.WorldPose(out var center, out var rotation);
        // Only boxes get an exact surface; any other ground collider counts as flat at the top of
        // its bounds, over the whole rectangle of those bounds.
        var half = box is null ? Vector3.Zero : box.ScaledSize(c.Transform.LossyScale) * 0.5f;
        // For a unit quaternion the conjugate is the inverse, which turns world directions into
        // the box's own axes.
        var inverse = Quaternion.Conjugate(rotation);
        for (var z = z0; z <= z1; z++)
        for (var x = x0; x <= x1; x++)
        {
            var p = grid.CellCenter(x, z);
            float top;
            if (box is null)
            {
                // The ray for a box starts one unit above its bounds, hence outside it. A cell
                // whose centre ray misses the box gets no floor from it, even if the box covers a
                // corner of the cell.
                top = b.Max.Y;
            }
            else if (!BoxTopAt(center, half, inverse, p, b.Max.Y + 1f, out top))
            {
                continue;
            }
            var i = grid.Index(x, z);
            // Where ground colliders overlap, the highest surface wins, whatever order they come
            // in.
            if (floorSet[i] && grid.Height[i] >= top) continue;
            floorSet[i] = true;
            grid.Walkable[i] = true;
            grid.Height[i] = top;
        }
    }

    /// <summary>The height where a vertical ray down through (p.x, p.y) first meets a turned box.</summary>
    private static bool BoxTopAt(Vector3 center, Vector3 half, Quaternion inverse, Vector2 p, float fromY, out float top)
    {
        top = 0;
        // The ray is moved into the box's frame, where the box is three pairs of planes at plus
        // and minus half. Rotation keeps lengths, so the ray parameter remains a distance in world
        // units.
        var origin = Vector3.Transform(new Vector3(p.X, fromY, p.Y) - center, inverse);
        var direction = Vector3.Transform(-Vector3.UnitY, inverse);
        float enter = float.MinValue, exit = float.MaxValue;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = axis == 0 ? origin.X : axis == 1 ? origin.Y : origin.Z;
            var d = axis == 0 ? direction.X : axis == 1 ? direction.Y : direction.Z;
            var h = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            // A ray parallel to this pair of planes never crosses them: it is either between them
            // all the way, leaving the interval unchanged, or it misses the box.
            if (MathF.Abs(d) < 1e-7f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            var t0 = (-h - o) / d;
            var t1 = (h - o) / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            // The ray is inside the box only while it is between all three pairs, so the interval
            // shrinks to their overlap; once it is empty the box is missed.
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit) return false;
        }
        if (exit < 0) return false;
        // With half.Y = 0.5, an unturned box centred at height 0 and fromY = 1.5, the ray enters
        // at distance 1, so the top is 0.5. Zero replaces a negative entry when the ray starts
        // inside the box.
        top = fromY - MathF.Max(enter, 0f);
        return true;
    }

    private static void RasterizeObstacle(NavGrid grid, Collider c, NavBakeSettings settings, bool[] floorSet)
    {
        var b = c.Bounds;
        var halfCell = grid.CellSize * 0.5f;
        // The range is widened by the same half cell as the tests below, otherwise cells that only
        // the grown footprint reaches would not be visited.
        CellRange(grid, b, halfCell, out var x0, out var z0, out var x1, out var z1);
        var box = c as BoxCollider;
        c.WorldPose(out var center, out var rotation);
        // The box's own up axis stays within about 2.6 degrees of vertical, pointing up or down.
        // Only then do its local X and Z describe the footprint; a box tilted further is tested by
        // its world bounds.
        var upright = MathF.Abs(Vector3.Transform(Vector3.UnitY, rotation).Y) > 0.999f;
        var half = box is null ? Vector3.Zero : box.ScaledSize(c.Transform.LossyScale) * 0.5f;
        var inverse = Quaternion.Conjugate(rotation);
        var bottom = b.Min.Y;
        var topY = b.Max.Y;
        for (var z = z0; z <= z1; z++)
        for (var x = x0; x <= x1; x++)
        {
            var i = grid.Index(x, z);
            // A gap has no floor height to compare with, and is not walkable anyway.
            if (!floorSet[i]) continue;
            var floor = grid.Height[i];
            // With a step of 0.4 and an agent height of 2 over floor at 0, a kerb with its top at
            // 0.4 is stepped over and a beam with its underside at 2 is walked under; a beam with
            // its underside at 1.9 blocks.
            if (topY <= floor + settings.StepHeight || bottom >= floor + settings.AgentHeight) continue;
            var p = grid.CellCenter(x, z);
            if (box is not null && upright)
            {
                // The footprint is grown by half a cell so that a wall thinner than a cell still blocks the cells it crosses.
                var local = Vector3.Transform(new Vector3(p.X, center.Y, p.Y) - center, inverse);
                // A wall 0.1 thick on 0.25 cells blocks centres up to 0.05 + 0.125 = 0.175 from
                // its middle, a band 0.35 wide that a row of centres 0.25 apart cannot straddle.
                if (MathF.Abs(local.X) > half.X + halfCell || MathF.Abs(local.Z) > half.Z + halfCell) continue;
            }
            else if (p.X < b.Min.X - halfCell || p.X > b.Max.X + halfCell || p.Y < b.Min.Z - halfCell || p.Y > b.Max.Z + halfCell)
            {
                continue;
            }
            grid.Walkable[i] = false;
        }
    }

    /// <summary>A walkable cell next to a drop or a rise higher than a step is an edge: agents keep off it like off a wall.</summary>
    private static void MarkLedges(NavGrid grid, float stepHeight)
    {
        var w = grid.Width;
        // Marks are collected apart and applied after the scan. Clearing Walkable at once would
        // hide a ledge cell from the neighbour visited next, and only one side of the drop would
        // be blocked.
        var ledge = new bool[grid.Walkable.Length];
        for (var z = 0; z < grid.Depth; z++)
        for (var x = 0; x < w; x++)
        {
            var i = grid.Index(x, z);
            if (!grid.Walkable[i]) continue;
            var h = grid.Height[i];
            // The range checks also stop i - 1 and i + 1 from wrapping into the adjoining row.
            // Neighbours that are not walkable are ignored here, as the erosion keeps its distance
            // from them.
            if ((x > 0 && grid.Walkable[i - 1] && MathF.Abs(grid.Height[i - 1] - h) > stepHeight) ||
                (x < w - 1 && grid.Walkable[i + 1] && MathF.Abs(grid.Height[i + 1] - h) > stepHeight) ||
                (z > 0 && grid.Walkable[i - w] && MathF.Abs(grid.Height[i - w] - h) > stepHeight) ||
                (z < grid.Depth - 1 && grid.Walkable[i + w] && MathF.Abs(grid.Height[i + w] - h) > stepHeight))
                ledge[i] = true;
        }
        for (var i = 0; i < ledge.Length; i++)
            if (ledge[i]) grid.Walkable[i] = false;
    }

    /// <summary>Removes every cell whose centre lies closer than <paramref name="radius"/> to a blocked cell or the grid's edge (two-pass chamfer distance).</summary>
    private static void Erode(NavGrid grid, float radius)
    {
        if (radius <= 0) return;
        int w = grid.Width, d = grid.Depth;
        var dist = new float[w * d];
        const float straight = 1f, diagonal = 1.41421356f;
        // Distances are in cells, from centre to centre, and 0 marks a blocked cell.
        for (var i = 0; i < dist.Length; i++) dist[i] = grid.Walkable[i] ? float.MaxValue : 0f;
        // Positions off the grid count as blocked, which makes the grid's edge act like a wall.
        float At(int x, int z) => x < 0 || z < 0 || x >= w || z >= d ? 0f : dist[z * w + x];
        // This pass reads only neighbours already visited, so one sweep carries distances from
        // smaller to larger coordinates; the second sweep runs backwards and brings in those from
        // the other side. Neither is enough alone.
        for (var z = 0; z < d; z++)
        for (var x = 0; x < w; x++)
        {
            var i = z * w + x;
            if (dist[i] == 0) continue;
            var v = dist[i];
            v = MathF.Min(v, At(x - 1, z) + straight);
            v = MathF.Min(v, At(x, z - 1) + straight);
            v = MathF.Min(v, At(x - 1, z - 1) + diagonal);
            v = MathF.Min(v, At(x + 1, z - 1) + diagonal);
            dist[i] = v;
        }
        for (var z = d - 1; z >= 0; z--)
        for (var x = w - 1; x >= 0; x--)
        {
            var i = z * w + x;
            if (dist[i] == 0) continue;
            var v = dist[i];
            v = MathF.Min(v, At(x + 1, z) + straight);
            v = MathF.Min(v, At(x, z + 1) + straight);
            v = MathF.Min(v, At(x + 1, z + 1) + diagonal);
            v = MathF.Min(v, At(x - 1, z + 1) + diagonal);
            dist[i] = v;
        }
        // A distance of n cells from a blocked cell's centre leaves n − ½ cells of clear floor to this cell's centre.
        var need = radius / grid.CellSize + 0.5f;
        // With a radius of 0.5 and 0.25 cells, need is 2.5: cells at 2 or 1 + 1.414 = 2.414 go,
        // cells at 2.828 or 3 stay. The small allowance keeps a cell exactly at the limit from
        // being lost to rounding.
        for (var i = 0; i < dist.Length; i++)
            if (grid.Walkable[i] && dist[i] < need - 1e-4f) grid.Walkable[i] = false;
    }

    /// <summary>Merges walkable cells of one height into rectangles (greedy, row by row), then links touching rectangles.</summary>
    private static void BuildRects(NavGrid grid, float stepHeight)
    {
        int w = grid.Width, d = grid.Depth;
        var rects = new List<NavRect>();
        var rectOf = grid.RectOf;
        // A quarter of the step height, so 0.1 for a step of 0.4. Ramps are therefore cut into
        // strips, while small unevenness does not split the floor.
        var tolerance = MathF.Max(0.01f, stepHeight * 0.25f);
        var walkable = 0;
        for (var z = 0; z < d; z++)
        for (var x = 0; x < w; x++)
        {
            var i = grid.Index(x, z);
            if (!grid.Walkable[i]) continue;
            // Counted before the test for an owner, so cells already taken by an earlier rectangle
            // are included.
            walkable++;
            if (rectOf[i] >= 0) continue;
            var h = grid.Height[i];
            // Compares with the first cell's height, not the previous cell's, so a gentle slope
            // cannot drift past the tolerance. Requiring a free cell keeps rectangles from
            // overlapping. There is no range check: callers must pass cells inside the grid.
            bool Fits(int cx, int cz)
            {
                var j = grid.Index(cx, cz);
                return grid.Walkable[j] && rectOf[j] < 0 && MathF.Abs(grid.Height[j] - h) <= tolerance;
            }
            var x1 = x + 1;
            while (x1 < w && Fits(x1, z)) x1++;
            var z1 = z + 1;
            // The width is fixed by now; a further row is taken only if it fits across that whole
            // width, which keeps the shape a rectangle.
            while (z1 < d)
            {
                var rowFits = true;
                for (var cx = x; cx < x1 && rowFits; cx++) rowFits = Fits(cx, z1);
                if (!rowFits) break;
                z1++;
            }
            var id = rects.Count;
            for (var cz = z; cz < z1; cz++)
            for (var cx = x; cx < x1; cx++)
                rectOf[grid.Index(cx, cz)] = id;
            rects.Add(new NavRect
            {
                X0 = x, Z0 = z, X1 = x1, Z1 = z1, Height = h,
                Min = new Vector2(grid.Origin.X + x * grid.CellSize, grid.Origin.Y + z * grid.CellSize),
                Max = new Vector2(grid.Origin.X + x1 * grid.CellSize, grid.Origin.Y + z1 * grid.CellSize),
            });
        }
        grid.WalkableCount = walkable;
        grid.Rects = rects.ToArray();

        // Portals need the finished RectOf, as a neighbour may have been numbered after this
        // rectangle.
        var portals = new List<NavPortal>();
        // One entry more than there are rectangles, so that start[r + 1] also closes the range of
        // the last one.
        var start = new int[rects.Count + 1];
        for (var r = 0; r < rects.Count; r++)
        {
            start[r] = portals.Count;
            var rect = rects[r];
            // Below, above, left and right edges; runs of cells sharing one neighbour make one portal.
            var wide = rect.X1 - rect.X0;
            var high = rect.Z1 - rect.Z0;
            // The two cell positions are the row just outside and the row just inside the edge;
            // the last pair is where the shared border begins. For the far edges, that border is
            // at Z1 or X1 itself, since those ends are exclusive.
            AddEdge(grid, rect.X0, rect.Z0 - 1, rect.X0, rect.Z0, 1, 0, wide, rect.X0, rect.Z0, portals, stepHeight);
            AddEdge(grid, rect.X0, rect.Z1, rect.X0, rect.Z1 - 1, 1, 0, wide, rect.X0, rect.Z1, portals, stepHeight);
            AddEdge(grid, rect.X0 - 1, rect.Z0, rect.X0, rect.Z0, 0, 1, high, rect.X0, rect.Z0, portals, stepHeight);
            AddEdge(grid, rect.X1, rect.Z0, rect.X1 - 1, rect.Z0, 0, 1, high, rect.X1, rect.Z0, portals, stepHeight);
        }
        start[rects.Count] = portals.Count;
        grid.PortalStart = start;
        grid.Portals = portals.ToArray();

        var component = new int[rects.Count];
        Array.Fill(component, -1);
        var stack = new Stack<int>();
        var next = 0;
        for (var r = 0; r < rects.Count; r++)
        {
            if (component[r] >= 0) continue;
            // Numbered when pushed rather than when popped, so no rectangle enters the stack
            // twice. The height test for portals is the same from both sides, so links run both
            // ways and a flood from any member finds the whole group.
            component[r] = next;
            stack.Push(r);
            while (stack.Count > 0)
            {
                var q = stack.Pop();
                for (var p = start[q]; p < start[q + 1]; p++)
                {
                    var n = grid.Portals[p].Neighbour;
                    if (component[n] >= 0) continue;
                    component[n] = next;
                    stack.Push(n);
                }
            }
            next++;
        }
        grid.Component = component;
    }

    /// <param name="nx">First neighbour cell outside the rectangle.</param>
    /// <param name="ox">The rectangle's own cell next to it.</param>
    /// <param name="dx">Step along the edge, in cells.</param>
    /// <param name="ex">Start of the shared edge, in cell coordinates.</param>
    private static void AddEdge(NavGrid grid, int nx, int nz, int ox, int oz, int dx, int dz, int length, int ex, int ez,
        List<NavPortal> portals, float stepHeight)
    {
        var run = -1;
        var runStart = 0;
        // The extra round at k = length has no neighbour and so closes the last run. With
        // neighbours 3, 3, 5 along an edge, k = 2 adds a portal to 3 over cells 0 to 2, and k = 3
        // one to 5 over cells 2 to 3.
        for (var k = 0; k <= length; k++)
        {
            var neighbour = -1;
            if (k < length && grid.IsWalkable(nx + dx * k, nz + dz * k))
            {
                var j = grid.Index(nx + dx * k, nz + dz * k);
                var own = grid.Index(ox + dx * k, oz + dz * k);
                // The heights are those of the two touching cells, as either may differ from its
                // rectangle's single Height.
                if (MathF.Abs(grid.Height[j] - grid.Height[own]) <= stepHeight) neighbour = grid.RectOf[j];
            }
            if (neighbour == run) continue;
            if (run >= 0)
            {
                var a = new Vector2(grid.Origin.X + (ex + dx * runStart) * grid.CellSize, grid.Origin.Y + (ez + dz * runStart) * grid.CellSize);
                var b = new Vector2(grid.Origin.X + (ex + dx * k) * grid.CellSize, grid.Origin.Y + (ez + dz * k) * grid.CellSize);
                portals.Add(new NavPortal { Neighbour = run, A = a, B = b });
            }
            run = neighbour;
            runStart = k;
        }
    }
}

/// <summary>What a bake needs to know about the agents that will walk the mesh.</summary>
internal readonly record struct NavBakeSettings(float CellSize, float AgentRadius, float AgentHeight, float StepHeight);
