using Duskhand.Desktop.Startup;
using Raylib_cs;

namespace Duskhand.Desktop.Hosting;

/// <summary>The resizable "Duskhand" window: 60 frames a second (vsync where the display has it), Esc kept for pausing.</summary>
internal sealed class GameWindow : IDisposable
{
    public const string Title = "Duskhand";

    private GameWindow()
    {
    }

    /// <summary>
    /// False when there is nowhere to open a window. The library ends the process instead of failing when it can't reach a
    /// display, so this is checked first.
    /// </summary>
    public static bool DisplayAvailable =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static GameWindow? Open(HostOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (!Raylib.IsWindowReady()) return null;
        Raylib.SetWindowMinSize(135, 240);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        return new GameWindow();
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public void Dispose() => Raylib.CloseWindow();
}
