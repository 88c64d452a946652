using Duskhand.Platform.Rendering;

namespace TALMOR.Duskhand;

// The newcomer's fight: what it knows comes through its eyes (NewcomerEyes), and its hands keep a person's limits
// (NewcomerLimits). It fights the nearest foe it knows, turns to where one was last seen, heads for the last gate once
// it has seen it, and otherwise explores the parts of the level it has not seen yet. The fight's cues reach it as they
// reach a person: an edge marker turns it the way the marker points, and so does a damage arc. A marker that has just
// come up (an enemy it has not laid eyes on since that enemy noticed it) draws a look even in the middle of a fight,
// as the alert draws a person's, unless a foe is already at close quarters; any marker draws it away from a foe that
// has not noticed it yet.
public sealed partial class AutoplayBot
{
    /// <summary>How near the newcomer's aim must come to where it means to throw, in degrees.</summary>
    private const float NewcomerAimTolerance = 2.5f;

    private readonly NewcomerEyes _eyes = new();
    private readonly NewcomerMap _map = new();
    private readonly TurnLimiter _turn = new();
    private readonly PressPacer _presses = new();
    private readonly List<bool> _foeIsBoss = new(64);
    private readonly List<int> _foeIndex = new(64);
    private readonly List<EnemyController> _lookedAt = new(64);
    private FightCues? _cues;
    private AimScatter? _scatter;
    private float _aimOffset;
    private bool _gateSeen;

    /// <summary>The newcomer's eyes, for tests that check what it may know.</summary>
    internal NewcomerEyes Eyes => _eyes;

    /// <summary>The rate the newcomer turned at in the last frame, in degrees per second.</summary>
    internal float NewcomerTurnRate => _turn.Rate;

    private bool IsNewcomer => _options.Bot == BotKind.Newcomer;

    private void SurveyForNewcomer()
    {
        _eyes.Clear();
        _foeIsBoss.Clear();
        _foeIndex.Clear();
        _map.Clear();
        _turn.Reset();
        _gateSeen = false;
        _cues = Objects.FindFirst<FightCues>();
        _lookedAt.Clear();
        _scatter ??= new AimScatter(_random);
        _aimOffset = _scatter.NextDegrees();
        for (var i = 0; i < _enemies.Count; i++) TrackFoe(_enemies[i].Transform, false, i);
        for (var i = 0; i < _bosses.Count; i++) TrackFoe(_bosses[i].Transform, true, i);
    }

    private void TrackFoe(Transform body, bool boss, int index)
    {
        _eyes.Track(body);
        _foeIsBoss.Add(boss);
        _foeIndex.Add(index);
    }

    private bool FoeAlive(int i)
    {
        if (_foeIsBoss[i])
        {
            var boss = _bosses[_foeIndex[i]];
            return boss.IsLive() && boss.Owner.ActiveInHierarchy && boss.HitCount > 0;
        }
        var enemy = _enemies[_foeIndex[i]];
        return enemy.IsLive() && enemy.Owner.ActiveInHierarchy && enemy.State != States.Dead;
    }

    private ViewCone NewcomerView(PlayerController player)
    {
        if (Camera.Main is { } camera && camera.IsLive())
            return new ViewCone(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView);
        return new ViewCone(player.Transform.Position + Vector3.UnitY * EyeHeight, player.Transform.Rotation, 60f);
    }

    private void FightAsNewcomer(PlayerController player)
    {
        var position = player.Transform.Position;
        if (!_map.IsMapped) _map.Map(position);
        var view = NewcomerView(player);
        for (var i = 0; i < _eyes.Count; i++) _eyes.Look(i, FoeAlive(i), view, Now);
        _map.Look(view, position);
        if (!_gateSeen && _lastGate.IsLive() && view.Sees(_lastGate.Transform.Position + Vector3.UnitY)) _gateSeen = true;

        NoteWhatIsInView();
        var foe = NearestKnownFoe(position);
        var atCloseQuarters = foe >= 0 && Flat(_eyes.KnownPosition(foe) - position).Length() <= HoldRange;
        // An enemy that is after the player comes before one that has not noticed it yet.
        var foeHunts = foe >= 0 && (_foeIsBoss[foe] || _enemies[_foeIndex[foe]].IsHunting);
        if (!atCloseQuarters && CueBearing(player, position, newOnly: foeHunts, out var alerted))
        {
            AimLimited(player, alerted);
            Steer(player, Vector3.Zero, 0);
            return;
        }
        if (foe >= 0)
        {
            var at = _eyes.KnownPosition(foe);
            var inView = _eyes.InView(foe);
            var boss = _foeIsBoss[foe];
            var distance = Flat(at - position).Length();
            var clear = inView && view.Clear(at);
            AimLimited(player, clear ? Offset(at, position) : NextCorner(position, at));
            if (clear && distance < ThrowRange) ThrowLimited(player, Offset(at, position));
            var hold = boss ? BossHoldRange : HoldRange;
            if (clear && distance < hold)
            {
                var closeCombat = boss || _enemies[_foeIndex[foe]].isCloseCombat;
                Hold(player, at, distance, closeCombat);
                if (boss && distance < BossBackOffRange) Steer(player, Flat(at - position), -1f);
            }
            else
            {
                Walk(player, position, at);
            }
            return;
        }
        if (CueBearing(player, position, false, out var cued))
        {
            // A marker or an arc says where to look: it turns that way, standing its ground.
            AimLimited(player, cued);
            Steer(player, Vector3.Zero, 0);
            return;
        }
        if (_gateSeen && _lastGate.IsLive())
        {
            var gate = _lastGate.Transform.Position;
            AimLimited(player, NextCorner(position, gate));
            Walk(player, position, gate);
            return;
        }
        if (_map.NearestUnseen(position, out var spot))
        {
            AimLimited(player, NextCorner(position, spot));
            Walk(player, position, spot);
            return;
        }
        // Everything seen and nothing found: a person walks round again, so the map starts over.
        _map.Forget();
        Steer(player, Vector3.Zero, 0);
    }

