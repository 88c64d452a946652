/*
 * Checks how a throw asked of the hands turns into spells taken from the object pool: which pool,
 * how many copies, where they start and which way they face. A test first calls Load, which builds
 * a scene with the hands at a known pose and returns the caster; it then throws through the hands
 * or directly through the caster and inspects the active pooled objects. Later tests cover the
 * pool's layout, the order of the spell sets, and the trails and sparks of the hands. The world
 * sets up static instances such as PlayerData.Instance, so the class shares the Engine collection,
 * whose tests xUnit runs one after another.
 */
using System.Numerics;
using Duskhand.Platform;
using TALMOR.Duskhand;

namespace Game.Tests.Player;

[Collection("Engine")]
public sealed class SpellCastingTests : IDisposable
{
    private static readonly Vector3 HandsAt = new(2, 1.5f, -3);
    private const float HandsYaw = 30f;

    private readonly PlayerWorld _world;
    private HandsAnimController _hands = null!;

    public SpellCastingTests() => _world = new PlayerWorld(weapon: 1);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Has to run before anything reads _hands or ThrowPoint, because the hands are created inside
    /// the scene callback. Without an argument the hands are only yawed by 30 degrees; a test that
    /// depends on pitch or roll passes its own angles.
    /// </summary>
    private SpellCaster Load(Vector3? euler = null)
    {
        return _world.LoadWithCaster(_ =>
        {
            var obj = new SceneObject("Hands");
            obj.Transform.SetPositionAndRotation(HandsAt, Rotations.Euler(euler ?? new Vector3(0, HandsYaw, 0)));
            _hands = obj.Add<HandsAnimController>();
        });
    }

    /// <summary>
    /// Worked out anew at each read from the current pose. With the default yaw of 30 the forward
    /// axis is about (0.5, 0, 0.866), so the point is about (2.55, 1.5, -2.05).
    /// </summary>
    private Vector3 ThrowPoint => HandsAt + _hands.Transform.Forward * 1.1f;

    private static float Yaw(SceneObject o) => o.Transform.EulerAngles.Y;

    [Fact]
    public void The_glaive_throws_a_flat_fan_of_five_from_one_point()
    {
        Load();

        _hands.CastSpell((int)Spells.Glaive);

        // The pool also lists its idle copies, so only the active ones count as thrown.
        var thrown = _world.Pool.GetAllPooledObjects(SpellCaster.SpellPool).Where(o => o.ActiveSelf).ToList();
        Assert.Equal(5, thrown.Count);
        // The pool grew by two for the fan; the copies are handed out in slot order.
        var yaws = thrown.Select(o => Rotations.Wrap360(Yaw(o) - HandsYaw)).Select(a => a > 180 ? a - 360 : a).ToArray();
        // Yaws are taken relative to the hands and brought into -180 to 180: a glaive at yaw 20
        // gives -10, which wraps to 350 and comes back to -10. Both sides are sorted, so the order
        // of the copies in the pool does not matter.
        Assert.Equal(new[] { 10f, 5f, 0f, -5f, -10f }.OrderBy(a => a), yaws.OrderBy(a => a).Select(a => MathF.Round(a, 3)));
        foreach (var spell in thrown)
        {
            Assert.True(Vector3.Distance(ThrowPoint, spell.Transform.Position) < 1e-4f);
            var euler = spell.Transform.EulerAngles;
            // Rebuilds the rotation from its yaw alone; any pitch or roll would show up as an
            // angle between the two.
            Assert.True(Rotations.Angle(spell.Transform.Rotation, Rotations.Euler(0, euler.Y, 0)) < 0.01f, "no pitch or roll");
        }
    }

    [Fact]
    public void Claw_throws_cycle_through_slashes_A_B_A_and_start_again_each_flying_where_the_hands_look()
    {
        var tilt = new Vector3(10, HandsYaw, 5);
        Load(tilt);
        // The slash is added to the roll only: 5 + 347.064 is the same turn as -7.936 degrees.
        var slashA = Rotations.Euler(tilt + new Vector3(0, 0, 347.064f));
        var slashB = Rotations.Euler(tilt + new Vector3(0, 0, 180f));
        // Roll turns about the forward axis and leaves that axis where it is, so both slashes must
        // fly along this one direction although their rotations differ.
        var look = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(tilt));
        var rotations = new List<Quaternion>();
        var counts = new List<int>();

