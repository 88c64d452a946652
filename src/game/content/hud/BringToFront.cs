namespace TALMOR.Duskhand;

/// <summary>Scene content: lifts its object above its siblings, so it draws over what was shown after it.</summary>
internal sealed class BringToFront : Behaviour
{
    public void Raise() => Transform.SetAsLastSibling();
}
