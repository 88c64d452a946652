/*
 * Builds a small game scene by hand and checks which level LevelController plays, where it puts
 * the player and camera, and what it stores. Start writes the stored index first, then loads a
 * SectionsScene and runs one frame, after which a test looks at the sections, the panel and the
 * camera. NextLevel only moves the index, and the store is read back from disk to prove it was
 * written. Boss levels get a camera flight, which is followed by running the world for set times.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Physics;
using Duskhand.Platform.Rendering;
using TALMOR.Duskhand;

namespace Game.Tests.Flow;

/// <summary>A game scene with N inactive sections, their spawn points, a main panel, a camera and the game controller.</summary>
internal sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Two vectors that count as equal must have the same hash, and nearness can't be hashed, so
    /// all share one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

/// <summary>
/// The fields stay null until Build has run, which happens when the scene is loaded; read them only
/// after that.
/// </summary>
internal sealed class SectionsScene
{
    public LevelController Controller = null!;
    public PlayerRigParts Player = null!;
    public SceneObject[] Sections = null!;
    public SceneObject[] Spawns = null!;
    public SceneObject MainPanel = null!;
    public SceneObject Camera = null!;
    public SceneObject LevelText = null!;

    public SectionsScene(int count) => Count = count;

    public int Count { get; }

    public void Build(Scene scene)
    {
        Player = PlayerRig.Build();
        var ground = new SceneObject("Ground") { Tag = Tags.GROUND, Layer = GameLayers.Ground };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        // A box 1 unit high centred at y = -0.5 has its top at y = 0, the height of the spawn
        // points.
        ground.Add<BoxCollider>().Size = new Vector3(3000, 1, 3000);
        Camera = Player.Camera;
        MainPanel = new SceneObject("MainPanel");
        var game = new SceneObject("GameController").Add<GameController>();
        game.levelText = new SceneObject("LevelText", MainPanel).Add<Duskhand.Platform.UI.TextLabel>();
        LevelText = game.levelText.Owner;
        Sections = new SceneObject[Count];
        Spawns = new SceneObject[Count];
        for (var i = 0; i < Count; i++)
        {
            Sections[i] = new SceneObject($"Level {i}");
            // Sections begin switched off, so one found active was switched on by the controller.
            Sections[i].SetActive(false);
            Spawns[i] = new SceneObject($"Spawn {i}");
            // Each spawn differs in place and turn, so a wrong index shows in both: spawn 1 is at
            // x = 100 and turned 30 degrees, spawn 2 at x = 200 and turned 60.
            Spawns[i].Transform.Position = new Vector3(100 * i, 0, -8);
            Spawns[i].Transform.EulerAngles = new Vector3(0, 30 * i, 0);
        }
        // Added last and given its arrays within the same Build, so they are in place before the
        // first frame runs.
        Controller = new SceneObject("LevelController").Add<LevelController>();
        Controller.levels = Sections;
        Controller.spawnPoint = Spawns;
        Controller._mainPanel = MainPanel;
    }

    public bool[] Active => Sections.Select(s => s.ActiveSelf).ToArray();
}

[Collection("Engine")]
public sealed class LevelControllerTests : IDisposable
{
    private readonly GameWorld _world = new(onDisk: true);

    public LevelControllerTests() => GameContent.Register(_world.Engine);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The index has to be stored before the load, because the controller picks its section when
    /// the scene starts. With null nothing is written and the store stays empty.
    /// </summary>
    private SectionsScene Start(int sections, int? storedIndex = null)
    {
        if (storedIndex is { } index) Prefs.SetInt(PlayerPrefsKey.LEVEL_INDEX, index);
        var scene = new SectionsScene(sections);
        _world.Load("game", scene.Build).Frames(1);
        return scene;
    }

    /// <summary>
    /// -99 is none of the indexes used here, so a key that was not written can't pass for a stored
    /// level.
    /// </summary>
    private int StoredIndex => _world.StoreOnDisk().GetInt(PlayerPrefsKey.LEVEL_INDEX, -99);

    [Fact]
    public void An_empty_store_activates_section_zero_alone_and_shows_the_main_panel_at_once()
    {
        var scene = Start(3);

        Assert.Equal(0, scene.Controller.LevelIndex);
        Assert.Equal(new[] { true, false, false }, scene.Active);
        Assert.True(scene.MainPanel.ActiveSelf);
        Assert.Same(scene.Camera, scene.Controller._cam);
        Assert.Equal(scene.Spawns[0].Transform.Position, scene.Player.Player.Transform.Position);
        // The rigid body keeps a position of its own; if only the transform were moved, the
        // physics could still hold the player at the old place.
        Assert.Equal(scene.Spawns[0].Transform.Position, scene.Player.Controller.rb!.Position);
        Assert.True(scene.Player.Controller.Enabled);
        Assert.True(scene.Camera.Transform.GetChild((int)Weapons.Swords).Owner.ActiveSelf);
        Assert.True(scene.Camera.Get<CameraFollow>()!.Enabled);
    }

    [Fact]
    public void The_player_and_the_camera_start_at_the_spawn_point_of_the_stored_level()
    {
        var scene = Start(3, 1);
        var spawn = scene.Spawns[1].Transform;
        Assert.Empty(_world.Messages(LogLevel.Error));

        Assert.Equal(spawn.Position, scene.Player.Player.Transform.Position);
        // The dot product of two equal rotations is 1; 0.9999 leaves room for about 1.6 degrees.
        Assert.True(Quaternion.Dot(spawn.Rotation, scene.Player.Player.Transform.Rotation) > 0.9999f);
        Assert.True(Quaternion.Dot(spawn.Rotation, scene.Camera.Transform.Rotation) > 0.9999f);
        _world.Frames(2);
        Assert.True(Vector3.Distance(spawn.Position + new Vector3(0, PlayerRig.EyeHeight, 0), scene.Camera.Transform.Position) < 0.01f);
    }

    /// <summary>
    /// After the last section comes 1, not 0: with 12 sections, 11 leads to 1. Level 0 is played
    /// only at the start of a campaign.
    /// </summary>
    [Theory]
    [InlineData(12, 11, 1)]
    [InlineData(12, 0, 1)]
    [InlineData(12, 10, 11)]
    [InlineData(2, 1, 1)]
    [InlineData(2, 0, 1)]
    public void The_next_level_is_stored_at_once_and_wraps_to_one(int sections, int from, int stored)
    {
        var scene = Start(sections, from);

        scene.Controller.NextLevel();

        Assert.Equal(stored, StoredIndex);
        Assert.Equal(stored, scene.Controller.LevelIndex);
        // The section being played stays on and no other is switched on; the new index takes
        // effect when a scene is next loaded.
        Assert.True(scene.Sections[from].ActiveSelf);
        Assert.Equal(1, scene.Active.Count(a => a));
    }

    [Fact]
    public void Only_levels_two_six_and_ten_are_boss_levels()
    {
        // Covers -2 to 17, so it includes negative numbers and 14, which a rule of "every fourth
        // level" would wrongly take in.
        var boss = Enumerable.Range(-2, 20).Where(LevelController.IsBossLevel);
        Assert.Equal(new[] { 2, 6, 10 }, boss);
    }

    /// <summary>
    /// Too high an index goes to 1, as the wrap does, or to 0 if there is only one section; a
    /// negative one goes to 0.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 1)]
    [InlineData(1, 1, 0)]
    [InlineData(3, -4, 0)]
    public void A_stored_index_the_scene_no_longer_has_plays_where_the_wrap_would_lead(int sections, int stored, int played)
    {
        var scene = Start(sections, stored);

        Assert.Equal(played, scene.Controller.LevelIndex);
        Assert.True(scene.Sections[played].ActiveSelf);
        Assert.Single(_world.Messages(LogLevel.Info), m => m.Contains($"stored level {stored}"));
        // The replacement is played but not written back, so the store still holds the index it
        // had.
        Assert.Equal(stored, StoredIndex);
    }

    [Fact]
    public void An_ordinary_level_past_ten_has_no_camera_flight()
    {
        // 14 is four past 10, so it would be a boss level if the places went on at the same step.
        var scene = Start(15, 14);

        Assert.True(scene.Sections[14].ActiveSelf);
        Assert.True(scene.MainPanel.ActiveSelf);
        Assert.True(scene.LevelText.ActiveSelf);
    }

    [Fact]
    public void A_boss_level_hides_the_panel_and_level_text_and_flies_the_camera_to_the_head_until_four_seconds()
    {
        var scene = Start(3, 2);
        var head = scene.Player.Head;
        var start = scene.Camera.Transform.Position;

        Assert.True(scene.Sections[2].ActiveSelf);
        Assert.False(scene.MainPanel.ActiveSelf);
        Assert.False(scene.LevelText.ActiveSelf);

        // The three waits add up to 1.9, 3.5 and 4.1 seconds: the camera is still at rest, then
        // under way, then at the head with the panel back.
        _world.Runner.Seconds(1.9);
        Assert.Equal(start, scene.Camera.Transform.Position);
        Assert.False(scene.MainPanel.ActiveSelf);

        _world.Runner.Seconds(1.6);
        Assert.NotEqual(start, scene.Camera.Transform.Position);
        Assert.False(scene.MainPanel.ActiveSelf);

        _world.Runner.Seconds(0.6);
        Assert.True(Vector3.Distance(head.Transform.Position, scene.Camera.Transform.Position) < 1e-3f);
        // The head is checked against the spawn point as well, since a camera that reached a
        // misplaced head would pass the check above.
        Assert.Equal(scene.Spawns[2].Transform.Position + new Vector3(0, PlayerRig.EyeHeight, 0), head.Transform.Position, new Vector3Tolerance(0.01f));
        Assert.True(scene.MainPanel.ActiveSelf);
    }
}