    /// <summary>
    /// Where the cues on screen point: the edge marker of an enemy that has noticed the player and is out of view (the
    /// one needing the least turn), else a damage arc still showing. Only the way is known, never the distance.
    /// </summary>
    private bool CueBearing(PlayerController player, Vector3 position, bool newOnly, out Vector3 towards)
    {
        towards = default;
        var best = float.MaxValue;
        var hunting = FightSignals.Hunting;
        for (var i = 0; i < hunting.Count; i++)
        {
            var enemy = hunting[i];
            if (!enemy.IsLive() || !enemy.IsHunting || InViewNow(enemy.Transform) || (newOnly && _lookedAt.Contains(enemy))) continue;
            var turn = MathF.Abs(YawError(player, enemy.Transform.Position));
            if (turn >= best) continue;
            best = turn;
            towards = position + Vector3.Normalize(Flat(enemy.Transform.Position - position) + new Vector3(0, 0, 1e-4f));
        }
        if (best < float.MaxValue) return true;
        if (newOnly) return false;
        if (_cues.IsLive() && _cues.ArcShowing && Camera.Main is { } camera && camera.IsLive())
        {
            var forward = Flat(camera.Transform.Forward);
            if (forward.LengthSquared() < 1e-6f) return false;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _cues.LastArcDegrees * Rotations.DegToRad);
            towards = position + Vector3.Transform(Vector3.Normalize(forward), turn);
            return true;
        }
        return false;
    }

    /// <summary>Every hunting enemy in view now has been looked at: its marker is no longer new.</summary>
    private void NoteWhatIsInView()
    {
        var hunting = FightSignals.Hunting;
        for (var i = 0; i < hunting.Count; i++)
            if (hunting[i].IsLive() && InViewNow(hunting[i].Transform) && !_lookedAt.Contains(hunting[i])) _lookedAt.Add(hunting[i]);
    }

    private bool InViewNow(Transform foe)
    {
        for (var i = 0; i < _eyes.Count; i++)
            if (ReferenceEquals(_eyes.Foe(i), foe)) return _eyes.InView(i);
        return false;
    }

    private int NearestKnownFoe(Vector3 from)
    {
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < _eyes.Count; i++)
        {
            if (!_eyes.IsKnown(i, Now)) continue;
            var distance = Vector3.DistanceSquared(from, _eyes.KnownPosition(i));
            // One in view comes first: it can be thrown at now.
            if (_eyes.InView(i)) distance *= 0.25f;
            if (distance >= bestDistance) continue;
            bestDistance = distance;
            best = i;
        }
        return best;
    }

    /// <summary>The point the newcomer means to throw at: the foe, turned by this throw's aim error round the player.</summary>
    private Vector3 Offset(Vector3 at, Vector3 from)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _aimOffset * Rotations.DegToRad);
        return from + Vector3.Transform(at - from, turn);
    }

    private void AimLimited(PlayerController player, Vector3 towards)
    {
        var wanted = YawError(player, towards) * TurnGain;
        var rate = _turn.Next(wanted, _engine.Time.UnscaledDeltaTime);
        _engine.Input.FeedAxis(MouseX, rate / player.turnSpeed);
    }

    private void ThrowLimited(PlayerController player, Vector3 aim)
    {
        if (!_options.Attacks || MathF.Abs(YawError(player, aim)) > NewcomerAimTolerance || !_presses.CanPress(Now)) return;
        var key = _super.IsLive() && !_super.IsLocked ? SuperKey : AttackKey;
        if (!Tap(key)) return;
        _presses.Pressed(Now);
        _aimOffset = _scatter!.NextDegrees();
    }
}
