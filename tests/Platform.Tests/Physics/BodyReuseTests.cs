/*
 * Checks that physics bodies can be switched off, destroyed and replaced without new solver bodies
 * or managed allocations. Spell builds the small gravity-free trigger sphere that the tests reuse,
 * and PhysicsFixture supplies the engine and steps it. Changes are followed by a step before the
 * solver's body list is read, and sets of solver bodies are compared to show that the same ones
 * are handed out again.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Physics;

namespace Platform.Tests.Physics;

[Collection("Engine")]
public sealed class BodyReuseTests
{
    private static SceneObject Spell(PhysicsFixture f, Vector3 at)
    {
        var obj = new SceneObject("spell") { Layer = TestLayers.Spell };
        obj.Transform.Position = at;
        var trigger = obj.Add<SphereCollider>();
        trigger.Radius = 0.3f;
        trigger.IsTrigger = true;
        var rb = obj.Add<Rigidbody>();
        rb.UseGravity = false;
        return obj;
    }

    [Fact]
    public void Switching_pooled_bodies_off_and_on_allocates_nothing_and_they_fly_again_from_where_they_are_put()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var spells = new List<SceneObject>();
        for (var i = 0; i < 10; i++) spells.Add(Spell(f, new Vector3(i, 1, 0)));
        f.Steps(2);

        // One pool round: switch off, step, place, switch on, then set the velocity. The velocity
        // comes last because a body rejoins at rest.
        void Cycle(int round)
        {
            foreach (var s in spells) s.SetActive(false);
            f.Steps(1);
            for (var i = 0; i < spells.Count; i++)
            {
                spells[i].Transform.Position = new Vector3(i, 1, round);
                spells[i].SetActive(true);
                spells[i].Get<Rigidbody>()!.Velocity = new Vector3(0, 0, 5);
            }
            f.Steps(5);
        }

        // Two rounds run before measuring, so that one-time costs such as compiling the methods
        // and growing buffers are not counted.
        Cycle(0);
        Cycle(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 2; round < 6; round++) Cycle(round);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The last round places the spells at z = 5, and five steps of 0.02 seconds at speed 5 add
        // 0.5, giving 5.5.
        Assert.InRange(spells[3].Transform.Position.Z, 5.4f, 5.6f);
        Assert.InRange(spells[3].Transform.Position.X, 2.99f, 3.01f);
    }

    [Fact]
    public void Destroyed_bodies_and_fixed_colliders_leave_the_simulation_and_the_next_ones_take_their_solver_bodies()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        f.Steps(1);
        var solver = f.World.Solver;
        var baseline = solver.RigidBodies.Count;
        var spell = Spell(f, Vector3.UnitY);
        var wall = f.Wall(new Vector3(0, 1, 5), new Vector3(4, 2, 0.5f));
        var box = f.Box(new Vector3(3, 0.5f, 0));
        f.Steps(1);
        Assert.Equal(baseline + 3, solver.RigidBodies.Count);
        // A snapshot of the solver bodies in use, compared further down with those in use once the
        // replacements have joined.
        var made = solver.RigidBodies.ToHashSet();
        // The spell is destroyed while already inactive, the wall and box while active, so both
        // ways out of the simulation are covered.
        spell.SetActive(false);
        f.Steps(1);
        spell.Destroy();
        wall.Destroy();
        box.Owner.Destroy();
        f.Steps(1);
        Assert.False(Duskhand.Platform.Physics.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 10f, LayerMask.Everything), "the wall is gone");

        // The next level's wall, falling ball and pooled spell take the solver bodies the last one left.
        var nextWall = f.Wall(new Vector3(0, 1, -5), new Vector3(4, 2, 0.5f));
        var ball = f.Ball(new Vector3(3, 3, 0));
        var nextSpell = Spell(f, new Vector3(-3, 1, 0));
        nextSpell.SetActive(false);
        f.Steps(1);
        // Three objects went and three came, so an equal set means the new ones took over the old
        // solver bodies, even for the inactive spell.
        Assert.True(made.SetEquals(solver.RigidBodies), "no solver body was made or lost");
        nextSpell.SetActive(true);
        nextSpell.Get<Rigidbody>()!.Velocity = new Vector3(0, 0, 5);
        f.Seconds(1);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
        Assert.InRange(nextSpell.Transform.Position.Z, 4.8f, 5.2f);
        Assert.True(Duskhand.Platform.Physics.Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, out var hit, 10f, LayerMask.Everything));
        Assert.Same(nextWall, hit.Collider.Owner);
        // The wall is centred at z = -5 and is 0.5 thick, so its near face is 4.75 from the ray's
        // start.
        Assert.InRange(hit.Distance, 4.7f, 4.8f);
    }

    [Fact]
    public void A_resized_collider_gets_a_new_shape_when_it_comes_back()
    {
        using var f = new PhysicsFixture();
        var spell = Spell(f, new Vector3(0, 1, 0));
        f.Steps(1);
        spell.SetActive(false);
        spell.Get<SphereCollider>()!.Radius = 2f;
        spell.SetActive(true);
        f.Steps(1);
        var hits = new List<Collider>();
        // The query spans x from 1.7 to 1.9, which the old radius of 0.3 cannot reach but the new
        // radius of 2 covers.
        Duskhand.Platform.Physics.Physics.OverlapSphere(new Vector3(1.8f, 1, 0), 0.1f, LayerMask.Everything, hits);
        Assert.Single(hits);
    }
}
