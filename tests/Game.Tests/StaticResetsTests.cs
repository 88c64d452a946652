/*
 * Fills static state under one GameWorld, disposes it, starts a second one and checks that none of
 * that state shows through. The handlers are never removed by hand, so heard stays at 0 only if
 * the change of worlds drops them.
 */
using Duskhand.Platform;
using TALMOR;
using TALMOR.Duskhand;
using Helper = TALMOR.Duskhand.Helper;

namespace Game.Tests;

[Collection("Engine")]
public sealed class StaticResetsTests
{
    [Fact]
    public void A_reset_leaves_nothing_of_the_previous_engine_behind()
    {
        var heard = 0;
        PlayerData? oldData;
        using (var old = new GameWorld())
        {
            // Registered as a factory in both worlds, so a PlayerData equal to the old one could
            // only come from a leftover reference.
            old.Engine.Resources.Register("PlayerData", () => new PlayerData());
            oldData = PlayerData.Instance;
            GameController.OnGameStart += () => heard++;
            GameController.OnPlayerDead += _ => heard++;
            PlayerData.OnCurrencyUpdated += (_, _) => heard++;
            new SceneObject("pooler").Add<ObjectPooler>();
            Helper.totalEnemies = 4;
            CoinManager.Coins = 9;
            Assert.NotNull(oldData);
        }

        using var fresh = new GameWorld();
        fresh.Engine.Resources.Register("PlayerData", () => new PlayerData());
        var controller = new SceneObject("GameController").Add<GameController>();
        fresh.Frames(1);
        // Starting and ending a game gives any surviving handler its chance to count.
        controller.StartGame();
        controller.GameOver();

        Assert.Equal(0, heard);
        Assert.NotSame(oldData, PlayerData.Instance);
        Assert.Null(ObjectPooler.SharedInstance);
        Assert.Equal(0, Helper.totalEnemies);
        Assert.Equal(0, CoinManager.Coins);
    }
}
