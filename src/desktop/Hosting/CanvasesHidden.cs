using Duskhand.Platform;
using Duskhand.Platform.Rendering;

namespace Duskhand.Desktop.Hosting;

/// <summary>
/// Takes every UI canvas off the drawing list until disposed, then puts them back in their old order, so a picture of
/// the world alone can be drawn between two frames without touching the scene.
/// </summary>
internal sealed class CanvasesHidden : IDisposable
{
    private readonly DrawRegistry _registry;
    private readonly ICanvasDrawable[] _hidden;

    public CanvasesHidden(Engine engine)
    {
        _registry = DrawRegistry.Of(engine);
        _hidden = [.. _registry.Canvases];
        foreach (var canvas in _hidden) _registry.Remove(canvas);
    }

    public void Dispose()
    {
        foreach (var canvas in _hidden) _registry.Add(canvas);
    }
}
