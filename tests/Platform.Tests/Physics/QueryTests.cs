/*
 * Checks the static overlap and ray queries: which colliders they find, in what order, how masks
 * and triggers filter them, and that repeated use allocates nothing. Marker places small named
 * spheres, and the tests compare the names of the owners that come back. The queries take no
 * world, so each test first creates a PhysicsFixture to have one in place. Several queries run
 * without any step before them, so new, moved or switched colliders must be visible at once.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Physics;
using PhysicsQueries = Duskhand.Platform.Physics.Physics;

namespace Platform.Tests.Physics;

[Collection("Engine")]
public sealed class QueryTests
{
    private static SceneObject Marker(string name, Vector3 at, int layer, bool trigger = false)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = at;
        var c = obj.Add<SphereCollider>();
        c.Radius = 0.5f;
        c.IsTrigger = trigger;
        return obj;
    }

    [Fact]
    public void Overlap_sphere_finds_colliders_on_the_mask_in_the_order_they_joined()
    {
        // The markers are created out of alphabetical order, so the expected "c", "a", "b" can
        // only be the order of joining.
        using var f = new PhysicsFixture();
        Marker("c", new Vector3(2, 0, 0), TestLayers.Enemy);
        Marker("a", new Vector3(-2, 0, 0), TestLayers.Player);
        Marker("b", new Vector3(0, 0, 2), TestLayers.Enemy, trigger: true);
        Marker("far", new Vector3(9, 0, 0), TestLayers.Enemy);
        Marker("wall", new Vector3(0, 0, -2), TestLayers.Obstacle);
        var results = new List<Collider>();
        var mask = LayerMask.Of(TestLayers.Enemy, TestLayers.Player);

        PhysicsQueries.OverlapSphere(Vector3.Zero, 2.2f, mask, results);
        Assert.Equal(new[] { "c", "a", "b" }, results.Select(c => c.Owner.Name));

        // The list still holds the three earlier results and is not cleared here, so the expected
        // two show that the query replaces its contents.
        PhysicsQueries.OverlapSphere(Vector3.Zero, 2.2f, mask, results, includeTriggers: false);
        Assert.Equal(new[] { "c", "a" }, results.Select(c => c.Owner.Name));

        var buffer = new Collider[2];
        // Four colliders overlap, but the array has room for two. The query fills it in joining
        // order and returns the number written instead of failing.
        Assert.Equal(2, PhysicsQueries.OverlapSphere(Vector3.Zero, 2.2f, buffer, LayerMask.Everything));
        Assert.Equal(new[] { "c", "a" }, buffer.Select(c => c.Owner.Name));

        // Touching the bounding box is not enough: the test is exact.
        PhysicsQueries.OverlapSphere(new Vector3(2.5f, 0, 2.5f), 0.6f, LayerMask.Everything, results);
        Assert.Empty(results);
    }

    [Theory]
    [InlineData(1.3f, 0f, true)]
    [InlineData(1.05f, 1.05f, false)]
    [InlineData(0.75f, 0.75f, true)]
    public void Overlap_sphere_tests_a_turned_box_by_its_shape_not_its_bounds(float x, float z, bool expected)
    {
        using var f = new PhysicsFixture();
        var box = new SceneObject("Box");
        // Turned by 45 degrees, the box of half size 1 has its corners on the axes, about 1.41
        // out. The point (1.05, 1.05) is within the bounds but about 0.48 from the nearest face,
        // beyond the radius of 0.2. The point (0.75, 0.75) is only about 0.06 from it, so it
        // counts.
        box.Transform.Rotation = Rotations.Euler(0, 45, 0);
        box.Add<BoxCollider>().Size = new Vector3(2, 2, 2);
        var results = new List<Collider>();
        Assert.Equal(expected ? 1 : 0, PhysicsQueries.OverlapSphere(new Vector3(x, 0, z), 0.2f, LayerMask.Everything, results));
    }

    [Fact]
    public void Colliders_leave_and_join_queries_at_once_with_their_objects()
    {
        using var f = new PhysicsFixture();
        var target = Marker("t", Vector3.Zero, PhysicsLayers.Default);
        var results = new List<Collider>();
        Assert.Equal(1, PhysicsQueries.OverlapSphere(Vector3.Zero, 1, LayerMask.Everything, results));

        // No step runs between switching and querying, so the change has to take effect
        // immediately.
        target.SetActive(false);
        Assert.Equal(0, PhysicsQueries.OverlapSphere(Vector3.Zero, 1, LayerMask.Everything, results));
        target.SetActive(true);
        Assert.Equal(1, PhysicsQueries.OverlapSphere(Vector3.Zero, 1, LayerMask.Everything, results));

        // Disabling just the collider must have the same effect as deactivating its whole object.
        target.Get<SphereCollider>()!.Enabled = false;
        Assert.Equal(0, PhysicsQueries.OverlapSphere(Vector3.Zero, 1, LayerMask.Everything, results));
        target.Get<SphereCollider>()!.Enabled = true;

        target.Layer = TestLayers.Spell;
        // The collider is enabled again, so only its new layer can keep it out of this mask.
        Assert.Equal(0, PhysicsQueries.OverlapSphere(Vector3.Zero, 1, LayerMask.Of(PhysicsLayers.Default), results));

        target.Destroy();
        // Destruction is checked after a step, unlike the switches above.
        f.Steps(1);
        Assert.Equal(0, PhysicsQueries.OverlapSphere(Vector3.Zero, 1, LayerMask.Everything, results));
    }

    [Fact]
    public void A_ray_hits_the_nearest_collider_on_its_mask_within_its_length()
    {
        using var f = new PhysicsFixture();
        f.Wall(new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        Marker("sensor", new Vector3(0, 0, 2), TestLayers.Obstacle, trigger: true);
        Marker("enemy", new Vector3(0, 0, 8), TestLayers.Enemy);
        var obstacles = LayerMask.Of(TestLayers.Obstacle);

        // The direction has length 2, yet the distance is measured in world units: the sphere at z
        // = 2 with radius 0.5 is hit at 1.5.
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var hit, 100, obstacles));
        Assert.Equal("sensor", hit.Collider.Owner.Name);
        Assert.Equal(1.5f, hit.Distance, 2);

        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100, obstacles, ignoreTriggers: true));
        Assert.Equal("Wall", hit.Collider.Owner.Name);
        // The wall is 1 thick around z = 5, so its front face is at 4.5 and its normal points back
        // along the ray.
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);

        // A length of 4 ends before the face at 4.5, and the nearer sensor is ignored as a
        // trigger.
        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, 4f, obstacles, ignoreTriggers: true));
        // An infinite length is accepted, and the wall in front does not block the ray because it
        // is not on the mask.
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, float.PositiveInfinity, LayerMask.Of(TestLayers.Enemy)));
        Assert.Equal("enemy", hit.Collider.Owner.Name);
        // A ray that starts inside a collider does not hit that collider.
        Assert.False(PhysicsQueries.Raycast(new Vector3(0, 0, 8), Vector3.UnitZ, 10f, LayerMask.Of(TestLayers.Enemy)));
    }

    [Fact]
    public void Queries_allocate_nothing_once_warm()
    {
        using var f = new PhysicsFixture();
        for (var i = 0; i < 20; i++) Marker("m" + i, new Vector3(i % 5, 0, i / 5), TestLayers.Enemy);
        f.Wall(new Vector3(0, 0, 10), new Vector3(10, 2, 1));
        // Room for 32 is more than the 21 colliders here, so the list itself cannot grow while
        // being measured.
        var results = new List<Collider>(32);
        var buffer = new Collider[8];
        // The same three queries as in the measured loop run first, so that any buffers they keep
        // have reached their size and the methods are compiled.
        for (var i = 0; i < 3; i++)
        {
            PhysicsQueries.OverlapSphere(new Vector3(2, 0, 2), 3f, LayerMask.Everything, results);
            PhysicsQueries.OverlapSphere(new Vector3(2, 0, 2), 3f, buffer, LayerMask.Everything);
            PhysicsQueries.Raycast(new Vector3(2, 0, -5), Vector3.UnitZ, out _, 50f, LayerMask.Everything);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            PhysicsQueries.OverlapSphere(new Vector3(2, 0, 2), 3f, LayerMask.Everything, results);
            PhysicsQueries.OverlapSphere(new Vector3(2, 0, 2), 3f, buffer, LayerMask.Everything);
            PhysicsQueries.Raycast(new Vector3(2, 0, -5), Vector3.UnitZ, out _, 50f, LayerMask.Everything);
        }
        // The counter covers the current thread alone, so work on other threads cannot disturb the
        // result.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
