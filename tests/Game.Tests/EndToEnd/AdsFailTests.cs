using Duskhand.Platform;
using Duskhand.Platform.Services;
using Duskhand.Platform.UI;
using TALMOR.Duskhand;

namespace Game.Tests.EndToEnd;

/// <summary>With every ad load failing, each end-screen button still leads somewhere: nobody is stuck on a screen.</summary>
[Collection("Engine")]
public sealed class AdsFailTests : IDisposable
{
    private readonly PlayWorld _play = new();

    public AdsFailTests() => PlatformServices.Of(_play.Engine).Ads = new HouseAdNetwork(HouseAdMode.Fail, seed: 1);

    public void Dispose() => _play.Dispose();

    private static Button Shown(string name) =>
        Objects.FindAll<Button>().Single(b => b.Owner.Name == name && b.Owner.ActiveInHierarchy);

    private GameController WaitForNewLevel(GameController old)
    {
        Assert.True(_play.Until(() => GameController.Instance is { } g && !ReferenceEquals(g, old) && g.IsLive(), 5), "the scene reloads");
        _play.Frame();
        Assert.True(UiInput.Click(Shown("Play")));
        _play.Frame();
        return _play.Game;
    }

    /// <summary>Run in a process of its own by <see cref="AdsFailRuns"/>.</summary>
    internal void A_player_wins_restarts_and_goes_on_through_every_end_screen_button_without_a_single_ad()
    {
        _play.WithBot(new AutoplayOptions { Levels = 1 }).FromMenu();
        Assert.True(_play.Until(() => _play.Bot!.Finished, 200), _play.Record.ToJson());
        var game = _play.Game;
        Assert.True(game.IsGameOver && !game.HasLost);
        _play.WithoutBot();
        _play.Frame();
        Assert.True(UiInput.Click(Shown("Next")));
        Assert.True(_play.Until(() => _play.Engine.Scenes.ActiveName == SceneNames.GameScene && !ReferenceEquals(GameController.Instance, game), 10),
            "NEXT LEVEL goes on by itself");
        Assert.Equal(1, _play.StoredInt(PlayerPrefsKey.LEVEL_INDEX));

        // Lost: revive has no ad to show, so it says so; restart arrives after its wait and reloads.
        _play.Frame();
        Assert.True(UiInput.Click(Shown("Play")));
        game = _play.Game;
        game.DecreaseHealth();
        game.DecreaseHealth();
        game.DecreaseHealth();
        Assert.True(game.HasLost);
        Assert.True(UiInput.Click(Shown("Revive")));
        Assert.Contains(Objects.FindAll<Alert>(), a => a.alertText!.Text == AdManager.NotAvailable);
        Assert.True(game.HasLost);
        _play.Seconds(3.1);
        Assert.True(UiInput.Click(Shown("Restart")));
        game = WaitForNewLevel(game);
        Assert.Equal(1, _play.StoredInt(PlayerPrefsKey.LEVEL_INDEX));

        // Won again: HOME also goes on by itself, to the menu, and the won level counts: PLAY there starts the next one.
        game.Victory();
        _play.Seconds(5.1);
        Assert.True(UiInput.Click(Shown("Home")));
        Assert.True(_play.Until(() => _play.Engine.Scenes.ActiveName == SceneNames.MenuScene, 5), "HOME goes to the menu");
        Assert.Equal(2, _play.StoredInt(PlayerPrefsKey.LEVEL_INDEX));
        _play.Seconds(1.1);
        Assert.True(UiInput.Click(Shown("Play")));
        Assert.True(_play.Until(() => _play.Engine.Scenes.ActiveName == SceneNames.GameScene && GameController.Instance is { } g && g.IsLive() && !ReferenceEquals(g, game), 5));
        _play.Frame();
        Assert.Equal(2, Objects.FindFirst<LevelController>()!.LevelIndex);
        Assert.False(_play.Game.IsGameOver);
    }
}

/// <summary>The long run of <see cref="AdsFailTests"/> in a process of its own.</summary>
public sealed class AdsFailRuns
{
    [Fact]
    public Task A_player_wins_restarts_and_goes_on_through_every_end_screen_button_without_a_single_ad() => SideBySide.Run<AdsFailTests>(nameof(AdsFailTests.A_player_wins_restarts_and_goes_on_through_every_end_screen_button_without_a_single_ad));
}
