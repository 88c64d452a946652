namespace TALMOR.Duskhand;

/// <summary>
/// What a person at the screen can know of the foes: one is seen while its body lies inside the camera's view and no
/// wall stands between; a foe seen is acted on only after the reaction time, and a foe that leaves the view is
/// remembered where it was last seen for a while. Nothing else of the scene reaches the newcomer bot through here.
/// </summary>
public sealed class NewcomerEyes
{
    private readonly List<Transform> _foes = new(64);
    private readonly List<Sighting> _sightings = new(64);

    private struct Sighting
    {
        public double FirstSeen;
        public double LastSeen;
        public Vector3 LastPosition;
        public bool InView;
        public bool Noticed;
    }

    public int Count => _foes.Count;

    public void Clear()
    {
        _foes.Clear();
        _sightings.Clear();
    }

    /// <summary>Adds a foe to look out for, by the transform at its middle.</summary>
    public void Track(Transform body)
    {
        _foes.Add(body);
        _sightings.Add(new Sighting { FirstSeen = double.NegativeInfinity, LastSeen = double.NegativeInfinity });
    }

    public Transform Foe(int i) => _foes[i];

    /// <summary>Looks at one foe, from the eye along the view: call every frame for every foe.</summary>
    public void Look(int i, bool alive, in ViewCone view, double now)
    {
        var s = _sightings[i];
        var body = _foes[i];
        var seen = alive && body.IsLive() && view.SeesBody(body.Position);
        if (seen)
        {
            // A foe still remembered is no surprise; one seen afresh takes the reaction time.
            if (!IsRemembered(s, now)) s.FirstSeen = now;
            s.LastSeen = now;
            s.LastPosition = body.Position;
            s.Noticed = true;
        }
        else if (!alive)
        {
            s.Noticed = false;
        }
        s.InView = seen;
        _sightings[i] = s;
    }

    /// <summary>In view now.</summary>
    public bool InView(int i) => _sightings[i].InView;

    /// <summary>Seen long enough to act on, or gone from view a short while ago.</summary>
    public bool IsKnown(int i, double now)
    {
        var s = _sightings[i];
        if (!s.Noticed) return false;
        if (s.InView) return now - s.FirstSeen >= NewcomerLimits.ReactionSeconds;
        return s.FirstSeen + NewcomerLimits.ReactionSeconds <= s.LastSeen && IsRemembered(s, now);
    }

    /// <summary>Where the foe is if in view, else where it was last seen.</summary>
    public Vector3 KnownPosition(int i) => _sightings[i].InView ? _foes[i].Position : _sightings[i].LastPosition;

    private static bool IsRemembered(in Sighting s, double now) => s.Noticed && now - s.LastSeen <= NewcomerLimits.MemorySeconds;
}

/// <summary>The camera's view as a person sees it: a frustum from the eye, cut off by the level's walls.</summary>
public readonly struct ViewCone
{
    /// <summary>How far above a figure's middle its head is, in world units: a head over a crate is seen too.</summary>
    private const float HeadAbove = 0.6f;

    /// <summary>How far below its middle its legs are seen.</summary>
    private const float LegsBelow = 0.5f;

    /// <summary>Half a figure's width, in world units: a shoulder past a door post is seen too.</summary>
    private const float HalfWidth = 0.35f;

    private readonly Vector3 _eye;
    private readonly Vector3 _right;
    private readonly Quaternion _toView;
    private readonly float _tanHalfWidth;
    private readonly float _tanHalfHeight;
    private readonly float _range;

    /// <param name="eye">Where the camera is.</param>
    /// <param name="rotation">The camera's rotation: it looks along its +Z.</param>
    /// <param name="verticalDegrees">The vertical field of view; the width follows the view's shape.</param>
    /// <param name="range">How far anything is made out, in world units.</param>
    public ViewCone(Vector3 eye, Quaternion rotation, float verticalDegrees, float range = 60f)
    {
        _eye = eye;
        _toView = Quaternion.Inverse(rotation);
        _right = Vector3.Transform(Vector3.UnitX, rotation);
        _tanHalfHeight = MathF.Tan(verticalDegrees * Rotations.DegToRad / 2);
        _tanHalfWidth = _tanHalfHeight * NewcomerLimits.ViewAspect;
        _range = range;
    }

    public Vector3 Eye => _eye;

    /// <summary>Inside the frustum, within range.</summary>
    public bool Frames(Vector3 point)
    {
        var v = Vector3.Transform(point - _eye, _toView);
        if (v.Z < 0.05f || v.Z > _range) return false;
        return MathF.Abs(v.X) <= v.Z * _tanHalfWidth && MathF.Abs(v.Y) <= v.Z * _tanHalfHeight;
    }

    /// <summary>Some of a standing figure with its middle at <paramref name="middle"/> is in view: its middle, head, legs or either side.</summary>
    public bool SeesBody(Vector3 middle) =>
        Sees(middle) || Sees(middle + Vector3.UnitY * HeadAbove) || Sees(middle - Vector3.UnitY * LegsBelow) ||
        Sees(middle + _right * HalfWidth) || Sees(middle - _right * HalfWidth);

    /// <summary>Inside the frustum with no wall in the way.</summary>
    public bool Sees(Vector3 point) => Frames(point) && Clear(point);

    /// <summary>No wall lies between the eye and the point, wherever the eye looks.</summary>
    public bool Clear(Vector3 point)
    {
        var line = point - _eye;
        var length = line.Length();
        return length < 1e-3f || !Physics.Raycast(_eye, line / length, length, LayerMask.Of(GameLayers.Obstacle), ignoreTriggers: true);
    }
}
