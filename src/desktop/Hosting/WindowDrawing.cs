using Duskhand.Desktop.Rendering;
using Duskhand.Platform;
using Raylib_cs;

namespace Duskhand.Desktop.Hosting;

/// <summary>The drawing side of a window frame: the engine's picture with the host's layer on top, and --screenshot.</summary>
internal sealed class WindowDrawing
{
    private readonly Engine _engine;
    private readonly ScreenRenderer _renderer;
    private readonly string? _screenshot;
    private bool _screenshotTaken;

    /// <summary>Why the screenshot couldn't be written, or null.</summary>
    public string? ScreenshotProblem { get; private set; }

    public WindowDrawing(Engine engine, ScreenRenderer renderer, string? screenshot)
    {
        _engine = engine;
        _renderer = renderer;
        _screenshot = screenshot;
    }

    /// <summary>Draws the frame (and writes the screenshot when asked); <see cref="Present"/> shows it.</summary>
    public void Draw(HostLayer layer, bool takeScreenshot)
    {
        Raylib.BeginDrawing();
        _renderer.Draw(_engine, layer);
        if (takeScreenshot) TakeScreenshot();
    }

    public void Present()
    {
        Raylib.EndDrawing();
        _renderer.DrawShadowsForNextFrame();
    }

    /// <summary>When the run ended before its last frame was drawn, draws once more so the screenshot has a picture.</summary>
    public void EnsureScreenshot(HostLayer layer)
    {
        if (_screenshot is null || _screenshotTaken) return;
        Draw(layer, takeScreenshot: true);
        Present();
    }

    private void TakeScreenshot()
    {
        if (_screenshot is null || _screenshotTaken) return;
        ScreenshotProblem = Screenshot.Save(_screenshot);
        // One attempt: a target that can't be written now won't be at the next frame either.
        _screenshotTaken = true;
    }
}
