using Duskhand.Platform.Navigation;

namespace TALMOR.Duskhand;

// The fight: face the nearest live enemy, throw when aligned and in sight, use the super attack when it is ready,
// and walk the navigation mesh towards enemies out of sight or, with none left to reach, towards the last gate.
// A boss is fought from a distance: the bot keeps out of its reach, backing away as it comes, and throws at it.
public sealed partial class AutoplayBot
{
    private const float EyeHeight = 1.5f;
    private const float AimTolerance = 4f;
    private const float ThrowRange = 22f;
    private const float HoldRange = 9f;
    private const float BackOffRange = 3.5f;
    private const float TurnGain = 6f;
    private const float MaxTurnRate = 360f;
    private const float ThrowInterval = 0.4f;
    private const float StuckSeconds = 2f;
    private const string AttackKey = "Space";
    private const string SuperKey = "R";
    private const float BossHoldRange = 8f;
    private const float BossBackOffRange = 5.5f;

    private readonly List<EnemyController> _enemies = new();
    private readonly List<Door> _doors = new();
    private readonly List<BossController> _bosses = new();
    private readonly NavPath _path = new();
    private PlayerController? _player;
    private SuperPowerButton? _super;
    private Door? _lastGate;
    private double _nextThrow;
    private Vector3 _lastPosition;
    private double _stillSince;
    private float _sidestep;

    partial void SurveyLevel()
    {
        _player = Objects.FindFirst<PlayerController>();
        _super = Objects.FindFirst<SuperPowerButton>();
        _lastGate = null;
        foreach (var door in _doors)
            if (door.isLastGate && door.Owner.ActiveInHierarchy) _lastGate = door;
        _stillSince = Now;
        if (IsNewcomer) SurveyForNewcomer();
    }

    partial void Fight(GameController game)
    {
        var player = _player;
        if (!player.IsLive() || player.isDead)
        {
            StandStill();
            return;
        }
        if (IsNewcomer)
        {
            FightAsNewcomer(player);
            return;
        }
        var position = player.Transform.Position;
        if (LiveBoss() is { } boss)
        {
            FightBoss(player, position, boss);
            return;
        }
        var target = NearestEnemy(position, out var inSight);
        Vector3 goal;
        // An enemy out of sight further off than the last gate is left behind: going through the gate wins sooner.
        if (target is not null && !inSight && _lastGate.IsLive()
            && Flat(_lastGate.Transform.Position - position).LengthSquared() < Flat(target.Transform.Position - position).LengthSquared())
            target = null;
        if (target is not null)
        {
            goal = target.Transform.Position;
            var distance = Flat(goal - position).Length();
            Aim(player, inSight ? goal : NextCorner(position, goal));
            if (inSight && distance < ThrowRange) Throw(player, goal);
            if (inSight && distance < HoldRange && _options.Attacks) Hold(player, goal, distance, target.isCloseCombat);
            else Walk(player, position, goal);
        }
        else if (_lastGate.IsLive())
        {
            goal = _lastGate.Transform.Position;
            var corner = NextCorner(position, goal);
            Aim(player, corner);
            Walk(player, position, goal);
        }
        else
        {
            StandStill();
        }
    }

    private static bool InCameraFlight() =>
        Objects.FindFirst<LevelController>() is { } levels && levels._mainPanel.IsLive() && !levels._mainPanel.ActiveSelf;

    private BossController? LiveBoss()
    {
        for (var i = 0; i < _bosses.Count; i++)
            if (_bosses[i].IsLive() && _bosses[i].Owner.ActiveInHierarchy && _bosses[i].HitCount > 0) return _bosses[i];
        return null;
    }

    private void FightBoss(PlayerController player, Vector3 position, BossController boss)
    {
        var goal = boss.Transform.Position;
        var inSight = InSight(position, goal);
        var distance = Flat(goal - position).Length();
        Aim(player, inSight ? goal : NextCorner(position, goal));
        if (inSight && distance < ThrowRange) Throw(player, goal);
        if (!inSight || distance > BossHoldRange)
        {
            Walk(player, position, goal);
            return;
        }
        // Backing off, it slides sideways too, so a wall behind it does not pin it in the boss's reach.
        var away = distance < BossBackOffRange ? -1f : 0f;
        if (away < 0 && Vector3.DistanceSquared(position, _lastPosition) < 0.0004f && Now - _stillSince > 0.5) _sidestep = _random.Next(2) == 0 ? -1 : 1;
        Steer(player, Flat(goal - position), away);
        if (Vector3.DistanceSquared(position, _lastPosition) > 0.01f)
        {
            _lastPosition = position;
            _stillSince = Now;
            _sidestep = 0;
        }
    }

