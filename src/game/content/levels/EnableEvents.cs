namespace TALMOR.Duskhand;

/// <summary>Scene content that runs an event list each time its object becomes active: a section applying its lighting.</summary>
internal sealed class EnableEvents : Behaviour
{
    internal EventList OnEnable = new();

    protected override void OnEnabled() => OnEnable.Invoke();
}
