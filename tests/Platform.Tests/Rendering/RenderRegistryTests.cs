/*
 * Checks which renderers, cameras, lights and environments an engine's registry lists as objects
 * are switched, copied, destroyed or dropped by a scene load. Each test has its own headless
 * runner, builds its objects inside a scene through the Scene helper, and then reads the registry
 * of that runner's engine. Switching an object or component shows in the registry at once, while
 * destruction is checked after a frame has run.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Hosting;
using Duskhand.Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. That matters here because calls such as
/// Camera.Main and new SceneObject reach the engine without being handed it.
/// </summary>
[Collection("Engine")]
public sealed class RenderRegistryTests : IDisposable
{
    private readonly HeadlessRunner _runner = new();

    private RenderRegistry Registry => RenderRegistry.Of(_runner.Engine);

    public void Dispose() => _runner.Dispose();

    /// <summary>
    /// Registers the builder before loading, since the load by name is what runs it. Variables the
    /// builder assigns are set once this returns.
    /// </summary>
    private void Scene(Action build)
    {
        _runner.Engine.Scenes.Register("Test", _ => build());
        _runner.Load("Test");
    }

    [Fact]
    public void A_renderer_is_drawn_only_while_its_object_is_active_and_it_is_enabled()
    {
        MeshRenderer renderer = null!;
        SceneObject parent = null!;
        Scene(() =>
        {
            parent = new SceneObject("Parent");
            renderer = Models.AddPart(parent, "Part", MeshShape.Sphere, new Material(Color.Red), Vector3.Zero);
        });
        Assert.Same(renderer, Assert.Single(Registry.Renderers));

        // Only the parent is switched off, so this shows that a renderer also depends on the
        // objects above its own.
        parent.SetActive(false);
        Assert.Empty(Registry.Renderers);
        Assert.False(renderer.IsVisible);

        parent.SetActive(true);
        renderer.Enabled = false;
        Assert.Empty(Registry.Renderers);

        renderer.Enabled = true;
        Assert.Single(Registry.Renderers);

        renderer.Owner.Destroy();
        // Destroy is given a frame to take effect before the registry is read.
        _runner.Frames(1);
        Assert.Empty(Registry.Renderers);
    }

    [Fact]
    public void Renderers_of_a_template_register_only_in_their_running_copies_which_share_the_material()
    {
        var shared = new Material(Color.Blue);
        var template = SceneObject.Template("Model");
        Models.AddPart(template, "Body", MeshShape.Capsule(), shared, Vector3.Zero);
        Scene(() => { });
        // The template already holds a renderer here, yet only the copies made below may add to
        // the list.
        Assert.Empty(Registry.Renderers);

        var first = Objects.Instantiate(template);
        var second = Objects.Instantiate(template);

        Assert.Equal(2, Registry.Renderers.Count);
        Assert.Same(shared, first.GetInChildren<MeshRenderer>()!.Material);
        Assert.Same(shared, second.GetInChildren<MeshRenderer>()!.Material);
        Assert.Equal(MeshShape.Capsule(), second.GetInChildren<MeshRenderer>()!.Shape);
    }

    [Fact]
    public void The_main_camera_is_the_marked_one_else_the_first_and_a_scene_load_clears_everything()
    {
        Camera plain = null!, marked = null!;
        SceneEnvironment early = null!, late = null!;
        DirectionalLight sun = null!;
        Scene(() =>
        {
            plain = new SceneObject("Plain").Add<Camera>();
            // The marked camera never sets IsMain, so it is main by default; clearing the flag
            // here makes the earlier camera lose to it.
            plain.IsMain = false;
            marked = new SceneObject("Marked").Add<Camera>();
            early = new SceneObject("Early").Add<SceneEnvironment>();
            late = new SceneObject("Late").Add<SceneEnvironment>();
            sun = new SceneObject("Sun").Add<DirectionalLight>();
        });
        Assert.Same(marked, Registry.MainCamera);
        Assert.Same(marked, Camera.Main);
        // Of two active environments the later one wins, and the earlier takes over once the later
        // is switched off.
        Assert.Same(late, Registry.Environment);
        Assert.Same(sun, Registry.Light);

        marked.Owner.SetActive(false);
        Assert.Same(plain, Registry.MainCamera);
        late.Owner.SetActive(false);
        Assert.Same(early, SceneEnvironment.Current);

        // Loading a scene that builds nothing must leave no entry from the previous one behind.
        _runner.Engine.Scenes.Register("Empty", _ => { });
        _runner.Load("Empty");
        Assert.Null(Registry.MainCamera);
        Assert.Null(Registry.Environment);
        Assert.Null(Registry.Light);
    }
}
