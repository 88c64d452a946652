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

        Cycle(0);
        Cycle(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 2; round < 6; round++) Cycle(round);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.InRange(spells[3].Transform.Position.Z, 5.4f, 5.6f);
        Assert.InRange(spells[3].Transform.Position.X, 2.99f, 3.01f);
    }

    [Fact]
    public void Destroying_a_switched_off_body_takes_it_out_of_the_solver()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        f.Steps(1);
        var baseline = f.World.Solver.RigidBodies.Count;
        var spell = Spell(f, Vector3.UnitY);
        f.Steps(1);
        Assert.Equal(baseline + 1, f.World.Solver.RigidBodies.Count);
        spell.SetActive(false);
        f.Steps(1);
        spell.Destroy();
        f.Steps(1);
        Assert.Equal(baseline, f.World.Solver.RigidBodies.Count);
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
        Duskhand.Platform.Physics.Physics.OverlapSphere(new Vector3(1.8f, 1, 0), 0.1f, LayerMask.Everything, hits);
        Assert.Single(hits);
    }
}
