namespace TALMOR.Duskhand;

/// <summary>
/// Scene content that puts itself away a while after it is shown: it deactivates its object, or removes it when it is
/// a one-off copy. Showing it again restarts the wait.
/// </summary>
internal sealed class SwitchOffAfter : Behaviour
{
    internal float seconds = 1f;
    internal bool removeObject;

    [NonSerialized] private double _offAt;

    // A deadline read each frame rather than a routine, so showing it costs nothing.
    protected override void OnEnabled() => _offAt = Engine.Require.Time.Time + seconds;

    protected override void OnFrame()
    {
        if (Engine.Require.Time.Time < _offAt) return;
        if (removeObject) Objects.Destroy(Owner);
        else Owner.SetActive(false);
    }
}
