/*
 * Simulates rigid bodies in a PhysicsFixture of each test's own and checks where they end up. A
 * test builds its ground, walls and bodies first, then sets velocity, forces or moves, and then
 * advances the world with Steps or Seconds. Results are read back both from the body and from the
 * Transform of its object, since a step has to keep the two together. Expected distances are
 * worked out from a step of 0.02 seconds, so ten steps are 0.2 seconds; changing the step length
 * would invalidate them.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>
/// xUnit runs classes that share a collection name one after another, never in parallel with each
/// other.
/// </summary>
[Collection("Engine")]
public sealed class RigidbodyTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_physics_rotation_turns_a_body_that_cannot_rotate_whether_or_not_its_shape_is_upright(bool capsule)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var obj = new SceneObject("walker");
        // Half of the 2 unit height is 1, so the walker starts 0.05 above its resting height and
        // settles during the first five steps.
        obj.Transform.Position = new Vector3(0, 1.05f, 0);
        if (capsule) obj.Add<CapsuleCollider>().Height = 2f;
        else obj.Add<BoxCollider>().Size = new Vector3(0.8f, 2f, 0.8f);
        var rb = obj.Add<Rigidbody>();
        rb.FreezeRotation = true;
        f.Steps(5);
        for (var i = 1; i <= 9; i++)
        {
            // Each turn builds on the rotation the last step left, so a single dropped turn would
            // end the loop at 80° instead of 9 × 10 = 90°. FreezeRotation has to stop only turning
            // that comes from the simulation, not this one.
            rb.MoveRotation(rb.Rotation * Rotations.Euler(0, 10, 0));
            // The vertical speed is passed through unchanged, so gravity and ground contact keep
            // working while the walk sets only the horizontal part.
            rb.Velocity = new Vector3(1, rb.Velocity.Y, 0);
            f.Steps(1);
        }
        Assert.InRange(obj.Transform.EulerAngles.Y, 89f, 91f);
        Assert.InRange(Rotations.ToEuler(rb.Rotation).Y, 89f, 91f);
        // Nine steps at 1 unit a second cover 9 × 0.02 = 0.18 units; turning must neither block
        // the walk nor throw the body sideways.
        Assert.InRange(obj.Transform.Position.X, 0.1f, 0.3f);
        Assert.InRange(obj.Transform.Position.Y, 0.9f, 1.1f);
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Discrete, true)]
    [InlineData(CollisionDetectionMode.Continuous, false)]
    [InlineData(CollisionDetectionMode.ContinuousSpeculative, false)]
    public void A_fast_small_ball_passes_a_thin_wall_only_without_continuous_detection(CollisionDetectionMode mode, bool passes)
    {
        using var f = new PhysicsFixture();
        // The wall fills z from 1.95 to 2.05. At 200 units a second the ball covers 4 units a
        // step, so a check of end positions alone sees it at 0 and then at 4, never in the wall.
        f.Wall(new Vector3(0, 0, 2), new Vector3(4, 4, 0.1f));
        var ball = f.Ball(Vector3.Zero, radius: 0.05f, gravity: false);
        ball.CollisionDetectionMode = mode;
        f.Steps(1);
        ball.Velocity = new Vector3(0, 0, 200);
        f.Steps(10);
        // Compares with the far face of the wall, so a ball stopped at the near face or inside the
        // wall does not count as passed.
        Assert.Equal(passes, ball.Transform.Position.Z > 2.05f);
    }

    [Theory]
    [InlineData(1f, 5f)]
    [InlineData(2f, 2.5f)]
    public void An_impulse_changes_the_velocity_at_once_by_impulse_over_mass(float mass, float expectedSpeed)
    {
        using var f = new PhysicsFixture();
        var rb = f.Box(new Vector3(0, 5, 0), mass: mass, gravity: false);
        f.Steps(1);
        // An impulse of 5 gives 5 / 1 = 5 or 5 / 2 = 2.5 units a second. The speed is read before
        // any further step, so the impulse may not wait for the simulation.
        rb.AddForce(new Vector3(0, 0, 1) * 5f, ForceMode.Impulse);
        Assert.Equal(expectedSpeed, rb.Velocity.Z, 3);
        var z = rb.Transform.Position.Z;
        f.Steps(10);
        // Ten steps last 0.2 seconds, so the lighter body moves 1 unit and the heavier one 0.5.
        // This also shows that the impulse is not applied a second time by the steps.
        Assert.Equal(z + expectedSpeed * 0.2f, rb.Transform.Position.Z, 2);
    }

    [Fact]
    public void A_falling_box_comes_to_rest_on_the_ground_and_its_object_follows()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var rb = f.Box(new Vector3(0, 3, 0));
        f.Seconds(2);
        // The box rests with its centre half its height above the ground. The speed check below it
        // rules out a box that merely passes this height or still bounces.
        Assert.Equal(0.5f, rb.Transform.Position.Y, 1);
        Assert.True(rb.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_physics_move_walks_the_body_and_a_wall_stops_it()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        f.Wall(new Vector3(0, 1, 3), new Vector3(6, 2, 0.5f));
        var player = f.Box(new Vector3(0, 0.5f, 0));
        player.FreezeRotation = true;
        f.Steps(5);
        for (var i = 0; i < 150; i++)
        {
            // The target is taken from the current position, so it is never more than 0.1 ahead.
            // Pressed against the wall, the body does not build up a distance that it would later
            // jump.
            player.MovePosition(player.Position + new Vector3(0, 0, 5f * 0.02f));
            f.Steps(1);
        }
        var z = player.Transform.Position.Z;
        // The near face of the wall is at 3 - 0.25 = 2.75, and the box reaches 0.5 ahead of its
        // centre, so it should stop near 2.25. Unhindered, 150 moves of 0.1 would have carried it
        // 15 units.
        Assert.InRange(z, 2.0f, 2.3f);

        // The move lends velocity for its step only: standing still afterwards, the body does not drift.
        f.Steps(50);
        Assert.InRange(player.Transform.Position.Z, z - 0.05f, z + 0.05f);
    }

    [Theory]
    [InlineData(0.6f, false)]
    [InlineData(0f, true)]
    public void A_body_walked_slantwise_into_a_wall_slides_along_it_at_its_walking_pace_only_where_neither_grips(float wallFriction, bool slides)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        // Friction is set here for a layer rather than for one wall, and is the only thing that
        // differs between the two cases.
        f.World.SetStaticFriction(TestLayers.Obstacle, wallFriction);
        f.Wall(new Vector3(0, 1, 1), new Vector3(40, 2, 0.5f));
        var player = f.Ball(new Vector3(0, 0.5f, 0), radius: 0.35f);
        player.FreezeRotation = true;
        // The body has no friction in either case, yet the wall with 0.6 must still hold it back.
        // So a zero on one side may not cancel the grip of the other.
        player.Friction = 0f;
        f.Steps(5);
        // Walked at 5 units a second, 60° off the wall's normal: along the wall that is 4.33 a second at most.
        var step = new Vector3(MathF.Sin(MathF.PI / 3), 0, MathF.Cos(MathF.PI / 3)) * (5f * 0.02f);
        var zs = new List<float>();
        for (var i = 0; i < 50; i++)
        {
            player.MovePosition(player.Position + step);
            f.Steps(1);
            // The near face is at 0.75 and the ball's radius is 0.35, so they touch at z = 0.4.
            // Advancing 0.05 a step takes about eight steps, and the first ten are left out so
            // that only the time at the wall is measured.
            if (i >= 10) zs.Add(player.Transform.Position.Z);
        }
        var x = player.Transform.Position.X;
        if (slides) Assert.True(x is > 2.5f and < 4.4f, $"the body ran {x} along the wall");
        else Assert.True(x < 1.5f, $"the wall that grips let the body run {x} along it");
        // Pressed against the wall all along: it neither bounces off nor sinks in.
        Assert.InRange(zs.Max() - zs.Min(), 0f, 0.03f);

        // Let go, it stays where it was walked to.
        f.Steps(25);
        Assert.InRange(player.Transform.Position.X, x - 0.05f, x + 0.05f);
    }

    [Fact]
    public void A_physics_move_is_applied_in_the_next_step_not_at_once()
    {
        using var f = new PhysicsFixture();
        var rb = f.Box(Vector3.Zero, gravity: false);
        f.Steps(1);
        rb.MovePosition(new Vector3(1, 0, 0));
        rb.MoveRotation(Rotations.Euler(0, 90, 0));
        // Nothing has stepped since the move was asked for, so the position must still be exactly
        // the old one.
        Assert.Equal(0f, rb.Transform.Position.X);
        f.Steps(1);
        Assert.Equal(1f, rb.Transform.Position.X, 3);
        Assert.Equal(90f, rb.Transform.EulerAngles.Y, 1);
        f.Steps(5);
        // Five more steps leave the body in place: the move is used up by one step and leaves no
        // speed behind.
        Assert.Equal(1f, rb.Transform.Position.X, 3);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_ignores_forces_and_falls_once_switched_to_dynamic()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var rb = f.Box(new Vector3(0, 3, 0));
        rb.IsKinematic = true;
        // The body is already kinematic when the impulse arrives. It must be dropped, not stored:
        // the last check still finds x at 1 after the switch to dynamic.
        rb.AddForce(new Vector3(10, 0, 0), ForceMode.Impulse);
        f.Steps(20);
        Assert.Equal(new Vector3(0, 3, 0), rb.Transform.Position);

        // Moving the Transform is how a kinematic body is steered; the next step carries the new
        // place over to the body.
        rb.Transform.Position = new Vector3(1, 3, 0);
        f.Steps(1);
        Assert.Equal(1f, rb.Position.X, 3);

        rb.IsKinematic = false;
        f.Seconds(2);
        Assert.Equal(0.5f, rb.Transform.Position.Y, 1);
        Assert.Equal(1f, rb.Transform.Position.X, 1);
    }

    [Fact]
    public void A_moving_kinematic_platform_pushes_a_dynamic_box()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box(new Vector3(0, 0.5f, 0));
        var pusher = f.Box(new Vector3(-2, 0.5f, 0), size: 1f);
        pusher.IsKinematic = true;
        f.Steps(5);
        for (var i = 0; i < 75; i++)
        {
            // The pusher moves 0.04 a step, 3 units in all, from -2 to 1. The gap between the two
            // boxes is 1 unit, so contact begins after about 25 steps.
            pusher.Transform.Position += new Vector3(2f * 0.02f, 0, 0);
            f.Steps(1);
        }
        Assert.True(box.Transform.Position.X > 0.8f, $"box at {box.Transform.Position}");
        // The centres of two touching unit boxes are 1 apart; 0.9 allows for slight overlap but
        // fails if the pusher sinks into the box.
        Assert.True(box.Transform.Position.X > pusher.Transform.Position.X + 0.9f);
    }

    [Fact]
    public void Placing_a_dynamic_body_from_game_code_teleports_it()
    {
        using var f = new PhysicsFixture();
        var rb = f.Box(Vector3.Zero, gravity: false);
        rb.Velocity = new Vector3(1, 0, 0);
        f.Steps(10);
        rb.Transform.Position = new Vector3(10, 0, 0);
        f.Steps(1);
        // The body lands at 10 and then moves on for one step at 1 unit a second, giving 10.02.
        // The jump itself must not be turned into speed, which the velocity check confirms.
        Assert.Equal(10.02f, rb.Position.X, 2);
        Assert.Equal(1f, rb.Velocity.X, 3);
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Continuous)]
    [InlineData(CollisionDetectionMode.ContinuousDynamic)]
    [InlineData(CollisionDetectionMode.ContinuousSpeculative)]
    public void A_fast_small_body_in_a_continuous_mode_does_not_pass_through_a_thin_wall(CollisionDetectionMode mode)
    {
        using var f = new PhysicsFixture();
        f.Wall(new Vector3(0, 0, 5), new Vector3(4, 4, 0.1f));
        var bullet = f.Ball(Vector3.Zero, radius: 0.05f, gravity: false);
        bullet.CollisionDetectionMode = mode;
        // The speed is set before the body has been through any step, so detection must work from
        // the very first one. At 4 units a step the ball would go from 4 to 8, across the wall at
        // 5.
        bullet.Velocity = new Vector3(0, 0, 200);
        f.Steps(10);
        Assert.True(bullet.Transform.Position.Z < 5f, $"bullet at {bullet.Transform.Position}");
    }

    [Fact]
    public void Frozen_rotation_keeps_a_body_upright_when_pushed_off_centre()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var rb = f.Box(new Vector3(0, 0.5f, 0));
        rb.FreezeRotation = true;
        f.Steps(2);
        rb.AddTorque(new Vector3(30, 0, 30), ForceMode.Impulse);
        f.Steps(20);
        // Compared exactly: even a slight tilt from the torque fails the test.
        Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);
    }

    [Fact]
    public void Drag_slows_a_coasting_body_and_no_drag_keeps_its_speed()
    {
        using var f = new PhysicsFixture();
        var free = f.Box(new Vector3(0, 0, 0), gravity: false);
        // Five units apart, the two boxes cannot touch, so drag is all that separates their
        // speeds.
        var dragged = f.Box(new Vector3(0, 0, 5), gravity: false);
        dragged.Drag = 2f;
        free.Velocity = dragged.Velocity = new Vector3(5, 0, 0);
        f.Seconds(1);
        Assert.Equal(5f, free.Velocity.X, 3);
        // Exponential decay would leave 5 × e^-2, about 0.68. The wide range accepts other ways of
        // applying drag per step, but not a body that keeps its speed or stops dead.
        Assert.InRange(dragged.Velocity.X, 0.3f, 1.2f);
    }
}
