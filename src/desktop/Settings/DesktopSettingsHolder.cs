using Duskhand.Platform;
using Duskhand.Platform.Audio;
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
        AudioSystem.Of(engine).MasterVolume = settings.MasterVolume;
    }

    public DesktopSettings Current { get; private set; }

    /// <summary>Takes a changed setting from the pause menu: applied at once and stored at once.</summary>
    public void Change(DesktopSettings changed)
    {
        Current = changed with { WindowSize = Current.WindowSize, WindowPosition = Current.WindowPosition, Fullscreen = Current.Fullscreen };
        AudioSystem.Of(_engine).MasterVolume = Current.MasterVolume;
        var store = _engine.Preferences;
        store.SetFloat(DesktopSettings.SensitivityKey, Current.MouseSensitivity);
        store.SetString(DesktopSettings.InvertKey, Current.Invert == LookInversion.Horizontal ? "horizontal" : "none");
        store.SetFloat(DesktopSettings.VolumeKey, Current.MasterVolume);
        store.Save();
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
