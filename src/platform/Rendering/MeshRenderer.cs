using System.Numerics;

namespace Duskhand.Platform.Rendering;

/// <summary>Which pass draws a renderer.</summary>
public enum RenderLayer
{
    /// <summary>The scene, seen through the camera's own field of view.</summary>
    World,

    /// <summary>
    /// Things held close to the eye: drawn after the world over a cleared depth, with the camera's
    /// <see cref="Camera.OverlayFieldOfView"/>, so they never cut into walls the eye stands next to.
    /// </summary>
    Overlay,
}

/// <summary>
/// Draws a procedural shape with a material at its object's placement. Build a compound model from several child
/// objects, each with its own renderer (see <see cref="Models"/>). Drawn while the object is active and
/// <see cref="Enabled"/> is set.
/// </summary>
public sealed class MeshRenderer : Component
{
    private bool _enabled = true;
    private Material? _material;
    [NonSerialized] private bool _active;
    [NonSerialized] private long _hostShapeKey;
    private MeshShape _shape = MeshShape.Box;

    public MeshShape Shape
    {
        get => _shape;
        set
        {
            _shape = value;
            _hostShapeKey = 0;
        }
    }

    /// <summary>
    /// The world matrix the drawing host worked out last and the transform's <see cref="Transform.PlacementVersion"/> it
    /// was worked out at, plus one (0: none yet), so a renderer that stays put costs the host no new matrix.
    /// </summary>
    [NonSerialized] public Matrix4x4 HostModel;

    [NonSerialized] public long HostModelStamp;

    /// <summary>
    /// A number the drawing host keeps here for what it made of <see cref="Shape"/> (its GPU meshes), so a frame finds
    /// them without looking the shape up; back to 0 whenever the shape changes.
    /// </summary>
    public long HostShapeKey
    {
        get => _hostShapeKey;
        set => _hostShapeKey = value;
    }

    public RenderLayer Layer { get; set; } = RenderLayer.World;

    /// <summary>Solid world renderers throw a shadow from the main light unless this is cleared.</summary>
    public bool CastsShadows { get; set; } = true;

    /// <summary>The material; a renderer without one gets a fresh light grey one of its own.</summary>
    public Material Material
    {
        get => _material ??= new Material();
        set => _material = value;
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Sync();
        }
    }

    /// <summary>True while the host draws it.</summary>
    public bool IsVisible => _active && _enabled;

    internal override void Activated()
    {
        _active = true;
        Sync();
    }

    internal override void Deactivated()
    {
        _active = false;
        Sync();
    }

    private void Sync() => RenderRegistry.For(this)?.Set(this, IsVisible);
}
