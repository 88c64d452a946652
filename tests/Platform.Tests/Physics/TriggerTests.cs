/*
 * Checks which enter and left events trigger colliders report, and that they report them without
 * pushing anything. ContactLog components sit on the objects under test and collect entries such
 * as "enter Box", made from the name of the other object, so the tests name their objects before
 * contact. Gate builds the trigger volume used by many of the tests, and the fixture's steps
 * produce the events. The tests then compare the whole list of entries, or count those for one
 * name where contact is made repeatedly.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Physics;

namespace Platform.Tests.Physics;

[Collection("Engine")]
public sealed class TriggerTests
{
    /// <summary>
    /// Builds a trigger box without a rigid body, together with a log of what touches it. Its
    /// object is called "Gate", and that is the name the logs on the other side must show.
    /// </summary>
    private static (SceneObject gate, ContactLog log) Gate(Vector3 center, Vector3 size)
    {
        var gate = new SceneObject("Gate");
        gate.Transform.Position = center;
        var c = gate.Add<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        return (gate, gate.Add<ContactLog>());
    }

    [Fact]
    public void A_body_passing_a_trigger_enters_once_leaves_once_and_enters_again_on_its_way_back()
    {
        using var f = new PhysicsFixture();
        var (_, gateLog) = Gate(new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        var walker = f.Box(Vector3.Zero, gravity: false);
        walker.Owner.Name = "Walker";
        var walkerLog = walker.Owner.Add<ContactLog>();
        walker.Velocity = new Vector3(0, 0, 5);
        // The gate spans z from 4.5 to 5.5 and the box reaches 0.5 each way, so at 5 units a
        // second it enters after 0.8 seconds, leaves after 1.2 and ends near 10, well clear.
        f.Seconds(2);
        Assert.Equal(new[] { "enter Walker", "left Walker" }, gateLog.Entries);
        Assert.Equal(new[] { "enter Gate", "left Gate" }, walkerLog.Entries);

        walker.Velocity = new Vector3(0, 0, -5);
        f.Seconds(2);
        // Totals cover both passes, one entry and one exit for each direction.
        Assert.Equal(2, gateLog.Entered("Walker"));
        Assert.Equal(2, gateLog.Left("Walker"));
    }

    [Fact]
    public void A_trigger_produces_no_physical_response()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        // The trigger fills the space from the ground up to y = 1. If it were solid, the box would
        // come to rest on top of it at 1.5 instead of 0.5.
        Gate(new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4));
        var box = f.Box(new Vector3(0, 3, 0));
        f.Seconds(1.5);
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_body_resting_in_a_trigger_stays_entered_while_it_sleeps_and_reenters_after_reactivation()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (gate, gateLog) = Gate(new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var box = f.Box(new Vector3(0, 0.5f, 0));
        box.Owner.Name = "Box";
        f.Seconds(4);
        // Makes sure the body really sleeps, since the next check is about that state: a sleeping
        // body must neither lose its contact nor report it again.
        Assert.True(box.IsSleeping);
        Assert.Equal(new[] { "enter Box" }, gateLog.Entries);

        // Switching the gate off ends the contact, so switching it on again counts as a new entry
        // although the box has not moved.
        gate.SetActive(false);
        f.Steps(2);
        gate.SetActive(true);
        f.Steps(2);
        Assert.Equal(2, gateLog.Entered("Box"));

        box.Owner.SetActive(false);
        f.Steps(2);
        // Exactly one exit, the one caused by switching off the box. Switching off the gate
        // earlier added no "left" entry to the gate's own log.
        Assert.Equal(1, gateLog.Left("Box"));
        box.Owner.SetActive(true);
        f.Steps(2);
        Assert.Equal(3, gateLog.Entered("Box"));
    }

    [Fact]
    public void A_disabled_trigger_reports_nothing_until_enabled_again()
    {
        using var f = new PhysicsFixture();
        var (gate, gateLog) = Gate(Vector3.Zero, new Vector3(2, 2, 2));
        // Only the collider is disabled; the object and its log stay active, so an empty log means
        // that no contact was reported.
        gate.Get<BoxCollider>()!.Enabled = false;
        var box = f.Box(Vector3.Zero, gravity: false);
        box.Owner.Name = "Box";
        f.Steps(5);
        Assert.Empty(gateLog.Entries);
        // The box already lies inside the gate and does not move, so the entry has to come from
        // the overlap itself, not from crossing the border.
        gate.Get<BoxCollider>()!.Enabled = true;
        f.Steps(2);
        Assert.Equal(new[] { "enter Box" }, gateLog.Entries);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.02f)]
    public void A_small_fast_trigger_at_twenty_units_a_second_catches_a_thin_wall(float wallThickness)
    {
        using var f = new PhysicsFixture();
        // The ball moves 0.4 a step but touches the 0.02 wall only over 0.3 + 0.02 = 0.32 units.
        // Its steps end at 2.8 and 3.2, and at 3.2 it overlaps the wall by just 0.01, so the
        // contact must be caught within one step.
        f.Wall(new Vector3(0, 0, 3.05f), new Vector3(2, 2, wallThickness));
        var spell = f.Ball(Vector3.Zero, radius: 0.15f, gravity: false, trigger: true, layer: TestLayers.Spell);
        spell.Owner.Name = "Spell";
        var log = spell.Owner.Add<ContactLog>();
        spell.Velocity = new Vector3(0, 0, 20);
        f.Seconds(0.5);
        // Half a second at 20 units a second is 10 units, so the wall has not held the trigger up.
        Assert.True(spell.Transform.Position.Z > 8f);
        Assert.Equal(new[] { "enter Wall", "left Wall" }, log.Entries);
    }

    [Fact]
    public void A_fast_trigger_passing_two_enemies_in_a_row_enters_each_once()
    {
        using var f = new PhysicsFixture();
        for (var i = 0; i < 2; i++)
        {
            var enemy = new SceneObject("Enemy" + i) { Tag = "Enemy", Layer = TestLayers.Enemy };
            // The enemies stand at 2 and 3.3. With radii of 0.25 and 0.15 the spell touches them
            // from 1.6 to 2.4 and from 2.9 to 3.7, longer than one step of 0.4, and must still
            // report each just once.
            enemy.Transform.Position = new Vector3(0, 0, 2 + 1.3f * i);
            var capsule = enemy.Add<CapsuleCollider>();
            capsule.Radius = 0.25f;
            enemy.Add<Rigidbody>().IsKinematic = true;
        }
        var spell = f.Ball(Vector3.Zero, radius: 0.15f, gravity: false, trigger: true, layer: TestLayers.Spell);
        var log = spell.Owner.Add<ContactLog>();
        spell.Velocity = new Vector3(0, 0, 20);
        f.Seconds(0.5);
        Assert.Equal(1, log.Entered("Enemy0"));
        Assert.Equal(1, log.Entered("Enemy1"));
    }

    [Fact]
    public void A_child_collider_reports_to_its_own_object_and_to_its_rigid_body_object()
    {
        using var f = new PhysicsFixture();
        Gate(Vector3.Zero, new Vector3(2, 2, 2));
        var root = new SceneObject("Root");
        root.Transform.Position = new Vector3(0, 0, -3);
        var rootLog = root.Add<ContactLog>();
        // The body sits on the root, which has no collider of its own; the hand's sphere is the
        // only shape that can touch the gate.
        var rb = root.Add<Rigidbody>();
        rb.UseGravity = false;
        var hand = new SceneObject("Hand", root);
        hand.Transform.LocalPosition = new Vector3(0, 0, 1);
        hand.Add<SphereCollider>().Radius = 0.3f;
        var handLog = hand.Add<ContactLog>();
        // One step is run before the collider is asked which body it belongs to.
        f.Steps(1);
        Assert.Same(rb, hand.Get<SphereCollider>()!.AttachedRigidbody);

        rb.Velocity = new Vector3(0, 0, 2);
        // The hand starts at z = -2 and moves 1.2 to -0.8. Its front reaches the gate's face at -1
        // on the way and stays inside, so there is one entry and no exit.
        f.Seconds(0.6);
        Assert.Equal(new[] { "enter Gate" }, handLog.Entries);
        Assert.Equal(new[] { "enter Gate" }, rootLog.Entries);
    }

    [Fact]
    public void A_moving_kinematic_trigger_meets_a_static_wall_and_a_static_trigger_meets_a_kinematic_body()
    {
        using var f = new PhysicsFixture();
        f.Wall(new Vector3(0, 0, 2), new Vector3(2, 2, 0.5f));
        var (_, gateLog) = Gate(new Vector3(0, 0, -2), new Vector3(2, 2, 0.5f));
        var mover = f.Ball(Vector3.Zero, radius: 0.3f, gravity: false, trigger: true, kinematic: true);
        mover.Owner.Name = "Mover";
        var log = mover.Owner.Add<ContactLog>();
        // Starts 4 behind the mover and advances at the same pace, so the two never meet. Neither
        // pair under test contains a dynamic body, and the contact must be reported all the same.
        var platform = f.Box(new Vector3(0, 0, -4), gravity: false);
        platform.Owner.Name = "Platform";
        platform.IsKinematic = true;
        for (var i = 0; i < 60; i++)
        {
            mover.Transform.Position += new Vector3(0, 0, 0.1f);
            platform.Transform.Position += new Vector3(0, 0, 0.1f);
            f.Steps(1);
        }
        Assert.Equal(1, log.Entered("Wall"));
        Assert.Equal(1, gateLog.Entered("Platform"));
    }
}
