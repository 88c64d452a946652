using System.Numerics;
using Duskhand.Platform.Rendering;

namespace Duskhand.Desktop.Rendering;

/// <summary>The main camera as the renderer needs it for one frame, in engine coordinates.</summary>
internal readonly struct CameraView
{
    private static readonly Vector3 FallbackPosition = new(0, 2, -8);

    /// <summary>The overlay layer keeps at least the width it has in a 16:9 view, so on narrower windows it is shown smaller rather than cut off.</summary>
    private const float OverlayFramingAspect = 16f / 9f;

    private CameraView(Vector3 position, Quaternion rotation, float fov, float near, float far, float aspect, float overlayFov = 60f)
    {
        OverlayFieldOfView = overlayFov;
        Position = position;
        Rotation = rotation;
        FieldOfView = fov;
        Near = near;
        Far = far;
        Aspect = aspect;
    }

    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
    public float FieldOfView { get; }
    public float Near { get; }
    public float Far { get; }
    public float Aspect { get; }
    public float OverlayFieldOfView { get; }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The view of <paramref name="camera"/>, or a default one looking along +Z when the scene has none.</summary>
    public static CameraView Of(Camera? camera, float aspect) => camera is null
        ? new CameraView(FallbackPosition, Quaternion.Identity, 60f, 0.1f, 500f, aspect)
        : new CameraView(camera.Transform.Position, camera.Transform.Rotation, camera.ViewFieldOfView, camera.NearPlane, camera.FarPlane, aspect, camera.OverlayFieldOfView);

    public Matrix4x4 ViewMatrix => Handedness.View(Position, Rotation);

    public Matrix4x4 ProjectionMatrix => Handedness.Projection(FieldOfView, Aspect, Near, Far);

    /// <summary>The projection of the overlay layer: its own field of view, widened on windows narrower than 16:9.</summary>
    public Matrix4x4 OverlayProjectionMatrix
    {
        get
        {
            var fov = OverlayFieldOfView;
            if (Aspect < OverlayFramingAspect)
            {
                var tan = MathF.Tan(fov * MathF.PI / 360f) * OverlayFramingAspect / Aspect;
                fov = MathF.Min(170f, MathF.Atan(tan) * 360f / MathF.PI);
            }
            return Handedness.Projection(fov, Aspect, Near, Far);
        }
    }

    /// <summary>Half the view's extent at distance 1: horizontally and vertically.</summary>
    public Vector2 TanHalfFov
    {
        get
        {
            var y = MathF.Tan(FieldOfView * MathF.PI / 360f);
            return new Vector2(y * Aspect, y);
        }
    }
}
