using Duskhand.Platform.Animation;
using Duskhand.Platform.Audio;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>
/// The player's body in the first-person view: walks and turns from the touch axes in the physics step, keeps the
/// camera looking where the body faces, drives the hands' attack animations, takes knock-back, and switches between
/// the four weapons' hands (the camera's children, in weapon order). Enemies read <see cref="isDead"/> and
/// <see cref="isImmune"/>; the game controller sets the first and <see cref="Revive"/> grants the second.
/// </summary>
public class PlayerController : Singletone<PlayerController>
{
    private const float PushStrength = 5f;
    private const float ImmunitySeconds = 3f;
    private const string MouseX = "Mouse X";

    /// <summary>How long a press made while the hands are still busy with the last throw is kept for the next one.</summary>
    public const float AttackBufferSeconds = 0.25f;

    /// <summary>The attack indexes the two attack controls pass: buttons[0] passes −1, buttons[1] passes 1.</summary>
    public static readonly int[] ATTACKS = { -1, 1 };

    /// <summary>True while the player has no lives left.</summary>
    public bool isDead;

    /// <summary>True for 3 seconds after a hit or a revive; nothing hurts or pushes the player meanwhile.</summary>
    public bool isImmune;

    // Set in the scene.
    internal Button?[] buttons = [];
    [NonSerialized] internal Animator? m_Animator;
    internal Rigidbody? rb;
    internal Camera? playerCam;
    internal float moveSpeed = 5f;
    internal float turnSpeed = 7f;

    [NonSerialized] private long _attackClearDue = -1;
    // The turn is read once per frame and applied at the next physics step: a frame without a step of its own (the
    // physics rate is below the frame rate) keeps its turn for the next one, so a short flick of the mouse is never lost.
    [NonSerialized] private float _pendingTurnDegrees;
    [NonSerialized] private long _turnReadFrame = -1;
    [NonSerialized] private long _laterAttackClearDue = -1;

    /// <summary>A press kept while the hands were busy (0: none), and the game time until which it is kept.</summary>
    [NonSerialized] private int _bufferedAttack;
    [NonSerialized] private float _bufferedUntil;

    /// <summary>The hands were busy with a throw last frame: when they come back to rest the ready click sounds.</summary>
    [NonSerialized] private bool _handsWereBusy;

    /// <summary>Played when the hands are ready to throw again; set in the scene.</summary>
    internal AudioSource? readySound;

    public float InputX => Controls.GetAxis(Axis.HORIZONTAL);

    public float InputY => Controls.GetAxis(Axis.VERTICAL);

    public float MouseInputX => Controls.GetAxis(MouseX);

    /// <summary>The animator of the hands being shown.</summary>
    public Animator? HandsAnimator => m_Animator;

    public Camera? PlayerCamera => playerCam;

    // A scene that did not name the body gets the one on the player's own object.
    protected override void OnCreate()
    {
        base.OnCreate();
        if (!rb.IsLive()) rb = Get<Rigidbody>();
    }

    protected override void OnFirstFrame()
    {
        m_Animator = FindHandsAnimator();
        CheckWeapon(PlayerData.Instance!.SelectedWeaponIndex);
        if (rb.IsLive()) rb.MaxDepenetrationVelocity = float.PositiveInfinity;
    }

