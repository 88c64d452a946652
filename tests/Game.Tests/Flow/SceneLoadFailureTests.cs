using Duskhand.Platform;
using Duskhand.Platform.UI;
using TALMOR.Duskhand;

namespace Game.Tests.Flow;

/// <summary>A scene switch that fails lifts the curtain: the real menu comes back and says so.</summary>
[Collection("Engine")]
public sealed class SceneLoadFailureTests : IDisposable
{
    private readonly GameWorld _world = new(onDisk: true);

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_scene_that_fails_to_load_returns_to_the_menu_which_shows_the_error(bool registeredButThrows)
    {
        GameContent.Register(_world.Engine);
        const string start = "Start";
        _world.Engine.Scenes.Register(start, _ =>
        {
            var canvas = UiFactory.CreateCanvas().Owner;
            new SceneObject("LevelManager").Add<LevelManager>().transition = TransitionOverlay.Build(canvas);
        });
        // Either the game scene can't be built, or the name it is asked for is none the game knows.
        if (registeredButThrows) _world.Engine.Scenes.Register(SceneNames.GameScene, _ => throw new InvalidDataException("a level map is damaged"));
        _world.Runner.Load(start);
        _world.Runner.Seconds(1.5);

        if (registeredButThrows) LevelManager.Instance!.LoadGameScene();
        else LevelManager.Instance!.StartRoutine(SwitchTo("NoSuchScene"));
        _world.Runner.Seconds(2.5);

        Assert.Equal(SceneNames.MenuScene, _world.Engine.Scenes.ActiveName);
        Assert.Contains(_world.Messages(LogLevel.Error), m => m.Contains(registeredButThrows ? "a level map is damaged" : "not registered"));
        var notice = Objects.FindAll<TextLabel>().Single(l => l.Owner.Name == "LoadFailureText");
        Assert.Equal(LoadFailureNotice.Message, notice.Text);
        var band = Objects.FindByName("LoadFailure")!;
        Assert.DoesNotContain(Objects.FindAll<Image>(), i => i.Owner.Name == "Transition");

        _world.Runner.Seconds(4.5);
        Assert.False(band.ActiveSelf);
    }

    // What a button bound to an unknown scene would do: the manager's own switch, by name.
    private static System.Collections.IEnumerator SwitchTo(string scene)
    {
        var method = typeof(LevelManager).GetMethod("LoadLevelAsynchronously", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        return (System.Collections.IEnumerator)method.Invoke(LevelManager.Instance, new object[] { scene })!;
    }
}
