using Duskhand.Platform.Navigation;

namespace TALMOR.Duskhand;

/// <summary>
/// The parts of the level the newcomer has and has not seen: walkable spots on a coarse grid round the start, each
/// reachable from it, marked seen once they were in view close enough or walked past. The newcomer explores towards
/// the nearest spot not yet seen.
/// </summary>
public sealed class NewcomerMap
{
    private const float Spacing = 4f;

    /// <summary>Spots each way from the start: the map reaches 100 world units out, past the largest level.</summary>
    private const int Reach = 25;
    private const float SeenRange = 12f;
    private const float PassedRange = 2.5f;

    /// <summary>Spots looked at per frame: a frame never pays for the whole map.</summary>
    private const int LooksPerFrame = 48;

    private readonly List<Vector3> _spots = new((2 * Reach + 1) * (2 * Reach + 1));
    private readonly List<bool> _seen = new((2 * Reach + 1) * (2 * Reach + 1));
    private readonly NavPath _path = new();
    private int _next;

    public bool IsMapped { get; private set; }

    public void Clear()
    {
        _spots.Clear();
        _seen.Clear();
        _next = 0;
        IsMapped = false;
    }

    /// <summary>Lays the spots out round <paramref name="start"/>, once per level.</summary>
    public void Map(Vector3 start)
    {
        Clear();
        IsMapped = true;
        for (var z = -Reach; z <= Reach; z++)
        for (var x = -Reach; x <= Reach; x++)
        {
            var probe = start + new Vector3(x * Spacing, 0, z * Spacing);
            if (!NavMesh.SamplePosition(probe, Spacing / 2, out var spot)) continue;
            if (!NavMesh.CalculatePath(start, spot, _path) || _path.Status != NavPathStatus.Complete) continue;
            _spots.Add(spot);
            _seen.Add(false);
        }
    }

    /// <summary>Marks what the view takes in this frame, a slice of the map at a time.</summary>
    public void Look(in ViewCone view, Vector3 feet)
    {
        var count = _spots.Count;
        for (var n = 0; n < Math.Min(LooksPerFrame, count); n++)
        {
            _next = (_next + 1) % count;
            if (_seen[_next]) continue;
            var spot = _spots[_next];
            var distance = Vector3.Distance(Flat(spot), Flat(feet));
            if (distance < PassedRange || (distance < SeenRange && view.Sees(spot + Vector3.UnitY))) _seen[_next] = true;
        }
    }

    /// <summary>Forgets what was seen, for another round when a whole round found nothing.</summary>
    public void Forget()
    {
        for (var i = 0; i < _seen.Count; i++) _seen[i] = false;
    }

    /// <summary>The nearest spot not seen yet, or false when all of it has been.</summary>
    public bool NearestUnseen(Vector3 from, out Vector3 spot)
    {
        spot = default;
        var best = float.MaxValue;
        for (var i = 0; i < _spots.Count; i++)
        {
            if (_seen[i]) continue;
            var d = Vector3.DistanceSquared(Flat(_spots[i]), Flat(from));
            if (d >= best) continue;
            best = d;
            spot = _spots[i];
        }
        return best < float.MaxValue;
    }

    public int SeenCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _seen.Count; i++)
                if (_seen[i]) n++;
            return n;
        }
    }

    public int SpotCount => _spots.Count;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
