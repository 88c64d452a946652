using System.Globalization;
using System.Text;
using Duskhand.Platform.Rendering;

namespace TALMOR.Duskhand;

/// <summary>
/// Keeps, for the level in play, the lives lost and what took them, and whether each attacker had been on screen: a
/// life lost to an attacker that the view had not shown in the <see cref="SeenWindowSeconds"/> before the hit counts
/// as lost unseen. It watches from outside after every frame, like <see cref="PlayRecord"/>, and changes nothing.
/// </summary>
public sealed class HitLedger
{
    /// <summary>How recently an attacker must have been on screen for its hit to count as seen coming.</summary>
    public const double SeenWindowSeconds = 2;

    private readonly Engine _engine;
    private readonly List<Transform> _foes = new(64);
    private readonly List<double> _lastInView = new(64);
    private readonly int[] _byCause = new int[3];
    private GameController? _watched;
    private int _hitsCounted;

    public HitLedger(Engine engine) => _engine = engine;

    public int LivesLost { get; private set; }

    public int LivesLostUnseen { get; private set; }

    /// <summary>Lives lost to one cause.</summary>
    public int LostTo(HitCause cause) => _byCause[(int)cause];

    public static string Name(HitCause cause) => cause switch
    {
        HitCause.Blow => "blow",
        HitCause.Shuriken => "shuriken",
        _ => "boss",
    };

    /// <summary>Call after each frame.</summary>
    public void AfterFrame()
    {
        if (_engine.Scenes.ActiveName != SceneNames.GameScene) return;
        if (!_watched.IsLive()) Watch();
        if (_watched is null) return;
        var now = _engine.Time.Time;
        if (Camera.Main is { } camera && camera.IsLive())
        {
            var view = new ViewCone(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView);
            for (var i = 0; i < _foes.Count; i++)
                if (_foes[i].IsLive() && _foes[i].Owner.ActiveInHierarchy && view.SeesBody(_foes[i].Position))
                    _lastInView[i] = now;
        }
        if (_watched.HitsTaken == _hitsCounted) return;
        _hitsCounted = _watched.HitsTaken;
        var hit = _watched.LastHit;
        LivesLost++;
        _byCause[(int)hit.Cause]++;
        if (!SeenLately(hit.Attacker, hit.Time)) LivesLostUnseen++;
    }

    private bool SeenLately(Transform? attacker, double at)
    {
        for (var i = 0; i < _foes.Count; i++)
            if (ReferenceEquals(_foes[i], attacker)) return at - _lastInView[i] <= SeenWindowSeconds;
        return false;
    }

    private void Watch()
    {
        _watched = Objects.FindFirst<GameController>();
        _foes.Clear();
        _lastInView.Clear();
        _hitsCounted = 0;
        foreach (var enemy in Objects.FindAll<EnemyController>(includeInactive: true)) Track(enemy.Transform);
        foreach (var boss in Objects.FindAll<BossController>(includeInactive: true)) Track(boss.Transform);
    }

    private void Track(Transform foe)
    {
        _foes.Add(foe);
        _lastInView.Add(double.NegativeInfinity);
    }

    /// <summary>The ledger as JSON: lives lost, lost unseen, and lost by cause.</summary>
    public string ToJson()
    {
        var json = new StringBuilder();
        json.Append("{\"lives_lost\":").Append(LivesLost.ToString(CultureInfo.InvariantCulture));
        json.Append(",\"lives_lost_unseen\":").Append(LivesLostUnseen.ToString(CultureInfo.InvariantCulture));
        json.Append(",\"deaths_by\":{");
        for (var c = 0; c < _byCause.Length; c++)
        {
            if (c > 0) json.Append(',');
            json.Append('"').Append(Name((HitCause)c)).Append("\":").Append(_byCause[c].ToString(CultureInfo.InvariantCulture));
        }
        json.Append("}}");
        return json.ToString();
    }
}
