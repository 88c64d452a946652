namespace TALMOR.Duskhand;

/// <summary>A thrown shuriken: flies straight on and hurts the player it touches unless the player is immune.</summary>
public class Shuriken : Behaviour
{
    internal Rigidbody? rb;
    internal float speed = 5f;

    protected override void OnFirstFrame()
    {
        if (rb.IsLive()) rb.Velocity = Transform.Forward * speed;
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.CompareTag(Tags.PLAYER)) return;
        var player = PlayerController.Instance;
        if (player.isImmune) return;
        GameController.Instance.DecreaseHealth();
        player.Push(Transform.Forward);
        Owner.Hide();
    }
}
