using System.Numerics;
using Jitter2.Dynamics;

namespace Duskhand.Platform.Physics;

/// <summary>
/// One solver body: either a <see cref="Rigidbody"/> with the colliders below it, or the static holder of one
/// collider that has no rigid body above it.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody solverBody, Rigidbody? owner)
    {
        Solver = solverBody;
        Owner = owner;
        solverBody.Tag = this;
    }

    public RigidBody Solver { get; }

    /// <summary>Null for a static collider's holder.</summary>
    public Rigidbody? Owner { get; }

    public readonly List<Collider> Colliders = new(1);

    /// <summary>The placement the transform had when physics last read or wrote it; a different one means the game moved it.</summary>
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation = Quaternion.Identity;

    /// <summary>The transform's change counter at that moment; reliable only for a transform without a parent.</summary>
    public int SyncedVersion = -1;

    /// <summary>Where the body was before the current step (fast triggers sweep from here).</summary>
    public Vector3 StepStart;

    /// <summary>Velocity added for a physics move during this step, and the velocity it was added to.</summary>
    public Vector3 MoveVelocity;
    public Vector3 VelocityBeforeMove;
    public bool Moved;

    /// <summary>Set each step for a body the solver never needs to turn; see the physics world's upright rule.</summary>
    public bool Upright;

    /// <summary>A physics rotation for an upright body, applied to its transform after the step.</summary>
    public Quaternion? PendingRotation;
    public bool WriteBack;

    /// <summary>True while the step writes the body's placement to its transform (that is no placement by the game).</summary>
    public bool WritingBack;

    public int Slot = -1;
}