    private EnemyController? NearestEnemy(Vector3 from, out bool inSight)
    {
        EnemyController? nearest = null;
        var best = float.MaxValue;
        inSight = false;
        for (var i = 0; i < _enemies.Count; i++)
        {
            var enemy = _enemies[i];
            if (!enemy.IsLive() || !enemy.Owner.ActiveInHierarchy || enemy.State == States.Dead) continue;
            var distance = Vector3.DistanceSquared(from, enemy.Transform.Position);
            // One that could not come first even in sight is not looked at: the line of sight is the costly part.
            if (distance * 0.25f >= best) continue;
            var visible = InSight(from, enemy.Transform.Position);
            // A visible enemy comes first: it can be thrown at now.
            if (visible) distance *= 0.25f;
            if (distance >= best) continue;
            best = distance;
            nearest = enemy;
            inSight = visible;
        }
        return nearest;
    }

    private bool InSight(Vector3 from, Vector3 to)
    {
        var eye = from + Vector3.UnitY * EyeHeight;
        var aim = to + Vector3.UnitY;
        var line = aim - eye;
        var length = line.Length();
        return length < 1e-3f || !Physics.Raycast(eye, line / length, length, LayerMask.Of(GameLayers.Obstacle), ignoreTriggers: true);
    }

    private void Aim(PlayerController player, Vector3 towards)
    {
        var error = YawError(player, towards);
        var rate = Math.Clamp(error * TurnGain, -MaxTurnRate, MaxTurnRate);
        _engine.Input.FeedAxis(MouseX, rate / player.turnSpeed);
    }

    private void Throw(PlayerController player, Vector3 goal)
    {
        if (!_options.Attacks || MathF.Abs(YawError(player, goal)) > AimTolerance || Now < _nextThrow) return;
        _nextThrow = Now + ThrowInterval + _random.NextDouble() * 0.1;
        if (_super.IsLive() && !_super.IsLocked && Tap(SuperKey)) return;
        Tap(AttackKey);
    }

    // In sight and near: stand, backing away from a close-combat enemy that comes too near.
    private void Hold(PlayerController player, Vector3 goal, float distance, bool closeCombat)
    {
        var away = closeCombat && distance < BackOffRange ? -1f : 0f;
        Steer(player, Flat(goal - player.Transform.Position), away);
    }

    private void Walk(PlayerController player, Vector3 position, Vector3 goal)
    {
        var corner = NextCorner(position, goal);
        var direction = Flat(corner - position);
        // Progress is a unit of ground gained: creeping along a wall's edge is being stuck too.
        if (Vector3.DistanceSquared(position, _lastPosition) > 1f)
        {
            _lastPosition = position;
            _stillSince = Now;
            _sidestep = 0;
        }
        else if (Now - _stillSince > StuckSeconds)
        {
            _sidestep = _random.Next(2) == 0 ? -1 : 1;
            _stillSince = Now;
        }
        Steer(player, direction, 1f);
    }

    /// <summary>Feeds the stick so the player moves along <paramref name="direction"/> (times <paramref name="speed"/>) whatever way it faces.</summary>
    private void Steer(PlayerController player, Vector3 direction, float speed)
    {
        var length = direction.Length();
        if (length < 1e-3f || speed == 0)
        {
            _engine.Input.FeedAxis(Axis.HORIZONTAL, _sidestep);
            _engine.Input.FeedAxis(Axis.VERTICAL, 0);
            return;
        }
        direction /= length;
        var forward = Flat(player.Transform.Forward);
        var right = new Vector3(forward.Z, 0, -forward.X);
        _engine.Input.FeedAxis(Axis.HORIZONTAL, Math.Clamp(Vector3.Dot(direction, right) * speed + _sidestep, -1, 1));
        _engine.Input.FeedAxis(Axis.VERTICAL, Vector3.Dot(direction, forward) * speed);
    }

    private Vector3 NextCorner(Vector3 from, Vector3 goal)
    {
        if (!NavMesh.CalculatePath(from, goal, _path) || _path.CornerCount < 2) return goal;
        for (var i = 1; i < _path.CornerCount; i++)
        {
            var corner = _path.GetCorner(i);
            if (Flat(corner - from).LengthSquared() > 0.25f) return corner;
        }
        return goal;
    }

    private static float YawError(PlayerController player, Vector3 towards)
    {
        var to = Flat(towards - player.Transform.Position);
        var forward = Flat(player.Transform.Forward);
        if (to.LengthSquared() < 1e-6f || forward.LengthSquared() < 1e-6f) return 0;
        var angle = MathF.Atan2(to.X, to.Z) - MathF.Atan2(forward.X, forward.Z);
        angle *= 180 / MathF.PI;
        while (angle > 180) angle -= 360;
        while (angle < -180) angle += 360;
        return angle;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
