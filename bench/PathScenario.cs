/*
 * Times path queries between random walkable points of a seeded level, and the level's navigation
 * bake on its own. Run builds and bakes the level first, since the query points are then picked by
 * asking NavMesh what is walkable; it warms up, and only then measures. BuildLevel and the point
 * picking draw from the same engine random source, so adding, removing or reordering a draw
 * changes the walls, the points or both.
 */
using System.Diagnostics;
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Hosting;
using Duskhand.Platform.Navigation;
using Duskhand.Platform.Physics;
using TALMOR.Duskhand;

namespace Duskhand.Bench;

/// <summary>Path queries between random walkable points of a 64 × 64-unit level with walls, into one reused path.</summary>
public static class PathScenario
{
    private const int Queries = 4000;
    private const float Half = 32f;

    [Scenario("path")]
    public static Figures Run()
    {
        using var runner = new HeadlessRunner(seed: 7);
        var section = BuildLevel(runner.Engine.Random);
        var surface = section.Get<NavMeshSurface>()!;
        var bake = Stopwatch.StartNew();
        surface.Bake();
        var bakeMs = bake.Elapsed.TotalMilliseconds;

        var random = runner.Engine.Random;
        var points = new Vector3[Queries * 2];
        for (var i = 0; i < points.Length; i++)
        {
            Vector3 p;
            // Draws again until the point is walkable, from -31 to 31 on both axes, so the level
            // must leave some floor walkable.
            do p = new Vector3(random.Range(-Half + 1, Half - 1), 0, random.Range(-Half + 1, Half - 1));
            while (!NavMesh.IsWalkable(p));
            points[i] = p;
        }

        var path = new NavPath();
        // Runs the first 200 pairs unmeasured, so that what first use costs, such as compiling,
        // stays out of the figures.
        for (var i = 0; i < 200; i++) NavMesh.CalculatePath(points[2 * i], points[2 * i + 1], path);

        var samples = new double[Queries];
        var complete = 0;
        var corners = 0L;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Queries; i++)
        {
            var start = Stopwatch.GetTimestamp();
            NavMesh.CalculatePath(points[2 * i], points[2 * i + 1], path);
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            if (path.Status == NavPathStatus.Complete) complete++;
            corners += path.CornerCount;
        }
        // Read before the sort and the figures, whose own allocations must not count.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(samples);
        // Indexes into the sorted samples: 2000 for the median, 3800 for the 95th percentile.
        return new Figures { AllocatedBytes = allocated }
            .Add("query_us_median", samples[Queries / 2], "F2")
            .Add("query_us_p95", samples[Queries * 95 / 100], "F2")
            .Add("complete_path_share", complete / (double)Queries)
            .Add("corners_per_path_mean", corners / (double)Queries, "F1")
            .Add("mesh_regions", surface.RegionCount, "F0")
            .Add("bake_ms", bakeMs, "F1");
    }

    /// <summary>A floor, an outer wall and 60 wall segments of random length and direction (some turned), seeded.</summary>
    private static SceneObject BuildLevel(RandomSource random)
    {
        var section = new SceneObject("Level");
        var surface = section.Add<NavMeshSurface>();
        surface.AgentRadius = 0.4f;
        var floor = new SceneObject("Floor", section) { Tag = "Ground", Layer = GameLayers.Ground };
        // One unit thick and centred at -0.5, so its top lies at y = 0, the height of the query
        // points.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Add<BoxCollider>().Size = new Vector3(2 * Half, 1, 2 * Half);
        // Sides 0 and 1 run along x at z = -31.75 and 31.75, sides 2 and 3 along z at the same x
        // values, so the outer faces meet the floor's edge.
        for (var side = 0; side < 4; side++)
        {
            var along = side < 2;
            var sign = side % 2 == 0 ? -1 : 1;
            Wall(section, along ? new Vector3(0, 1, sign * (Half - 0.25f)) : new Vector3(sign * (Half - 0.25f), 1, 0),
                along ? new Vector3(2 * Half, 2, 0.5f) : new Vector3(0.5f, 2, 2 * Half), 0f);
        }
        for (var i = 0; i < 60; i++)
        {
            var center = new Vector3(random.Range(-Half + 4, Half - 4), 1, random.Range(-Half + 4, Half - 4));
            var length = random.Range(3f, 14f);
            // Repeats every four walls: 0, 90 and 0 degrees, then a random turn, which takes one
            // more draw.
            var yaw = i % 4 == 3 ? random.Range(0f, 180f) : (i % 2) * 90f;
            Wall(section, center, new Vector3(length, 2, 0.4f), yaw);
        }
        return section;
    }

    private static void Wall(SceneObject section, Vector3 center, Vector3 size, float yaw)
    {
        var wall = new SceneObject("Wall", section) { Tag = "Wall", Layer = GameLayers.Obstacle };
        wall.Transform.Position = center;
        wall.Transform.Rotation = Rotations.Euler(0, yaw, 0);
        wall.Add<BoxCollider>().Size = size;
    }
}
