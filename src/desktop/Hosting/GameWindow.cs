using Duskhand.Desktop.Rendering;
using Duskhand.Desktop.Settings;
using Duskhand.Desktop.Startup;
using Raylib_cs;

namespace Duskhand.Desktop.Hosting;

/// <summary>The resizable "Duskhand" window: 60 frames a second (uncapped with --fast), vsync and 4× multisampling as the picture options say, Esc kept for pausing.</summary>
internal sealed class GameWindow : IDisposable
{
    public const string Title = "Duskhand";

    private readonly StopSignal _stopSignal = new();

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

    /// <summary>Opens the window at the size the command line names, else the stored one; placed where it last was when that is on a screen.</summary>
    public static GameWindow? Open(HostOptions options, DesktopSettings stored, RenderOptions picture)
    {
        var (width, height) = options.SizeGiven || stored.WindowSize is not { } size ? (options.Width, options.Height) : size;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (picture.Vsync && !options.FixedClock) flags |= ConfigFlags.VSyncHint;
        if (picture.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        DriverThread.Request();
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady()) return null;
        Raylib.SetWindowMinSize(DesktopSettings.MinWidth, DesktopSettings.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        // A fast run draws its frames back to back: its game clock is fixed, so it needs no waiting to keep time.
        Raylib.SetTargetFPS(options.FixedClock ? 0 : 60);
        if (!options.SizeGiven && stored.WindowPosition is { } at && OnSomeMonitor(at.X, at.Y, width, height)) Raylib.SetWindowPosition(at.X, at.Y);
        if (options.Fullscreen || stored.Fullscreen) Raylib.ToggleBorderlessWindowed();
        return new GameWindow();
    }

    // A window stored on a monitor that has since gone would open out of sight.
    private static bool OnSomeMonitor(int x, int y, int width, int height)
    {
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var origin = Raylib.GetMonitorPosition(i);
            var right = origin.X + Raylib.GetMonitorWidth(i);
            var bottom = origin.Y + Raylib.GetMonitorHeight(i);
            if (x < right - 40 && x + width > origin.X + 40 && y >= origin.Y - 10 && y < bottom - 40) return true;
        }
        return false;
    }

    /// <summary>Takes in the window system's events for a frame that isn't drawn (presenting a frame does it otherwise).</summary>
    public void PollEvents() => Raylib.PollInputEvents();

    public bool CloseRequested => Raylib.WindowShouldClose() || _stopSignal.Requested;

    public static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public void Dispose()
    {
        Raylib.CloseWindow();
        _stopSignal.Dispose();
    }
}
