using Duskhand.Platform.Animation;
using Duskhand.Platform.Audio;
using Duskhand.Platform.Tweens;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>
/// The boss of a boss level: from the game start it turns to the player and walks at it by the root motion of its
/// walk, strikes within reach at most once a second, and stands while its animator is in a busy state (the states
/// that carry <see cref="Movable"/>). It takes three counted spell hits, shown on its health slider, with 3 s of
/// immunity after each; the last one shows its cut body (child 3 cut across, child 2 cut down), which falls in a
/// moment of slow motion before the level is won.
/// </summary>
public class BossController : Behaviour
{
    private const string Blend = "Blend";
    private const string HorizontalCut = "Horizontal";
    private const float TurnRate = 5f;
    private const float BlendDampSeconds = 0.1f;
    private const float AttackWaitSeconds = 1f;
    private const float ImmunitySeconds = 3f;
    private const float SliderSeconds = 0.5f;
    private const int VerticalCutChild = 2;
    private const int HorizontalCutChild = 3;

    [NonSerialized] internal Rigidbody? _rb;
    [NonSerialized] internal Animator? _anim;
    [NonSerialized] internal Transform? _target;
    internal float _moveSpeed = 5f;
    internal float _stoppingDistance = 2f;
    internal int _hitCount = 3;
    internal Slider? _healthSlider;
    [NonSerialized] internal bool _attack;
    [NonSerialized] internal bool _isImmune;

    // The attack's second of wind-up and the immunity after a hit run on the clock rather than as routines, so a
    // fight allocates nothing however long it lasts.
    [NonSerialized] private double _attackDue;
    [NonSerialized] private double _immuneUntil;
    [NonSerialized] private AudioSource? _voice;

    /// <summary>The animator is in a busy state: the boss stands and acts as if the player were within reach.</summary>
    public bool IsBusy { get; set; }

    public int HitCount => _hitCount;

    public bool IsImmune => _isImmune && Now < _immuneUntil;

    public Transform? Target => _target;

    /// <summary>The name over its health bar.</summary>
    public string DisplayName = "THE IRON WARLORD";

    /// <summary>Spell hits still needed, in the slider's units.</summary>
    public Slider? HealthSlider => _healthSlider;

    private float Distance => _target.IsLive() ? Vector3.Distance(Transform.Position, _target.Position) : float.MaxValue;

    protected override void OnCreate()
    {
        _rb = Get<Rigidbody>();
        _anim = Get<Animator>();
        _voice = Get<AudioSource>();
        if (!_healthSlider.IsLive()) return;
        _healthSlider.Owner.Show();
        _healthSlider.MaxValue = _hitCount;
        _healthSlider.Value = _hitCount;
    }

    protected override void OnEnabled() => GameController.OnGameStart += BossController_OnGameStart;

    protected override void OnDisabled()
    {
        GameController.OnGameStart -= BossController_OnGameStart;
        FightSignals.BossFights(this, false);
    }

    // The fight opens with the boss's roar.
    internal void BossController_OnGameStart()
    {
        _target = PlayerController.Instance.Transform;
        FightSignals.BossFights(this, true);
        if (_voice.IsLive() && _voice.IsActiveAndEnabled) _voice.Play();
    }

    private static double Now => GameTime.Time;

    protected override void OnFrame()
    {
        EndImmunityWhenDue();
        FinishAttackWhenDue();
        if (!_target.IsLive()) return;
        var dt = GameTime.DeltaTime;
        var to = _target.Position - Transform.Position;
        var level = new Vector3(to.X, 0, to.Z);
        if (level.LengthSquared() > 1e-8f)
            Transform.Rotation = Quaternion.Lerp(Transform.Rotation, Rotations.LookRotation(Vector3.Normalize(level)), dt * TurnRate);

        var blend = 1f;
        if (Distance <= _stoppingDistance || IsBusy)
        {
            blend = 0f;
            if (!_attack) StartAttack();
        }
        if (_anim.IsLive()) _anim.SetFloat(Blend, blend, BlendDampSeconds, dt);
    }

    // A second after it starts, the attack strikes only if the player is still strictly within reach.
    [CalledByName]
    private void StartAttack()
    {
        _attack = true;
        _attackDue = Now + AttackWaitSeconds;
    }

    private void FinishAttackWhenDue()
    {
        if (!_attack || Now < _attackDue) return;
        if (Distance < _stoppingDistance && _anim.IsLive()) _anim.SetTrigger(AnimatorParams.ATTACK);
        _attack = false;
    }

    // The walk's own displacement, scaled, becomes the horizontal speed; falling stays the solver's.
    protected override void OnRootMotion()
    {
        var dt = GameTime.DeltaTime;
        if (!(dt > 0) || !_anim.IsLive() || !_rb.IsLive()) return;
        var p = _anim.DeltaPosition;
        var v = _rb.Velocity;
        _rb.Velocity = new Vector3(p.X * _moveSpeed / dt, v.Y, p.Z * _moveSpeed / dt);
    }

    /// <summary>The blow, from the attack animation: within reach it costs the player a life and pushes the player away.</summary>
    public void OnReceiveAttack()
    {
        if (Distance > _stoppingDistance) return;
        var player = PlayerController.Instance;
        if (player.isImmune) return;
        GameController.Instance.DecreaseHealth(new PlayerHit(HitCause.Boss, Transform, Transform.Position, GameTime.Time));
        player.Push(Transform.Forward);
    }

    /// <summary>One spell hit; false while immune (the hit does not count). The last counted hit kills the boss and wins.</summary>
    public bool Dead(string cutString)
    {
        EndImmunityWhenDue();
        if (_isImmune) return false;
        GameController.Instance.PlayRandomHitAudio();
        if (_voice.IsLive()) _voice.Play();
        if (_anim.IsLive()) _anim.SetTrigger(AnimatorParams.HIT);
        _hitCount--;
        _isImmune = true;
        _immuneUntil = Now + ImmunitySeconds;
        if (_hitCount > 0)
        {
            if (_healthSlider.IsLive())
            {
                Tween.ValueTo(_healthSlider.Owner, _healthSlider.Value, _hitCount, SliderSeconds,
                    new TweenOptions { OnUpdate = nameof(UpdateSliderValue), OnUpdateTarget = Owner });
            }
            return true;
        }

        _target = null;
        FightSignals.BossFights(this, false);
        if (_anim.IsLive()) _anim.Enabled = false;
        // The last hit empties the bar at once, with no slide: one would crawl through the slow motion of the fall.
        if (_healthSlider.IsLive()) _healthSlider.Value = 0;
        var cut = Transform.GetChild(cutString == HorizontalCut ? HorizontalCutChild : VerticalCutChild);
        Owner.Hide();
        cut.SetParent(null);
        cut.Owner.Show();
        // The boss's own object is going: its last roar sounds from the falling body.
        if (cut.Owner.Get<AudioSource>() is { } lastRoar) lastRoar.Play();
        // The fall has its moment before the win; a cut body without one wins at once.
        if (cut.Owner.Get<BossDeathMoment>() is { } moment) moment.Begin();
        else GameController.Instance.Victory();
        return true;
    }

    private void EndImmunityWhenDue()
    {
        if (_isImmune && Now >= _immuneUntil) _isImmune = false;
    }

    [CalledByName]
    internal void UpdateSliderValue(float newValue)
    {
        if (_healthSlider.IsLive()) _healthSlider.Value = newValue;
    }
}
