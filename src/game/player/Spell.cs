namespace TALMOR.Duskhand;

/// <summary>
/// A thrown weapon: flies straight ahead at constant speed and switches itself off after its lifetime, which returns
/// it to the pool. It passes through everything it meets: an enemy dies cut by the spell's kind with an explosion and a
/// blood burst where it was struck, a wall shows an explosion, a loose prop is knocked away. A super glaive bursts into
/// a ring of ten glaives at its first enemy contact.
/// </summary>
public partial class Spell : Behaviour, ISpell
{
    private const float PropPush = 5f;
    private const int BurstCount = 10;
    private const float BurstStep = 36f;

    // Set in the scene.
    internal Rigidbody? rb;
    internal Spells spellType;
    internal float lifeTime = 2f;
    internal float moveSpeed = 5f;

    /// <summary>Set at the first contact with an enemy-tagged collider since the launch.</summary>
    [NonSerialized] internal bool isTriggered;

    [NonSerialized] private bool _launched;

    public Spells SpellType => spellType;

    public bool IsTriggered => isTriggered;

    // A spell placed in the scene launches itself. One the caster launched before its first frame is already on its
    // way: launching it again would leave a second switch-off pending, which could cut short its next flight.
    protected override void OnFirstFrame()
    {
        if (!_launched) OnSpellCast();
    }

    public void OnSpellCast()
    {
        _launched = true;
        isTriggered = false;
        if (rb.IsLive()) rb.Velocity = Transform.Forward * moveSpeed;
        CallLater(nameof(DisableAfterLifeTime), lifeTime);
    }

    [CalledByName]
    public void DisableAfterLifeTime() => Owner.SetActive(false);

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.CompareTag(Tags.ENEMY))
        {
            HitEnemy(other);
            if (isTriggered) return;
            isTriggered = true;
            if (spellType == Spells.SuperGlaive) Burst();
        }
        else if (other.CompareTag(Tags.WALL))
        {
            SpellCaster.Instance!.Explosion(spellType, Transform.Position, Transform.Rotation);
        }
        else if (other.CompareTag(Tags.MOVABLE))
        {
            var body = other.AttachedRigidbody ?? other.Get<Rigidbody>();
            body?.AddForce(Transform.Forward * PropPush, ForceMode.Impulse);
        }
    }

    /// <summary>An explosion at the point of <paramref name="other"/>'s box nearest to the spell, and a blood burst there.</summary>
    internal void Explosion(Collider other)
    {
        var point = other.GetClosestPoint(Transform.Position);
        SpellCaster.Instance!.Explosion(spellType, point, Transform.Rotation);
        var blood = ObjectPooler.SharedInstance!.GetPooledObject(SpellCaster.BloodPool);
        blood?.Transform.SetNewPositionAndRotation(point, Quaternion.Identity).SetActive(true);
    }

    private void Burst()
    {
        var caster = SpellCaster.Instance!;
        var position = Transform.Position;
        var yaw = Transform.EulerAngles.Y;
        for (var i = 0; i < BurstCount; i++) caster.CastSpell(Spells.Glaive, position, Rotations.Euler(0, yaw + BurstStep * i, 0));
    }

    /// <summary>Kills the enemy or hurts the boss that carries <paramref name="other"/>, with the explosion where due.</summary>
    partial void HitEnemy(Collider other);
}
