/*
 * Checks colliders from their geometry to their life in the simulation: bounds, attachment to a
 * body, following moved parents, joining and leaving the solver, copying from templates and debug
 * drawing. Most tests build objects inside a PhysicsFixture, step it, and then look for colliders
 * with overlap queries or counts. The frame boundary test uses its own HeadlessRunner with shorter
 * frames, and BuildsWallLate creates a collider from inside a frame for it. CountingDraw stands in
 * for a real debug renderer and only tallies the calls it gets.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Hosting;
using Duskhand.Platform.Physics;
using PhysicsQueries = Duskhand.Platform.Physics.Physics;

namespace Platform.Tests.Physics;

[Collection("Engine")]
public sealed class ColliderTests
{
    [Fact]
    public void Bounds_follow_centre_size_scale_and_rotation()
    {
        using var f = new PhysicsFixture();
        var obj = new SceneObject("Box");
        obj.Transform.Position = new Vector3(1, 2, 3);
        obj.Transform.LocalScale = new Vector3(2, 1, 1);
        var box = obj.Add<BoxCollider>();
        box.Size = new Vector3(1, 2, 4);
        box.Center = new Vector3(0, 1, 0);
        // The local centre goes through the object's scale and position: (0, 1, 0) + (1, 2, 3) =
        // (1, 3, 3). Half the size times the scale gives the extents: (0.5 * 2, 1, 2).
        Assert.Equal(new Vector3(1, 3, 3), box.Bounds.Center);
        Assert.Equal(new Vector3(1, 1, 2), box.Bounds.Extents);

        // A quarter turn about Y swaps the X and Z extents, from (1, 1, 2) to (2, 1, 1).
        obj.Transform.Rotation = Rotations.Euler(0, 90, 0);
        var e = box.Bounds.Extents;
        Assert.Equal(2f, e.X, 4);
        Assert.Equal(1f, e.Y, 4);
        Assert.Equal(1f, e.Z, 4);

        var capsule = new SceneObject("Capsule").Add<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 3f;
        capsule.Direction = CapsuleDirection.X;
        var c = capsule.Bounds.Extents;
        // The height includes the round ends, so the half length is 3 / 2 = 1.5 along the chosen
        // axis and the radius remains across it.
        Assert.Equal(1.5f, c.X, 4);
        Assert.Equal(0.5f, c.Y, 4);

        var sphere = new SceneObject("Sphere").Add<SphereCollider>();
        sphere.Transform.LocalScale = new Vector3(1, 3, 1);
        // A sphere stays round under uneven scale: stretching only Y by 3 makes the extents grow
        // equally on all three axes.
        Assert.Equal(new Vector3(1.5f), sphere.Bounds.Extents);
    }

    [Theory]
    [InlineData(0.2f, 0.3f, -0.4f, 0.2f, 0.3f, -0.4f)]
    [InlineData(5f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(-3f, 4f, 0.5f, -1f, 2f, 0.5f)]
    public void The_closest_point_of_the_bounds_leaves_a_point_inside_unchanged_and_clamps_one_outside(float x, float y, float z, float ex, float ey, float ez)
    {
        using var f = new PhysicsFixture();
        var box = new SceneObject("Box").Add<BoxCollider>();
        // The bounds reach 1, 2 and 1 from the origin. Each axis is clamped alone, so (-3, 4, 0.5)
        // becomes (-1, 2, 0.5), with z left as it was.
        box.Size = new Vector3(2, 4, 2);
        Assert.Equal(new Vector3(ex, ey, ez), box.ClosestPointOnBounds(new Vector3(x, y, z)));
    }

    [Fact]
    public void A_collider_added_below_a_rigid_body_moves_with_it_and_becomes_static_when_the_body_goes()
    {
        using var f = new PhysicsFixture();
        var root = new SceneObject("Root");
        var rb = root.Add<Rigidbody>();
        rb.UseGravity = false;
        var child = new SceneObject("Child", root);
        child.Transform.LocalPosition = new Vector3(2, 0, 0);
        var c = child.Add<BoxCollider>();
        f.Steps(1);
        // The collider sits on the child, yet it attaches to the body on the parent object.
        Assert.Same(rb, c.AttachedRigidbody);

        rb.Velocity = new Vector3(0, 0, 5);
        f.Steps(10);
        var results = new List<Collider>();
        // Ten steps of 0.02 seconds at speed 5 move the root by 1 along Z, and the child's
        // collider must have gone with it.
        Assert.Equal(1, PhysicsQueries.OverlapSphere(new Vector3(2, 0, 1), 0.2f, LayerMask.Everything, results));

        rb.Destroy();
        f.Steps(1);
        Assert.Null(c.AttachedRigidbody);
        // Read after the step that removes the body, so the comparison below shows that no
        // leftover velocity carries the child on.
        var z = child.Transform.Position.Z;
        f.Steps(10);
        Assert.Equal(z, child.Transform.Position.Z);
        Assert.Equal(1, PhysicsQueries.OverlapSphere(new Vector3(2, 0, z), 0.2f, LayerMask.Everything, results));
    }

    [Fact]
    public void A_fixed_collider_follows_every_placement_of_its_object_and_of_those_above_it_and_stays_put_otherwise()
    {
        using var f = new PhysicsFixture();
        var grandparent = new SceneObject("Grandparent");
        var parent = new SceneObject("Parent", grandparent);
        var post = new SceneObject("Post", parent);
        post.Add<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var results = new List<Collider>();
        // Counts colliders near a point at height 0. The tests below call it in pairs, old place
        // then new, to show that the post moved and left nothing behind.
        int PostsAt(float x, float z) => PhysicsQueries.OverlapSphere(new Vector3(x, 0, z), 0.1f, LayerMask.Everything, results);
        f.Steps(1);
        Assert.Equal(1, PostsAt(0, 0));

        // Placed twice between steps, the second time while the post has not been looked at since the first.
        parent.Transform.LocalPosition = new Vector3(3, 0, 0);
        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        f.Steps(1);
        Assert.Equal((0, 1), (PostsAt(3, 0), PostsAt(5, 0)));

        grandparent.Transform.LocalPosition = new Vector3(0, 0, 4);
        f.Steps(1);
        Assert.Equal((0, 1), (PostsAt(5, 0), PostsAt(5, 4)));

        post.Transform.LocalPosition = new Vector3(-5, 0, 0);
        // The local offsets add up to x = 5 - 5 = 0 and z = 4. Three steps rather than one also
        // show that the post then stays there.
        f.Steps(3);
        Assert.Equal((0, 1), (PostsAt(5, 4), PostsAt(0, 4)));
    }

    /// <summary>
    /// Creates one wall from the late part of a frame when asked. The flag is cleared first, so a
    /// single request cannot build a second wall in later frames.
    /// </summary>
    private sealed class BuildsWallLate : Behaviour
    {
        public bool Build;

        protected override void OnLateFrame()
        {
            if (!Build) return;
            Build = false;
            new SceneObject("Late wall").Add<BoxCollider>();
        }
    }

    [Fact]
    public void Colliders_join_the_solver_at_the_frame_boundaries_so_a_query_between_frames_finds_nothing_waiting()
    {
        // Four frames to a physics step: most frames have no simulation step to bring new colliders in.
        using var runner = new HeadlessRunner(frameSeconds: 0.005);
        var solver = runner.Engine.GetSystem<PhysicsWorld>().Solver;
        var builder = new SceneObject("Builder").Add<BuildsWallLate>();
        runner.Frames(4);
        // Taken after four frames, a whole physics step's worth, so that later changes in the
        // count come from the two walls alone.
        var before = solver.RigidBodies.Count;

        new SceneObject("Wall made between frames").Add<BoxCollider>();
        runner.Frames(1);
        // The solver's own list is read rather than a query, because a query might bring waiting
        // colliders in by itself and hide a late join.
        Assert.Equal(before + 1, solver.RigidBodies.Count);

        builder.Build = true;
        runner.Frames(1);
        // This wall was made during the frame itself, and it must be in the solver by the time
        // that same frame ends.
        Assert.Equal(before + 2, solver.RigidBodies.Count);
    }

    [Fact]
    public void A_body_whose_object_is_deactivated_leaves_the_simulation_and_rejoins_at_rest()
    {
        using var f = new PhysicsFixture();
        var rb = f.Box(new Vector3(0, 10, 0));
        f.Steps(10);
        rb.Owner.SetActive(false);
        // The box has been falling for ten steps, so an unchanged height below means it really
        // left the simulation.
        var y = rb.Transform.Position.Y;
        f.Steps(10);
        Assert.Equal(y, rb.Transform.Position.Y);
        Assert.Equal(0, f.World.ColliderCount);
        rb.Owner.SetActive(true);
        // No step runs between activation and this count, so the collider has to rejoin at once.
        Assert.Equal(1, f.World.ColliderCount);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void A_copy_of_a_template_keeps_its_collider_and_body_settings_and_joins_the_simulation()
    {
        using var f = new PhysicsFixture();
        var template = SceneObject.Template("Spell");
        var sphere = template.Add<SphereCollider>();
        sphere.Radius = 0.3f;
        sphere.IsTrigger = true;
        var body = template.Add<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 2f;
        // A template is only a pattern: its collider and body exist as components but are not
        // counted in the physics world.
        Assert.Equal(0, f.World.ColliderCount);

        var copy = Objects.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var c = copy.Get<SphereCollider>()!;
        Assert.True(c.IsTrigger);
        Assert.Equal(0.3f, c.Radius);
        Assert.Equal(2f, copy.Get<Rigidbody>()!.Mass);
        Assert.Equal(1, f.World.ColliderCount);
        Assert.Same(copy.Get<Rigidbody>(), c.AttachedRigidbody);
        f.Steps(10);
        // With gravity switched off on the template, the copy stays put only if that setting was
        // carried over as well.
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
    }

    [Fact]
    public void The_debug_view_draws_each_collider_and_optionally_its_bounds()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        f.Box(new Vector3(0, 2, 0));
        var capsule = new SceneObject("Capsule").Add<CapsuleCollider>();
        _ = capsule;
        var draw = new CountingDraw();
        f.World.DrawBounds = true;
        f.Runner.Engine.DebugDraw(draw);
        // The ground and the box draw one box each, and the bounds of all three colliders add
        // three more. The capsule accounts for the two spheres and four lines.
        Assert.Equal(2 + 3, draw.Boxes);
        Assert.Equal(2, draw.Spheres);
        Assert.Equal(4, draw.Lines);
    }

    private sealed class CountingDraw : IDebugDraw
    {
        public int Lines, Spheres, Boxes;

        public void Line(Vector3 from, Vector3 to, Color color) => Lines++;

        public void WireSphere(Vector3 center, float radius, Color color) => Spheres++;

        public void WireBox(Vector3 center, Vector3 size, Quaternion rotation, Color color) => Boxes++;
    }
}
