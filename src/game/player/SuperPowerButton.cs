using Duskhand.Platform.Animation;

namespace TALMOR.Duskhand;

/// <summary>
/// The super attack's button: usable once per cooldown. Each use — and the start of the scene — locks it for
/// <see cref="activationDelay"/> seconds while the fill overlay plays its cooldown, then it unlocks. Presses while
/// locked are ignored and do not restart the cooldown.
/// </summary>
public class SuperPowerButton : Behaviour
{
    public const string animName = "FillAnim";

    [NonSerialized] internal LegacyAnimation? fillAnim;

    // Set in the scene.
    internal float activationDelay = 10f;
    [NonSerialized] internal bool isLocked = true;
    [NonSerialized] private double _lockedAt;
    internal EventList OnButtonClicked = new();

    public bool IsLocked => isLocked;

    public float ActivationDelay => activationDelay;

    /// <summary>How far the cooldown has run, 0 just after a use to 1 when the button can be used again.</summary>
    public float Readiness => !isLocked ? 1f
        : activationDelay <= 0 ? 0f
        : Math.Clamp((float)((Engine.Require.Time.Time - _lockedAt) / activationDelay), 0f, 1f);

    protected override void OnCreate() => fillAnim = Owner.GetInChildren<LegacyAnimation>();

    protected override void OnFirstFrame() => Lock();

    /// <summary>Bound to the button's press: when unlocked, locks first and then runs the configured actions.</summary>
    public void OnSuperPowerButtonClicked()
    {
        if (isLocked) return;
        Lock();
        OnButtonClicked.Invoke();
    }

    private void Lock()
    {
        isLocked = true;
        _lockedAt = Engine.Require.Time.Time;
        if (fillAnim.IsLive()) fillAnim.Owner.SetActive(true);
        PlayAnim();
        CallLater(nameof(Unlock), activationDelay);
    }

    // One pass of the clip lasts exactly the cooldown.
    private void PlayAnim()
    {
        if (!fillAnim.IsLive() || fillAnim[animName] is not { } state) return;
        state.Speed = state.Length / activationDelay;
        state.Time = 0;
        fillAnim.Play(animName);
    }

    [CalledByName]
    public void Unlock()
    {
        isLocked = false;
        if (fillAnim.IsLive()) fillAnim.Owner.SetActive(false);
    }
}
