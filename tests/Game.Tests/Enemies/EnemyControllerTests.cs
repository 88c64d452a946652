/*
 * Tests the enemy state machine in a headless arena, from single frames to whole fights. The table
 * test forces a state and a target and runs exactly one frame; the others let enemies notice,
 * chase, throw, die, freeze and revive by stepping time. Results are read from the enemy's state,
 * its animator bools, its agent and the game controller's life count. Enemies are copied from
 * templates and take a frame or more to start up before a test changes their inner parts.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Animation;
using TALMOR.Duskhand;

namespace Game.Tests.Enemies;

[Collection("Engine")]
public sealed class EnemyControllerTests : IDisposable
{
    private readonly EnemyArena _arena = new();

    public void Dispose() => _arena.Dispose();

    /// <summary>
    /// The animator is reached through the ragdoll, so this gives null once a test has cleared it
    /// there.
    /// </summary>
    private static Animator AnimatorOf(EnemyController enemy) => enemy.m_Ragdoll!.m_Animator!;

    /// <summary>
    /// The order is RUN, then ATTACK, so (false, true) means attacking in place and (false, false)
    /// a frozen enemy.
    /// </summary>
    private static (bool Run, bool Attack) Bools(EnemyController enemy) =>
        (AnimatorOf(enemy).GetBool(AnimatorParams.RUN), AnimatorOf(enemy).GetBool(AnimatorParams.ATTACK));

    /// <summary>
    /// A new state can come a frame before its bools: from Idle with a far player the enemy turns
    /// to Run and leaves both alone, and the next frame in Run sets (true, false). The island has
    /// no complete path to it, so a close combat enemy attacks there although the player is out of
    /// reach. A ranged enemy keeps attacking at any of these distances, and None is never left by
    /// itself.
    /// </summary>
    public static TheoryData<bool, States, string, States, bool?, bool?> Rows => new()
    {
        // kind (close combat?), state before, where the player stands, state after, RUN, ATTACK (null: unchanged)
        { true, States.Idle, "far", States.Run, null, null },
        { true, States.Run, "island", States.Attack, false, true },
        { true, States.Run, "near", States.Attack, false, true },
        { true, States.Run, "far", States.Run, true, false },
        { true, States.Attack, "near", States.Attack, null, null },
        { true, States.Attack, "far", States.Run, null, null },
        { true, States.Attack, "island", States.Attack, false, true },
        { false, States.Attack, "far", States.Attack, false, true },
        { true, States.None, "near", States.None, null, null },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void One_frame_of_the_state_machine(bool closeCombat, States before, string where, States after, bool? run, bool? attack)
    {
        var enemy = _arena.Enemy(closeCombat ? EnemyTemplates.CloseCombat() : EnemyTemplates.Ranged(), Vector3.Zero);
        // Near is 1.2 units ahead, within a close combat blow; far is 8 units ahead, to be reached
        // only by running.
        _arena.PlacePlayer(where switch
        {
            "near" => new Vector3(0, 0, 1.2f),
            "island" => EnemyArena.Island,
            _ => new Vector3(0, 0, 8),
        });
        // The start-up frames come before the target and state are forced, so the measured frame
        // begins with just the values of the row.
        _arena.Frames(2);
        enemy.m_Target = _arena.PlayerObject.Transform;
        enemy.m_State = before;
        // Sentinel values show which bools the row leaves alone.
        AnimatorOf(enemy).SetBool(AnimatorParams.RUN, true);
        AnimatorOf(enemy).SetBool(AnimatorParams.ATTACK, true);

        _arena.Frames(1);

        Assert.Equal(after, enemy.m_State);
        var (isRunning, isAttacking) = Bools(enemy);
        // Both bools were set to true above, so a null in the row expects true, meaning untouched.
        // For Run with a far player the row expects RUN true and ATTACK false.
        Assert.Equal(run ?? true, isRunning);
        Assert.Equal(attack ?? true, isAttacking);
    }

    [Fact]
    public void An_enemy_without_a_target_or_an_animator_does_nothing()
    {
        // The player stands behind both, out of sight.
        var blind = _arena.Enemy(EnemyTemplates.CloseCombat(), Vector3.Zero);
        var numb = _arena.Enemy(EnemyTemplates.CloseCombat(), new Vector3(4, 0, 0));
        _arena.PlacePlayer(new Vector3(2, 0, -6));
        _arena.Frames(1);
        // Each enemy lacks one thing: this one has a target but no animator, the other an animator
        // but no target.
        numb.m_Ragdoll!.m_Animator = null;
        numb.m_Target = _arena.PlayerObject.Transform;

        _arena.Seconds(1);

        Assert.Null(blind.m_Target);
        Assert.Equal(States.Idle, blind.m_State);
        Assert.Equal(States.Idle, numb.m_State);
    }

    [Fact]
    public void A_close_combat_enemy_sees_the_player_runs_up_and_its_blow_lands_once_per_immunity()
    {
        var enemy = _arena.Enemy(EnemyTemplates.CloseCombat(), Vector3.Zero);
        _arena.PlacePlayer(new Vector3(0, 0, 8));
        Assert.True(_arena.Until(() => enemy.m_Target is not null, 0.5), "the player in front was not seen");
        Assert.True(_arena.Until(() => _arena.Controller.LifeCount < 3, 6), "no blow landed");
        // An enemy's origin lies half its height above its feet, while the player's lies at its
        // feet, so the height is taken off before the distance is measured.
        var feet = enemy.Transform.Position - new Vector3(0, EnemyTemplates.HalfHeight, 0);
        Assert.True(Vector3.Distance(feet, _arena.PlayerObject.Transform.Position) <= EnemyTemplates.CloseCombatReach + 0.15f);
        Assert.Equal("Attack", AnimatorOf(enemy).CurrentStateName);
        Assert.True(_arena.Player.isImmune);
        // The push throws the player away along the enemy's forward axis.
        Assert.True(Vector3.Dot(_arena.PlayerBody.Velocity, enemy.Transform.Forward) > 2f);

        // The enemy follows and swings on, but the immune player loses nothing more.
        var hitAt = _arena.Runner.Engine.Time.Time;
        // The immunity lasts 3 s, so at 2.8 s the count must still be 2 although the enemy keeps
        // swinging.
        _arena.Seconds(2.8);
        Assert.Equal(2, _arena.Controller.LifeCount);
        Assert.True(_arena.Until(() => _arena.Controller.LifeCount < 2, 3));
        Assert.True(_arena.Runner.Engine.Time.Time - hitAt >= 3.0);
    }

    [Fact]
    public void Out_of_reach_without_a_complete_path_the_enemy_attacks_in_place_and_stops_refreshing_its_destination()
    {
        var enemy = _arena.Enemy(EnemyTemplates.CloseCombat(), Vector3.Zero);
        _arena.PlacePlayer(new Vector3(0, 0, 10));
        // Waiting for a destination other than zero makes sure that the chase has begun, so there
        // is a real value to compare later.
        Assert.True(_arena.Until(() => enemy.m_State == States.Run && enemy.agent!.Destination != Vector3.Zero, 1));

        _arena.PlacePlayer(EnemyArena.Island);
        _arena.Frames(2);
        // The destination is read only after the switch to Attack, when refreshing must have
        // stopped.
        var destination = enemy.agent!.Destination;
        Assert.Equal(States.Attack, enemy.m_State);
        for (var i = 0; i < 5; i++)
        {
            // The player moves along a diagonal of the island, from (-2, 2) to (2, -2) around its
            // centre, and stays on its 6-unit floor. A refreshed destination would therefore
            // differ from the recorded one.
            _arena.PlacePlayer(EnemyArena.Island + new Vector3(i - 2, 0, 2 - i));
            _arena.Seconds(0.3);
            Assert.Equal(States.Attack, enemy.m_State);
            Assert.Equal((false, true), Bools(enemy));
            Assert.Equal(destination, enemy.agent.Destination);
        }
        Assert.Equal(3, _arena.Controller.LifeCount);
    }

    [Fact]
    public void A_ranged_enemy_starts_attacking_2_s_after_its_first_frame_with_a_target_and_only_turns_and_throws()
    {
        var enemy = _arena.Enemy(EnemyTemplates.Ranged(), Vector3.Zero);
        // The player stands 45 degrees to the side, so the enemy has to turn to face it.
        _arena.PlacePlayer(new Vector3(6, 0, 6));
        enemy.m_Target = _arena.PlayerObject.Transform;
        var start = enemy.Transform.Position;

        // The switch comes 2 s after the first frame with a target: 1.96 s is still before it, and
        // 2.06 s is past it.
        _arena.Seconds(1.96);
        Assert.Equal(States.Idle, enemy.m_State);
        Assert.True(enemy.isWaiting);
        _arena.Seconds(0.1);
        Assert.Equal(States.Attack, enemy.m_State);

        // An immune player loses no life to the shurikens while the throwing is watched.
        _arena.Player.isImmune = true;
        _arena.Seconds(2);
        Assert.Equal(States.Attack, enemy.m_State);
        Assert.Equal((false, true), Bools(enemy));
        Assert.True(Vector3.Distance(start, enemy.Transform.Position) < 0.05f, "a ranged enemy moved");
        var toPlayer = Vector3.Normalize(_arena.PlayerObject.Transform.Position - enemy.Transform.Position);
        // A dot product above 0.99 allows an error of about 8 degrees.
        Assert.True(Vector3.Dot(enemy.Transform.Forward, toPlayer) > 0.99f, "the ranged enemy does not face the player");
        Assert.NotEmpty(Objects.FindAll<Shuriken>());
    }

    [Theory]
    [InlineData("Horizontal", 1)]
    [InlineData("Vertical", 2)]
    [InlineData("", 2)]
    public void Death_shows_the_cut_body_and_hides_the_enemy_3_s_later(string cut, int shown)
    {
        var enemy = _arena.Enemy(EnemyTemplates.CloseCombat(), Vector3.Zero);
        _arena.Frames(1);

        enemy.Dead(true, cut);

        var children = Enumerable.Range(0, 3).Select(i => enemy.Transform.GetChild(i).Owner.ActiveSelf).ToArray();
        // Just one of the first three children may be active: child 0 is the whole body, 1 the
        // horizontal cut and 2 the vertical one. For shown = 1 the expected array is (false, true,
        // false).
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == shown).ToArray(), children);
        Assert.Equal(States.Dead, enemy.m_State);
        Assert.False(enemy.agent!.Enabled);
        Assert.False(AnimatorOf(enemy).Enabled);
        // The enemy is still shown at 2.9 s and gone at 3.1 s.
        _arena.Seconds(2.9);
        Assert.True(enemy.Owner.ActiveSelf);
        _arena.Seconds(0.2);
        Assert.False(enemy.Owner.ActiveSelf);
    }

    [Fact]
    public void The_last_counted_death_wins_the_level_and_a_second_hit_on_a_dead_enemy_counts_nothing()
    {
        var first = _arena.Enemy(EnemyTemplates.CloseCombat(), new Vector3(-3, 0, 0));
        var second = _arena.Enemy(EnemyTemplates.Ranged(), new Vector3(3, 0, 0));
        _arena.Frames(1);
        Assert.Equal(2, Helper.totalEnemies);

        first.Dead(true, "Horizontal");
        // If this second call counted, the total would drop to 0 and the level would be won with
        // an enemy still alive.
        first.Dead(true, "Horizontal");
        Assert.Equal(1, Helper.totalEnemies);
        Assert.False(_arena.Controller.IsGameOver);

        second.Dead(true, "Vertical");
        Assert.Equal(0, Helper.totalEnemies);
        Assert.True(_arena.Controller.IsGameOver);
        // Lives are untouched, so the game over is a win.
        Assert.Equal(3, _arena.Controller.LifeCount);
    }

    [Fact]
    public void Enemies_freeze_while_the_player_is_dead_and_resume_on_revive_but_a_dead_one_stays_dead()
    {
        var living = _arena.Enemy(EnemyTemplates.CloseCombat(), new Vector3(-4, 0, 0));
        var dead = _arena.Enemy(EnemyTemplates.CloseCombat(), new Vector3(4, 0, 0));
        _arena.PlacePlayer(new Vector3(0, 0, 10));
        Assert.True(_arena.Until(() => living.m_State == States.Run && dead.m_State == States.Run, 1));
        dead.Dead(true, "Vertical");
        var deadAt = dead.Transform.Position;

        _arena.Player.isImmune = false;
        for (var hit = 0; hit < 3; hit++)
        {
            // A lost life makes the player immune, so the flag is cleared before each hit;
            // otherwise only the first of the three would count.
            _arena.Player.isImmune = false;
            _arena.Controller.DecreaseHealth();
        }
        Assert.True(_arena.Controller.IsGameOver);
        Assert.True(_arena.Player.isDead);
        _arena.Frames(1);
        Assert.Equal(States.None, living.m_State);
        Assert.False(living.agent!.Enabled);
        Assert.True(living.m_Ragdoll!.m_Rigidbody!.IsKinematic);
        Assert.Equal((false, false), Bools(living));
        var frozenAt = living.Transform.Position;
        _arena.Seconds(1);
        // The positions must match exactly: a kinematic body with its agent off must not drift at
        // all.
        Assert.Equal(frozenAt, living.Transform.Position);

        _arena.Player.Revive();
        _arena.Controller.Revive();
        // No frame runs between the revive and this check, so the enemies are reset within the
        // calls themselves.
        Assert.Equal(States.Idle, living.m_State);
        Assert.True(living.agent.Enabled);
        Assert.False(living.m_Ragdoll.m_Rigidbody.IsKinematic);
        _arena.Seconds(1);
        Assert.True(Vector3.Distance(frozenAt, living.Transform.Position) > 1f, "the revived enemy does not chase");

        Assert.Equal(States.Dead, dead.m_State);
        Assert.False(dead.agent!.Enabled);
        Assert.Equal(deadAt, dead.Transform.Position);
    }
}
