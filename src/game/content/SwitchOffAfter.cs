using System.Collections;

namespace TALMOR.Duskhand;

/// <summary>
/// Scene content that puts itself away a while after it is shown: it deactivates its object, or removes it when it is
/// a one-off copy. Showing it again restarts the wait.
/// </summary>
internal sealed class SwitchOffAfter : Behaviour
{
    internal float seconds = 1f;
    internal bool removeObject;

    [NonSerialized] private WaitSeconds? _wait;

    protected override void OnEnabled() => StartRoutine(SwitchOff());

    private IEnumerator SwitchOff()
    {
        yield return _wait ??= new WaitSeconds(seconds);
        if (removeObject) Objects.Destroy(Owner);
        else Owner.SetActive(false);
    }
}
