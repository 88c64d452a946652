/*
 * Checks the keyboard start, the start hint and the aiming crosshair in the game scene. Each test
 * owns a PlayWorld for its own duration, feeds input or calls the game, and then runs frames,
 * because the effects are read only after the engine has stepped.
 */
using Duskhand.Platform;
using Duskhand.Platform.Input;
using Duskhand.Platform.UI;
using TALMOR.Duskhand;

namespace Game.Tests.EndToEnd;

[Collection("Engine")]
public sealed class StartAndAimTests
{
    /// <summary>
    /// Holds the key down for one frame and releases it for the next, so the game sees both the
    /// press and the release.
    /// </summary>
    private static void Tap(PlayWorld world, string key)
    {
        world.Engine.Input.FeedKey(key, true);
        world.Frame();
        world.Engine.Input.FeedKey(key, false);
        world.Frame();
    }

    [Fact]
    public void Return_starts_play_and_the_start_hint_names_the_keys_then_goes_on_the_first_move()
    {
        using var world = new PlayWorld();
        world.Engine.Input.ControlScheme = ControlScheme.KeyboardMouse;
        world.Engine.Scenes.LoadNow(SceneNames.GameScene);
        world.Seconds(1.5);

        Tap(world, "Return");

        Assert.True(world.Game.IsInPlay);
        var hint = Objects.FindByName("Tutorial")!;
        Assert.True(hint.ActiveInHierarchy);
        Assert.Equal(StartHint.KeyboardText, hint.GetInChildren<TextLabel>()!.Text);
        world.Seconds(1);
        Assert.True(hint.ActiveInHierarchy);

        // The hint outlasted a second without input, so its going is tied to this movement.
        world.Engine.Input.FeedAxis(Axis.VERTICAL, 1);
        world.Frame();
        world.Frame();
        Assert.False(hint.ActiveInHierarchy);
    }

    [Fact]
    public void The_crosshair_sits_on_the_middle_of_the_view_where_a_sword_flies_and_hides_with_the_hud()
    {
        using var world = new PlayWorld();
        world.InPlay();
        world.Seconds(0.5);

        var aim = Objects.FindFirst<AimCrosshair>()!;
        Assert.NotNull(aim.CanvasPoint);
        var point = aim.CanvasPoint!.Value;
        // Allows 60 either side of 540, so 480 to 600 passes.
        Assert.InRange(point.X, 540 - 60, 540 + 60);
        Assert.InRange(point.Y, 700, 1100);

        world.Game.GameOver();
        world.Frame();
        Assert.False(aim.IsActiveAndEnabled);
    }
}
