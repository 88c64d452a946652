using Duskhand.Desktop.Settings;
using Raylib_cs;

namespace Duskhand.Desktop.Hosting;

/// <summary>The real window as the options screen works it: its size, fullscreen (remembered in the settings) and vsync.</summary>
internal sealed class RaylibWindowControls : IWindowControls
{
    private readonly DesktopSettingsHolder _settings;

    public RaylibWindowControls(DesktopSettingsHolder settings) => _settings = settings;

    public (int Width, int Height) Size => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void ToggleFullscreen() => _settings.ToggleFullscreen();

    public void Resize(int width, int height) => _settings.ResizeWindow(width, height);

    public void SetVsync(bool on)
    {
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }
}
