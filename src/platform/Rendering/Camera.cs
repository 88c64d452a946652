using System.Numerics;

namespace Duskhand.Platform.Rendering;

/// <summary>
/// A perspective view from its object along the object's forward axis (+Z), up along +Y. The host draws the scene from
/// the main camera (<see cref="RenderRegistry.MainCamera"/>) into the game area, which always has the canvas's portrait shape.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Size of the canvas the game area is laid out for, in canvas units.</summary>
    public static readonly Vector2 CanvasSize = new(UI.Canvas.ReferenceWidth, UI.Canvas.ReferenceHeight);

    /// <summary>Width over height of the game area.</summary>
    public static float AspectRatio => CanvasSize.X / CanvasSize.Y;

    private float _fieldOfView = 60f;
    private float _nearPlane = 0.1f;
    private float _farPlane = 500f;
    private float _overlayFieldOfView = 60f;

    /// <summary>The main camera wins over other cameras; a scene normally has one.</summary>
    public bool IsMain { get; set; } = true;

    /// <summary>Vertical field of view in degrees (1–179).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = value is >= 1f and <= 179f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A field of view lies between 1 and 179 degrees.");
    }

    /// <summary>
    /// Vertical field of view in degrees (1–179) of the overlay layer (<see cref="RenderLayer.Overlay"/>), kept apart
    /// from <see cref="FieldOfView"/> so widening the view of the world doesn't shrink what is held in front of the eye.
    /// </summary>
    public float OverlayFieldOfView
    {
        get => _overlayFieldOfView;
        set => _overlayFieldOfView = value is >= 1f and <= 179f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A field of view lies between 1 and 179 degrees.");
    }

    /// <summary>Nearest distance drawn, in world units; more than zero and below <see cref="FarPlane"/>.</summary>
    public float NearPlane
    {
        get => _nearPlane;
        set => _nearPlane = value > 0 && value < _farPlane ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The near plane lies between zero and the far plane.");
    }

    /// <summary>Farthest distance drawn, in world units.</summary>
    public float FarPlane
    {
        get => _farPlane;
        set => _farPlane = value > _nearPlane ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The far plane lies beyond the near plane.");
    }

    /// <summary>The main camera of the running engine, or none.</summary>
    public static Camera? Main => Engine.Current is { IsDisposed: false } engine ? RenderRegistry.Of(engine).MainCamera : null;

    /// <summary>From world space into this camera's space: +X right, +Y up, +Z along the view (row vectors).</summary>
    public Matrix4x4 WorldToView =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>
    /// Where a world point appears on the canvas (origin top left, y down); <c>Z</c> is its distance in front of the
    /// camera, negative when it lies behind.
    /// </summary>
    public Vector3 WorldToCanvasPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, WorldToView);
        var depth = v.Z;
        var safe = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        var f = 1f / MathF.Tan(_fieldOfView * Rotations.DegToRad / 2);
        var x = v.X / safe * f / AspectRatio;
        var y = v.Y / safe * f;
        return new Vector3((x + 1) / 2 * CanvasSize.X, (1 - y) / 2 * CanvasSize.Y, depth);
    }

    internal override void Activated() => RenderRegistry.For(this)?.Set(this, true);

    internal override void Deactivated() => RenderRegistry.For(this)?.Set(this, false);
}
