/*
 * Checks that CameraFollow stays disabled until GameController starts the game, then copies its
 * target's position and leaves its own rotation alone. Load builds a scene with a target and a
 * camera and runs one frame; a second Load replaces that scene, which is how a camera that is gone
 * before the start is tested.
 */
using System.Numerics;
using Duskhand.Platform;
using TALMOR.Duskhand;

namespace Game.Tests.Player;

[Collection("Engine")]
public sealed class CameraFollowTests : IDisposable
{
    private readonly GameWorld _world = new();
    /// <summary>
    /// Load overwrites both fields, so a test that needs the earlier camera must keep its own
    /// reference first.
    /// </summary>
    private CameraFollow _follow = null!;
    private SceneObject _target = null!;

    public void Dispose() => _world.Dispose();

    private void Load() => _world.Load("camera", _ =>
    {
        _target = new SceneObject("Head");
        _follow = new SceneObject("Camera").Add<CameraFollow>();
        _follow.m_Target = _target.Transform;
        // The target is not turned, so a camera that copied its rotation would lose these 45
        // degrees.
        _follow.Transform.Rotation = Rotations.Euler(0, 45, 0);
    }).Frames(1);

    [Fact]
    public void The_camera_stays_put_until_the_game_starts_and_then_follows_the_target()
    {
        Load();
        _target.Transform.Position = new Vector3(3, 1.6f, 2);
        _world.Frames(3);
        Assert.Equal(Vector3.Zero, _follow.Transform.Position);
        Assert.False(_follow.Enabled);

        GameController.Instance.StartGame();
        _world.Frames(2);
        Assert.Equal(new Vector3(3, 1.6f, 2), _follow.Transform.Position);
        _target.Transform.Position = new Vector3(-1, 1.6f, 7);
        _world.Frames(1);

        Assert.Equal(new Vector3(-1, 1.6f, 7), _follow.Transform.Position);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 45, 0), _follow.Transform.Rotation) < 0.01f, "rotation untouched");
    }

    [Fact]
    public void A_camera_that_left_with_its_scene_is_not_woken_by_a_later_start()
    {
        Load();
        var old = _follow;
        Load();
        Assert.False(old.IsLive());

        GameController.Instance.StartGame();
        _world.Frames(1);

        Assert.True(_follow.Enabled);
        Assert.Empty(_world.Messages(Duskhand.Platform.LogLevel.Error));
    }
}
