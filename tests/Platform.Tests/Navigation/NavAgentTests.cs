/*
 * Drives navigation agents through simulated time and checks where they end up. Each test lays out
 * floors and walls with NavFixture, places an agent, gives it a destination and runs frames before
 * reading its transform. Obstacles are placed before the destination is set, since the path is
 * planned around them. The cases cover detours, partial paths, disabling and stopping, crowding,
 * and an agent that moves a physics body.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Navigation;
using Duskhand.Platform.Physics;

namespace Platform.Tests.Navigation;

[Collection("Engine")]
public sealed class NavAgentTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void An_agent_walks_round_a_wall_and_stops_at_its_stopping_distance(float stoppingDistance)
    {
        using var f = new NavFixture(agentRadius: 0.5f);
        // The wall runs from x = -10, the floor's edge, to x = 4, so the only way past is beyond x
        // = 4.
        f.Wall(new Vector3(-3, 1, 0), new Vector3(14, 2, 0.4f));
        var agent = f.Agent(new Vector3(-2, 0, -4));
        agent.Speed = 4f;
        agent.StoppingDistance = stoppingDistance;
        var target = new Vector3(-2, 0, 4);
        Assert.True(agent.SetDestination(target));
        Assert.True(agent.HasPath);
        var closestToWall = float.MaxValue;
        // 480 frames of 0.02 s make 9.6 s. The detour is about 16 units, roughly 4 s at full
        // speed, which leaves ample time to come to rest.
        for (var i = 0; i < 60 * 8; i++)
        {
            f.Runner.Frames(1);
            var p = agent.Transform.Position;
            // Distance is taken from the wall's end at x = 4, and only while the agent is level
            // with the wall. The limit of 0.4 below allows a little under the 0.5 radius.
            if (MathF.Abs(p.Z) < 0.5f) closestToWall = MathF.Min(closestToWall, p.X - 4f);
        }
        var left = Vector3.Distance(agent.Transform.Position, target);
        Assert.InRange(left, stoppingDistance - 0.05f, stoppingDistance + 0.1f);
        Assert.True(agent.RemainingDistance <= stoppingDistance + 0.05f);
        Assert.True(agent.Velocity.Length() < 0.05f);
        Assert.True(closestToWall >= 0.4f, $"came within {closestToWall} of the wall's end");
    }

    [Fact]
    public void An_agent_turns_to_face_where_it_walks()
    {
        using var f = new NavFixture();
        var agent = f.Agent(Vector3.Zero);
        agent.AngularSpeed = 720f;
        agent.SetDestination(new Vector3(6, 0, 0));
        // Half a second at 720 allows 360 of turning, enough for any starting direction.
        f.Runner.Seconds(0.5);
        Assert.Equal(1f, agent.Transform.Forward.X, 2);
    }

    [Fact]
    public void An_agent_with_an_unreachable_destination_stops_at_the_nearest_reachable_point()
    {
        using var f = new NavFixture(floorSize: 10f);
        f.Floor(new Vector3(20, 0, 0), new Vector3(10, 1, 10));
        var agent = f.Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(20, 0, 0));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        f.Runner.Seconds(4);
        // The first floor ends at x = 5, and the 0.5 radius brings the walkable edge to about 4.5.
        // The range leaves room for grid rounding.
        Assert.InRange(agent.Transform.Position.X, 4.2f, 4.6f);
    }

    [Fact]
    public void A_disabled_agent_leaves_its_transform_alone_and_a_stopped_one_holds_still()
    {
        using var f = new NavFixture();
        var agent = f.Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(8, 0, 0));
        f.Runner.Seconds(0.5);
        agent.Enabled = false;
        // A point 5 above the floor, so that a snap down to the mesh would show up as well as
        // continued walking.
        var placed = new Vector3(-3, 5, 2);
        agent.Transform.Position = placed;
        f.Runner.Seconds(1);
        Assert.Equal(placed, agent.Transform.Position);

        agent.Enabled = true;
        agent.Transform.Position = Vector3.Zero;
        agent.SetDestination(new Vector3(8, 0, 0));
        agent.IsStopped = true;
        f.Runner.Seconds(1);
        Assert.Equal(0f, agent.Transform.Position.X, 3);
        // The destination set before the stop is still held, so clearing the flag is enough to set
        // the agent walking again.
        agent.IsStopped = false;
        f.Runner.Seconds(4);
        Assert.Equal(8f, agent.Transform.Position.X, 1);
    }

    [Fact]
    public void Two_agents_sent_to_one_point_do_not_end_inside_each_other()
    {
        using var f = new NavFixture();
        var a = f.Agent(new Vector3(-4, 0, 0), "A");
        // The small Z offset keeps the agents from meeting exactly head on.
        var b = f.Agent(new Vector3(4, 0, 0.1f), "B");
        a.SetDestination(Vector3.Zero);
        b.SetDestination(Vector3.Zero);
        f.Runner.Seconds(5);
        var apart = Vector3.Distance(a.Transform.Position, b.Transform.Position);
        Assert.True(apart > 0.6f, $"agents {apart} apart");
    }

    [Fact]
    public void An_agent_on_a_dynamic_body_drives_its_velocity_and_the_body_still_collides()
    {
        using var f = new NavFixture();
        // At y = 1 a capsule of height 2 just stands on the floor, which is why Y is expected to
        // stay near 1.
        var agent = f.Agent(new Vector3(-4, 1, 0));
        var capsule = agent.Owner.Add<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        var rb = agent.Owner.Add<Rigidbody>();
        rb.FreezeRotation = true;
        agent.Owner.Layer = TestLayers.Enemy;
        // A loose prop in the way gets shoved rather than walked through.
        var prop = new SceneObject("Prop") { Tag = "Movable", Layer = TestLayers.Prop };
        // The prop rests on the floor, right on the straight line from x = -4 to x = 4.
        prop.Transform.Position = new Vector3(0, 0.3f, 0);
        prop.Add<BoxCollider>().Size = new Vector3(0.6f);
        prop.Add<Rigidbody>().Mass = 0.5f;
        // The bodies settle for half a second before the walk starts.
        f.Runner.Seconds(0.5);
        agent.SetDestination(new Vector3(4, 0, 0));
        f.Runner.Seconds(5);
        Assert.InRange(agent.Transform.Position.X, 3.6f, 4.2f);
        Assert.InRange(agent.Transform.Position.Y, 0.9f, 1.1f);
        Assert.True(MathF.Abs(prop.Transform.Position.Z) > 0.3f || prop.Transform.Position.X > 0.3f, $"prop at {prop.Transform.Position}");
    }
}
