/*
 * Throws shurikens at a player in a simulated arena and checks the hit, the flight past an immune
 * player and the reuse of spent ones. A shuriken that is done is deactivated rather than
 * destroyed, so the tests read ActiveSelf and search with or without inactive objects. Some tests
 * place the shuriken themselves through Throw, others call ThrowShuriken on the ranged enemy's
 * animation controller.
 */
using System.Numerics;
using Duskhand.Platform;
using TALMOR.Duskhand;

namespace Game.Tests.Enemies;

[Collection("Engine")]
public sealed class ShurikenTests : IDisposable
{
    private readonly EnemyArena _arena = new();

    public void Dispose() => _arena.Dispose();

    /// <summary>A shuriken thrown from 4 units in front of the player, straight at it.</summary>
    private SceneObject Throw()
    {
        _arena.PlacePlayer(new Vector3(0, 0, 5));
        return Objects.Instantiate(EnemyTemplates.Shuriken(), new Vector3(0, 1.3f, 1), Quaternion.Identity);
    }

    [Fact]
    public void A_shuriken_hurts_and_pushes_a_vulnerable_player_and_goes()
    {
        var shuriken = Throw();
        Assert.True(_arena.Until(() => !shuriken.ActiveSelf, 1));
        Assert.Equal(2, _arena.Controller.LifeCount);
        Assert.True(_arena.PlayerBody.Velocity.Z > 2f);
    }

    [Fact]
    public void A_shuriken_that_hits_an_immune_player_neither_hurts_nor_disappears_and_is_put_away_after_4_s()
    {
        // Immunity is set before the throw so that it already holds when the shuriken arrives.
        _arena.Player.isImmune = true;
        var shuriken = Throw();
        _arena.Seconds(1);
        Assert.True(shuriken.ActiveSelf);
        // The player stands at z = 5, so a position beyond 6 means the shuriken went through him.
        Assert.True(shuriken.Transform.Position.Z > 6f, "the shuriken did not fly through");
        Assert.Equal(3, _arena.Controller.LifeCount);
        // Together with the first second this makes 4.1 s, just past the lifetime of 4 s.
        _arena.Seconds(3.1);
        Assert.False(shuriken.ActiveSelf);
    }

    [Fact]
    public void A_throw_hides_the_held_shuriken_for_a_moment_and_sends_a_copy_from_the_spawn_point()
    {
        var enemy = _arena.Enemy(EnemyTemplates.Ranged(), Vector3.Zero);
        _arena.Frames(1);
        var hands = enemy.Transform.GetChild(0).Owner.Get<EnemyAnimController>()!;

        hands.ThrowShuriken();

        Assert.False(hands.shurikenObj!.ActiveSelf);
        var thrown = Objects.FindAll<Shuriken>();
        Assert.Single(thrown);
        Assert.Equal(hands.spawnPoint!.Position, thrown[0].Transform.Position);
        _arena.Seconds(0.32);
        Assert.True(hands.shurikenObj.ActiveSelf);
    }

    [Fact]
    public void Later_throws_reuse_the_shurikens_that_are_done_instead_of_copying_new_ones()
    {
        var enemy = _arena.Enemy(EnemyTemplates.Ranged(), Vector3.Zero);
        _arena.Frames(1);
        var hands = enemy.Transform.GetChild(0).Owner.Get<EnemyAnimController>()!;

        hands.ThrowShuriken();
        _arena.Frames(2);
        hands.ThrowShuriken();
        _arena.Frames(2);
        // The first shuriken is still flying at the second throw, so it cannot be reused and a
        // second copy is needed.
        Assert.Equal(2, Objects.FindAll<Shuriken>().Length);

        _arena.Seconds(4.1);
        // This search skips inactive objects, so an empty result means both were put away, not
        // that they are gone.
        Assert.Empty(Objects.FindAll<Shuriken>());
        hands.ThrowShuriken();
        _arena.Frames(2);
        hands.ThrowShuriken();
        hands.ThrowShuriken();
        _arena.Frames(2);

        var thrown = Objects.FindAll<Shuriken>(includeInactive: true);
        // Three throws meet two spent shurikens: two are reused and only the third needs a copy,
        // giving 3 in all instead of 5.
        Assert.Equal(3, thrown.Length);
        Assert.All(thrown, s => Assert.True(s.Owner.ActiveSelf));
        Assert.All(thrown, s => Assert.True(s.rb!.Velocity.Length() > 8f, "a reused shuriken flies again"));
    }
}
