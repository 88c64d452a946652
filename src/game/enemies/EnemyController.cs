using System.Collections;
using Duskhand.Platform.Navigation;

namespace TALMOR.Duskhand;

/// <summary>
/// An ordinary enemy: idle until its field of view hands it the player, then it runs at the player over the navigation
/// mesh and strikes within reach (close combat), or stands, turns and throws shurikens (ranged). One spell kills it;
/// it falls apart into its horizontally (child 1) or vertically (child 2) cut body and counts down the level's enemies.
/// It freezes while the player is dead and resumes on a revive; a dead enemy stays dead.
/// </summary>
public class EnemyController : Behaviour
{
    private const float FollowInterval = 0.2f;

    /// <summary>Enemies refresh their paths in this many turns spread over the interval, so a crowd never searches all
    /// its paths in one frame.</summary>
    private const int FollowTurns = 12;
    private const float DisableDelay = 3f;
    private const float TurnRate = 5f;

    /// <summary>
    /// The least time between the mark over an enemy's head appearing and its first blow landing, so the player always
    /// has a moment to see where the attack comes from; a level may give its enemies longer. A ranged enemy's first
    /// throw comes later anyway.
    /// </summary>
    public const float DefaultWarningSeconds = 0.6f;
    private const string HorizontalCut = "Horizontal";

    /// <summary>
    /// Slack on the reach: the agent brakes to a halt at its stopping distance from a destination refreshed five times
    /// a second, so it comes to rest a hair beyond it; without the slack it would run on the spot next to the player.
    /// </summary>
    private const float ReachSlack = 0.1f;

    /// <summary>What the enemy chases and faces, set by its field of view; never cleared.</summary>
    [NonSerialized] internal Transform? m_Target;

    [NonSerialized] internal States m_State;
    internal NavAgent? agent;

    /// <summary>Scratch path of the reachability test, reused every frame.</summary>
    [NonSerialized] internal NavPath? path;

    internal Ragdoll? m_Ragdoll;
    internal bool isCloseCombat = true;
    /// <summary>Seconds from noticing the player to the first blow or throw, at least the default warning.</summary>
    internal float warningSeconds = DefaultWarningSeconds;
    internal float lookRadius = 5f;

    /// <summary>Seconds from a ranged enemy spotting the player to its first throw.</summary>
    internal float rangedAttackDelay = 2f;
    internal bool isDebug;
    internal Color lookRadiusColor = Color.Yellow;
    internal Color stopRadiusColor = Color.Red;

    /// <summary>A ranged enemy has scheduled its switch to attacking; cleared while the player is dead, so a revive starts the wait again.</summary>
    [NonSerialized] internal bool isWaiting;

    [NonSerialized] private WaitSeconds? _followWait;
    [NonSerialized] private WaitSeconds? _turnWait;

    /// <summary>Play has started: before the game-start event an enemy neither notices, chases nor strikes.</summary>
    [NonSerialized] private bool _gameStarted;

    /// <summary>When the enemy noticed its target (game time); NaN until it has.</summary>
    [NonSerialized] private double _spottedAt = double.NaN;

    /// <summary>When the pending switch to attacking of a ranged enemy falls due; an older pending switch is ignored.</summary>
    [NonSerialized] private double _attackDueAt = double.NaN;

    [NonSerialized] private Transform? _aimedTarget;
    [NonSerialized] private Collider? _aimedBody;

    public States State => m_State;

    /// <summary>True once the enemy has noticed the player (its mark shows while it hunts).</summary>
    public bool HasSpotted => !double.IsNaN(_spottedAt);

    /// <summary>Game time at which the enemy noticed the player; NaN before.</summary>
    public double SpottedAt => _spottedAt;

    /// <summary>Alive, noticed the player and not frozen by the player's death: its mark and edge marker show.</summary>
    public bool IsHunting => HasSpotted && m_State is not (States.Dead or States.None) && IsActiveAndEnabled;

    /// <summary>Dead, without a target, or without an animator to drive: the enemy does nothing.</summary>
    private bool IsNotActive => m_State == States.Dead || !_gameStarted || !m_Target.IsLive() || !(m_Ragdoll.IsLive() && m_Ragdoll.m_Animator.IsLive());

    /// <summary>True once play has started; the field of view hands over no target before.</summary>
    public bool IsAwake => _gameStarted;

