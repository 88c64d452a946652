using Duskhand.Desktop.Audio;
using Duskhand.Platform;
using Duskhand.Platform.Audio;
using TALMOR.Duskhand;

namespace Duskhand.Desktop.Hosting;

/// <summary>
/// What the pause menu's items do: pause and resume (game time and the sound stop), the sound switch stored under the
/// game's "Sound" key, restarting the level or returning to the menu (the running level is given up first, so it keeps
/// its level number), and quitting.
/// </summary>
internal sealed class PauseActions
{
    private readonly Engine _engine;
    private readonly RaylibAudioBackend? _audio;
    private readonly PlayFocus _focus;
    private readonly PauseControl _pause = new();

    public PauseActions(Engine engine, RaylibAudioBackend? audio, PlayFocus focus)
    {
        _engine = engine;
        _audio = audio;
        _focus = focus;
    }

    public PauseMenu Menu { get; } = new();

    public bool Paused => _pause.Paused;

    /// <summary>True while all sound plays (the game's sound switch is on).</summary>
    public bool SoundOn => !AudioSystem.Of(_engine).Paused;

    public void Toggle()
    {
        if (Menu.IsOpen) Resume();
        else Pause();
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
        Menu.Close();
    }

    public void Choose(PauseItem item)
    {
        _engine.Input.Tap?.Host(item.ToString());
        switch (item)
        {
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

    // The same switch and stored value the game's settings use: "Sound" is "True" while all sound is paused.
    private void SwitchSound()
    {
        var audio = AudioSystem.Of(_engine);
        audio.Paused = !audio.Paused;
        _engine.Preferences.SetString(PlayerPrefsKey.SOUND, audio.Paused ? "True" : "False");
        _engine.Preferences.Save();
    }

    // Game time runs again first: the transition waits in game seconds.
    private void LeaveLevel(string scene)
    {
        Resume();
        _focus.Level?.AbandonLevel();
        if (Objects.FindFirst<LevelManager>() is { } manager && manager.IsLive())
        {
            if (scene == SceneNames.MenuScene) manager.LoadMenuScene();
            else manager.RestartLevel();
            return;
        }
        _engine.Scenes.LoadNow(scene);
    }
}
