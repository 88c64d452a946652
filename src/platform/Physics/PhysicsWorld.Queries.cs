/*
 * Answers sphere overlap queries and raycasts against the simulation, and draws its colliders for
 * debugging. Both queries bring in queued colliders with Flush, let the solver's dynamic tree
 * propose candidates, then filter these by layer and trigger state and test the exact shape.
 * Scratch lists and ray settings live in fields so that calls can reuse them, which means two
 * queries on the same world must not run at the same time. Debug drawing also flushes, then walks
 * the attached colliders and picks each colour from the state of its body.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Duskhand.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _queryProxies = new(SolverRoom.TreeShapes);
    private readonly List<Collider> _queryColliders = new(32);
    /// <summary>
    /// Bound to RayFilter once in the constructor, so a ray creates no new delegate; the ray's
    /// settings reach the filter through the fields instead of a closure.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private int _rayMask;
    private bool _rayIgnoresTriggers;

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders on the layers of <paramref name="mask"/> that
    /// overlap the sphere, ordered by when they first joined the simulation. Allocates nothing once the list has grown.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, LayerMask mask, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        Flush();
        // The tree only compares bounding boxes, so this cube yields candidates, including some
        // near its corners that the sphere doesn't reach.
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _queryProxies.Clear();
        var sink = new ProxySink { Into = _queryProxies };
        _world.DynamicTree.Query(ref sink, in box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 0f));
        JQuaternion identity = JQuaternion.Identity;
        JVector origin = center;
        for (var i = 0; i < _queryProxies.Count; i++)
        {
            if (_queryProxies[i] is not IColliderShape cs) continue;
            var c = cs.Collider;
            // Both caches are filled when the collider attaches, and this cheap test comes before
            // the pose is read and the shape tested.
            if (!mask.Contains(c.LayerCache) || (!includeTriggers && c.TriggerCache)) continue;
            var shape = (RigidBodyShape)_queryProxies[i];
            var body = shape.RigidBody;
            JQuaternion orientation = body.Orientation;
            JVector position = body.Position;
            // Spheres and boxes get direct tests; other shapes go through the solver's general
            // overlap test, where the query sphere needs no rotation.
            var touches = shape switch
            {
                ColliderSphereShape s => SpheresOverlap(center, radius, position, s.Radius),
                ColliderBoxShape b => SphereOverlapsBox(center, radius, b, position, orientation),
                _ => NarrowPhase.Overlap(in sphere, in shape, in identity, in orientation, in origin, in position),
            };
            if (!touches) continue;
            results.Add(c);
        }
        _queryProxies.Clear();
        SortById(results);
        return results.Count;
    }

    /// <summary>As the list form, into a caller's array; returns how many were written (at most its length).</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, LayerMask mask, bool includeTriggers = true)
    {
        // Results arrive sorted by Id, so a short array keeps the lowest: with Ids 3, 7, 9 and
        // length 2, it receives 3 and 7 and the call returns 2. Elements past the count stay
        // untouched.
        OverlapSphere(center, radius, mask, _queryColliders, includeTriggers);
        var count = Math.Min(results.Length, _queryColliders.Count);
        for (var i = 0; i < count; i++) results[i] = _queryColliders[i];
        _queryColliders.Clear();
        return count;
    }

    /// <summary>
    /// The nearest collider on the layers of <paramref name="mask"/> hit by a ray within <paramref name="maxDistance"/>.
    /// A collider that contains the origin is not hit. Allocates nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask mask, bool ignoreTriggers = false)
    {
        hit = default;
        var length = direction.Length();
        // Written as a negation so that a NaN distance is refused along with zero and negative
        // ones.
        if (length < 1e-12f || !(maxDistance > 0)) return false;
        Flush();
        var unit = direction / length;
        _rayMask = mask.Value;
        _rayIgnoresTriggers = ignoreTriggers;
        _rayOrigin = origin;
        var found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin, unit, _rayFilter, null, out var proxy, out var normal, out var lambda)
            : _world.DynamicTree.RayCast(origin, unit, maxDistance, _rayFilter, null, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape cs) return false;
        // The ray direction has length one, so lambda is already the distance: direction (0, 0, 4)
        // with lambda 3 hits at origin + (0, 0, 3).
        hit = new RaycastHit(cs.Collider, origin + unit * lambda, normal, lambda);
        return true;
    }

    private Vector3 _rayOrigin;

    /// <summary>
    /// Called by the tree during RayCast, so Raycast must set the mask, trigger flag and origin
    /// first; returning false makes the ray pass through that proxy.
    /// </summary>
    private bool RayFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs) return false;
        var c = cs.Collider;
        // Mask 5 has bits 0 and 2 set: layer 2 gives 4 and passes, layer 1 gives 2 and is skipped.
        if ((_rayMask & (1 << c.LayerCache)) == 0 || (_rayIgnoresTriggers && c.TriggerCache)) return false;
        var shape = (RigidBodyShape)proxy;
        var body = shape.RigidBody;
        JVector point = _rayOrigin;
        JQuaternion orientation = body.Orientation;
        JVector position = body.Position;
        var m = JMatrix.CreateFromQuaternion(orientation);
        return !NarrowPhase.PointTest(in shape, in m, in position, in point);
    }

    /// <summary>
    /// Insertion sort in place, so the order doesn't depend on how the tree was walked. Ids 5, 2, 3
    /// become 2, 5, 3 and then 2, 3, 5. The cost grows with the square of the count on unsorted
    /// lists.
    /// </summary>
    private static void SortById(List<Collider> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var c = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].Id > c.Id)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    // ---- debug view ----

    private static readonly Color StaticColor = new(0.6f, 0.6f, 0.6f);
    private static readonly Color DynamicColor = new(0.2f, 0.9f, 0.3f);
    private static readonly Color KinematicColor = new(0.2f, 0.7f, 1f);
    private static readonly Color TriggerColor = new(1f, 0.85f, 0.1f);
    private static readonly Color SleepingColor = new(0.15f, 0.45f, 0.2f);
    private static readonly Color BoundsColor = new(1f, 1f, 1f, 0.35f);

    protected internal override void OnDebugDraw(IDebugDraw draw)
    {
        if (!DrawColliders) return;
        Flush();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // Fixed colliders have a body without an owner, hence the null case below. The trigger
            // colour is tested first and wins over any motion state.
            var owner = c.Body?.Owner;
            var color = c.TriggerCache ? TriggerColor
                : owner is null ? StaticColor
                : owner.IsKinematic ? KinematicColor
                : owner.IsSleeping ? SleepingColor
                : DynamicColor;
            c.DrawShape(draw, color);
            // Bounds are drawn only while DrawColliders is on too, since the method returns early
            // without it.
            if (!DrawBounds) continue;
            var b = c.Bounds;
            draw.WireBox(b.Center, b.Size, Quaternion.Identity, BoundsColor);
        }
    }
}
