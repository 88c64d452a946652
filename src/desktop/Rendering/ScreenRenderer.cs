using System.Diagnostics;
using Duskhand.Platform;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.Services;
using Raylib_cs;

namespace Duskhand.Desktop.Rendering;

/// <summary>What the host shows over the game this frame: its pause menu (null while closed) or its options, and the F3 overlay.</summary>
internal readonly record struct HostLayer(Hosting.PauseMenu? Menu, Hosting.MenuState MenuState, bool DebugOverlay, Hosting.OptionsActions? Options = null);

/// <summary>
/// Draws one frame of the engine into the window: meshes, sky, effects and (on F3) debug lines in the game area, then the
/// canvases, the pause panel and the debug text. Call between the library's begin and end of drawing.
/// </summary>
internal sealed class ScreenRenderer : IDisposable
{
    private readonly WorldRenderer _world;
    private readonly EffectsPainter _effects;
    private readonly FontSet _font;
    private readonly SpriteTextures _sprites;
    private readonly CanvasPainter _canvas;
    private readonly DebugLines _debugLines;
    private readonly Utf8Text _overlayText = new();
    private readonly HashSet<Type> _reportedFailures = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    /// <param name="glyphs">The text font's glyphs, drawn beforehand; loaded here when none are given.</param>
    public ScreenRenderer(FontGlyphs? glyphs = null)
    {
        Stats = new FrameStats();
        _world = new WorldRenderer(Stats);
        if (!_world.ShadersReady) Log.Warning("The lighting shader didn't compile; meshes are drawn unlit.");
        _effects = new EffectsPainter(Stats);
        _font = glyphs is null ? new FontSet() : new FontSet(glyphs);
        _sprites = new SpriteTextures(Stats);
        _canvas = new CanvasPainter(_font, _sprites, Stats);
        _debugLines = new DebugLines(Stats);
        Overlay = new DebugOverlay(_font, _overlayText, Stats);
    }

    public FrameStats Stats { get; }

    public DebugOverlay Overlay { get; }

    /// <summary>Where the frame's time goes; the host starts it each frame and marks its own stretches on it.</summary>
    public PassClock Passes { get; } = new();

    public void Draw(Engine engine, HostLayer layer)
    {
        Stats.BeginFrame();
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var box = BannerStrip.Fit(engine, width, height);
        // Developer mode's switch shows the overlay as F3 does.
        if (PlatformServices.Of(engine).DebugOverlay) layer = layer with { DebugOverlay = true };
        var area = box.PixelArea();
        var registry = RenderRegistry.Of(engine);
        var view = CameraView.Of(registry.MainCamera, area.Width / (float)area.Height);

        _world.Prepare(registry, view, ShadowsWanted(engine));
        Passes.Mark(FramePass.Prepare);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        _world.Begin(view, area, height);
        // The hands first: the world behind them is then left unshaded.
        _world.DrawOverlay(registry, view);
        Passes.Mark(FramePass.Hands);
        _world.DrawMeshes(registry, view);
        Passes.Mark(FramePass.World);
        DrawEffects(engine, view);
        if (layer.DebugOverlay)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            engine.DebugDraw(_debugLines);
        }
        _world.End(width, height);
        Passes.Mark(FramePass.Effects);

        _canvas.Begin(box);
        DrawCanvases(engine);
        if (layer.Options is { Menu.IsOpen: true } options) options.Menu.Draw(_canvas, options.State, box.CanvasSize);
        else layer.Menu?.Draw(_canvas, layer.MenuState);
        _canvas.End();
        BannerStrip.Draw(_canvas, box, BannerStrip.Of(engine));

        if (layer.DebugOverlay) Overlay.Draw(engine, _world.MeshCount, _sprites.Count, _clock.Elapsed.TotalSeconds);
        _sprites.EndFrame();
        Stats.EndFrame();
        Passes.Mark(FramePass.Interface);
    }

    /// <summary>
    /// After the frame is presented: the shadow map of this frame's casters, which the next frame reads. A software
    /// driver finishes a map before anything reads it, and it waits for that here, outside the frame's own drawing,
    /// just as it finishes the frame's picture when it is presented. The shadows trail their casters by one frame.
    /// </summary>
    public void DrawShadowsForNextFrame()
    {
        if (_world.DrawShadowMap())
        {
            // The map is finished here, with the frame on screen, rather than the next frame stalling on it the first time
            // it draws a surface that reads it.
            GlFinish.Now();
        }
        Passes.Mark(FramePass.ShadowMap);
    }

    // Read every frame, so switching shadows in the options shows at once.
    private static bool ShadowsWanted(Engine engine) => Settings.RenderOptions.ShadowsOn(engine.Preferences);

    private void DrawEffects(Engine engine, in CameraView view)
    {
        var drawables = DrawRegistry.Of(engine).World;
        if (drawables.Count == 0) return;
        _effects.Begin(view);
        for (var i = 0; i < drawables.Count; i++)
        {
            var d = drawables[i];
            try
            {
                d.Draw(_effects);
            }
            catch (Exception e)
            {
                Report(d, e);
            }
        }
        _effects.End();
    }

    private void DrawCanvases(Engine engine)
    {
        var canvases = DrawRegistry.Of(engine).Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            try
            {
                c.Draw(_canvas);
            }
            catch (Exception e)
            {
                Report(c, e);
            }
        }
    }

    // A drawable that fails keeps failing every frame: say so once per type rather than sixty times a second.
    private void Report(object drawable, Exception e)
    {
        if (_reportedFailures.Add(drawable.GetType())) Log.Exception(e, $"{drawable.GetType().Name} failed while drawing");
    }

    public void Dispose()
    {
        _canvas.Dispose();
        _sprites.Dispose();
        _font.Dispose();
        _effects.Dispose();
        _world.Dispose();
        _overlayText.Dispose();
    }
}
