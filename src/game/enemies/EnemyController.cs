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
    private const float RangedAttackDelay = 2f;
    private const float DisableDelay = 3f;
    private const float TurnRate = 5f;
    private const string HorizontalCut = "Horizontal";

    /// <summary>What the enemy chases and faces, set by its field of view; never cleared.</summary>
    [NonSerialized] internal Transform? m_Target;

    [NonSerialized] internal States m_State;
    internal NavAgent? agent;

    /// <summary>Scratch path of the reachability test, reused every frame.</summary>
    [NonSerialized] internal NavPath? path;

    internal Ragdoll? m_Ragdoll;
    internal bool isCloseCombat = true;
    internal float lookRadius = 5f;
    internal bool isDebug;
    internal Color lookRadiusColor = Color.Yellow;
    internal Color stopRadiusColor = Color.Red;

    /// <summary>A ranged enemy has scheduled its switch to attacking; set once in its life.</summary>
    [NonSerialized] internal bool isWaiting;

    [NonSerialized] private WaitSeconds? _followWait;

    public States State => m_State;

    /// <summary>Dead, without a target, or without an animator to drive: the enemy does nothing.</summary>
    private bool IsNotActive => m_State == States.Dead || !m_Target.IsLive() || !(m_Ragdoll.IsLive() && m_Ragdoll.m_Animator.IsLive());

    /// <summary>Straight-line distance to the target; 0 without one.</summary>
    private float Distance => m_Target.IsLive() ? Vector3.Distance(Transform.Position, m_Target.Position) : 0f;

    /// <summary>The reach: the agent's stopping distance.</summary>
    private float StoppingDistance => agent.IsLive() ? agent.StoppingDistance : 0f;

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
    }

    protected override void OnEnabled() => GameController.OnPlayerDead += HandleOnPlayerDeadEvent;

    protected override void OnFirstFrame()
    {
        Helper.AddEnemy();
        StartRoutine(FollowTarget());
    }

    protected override void OnDestroyed() => GameController.OnPlayerDead -= HandleOnPlayerDeadEvent;

    protected override void OnFrame()
    {
        if (IsNotActive) return;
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
        CallLater(nameof(StartAttack), RangedAttackDelay);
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

    private void FaceTarget()
    {
        var look = Rotations.LookRotation(Transform.DirectionTo(m_Target!));
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, GameTime.DeltaTime * TurnRate);
    }

    /// <summary>Refreshes the agent's destination five times a second while running.</summary>
    private IEnumerator FollowTarget()
    {
        _followWait ??= new WaitSeconds(FollowInterval);
        while (true)
        {
            if (m_State == States.Run && agent.IsLive() && agent.IsActiveAndEnabled && m_Target.IsLive())
                agent.SetDestination(m_Target.Position);
            yield return _followWait;
        }
    }

    internal void StartAttack() => m_State = States.Attack;

    /// <summary>The close-combat blow, from the attack animation: within reach it costs the player a life and pushes the player away.</summary>
    public void Attack()
    {
        if (!isCloseCombat || Distance > StoppingDistance) return;
        var player = PlayerController.Instance;
        if (player.isImmune) return;
        GameController.Instance.DecreaseHealth();
        player.Push(Transform.Forward);
    }

    /// <summary>Kills the enemy: it goes limp, shows the cut body that <paramref name="cutString"/> names and is hidden 3 s later.</summary>
    public void Dead(bool remove, string cutString)
    {
        // Two spells can touch the enemy in the same physics step; only the first one kills and counts.
        if (m_State == States.Dead) return;
        GameController.Instance.PlayRandomHitAudio();
        m_State = States.Dead;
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
