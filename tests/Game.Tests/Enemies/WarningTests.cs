using System.Numerics;
using Duskhand.Platform;
using TALMOR.Duskhand;

namespace Game.Tests.Enemies;

/// <summary>An enemy's attack never comes unannounced, and a revive sets every enemy fighting again.</summary>
[Collection("Engine")]
public sealed class WarningTests : IDisposable
{
    private readonly EnemyArena _arena = new();

    public void Dispose() => _arena.Dispose();

    private void KillPlayer()
    {
        for (var hit = 0; hit < 3; hit++)
        {
            _arena.Player.isImmune = false;
            _arena.Controller.DecreaseHealth();
        }
        Assert.True(_arena.Player.isDead);
    }

    private void RevivePlayer()
    {
        _arena.Player.Revive();
        _arena.Controller.Revive();
    }

    [Theory]
    [InlineData(true, 1.3f)]
    [InlineData(false, 1.3f)]
    [InlineData(false, 6f)]
    public void The_first_blow_or_throw_lands_at_least_half_a_second_after_the_enemy_noticed_the_player(bool closeCombat, float distance)
    {
        // Already facing the player and, for close combat, within reach: nothing but the warning holds the blow back.
        var enemy = _arena.Enemy(closeCombat ? EnemyTemplates.CloseCombat() : EnemyTemplates.Ranged(), Vector3.Zero);
        _arena.PlacePlayer(new Vector3(0, 0, distance));
        Assert.True(_arena.Until(() => enemy.HasSpotted, 1), "the enemy did not notice the player");
        var spottedAt = enemy.SpottedAt;
        Assert.Contains(enemy, FightSignals.Hunting);

        Assert.True(_arena.Until(() => _arena.Controller.LifeCount < 3, 5), "the enemy never hurt the player");

        Assert.True(GameTimeNow() - spottedAt >= 0.5, $"hurt {GameTimeNow() - spottedAt:0.00} s after the warning");
    }

    private double GameTimeNow() => _arena.Runner.Engine.Time.Time;

    [Theory]
    [InlineData(1.0)] // the player dies while the enemy's switch to attacking is still pending
    [InlineData(3.0)] // the player dies after the enemy has started throwing
    public void A_ranged_enemy_waits_its_full_delay_again_after_a_revive_and_then_attacks(double deathAfter)
    {
        var enemy = _arena.Enemy(EnemyTemplates.Ranged(), Vector3.Zero);
        _arena.PlacePlayer(new Vector3(0, 0, 8));
        enemy.m_Target = _arena.PlayerObject.Transform;
        _arena.Player.isImmune = true;
        _arena.Seconds(deathAfter);
        KillPlayer();
        _arena.Seconds(0.5);
        Assert.Equal(States.None, enemy.m_State);
        Assert.False(enemy.IsHunting);

        RevivePlayer();
        var revivedAt = GameTimeNow();
        _arena.Seconds(1.9);
        Assert.Equal(States.Idle, enemy.m_State);
        _arena.Seconds(0.2);
        Assert.Equal(States.Attack, enemy.m_State);

        Assert.True(_arena.Until(() => Objects.FindAll<Shuriken>().Any(s => s.launchedAt > revivedAt), 2), "no shuriken thrown after the revive");
    }
}
