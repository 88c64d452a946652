/*
 * Builds a demonstration scene entirely in code. Register hands the engine a builder under the
 * scene's name; Build then creates the environment, sun, camera and primitives, followed by the
 * controls object and the canvas. The controls object is the meeting point: it first receives the
 * environment, sun, confetti and sound, and BuildCanvas then wires the button and slider to it.
 * Place and BuildLantern help with the world's objects, and the Rect extension reaches a widget's
 * layout.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Audio;
using Duskhand.Platform.Particles;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.UI;
using TALMOR.Duskhand;

namespace Duskhand.Desktop.Showcase;

/// <summary>
/// The host's built-in scene until the game's scenes exist: lit primitives, a compound lantern throwing sparks, a
/// dropping box, a wisp with a trail, and a canvas with a joystick, a turning area, a button that switches the lighting
/// preset (with a confetti burst and a ping) and a slider that sets the fog.
/// </summary>
internal static class ShowcaseScene
{
    public const string Name = "Showcase";

    /// <summary>
    /// Nothing is created here: the builder is passed as a lambda for the engine to run. The name
    /// is returned so that the caller can open the scene with it.
    /// </summary>
    public static string Register(Engine engine)
    {
        engine.Scenes.Register(Name, _ => Build());
        return Name;
    }

    /// <summary>
    /// The order matters towards the end: the controls need their references before BuildCanvas,
    /// and the preset needs both the environment and the sun.
    /// </summary>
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
        // The shapes stand on the ground at y 0, so y is half the scaled height: 0.5 for the box,
        // 0.6 for the 1.2-high cylinder. The capsule has its 1.6 height in the shape itself and
        // sits at 0.8 with a scale of one.
        Place("Box", MeshShape.Box, clay, new Vector3(-3.2f, 0.5f, 1f), Vector3.One, new Vector3(0, 25, 0));
        Place("Sphere", MeshShape.Sphere, steel, new Vector3(-1.6f, 0.6f, 2.5f), new Vector3(1.2f), default);
        Place("Capsule", MeshShape.Capsule(0.35f, 1.6f), stone, new Vector3(0f, 0.8f, 3.5f), Vector3.One, default);
        Place("Cylinder", MeshShape.Cylinder, clay, new Vector3(1.6f, 0.6f, 2.5f), new Vector3(0.9f, 1.2f, 0.9f), default);
        Place("Cone", MeshShape.Cone, gold, new Vector3(3.2f, 0.6f, 1f), new Vector3(1f, 1.2f, 1f), default);
        // Hangs above the capsule, at the same x and z. Place returns the renderer, so further
        // behaviours are added through its Owner, as with the dropping box and the wisp below.
        var ring = Place("Ring", MeshShape.Torus(0.1f), gold, new Vector3(0, 2.4f, 3.5f), new Vector3(1.6f), new Vector3(90, 0, 0));
        ring.Owner.Add<ShowcaseSpin>().DegreesPerSecond = new Vector3(0, 0, 60);
        Place("Glass", MeshShape.Sphere, new Material(new Color(0.55f, 0.8f, 1f, 0.35f)), new Vector3(-0.8f, 0.45f, 0.2f), new Vector3(0.9f), default);

        BuildLantern(new Vector3(2.4f, 0, 5.5f));

        var drop = Place("Dropping Box", MeshShape.Box, steel, new Vector3(-2.2f, 5f, 5f), new Vector3(0.8f), default);
        drop.Owner.Add<ShowcaseDrop>();

        var wisp = Place("Wisp", MeshShape.Sphere, new Material(new Color(0.2f, 0.3f, 0.4f), new Color(0.4f, 0.8f, 1f)), new Vector3(0, 1.5f, 3.5f), new Vector3(0.25f), default);
        wisp.Owner.Add<ShowcaseOrbit>();
        var trail = wisp.Owner.Add<RibbonTrail>();
        trail.StartWidth = 0.22f;
        trail.Lifetime = 0.45f;
        trail.StartColor = new Color(0.5f, 0.9f, 1f, 0.9f);
        // The alpha of zero lets the tail fade out instead of ending in a hard edge.
        trail.EndColor = new Color(0.3f, 0.5f, 1f, 0f);

        var confetti = new SceneObject("Confetti").Add<ParticleSystem>().ApplyPreset(ParticlePreset.ConfettiBlast);
        // The same point as the ring's centre, so a burst comes out of the ring.
        confetti.Transform.Position = new Vector3(0, 2.4f, 3.5f);
        // Without this the burst would go off with the scene rather than wait for the controls,
        // which get the system below.
        confetti.PlayOnAwake = false;

        var controls = new SceneObject("Showcase Controls").Add<ShowcaseControls>();
        // These are assigned before BuildCanvas runs, because it calls SetFog on the controls
        // straight away.
        controls.Environment = environment;
        controls.Sun = sun;
        controls.Confetti = confetti;
        var ping = controls.Owner.Add<AudioSource>();
        ping.Clip = Sounds.CoinPing();
        controls.Ping = ping;
        BuildCanvas(controls);
        // Index 0 is DAY, matching the text BuildCanvas gives the button; change both together.
        ShowcasePresets.Apply(0, environment, sun);
    }

    /// <summary>
    /// Builds the lantern as parts under one root, so the position moves all of it and the parts'
    /// heights count from its foot.
    /// </summary>
    private static void BuildLantern(Vector3 position)
    {
        var root = new SceneObject("Lantern");
        root.Transform.Position = position;
        var wood = new Material(new Color(0.35f, 0.24f, 0.16f));
        // The heights stack: the post reaches 2, the flame spans 2.05 to 2.45 and the roof 2.475
        // to 2.925, which leaves the sparks at 3.05 just clear of the tip.
        Models.AddPart(root, "Post", MeshShape.Cylinder, wood, new Vector3(0, 1f, 0), new Vector3(0.18f, 2f, 0.18f));
        Models.AddPart(root, "Flame", MeshShape.Sphere, new Material(new Color(1f, 0.7f, 0.3f), new Color(1f, 0.55f, 0.15f)), new Vector3(0, 2.25f, 0), new Vector3(0.4f));
        Models.AddPart(root, "Roof", MeshShape.Cone, wood, new Vector3(0, 2.7f, 0), new Vector3(0.7f, 0.45f, 0.7f));
        Models.AddPart(root, "Foot", MeshShape.Box, wood, new Vector3(0, 0.1f, 0), new Vector3(0.6f, 0.2f, 0.6f));
        var emitter = new SceneObject("Sparks", root);
        emitter.Transform.LocalPosition = new Vector3(0, 3.05f, 0);
        var sparks = emitter.Add<ParticleSystem>().ApplyPreset(ParticlePreset.Sparks);
        // These settings follow ApplyPreset, so they are laid over the preset's values; set
        // earlier, they could be overwritten by it.
        sparks.Looping = true;
        sparks.Duration = 1.1f;
        sparks.EmissionRate = 30;
        sparks.StartSize = new FloatRange(0.08f, 0.14f);
        sparks.StartSpeed = new FloatRange(2f, 4f);
    }

    /// <summary>
    /// Creates the widgets and connects them to the controls, which must already hold their scene
    /// references.
    /// </summary>
    private static void BuildCanvas(ShowcaseControls controls)
    {
        var canvas = UiFactory.CreateCanvas();
        UiFactory.CreateEventSystem();
        var root = canvas.Owner;

        var bar = UiFactory.CreateImage(root, "Title Bar", new Vector2(1080, 210), null, new Color(0.05f, 0.05f, 0.1f, 0.45f));
        // Place takes an anchor as a fraction of the parent, a size and an offset, with y pointing
        // up. Here -105 is half the bar's 210 height, which brings its top edge to the top of the
        // canvas.
        bar.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(1080, 210), new Vector2(0, -105));
        // The bar is only a background, so it lets the pointer through.
        bar.BlocksPointer = false;
        var coin = UiFactory.CreateImage(root, "Coin", new Vector2(120, 120), ProceduralPictures.Coin(128));
        coin.RectTransform!.Place(new Vector2(0, 1), new Vector2(120, 120), new Vector2(100, -105));
        var title = UiFactory.CreateLabel(root, "Title", new Vector2(1080, 120), "DUSKHAND", 104);
        title.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(1080, 120), new Vector2(0, -90));
        var hint = UiFactory.CreateLabel(root, "Hint", new Vector2(1080, 50), "WASD move  Q/E turn  F3 debug  Esc pause", 36);
        hint.RectTransform!.Place(new Vector2(0.5f, 1), new Vector2(1080, 50), new Vector2(0, -165));
        hint.Color = new Color(0.85f, 0.88f, 0.95f);

        // Touch controls: a stick on the left and a turning area over the right half, both driven by the mouse as a touch.
        UiFactory.CreateJoystick(root, "Joystick", 300, ProceduralPictures.Circle(128, Color.White.WithAlpha(0.3f)), ProceduralPictures.Circle(64, Color.White.WithAlpha(0.6f))).Rect().Place(Vector2.Zero, new Vector2(300, 300), new Vector2(220, 560));
        // Anchored to the right edge and moved in by 270, half its width, so it covers the
        // rightmost 540 units.
        UiFactory.CreateDragPad(root, "Turning Area", new Vector2(540, 1100)).Rect().Place(new Vector2(1, 0.5f), new Vector2(540, 1100), new Vector2(-270, 0));

        var panel = UiFactory.CreateImage(root, "Panel", new Vector2(960, 320), ProceduralPictures.RoundedPanel(480, 160, 24, new Color(0.06f, 0.07f, 0.12f, 0.7f)));
        panel.RectTransform!.Place(new Vector2(0.5f, 0), new Vector2(960, 320), new Vector2(0, 220));
        var button = UiFactory.CreateButton(panel.Owner, "Preset Button", new Vector2(440, 150), null, "LIGHT: DAY");
        // Button and slider share the 960-wide panel: the button covers 40 to 480 from the left,
        // the slider below 550 to 910.
        button.Rect().Place(new Vector2(0, 0.5f), new Vector2(440, 150), new Vector2(260, 0));
        ((Image)button.TargetGraphic!).Color = new Color(0.85f, 0.45f, 0.12f);
        // Relies on CreateButton having put a text label under the button; without one the next
        // line would fail on null.
        var label = button.Owner.GetInChildren<TextLabel>()!;
        label.Color = Color.White;
        label.FontSize = 56;
        button.Shortcut = "Return";
        // The handler is bound by name, so nameof keeps the binding in step when the method is
        // renamed.
        button.OnClick.Add(controls, nameof(ShowcaseControls.NextPreset));
        controls.PresetLabel = label;

        var fogLabel = UiFactory.CreateLabel(panel.Owner, "Fog Label", new Vector2(360, 60), "FOG", 44, Duskhand.Platform.Rendering.TextAlignment.Left);
        fogLabel.RectTransform!.Place(new Vector2(1, 0.5f), new Vector2(360, 60), new Vector2(-230, 50));
        var slider = UiFactory.CreateSlider(panel.Owner, "Fog Slider", new Vector2(360, 44), SliderDirection.LeftToRight, new Color(0.8f, 0.82f, 0.9f, 0.8f), new Color(0.95f, 0.62f, 0.22f));
        slider.Rect().Place(new Vector2(1, 0.5f), new Vector2(360, 44), new Vector2(-230, -30));
        // Set before the handler is attached, so this assignment can't reach the controls; the
        // direct SetFog call at the end passes the starting 0.2 on exactly once.
        slider.Value = 0.2f;
        slider.ValueChanged += controls.SetFog;
        controls.SetFog(slider.Value);
    }

    /// <summary>
    /// The null-forgiving mark checks nothing: on an object without a RectTransform this returns
    /// null and the chained Place call fails.
    /// </summary>
    private static RectTransform Rect(this Component component) => component.Owner.Get<RectTransform>()!;

    private static MeshRenderer Place(string name, MeshShape shape, Material material, Vector3 position, Vector3 scale, Vector3 euler)
    {
        var r = Models.Create(name, shape, material);
        r.Transform.Position = position;
        r.Transform.LocalScale = scale;
        r.Transform.EulerAngles = euler;
        return r;
    }
}