    protected override void OnPhysicsStep()
    {
        if (isDead || !rb.IsLive()) return;
        var dt = GameTime.DeltaTime;
        var placement = Transform;
        var offset = (placement.Forward * InputY + placement.Right * InputX) * (moveSpeed * dt);
        rb.MovePosition(rb.Position + offset);
        ReadTurn();
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _pendingTurnDegrees * Rotations.DegToRad);
        _pendingTurnDegrees = 0;
        rb.MoveRotation(rb.Rotation * turn);
        if (playerCam.IsLive()) playerCam.Transform.Rotation = placement.Rotation;
    }

    /// <summary>
    /// Shows the attack index to the hands for exactly one frame; bound to the attack controls. While the hands are
    /// still busy with the last throw the press is kept for a quarter of a second and throws as soon as they are back.
    /// </summary>
    public void Attack(int attackIndex)
    {
        if (attackIndex != 0 && !HandsReady)
        {
            _bufferedAttack = attackIndex;
            _bufferedUntil = GameTime.Time + AttackBufferSeconds;
            return;
        }
        _bufferedAttack = 0;
        ShowAttack(attackIndex);
    }

    /// <summary>The hands rest and can start a throw (no hands at all count as ready).</summary>
    public bool HandsReady => !m_Animator.IsLive() || !m_Animator.IsActiveAndEnabled || m_Animator.CurrentState is null ||
                              m_Animator.IsInState(HandsContent.IdleState);

    /// <summary>A press is waiting for the hands to come back to rest.</summary>
    public bool HasBufferedAttack => _bufferedAttack != 0;

    private void ShowAttack(int attackIndex)
    {
        SetAttack(attackIndex);
        // Cleared in the next frame's step. An attack in the frame after another is cleared by the earlier one's turn,
        // and its own turn comes a frame later.
        var due = Engine.Require.Time.FrameCount + 1;
        if (_attackClearDue < 0 || _attackClearDue == due) _attackClearDue = due;
        else _laterAttackClearDue = due;
    }

    // This frame's turn, once: the first physics step of a frame takes it, or the frame step when no physics step ran.
    private void ReadTurn()
    {
        var time = Engine.Require.Time;
        if (_turnReadFrame == time.FrameCount) return;
        _turnReadFrame = time.FrameCount;
        _pendingTurnDegrees += MouseInputX * time.FrameSeconds * turnSpeed;
    }

    protected override void OnFrame()
    {
        if (isDead) _pendingTurnDegrees = 0;
        else ReadTurn();
        var ready = HandsReady;
        if (ready && _handsWereBusy && readySound.IsLive() && readySound.IsActiveAndEnabled) readySound.Play();
        _handsWereBusy = !ready;
        // Last frame's attack is cleared first, so a kept press shown now is not wiped in the same frame.
        ClearShownAttackWhenDue();
        if (_bufferedAttack == 0) return;
        if (GameTime.Time > _bufferedUntil + 1e-4f) _bufferedAttack = 0;
        else if (ready)
        {
            var kept = _bufferedAttack;
            _bufferedAttack = 0;
            ShowAttack(kept);
        }
    }

    private void ClearShownAttackWhenDue()
    {
        if (_attackClearDue < 0 || _attackClearDue > Engine.Require.Time.FrameCount) return;
        SetAttack(0);
        _attackClearDue = _laterAttackClearDue;
        _laterAttackClearDue = -1;
    }

    private void SetAttack(int attackIndex)
    {
        if (m_Animator.IsLive()) m_Animator.SetInt(AnimatorParams.ATTACK, attackIndex);
    }

    /// <summary>Fires the hands' special attack; bound to the super power button's actions.</summary>
    public void SpecialAttack()
    {
        if (m_Animator.IsLive()) m_Animator.SetTrigger(AnimatorParams.SPECIAL);
    }

    /// <summary>
    /// Knock-back: the hit sound and an impulse of <paramref name="dir"/> × 5, and the cues of a hit from the side the
    /// blow came from. Callers check immunity first.
    /// </summary>
    public void Push(Vector3 dir)
    {
        FightSignals.RaisePlayerHit(dir);
        var sound = Get<AudioSource>();
        if (sound.IsLive()) sound.Play();
        if (rb.IsLive()) rb.AddForce(dir * PushStrength, ForceMode.Impulse);
    }

    /// <summary>Clears the dead flag and, unless an immunity is already running, grants 3 seconds of it.</summary>
    public void Revive()
    {
        isDead = false;
        if (isImmune) return;
        isImmune = true;
        CallLater(nameof(ResetImmunity), ImmunitySeconds);
    }

    [CalledByName]
    public void ResetImmunity() => isImmune = false;

    /// <summary>Shows the selected weapon's hands and lets the player move.</summary>
    public void EnableWeapon()
    {
        SetHandsShown(PlayerData.Instance!.SelectedWeaponIndex, true);
        Enabled = true;
    }

    /// <summary>Switches hands, stored weapon and spell set to weapon <paramref name="obj"/>.</summary>
    public void ChangeWeaponByIndex(int obj)
    {
        var data = PlayerData.Instance!;
        SetHandsShown(data.SelectedWeaponIndex, false);
        data.SelectedWeaponIndex = obj;
        SetHandsShown(obj, true);
        m_Animator = FindHandsAnimator();
        SpellCaster.Instance?.ChangeSpellSet();
        CheckWeapon(obj);
    }

    /// <summary>Shows the attack controls weapon <paramref name="i"/> uses: the glaives use both, the others the first.</summary>
    public void CheckWeapon(int i)
    {
        switch ((Weapons)i)
        {
            case Weapons.Swords:
            case Weapons.Tonfas:
            case Weapons.Claws:
                SetButtonShown(0, true);
                SetButtonShown(1, false);
                break;
            case Weapons.Glaives:
                SetButtonShown(0, true);
                SetButtonShown(1, true);
                break;
        }
        ShowWeaponOnButtons(i);
    }

    private void ShowWeaponOnButtons(int weapon)
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            var button = buttons[i];
            if (button.IsLive() && button.Owner.GetInChildren<HeldWeaponPicture>(includeInactive: true) is { } picture) picture.Show(weapon);
        }
    }

    private void SetButtonShown(int index, bool shown)
    {
        if (index >= buttons.Length) return;
        var button = buttons[index];
        if (button.IsLive()) button.Owner.SetActive(shown);
    }

    private void SetHandsShown(int weapon, bool shown)
    {
        if (playerCam.IsLive()) playerCam.Transform.GetChild(weapon).Owner.SetActive(shown);
    }

    private Animator? FindHandsAnimator() => playerCam.IsLive() ? playerCam.Owner.GetInChildren<Animator>() : null;
}
