/*
 * Throws spells at real enemies standing on a floor and checks what a kill leaves behind: the dead
 * state, the enemy count, the cut body, the explosion and blood, and the hit mark on screen. Load
 * replaces the world with one for the wanted weapon, fills the scene and collects the enemies'
 * controllers in _enemies; Throw then sends a spell along +Z towards them. The hit mark test
 * builds its own scene instead, because it also needs a canvas and the registered content.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Physics;
using TALMOR.Duskhand;

namespace Game.Tests.Player;

/// <summary>Spells against the real enemies: kills, cut bodies, explosions and blood bursts.</summary>
[Collection("Engine")]
public sealed class SpellKillTests : IDisposable
{
    /// <summary>
    /// Not readonly, because tests swap it for a world with another weapon; Dispose ends whichever
    /// one is current.
    /// </summary>
    private PlayerWorld _world = new();
    private SpellCaster _caster = null!;
    private readonly List<EnemyController> _enemies = new();

    public void Dispose() => _world.Dispose();

    private void Load(Weapons weapon, params float[] enemyDistances)
    {
        // The old world ends before the next begins, as both work with the same static instances.
        _world.Dispose();
        _world = new PlayerWorld((int)weapon);
        _caster = _world.LoadWithCaster(_ =>
        {
            new SceneObject("GameController").Add<GameController>();
            var floor = new SceneObject("Floor") { Tag = Tags.GROUND, Layer = GameLayers.Ground };
            // The box is one unit high and centred at -0.5, which puts its top at zero; enemies
            // placed at their half height stand exactly on it.
            floor.Transform.Position = new Vector3(0, -0.5f, 10);
            floor.Add<BoxCollider>().Size = new Vector3(20, 1, 40);
            var template = EnemyTemplates.CloseCombat();
            foreach (var z in enemyDistances)
            {
                var enemy = Objects.Instantiate(template);
                enemy.Transform.Position = new Vector3(0, EnemyTemplates.HalfHeight, z);
                // Turned to face the origin, where the spells come from.
                enemy.Transform.Rotation = Rotations.Euler(0, 180, 0);
                _enemies.Add(enemy.Get<EnemyController>()!);
            }
        });
    }

    [Fact]
    public void A_kill_flashes_the_hit_mark_at_the_crosshair_for_a_moment_and_a_spell_past_a_dead_enemy_does_not()
    {
        FightCues cues = null!;
        _world.Dispose();
        _world = new PlayerWorld();
        // The content has to be in the store before the scene callback builds the cues.
        ContentAssets.Register(_world.Engine.Resources);
        _caster = _world.LoadWithCaster(_ =>
        {
            new SceneObject("GameController").Add<GameController>();
            var canvas = Duskhand.Platform.UI.UiFactory.CreateCanvas("Canvas").Owner;
            cues = FightCuesContent.Build(canvas, canvas, null);
            var enemy = Objects.Instantiate(EnemyTemplates.CloseCombat());
            enemy.Transform.Position = new Vector3(0, EnemyTemplates.HalfHeight, 4);
            _enemies.Add(enemy.Get<EnemyController>()!);
        });

        Throw(Spells.Sword);
        Assert.True(_world.Runner.Until(() => cues.HitMarkShowing, 1), "no hit mark for the kill");
        Assert.Equal(States.Dead, _enemies[0].State);
        _world.Seconds(0.35);
        Assert.False(cues.HitMarkShowing);

        // The dead enemy still lies in the path of this second spell.
        Throw(Spells.Sword);
        _world.Seconds(0.5);
        Assert.False(cues.HitMarkShowing);
    }

    private void Throw(Spells kind) => _caster.CastSpell(kind, new Vector3(0, 1, 0), Quaternion.Identity);

    [Fact]
    public void A_spell_through_two_enemies_kills_both_with_an_explosion_and_a_blood_burst_at_each()
    {
        Load(Weapons.Swords, 4, 8);
        // Proves that both enemies were counted on loading, so the zero after the kills is a real
        // change.
        Assert.Equal(2, Helper.totalEnemies);

        Throw(Spells.Sword);
        _world.Seconds(0.8);

        Assert.All(_enemies, e => Assert.Equal(States.Dead, e.State));
        Assert.Equal(0, Helper.totalEnemies);
        var explosions = _world.Active(SpellCaster.SpellExplosionPool);
        // Blood appears at the enemy's near face, about 0.45 in front of its centre. Depths near
        // 3.55 and 7.55 plus 0.45 therefore round to 4 and 8.
        var blood = _world.Active(SpellCaster.BloodPool);
        Assert.Equal(2, explosions.Count);
        Assert.Equal(2, blood.Count);
        Assert.All(blood, b => Assert.Equal(Quaternion.Identity, b.Transform.Rotation));
        // At the nearer face of each enemy's box.
        Assert.Equal(new[] { 4, 8 }, blood.Select(b => (int)MathF.Round(b.Transform.Position.Z + 0.45f)).OrderBy(z => z));
    }

    /// <summary>
    /// Child 0 is the whole body and children 1 and 2 are the two cut versions. The expression 3 -
    /// cutChild names the other cut: 2 for 1, and 1 for 2.
    /// </summary>
    [Theory]
    [InlineData(Weapons.Swords, Spells.Sword, 1)]
    [InlineData(Weapons.Tonfas, Spells.Tonfa, 2)]
    [InlineData(Weapons.Swords, Spells.SuperSword, 2)]
    [InlineData(Weapons.Claws, Spells.SuperClaw, 1)]
    public void The_cut_body_follows_the_spells_kind(Weapons weapon, Spells kind, int cutChild)
    {
        Load(weapon, 5);

        Throw(kind);
        _world.Seconds(0.8);

        var body = _enemies[0].Transform;
        Assert.False(body.GetChild(0).Owner.ActiveSelf);
        Assert.True(body.GetChild(cutChild).Owner.ActiveSelf);
        Assert.False(body.GetChild(3 - cutChild).Owner.ActiveSelf);
    }

    [Fact]
    public void A_super_glaive_kills_its_first_enemy_and_bursts_into_ten_that_kill_the_rest()
    {
        Load(Weapons.Glaives, 4, 4.5f, 12);
        // Moved out of the super glaive's straight path, so only a glaive of the burst can reach
        // it. From a burst near z 3.5 it lies about 72 degrees to the side, which is the second
        // step of 36. The enemy at z 12 is straight ahead, in line with the glaive at offset zero.
        _enemies[1].Transform.Position = new Vector3(3, EnemyTemplates.HalfHeight, 4.5f);

        Throw(Spells.SuperGlaive);
        _world.Seconds(1.2);

        Assert.Equal(States.Dead, _enemies[0].State);
        Assert.Equal(10, _world.Active(SpellCaster.SpellPool).Count);
        Assert.Equal(States.Dead, _enemies[1].State);
        Assert.Equal(States.Dead, _enemies[2].State);
    }
}
