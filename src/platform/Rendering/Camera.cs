using System.Numerics;

namespace Duskhand.Platform.Rendering;

/// <summary>
/// A perspective view from its object along the object's forward axis (+Z), up along +Y. The host draws the scene from
/// the main camera (<see cref="RenderRegistry.MainCamera"/>) into the game area, which has the canvas's shape.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Size of the canvas the game area is laid out for, in canvas units; it has the game area's shape.</summary>
    public static Vector2 CanvasSize => UI.CanvasArea.Size;

    /// <summary>Width over height of the game area: the vertical field of view holds and the view widens with it.</summary>
    public static float AspectRatio => CanvasSize.X / CanvasSize.Y;

    /// <summary>The vertical angle scenes are made for, in degrees; a player's chosen angle is measured against it.</summary>
    public const float SceneFieldOfView = 60f;

    private static float _viewWidening = 1f;

    static Camera() => StaticResets.Register(static () => _viewWidening = 1f);

    /// <summary>
    /// How much wider than its scene made it every camera looks (the player's field-of-view choice over
    /// <see cref="SceneFieldOfView"/>), so a camera's own changes of angle still show. 1 leaves the scene as made.
    /// </summary>
    public static float ViewWidening
    {
        get => _viewWidening;
        set => _viewWidening = value is > 0.1f and < 3f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A widening lies between 0.1 and 3.");
    }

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

    /// <summary>The vertical angle the camera is drawn with: its own, widened by <see cref="ViewWidening"/>.</summary>
    public float ViewFieldOfView => Math.Clamp(_fieldOfView * _viewWidening, 1f, 179f);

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
        var f = 1f / MathF.Tan(ViewFieldOfView * Rotations.DegToRad / 2);
        var x = v.X / safe * f / AspectRatio;
        var y = v.Y / safe * f;
        return new Vector3((x + 1) / 2 * CanvasSize.X, (1 - y) / 2 * CanvasSize.Y, depth);
    }

    internal override void Activated() => RenderRegistry.For(this)?.Set(this, true);

    internal override void Deactivated() => RenderRegistry.For(this)?.Set(this, false);
}
