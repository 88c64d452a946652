/*
 * Checks which layers collide and what the objects on both sides of a contact are told.
 * TestLayers.ApplyLimbRules sets up the collision matrix for dead limbs, and the tests then drop
 * or launch bodies and read either their resting heights or the entries of a ContactLog. The
 * matrix belongs to the physics world of the fixture, so the rules have to be applied after the
 * fixture is made.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Physics;

namespace Platform.Tests.Physics;

[Collection("Engine")]
public sealed class CollisionAndLayerTests
{
    [Fact]
    public void Landing_on_the_ground_enters_a_collision_once_on_both_sides_with_the_contact_point()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        var groundLog = ground.Add<ContactLog>();
        var box = f.Box(new Vector3(2, 2, 0));
        var boxLog = box.Owner.Add<ContactLog>();
        f.Seconds(2);
        // The box goes on resting on the ground for the rest of the two seconds, so a single entry
        // shows that lasting contact is not reported again.
        Assert.Equal(new[] { "collide Ground" }, boxLog.Entries);
        Assert.Equal(new[] { "collide Box" }, groundLog.Entries);
        var hit = boxLog.Collisions[0];
        Assert.Same(ground.Get<BoxCollider>(), hit.Other);
        Assert.Equal(0f, hit.Point.Y, 1);
        // The box is 1 wide and centred at x = 2, so a contact point lies between 1.5 and 2.5,
        // with 0.1 of slack.
        Assert.InRange(hit.Point.X, 1.4f, 2.6f);
        // Each side gets a normal pointing from the other object towards itself: up for the box,
        // down for the ground.
        Assert.True(hit.Normal.Y > 0.9f, $"normal {hit.Normal}");
        Assert.True(groundLog.Collisions[0].Normal.Y < -0.9f);
    }

    [Theory]
    [InlineData(TestLayers.Ground, true)]
    [InlineData(TestLayers.Obstacle, true)]
    [InlineData(TestLayers.Prop, true)]
    [InlineData(TestLayers.DeadLimbs, true)]
    [InlineData(TestLayers.Player, false)]
    [InlineData(TestLayers.Enemy, false)]
    [InlineData(TestLayers.Spell, false)]
    public void Dead_limbs_rest_on_ground_walls_props_and_each_other_but_fall_through_the_living(int floorLayer, bool holds)
    {
        using var f = new PhysicsFixture();
        TestLayers.ApplyLimbRules(f.World);
        var floor = f.Ground();
        floor.Layer = floorLayer;
        var limb = f.Box(new Vector3(0, 2, 0), size: 0.4f, layer: TestLayers.DeadLimbs);
        f.Seconds(1.5);
        // A limb of size 0.4 resting on a floor at height 0 has its centre at 0.2. Otherwise it
        // must have dropped well below the floor.
        if (holds) Assert.Equal(0.2f, limb.Transform.Position.Y, 1);
        else Assert.True(limb.Transform.Position.Y < -1f);
    }

    [Fact]
    public void A_spell_trigger_ignores_dead_limbs_and_a_limb_moved_to_layer_one_stops_touching_the_player()
    {
        using var f = new PhysicsFixture();
        TestLayers.ApplyLimbRules(f.World);
        f.Ground();
        var player = f.Box(new Vector3(0, 0.5f, 0), layer: TestLayers.Player);
        player.Owner.Name = "Player";
        var limb = f.Box(new Vector3(0, 1.5f, 0), size: 1f, layer: TestLayers.Enemy);
        limb.Owner.Name = "Limb";
        f.Seconds(1);
        // The limb stands on the player, whose top is at height 1, so its centre is at 1.5.
        Assert.Equal(1.5f, limb.Transform.Position.Y, 1);

        limb.Owner.Layer = TestLayers.DeadLimbs;
        // A body at rest may be asleep, so it is woken to make it respond to its new layer.
        limb.WakeUp();
        f.Seconds(1);
        Assert.Equal(0.5f, limb.Transform.Position.Y, 1);

        var spell = f.Ball(new Vector3(0, 0.5f, -3), radius: 0.2f, gravity: false, trigger: true, layer: TestLayers.Spell);
        var log = spell.Owner.Add<ContactLog>();
        // At speed 10 for 0.6 seconds the spell travels 6, from z = -3 to about 3, straight
        // through the player and the limb that now share the same place.
        spell.Velocity = new Vector3(0, 0, 10);
        f.Seconds(0.6);
        Assert.Equal(1, log.Entered("Player"));
        Assert.Equal(0, log.Entered("Limb"));
    }

    [Fact]
    public void The_collision_matrix_can_be_changed_and_read_back()
    {
        using var f = new PhysicsFixture();
        Assert.True(f.World.GetLayerCollision(TestLayers.DeadLimbs, TestLayers.Player));
        Assert.Equal("", f.World.LayerName(TestLayers.Spell));
        TestLayers.ApplyLimbRules(f.World);
        Assert.False(f.World.GetLayerCollision(TestLayers.DeadLimbs, TestLayers.Player));
        Assert.True(f.World.GetLayerCollision(TestLayers.DeadLimbs, TestLayers.DeadLimbs));
        Assert.True(f.World.GetLayerCollision(TestLayers.Player, TestLayers.Enemy));
        Duskhand.Platform.Physics.Physics.IgnoreLayerCollision(TestLayers.Player, TestLayers.Enemy);
        // Read with the layers swapped, to show that one call covers the pair in both orders.
        Assert.False(f.World.GetLayerCollision(TestLayers.Enemy, TestLayers.Player));
        // Layer numbers run from 0 to 31, one for each bit of the mask, so 32 is the first one out
        // of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => f.World.SetLayerCollision(32, 0, true));
        Assert.Equal(TestLayers.Spell, f.World.LayerNamed("Spell"));
        Assert.Equal("Default", f.World.LayerName(PhysicsLayers.Default));
        // A name that belongs to no layer adds no bit and does not throw.
        Assert.Equal((1 << TestLayers.Player) | (1 << TestLayers.Enemy), LayerMask.GetMask("Player", "Enemy", "NoSuchLayer").Value);
        f.World.ResetLayerCollisions();
        Assert.True(f.World.GetLayerCollision(TestLayers.DeadLimbs, TestLayers.Player));
    }
}
