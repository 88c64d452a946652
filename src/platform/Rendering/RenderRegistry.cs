namespace Duskhand.Platform.Rendering;

/// <summary>
/// The active mesh renderers, cameras, lights and environments. Each adds itself while its object is active (and the
/// renderer is enabled), so the host walks only what is live and allocates nothing doing so.
/// </summary>
public sealed class RenderRegistry : EngineSystem
{
    // Room for a busy scene's renderers (a volley of projectiles and bursts among a crowd), so play never grows the list.
    private readonly List<MeshRenderer> _renderers = new(4096);
    private readonly List<Camera> _cameras = new(8);
    private readonly List<DirectionalLight> _lights = new(8);
    private readonly List<SceneEnvironment> _environments = new(8);

    public static RenderRegistry Of(Engine engine) => engine.GetSystem<RenderRegistry>();

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>The active mesh renderers as a span, for a host walking all of them every frame; valid until one comes or goes.</summary>
    public ReadOnlySpan<MeshRenderer> RendererSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_renderers);

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<DirectionalLight> Lights => _lights;

    /// <summary>The first active camera marked main, else the first active camera, else none.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < _cameras.Count; i++)
                if (_cameras[i].IsMain) return _cameras[i];
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>The light the scene is lit by: the first active directional light.</summary>
    public DirectionalLight? Light => _lights.Count > 0 ? _lights[0] : null;

    /// <summary>The most recently activated environment; none means the defaults of <see cref="SceneEnvironment"/>.</summary>
    public SceneEnvironment? Environment => _environments.Count > 0 ? _environments[^1] : null;

    internal static void Track<T>(Component component, List<T> list, bool add) where T : Component
    {
        var item = (T)component;
        if (add)
        {
            if (!list.Contains(item)) list.Add(item);
        }
        else
        {
            list.Remove(item);
        }
    }

    internal void Set(MeshRenderer renderer, bool add) => Track(renderer, _renderers, add);

    internal void Set(Camera camera, bool add) => Track(camera, _cameras, add);

    internal void Set(DirectionalLight light, bool add) => Track(light, _lights, add);

    internal void Set(SceneEnvironment environment, bool add) => Track(environment, _environments, add);

    internal static RenderRegistry? For(Component component) => component.OwnerEngine is { IsDisposed: false } engine ? engine.GetSystem<RenderRegistry>() : null;
}