        for (var i = 0; i < 4; i++)
        {
            _hands.CastSpell((int)Spells.Claw);
            counts.Add(_hands.ClawCycle);
            // Relies on the previous throw having been switched off at the end of its round, which
            // leaves the new spell as the only active one.
            var spell = _world.Pool.GetAllPooledObjects(SpellCaster.SpellPool).Last(o => o.ActiveSelf);
            rotations.Add(spell.Transform.Rotation);
            spell.SetActive(false);
        }

        // The counter is read after each throw and wraps at three. The throws themselves were
        // therefore made at 0, 1, 2 and 0, which gives A, B, A and then A again.
        Assert.Equal(new[] { 1, 2, 0, 1 }, counts);
        var expected = new[] { slashA, slashB, slashA, slashA };
        for (var i = 0; i < 4; i++)
        {
            Assert.True(Rotations.Angle(expected[i], rotations[i]) < 0.05f, $"throw {i}");
            Assert.True(Vector3.Distance(look, Vector3.Transform(Vector3.UnitZ, rotations[i])) < 1e-3f, $"throw {i} flies off the line of sight");
        }
    }

    [Theory]
    [InlineData(Spells.Tonfa, SpellCaster.SpellPool)]
    [InlineData(Spells.SuperTonfa, SpellCaster.SuperSpellPool)]
    public void Tonfas_are_thrown_one_unit_below_the_throw_point(Spells kind, int pool)
    {
        // The pitch of 20 tilts the hands' up axis away from the world's, so a spell lowered
        // straight down in world space would miss the expected point.
        Load(new Vector3(20, HandsYaw, 0));

        _hands.CastSpell((int)kind);

        var spell = Assert.Single(_world.Active(pool));
        var expected = ThrowPoint - _hands.Transform.Up;
        Assert.True(Vector3.Distance(expected, spell.Transform.Position) < 1e-4f);
        Assert.True(Rotations.Angle(_hands.Transform.Rotation, spell.Transform.Rotation) < 0.01f);
    }

    [Theory]
    [InlineData(Spells.Sword, SpellCaster.SpellPool)]
    [InlineData(Spells.SuperSword, SpellCaster.SuperSpellPool)]
    [InlineData(Spells.SuperGlaive, SpellCaster.SuperSpellPool)]
    [InlineData(Spells.SuperClaw, SpellCaster.SuperSpellPool)]
    public void Single_throws_leave_the_throw_point_with_the_hands_rotation(Spells kind, int pool)
    {
        Load();

        _hands.CastSpell((int)kind);

        var spell = Assert.Single(_world.Active(pool));
        Assert.True(Vector3.Distance(ThrowPoint, spell.Transform.Position) < 1e-4f);
        Assert.True(Rotations.Angle(_hands.Transform.Rotation, spell.Transform.Rotation) < 0.01f);
        // The conditional picks the pool that should have stayed untouched.
        Assert.Empty(_world.Active(pool == SpellCaster.SpellPool ? SpellCaster.SuperSpellPool : SpellCaster.SpellPool));
    }

    [Theory]
    [InlineData(8)]
    [InlineData(-1)]
    public void An_index_outside_the_spells_throws_nothing(int index)
    {
        Load();

        _hands.CastSpell(index);

        // Covers the five pools of the layout: spell, its explosion, super spell, its explosion,
        // and blood.
        for (var pool = 0; pool < 5; pool++) Assert.Empty(_world.Active(pool));
    }

    [Theory]
    [InlineData(9, SpellCaster.SpellPool)]
    [InlineData(-3, SpellCaster.SpellPool)]
    [InlineData(7, SpellCaster.SuperSpellPool)]
    public void The_caster_takes_an_unknown_kind_for_a_normal_spell(int kind, int pool)
    {
        // Goes to the caster directly, because the hands already drop an index outside the spells.
        // The odd 9 still lands in the normal pool, so being odd is not enough to count as super;
        // 7 is a real super kind.
        var caster = Load();

        caster.CastSpell((Spells)kind, Vector3.Zero, Quaternion.Identity);

        Assert.Single(_world.Active(pool));
    }

    [Fact]
    public void The_pool_holds_the_stored_weapons_set_in_its_fixed_layout_and_a_weapon_change_reloads_it()
    {
        var caster = Load();
        AssertLayout(caster, Weapons.Glaives);
        // Thrown through the caster a glaive is a single spell; the fan of five appears only when
        // the hands throw it.
        caster.CastSpell(Spells.Glaive, Vector3.Zero, Quaternion.Identity);
        var flying = Assert.Single(_world.Active(SpellCaster.SpellPool));

        // The selection has to change first, since ChangeSpellSet picks the set by the weapon
        // stored at that moment.
        PlayerData.Instance!.SelectedWeaponIndex = (int)Weapons.Claws;
        caster.ChangeSpellSet();

        AssertLayout(caster, Weapons.Claws);
        Assert.True(flying.ActiveSelf, "a spell in flight flies on");
        // The reload replaces the pooled copies but leaves this one alive outside the pool.
        Assert.DoesNotContain(flying, _world.Pool.GetAllPooledObjects(SpellCaster.SpellPool));
        // Only the caster's own CurrentSet moves to the claws; the manager still reports the set
        // it chose at load.
        Assert.Equal(Weapons.Glaives, (Weapons)SpellManager.Instance!.CurrentSpellSet!.WeaponIndex);
    }

    /// <summary>
    /// The position in itemsToPool is the pool number used everywhere else, so the order of the
    /// templates matters. The count of three holds only for a pool that has not grown, so call this
    /// before throwing more than three of one kind.
    /// </summary>
    private void AssertLayout(SpellCaster caster, Weapons weapon)
    {
        var set = caster.CurrentSet!;
        Assert.Equal((int)weapon, set.WeaponIndex);
        var templates = new[] { set.Spell, set.SpellExplosion, set.SuperSpell, set.SuperSpellExplosion, caster.bloodExplosion };
        Assert.Equal(5, _world.Pool.itemsToPool.Count);
        for (var pool = 0; pool < 5; pool++)
        {
            Assert.Same(templates[pool], _world.Pool.itemsToPool[pool].objectToPool);
            Assert.Equal(3, _world.Pool.GetAllPooledObjects(pool).Count);
        }
    }

    [Fact]
    public void An_explosion_of_a_super_spell_still_shows_the_normal_explosion()
    {
        var caster = Load();
        var at = new Vector3(1, 2, 3);

        // A super kind goes in on purpose: the normal explosion pool must answer and the super one
        // stay empty.
        caster.Explosion(Spells.SuperGlaive, at, Quaternion.Identity);

        var shown = Assert.Single(_world.Active(SpellCaster.SpellExplosionPool));
        Assert.Equal(at, shown.Transform.Position);
        Assert.Empty(_world.Active(SpellCaster.SuperSpellExplosionPool));
    }

    [Fact]
    public void The_spell_sets_come_out_in_weapon_order_whatever_order_the_store_keeps()
    {
        Load();
        var store = _world.Engine.Resources;
        // Registered again in reverse: the store now lists the claws first.
        foreach (var name in new[] { "Claws", "Tonfas", "Glaives", "Swords" })
        {
            // The same set object goes back under its own name, so only the listing order changes.
            var set = store.Load<SpellSet>(SpellManager.path + "/" + name)!;
            store.Register(SpellManager.path + "/" + name, set);
        }

        SpellManager.Instance!.LoadData();

        Assert.Equal(new[] { 0, 1, 2, 3 }, SpellManager.Instance.AllSpellSets.Select(s => s.WeaponIndex));
        // 1 is the weapon this world was built with; reloading must find its set again.
        Assert.Equal(1, SpellManager.Instance.CurrentSpellSet!.WeaponIndex);
    }

    [Fact]
    public void Trails_start_off_and_follow_the_events_words()
    {
        Load();
        var trail = _hands.Owner.Add<Duskhand.Platform.Particles.RibbonTrail>();
        _hands.meleeWeaponTrails = [trail];
        var hands = new SceneObject("Other Hands");
        var other = hands.Add<HandsAnimController>();
        var otherTrail = hands.Add<Duskhand.Platform.Particles.RibbonTrail>();
        other.meleeWeaponTrails = [otherTrail];
        // Gives the new controller its first frame. The trails are assigned before it, so that
        // they are already there when the controller sets their starting state.
        _world.Frames(1);
        Assert.False(otherTrail.Emitting);

        other.EmitTrails("True");
        Assert.True(otherTrail.Emitting);
        other.EmitTrails("False");
        Assert.False(otherTrail.Emitting);
    }

    [Fact]
    public void Claw_sparks_show_for_one_and_a_half_seconds()
    {
        Load();
        var sparks = new[] { new SceneObject("Spark A"), new SceneObject("Spark B") };
        // Switched off first, so that finding them active later proves the call showed them.
        foreach (var s in sparks) s.SetActive(false);
        _hands.clawSparks = sparks;

        _hands.ClawSparks();
        Assert.All(sparks, s => Assert.True(s.ActiveSelf));
        // The two waits bracket the limit: still on at 1.45 seconds, off at 1.55.
        _world.Seconds(1.45);
        Assert.All(sparks, s => Assert.True(s.ActiveSelf));
        _world.Seconds(0.1);
        Assert.All(sparks, s => Assert.False(s.ActiveSelf));
    }
}
