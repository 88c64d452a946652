using Duskhand.Platform;
using Duskhand.Platform.Audio;
using Duskhand.Platform.Rendering;
using TALMOR.Duskhand;
using Raylib_cs;

namespace Duskhand.Desktop.Settings;

/// <summary>
/// The desktop settings of a window run: applied at the start (master volume), followed as they change (F11), and
/// written back with the window's size and position when a person's run ends, so the next start opens the same way.
/// Runs that stop by themselves (tests, benchmarks, the bot) leave the stored window alone.
/// </summary>
internal sealed class DesktopSettingsHolder
{
    private readonly Engine _engine;
    private readonly bool _remember;
    private (int Width, int Height)? _windowedSize;
    private (int X, int Y)? _windowedPosition;

    public DesktopSettingsHolder(Engine engine, DesktopSettings settings, bool remember)
    {
        _engine = engine;
        _remember = remember;
        Current = settings;
        _windowedSize = settings.WindowSize;
        _windowedPosition = settings.WindowPosition;
        ApplyToEngine();
    }

    public DesktopSettings Current { get; private set; }

    /// <summary>Takes a changed setting from the options: applied at once and stored at once.</summary>
    public void Change(DesktopSettings changed)
    {
        Current = changed with { WindowSize = Current.WindowSize, WindowPosition = Current.WindowPosition, Fullscreen = Current.Fullscreen };
        ApplyToEngine();
        Current.SaveOptions(_engine.Preferences);
        _engine.Preferences.Save();
    }

    /// <summary>What takes effect in the engine and the game: the volumes, the field of view and the prompts' key names.</summary>
    private void ApplyToEngine()
    {
        var audio = AudioSystem.Of(_engine);
        audio.MasterVolume = Current.MasterVolume;
        AudioOutput.EffectsVolume = Current.EffectsVolume;
        AudioOutput.MusicVolume = Current.MusicVolume;
        Camera.ViewWidening = Current.FieldOfView / (float)DesktopSettings.SceneFieldOfView;
        var keys = Current.Keys;
        ControlNames.ThrowKey = Input.KeyBindings.KeyName(keys[Input.BoundAction.Throw]);
        ControlNames.SuperKey = Input.KeyBindings.KeyName(keys[Input.BoundAction.Super]);
        ControlNames.PauseKey = Input.KeyBindings.KeyName(keys[Input.BoundAction.Pause]);
        ControlNames.TurnKeys = Input.KeyBindings.KeyName(keys[Input.BoundAction.TurnLeft]) + " / " + Input.KeyBindings.KeyName(keys[Input.BoundAction.TurnRight]);
        ControlNames.MoveKeys = string.Join(' ', Input.KeyBindings.KeyName(keys[Input.BoundAction.MoveForward]), Input.KeyBindings.KeyName(keys[Input.BoundAction.MoveLeft]),
            Input.KeyBindings.KeyName(keys[Input.BoundAction.MoveBack]), Input.KeyBindings.KeyName(keys[Input.BoundAction.MoveRight]));
    }

    /// <summary>Resizes the window (leaving fullscreen first) and remembers the size for the next start.</summary>
    public void ResizeWindow(int width, int height)
    {
        if (Current.Fullscreen) ToggleFullscreen();
        Raylib.SetWindowSize(width, height);
        _windowedSize = (width, height);
    }

    public void ToggleFullscreen()
    {
        if (!Current.Fullscreen) NoteWindowedGeometry();
        Hosting.GameWindow.ToggleFullscreen();
        Current = Current with { Fullscreen = !Current.Fullscreen };
    }

    /// <summary>Stores the settings with the window as it is now (or as it was before going fullscreen).</summary>
    public void SaveAtExit()
    {
        if (!_remember) return;
        if (!Current.Fullscreen) NoteWindowedGeometry();
        Current = Current with { WindowSize = _windowedSize, WindowPosition = _windowedPosition, MasterVolume = AudioSystem.Of(_engine).MasterVolume };
        Current.Save(_engine.Preferences);
    }

    private void NoteWindowedGeometry()
    {
        _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var position = Raylib.GetWindowPosition();
        _windowedPosition = ((int)position.X, (int)position.Y);
    }
}
