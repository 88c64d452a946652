/*
 * Chooses items of the pause menu while a level of the real game is running and checks what they
 * do to time, sound and progress. The constructor brings the game that far by loading the game
 * scene and pressing Play, so each test starts inside a level. Time moves only when Seconds steps
 * the engine, which lets a test compare the state before and after a known number of frames.
 */
using Duskhand.Desktop.Hosting;
using Duskhand.Desktop.Settings;
using Duskhand.Platform;
using Duskhand.Platform.Audio;
using Duskhand.Platform.UI;
using TALMOR.Duskhand;

namespace Desktop.Tests;

/// <summary>The pause menu's items on the shipped game, headless.</summary>
[Collection("Engine")]
public sealed class PauseActionsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("duskhand-pause-").FullName;
    private readonly Engine _engine;
    private readonly PauseActions _actions;

    /// <summary>
    /// The scene gets 1.5 seconds before Play is looked up and another second after the click. The
    /// button must exist by then, as the lookup isn't checked for null.
    /// </summary>
    public PauseActionsTests()
    {
        _engine = new Engine(new EngineOptions { DataDirectory = _folder, LogToConsole = false });
        GameContent.Register(_engine);
        var settings = new DesktopSettingsHolder(_engine, new DesktopSettings(), remember: false);
        _actions = new PauseActions(_engine, null, new PlayFocus(_engine), settings);
        _engine.Scenes.LoadNow(SceneNames.GameScene);
        Seconds(1.5);
        Assert.True(UiInput.Click(Objects.FindByName("Play")!.Get<Button>()!));
        Seconds(1);
    }

    /// <summary>
    /// The engine is disposed first because the folder is its data directory.
    /// </summary>
    public void Dispose()
    {
        _engine.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Runs 60 steps for each second and cuts off a fraction of a step: 1.5 gives 90 steps and 0.5
    /// gives 30. The steps go on while the game is paused, even though game time doesn't.
    /// </summary>
    private void Seconds(double seconds)
    {
        for (var i = 0; i < (int)(seconds * 60); i++) _engine.Step();
    }

    [Fact]
    public void Pausing_stops_game_time_and_the_sound_switch_is_stored_as_the_games_settings_store_it()
    {
        _actions.Pause();
        // Sixty steps in the pause must leave the time exactly equal, and half a second after
        // Resume it must have grown.
        var before = _engine.Time.Time;
        Seconds(1);
        Assert.Equal(before, _engine.Time.Time);
        Assert.Equal(PauseItem.RestartLevel, _actions.Menu.Items[3]);

        _actions.Choose(PauseItem.Sound);
        Assert.True(AudioSystem.Of(_engine).Paused);
        // The stored value says whether sound is off: "True" goes with a paused audio system, and
        // choosing the item again stores "False".
        Assert.Equal("True", _engine.Preferences.GetString(PlayerPrefsKey.SOUND));
        // The level's settings panel shows the switch the menu made.
        var canvas = Objects.FindFirst<SettingsManager>()!.Transform.Parent!.Owner;
        // One of the two buttons is inactive, so the search has to include inactive objects or
        // Single would not find it.
        var buttons = canvas.GetAllInChildren<Button>(includeInactive: true);
        Assert.True(buttons.Single(b => b.Owner.Name == "Sound Off").Owner.ActiveSelf);
        Assert.False(buttons.Single(b => b.Owner.Name == "Sound On").Owner.ActiveSelf);
        _actions.Choose(PauseItem.Sound);
        Assert.Equal("False", _engine.Preferences.GetString(PlayerPrefsKey.SOUND));

        _actions.Choose(PauseItem.Resume);
        Seconds(0.5);
        Assert.True(_engine.Time.Time > before);
    }

    [Fact]
    public void Restarting_from_the_pause_menu_runs_the_level_again_under_the_same_number()
    {
        var number = GameController.Instance.PlayCount;
        // The scene object is kept to prove a real reload: the name is the same afterwards, but
        // the instance must be another.
        var scene = _engine.Scenes.Active;

        _actions.Pause();
        _actions.Choose(PauseItem.RestartLevel);
        Assert.False(_actions.Paused);
        Seconds(3);

        Assert.NotSame(scene, _engine.Scenes.Active);
        Assert.Equal(SceneNames.GameScene, _engine.Scenes.ActiveName);
        Assert.Equal(number, GameController.Instance.PlayCount);
    }

    /// <summary>
    /// The number is how far the level index and the play count should move after a win. From index
    /// 0 and count n, a restart ends at 0 and n, and the main menu at 1 and n + 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Leaving_a_won_level_from_the_pause_menu_shows_the_number_of_the_map_played_next(bool toMenu, int levelsOn)
    {
        var item = toMenu ? PauseItem.MainMenu : PauseItem.RestartLevel;
        var number = GameController.Instance.PlayCount;
        var index = _engine.Preferences.GetInt(PlayerPrefsKey.LEVEL_INDEX, 0);
        GameController.Instance.Victory();
        Seconds(1);

        _actions.Pause();
        _actions.Choose(item);
        Seconds(3);
        // The main menu ends in another scene, so the level has to be loaded and Play pressed
        // again before the play count can be compared; a restart is already back in the level.
        if (item == PauseItem.MainMenu)
        {
            Assert.Equal(SceneNames.MenuScene, _engine.Scenes.ActiveName);
            _engine.Scenes.LoadNow(SceneNames.GameScene);
            Seconds(1.5);
            Assert.True(UiInput.Click(Objects.FindByName("Play")!.Get<Button>()!));
            Seconds(0.5);
        }

        // A restart plays the won map again under its number; the way home moves on to the next map and number.
        Assert.Equal(index + levelsOn, _engine.Preferences.GetInt(PlayerPrefsKey.LEVEL_INDEX, 0));
        Assert.Equal(number + levelsOn, GameController.Instance.PlayCount);
    }
}
