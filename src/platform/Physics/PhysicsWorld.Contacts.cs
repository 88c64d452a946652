/*
 * Turns what the solver finds in a step into trigger and collision steps on behaviours. During the
 * step LayerFilter puts pairs with a trigger into _proposed, and OnBeginCollide notes new solid
 * contacts in _begins. DetectTriggers then tests the proposals, sweeps fast triggers and compares
 * the result with _pairs, the pairs touching so far, to queue entered and left events.
 * DeliverContacts adds the collisions and the left events held in _pendingLeft, then calls the
 * behaviours. Handlers may remove colliders while it runs, so it checks again between calls.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Duskhand.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private enum ContactKind
    {
        TriggerEntered,
        TriggerLeft,
        CollisionEntered,
    }

    private struct ContactEvent
    {
        public ContactKind Kind;
        public Collider A;
        public Collider B;
        /// <summary>
        /// The rigid body's object as it was when the event was made, so a left step can still
        /// reach it after the collider has lost its Body.
        /// </summary>
        public SceneObject? BodyObjectA;
        public SceneObject? BodyObjectB;
        public Vector3 Point;
        public Vector3 NormalTowardsA;
        public Vector3 VelocityOfA;
        public Vector3 VelocityOfB;
    }

    private struct TriggerPair
    {
        public Collider A;
        public Collider B;

        /// <summary>The last step in which the pair was found touching.</summary>
        public int SeenInStep;
    }

    /// <summary>
    /// Holds shape ids rather than colliders; CollectCollisions looks the colliders up after the
    /// step and drops a record whose shape is gone by then.
    /// </summary>
    private struct BeginRecord
    {
        public ulong ShapeA;
        public ulong ShapeB;
        public RigidBody BodyA;
        public RigidBody BodyB;
        public Vector3 Point;
        public Vector3 Normal;
    }

    private readonly Action<Arbiter> _onBeginCollide;
    private readonly List<BeginRecord> _begins = new(256);
    private readonly List<ContactEvent> _events = new(256);
    /// <summary>
    /// Kept apart from _events so that a collider leaving inside a handler does not extend the list
    /// being delivered; its left events wait for the next DeliverContacts.
    /// </summary>
    private readonly List<ContactEvent> _pendingLeft = new(64);
    private readonly Dictionary<long, TriggerPair> _pairs = new(256);
    private readonly List<long> _endedPairs = new(64);
    /// <summary>
    /// Raised once per DetectTriggers; a pair whose SeenInStep differs from it was not found
    /// touching in this step.
    /// </summary>
    private int _contactStep;
    private readonly List<IDynamicTreeProxy> _candidates = new(128);
    private readonly List<TriggerPair> _proposed = new(256);

    /// <summary>Keeps triggers and layers that do not touch out of the solver's contacts.</summary>
    private sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // Shapes that carry no collider are left to the solver without a layer check.
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var ca = a.Collider;
            var cb = b.Collider;
            // Layers come before triggers, so a trigger on a layer that does not touch the other
            // one is not even proposed.
            if (!world.LayersCollide(ca.LayerCache, cb.LayerCache)) return false;
            if (!ca.TriggerCache && !cb.TriggerCache) return true;
            // Returning false keeps the pair out of the solver's contacts, so this list is how
            // DetectTriggers learns of it.
            world._proposed.Add(new TriggerPair { A = ca, B = cb });
            return false;
        }
    }

    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> Into;

        public void Add(in IDynamicTreeProxy item) => Into.Add(item);
    }

    /// <summary>
    /// The smaller Id fills the high half, so both orders give one key: Ids 7 and 3 give (3
    /// &lt;&lt; 32) | 7 = 12884901895. Sorting by key therefore sorts by smaller Id, then by
    /// larger.
    /// </summary>
    private static long PairKey(Collider a, Collider b) => a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    // The solver raises this on both bodies of a pair, during its step, on this thread.
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = data.Key;
        if (_room.IsRehearsed(key.Key1)) return;
        // The second body's call for the same contact finds the record of the first and adds
        // nothing, so a contact gives one event.
        for (var i = 0; i < _begins.Count; i++)
            if (_begins[i].ShapeA == key.Key1 && _begins[i].ShapeB == key.Key2) return;
        var b1 = arbiter.Body1;
        _begins.Add(new BeginRecord
        {
            ShapeA = key.Key1,
            ShapeB = key.Key2,
            BodyA = b1,
            BodyB = arbiter.Body2,
            Point = (Vector3)b1.Position + (Vector3)data.Contact0.RelativePosition1,
            Normal = data.Contact0.Normal,
        });
    }

    /// <summary>
    /// Returns null when the body no longer holds the shape, or when the shape carries no collider.
    /// </summary>
    private static Collider? ColliderOf(RigidBody body, ulong shapeId)
    {
        var shapes = body.Shapes;
        for (var i = 0; i < shapes.Count; i++)
            if (shapes[i].ShapeId == shapeId && shapes[i] is IColliderShape cs) return cs.Collider;
        return null;
    }

    /// <summary>
    /// Finds what each trigger overlaps after the step. The solver's broad phase proposes the pairs near a trigger and
    /// each is tested exactly at the new placements. A trigger that moved further than its own size in the step is also
    /// swept from where it started, so a fast, small trigger cannot pass through something thin unnoticed. A pair whose
    /// bodies are both asleep or static is kept as it was, since neither has moved.
    /// </summary>
    private void DetectTriggers()
    {
        var step = ++_contactStep;
        SortProposals();
        for (var i = 0; i < _proposed.Count; i++)
        {
            var pair = _proposed[i];
            var a = pair.A;
            var b = pair.B;
            // A collider can leave its body between the proposal and this test.
            if (a.Body is null || b.Body is null) continue;
            // Two static colliders do not report each other.
            if (a.Body.Owner is null && b.Body.Owner is null) continue;
            // The broad phase pairs padded boxes; many proposals fail on the shapes' own boxes, which cost nothing to compare.
            var boxA = a.Shape!.WorldBoundingBox;
            var boxB = b.Shape!.WorldBoundingBox;
            if (JBoundingBox.Disjoint(in boxA, in boxB)) continue;
            // An infinite sweepBeyond makes Touches stop after its overlap test, so this pass does
            // no sweeping.
            if (!Touches(a.Shape!, a.Body, Vector3.Zero, b.Shape!, b.Body, float.PositiveInfinity)) continue;
            Seen(a, b, step);
        }
        _proposed.Clear();

        for (var i = 0; i < _triggers.Count; i++) SweepFastTrigger(_triggers[i], step);

        foreach (var (key, pair) in _pairs)
        {
            if (pair.SeenInStep == step) continue;
            // Bodies at rest may yield no proposal, so silence about them does not mean they
            // parted. Body is non-null here as long as EndPairsOf has run for colliders that left.
            if (!IsMoving(pair.A.Body!) && !IsMoving(pair.B.Body!))
            {
                // The loop variable is a copy, so the stamp is written through a reference to the
                // stored entry, without adding or removing entries during the enumeration.
                CollectionsMarshal.GetValueRefOrNullRef(_pairs, key).SeenInStep = step;
                continue;
            }
            _endedPairs.Add(key);
            AddEvent(ContactKind.TriggerLeft, pair.A, pair.B);
        }
        // Ended pairs are removed after the loop, so the dictionary keeps its entries while it is
        // being enumerated.
        for (var i = 0; i < _endedPairs.Count; i++) _pairs.Remove(_endedPairs[i]);
        _endedPairs.Clear();
    }

    /// <summary>Marks a pair as touching in this step; a pair not touching before enters.</summary>
    private void Seen(Collider a, Collider b, int step)
    {
        // A missing pair is added as a blank entry and filled in below through the reference,
        // which holds only until the dictionary next gains or loses an entry.
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, PairKey(a, b), out var existed);
        if (existed)
        {
            pair.SeenInStep = step;
            return;
        }
        // With the smaller Id as A, the order in which the two sides are told does not depend on
        // which one was proposed first.
        if (a.Id > b.Id) (a, b) = (b, a);
        pair.A = a;
        pair.B = b;
        pair.SeenInStep = step;
        AddEvent(ContactKind.TriggerEntered, a, b);
    }

    private static bool IsMoving(PhysicsBody body) => body.Owner is not null && body.Solver.IsActive;

    private void SweepFastTrigger(Collider trigger, int step)
    {
        var body = trigger.Body!;
        // A static trigger does not move; bodies that pass through it are found by the overlap
        // pass or by their own trigger's sweep.
        if (body.Owner is null) return;
        var shape = trigger.Shape!;
        var box = shape.WorldBoundingBox;
        var size = (Vector3)box.Max - (Vector3)box.Min;
        // Moving less than its own size per step, a trigger cannot skip over anything between two overlap tests.
        var sweepBeyond = 0.9f * MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        var displacement = Displacement(body);
        // A trigger with a 0.2 wide box has a limit of 0.18: moving 0.1 in the step ends here,
        // moving 0.5 is swept.
        if (displacement.LengthSquared() <= sweepBeyond * sweepBeyond) return;
        var startBox = new JBoundingBox(box.Min - displacement, box.Max - displacement);
        // The box at the start and the box at the end are merged, so the query covers the whole
        // path.
        box = JBoundingBox.CreateMerged(box, startBox);
        _candidates.Clear();
        var sink = new ProxySink { Into = _candidates };
        _world.DynamicTree.Query(ref sink, in box);
        for (var k = 0; k < _candidates.Count; k++)
        {
            if (_candidates[k] is not IColliderShape cs) continue;
            var other = cs.Collider;
            // Colliders of the trigger's own body are skipped, and the layer rule is applied again
            // because this query does not pass through LayerFilter.
            if (ReferenceEquals(other.Body, body) || !LayersCollide(trigger.LayerCache, other.LayerCache)) continue;
            // The overlap pass, or an earlier trigger's sweep, has already settled this pair for
            // the step.
            if (_pairs.TryGetValue(PairKey(trigger, other), out var known) && known.SeenInStep == step) continue;
            if (!Touches(shape, body, displacement, (RigidBodyShape)_candidates[k], other.Body!, sweepBeyond)) continue;
            Seen(trigger, other, step);
        }
        _candidates.Clear();
    }

    /// <summary>Exact overlap of two placed shapes; spheres against spheres and boxes are solved directly, the rest by the solver's general test.</summary>
    internal static bool Overlap(RigidBodyShape a, JVector positionA, JQuaternion orientationA, RigidBodyShape b, JVector positionB, JQuaternion orientationB)
    {
        // The direct formulas take the body's position as the shape's centre. A
        // ColliderOffsetShape matches neither type and goes to the general test, which handles its
        // offset.
        if (a is ColliderSphereShape sa)
        {
            if (b is ColliderSphereShape sb) return SpheresOverlap(positionA, sa.Radius, positionB, sb.Radius);
            if (b is ColliderBoxShape bb) return SphereOverlapsBox(positionA, sa.Radius, bb, positionB, orientationB);
        }
        else if (b is ColliderSphereShape sb && a is ColliderBoxShape ba)
        {
            return SphereOverlapsBox(positionB, sb.Radius, ba, positionA, orientationA);
        }
        return NarrowPhase.Overlap(in a, in b, in orientationA, in orientationB, in positionA, in positionB);
    }

    internal static bool SpheresOverlap(Vector3 a, float ra, Vector3 b, float rb)
    {
        var r = ra + rb;
        // Touching counts: radii 1 and 2 with centres 3 apart give 9 <= 9.
        return Vector3.DistanceSquared(a, b) <= r * r;
    }

    internal static bool SphereOverlapsBox(Vector3 center, float radius, ColliderBoxShape box, Vector3 boxPosition, Quaternion boxOrientation)
    {
        var half = (Vector3)box.Size * 0.5f;
        // The conjugate undoes the box's rotation, so the box can be treated as axis-aligned
        // around the origin.
        var local = Vector3.Transform(center - boxPosition, Quaternion.Conjugate(boxOrientation));
        var nearest = Vector3.Clamp(local, -half, half);
        // A centre inside the box is its own nearest point, so the distance is 0. For half-size 1
        // and a local centre of (3, 0, 0) the nearest point is (1, 0, 0), and a radius of 2 just
        // touches.
        return Vector3.DistanceSquared(local, nearest) <= radius * radius;
    }

    private static Vector3 Displacement(PhysicsBody body) => body.Owner is null ? Vector3.Zero : (Vector3)body.Solver.Position - body.StepStart;

    /// <summary>Whether two shapes overlap now or, when they moved further than <paramref name="sweepBeyond"/> relative to each other, met during the step.</summary>
    private static bool Touches(RigidBodyShape shape, PhysicsBody body, Vector3 displacement, RigidBodyShape other, PhysicsBody otherBody, float sweepBeyond)
    {
        var solver = body.Solver;
        var otherSolver = otherBody.Solver;
        JQuaternion orientation = solver.Orientation;
        JQuaternion otherOrientation = otherSolver.Orientation;
        JVector position = solver.Position;
        JVector otherPosition = otherSolver.Position;
        if (Overlap(shape, position, orientation, other, otherPosition, otherOrientation)) return true;
        // Only the motion between the two matters: 0.5 along X against -0.3 for the other gives
        // 0.8.
        var relative = displacement - Displacement(otherBody);
        if (relative.LengthSquared() <= sweepBeyond * sweepBeyond) return false;
        // The other shape is held at its final place and this one starts back by the relative
        // motion, so the sweep ends where the step did.
        JVector from = (Vector3)position - relative;
        JVector sweep = relative;
        var still = JVector.Zero;
        // lambda is the fraction of the sweep at first contact; above 1 they would meet only
        // beyond the end of this step. Both shapes keep their final orientation throughout.
        return NarrowPhase.Sweep(in shape, in other, in orientation, in otherOrientation, in from, in otherPosition, in sweep, in still,
                   out _, out _, out _, out var lambda) && lambda <= 1f;
    }

    /// <summary>Ends the trigger pairs of a collider that left the simulation; the left steps follow after the next physics step.</summary>
    private void EndPairsOf(Collider c)
    {
        if (_pairs.Count == 0) return;
        var found = false;
        foreach (var (_, pair) in _pairs)
        {
            if (!ReferenceEquals(pair.A, c) && !ReferenceEquals(pair.B, c)) continue;
            found = true;
            // MakeEvent reads the rigid body's object through Body, so c must still have its Body
            // here for that object to be told.
            _pendingLeft.Add(MakeEvent(ContactKind.TriggerLeft, pair.A, pair.B));
        }
        if (!found) return;
        // Pairs are removed through the noted events, outside the enumeration. An older event of c
        // may name a pair already gone, and removing that again does nothing.
        for (var i = _pendingLeft.Count - 1; i >= 0; i--)
        {
            var e = _pendingLeft[i];
            if (ReferenceEquals(e.A, c) || ReferenceEquals(e.B, c)) _pairs.Remove(PairKey(e.A, e.B));
        }
    }

    private void AddEvent(ContactKind kind, Collider a, Collider b) => _events.Add(MakeEvent(kind, a, b));

    private static ContactEvent MakeEvent(ContactKind kind, Collider a, Collider b) => new()
    {
        Kind = kind,
        A = a,
        B = b,
        BodyObjectA = a.Body?.Owner?.Owner,
        BodyObjectB = b.Body?.Owner?.Owner,
    };

    // The broad phase proposes pairs in an order of its own that differs between processes; the contact steps follow
    // the colliders' and shapes' numbers instead, so a game reacts to two touches in one step the same way every run.
    // The lists are short and nearly sorted, and sorting them in place allocates nothing.
    private void SortProposals()
    {
        for (var i = 1; i < _proposed.Count; i++)
        {
            var pair = _proposed[i];
            var key = PairKey(pair.A, pair.B);
            var j = i - 1;
            // Larger keys move up one place until the pair fits; the strict comparison leaves
            // equal keys in their order.
            for (; j >= 0 && PairKey(_proposed[j].A, _proposed[j].B) > key; j--) _proposed[j + 1] = _proposed[j];
            _proposed[j + 1] = pair;
        }
    }

    private void SortBegins()
    {
        for (var i = 1; i < _begins.Count; i++)
        {
            var record = _begins[i];
            var j = i - 1;
            for (; j >= 0 && Follows(_begins[j], record); j--) _begins[j + 1] = _begins[j];
            _begins[j + 1] = record;
        }
    }

    /// <summary>
    /// Orders by ShapeA, then by ShapeB: (2, 9) comes before (3, 1), and (3, 1) before (3, 4).
    /// </summary>
    private static bool Follows(in BeginRecord a, in BeginRecord b) => a.ShapeA > b.ShapeA || (a.ShapeA == b.ShapeA && a.ShapeB > b.ShapeB);

    private void CollectCollisions()
    {
        SortBegins();
        for (var i = 0; i < _begins.Count; i++)
        {
            var r = _begins[i];
            // A body can be removed from the solver after its contact was recorded.
            if (!r.BodyA.IsValid || !r.BodyB.IsValid) continue;
            var a = ColliderOf(r.BodyA, r.ShapeA);
            var b = ColliderOf(r.BodyB, r.ShapeB);
            if (a is null || b is null) continue;
            var e = MakeEvent(ContactKind.CollisionEntered, a, b);
            e.Point = r.Point;
            // The solver's normal points from the first body to the second.
            e.NormalTowardsA = -r.Normal;
            // Velocities are read at delivery, not when the contact began.
            e.VelocityOfA = r.BodyA.Velocity;
            e.VelocityOfB = r.BodyB.Velocity;
            _events.Add(e);
        }
        _begins.Clear();
    }

    private void DeliverContacts()
    {
        // Collisions are appended, so they follow the trigger events that DetectTriggers queued.
        CollectCollisions();
        if (_pendingLeft.Count > 0)
        {
            // Held left events go first, so a collider that left and came back reports left before
            // entered.
            _events.InsertRange(0, _pendingLeft);
            _pendingLeft.Clear();
        }
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            switch (e.Kind)
            {
                case ContactKind.TriggerEntered:
                    if (e.A.Body is null || e.B.Body is null) continue;
                    SendTrigger(e.A, e.BodyObjectA, e.B, true);
                    // The handlers just called may have taken either collider out, in which case
                    // the other side is not told.
                    if (e.B.Body is null || e.A.Body is null) continue;
                    SendTrigger(e.B, e.BodyObjectB, e.A, true);
                    break;
                case ContactKind.TriggerLeft:
                    // There is no Body check here, since a collider that has left the simulation
                    // still owes its left step.
                    SendTrigger(e.A, e.BodyObjectA, e.B, false);
                    SendTrigger(e.B, e.BodyObjectB, e.A, false);
                    break;
                default:
                    if (e.A.Body is null || e.B.Body is null) continue;
                    SendCollision(e.A, e.BodyObjectA, new Collision(e.B, e.Point, e.NormalTowardsA, e.VelocityOfA - e.VelocityOfB));
                    if (e.B.Body is null || e.A.Body is null) continue;
                    // The second side sees the contact mirrored: with A at velocity 3 and B at 1,
                    // A is given 2 and B is given -2, and the normal is reversed too.
                    SendCollision(e.B, e.BodyObjectB, new Collision(e.A, e.Point, -e.NormalTowardsA, e.VelocityOfB - e.VelocityOfA));
                    break;
            }
        }
        _events.Clear();
    }

    private static void SendTrigger(Collider self, SceneObject? bodyObject, Collider other, bool entered)
    {
        if (self.Destroyed) return;
        SendTrigger(self.Owner, other, entered);
        // The rigid body's object hears of its child colliders as well, but once when the collider
        // sits on that same object. Destroyed is read after the first call, whose handlers may
        // have destroyed it.
        if (bodyObject is not null && !ReferenceEquals(bodyObject, self.Owner) && !bodyObject.Destroyed) SendTrigger(bodyObject, other, entered);
    }

    private static void SendTrigger(SceneObject obj, Collider other, bool entered)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // A Collider is itself a Behaviour but takes no contact steps, and a behaviour that is
            // not running is passed over.
            if (components[i] is not Behaviour b || b is Collider || !b.Running) continue;
            try
            {
                if (entered) b.RunTriggerEntered(other);
                else b.RunTriggerLeft(other);
            }
            catch (Exception ex)
            {
                // A failing handler is logged here, so the remaining behaviours and events still
                // get their turn.
                Log.Exception(ex, $"{b.GetType().Name} on '{obj.Name}' failed in its trigger-{(entered ? "entered" : "left")} step");
            }
        }
    }

    private static void SendCollision(Collider self, SceneObject? bodyObject, Collision collision)
    {
        if (self.Destroyed) return;
        SendCollision(self.Owner, collision);
        // As with triggers, the rigid body's object is told after the collider's own, and not
        // twice when they are the same.
        if (bodyObject is not null && !ReferenceEquals(bodyObject, self.Owner) && !bodyObject.Destroyed) SendCollision(bodyObject, collision);
    }

    private static void SendCollision(SceneObject obj, Collision collision)
    {
        var components = obj.Components;
        // Count is read on each pass, since a handler may add or remove components.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b is Collider || !b.Running) continue;
            try
            {
                b.RunCollisionEntered(collision);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{b.GetType().Name} on '{obj.Name}' failed in its collision-entered step");
            }
        }
    }
}
