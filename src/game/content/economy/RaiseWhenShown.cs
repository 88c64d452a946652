namespace TALMOR.Duskhand;

/// <summary>Scene content: each time its object shows, it goes above its siblings, whatever was added after it.</summary>
internal sealed class RaiseWhenShown : Behaviour
{
    protected override void OnEnabled() => Transform.SetAsLastSibling();
}
