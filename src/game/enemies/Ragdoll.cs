using Duskhand.Platform.Animation;

namespace TALMOR.Duskhand;

/// <summary>
/// Switches an enemy between its animated body with one collider and a ragdoll of limb colliders and limb bodies.
/// Every body is continuous while simulated and speculative continuous while kinematic.
/// </summary>
public class Ragdoll : Behaviour
{
    internal Animator? m_Animator;
    internal Collider? m_Collider;
    internal Rigidbody? m_Rigidbody;

    /// <summary>The limb colliders; limb body i belongs to collider i.</summary>
    internal Collider?[] m_Colliders = [];

    internal Rigidbody?[] m_Rigidbodies = [];

    [NonSerialized] internal CollisionDetectionMode m_CollisionDetectionMode;

    // Alive: the main collider and body carry the enemy, the limbs wait kinematic with their colliders off.
    protected override void OnCreate() => SetRagdollState(false, true);

    /// <summary>Limb colliders on or off (the main collider the other way); limb bodies kinematic or simulated (the main body the other way).</summary>
    public void SetRagdollState(bool colliderState, bool rigidbodyState)
    {
        CheckCollisionDetectionMode(!rigidbodyState);
        if (m_Collider.IsLive()) m_Collider.Enabled = !colliderState;
        if (m_Rigidbody.IsLive())
        {
            m_Rigidbody.CollisionDetectionMode = m_CollisionDetectionMode;
            m_Rigidbody.IsKinematic = !rigidbodyState;
        }
        CheckCollisionDetectionMode(rigidbodyState);
        for (var i = 0; i < m_Colliders.Length; i++)
        {
            if (m_Colliders[i].IsLive()) m_Colliders[i]!.Enabled = colliderState;
            var body = m_Rigidbodies[i];
            if (!body.IsLive()) continue;
            body.IsKinematic = rigidbodyState;
            body.CollisionDetectionMode = m_CollisionDetectionMode;
        }
    }

    /// <summary>The limbs take over and move to the dead-limb layer, where nothing living touches them.</summary>
    public void Dead()
    {
        SetRagdollState(true, false);
        for (var i = 0; i < m_Colliders.Length; i++)
            if (m_Colliders[i].IsLive()) m_Colliders[i]!.Owner.Layer = GameLayers.DeadLimbs;
    }

    private void CheckCollisionDetectionMode(bool state) =>
        m_CollisionDetectionMode = state ? CollisionDetectionMode.ContinuousSpeculative : CollisionDetectionMode.Continuous;
}
