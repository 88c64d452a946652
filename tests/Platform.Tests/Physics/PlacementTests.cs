/*
 * Checks that setting an object's transform moves its physics body too, for reads, queries and
 * later steps alike. The first test places a body in four ways while a Walker keeps moving it from
 * its current position, which would drag it back if the body still held the old one. The other two
 * cover placement mixed with velocity and direct body writes, and a kinematic body placed again
 * before each step.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>Placing an object that carries a body moves the body with it at once, whatever else is set around it.</summary>
[Collection("Engine")]
public sealed class PlacementTests
{
    /// <summary>Walks its body forward each physics step from where the body is, as a character controller does.</summary>
    private sealed class Walker : Behaviour
    {
        public Rigidbody Body = null!;
        /// <summary>
        /// The body positions read at the start of each step, before the move. The first entry
        /// shows where the simulation believed the body was after the placement.
        /// </summary>
        public readonly List<Vector3> SeenAt = new();

        protected override void OnPhysicsStep()
        {
            SeenAt.Add(Body.Position);
            Body.MovePosition(Body.Position + new Vector3(0, 0, 0.1f));
        }
    }

    /// <summary>
    /// The ways to place an object that must all end alike. The order of position and rotation
    /// matters because the second write must not undo the first.
    /// </summary>
    public enum Placing
    {
        PositionThenRotation,
        RotationThenPosition,
        BothAtOnce,
        ThroughTheParentlessLocalPlacement,
    }

    [Theory]
    [InlineData(Placing.PositionThenRotation)]
    [InlineData(Placing.RotationThenPosition)]
    [InlineData(Placing.BothAtOnce)]
    [InlineData(Placing.ThroughTheParentlessLocalPlacement)]
    public void A_placed_body_is_read_queried_and_moved_from_where_its_object_was_put(Placing placing)
    {
        using var f = new PhysicsFixture();
        var rb = f.Ball(new Vector3(0, 0.5f, 0), gravity: false);
        rb.FreezeRotation = true;
        f.Steps(3);
        // Added only after the warm-up steps, so its first record comes from the first step after
        // the placement.
        var walker = rb.Owner.Add<Walker>();
        walker.Body = rb;
        var spawn = new Vector3(20, 0.5f, -10);
        var facing = Rotations.Euler(0, 90, 0);
        var t = rb.Transform;
        switch (placing)
        {
            case Placing.PositionThenRotation:
                t.Position = spawn;
                t.Rotation = facing;
                break;
            case Placing.RotationThenPosition:
                t.Rotation = facing;
                t.Position = spawn;
                break;
            case Placing.BothAtOnce:
                t.SetPositionAndRotation(spawn, facing);
                break;
            // Without a parent, local and world placement are the same, so the same expectations
            // hold.
            case Placing.ThroughTheParentlessLocalPlacement:
                t.LocalRotation = facing;
                t.LocalPosition = spawn;
                break;
        }

        // Checked before any step runs, so the body must follow the transform at once.
        Assert.Equal(spawn, rb.Position);
        Assert.True(Duskhand.Platform.Physics.Physics.Raycast(spawn + new Vector3(0, 5, 0), -Vector3.UnitY, 6f, LayerMask.Everything),
            "a query right after the placement finds the body where it now stands");
        f.Steps(2);
        Assert.Equal(spawn, walker.SeenAt[0]);
        // Two steps of 0.1 each, counted from the spawn point.
        Assert.Equal(spawn.Z + 0.2f, t.Position.Z, 3);
        Assert.Equal(spawn.X, t.Position.X, 3);
        Assert.InRange(Rotations.ToEuler(t.Rotation).Y, 89f, 91f);
    }

    [Fact]
    public void A_placement_keeps_the_velocity_and_setting_the_body_after_the_object_wins()
    {
        using var f = new PhysicsFixture();
        var rb = f.Box(new Vector3(0, 5, 0), gravity: false);
        f.Steps(1);
        rb.Velocity = new Vector3(1, 0, 0);
        rb.Transform.Position = new Vector3(10, 5, 0);
        // The object is put at x = 10 and then the body at -10, and the later write counts. One
        // second at speed 1 then leads to -9.
        rb.Position = new Vector3(-10, 5, 0);
        f.Steps(50);
        Assert.Equal(-9f, rb.Transform.Position.X, 1);
        Assert.Equal(1f, rb.Velocity.X, 2);
    }

    [Fact]
    public void A_kinematic_body_placed_close_by_is_still_swept_there_and_pushes_what_is_in_the_way()
    {
        using var f = new PhysicsFixture();
        var pusher = f.Ball(new Vector3(0, 0.5f, 0), kinematic: true, gravity: false);
        // Two balls of radius 0.5 at 1.05 apart leave a gap of 0.05, so they do not touch at
        // first.
        var ball = f.Ball(new Vector3(1.05f, 0.5f, 0), gravity: false);
        f.Steps(2);
        for (var i = 1; i <= 10; i++)
        {
            // Moving by 0.1 per step keeps each placement close. A plain jump would give the body
            // no motion with which to push.
            pusher.Transform.Position = new Vector3(0.1f * i, 0.5f, 0);
            f.Steps(1);
        }
        Assert.Equal(1f, pusher.Transform.Position.X, 2);
        // With the pusher at x = 1, two touching balls would be 1 apart, so the other should be
        // near 2. The limit of 1.5 leaves room for solver softness.
        Assert.True(ball.Transform.Position.X > 1.5f, $"the ball was pushed to {ball.Transform.Position.X}");
    }
}
