using System.Globalization;
using Duskhand.Platform;
using Duskhand.Platform.Physics;
using Duskhand.Platform.Rendering;
using TALMOR.Duskhand;

namespace Duskhand.Desktop.Hosting;

/// <summary>
/// What a measured window run reports of the first-person view in play: how close the eye came to a wall or a gate
/// post (to a centimetre, within a metre; the near plane cuts into what lies nearer than it), and in how many frames of
/// play the hands were drawn. Allocates nothing once its lists have grown.
/// </summary>
internal sealed class FirstPersonProbe
{
    private const float Reach = 1f;
    private const float Resolution = 0.01f;

    private readonly Engine _engine;
    private readonly List<Collider> _found = new(16);
    private readonly List<MeshRenderer> _hands = new(64);
    private PlayerController? _player;
    private Scene? _scene;

    public FirstPersonProbe(Engine engine) => _engine = engine;

    /// <summary>The nearest the eye came to a wall or post in play, in world units; null before any frame of play.</summary>
    public float? NearestWall { get; private set; }

    /// <summary>The near plane of the eye that came nearest.</summary>
    public float NearPlane { get; private set; }

    public long FramesInPlay { get; private set; }

    public long FramesWithHands { get; private set; }

    /// <summary>One frame of play, after it was drawn.</summary>
    public void Sample()
    {
        if (!ReferenceEquals(_scene, _engine.Scenes.Active) || !_player.IsLive())
        {
            _scene = _engine.Scenes.Active;
            _player = Objects.FindFirst<PlayerController>();
        }
        if (!_player.IsLive() || _player.PlayerCamera is not { } eye || !eye.IsLive()) return;
        FramesInPlay++;
        var clearance = Clearance(eye.Transform.Position);
        if (NearestWall is null || clearance < NearestWall)
        {
            NearestWall = clearance;
            NearPlane = eye.NearPlane;
        }
        if (HandsShown(eye)) FramesWithHands++;
    }

    public string Summary() => NearestWall is not { } nearest
        ? ""
        : string.Format(CultureInfo.InvariantCulture, "; in play the eye came within {0:0.00} of a wall (near plane {1:0.00}) and the hands were drawn in {2} of {3} frames",
            nearest, NearPlane, FramesWithHands, FramesInPlay);

    private float Clearance(System.Numerics.Vector3 eye)
    {
        var world = _engine.GetSystem<PhysicsWorld>();
        var walls = LayerMask.Of(GameLayers.Obstacle);
        if (world.OverlapSphere(eye, Reach, walls, _found, includeTriggers: false) == 0) return Reach;
        float near = 0, far = Reach;
        while (far - near > Resolution)
        {
            var middle = (near + far) / 2;
            if (world.OverlapSphere(eye, middle, walls, _found, includeTriggers: false) > 0) far = middle;
            else near = middle;
        }
        _found.Clear();
        return near;
    }

    // The held weapon's hands are the camera's one shown child; drawn means one of their parts is visible.
    private bool HandsShown(Camera eye)
    {
        _hands.Clear();
        eye.Owner.GetAllInChildren(_hands);
        var shown = false;
        for (var i = 0; i < _hands.Count && !shown; i++) shown = _hands[i].IsVisible;
        _hands.Clear();
        return shown;
    }
}
