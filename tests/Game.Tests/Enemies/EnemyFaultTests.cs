/*
 * Runs enemies through moments where timing or geometry could break their state: turning to a
 * close player, dying during a delay, reviving after a game over, and waiting for the game to
 * start. The tests build enemies in the arena, bring about the moment and then let enough time
 * pass for a late change to show. One test replaces the arena with one whose game has not started,
 * which is why the field can be reassigned.
 */
using System.Numerics;
using Duskhand.Platform;
using TALMOR.Duskhand;

namespace Game.Tests.Enemies;

/// <summary>Enemies against the real player rig: where they aim, when they wake, and that the dead stay dead.</summary>
[Collection("Engine")]
public sealed class EnemyFaultTests : IDisposable
{
    private EnemyArena _arena = new();

    public void Dispose() => _arena.Dispose();

    /// <summary>
    /// Positive when looking down: a forward Y of -0.5 gives 30 degrees. The clamp is needed
    /// because rounding can push the value just past 1, where Asin returns NaN.
    /// </summary>
    private static float PitchDegrees(Transform t) => MathF.Asin(Math.Clamp(-t.Forward.Y, -1f, 1f)) * 180f / MathF.PI;

    [Theory]
    [InlineData(1.6f)]
    [InlineData(6f)]
    public void An_enemy_facing_the_player_stays_upright_and_its_shurikens_reach_the_body(float distance)
    {
        // The yaw of 40 degrees turns the enemy away from the player at first, so it must turn
        // during the test. Tilt shows most at close range: a drop of 1 unit is 32 degrees at 1.6
        // units but only about 9 at 6.
        var enemy = _arena.Enemy(EnemyTemplates.Ranged(), Vector3.Zero, 40);
        _arena.PlacePlayer(new Vector3(0, 0, distance));
        enemy.m_Target = _arena.PlayerObject.Transform;
        // Starting in Attack skips the 2 s wait of a ranged enemy.
        enemy.m_State = States.Attack;
        _arena.Seconds(1);

        Assert.InRange(PitchDegrees(enemy.Transform), -8f, 8f);
        Assert.True(_arena.Until(() => _arena.Controller.LifeCount < 3, 4), "no shuriken reached the standing player");
    }

    [Fact]
    public void A_ranged_enemy_killed_before_its_delayed_switch_to_attack_stays_dead()
    {
        var enemy = _arena.Enemy(EnemyTemplates.Ranged(), Vector3.Zero);
        _arena.PlacePlayer(new Vector3(0, 0, 6));
        Assert.True(_arena.Until(() => enemy.isWaiting, 1));
        enemy.Dead(true, "Horizontal");

        // This outlasts the 2 s delay, so a switch still pending after the death would have
        // happened.
        _arena.Seconds(2.5);

        Assert.Equal(States.Dead, enemy.m_State);
    }

    [Fact]
    public void A_dead_enemy_keeps_its_agent_off_and_its_body_in_place_through_a_game_over_and_a_revive()
    {
        var ranged = _arena.Enemy(EnemyTemplates.Ranged(), new Vector3(-3, 0, 0));
        var close = _arena.Enemy(EnemyTemplates.CloseCombat(), new Vector3(3, 0, 0));
        _arena.PlacePlayer(new Vector3(0, 0, 8));
        Assert.True(_arena.Until(() => ranged.isWaiting && close.m_State == States.Run, 1));
        ranged.Dead(true, "Vertical");
        close.Dead(true, "Vertical");
        var restingAt = ranged.Transform.Position;
        // The delayed switch to Attack falls due in this time, before the game over and the revive
        // are tried.
        _arena.Seconds(2.2);

        for (var hit = 0; hit < 3; hit++)
        {
            // Each loss brings immunity, which must be cleared for the next hit to count.
            _arena.Player.isImmune = false;
            _arena.Controller.DecreaseHealth();
        }
        _arena.Player.Revive();
        _arena.Controller.Revive();
        _arena.Seconds(0.5);

        foreach (var enemy in new[] { ranged, close })
        {
            Assert.Equal(States.Dead, enemy.m_State);
            Assert.False(enemy.agent!.Enabled);
            Assert.True(enemy.m_Ragdoll!.m_Rigidbody!.IsKinematic);
        }
        Assert.Equal(restingAt, ranged.Transform.Position);
    }

    [Fact]
    public void Before_play_starts_enemies_neither_notice_chase_nor_strike_and_wake_with_the_game_start()
    {
        _arena.Dispose();
        _arena = new EnemyArena(started: false);
        var close = _arena.Enemy(EnemyTemplates.CloseCombat(), Vector3.Zero);
        var ranged = _arena.Enemy(EnemyTemplates.Ranged(), new Vector3(2, 0, 0));
        _arena.PlacePlayer(new Vector3(0, 0, 1.5f));

        // Five seconds exceed the ranged enemy's 2 s delay, and the player stands 1.5 units in
        // front of the other enemy, so only the missing game start holds them back.
        _arena.Seconds(5);

        Assert.Null(close.m_Target);
        Assert.Null(ranged.m_Target);
        Assert.Equal(States.Idle, close.m_State);
        Assert.Equal(3, _arena.Controller.LifeCount);
        Assert.Empty(Objects.FindAll<Shuriken>());

        _arena.Controller.StartGame();
        Assert.True(_arena.Until(() => _arena.Controller.LifeCount < 3, 3), "the enemies did not wake at the game start");
    }
}
