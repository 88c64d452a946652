/*
 * Follows spells after the throw, through simulated time: their path, their lifetime and what they
 * do on meeting walls, loose props, enemies and ground. A test calls Load with a callback that
 * places tagged boxes in the way, calls Cast to throw one spell from the origin, lets the world
 * run and looks at the spell and the pools. The boxes tagged as enemies carry no enemy controller,
 * so these tests see the reaction to the tag without a kill.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Physics;
using TALMOR.Duskhand;

namespace Game.Tests.Player;

[Collection("Engine")]
public sealed class SpellFlightTests : IDisposable
{
    private readonly PlayerWorld _world = new(weapon: (int)Weapons.Glaives);
    private SpellCaster _caster = null!;

    public void Dispose() => _world.Dispose();

    private void Load(Action? build = null) => _caster = _world.LoadWithCaster(_ => build?.Invoke());

    /// <summary>
    /// The tag is what the spell's reaction depends on; the collider is what makes it notice the
    /// box at all. The position is the centre, so a wall 0.2 thick at z 3 has its near face at 2.9.
    /// </summary>
    private static SceneObject Block(string name, string tag, Vector3 at, Vector3 size)
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Transform.Position = at;
        obj.Add<BoxCollider>().Size = size;
        return obj;
    }

    /// <summary>
    /// Odd kinds are the super ones and come from the super pool. The new copy is found by
    /// comparing the active copies before and after the throw, and Single fails if the throw
    /// activated none or several.
    /// </summary>
    private SceneObject Cast(Spells kind, Quaternion? rotation = null)
    {
        var pool = (int)kind % 2 == 1 ? SpellCaster.SuperSpellPool : SpellCaster.SpellPool;
        var before = _world.Active(pool);
        _caster.CastSpell(kind, Vector3.Zero, rotation ?? Quaternion.Identity);
        return _world.Active(pool).Except(before).Single();
    }

    [Fact]
    public void A_spell_flies_straight_ahead_at_its_speed()
    {
        Load();
        // A yaw of 90 turns the forward axis from +Z to +X, so the distance flown shows up in X
        // alone.
        var spell = Cast(Spells.Glaive, Rotations.Euler(0, 90, 0));
        var speed = spell.Get<Spell>()!.moveSpeed;

        _world.Seconds(0.5);

        var position = spell.Transform.Position;
        // The window reaches further below the ideal distance than above it, which lets a spell
        // that starts moving slightly late pass.
        Assert.InRange(position.X, speed * 0.5f - 0.4f, speed * 0.5f + 0.1f);
        Assert.True(MathF.Abs(position.Y) < 1e-3f && MathF.Abs(position.Z) < 1e-3f, $"straight: {position}");
    }

    [Theory]
    [InlineData(Spells.Glaive)]
    [InlineData(Spells.SuperGlaive)]
    public void A_spell_switches_off_at_the_end_of_its_lifetime_whatever_it_touched(Spells kind)
    {
        // Stands in the path, so the spell has touched something well before its time is up.
        Load(() => Block("Wall", Tags.WALL, new Vector3(0, 0, 3), new Vector3(4, 4, 0.2f)));
        var spell = Cast(kind);
        var lifeTime = spell.Get<Spell>()!.lifeTime;

        // Together the waits end 0.01 seconds past the lifetime, so the spell must go off within a
        // window of 0.04 seconds.
        _world.Seconds(lifeTime - 0.03);
        Assert.True(spell.ActiveSelf);
        _world.Seconds(0.04);
        Assert.False(spell.ActiveSelf);
    }

    [Fact]
    public void A_copy_handed_out_again_right_after_switching_off_flies_its_full_lifetime()
    {
        Load();
        // Three throws use up the three copies the pool starts with, which forces the next three
        // to reuse them.
        var first = new[] { Cast(Spells.Glaive), Cast(Spells.Glaive), Cast(Spells.Glaive) };
        var lifeTime = first[0].Get<Spell>()!.lifeTime;
        Assert.True(_world.Runner.Until(() => first.All(s => !s.ActiveSelf), lifeTime + 0.5));

        var again = new[] { Cast(Spells.Glaive), Cast(Spells.Glaive), Cast(Spells.Glaive) };
        // Compares the two groups regardless of order; the hash code serves only as a common sort
        // key.
        Assert.Equal(first.OrderBy(s => s.GetHashCode()), again.OrderBy(s => s.GetHashCode()));
        // A timer left over from the first flight would switch a copy off before this wait ends.
        _world.Seconds(lifeTime - 0.1);

        Assert.All(again, s => Assert.True(s.ActiveSelf));
    }

    [Fact]
    public void A_spell_through_two_walls_shows_an_explosion_at_each_and_flies_on()
    {
        Load(() =>
        {
            Block("Wall A", Tags.WALL, new Vector3(0, 0, 3), new Vector3(4, 4, 0.2f));
            Block("Wall B", Tags.WALL, new Vector3(0, 0, 6), new Vector3(4, 4, 0.2f));
        });
        var spell = Cast(Spells.Glaive);

        _world.Seconds(0.6);

        var explosions = _world.Active(SpellCaster.SpellExplosionPool);
        Assert.Equal(2, explosions.Count);
        // The range spans both walls with some room, as an explosion appears where the spell is at
        // contact and not exactly on the wall.
        Assert.All(explosions, e => Assert.InRange(e.Transform.Position.Z, 2.3f, 6.7f));
        Assert.Empty(_world.Active(SpellCaster.BloodPool));
        Assert.True(spell.ActiveSelf);
        Assert.True(spell.Transform.Position.Z > 7f);
    }

    [Fact]
    public void A_loose_prop_is_knocked_along_the_spells_forward_axis_by_five()
    {
        Rigidbody prop = null!;
        Load(() =>
        {
            var obj = Block("Crate", Tags.MOVABLE, new Vector3(0, 0, 3), new Vector3(0.5f, 0.5f, 0.5f));
            prop = obj.Add<Rigidbody>();
            // With gravity on, the fall would add a downward part to the velocity and break the
            // comparison with a pure forward push.
            prop.UseGravity = false;
        });
        var spell = Cast(Spells.Glaive);

        _world.Seconds(0.4);

        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), prop.Velocity) < 0.05f, $"velocity {prop.Velocity}");
        Assert.True(spell.ActiveSelf);
    }

    [Fact]
    public void A_super_glaive_bursts_into_ten_glaives_36_degrees_apart_at_its_first_enemy_only()
    {
        Load(() =>
        {
            Block("Enemy A", Tags.ENEMY, new Vector3(0, 0, 3), new Vector3(1, 2, 0.5f));
            Block("Enemy B", Tags.ENEMY, new Vector3(0, 0, 8), new Vector3(1, 2, 0.5f));
        });
        // A yaw other than zero shows that the burst is laid out from the super glaive's own
        // heading and not from the world's axes.
        const float yaw = 20f;
        var super = Cast(Spells.SuperGlaive, Rotations.Euler(0, yaw, 0));
        _world.Seconds(0.25);
        var glaives = _world.Active(SpellCaster.SpellPool);

        Assert.Equal(10, glaives.Count);
        Assert.True(super.Get<Spell>()!.IsTriggered);
        // Offsets are measured from the super glaive's yaw: the last glaive, at 20 + 324 = 344,
        // gives 324. The remainder turns a value such as 359.9, which rounds to 360, back into 0.
        var offsets = glaives.Select(g => (int)MathF.Round(Rotations.Wrap360(g.Transform.EulerAngles.Y - yaw))).Select(a => a % 360).OrderBy(a => a);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i * 36), offsets);

        _world.Seconds(0.8);
        Assert.True(super.Transform.Position.Length() > 8.5f, "past the second enemy");
        // A second burst would bring this to twenty.
        Assert.Equal(10, _world.Pool.GetAllPooledObjects(SpellCaster.SpellPool).Count(g => g.ActiveSelf));
        // Without an enemy controller there is no kill, so no explosion and no blood.
        Assert.Empty(_world.Active(SpellCaster.SpellExplosionPool));
        Assert.Empty(_world.Active(SpellCaster.BloodPool));
    }

    [Fact]
    public void Other_things_a_spell_meets_are_ignored()
    {
        Load(() => Block("Ground", Tags.GROUND, new Vector3(0, 0, 3), new Vector3(4, 4, 0.2f)));
        // The super glaive is used because its trigger flag and its burst would both reveal a
        // wrong reaction.
        var spell = Cast(Spells.SuperGlaive);

        _world.Seconds(0.5);

        Assert.False(spell.Get<Spell>()!.IsTriggered);
        Assert.Empty(_world.Active(SpellCaster.SpellExplosionPool));
        Assert.Empty(_world.Active(SpellCaster.SpellPool));
    }
}
