/*
 * Answers path queries on one baked grid. Find snaps both ends to walkable cells, Search finds a
 * chain of rectangles with a binary heap, and Pull threads a line through the portals of that
 * chain and writes corners with floor heights into the caller's path. The node arrays are indexed
 * by rectangle and reused from query to query; a generation stamp tells which entries belong to
 * the current one. Since this scratch space is shared, one instance can run only one query at a
 * time.
 */
using System.Numerics;

namespace Duskhand.Platform.Navigation;

/// <summary>
/// A* over the rectangles of one <see cref="NavGrid"/>, then the funnel pull through the portals of the chosen chain so
/// the path runs straight between corners. All scratch space is sized at creation: a query allocates nothing.
/// </summary>
internal sealed class NavPathfinder
{
    private readonly NavGrid _grid;
    /// <summary>
    /// Cost from the start to the rectangle's entry point, not to its centre.
    /// </summary>
    private readonly float[] _g;
    private readonly int[] _parent;
    /// <summary>
    /// The generation in which a rectangle was last opened. Its other entries are stale unless this
    /// equals the current generation.
    /// </summary>
    private readonly int[] _stamp;
    private readonly bool[] _closed;
    /// <summary>
    /// Where the path found so far enters each rectangle; onward distances are measured from here.
    /// </summary>
    private readonly Vector2[] _entry;
    private readonly int[] _heap;
    /// <summary>
    /// Position of a rectangle in the heap, or -1 once popped. It lets Open move an entry that is
    /// already queued.
    /// </summary>
    private readonly int[] _heapSlot;
    private readonly float[] _f;
    private readonly int[] _chain;
    private readonly Vector2[] _left;
    private readonly Vector2[] _right;
    /// <summary>Above 1 the search favours heading for the goal: far fewer rectangles opened, paths at most a little longer (the funnel then straightens them).</summary>
    private const float HeuristicWeight = 1.3f;

    private int _generation;
    private int _heapCount;

    public NavPathfinder(NavGrid grid)
    {
        _grid = grid;
        var n = Math.Max(1, grid.Rects.Length);
        _g = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _closed = new bool[n];
        _entry = new Vector2[n];
        _heap = new int[n];
        _heapSlot = new int[n];
        _f = new float[n];
        _chain = new int[n];
        // A chain of n rectangles has n - 1 portals, and Pull adds the start and the end as
        // portals of zero width: n + 1 in all.
        _left = new Vector2[n + 1];
        _right = new Vector2[n + 1];
    }

    public void Find(Vector3 from, Vector3 to, float snapDistance, NavPath path)
    {
        path.Clear();
        var grid = _grid;
        // The path was just cleared, so returning here leaves it empty and Invalid.
        if (grid.Rects.Length == 0 || !grid.NearestWalkable(from, snapDistance, out var sx, out var sz)) return;
        var startRect = grid.RectOf[grid.Index(sx, sz)];
        var start = Inside(grid, sx, sz, new Vector2(from.X, from.Z));

        int endRect;
        Vector2 end;
        NavPathStatus status;
        var target = new Vector2(to.X, to.Z);
        // Comparing components first avoids a search that would flood the whole reachable area and
        // fail. Walkable cells all have a rectangle after a bake, so the lookups never use -1.
        if (grid.NearestWalkable(to, snapDistance, out var ex, out var ez) &&
            grid.Component[grid.RectOf[grid.Index(ex, ez)]] == grid.Component[startRect])
        {
            endRect = grid.RectOf[grid.Index(ex, ez)];
            end = Inside(grid, ex, ez, target);
            status = NavPathStatus.Complete;
        }
        else
        {
            // The start rectangle belongs to its own component, so there is at least one
            // candidate.
            endRect = NearestRectOfComponent(grid.Component[startRect], target);
            end = Inset(grid.Rects[endRect].Closest(target), grid.Rects[endRect]);
            status = NavPathStatus.Partial;
        }

        var count = Search(startRect, endRect, start, end);
        Pull(start, end, count, path);
        path.Status = status;
    }

    /// <summary>The point itself when its own cell is walkable; otherwise the nearest point of the walkable cell found for it.</summary>
    private static Vector2 Inside(NavGrid grid, int x, int z, Vector2 p)
    {
        grid.CellOf(new Vector3(p.X, 0, p.Y), out var px, out var pz);
        if (px == x && pz == z) return p;
        var q = grid.ClosestInCell(x, z, p);
        var c = grid.CellCenter(x, z);
        // The nearest point lies on the cell's border, where rounding could assign it to the
        // blocked neighbour; moving 2% towards the centre puts it inside.
        return q + (c - q) * 0.02f;
    }

