/*
 * Checks how a Camera maps world points to the canvas and which settings it refuses. The
 * constructor loads a small scene in a HeadlessRunner and keeps the camera built there, so each
 * test starts with a fresh one at (0, 1, -10), looking along +Z. Dispose shuts the runner down.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Hosting;
using Duskhand.Platform.Rendering;

namespace Platform.Tests.Rendering;

[Collection("Engine")]
public sealed class CameraTests : IDisposable
{
    private readonly HeadlessRunner _runner = new();
    private readonly Camera _camera;

    public CameraTests()
    {
        // Filled in by the scene's build function, which runs during Load and not at Register.
        // Copying it to the field any earlier would store null.
        Camera camera = null!;
        _runner.Engine.Scenes.Register("Test", _ =>
        {
            camera = new SceneObject("Camera").Add<Camera>();
            camera.Transform.Position = new Vector3(0, 1, -10);
        });
        _runner.Load("Test");
        _camera = camera;
    }

    public void Dispose() => _runner.Dispose();

    [Fact]
    public void World_points_land_on_the_canvas_as_a_left_handed_view_sees_them()
    {
        // Straight ahead is the middle of the canvas, (540, 960), and Z is the distance in front
        // of the camera. Canvas Y grows downwards, so higher points get smaller values.
        var ahead = _camera.WorldToCanvasPoint(new Vector3(0, 1, 0));
        Assert.Equal(540f, ahead.X, 2);
        Assert.Equal(960f, ahead.Y, 2);
        Assert.Equal(10f, ahead.Z, 4);

        var rightAndUp = _camera.WorldToCanvasPoint(new Vector3(1, 2, 0));
        Assert.True(rightAndUp.X > 540f);
        Assert.True(rightAndUp.Y < 960f);

        Assert.True(_camera.WorldToCanvasPoint(new Vector3(0, 1, -20)).Z < 0);

        // The top edge of a 60° view at distance 10 lies tan(30°) × 10 above the axis.
        var edge = _camera.WorldToCanvasPoint(new Vector3(0, 1 + 10 * MathF.Tan(MathF.PI / 6), 0));
        Assert.Equal(0f, edge.Y, 1);
    }

    [Fact]
    public void Turning_the_camera_right_moves_what_was_ahead_to_the_left()
    {
        _camera.Transform.EulerAngles = new Vector3(0, 20, 0);
        Assert.True(_camera.WorldToCanvasPoint(new Vector3(0, 1, 0)).X < 540f);
    }

    [Fact]
    public void Planes_and_field_of_view_refuse_impossible_values()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _camera.FieldOfView = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => _camera.NearPlane = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => _camera.FarPlane = _camera.NearPlane);
        _camera.FarPlane = 50;
        // The limits depend on each other: 60 is refused because the far plane was just set to 50.
        Assert.Throws<ArgumentOutOfRangeException>(() => _camera.NearPlane = 60);
    }
}