    /// <summary>
    /// Distance from the enemy's feet to the target's (the player's origin is at its feet): the same points the agent
    /// measures its stopping distance on. 0 without a target.
    /// </summary>
    private float Distance => m_Target.IsLive() ? Vector3.Distance(Feet, m_Target.Position) : 0f;

    private Vector3 Feet => Transform.Position - new Vector3(0, agent.IsLive() ? agent.BaseOffset : 0f, 0);

    /// <summary>The reach: the agent's stopping distance, with the slack of its braking.</summary>
    private float StoppingDistance => agent.IsLive() ? agent.StoppingDistance + ReachSlack : 0f;

    /// <summary>True when a complete path leads to where the target stands now; computed afresh on each call.</summary>
    private bool HasPath
    {
        get
        {
            if (!agent.IsLive() || !m_Target.IsLive()) return false;
            path ??= new NavPath();
            agent.CalculatePath(m_Target.Position, path);
            return path.Status == NavPathStatus.Complete;
        }
    }

    protected override void OnCreate()
    {
        m_State = States.Idle;
        path = new NavPath();
        // An enemy that joins a level already in play is awake at once.
        if (Objects.FindFirst<GameController>() is { HasGameStarted: true }) _gameStarted = true;
    }

    protected override void OnEnabled()
    {
        GameController.OnPlayerDead += HandleOnPlayerDeadEvent;
        GameController.OnGameStart += HandleOnGameStart;
    }

    protected override void OnFirstFrame()
    {
        Helper.AddEnemy();
        StartRoutine(FollowTarget());
    }

    protected override void OnDestroyed()
    {
        FightSignals.Forget(this);
        GameController.OnPlayerDead -= HandleOnPlayerDeadEvent;
        GameController.OnGameStart -= HandleOnGameStart;
    }

    private void HandleOnGameStart() => _gameStarted = true;

    protected override void OnFrame()
    {
        if (IsNotActive) return;
        if (!HasSpotted) Notice();
        if (PlayerController.Instance.isDead)
        {
            OnPlayerDead(true);
            return;
        }
        switch (m_State)
        {
            case States.Idle:
                Idle();
                break;
            case States.Run:
                Run();
                break;
            case States.Attack:
                if (isCloseCombat) CloseCombatAttack();
                else RangedAttack();
                break;
        }
    }

    private void Idle()
    {
        if (isCloseCombat)
        {
            m_State = States.Run;
            return;
        }
        if (isWaiting) return;
        isWaiting = true;
        // However short a delay a level gives it, the warning runs its full length before the first throw.
        var delay = Math.Max(rangedAttackDelay, warningSeconds);
        _attackDueAt = GameTime.Time + delay;
        CallLater(nameof(StartAttack), delay);
    }

    // The first frame with a target: from here the warning runs, and the cues show where the enemy is.
    private void Notice()
    {
        _spottedAt = GameTime.Time;
        FightSignals.RaiseSpotted(this);
    }

    private void Run()
    {
        if (!HasPath || Distance <= StoppingDistance)
        {
            Animate(false, true);
            m_State = States.Attack;
            return;
        }
        Animate(true, false);
    }

    private void CloseCombatAttack()
    {
        if (Distance <= StoppingDistance)
        {
            FaceTarget();
            return;
        }
        if (HasPath)
        {
            m_State = States.Run;
            return;
        }
        // Out of reach with no complete way there: keep swinging where it stands, destination no longer refreshed.
        Animate(false, true);
    }

    private void RangedAttack()
    {
        Animate(false, true);
        FaceTarget();
    }

    private void Animate(bool run, bool attack)
    {
        var animator = m_Ragdoll!.m_Animator!;
        animator.SetBool(AnimatorParams.RUN, run);
        animator.SetBool(AnimatorParams.ATTACK, attack);
    }