    private static Vector2 Inset(Vector2 p, in NavRect r)
    {
        const float e = 1e-3f;
        // Keeps the end of a partial path just off the rectangle's border. The rectangle must be
        // wider than 0.002, which the baker's smallest cell of 0.05 ensures.
        return Vector2.Clamp(p, r.Min + new Vector2(e), r.Max - new Vector2(e));
    }

    private int NearestRectOfComponent(int component, Vector2 target)
    {
        var best = -1;
        var bestDistance = float.MaxValue;
        var rects = _grid.Rects;
        var components = _grid.Component;
        for (var r = 0; r < rects.Length; r++)
        {
            if (components[r] != component) continue;
            var d = Vector2.DistanceSquared(rects[r].Closest(target), target);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = r;
        }
        return best;
    }

    /// <summary>Searches from the start rectangle to the end one; leaves the chain of rectangles in <c>_chain</c> and returns its length.</summary>
    private int Search(int startRect, int endRect, Vector2 start, Vector2 end)
    {
        var grid = _grid;
        // Raising the number discards the previous query's entries without clearing arrays. Before
        // it can overflow, the stamps are reset, as old ones would otherwise match again when
        // counting restarts at 1.
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_stamp);
            _generation = 1;
        }
        var gen = _generation;
        _heapCount = 0;
        Open(startRect, 0f, -1, start, Vector2.Distance(start, end), gen);
        while (_heapCount > 0)
        {
            var r = Pop();
            // The search stops when the end is popped, not when first opened, since a cheaper
            // entry may still replace its parent while it waits.
            if (r == endRect) break;
            _closed[r] = true;
            var entry = _entry[r];
            var g = _g[r];
            for (var p = grid.PortalStart[r]; p < grid.PortalStart[r + 1]; p++)
            {
                ref readonly var portal = ref grid.Portals[p];
                var n = portal.Neighbour;
                if (_stamp[n] == gen && _closed[n]) continue;
                // The cost assumes crossing at the portal point nearest to the entry: from (0, 0)
                // through a portal from (2, 1) to (2, 3), that is (2, 1). It only ranks chains;
                // Pull decides where the path really crosses.
                var crossing = ClosestOnSegment(portal.A, portal.B, entry);
                var ng = g + Vector2.Distance(entry, crossing);
                if (_stamp[n] == gen && ng >= _g[n]) continue;
                Open(n, ng, r, crossing, ng + HeuristicWeight * Vector2.Distance(crossing, end), gen);
            }
        }

        var length = 0;
        // The start's parent of -1 ends the walk. The end must have been opened in this
        // generation, which holds because Find chooses it from the start's component.
        for (var r = endRect; r >= 0; r = _parent[r]) _chain[length++] = r;
        Array.Reverse(_chain, 0, length);
        return length;
    }

    private void Open(int r, float g, int parent, Vector2 entry, float f, int gen)
    {
        var known = _stamp[r] == gen;
        _stamp[r] = gen;
        _closed[r] = false;
        _g[r] = g;
        _parent[r] = parent;
        _entry[r] = entry;
        _f[r] = f;
        // The stamp is tested first because a slot left from an earlier query means nothing. A
        // rectangle already queued keeps its slot, so the heap never holds more than one entry for
        // each.
        if (!known || _heapSlot[r] < 0)
        {
            _heap[_heapCount] = r;
            _heapSlot[r] = _heapCount;
            _heapCount++;
        }
        Up(_heapSlot[r]);
    }

    private int Pop()
    {
        var top = _heap[0];
        _heapSlot[top] = -1;
        _heapCount--;
        if (_heapCount > 0)
        {
            // The last entry fills the gap at the root and then sinks to its place. When the
            // popped one was the last, there is nothing to move.
            _heap[0] = _heap[_heapCount];
            _heapSlot[_heap[0]] = 0;
            Down(0);
        }
        return top;
    }

    private void Up(int i)
    {
        var item = _heap[i];
        var f = _f[item];
        // Parents are shifted down and the item is written once at the end; each shift updates the
        // slot too, or Open would later move the wrong entry.
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            var p = _heap[parent];
            if (_f[p] <= f) break;
            _heap[i] = p;
            _heapSlot[p] = i;
            i = parent;
        }
        _heap[i] = item;
        _heapSlot[item] = i;
    }

    private void Down(int i)
    {
        var item = _heap[i];
        var f = _f[item];
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && _f[_heap[child + 1]] < _f[_heap[child]]) child++;
            var c = _heap[child];
            if (_f[c] >= f) break;
            _heap[i] = c;
            _heapSlot[c] = i;
            i = child;
        }
        _heap[i] = item;
        _heapSlot[item] = i;
    }

    private static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        // The lower bound on the divisor prevents a division by zero for a segment of no length,
        // and the clamp keeps the result between the two ends.
        var t = Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f);
        return a + ab * Math.Clamp(t, 0f, 1f);
    }

    /// <summary>The portal from one rectangle of the chain into the next, ordered as seen walking through it.</summary>
    private void PortalBetween(int from, int to, out Vector2 left, out Vector2 right)
    {
        var grid = _grid;
        left = right = grid.Rects[from].Center;
        for (var p = grid.PortalStart[from]; p < grid.PortalStart[from + 1]; p++)
        {
            ref readonly var portal = ref grid.Portals[p];
            if (portal.Neighbour != to) continue;
            var mid = portal.Mid;
            var into = grid.Rects[to].Center - mid;
            var edge = portal.B - portal.A;
            // A perpendicular to the edge may point either way; it is flipped to point into the
            // next rectangle, because left and right depend on the walking direction.
            var normal = new Vector2(-edge.Y, edge.X);
            if (Vector2.Dot(normal, into) < 0) normal = -normal;
            // Walking along the normal, a point is on the left when the turn from the normal to it is anticlockwise seen from above.
            if (Cross(normal, portal.A - mid) > 0)
            {
                left = portal.A;
                right = portal.B;
            }
            else
            {
                left = portal.B;
                right = portal.A;
            }
            return;
        }
    }

    /// <summary>
    /// Positive for (1, 0) and (0, 1). PortalBetween and Pull both rely on this sign, with left on
    /// the positive side, so it cannot be changed in one alone.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>The funnel: keeps the narrowest wedge from the last corner through the portals; where it closes, a corner is placed.</summary>
    private void Pull(Vector2 start, Vector2 end, int chainLength, NavPath path)
    {
        var count = 0;
        _left[count] = start;
        _right[count] = start;
        count++;
        for (var i = 0; i + 1 < chainLength; i++)
        {
            PortalBetween(_chain[i], _chain[i + 1], out var l, out var r);
            _left[count] = l;
            _right[count] = r;
            count++;
        }
        _left[count] = end;
        _right[count] = end;
        count++;

        AddCorner(path, start);
        var apex = start;
        var left = _left[0];
        var right = _right[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (var i = 1; i < count; i++)
        {
            var l = _left[i];
            var r = _right[i];

            // True when the new right point does not widen the wedge. A point that would widen it
            // is ignored and the old side stays.
            if (Cross(right - apex, r - apex) >= 0f)
            {
                // A side that coincides with the apex has no direction yet, so any point is
                // accepted. Otherwise the new right point must still be to the right of the left
                // side.
                if (apex == right || Cross(left - apex, r - apex) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    // The right side has crossed the left one, so no straight line from the apex
                    // passes all portals: the path has to bend at the left point.
                    AddCorner(path, left);
                    apex = left;
                    apexIndex = leftIndex;
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    // Scanning resumes at the portal after the one that supplied the corner, as
                    // those beyond it were judged from the old apex and must be looked at again.
                    i = apexIndex;
                    continue;
                }
            }

            // The same test mirrored: the left side may only move towards the right, and crossing
            // it places a corner at the right point.
            if (Cross(left - apex, l - apex) <= 0f)
            {
                if (apex == left || Cross(right - apex, l - apex) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(path, right);
                    apex = right;
                    apexIndex = rightIndex;
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }
        // The end may equal the last corner placed; NavPath.Add drops such repeats.
        AddCorner(path, end);
    }

    private void AddCorner(NavPath path, Vector2 p)
    {
        var grid = _grid;
        grid.CellOf(new Vector3(p.X, 0, p.Y), out var x, out var z);
        // A corner sits on a cell border: take the height of a walkable cell that touches it.
        var y = 0f;
        var found = false;
        // Flooring puts a point on a border into the cell with the larger coordinates, which may
        // be blocked. The cells one step lower in X, in Z and in both are tried next; if none is
        // walkable, the height stays 0.
        for (var dz = 0; dz >= -1 && !found; dz--)
        for (var dx = 0; dx >= -1 && !found; dx--)
        {
            if (!grid.IsWalkable(x + dx, z + dz)) continue;
            y = grid.Height[grid.Index(x + dx, z + dz)];
            found = true;
        }
        path.Add(new Vector3(p.X, y, p.Y));
    }
}
