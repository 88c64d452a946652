namespace Duskhand.Platform.Rendering;

/// <summary>
/// The drawables that are active now. Components add themselves when their object becomes active and remove
/// themselves when it stops, so the host walks only what is visible.
/// </summary>
public sealed class DrawRegistry : EngineSystem
{
    // Room for a level's effects up front, so showing them in a fight never grows the lists.
    private readonly List<IWorldDrawable> _world = new(512);
    private readonly List<ICanvasDrawable> _canvases = new(128);

    public IReadOnlyList<IWorldDrawable> World => _world;

    public IReadOnlyList<ICanvasDrawable> Canvases => _canvases;

    public static DrawRegistry Of(Engine engine) => engine.GetSystem<DrawRegistry>();

    public void Add(IWorldDrawable drawable)
    {
        if (!_world.Contains(drawable)) _world.Add(drawable);
    }

    public void Remove(IWorldDrawable drawable) => _world.Remove(drawable);

    public void Add(ICanvasDrawable drawable)
    {
        if (_canvases.Contains(drawable)) return;
        var index = _canvases.Count;
        while (index > 0 && _canvases[index - 1].SortOrder > drawable.SortOrder) index--;
        _canvases.Insert(index, drawable);
    }

    public void Remove(ICanvasDrawable drawable) => _canvases.Remove(drawable);
}
