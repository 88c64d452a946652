using Duskhand.Platform.Animation;

namespace TALMOR.Duskhand;

/// <summary>Marks the boss busy while its animator plays a state that carries this; any other animator is left alone.</summary>
public sealed class Movable : AnimatorStateBehaviour
{
    public override void OnStateEntered(Animator animator) => SetBusy(animator, true);

    public override void OnStateLeft(Animator animator) => SetBusy(animator, false);

    private static void SetBusy(Animator animator, bool busy)
    {
        if (animator.Owner.Get<BossController>() is { } boss) boss.IsBusy = busy;
    }
}
