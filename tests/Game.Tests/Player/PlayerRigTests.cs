/*
 * Checks the assembled player rig and the path from an attack call through the hands' animation to
 * the spells it throws. Load starts a world with the chosen weapon stored; a test then triggers an
 * attack inside a frame, waits until the animation has reached its throw, and looks at the active
 * copies in the caster's two pools.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Animation;
using Duskhand.Platform.Physics;
using TALMOR.Duskhand;

namespace Game.Tests.Player;

/// <summary>The player rig and the spell sets as the scene carries them: the hands' animations throw the right spells.</summary>
[Collection("Engine")]
public sealed class PlayerRigTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Load replaces it with a world for the weapon under test.
    /// </summary>
    private PlayerWorld _world = new();

    public void Dispose() => _world.Dispose();

    private PlayerController Load(Weapons weapon)
    {
        // The weapon is stored in the PlayerWorld constructor, before the scene loads, so another
        // weapon needs a new world. The default one is disposed first so that two do not exist
        // side by side.
        _world.Dispose();
        _world = new PlayerWorld((int)weapon);
        _world.LoadWithRig();
        return _world.Rig.Controller;
    }

    [Fact]
    public void The_rig_is_a_player_body_a_following_camera_with_four_hands_in_weapon_order_and_a_caster()
    {
        Load(Weapons.Swords);
        var rig = _world.Rig;

        Assert.Equal(Tags.PLAYER, rig.Player.Tag);
        Assert.Equal(GameLayers.Player, rig.Player.Layer);
        Assert.NotNull(rig.Player.Get<CapsuleCollider>());
        Assert.True(rig.Player.Get<Rigidbody>()!.FreezeRotation);
        Assert.Equal(PlayerRig.EyeHeight, rig.Head.Transform.Position.Y, 3);
        Assert.Same(rig.Head.Transform, rig.Camera.Get<CameraFollow>()!.Target);
        var camera = rig.Camera.Transform;
        Assert.Equal(4, camera.ChildCount);
        for (var k = 0; k < 4; k++)
        {
            var hands = camera.GetChild(k).Owner;
            // Weapon values double as child indices under the camera: child k must be the hands of
            // weapon k.
            Assert.StartsWith(((Weapons)k).ToString(), hands.Name);
            Assert.NotNull(hands.Get<Animator>());
            Assert.NotNull(hands.Get<HandsAnimController>());
            // Load chose the swords, value 0, so only the first hands may be showing.
            Assert.Equal(k == 0, hands.ActiveSelf);
        }
        Assert.Same(rig.Caster, SpellCaster.Instance);
    }

    /// <summary>
    /// The spell appears during the swing and not at the call, hence the 0.3 s wait. Glaives throw
    /// a fan of five at once, the others one, and the super pool must stay untouched.
    /// </summary>
    [Theory]
    [InlineData(Weapons.Swords, Spells.Sword, 1)]
    [InlineData(Weapons.Glaives, Spells.Glaive, 5)]
    [InlineData(Weapons.Tonfas, Spells.Tonfa, 1)]
    [InlineData(Weapons.Claws, Spells.Claw, 1)]
    public void The_attack_throws_the_weapons_spell(Weapons weapon, Spells kind, int count)
    {
        var player = Load(weapon);

        _world.DuringNextFrame(() => player.Attack(PlayerController.ATTACKS[0]));
        _world.Seconds(0.3);

        var thrown = _world.Active(SpellCaster.SpellPool);
        Assert.Equal(count, thrown.Count);
        Assert.All(thrown, s => Assert.Equal(kind, s.Get<Spell>()!.SpellType));
        Assert.Empty(_world.Active(SpellCaster.SuperSpellPool));
    }

    /// <summary>
    /// The special swing is given 0.7 s to reach its throw; exactly one super spell may come out,
    /// and no ordinary one.
    /// </summary>
    [Theory]
    [InlineData(Weapons.Swords, Spells.SuperSword)]
    [InlineData(Weapons.Glaives, Spells.SuperGlaive)]
    [InlineData(Weapons.Tonfas, Spells.SuperTonfa)]
    [InlineData(Weapons.Claws, Spells.SuperClaw)]
    public void The_special_throws_the_weapons_super_spell(Weapons weapon, Spells kind)
    {
        var player = Load(weapon);

        _world.DuringNextFrame(player.SpecialAttack);
        _world.Seconds(0.7);

        var thrown = Assert.Single(_world.Active(SpellCaster.SuperSpellPool));
        Assert.Equal(kind, thrown.Get<Spell>()!.SpellType);
        Assert.Empty(_world.Active(SpellCaster.SpellPool));
    }

    [Fact]
    public void The_glaive_hands_answer_both_attack_controls_with_both_arms()
    {
        var player = Load(Weapons.Glaives);
        var animator = player.HandsAnimator!;

        _world.DuringNextFrame(() => player.Attack(PlayerController.ATTACKS[1]));
        Assert.Equal(HandsContent.LeftAttackState, animator.CurrentStateName);
        // Gives the left swing time to finish before the other control is pressed.
        _world.Seconds(0.8);
        _world.DuringNextFrame(() => player.Attack(PlayerController.ATTACKS[0]));
        Assert.Equal(HandsContent.AttackState, animator.CurrentStateName);
        _world.Seconds(0.3);

        // Five glaives from each arm; the first five must still be flying when the second five are
        // thrown.
        Assert.Equal(10, _world.Pool.GetAllPooledObjects(SpellCaster.SpellPool).Count(s => s.ActiveSelf));
    }

    [Fact]
    public void A_thrown_spell_leaves_in_front_of_the_eyes_and_the_swing_trails_then_stops()
    {
        var player = Load(Weapons.Swords);
        var hands = _world.Rig.Camera.Transform.GetChild(0).Owner.Get<HandsAnimController>()!;

        _world.DuringNextFrame(() => player.Attack(PlayerController.ATTACKS[0]));
        // The checks follow the swing: at about 0.12 s the trails are on, at 0.22 s the spell is
        // out, and at 0.72 s the trails are off again while the spell has flown beyond z = 3.
        _world.Seconds(0.12);
        Assert.All(hands.meleeWeaponTrails, t => Assert.True(t!.Emitting));
        _world.Seconds(0.1);
        var spell = Assert.Single(_world.Active(SpellCaster.SpellPool));
        _world.Seconds(0.5);

        Assert.All(hands.meleeWeaponTrails, t => Assert.False(t!.Emitting));
        Assert.True(spell.Transform.Position.Z > 3f);
        // The spell may leave up to 0.3 above or below eye height, but must not drop or climb out
        // of that band in flight.
        Assert.InRange(spell.Transform.Position.Y, PlayerRig.EyeHeight - 0.3f, PlayerRig.EyeHeight + 0.3f);
    }
}
