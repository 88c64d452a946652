using Duskhand.Desktop.Rendering;
using Duskhand.Platform;
using Duskhand.Platform.Rendering;
using Raylib_cs;

namespace Duskhand.Desktop.Hosting;

/// <summary>The drawing side of a window frame: the engine's picture with the host's layer on top, and --screenshot.</summary>
internal sealed class WindowDrawing
{
    private readonly Engine _engine;
    private readonly ScreenRenderer _renderer;
    private readonly string? _screenshot;
    private readonly string? _enemyMaskShots;
    private bool _screenshotTaken;

    /// <summary>Why the screenshot couldn't be written, or null.</summary>
    public string? ScreenshotProblem { get; private set; }

    public WindowDrawing(Engine engine, ScreenRenderer renderer, string? screenshot, string? enemyMaskShots = null)
    {
        _engine = engine;
        _renderer = renderer;
        _screenshot = screenshot;
        _enemyMaskShots = enemyMaskShots;
    }

    private bool ScreenshotWanted => _screenshot is not null || _enemyMaskShots is not null;

    /// <summary>Draws the frame (and writes the screenshot when asked); <see cref="Present"/> shows it.</summary>
    public void Draw(HostLayer layer, bool takeScreenshot)
    {
        // Pictures a load made are painted before its first frame is drawn, not when each is first shown in play.
        if (Sprite.AnyUnpainted) Sprite.PaintAll();
        Raylib.BeginDrawing();
        _renderer.Draw(_engine, layer);
        if (takeScreenshot) TakeScreenshot(layer);
    }

    public void Present()
    {
        Raylib.EndDrawing();
        _renderer.Passes.Mark(FramePass.Present);
    }

    /// <summary>After <see cref="Present"/>, with the frame on screen: what the next frame reads (the shadow map).</summary>
    public void PrepareNextFrame() => _renderer.DrawShadowsForNextFrame();

    /// <summary>When the run ended before its last frame was drawn, draws once more so the screenshot has a picture.</summary>
    public void EnsureScreenshot(HostLayer layer)
    {
        if (!ScreenshotWanted || _screenshotTaken) return;
        Draw(layer, takeScreenshot: true);
        Present();
    }

    private void TakeScreenshot(HostLayer layer)
    {
        if (!ScreenshotWanted || _screenshotTaken) return;
        if (_screenshot is not null) ScreenshotProblem = Screenshot.Save(_screenshot);
        // One attempt: a target that can't be written now won't be at the next frame either.
        _screenshotTaken = true;
        if (ScreenshotProblem is null && _enemyMaskShots is not null) TakeEnemyMaskShots(layer, _enemyMaskShots);
    }

    // The same frame's world twice, nothing stepped in between, so only the enemies' pixels can differ. The UI and the
    // held weapons are left out of both: they stand in front of the world and would cover the enemies (the start
    // panel stands right over the level) or be taken for what lies behind them.
    private void TakeEnemyMaskShots(HostLayer layer, string folder)
    {
        using var noUi = new CanvasesHidden(_engine);
        using var noRig = MeshesHidden.OnCamera(_engine);
        var plain = layer with { Menu = null, DebugOverlay = false };
        _renderer.Draw(_engine, plain);
        ScreenshotProblem = Screenshot.Save(Path.Combine(folder, "with-enemies.png"));
        if (ScreenshotProblem is not null) return;
        using var noEnemies = MeshesHidden.Enemies();
        _renderer.Draw(_engine, plain);
        ScreenshotProblem = Screenshot.Save(Path.Combine(folder, "without-enemies.png"));
    }
}
