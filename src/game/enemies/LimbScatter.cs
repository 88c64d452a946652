namespace TALMOR.Duskhand;

/// <summary>
/// Gives a cut half of a dead enemy a small shove as it appears, so the halves part and topple instead of standing
/// stacked. The velocities are in the half's own axes at that moment.
/// </summary>
public class LimbScatter : Behaviour
{
    internal Rigidbody? body;
    internal Vector3 velocity;
    internal Vector3 angularVelocity;

    protected override void OnEnabled()
    {
        if (!body.IsLive() || body.IsKinematic) return;
        body.Velocity = Transform.TransformDirection(velocity);
        body.AngularVelocity = Transform.TransformDirection(angularVelocity);
    }
}
