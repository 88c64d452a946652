using Duskhand.Desktop.Audio;
using Duskhand.Desktop.Settings;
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

    private static readonly DesktopSettings Defaults = new();

    private readonly DesktopSettingsHolder? _settings;

    /// <param name="settings">The desktop settings the menu changes; without them (a replay) its setting items do nothing.</param>
    public PauseActions(Engine engine, RaylibAudioBackend? audio, PlayFocus focus, DesktopSettingsHolder? settings = null)
    {
        _engine = engine;
        _audio = audio;
        _focus = focus;
        _settings = settings;
    }

    /// <summary>What the menu shows beside its items.</summary>
    public MenuState State
    {
        get
        {
            var s = _settings?.Current ?? Defaults;
            return new MenuState(SoundOn, s.MouseSensitivity, s.Invert == LookInversion.Horizontal, s.MasterVolume);
        }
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

    /// <summary>Carries out <paramref name="item"/>; a setting steps by <paramref name="step"/> (left −1, right 1; a click or Return steps up).</summary>
    public void Choose(PauseItem item, int step = 0)
    {
        if (step == 0) step = 1;
        // A setting's step is part of the choice: the replay needs it to step the same way.
        _engine.Input.Tap?.Host($"{item}:{step}");
        if (_settings is null && PauseMenu.IsSetting(item)) return;
        var current = _settings?.Current ?? Defaults;
        switch (item)
        {
            case PauseItem.MouseSpeed:
                var speeds = PauseMenu.MouseSpeeds;
                var next = PauseMenu.NearestSpeed(current.MouseSensitivity) + step;
                // Stepping up past the fastest comes round to the slowest, so a click alone reaches every speed.
                next = (next % speeds.Length + speeds.Length) % speeds.Length;
                _settings!.Change(current with { MouseSensitivity = speeds[next] });
                break;
            case PauseItem.InvertLook:
                _settings!.Change(current with { Invert = current.Invert == LookInversion.None ? LookInversion.Horizontal : LookInversion.None });
                break;
            case PauseItem.Volume:
                var tenths = (int)MathF.Round(current.MasterVolume * 10) + step;
                tenths = (tenths % 11 + 11) % 11;
                _settings!.Change(current with { MasterVolume = tenths / 10f });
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
