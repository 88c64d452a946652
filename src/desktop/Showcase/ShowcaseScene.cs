using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Rendering;

namespace Duskhand.Desktop.Showcase;

/// <summary>
/// The host's built-in scene until the game's scenes exist: lit primitives, a compound lantern, a dropping box, sparks
/// and a trail, a walkable camera and a small panel whose button switches the lighting preset and whose slider sets the fog.
/// </summary>
internal static class ShowcaseScene
{
    public const string Name = "Showcase";

    public static string Register(Engine engine)
    {
        engine.Scenes.Register(Name, _ => Build());
        return Name;
    }

    private static void Build()
    {
        var environment = new SceneObject("Environment").Add<SceneEnvironment>();
        var sun = new SceneObject("Sun").Add<DirectionalLight>();

        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(0, 1.7f, -7f);
        camera.Transform.EulerAngles = new Vector3(8, 0, 0);
        camera.Add<Camera>().FieldOfView = 60;
        camera.Add<ShowcaseWalker>();

        var ground = Models.Create("Ground", MeshShape.Plane, new Material(new Color(0.36f, 0.42f, 0.33f)));
        ground.Transform.LocalScale = new Vector3(60, 1, 60);

        var stone = new Material(new Color(0.62f, 0.6f, 0.58f));
        var clay = new Material(new Color(0.78f, 0.42f, 0.26f));
        var steel = new Material(new Color(0.55f, 0.62f, 0.72f));
        var gold = new Material(new Color(0.9f, 0.72f, 0.25f));
        Place("Box", MeshShape.Box, clay, new Vector3(-3.2f, 0.5f, 1f), Vector3.One, new Vector3(0, 25, 0));
        Place("Sphere", MeshShape.Sphere, steel, new Vector3(-1.6f, 0.6f, 2.5f), new Vector3(1.2f), default);
        Place("Capsule", MeshShape.Capsule(0.35f, 1.6f), stone, new Vector3(0f, 0.8f, 3.5f), Vector3.One, default);
        Place("Cylinder", MeshShape.Cylinder, clay, new Vector3(1.6f, 0.6f, 2.5f), new Vector3(0.9f, 1.2f, 0.9f), default);
        Place("Cone", MeshShape.Cone, gold, new Vector3(3.2f, 0.6f, 1f), new Vector3(1f, 1.2f, 1f), default);
        var ring = Place("Ring", MeshShape.Torus(0.1f), gold, new Vector3(0, 2.4f, 3.5f), new Vector3(1.6f), new Vector3(90, 0, 0));
        ring.Owner.Add<ShowcaseSpin>().DegreesPerSecond = new Vector3(0, 0, 60);
        Place("Glass", MeshShape.Sphere, new Material(new Color(0.55f, 0.8f, 1f, 0.35f)), new Vector3(-0.8f, 0.45f, 0.2f), new Vector3(0.9f), default);

        var lantern = BuildLantern(new Vector3(2.4f, 0, 5.5f));
        lantern.Add<ShowcaseSparks>();

        var drop = Place("Dropping Box", MeshShape.Box, steel, new Vector3(-2.2f, 5f, 5f), new Vector3(0.8f), default);
        drop.Owner.Add<ShowcaseDrop>();

        var orbiter = Place("Wisp", MeshShape.Sphere, new Material(new Color(0.2f, 0.3f, 0.4f), new Color(0.4f, 0.8f, 1f)), new Vector3(0, 1.5f, 3.5f), new Vector3(0.25f), default);
        orbiter.Owner.Add<ShowcaseOrbit>();

        var panel = new SceneObject("Panel").Add<ShowcasePanel>();
        panel.Environment = environment;
        panel.Sun = sun;
        ShowcasePresets.Apply(0, environment, sun);
    }

    private static SceneObject BuildLantern(Vector3 position)
    {
        var root = new SceneObject("Lantern");
        root.Transform.Position = position;
        var wood = new Material(new Color(0.35f, 0.24f, 0.16f));
        Models.AddPart(root, "Post", MeshShape.Cylinder, wood, new Vector3(0, 1f, 0), new Vector3(0.18f, 2f, 0.18f));
        Models.AddPart(root, "Flame", MeshShape.Sphere, new Material(new Color(1f, 0.7f, 0.3f), new Color(1f, 0.55f, 0.15f)), new Vector3(0, 2.25f, 0), new Vector3(0.4f));
        Models.AddPart(root, "Roof", MeshShape.Cone, wood, new Vector3(0, 2.7f, 0), new Vector3(0.7f, 0.45f, 0.7f));
        Models.AddPart(root, "Foot", MeshShape.Box, wood, new Vector3(0, 0.1f, 0), new Vector3(0.6f, 0.2f, 0.6f));
        return root;
    }

    private static MeshRenderer Place(string name, MeshShape shape, Material material, Vector3 position, Vector3 scale, Vector3 euler)
    {
        var r = Models.Create(name, shape, material);
        r.Transform.Position = position;
        r.Transform.LocalScale = scale;
        r.Transform.EulerAngles = euler;
        return r;
    }
}
