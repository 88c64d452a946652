/*
 * Fills the menu scene in one pass: a 3D courtyard as the view, then a canvas over it with title,
 * buttons and notices. `Build` runs once per scene and only wires objects together; later, clicks
 * reach `LevelManager` and `OpenOptions` through handlers bound by method name. The level manager
 * is made before the PLAY button that calls it, and gets its transition curtain near the end.
 * `Courtyard` shares the music player with `GameScene` and puts up its walls through `Block`.
 */
using Duskhand.Platform.Rendering;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>
/// The menu: the game's title, the PLAY control that enters the game through the level manager, behind the same
/// transition curtain as every scene switch, and OPTIONS where the host has an options screen.
/// </summary>
internal static class MenuScene
{
    public static void Build(Scene scene)
    {
        Courtyard();
        var canvas = UiFactory.CreateCanvas("Canvas").Owner;
        var backdrop = UiFactory.CreateImage(canvas, "Backdrop", Vector2.Zero, color: new Color(0.08f, 0.06f, 0.12f, 0.35f));
        backdrop.RectTransform!.Stretch();
        // Stretched over the whole canvas, the tint would otherwise catch pointer input meant for
        // what lies beneath it.
        backdrop.BlocksPointer = false;
        var title = UiFactory.CreateLabel(canvas, "Title", new Vector2(1000, 220), "DUSKHAND", 150, TextAlignment.Center);
        title.RectTransform!.Place(new Vector2(0.5f, 0.7f), new Vector2(1000, 220), Vector2.Zero);
        title.Color = new Color(1f, 0.78f, 0.45f);
        var tagline = UiFactory.CreateLabel(canvas, "Tagline", new Vector2(1000, 80), "THROW YOUR SPELLS BEFORE NIGHT FALLS", 44, TextAlignment.Center);
        // Shares the title's anchor and hangs 150 units below it, so both lines move together when
        // the canvas changes shape.
        tagline.RectTransform!.Place(new Vector2(0.5f, 0.7f), new Vector2(1000, 80), new Vector2(0, -150));
        tagline.Color = new Color(0.85f, 0.82f, 0.95f);

        var manager = new SceneObject("LevelManager").Add<LevelManager>();
        var play = UiFactory.CreateButton(canvas, "Play", new Vector2(420, 150), ContentAssets.Picture(ContentAssets.Button), "PLAY");
        play.Owner.Get<RectTransform>()!.Place(new Vector2(0.5f, 0.3f), new Vector2(420, 150), Vector2.Zero);
        play.Shortcut = "Return";
        play.OnClick.Add(manager, nameof(LevelManager.LoadGameScene));
        if (OpenOptions.Available)
        {
            var options = UiFactory.CreateButton(canvas, "Options", new Vector2(420, 120), ContentAssets.Picture(ContentAssets.Button), "OPTIONS");
            // Same anchor as PLAY but 180 units lower, which is more than either button's height
            // (150 and 120), so they cannot overlap.
            options.Owner.Get<RectTransform>()!.Place(new Vector2(0.5f, 0.3f), new Vector2(420, 120), new Vector2(0, -180));
            if (options.Owner.GetInChildren<TextLabel>(includeInactive: true) is { } label) label.FontSize = 54;
            options.OnClick.Add(options.Owner.Add<OpenOptions>(), nameof(OpenOptions.Open));
        }
        ServicesContent.Persistent();
        ServicesContent.Settings(canvas, canvas, new Vector2(1, 1), new Vector2(-110, -110), title.Owner);
        LoadFailureNotice.Build(canvas);
        LevelProblemsBoard.Build(LevelCampaign.Current);
        // PLAY switches scenes through this manager, so the curtain has to be in place before the
        // first click.
        manager.transition = TransitionOverlay.Build(canvas);

        UiFactory.CreateEventSystem("EventSystem");
    }

    /// <summary>
    /// Position is the centre of the box and size goes in as its scale, so a wall 3 high stands on
    /// the ground when its y is 1.5.
    /// </summary>
    private static void Block(string name, Material look, Vector3 position, Vector3 size)
    {
        var block = Models.Create(name, MeshShape.Box, look);
        block.Transform.Position = position;
        block.Transform.LocalScale = size;
    }

    /// <summary>The view behind the title: a gate at dusk, seen from the courtyard, under the first lighting preset.</summary>
    private static void Courtyard()
    {
        var presets = EnvironmentPresets.Shipped();
        // A missing "dusk" gives a negative index, which is raised to 0, the first preset. The
        // same index picks the ground below, so the lists of presets and grounds must keep the
        // same order.
        var dusk = Math.Max(0, presets.IndexOf("dusk"));
        var preset = presets.All()[dusk];
        var environment = new SceneObject("Environment").Add<SceneEnvironment>();
        var light = new SceneObject("Directional Light").Add<DirectionalLight>();
        var settings = environment.Owner.Add<EnvironmentSettings>();
        settings.environments = [preset];
        settings.directionalLight = light;
        settings.music = GameScene.MusicPlayer();
        // Bound after the preset, light and music are set, since the handler works from those
        // fields when the enable event fires.
        environment.Owner.Add<EnableEvents>().OnEnable.Add(settings, nameof(EnvironmentSettings.ChangeCurrentEnvironment));

        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(0, 1.6f, -9);
        camera.Transform.EulerAngles = new Vector3(-4, 0, 0);
        camera.Add<Camera>().FieldOfView = 60;

        var ground = Models.Create("Ground", MeshShape.Plane, presets.Grounds()[dusk]);
        ground.Transform.LocalScale = new Vector3(80, 1, 80);
        var floor = new SceneObject("Floor") { Tag = Tags.GROUND, Layer = GameLayers.Ground };
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        // The ground plane is only the look; this unseen box is what things rest on. Centred at y
        // -0.5 and 1 high, its top lies at y 0, level with the plane.
        floor.Add<BoxCollider>().Size = new Vector3(80, 1, 80);
        var stone = new Material(new Color(0.55f, 0.52f, 0.5f));
        // Each far wall is 18 wide around x ±10.2, so the inner ends stop at ±1.2 and leave an
        // opening 2.4 wide for the gate at x 0. Moving or resizing one wall means adjusting the
        // gap too.
        Block("Far Wall", stone, new Vector3(-10.2f, 1.5f, 7.4f), new Vector3(18, 3, 1));
        Block("Far Wall", stone, new Vector3(10.2f, 1.5f, 7.4f), new Vector3(18, 3, 1));
        // Reaches from z -3 to 7, just into the far wall's front face at 6.9, so no slit shows in
        // the corner.
        Block("Side Wall", stone, new Vector3(-7f, 1.5f, 2f), new Vector3(1, 3, 10));
        Block("Side Wall", stone, new Vector3(7f, 1.5f, 2f), new Vector3(1, 3, 10));
        var gate = Objects.Instantiate(FurnitureTemplates.Gate(true));
        gate.Transform.Position = new Vector3(0, 0, 7.4f);
        foreach (var (x, z) in new[] { (-2.5f, 1f), (2.8f, -1f), (-3.4f, 2.2f) })
        {
            var crate = Objects.Instantiate(FurnitureTemplates.Prop());
            crate.Transform.Position = new Vector3(x, 0.45f, z);
            // Scenery only: asking for a thud here would conjure a game controller into the menu.
            if (crate.Get<PropCollisionSound>() is { } thud) thud.Enabled = false;
        }
    }
}
