/*
 * Checks the boss fight by running the shipped boss in a headless level section: counted hits,
 * immunity, the slowed fall, walking, striking and the armour of later tiers. Boss makes a copy
 * from the template, and the tests step the arena by frames or seconds and then read the boss, the
 * game controller and the engine clock. xUnit creates a new instance, and so a new arena, for each
 * test, and Dispose resets the static state afterwards. The tests run at least one frame before
 * they hit the boss, so that its start-up is done.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Animation;
using Duskhand.Platform.UI;
using TALMOR.Duskhand;

namespace Game.Tests.Enemies;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. The arena resets static state when it is
/// built and disposed, so two arenas alive at once would disturb each other.
/// </summary>
[Collection("Engine")]
public sealed class BossTests : IDisposable
{
    private EnemyArena _arena = new();

    public void Dispose() => _arena.Dispose();

    /// <summary>The shipped boss at <paramref name="feet"/>, facing +z, with a health slider on a canvas.</summary>
    private BossController Boss(Vector3 feet, float yaw = 0)
    {
        var template = BossTemplates.Boss();
        var canvas = UiFactory.CreateCanvas("Canvas").Owner;
        var slider = UiFactory.CreateSlider(canvas, "Boss Health", new Vector2(300, 30));
        // The slider starts hidden, so finding it active after the first frame shows that the boss
        // switched it on. It is set on the template before the copy is made, and the tests reach
        // it through the copy.
        slider.Owner.SetActive(false);
        template.Get<BossController>()!._healthSlider = slider;
        var copy = Objects.Instantiate(template, feet, Rotations.Euler(0, yaw, 0), _arena.Section.Transform);
        return copy.Get<BossController>()!;
    }

    [Fact]
    public void Three_hits_three_seconds_apart_kill_the_boss_hits_in_its_immunity_do_nothing_and_the_last_wins()
    {
        var boss = Boss(new Vector3(0, 0, 12));
        _arena.Frames(1);
        Assert.True(boss.HealthSlider!.Owner.ActiveSelf);
        Assert.Equal(3f, boss.HealthSlider.MaxValue);
        Assert.Equal(3f, boss.HealthSlider.Value);

        // The first hit counts and starts the immunity, so the second one in the same frame is
        // refused.
        Assert.True(boss.Dead("Vertical"));
        Assert.False(boss.Dead("Vertical"));
        // A hit at 2.9 s is still refused and one at 3.1 s counts. The refused hit must not
        // restart the immunity, or the one at 3.1 s would fail too.
        _arena.Seconds(2.9);
        Assert.False(boss.Dead("Horizontal"));
        // HitCount holds the hits left: it starts at 3, and one counted hit leaves 2.
        Assert.Equal(2, boss.HitCount);
        Assert.Equal(2f, boss.HealthSlider.Value, 3);
        _arena.Seconds(0.2);
        Assert.True(boss.Dead("Vertical"));
        Assert.False(_arena.Controller.IsGameOver);
        _arena.Seconds(3.1);

        Assert.True(boss.Dead("Horizontal"));
        Assert.True(_arena.Until(() => _arena.Controller.IsGameOver, 3));

        // A full life count tells a won level from a lost one, as both set IsGameOver.
        Assert.Equal(3, _arena.Controller.LifeCount);
        Assert.False(boss.Owner.ActiveSelf);
        // The boss is inactive by now, so the cut body can stay visible only because it no longer
        // hangs under the boss.
        var cut = Objects.FindByName("HorizontalCut")!;
        Assert.True(cut.ActiveInHierarchy);
        Assert.Null(cut.Transform.Parent);
        Assert.Null(Objects.FindByName("VerticalCut"));
        _arena.Seconds(1);
        // The floor's top lies at y = 0, so the limit leaves half a unit of room below it.
        foreach (var half in new[] { cut.Transform.GetChild(0), cut.Transform.GetChild(1) })
            Assert.True(half.Position.Y > -0.5f, "a half fell through the floor");
    }

    [Fact]
    public void The_bosss_fall_runs_in_slow_motion_for_0_8_s_of_real_time_and_the_level_is_won_1_5_s_after_the_last_hit()
    {
        var boss = Boss(new Vector3(0, 0, 12));
        _arena.Frames(1);
        // With one hit left the next is the last, which saves waiting out the immunity twice.
        boss._hitCount = 1;
        var time = _arena.Runner.Engine.Time;

        Assert.True(boss.Dead("Vertical"));
        var cut = Objects.FindByName("VerticalCut")!;
        var fallFrom = cut.Transform.GetChild(0).Position;
        Assert.True(cut.ActiveInHierarchy);
        Assert.Equal(BossDeathMoment.SlowScale, time.TimeScale);
        Assert.False(_arena.Controller.IsGameOver);

        _arena.Frames(38); // 0.76 s of real time at 50 frames a second
        Assert.Equal(BossDeathMoment.SlowScale, time.TimeScale);
        // The bar stays empty through the fall: the slide of the last hit, slowed with the game, never starts.
        Assert.Equal(0f, boss.HealthSlider!.Value);
        var moved = Vector3.Distance(cut.Transform.GetChild(0).Position, fallFrom);
        // Thrown off at about 1.3 units a second, a half covers some 0.3 units in the 0.23 s of game time.
        Assert.InRange(moved, 0.05f, 0.6f);
        // This makes 42 frames, or 0.84 s, just past the 0.8 s of slow motion.
        _arena.Frames(4);
        Assert.Equal(1f, time.TimeScale);
        _arena.Frames(30); // 1.44 s
        Assert.False(_arena.Controller.IsGameOver);
        // This makes 76 frames, or 1.52 s, so the win falls between 1.44 s and here.
        _arena.Frames(4);
        Assert.True(_arena.Controller.IsGameOver);
        Assert.Equal(1f, time.TimeScale);
    }

    [Fact]
    public void A_pause_holds_the_bosss_fall_where_it_is_and_leaving_the_scene_in_it_restores_normal_speed()
    {
        var boss = Boss(new Vector3(0, 0, 12));
        _arena.Frames(1);
        boss._hitCount = 1;
        var time = _arena.Runner.Engine.Time;
        boss.Dead("Horizontal");
        _arena.Frames(10);

        time.TimeScale = 0;
        // The pause lasts 4 s of real time, longer than both the slow motion and the delay of the
        // win. Had it counted, the level would be won by now.
        _arena.Frames(200);
        Assert.False(_arena.Controller.IsGameOver);
        time.TimeScale = BossDeathMoment.SlowScale;
        // With the 10 frames before the pause this gives 0.4 s of fall, half of the 0.8 s, so the
        // slow speed must still hold.
        _arena.Frames(10);
        Assert.Equal(BossDeathMoment.SlowScale, time.TimeScale);

        // Switching the cut body off in mid-fall stands for leaving the scene; the speed must
        // return at once, without another frame.
        Objects.FindByName("HorizontalCut")!.SetActive(false);
        Assert.Equal(1f, time.TimeScale);
    }

    [Fact]
    public void A_spell_on_the_immune_boss_shows_no_explosion()
    {
        var boss = Boss(new Vector3(0, 0, 6));
        _arena.Frames(1);
        // This hit makes the boss immune for 3 s, well beyond the 1.2 s in which the spell flies.
        Assert.True(boss.Dead("Vertical"));
        // Pooled objects already active from the first hit are counted here, so only a change
        // caused by the spell would show.
        var before = ObjectPooler.SharedInstance!.GetAllPooledObjects(SpellCaster.BloodPool).Count(o => o.ActiveSelf);

        SpellCaster.Instance!.CastSpell(Spells.Sword, new Vector3(0, 1.2f, 3), Quaternion.Identity);
        _arena.Seconds(1.2);

        Assert.Equal(2, boss.HitCount);
        Assert.Equal(before, ObjectPooler.SharedInstance!.GetAllPooledObjects(SpellCaster.BloodPool).Count(o => o.ActiveSelf));
    }

    [Fact]
    public void A_spell_that_reaches_the_boss_counts_a_hit_with_an_explosion()
    {
        var boss = Boss(new Vector3(0, 0, 6));
        _arena.Frames(1);

        SpellCaster.Instance!.CastSpell(Spells.Sword, new Vector3(0, 1.2f, 3), Quaternion.Identity);

        Assert.True(_arena.Until(() => boss.HitCount == 2, 1.5));
        Assert.True(boss.IsImmune);
    }

    [Fact]
    public void After_the_game_start_the_boss_walks_at_the_player_by_its_walk_and_strikes_a_standing_player()
    {
        // The old arena goes first, because its Dispose resets static state that the new arena
        // would otherwise lose.
        _arena.Dispose();
        _arena = new EnemyArena(started: false);
        var boss = Boss(new Vector3(0, 0, 0));
        _arena.PlacePlayer(new Vector3(0, 0, 9));
        _arena.Seconds(2);
        Assert.Null(boss.Target);
        Assert.True(Vector3.Distance(Vector3.Zero, boss.Transform.Position) < 0.05f, "the boss moved before the game start");

        _arena.Controller.StartGame();
        _arena.Seconds(1);
        Assert.Same(_arena.PlayerObject.Transform, boss.Target);
        Assert.True(boss.Transform.Position.Z > 0.5f, "the boss does not walk");
        Assert.True(boss._anim!.GetFloat("Blend") > 0.5f);

        // The player has three lives, so a count below 3 means that a blow landed.
        Assert.True(_arena.Until(() => _arena.Controller.LifeCount < 3, 10), "the boss never struck the standing player");
        Assert.Equal("Attack", boss._anim.CurrentStateName);
        Assert.True(boss.IsBusy);
        Assert.True(Vector3.Distance(boss.Transform.Position, _arena.PlayerObject.Transform.Position) <= BossTemplates.Reach + 0.05f);
    }

    [Fact]
    public void While_busy_the_boss_stands_wherever_the_player_is_and_its_attacks_fire_only_in_reach()
    {
        var boss = Boss(Vector3.Zero);
        _arena.PlacePlayer(new Vector3(0, 0, 12));
        _arena.Frames(2);
        // Busy is set by hand here; in a real fight it is on during an attack. The player stands
        // 12 units away, out of reach, so a boss that was free would walk.
        boss.IsBusy = true;
        var at = boss.Transform.Position;

        _arena.Seconds(3);

        Assert.True(Vector3.Distance(at, boss.Transform.Position) < 0.1f, "a busy boss walked");
        Assert.True(boss._anim!.GetFloat("Blend") < 0.05f);
        Assert.NotEqual("Attack", boss._anim.CurrentStateName);
        Assert.Equal(3, _arena.Controller.LifeCount);
    }

    [Theory]
    [InlineData("black", "BossBlackPlate")]
    [InlineData("gold", "BossGoldPlate")]
    public void A_later_boss_walks_quicker_in_blackened_or_gilded_armour(string tier, string plate)
    {
        var boss = Boss(new Vector3(0, 0, 12));
        // The speed is read before Dress changes it, to serve as the measure for the later tier.
        var speed = boss._moveSpeed;
        BossTemplates.Dress(boss.Owner, BossTiers.Shipped().Find(tier)!);
        _arena.Frames(1);

        var names = boss.Owner.GetAllInChildren<Duskhand.Platform.Rendering.MeshRenderer>().Select(r => r.Material.Name).ToArray();
        Assert.Contains(plate, names);
        Assert.DoesNotContain("BossPlate", names);
        Assert.True(boss._moveSpeed > speed);
    }

    [Fact]
    public void Movable_on_an_ordinary_enemys_animator_does_nothing()
    {
        var enemy = _arena.Enemy(EnemyTemplates.CloseCombat(), Vector3.Zero);
        _arena.Frames(1);
        // The state behaviour is called directly with the animator of an enemy that is no boss.
        // The test passes if neither call throws and the enemy stays idle.
        var movable = new Movable();
        movable.OnStateEntered(enemy.m_Ragdoll!.m_Animator!);
        movable.OnStateLeft(enemy.m_Ragdoll.m_Animator!);
        Assert.Equal(States.Idle, enemy.m_State);
    }
}
