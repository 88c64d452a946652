/*
 * Checks how LevelManager switches scenes behind a covering overlay. Menu and game scene share one
 * Build, which notes each load in _loads and gives the scene a manager and an overlay of its own.
 * A test opens a scene, calls a switch and steps the clock to just before and just after one
 * second, to see the overlay's state and whether the new scene has replaced the old one.
 */
using Duskhand.Platform;
using Duskhand.Platform.Animation;
using Duskhand.Platform.UI;
using TALMOR.Duskhand;

namespace Game.Tests.Flow;

[Collection("Engine")]
public sealed class LevelManagerTests : IDisposable
{
    private readonly GameWorld _world = new(onDisk: true);
    /// <summary>
    /// Names of the scenes built so far, in order; a test reads from it both when a load happened
    /// and which scene it was.
    /// </summary>
    private readonly List<string> _loads = new();

    public LevelManagerTests()
    {
        foreach (var name in new[] { SceneNames.MenuScene, SceneNames.GameScene })
            _world.Engine.Scenes.Register(name, _ => Build(name));
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Inactive objects are included because the overlay switches itself off once the scene is
    /// uncovered. Single also fails if the old scene's overlay outlives a switch.
    /// </summary>
    private Animator Transition => Objects.FindAll<Animator>(includeInactive: true).Single();

    private void Build(string name)
    {
        _loads.Add(name);
        var canvas = UiFactory.CreateCanvas().Owner;
        var manager = new SceneObject("LevelManager").Add<LevelManager>();
        manager.transition = TransitionOverlay.Build(canvas);
    }

    private void Open(string name)
    {
        _world.Runner.Load(name);
        _world.Frames(1);
    }

    [Fact]
    public void A_scene_uncovers_itself_in_its_first_second()
    {
        Open(SceneNames.MenuScene);
        Assert.True(Transition.Owner.ActiveSelf);
        Assert.Equal(TransitionOverlay.Uncover, Transition.CurrentStateName);

        // Just under and just over one second, so a change in the length of the uncovering shows
        // in either direction.
        _world.Runner.Seconds(0.95);
        Assert.True(Transition.Owner.ActiveSelf);
        _world.Runner.Seconds(0.1);
        Assert.False(Transition.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(SceneNames.MenuScene, nameof(LevelManager.LoadGameScene), SceneNames.GameScene)]
    [InlineData(SceneNames.GameScene, nameof(LevelManager.LoadMenuScene), SceneNames.MenuScene)]
    [InlineData(SceneNames.GameScene, nameof(LevelManager.RestartLevel), SceneNames.GameScene)]
    [InlineData(SceneNames.MenuScene, nameof(LevelManager.RestartLevel), SceneNames.MenuScene)]
    public void A_switch_covers_the_screen_for_a_second_then_replaces_the_scene(string from, string operation, string to)
    {
        Open(from);
        // Lets the uncovering end first, so the overlay seen active afterwards was switched on by
        // the call under test.
        _world.Runner.Seconds(1.5);
        var manager = LevelManager.Instance;

        Assert.True(manager.CallByName(operation));
        _world.Frames(1);
        Assert.True(Transition.Owner.ActiveSelf);
        Assert.Equal(TransitionOverlay.Cover, Transition.CurrentStateName);

        // The old scene must still be there at 0.9 seconds; the load comes between that and 1.1.
        _world.Runner.Seconds(0.9);
        Assert.Single(_loads);
        _world.Runner.Seconds(0.2);

        Assert.Equal(new[] { from, to }, _loads);
        Assert.Equal(to, _world.Engine.Scenes.ActiveName);
        // The manager goes with its scene, so a reference kept across a switch is dead and
        // Instance must be read again.
        Assert.False(manager.IsLive());
        Assert.NotSame(manager, LevelManager.Instance);
        Assert.Equal(TransitionOverlay.Uncover, Transition.CurrentStateName);
    }

    [Fact]
    public void Restarting_the_game_scene_starts_a_fresh_level_with_a_raised_play_count()
    {
        // Replaces the builder registered in the constructor with one that adds a GameController,
        // which the other tests do without.
        _world.Engine.Scenes.Register(SceneNames.GameScene, _ =>
        {
            Build(SceneNames.GameScene);
            new SceneObject("GameController").Add<GameController>();
        });
        Open(SceneNames.GameScene);
        var first = GameController.Instance;
        Assert.Equal(1, first.PlayCount);

        LevelManager.Instance.RestartLevel();
        _world.Runner.Seconds(1.1);

        Assert.False(first.IsLive());
        // The controller is a new object, so the count of 2 has to come from something that
        // outlives the scene.
        Assert.Equal(2, GameController.Instance.PlayCount);
    }
}
