/*
 * Checks the static coin count: how updates are calculated and saved, and when the stored count is
 * read back. The world keeps its preferences in a folder on disk, so a second store opened there
 * can show what was really written.
 */
using Duskhand.Platform;
using TALMOR;

namespace Utilities.Tests;

[Collection("Engine")]
public sealed class CoinManagerTests : IDisposable
{
    private readonly UtilityWorld _world = new(onDisk: true);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Results may go below zero, an operation that is neither Add nor Sub changes nothing, and
    /// sums beyond the int range stop at its limit instead of wrapping round.
    /// </summary>
    [Theory]
    [InlineData(5, 10, CoinOperation.Sub, -5)]
    [InlineData(5, 10, CoinOperation.Add, 15)]
    [InlineData(5, 10, (CoinOperation)7, 5)]
    [InlineData(int.MaxValue - 1, 10, CoinOperation.Add, int.MaxValue)]
    [InlineData(int.MinValue + 1, 10, CoinOperation.Sub, int.MinValue)]
    public void Every_update_is_stored_and_saved(int coins, int amount, CoinOperation operation, int expected)
    {
        CoinManager.Coins = coins;

        CoinManager.UpdateCoins(amount, operation);

        Assert.Equal(expected, CoinManager.Coins);
        _world.Engine.Preferences.Flush();
        var onDisk = new PreferenceStore(_world.Folder, _world.Engine.Log);
        // The fallback 12345 matches no expected value, so a missing key cannot pass.
        Assert.Equal(expected, onDisk.GetInt("Coins", 12345));
    }

    [Fact]
    public void The_stored_count_is_loaded_once_after_the_first_scene_is_created()
    {
        Prefs.SetInt("Coins", 42);
        CoinManager.RunAfterFirstSceneLoad(_world.Engine);
        // Registering does not load yet; the 42 is read only once a scene has been loaded.
        Assert.Equal(0, CoinManager.Coins);

        _world.Load("first", _ => { });
        Assert.Equal(42, CoinManager.Coins);

        // The changed preference is ignored by the second load, so a later scene cannot overwrite
        // the count held in memory.
        Prefs.SetInt("Coins", 7);
        _world.Load("second", _ => { });
        Assert.Equal(42, CoinManager.Coins);
    }
}
