namespace TALMOR.Duskhand;

/// <summary>Removes a one-off copy (a flying coin, a confetti burst) a while after it appeared.</summary>
public class DestroyAfter : Behaviour
{
    internal float seconds = 4f;

    protected override void OnFirstFrame() => CallLater(nameof(Remove), seconds);

    [CalledByName]
    private void Remove() => Objects.Destroy(Owner);
}
