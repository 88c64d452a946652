/*
 * Loads the menu scene headless, lets ten simulated seconds pass and checks that neither a game
 * controller nor a stored play count appeared, the two traces a started level leaves.
 */
using Duskhand.Platform;
using TALMOR.Duskhand;

namespace Game.Tests.Flow;

[Collection("Engine")]
public sealed class MenuSceneTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Waiting_on_the_menu_starts_no_level_and_counts_no_play()
    {
        GameContent.Register(_world.Engine);
        _world.Runner.Load(SceneNames.MenuScene);
        _world.Runner.Seconds(10);
        Assert.Null(Objects.FindFirst<GameController>());
        Assert.False(Prefs.HasKey(PlayerPrefsKey.GAMEPLAY_COUNT));
    }
}
