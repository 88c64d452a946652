using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>
/// What a level meets for the first time in play finds the solver's room already made when its world was: its first
/// fast body swept into a wall, and a view query over more shapes than any before.
/// </summary>
[Collection("Engine")]
public sealed class FirstUseAllocationTests
{
    private sealed class Range
    {
        public required Rigidbody Shot;
    }

    private static Range Build(PhysicsFixture f)
    {
        f.Ground();
        f.Wall(new Vector3(0, 1, 6), new Vector3(8, 2, 0.2f));
        for (var i = 0; i < 80; i++) f.Wall(new Vector3(-9 + i % 10 * 2f, 0.5f, -12 + i / 10 * 1.5f), new Vector3(0.5f));
        var shot = f.Ball(new Vector3(0, 1, 0), radius: 0.1f, gravity: false);
        shot.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        f.Steps(5);
        return new Range { Shot = shot };
    }

    private static void Fire(PhysicsFixture f, Range range)
    {
        range.Shot.Velocity = new Vector3(0, 0, 80);
        f.Steps(10);
    }

    [Fact]
    public void A_worlds_first_sweep_and_its_first_query_over_many_shapes_allocate_nothing()
    {
        // What the process makes once, at the very first swept contact of any world, is paid by a world of its own.
        using (var first = new PhysicsFixture()) Fire(first, Build(first));

        using var f = new PhysicsFixture();
        var range = Build(f);
        var found = new List<Collider>(128);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Fire(f, range);
        var swept = GC.GetAllocatedBytesForCurrentThread() - before;
        Duskhand.Platform.Physics.Physics.OverlapSphere(new Vector3(0, 0, -6), 12f, LayerMask.Everything, found);
        var queried = GC.GetAllocatedBytesForCurrentThread() - before - swept;

        Assert.True(range.Shot.Position.Z < 6, $"the swept body passed the wall (z = {range.Shot.Position.Z})");
        Assert.True(found.Count > 64, $"the query found {found.Count} colliders");
        Assert.Equal((0L, 0L), (swept, queried));
    }
}