    // Faces the middle of the target's body, not its origin at the feet: from the enemy's own middle that is level on
    // flat ground, pitching only towards a target above or below, so thrown shurikens fly at the body.
    private void FaceTarget()
    {
        var direction = AimPoint() - Transform.Position;
        if (direction.LengthSquared() < 1e-8f) return;
        var look = Rotations.LookRotation(Vector3.Normalize(direction));
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, GameTime.DeltaTime * TurnRate);
    }

    private Vector3 AimPoint()
    {
        var target = m_Target!;
        if (!ReferenceEquals(target, _aimedTarget))
        {
            _aimedTarget = target;
            _aimedBody = target.Owner.Get<Collider>();
        }
        return _aimedBody.IsLive() && _aimedBody.Enabled ? _aimedBody.Bounds.Center : target.Position;
    }

    /// <summary>Refreshes the agent's destination five times a second while running.</summary>
    private IEnumerator FollowTarget()
    {
        _followWait ??= new WaitSeconds(FollowInterval);
        _turnWait ??= new WaitSeconds(FollowInterval * (Helper.totalEnemies % FollowTurns) / FollowTurns);
        yield return _turnWait;
        while (true)
        {
            if (m_State == States.Run && agent.IsLive() && agent.IsActiveAndEnabled && m_Target.IsLive())
                agent.SetDestination(m_Target.Position);
            yield return _followWait;
        }
    }

    // Pending since before the enemy died, the switch must not bring a dead enemy back into the fight; one scheduled
    // before the player died and was revived is stale too: the revived enemy waits its own full delay again.
    [CalledByName]
    internal void StartAttack()
    {
        if (m_State == States.Dead || !isWaiting || GameTime.Time < _attackDueAt - 1e-3) return;
        m_State = States.Attack;
    }

    /// <summary>The close-combat blow, from the attack animation: within reach it costs the player a life and pushes the player away.</summary>
    public void Attack()
    {
        if (!isCloseCombat || Distance > StoppingDistance || !WarningOver) return;
        var player = PlayerController.Instance;
        if (player.isImmune) return;
        GameController.Instance.DecreaseHealth(new PlayerHit(HitCause.Blow, Transform, Transform.Position, GameTime.Time));
        player.Push(Transform.Forward);
    }

    private bool WarningOver => HasSpotted && GameTime.Time >= _spottedAt + warningSeconds - 1e-3;

    /// <summary>Kills the enemy: it goes limp, shows the cut body that <paramref name="cutString"/> names and is hidden 3 s later.</summary>
    public void Dead(bool remove, string cutString)
    {
        // Two spells can touch the enemy in the same physics step; only the first one kills and counts.
        if (m_State == States.Dead) return;
        GameController.Instance.PlayRandomHitAudio();
        m_State = States.Dead;
        FightSignals.Forget(this);
        StopAllRoutines();
        if (agent.IsLive()) agent.Enabled = false;
        if (m_Ragdoll.IsLive())
        {
            if (m_Ragdoll.m_Animator.IsLive()) m_Ragdoll.m_Animator.Enabled = false;
            m_Ragdoll.Dead();
        }
        if (remove) Helper.RemoveEnemy();
        CallLater(nameof(DisableObject), DisableDelay);
        Transform.GetChild(0).Owner.Hide();
        Transform.GetChild(cutString == HorizontalCut ? 1 : 2).Owner.Show();
    }

    [CalledByName]
    internal void DisableObject() => Owner.Hide();

    internal void HandleOnPlayerDeadEvent(bool obj) => OnPlayerDead(obj);

    /// <summary>Freezes the enemy while the player is dead (true) and sets it going again on a revive (false).</summary>
    internal void OnPlayerDead(bool isDead)
    {
        if (m_State == States.Dead) return;
        var body = m_Ragdoll.IsLive() ? m_Ragdoll.m_Rigidbody : null;
        if (isDead)
        {
            m_State = States.None;
            // A ranged enemy waits its full delay again once the player is back: without this it stayed idle for good.
            isWaiting = false;
            if (agent.IsLive()) agent.Enabled = false;
            if (body.IsLive()) body.IsKinematic = true;
            StopAllRoutines();
            if (m_Ragdoll.IsLive() && m_Ragdoll.m_Animator.IsLive()) Animate(false, false);
            return;
        }
        m_State = States.Idle;
        if (agent.IsLive()) agent.Enabled = true;
        if (body.IsLive()) body.IsKinematic = false;
        // A hidden enemy has no routines to run; it stays as the last gate or its section left it.
        if (IsActiveAndEnabled) StartRoutine(FollowTarget());
    }

    protected override void OnDebugDraw(IDebugDraw draw)
    {
        if (!isDebug) return;
        var centre = Transform.Position;
        draw.WireSphere(centre, lookRadius, lookRadiusColor);
        draw.WireSphere(centre, 0.5f, Color.Green);
        if (agent.IsLive()) draw.WireSphere(centre, agent.StoppingDistance, stopRadiusColor);
    }
}
