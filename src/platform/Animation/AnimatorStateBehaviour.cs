namespace Duskhand.Platform.Animation;

/// <summary>
/// Code attached to a state of an <see cref="AnimatorController"/>, told when an animator enters and leaves that
/// state. One instance serves every animator that uses the controller, so keep per-animator data on the animator's
/// object, not in fields. When a transition starts, the state being left is told first, then the state entered.
/// </summary>
public abstract class AnimatorStateBehaviour
{
    /// <summary>Called in the frame the animator enters the state (before that frame's pose and events).</summary>
    public virtual void OnStateEntered(Animator animator)
    {
    }

    /// <summary>Called in the frame a transition away from the state starts, or when the animator jumps elsewhere.</summary>
    public virtual void OnStateLeft(Animator animator)
    {
    }
}
