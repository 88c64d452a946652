/*
 * Checks the paths NavMesh computes, without moving anything along them. Each test builds a layout
 * with NavFixture, asks for a path into a NavPath it owns, and compares status, corners or length
 * with values worked out from the geometry. Expected positions come from wall faces and floor
 * edges moved by the agent radius, with some slack for the grid the mesh is built on. The later
 * tests cover rebaking and reuse of one path object.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Navigation;

namespace Platform.Tests.Navigation;

[Collection("Engine")]
public sealed class NavPathTests
{
    /// <summary>
    /// Shortest distance on the ground plane, ignoring height. The point is projected onto the line
    /// and t is clamped to the segment: for p (4, 0), a (0, 3) and b (8, 3), t is 32 / 64 = 0.5 and
    /// the distance 3. The ends must differ in X or Z, since a zero length makes t NaN.
    /// </summary>
    private static float DistanceToSegmentXZ(Vector3 p, Vector3 a, Vector3 b)
    {
        var p2 = new Vector2(p.X, p.Z);
        var a2 = new Vector2(a.X, a.Z);
        var ab = new Vector2(b.X, b.Z) - a2;
        var t = Math.Clamp(Vector2.Dot(p2 - a2, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p2, a2 + ab * t);
    }

    [Fact]
    public void An_open_floor_gives_a_straight_complete_path()
    {
        using var f = new NavFixture();
        var path = new NavPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, -5), new Vector3(6, 0, 4), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(2, path.CornerCount);
        // Exact equality is intended: end points already on the mesh are returned unmoved.
        Assert.Equal(new Vector3(-5, 0, -5), path.GetCorner(0));
        Assert.Equal(new Vector3(6, 0, 4), path.GetCorner(1));
    }

    [Fact]
    public void A_path_around_a_wall_turns_at_its_end_and_keeps_the_agent_radius_away()
    {
        using var f = new NavFixture(agentRadius: 0.5f);
        // A wall across the middle, open only beyond x = 4.
        f.Wall(new Vector3(-3, 1, 0), new Vector3(14, 2, 0.4f));
        var path = new NavPath();
        NavMesh.CalculatePath(new Vector3(-2, 0, -4), new Vector3(-2, 0, 4), path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        var corners = path.Corners.ToArray();
        // The walkable floor is rounded off round the wall's end, so the path bends there in a few short steps.
        Assert.InRange(corners.Length, 4, 7);
        // Start and goal are left out by the range. The bends belong near x = 4.5, the wall's end
        // plus the radius.
        Assert.All(corners[1..^1], c => Assert.InRange(c.X, 4.2f, 5f));
        for (var i = 1; i < corners.Length; i++)
        {
            // No segment comes closer to the wall's end than the radius (minus a cell's rounding).
            var end = new Vector3(4f, 0, 0);
            Assert.True(DistanceToSegmentXZ(end, corners[i - 1], corners[i]) >= 0.45f, $"segment {i} too close");
        }
        // Two diagonals of about 7.3 and a stretch of 1.4 past the wall's end give roughly 16. The
        // 0.7 is half the wall's thickness, 0.2, plus the radius, 0.5.
        var straightAround = Vector2.Distance(new(-2, -4), new(4.5f, -0.7f)) + 1.4f + Vector2.Distance(new(4.5f, 0.7f), new(-2, 4));
        Assert.InRange(path.Length, straightAround - 0.5f, straightAround + 0.5f);
    }

    [Fact]
    public void Corners_of_a_winding_corridor_lie_at_its_bends()
    {
        using var f = new NavFixture(agentRadius: 0.3f);
        // Two staggered walls make an S: around the first on the right, around the second on the left.
        f.Wall(new Vector3(-2, 1, -3), new Vector3(16, 2, 0.5f));
        // The first wall covers x from -10 to 6 and the second from -6 to 10, so each leaves a gap
        // at one side only.
        f.Wall(new Vector3(2, 1, 3), new Vector3(16, 2, 0.5f));
        var path = new NavPath();
        NavMesh.CalculatePath(new Vector3(0, 0, -7), new Vector3(0, 0, 7), path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // Start, goal and two corners at each wall's end make six.
        Assert.Equal(6, path.CornerCount);
        Assert.True(path.GetCorner(1).X > 5.9f && path.GetCorner(2).X > 5.9f);
        Assert.True(path.GetCorner(3).X < -5.9f && path.GetCorner(4).X < -5.9f);
    }

    [Fact]
    public void An_unreachable_target_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        using var f = new NavFixture(agentRadius: 0.5f);
        // A closed room around (5, 0, 5).
        f.Wall(new Vector3(5, 1, 3), new Vector3(4.4f, 2, 0.4f));
        f.Wall(new Vector3(5, 1, 7), new Vector3(4.4f, 2, 0.4f));
        f.Wall(new Vector3(3, 1, 5), new Vector3(0.4f, 2, 4.4f));
        f.Wall(new Vector3(7, 1, 5), new Vector3(0.4f, 2, 4.4f));
        var path = new NavPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, 5), new Vector3(5, 0, 5), path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        // The nearest reachable floor is outside a wall, the radius (rounded to the grid) away from its outer face.
        var end = path.End;
        // The outer faces are 2.2 from the room's centre, and the 0.5 radius makes 2.7.
        Assert.InRange(Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(5, 5)), 2.6f, 2.85f);
        // The four sides are equally far from the target, so an end beyond either of the two low
        // sides is accepted.
        Assert.True(end.X < 2.8f || end.Z < 2.8f);
    }

    [Fact]
    public void A_target_across_a_gap_is_partial_and_a_start_off_the_mesh_is_invalid()
    {
        using var f = new NavFixture(floorSize: 10f);
        f.Floor(new Vector3(20, 0, 0), new Vector3(10, 1, 10));
        var path = new NavPath();
        NavMesh.CalculatePath(Vector3.Zero, new Vector3(20, 0, 0), path);
        Assert.Equal(NavPathStatus.Partial, path.Status);
        // The floor ends at x = 5 and the next begins at x = 15, so the path stops a radius short
        // of the first edge.
        Assert.InRange(path.End.X, 4.2f, 4.6f);

        // x = 10 is in the middle of the gap. The path still holds corners from the call above,
        // and a failed call has to clear them.
        Assert.False(NavMesh.CalculatePath(new Vector3(10, 0, 0), Vector3.Zero, path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
        Assert.False(NavMesh.CalculatePath(new Vector3(0, 0, 40), Vector3.Zero, path));
    }

    [Fact]
    public void Points_just_off_the_mesh_by_a_wall_count_as_on_it()
    {
        using var f = new NavFixture(agentRadius: 0.5f);
        f.Wall(new Vector3(0, 1, 3), new Vector3(6, 2, 0.4f));
        var path = new NavPath();
        // The target hugs the wall, inside the agent radius band; the start stands in the band on the other side.
        NavMesh.CalculatePath(new Vector3(0, 0, 3.3f), new Vector3(2, 0, 2.7f), path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 2.9f), 1f, out var onMesh));
        // The sampled point lies inside the wall. The nearest walkable floor starts a radius from
        // the near face, 2.8 - 0.5 = 2.3.
        Assert.InRange(onMesh.Z, 2.2f, 2.3f);
        Assert.False(NavMesh.IsWalkable(new Vector3(0, 0, 2.9f)));
        Assert.True(NavMesh.IsWalkable(new Vector3(0, 0, 1f)));
    }

    [Fact]
    public void Floors_of_different_heights_give_corner_heights_and_a_high_step_blocks()
    {
        using var f = new NavFixture(floorSize: 10f);
        // The slabs meet at x = 5 and x = -5, so only height separates them: a step of 0.3 can be
        // walked, one of 2 can't.
        f.Floor(new Vector3(10, 0.3f, 0), new Vector3(10, 1, 10));
        f.Floor(new Vector3(-10, 2f, 0), new Vector3(10, 1, 10));
        var path = new NavPath();
        NavMesh.CalculatePath(Vector3.Zero, new Vector3(10, 0.3f, 0), path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(0.3f, path.End.Y, 3);
        NavMesh.CalculatePath(Vector3.Zero, new Vector3(-10, 2, 0), path);
        Assert.Equal(NavPathStatus.Partial, path.Status);
    }

    [Fact]
    public void A_section_bakes_when_activated_and_rebakes_on_demand()
    {
        using var f = new NavFixture();
        f.Section.SetActive(false);
        var path = new NavPath();
        // Switching the section off takes its mesh out of use, so there is no floor to start from.
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, new Vector3(5, 0, 0), path));

        f.Section.SetActive(true);
        Assert.True(NavMesh.CalculatePath(Vector3.Zero, new Vector3(5, 0, 0), path));
        Assert.Equal(2, path.CornerCount);

        f.Wall(new Vector3(2.5f, 1, 0), new Vector3(0.4f, 2, 4));
        // The mesh was built when the section was activated and doesn't know the new wall until it
        // is baked again.
        f.Surface.Bake();
        NavMesh.CalculatePath(Vector3.Zero, new Vector3(5, 0, 0), path);
        Assert.True(path.CornerCount > 2);
        Assert.True(f.Surface.IsBaked);
        Assert.True(f.Surface.RegionCount > 1);
    }

    [Fact]
    public void A_reused_path_allocates_nothing()
    {
        using var f = new NavFixture();
        f.Wall(new Vector3(0, 1, 0), new Vector3(10, 2, 0.4f));
        var path = new NavPath();
        // A few calls first, so that one-time allocations are over before measuring.
        for (var i = 0; i < 3; i++) NavMesh.CalculatePath(new Vector3(-3, 0, -6), new Vector3(3, 0, 6), path);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The start moves by 0.01 each time, so the calls can't all be answered by repeating one
        // result. The counter covers this thread only, which keeps work on other threads out of
        // it.
        for (var i = 0; i < 200; i++) NavMesh.CalculatePath(new Vector3(-3 + i * 0.01f, 0, -6), new Vector3(3, 0, 6), path);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
