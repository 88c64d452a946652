using Duskhand.Desktop.Audio;
using Duskhand.Desktop.Settings;
using Duskhand.Platform;
using Duskhand.Platform.Audio;
using Duskhand.Platform.Services;
using TALMOR.Duskhand;

namespace Duskhand.Desktop.Hosting;

/// <summary>
/// What the pause menu's items do: pause and resume (game time and the sound stop), the sound switch stored under the
/// game's "Sound" key, the OPTIONS screen (also opened from the game's own menu, through the platform's options
/// service; its back then resumes), restarting the level or returning to the menu (the running level is given up first,
/// so it keeps its level number), and quitting.
/// </summary>
internal sealed class PauseActions : IOptionsScreen
{
    private readonly Engine _engine;
    private readonly RaylibAudioBackend? _audio;
    private readonly PlayFocus _focus;
    private readonly PauseControl _pause = new();

    /// <param name="settings">The desktop settings the options change; without them (a replay) there are no options.</param>
    /// <param name="window">The window the options resize and switch; none in a replay.</param>
    public PauseActions(Engine engine, RaylibAudioBackend? audio, PlayFocus focus, DesktopSettingsHolder? settings = null, IWindowControls? window = null)
    {
        _engine = engine;
        _audio = audio;
        _focus = focus;
        if (settings is not null && window is not null) Options = new OptionsActions(engine, settings, window);
    }

    /// <summary>What the menu shows beside its items.</summary>
    public MenuState State => new(SoundOn);

    public PauseMenu Menu { get; } = new();

    /// <summary>The OPTIONS screen, or null where there is nothing to set (a replay).</summary>
    public OptionsActions? Options { get; }

    public bool OptionsOpen => Options?.Menu.IsOpen == true;

    public bool Paused => _pause.Paused;

    /// <summary>True while all sound plays (the game's sound switch is on).</summary>
    public bool SoundOn => !AudioSystem.Of(_engine).Paused;

    public void Toggle()
    {
        if (OptionsOpen) CloseOptions();
        else if (Menu.IsOpen) Resume();
        else Pause();
    }

    /// <summary>Opens OPTIONS from the game's own menu: the game pauses beneath it, and its back resumes.</summary>
    void IOptionsScreen.Open()
    {
        if (Options is null) return;
        Pause();
        Options.Menu.Open(fromPauseMenu: false);
    }

    /// <summary>Back from OPTIONS: to the pause menu it was opened from, else straight back to the game.</summary>
    public void CloseOptions()
    {
        if (Options is null) return;
        var toPauseMenu = Options.Menu.FromPauseMenu;
        Options.Menu.Close();
        if (!toPauseMenu) Resume();
    }

    public void Pause()
    {
        if (_pause.Paused) return;
        _pause.Toggle(_engine);
        if (_audio is not null) _audio.HostPaused = true;
        Menu.Open(inLevel: _focus.Level is not null);
    }

    public void Resume()
    {
        if (!_pause.Paused) return;
        _pause.Toggle(_engine);
        if (_audio is not null) _audio.HostPaused = false;
        Options?.Menu.Close();
        Menu.Close();
    }

    /// <summary>Carries out <paramref name="item"/>; <paramref name="step"/> is kept in the record for older recordings' sake.</summary>
    public void Choose(PauseItem item, int step = 0)
    {
        if (step == 0) step = 1;
        _engine.Input.Tap?.Host($"{item}:{step}");
        switch (item)
        {
            case PauseItem.Options:
                Options?.Menu.Open(fromPauseMenu: true);
                break;
            case PauseItem.Resume:
                Resume();
                break;
            case PauseItem.Sound:
                SwitchSound();
                break;
            case PauseItem.RestartLevel:
                LeaveLevel(SceneNames.GameScene);
                break;
            case PauseItem.MainMenu:
                LeaveLevel(SceneNames.MenuScene);
                break;
            case PauseItem.Quit:
                _engine.Quit();
                break;
        }
    }

    // The same switch and stored value the game's settings use ("Sound" is "True" while all sound is paused); a scene
    // with a settings panel switches through it, so its buttons show the change too.
    private void SwitchSound()
    {
        var audio = AudioSystem.Of(_engine);
        var pause = !audio.Paused;
        if (Objects.FindFirst<SettingsManager>() is { } settings && settings.IsLive())
        {
            settings.ToggleSound(pause);
        }
        else
        {
            audio.Paused = pause;
            _engine.Preferences.SetString(PlayerPrefsKey.SOUND, pause ? "True" : "False");
        }
        _engine.Preferences.Save();
    }

    // Game time runs again first: the transition waits in game seconds.
    private void LeaveLevel(string scene)
    {
        Resume();
        _focus.Level?.LeaveLevel(restarting: scene == SceneNames.GameScene);
        if (Objects.FindFirst<LevelManager>() is { } manager && manager.IsLive())
        {
            if (scene == SceneNames.MenuScene) manager.LoadMenuScene();
            else manager.RestartLevel();
            return;
        }
        _engine.Scenes.LoadNow(scene);
    }
}
