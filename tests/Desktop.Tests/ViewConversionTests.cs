/*
 * Pins down the conversions between world, clip space, canvas and window with points whose results
 * can be worked out by hand. Clip and Ndc carry a world point through the view and projection
 * matrices for the camera tests, one of which compares the result with the engine's own camera.
 * The remaining tests cover the matrix layout handed to the library and the fit of the canvas to a
 * window.
 */
using System.Numerics;
using Duskhand.Desktop.Rendering;
using Duskhand.Platform;

namespace Desktop.Tests;

/// <summary>The one conversion from the engine's left-handed world to the library's clip space, checked on known points.</summary>
[Collection("Engine")]
public sealed class ViewConversionTests
{
    private static Vector4 Clip(Vector3 world, Vector3 eye, Quaternion rotation, float near = 0.5f, float far = 100f)
    {
        // View comes first in the product because System.Numerics multiplies row vectors from the
        // left.
        var m = Handedness.View(eye, rotation) * Handedness.Projection(60, 9f / 16f, near, far);
        return Vector4.Transform(new Vector4(world, 1), m);
    }

    /// <summary>
    /// Meaningful only for points in front of the camera: a negative W would flip the signs, so the
    /// test for a point behind reads W from Clip itself.
    /// </summary>
    private static Vector3 Ndc(Vector4 clip) => new Vector3(clip.X, clip.Y, clip.Z) / clip.W;

    [Fact]
    public void Right_stays_right_up_stays_up_and_forward_lies_in_front_of_the_camera()
    {
        var eye = new Vector3(0, 1, -10);

        var ahead = Ndc(Clip(new Vector3(0, 1, 0), eye, Quaternion.Identity));
        Assert.Equal(0f, ahead.X, 5);
        Assert.Equal(0f, ahead.Y, 5);
        Assert.InRange(ahead.Z, -1f, 1f);

        Assert.True(Ndc(Clip(new Vector3(1, 1, 0), eye, Quaternion.Identity)).X > 0);
        Assert.True(Ndc(Clip(new Vector3(0, 2, 0), eye, Quaternion.Identity)).Y > 0);
        Assert.True(Clip(new Vector3(0, 1, -20), eye, Quaternion.Identity).W < 0, "a point behind the camera is clipped");
    }

    [Fact]
    public void Near_and_far_planes_map_to_the_ends_of_the_depth_range()
    {
        Assert.Equal(-1f, Ndc(Clip(new Vector3(0, 0, 0.5f), Vector3.Zero, Quaternion.Identity)).Z, 4);
        Assert.Equal(1f, Ndc(Clip(new Vector3(0, 0, 100f), Vector3.Zero, Quaternion.Identity)).Z, 3);
    }

    [Fact]
    public void A_camera_turned_right_sees_the_world_slide_left_and_agrees_with_the_engine_camera()
    {
        var turned = Rotations.Euler(0, 30, 0);
        // Turned 30 degrees right, the camera has this point about 5 units to its left and 8.66
        // ahead.
        var ndc = Ndc(Clip(new Vector3(0, 0, 10), Vector3.Zero, turned));
        Assert.True(ndc.X < 0);

        // What the engine's camera maths puts on the canvas is what the library will draw there.
        var canvasX = (ndc.X + 1) / 2 * 1080;
        // Y is flipped because clip space counts upwards and the canvas downwards. The 1080 by
        // 1920 canvas has the 9:16 shape used in Clip.
        var canvasY = (1 - ndc.Y) / 2 * 1920;
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        engine.Scenes.Register("Test", _ => { });
        engine.Scenes.LoadNow("Test");
        var camera = new SceneObject("Camera").Add<Duskhand.Platform.Rendering.Camera>();
        camera.Transform.Rotation = turned;
        var expected = camera.WorldToCanvasPoint(new Vector3(0, 0, 10));
        Assert.Equal(expected.X, canvasX, 2);
        Assert.Equal(expected.Y, canvasY, 2);
    }

    [Fact]
    public void Matrices_go_to_the_library_transposed()
    {
        var m = Matrix4x4.CreateTranslation(1, 2, 3);
        var library = Handedness.ToLibrary(m);
        // CreateTranslation keeps the offset in the fourth row (M41 to M43); transposed, it must
        // turn up in the fourth column.
        Assert.Equal(new Vector4(1, 2, 3, 1), new Vector4(library.M14, library.M24, library.M34, library.M44));
    }

    [Theory]
    [InlineData(540, 960, 1080, 1920, 0.5f)]
    [InlineData(1280, 720, 1920, 1080, 2f / 3f)]
    [InlineData(2560, 1080, 2560, 1080, 1f)]
    [InlineData(1000, 960, 1125, 1080, 960f / 1080f)]
    public void The_game_area_fills_the_window_and_the_canvas_keeps_its_shorter_side(int width, int height, float canvasWidth, float canvasHeight, float scale)
    {
        // The scale is the window's shorter side over 1080. For 1000 by 960 that is 960 / 1080,
        // about 0.889, and the longer side becomes 1000 / 0.889 = 1125.
        var area = GameArea.Fit(width, height);

        Assert.Equal(scale, area.Scale, 4);
        Assert.Equal(canvasWidth, area.CanvasSize.X, 1);
        Assert.Equal(canvasHeight, area.CanvasSize.Y, 1);
        Assert.Equal((0, 0, width, height), area.PixelArea());
        Assert.Equal(new Vector2(width, height), area.ToWindow(area.CanvasSize), new Vector2Comparer(0.5f));
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
