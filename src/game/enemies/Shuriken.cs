namespace TALMOR.Duskhand;

/// <summary>
/// A thrown shuriken: flies straight on and hurts the player it touches unless the player is immune; one that misses is
/// put away after its lifetime. Its thrower reuses it for a later throw (see <see cref="ShurikenThrows"/>).
/// </summary>
public class Shuriken : Behaviour
{
    internal Rigidbody? rb;
    internal float speed = 5f;

    /// <summary>Seconds a shuriken that missed flies before it is put away (and can be thrown again).</summary>
    internal float lifetime = 4f;

    /// <summary>The enemy that threw it last; none for a shuriken nobody threw.</summary>
    [NonSerialized] internal Transform? thrower;

    /// <summary>Game time of the last launch.</summary>
    [NonSerialized] internal double launchedAt;

    /// <summary>True once it has hit or flown its lifetime: its thrower may launch it again.</summary>
    public bool IsDone => !Owner.ActiveSelf || GameTime.Time - launchedAt >= lifetime;

    protected override void OnFrame()
    {
        if (GameTime.Time - launchedAt >= lifetime) Owner.SetActive(false);
    }

    protected override void OnFirstFrame() => Launch();

    /// <summary>Sends the shuriken on its way along its forward axis; a reused one is launched again from where it was placed.</summary>
    public void Launch()
    {
        launchedAt = GameTime.Time;
        if (rb.IsLive()) rb.Velocity = Transform.Forward * speed;
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.CompareTag(Tags.PLAYER)) return;
        var player = PlayerController.Instance;
        if (player.isImmune) return;
        GameController.Instance.DecreaseHealth(new PlayerHit(HitCause.Shuriken, thrower, Transform.Position, GameTime.Time));
        player.Push(Transform.Forward);
        Owner.Hide();
    }
}
