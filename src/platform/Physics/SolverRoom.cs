using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Duskhand.Platform.Physics;

/// <summary>
/// The solver keeps its contacts, islands (groups of touching bodies) and each body's contacts in pools and collections
/// that start small and grow the first time a crowd presses together more than ever before, so steady play would go on
/// allocating now and then. Room for a crowd is reserved up front: the contact pool through the solver's own calls
/// (contacts between two stand-in bodies, made and removed again), the rest through the collections' names, which the
/// solver does not expose. If a later version renames them, nothing is reserved and nothing breaks.
/// </summary>
internal static class SolverRoom
{
    /// <summary>Contacts the whole world holds at once before the solver makes new ones.</summary>
    public const int WorldContacts = 1024;

    /// <summary>
    /// Islands kept ready, each with room for <see cref="IslandBodies"/> bodies. Every body holds one, the parked ones
    /// waiting switched off too, so a level with a hundred figures and their cut halves needs several hundred.
    /// </summary>
    public const int Islands = 1024;

    public const int IslandBodies = 32;

    /// <summary>Contacts a body holds at once without growing (walls, floor and neighbours in a crowd).</summary>
    public const int BodyContacts = 16;

    /// <summary>Bodies a body touches at once without growing.</summary>
    public const int BodyConnections = 8;

    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly FieldInfo? ContactSet = typeof(RigidBody).GetField("InternalContacts", Fields);
    private static readonly FieldInfo? ConnectionList = typeof(RigidBody).GetField("InternalConnections", Fields);
    private static readonly FieldInfo? IslandBodySet = typeof(Island).GetField("InternalBodies", Fields);
    private static readonly Type? IslandSearch = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
    private const int IslandSearchRoom = 256;

    /// <summary>Bodies swept at once (a volley of fast projectiles) before the continuous detection's collections grow.</summary>
    public const int SweptBodies = 64;

    // The continuous detection's own collections start empty and grow at the first fast body.
    private static readonly string[] SweepCollections = ["ccdBodySet", "ccdBodies", "ccdShapes", "ccdQueries", "ccdContacts", "ccdPairs", "arbiterPool", "dispatchArbiters"];

    /// <summary>Shapes the broad phase holds before its tree grows (a level's walls, floor, figures and projectiles).</summary>
    public const int TreeShapes = 1024;

    private const int TreeSearchRoom = 256;
    private static readonly FieldInfo? TreeSearchStack = typeof(DynamicTree).GetField("_stack", Fields);

    public static void Reserve(World world)
    {
        var a = world.CreateRigidBody();
        var b = world.CreateRigidBody();
        a.MotionType = MotionType.Static;
        b.MotionType = MotionType.Static;
        var arbiters = new Arbiter[WorldContacts];
        var (first, _) = World.RequestId(2 * WorldContacts);
        for (var i = 0; i < arbiters.Length; i++) world.GetOrCreateArbiter(first + 2 * (ulong)i, first + 2 * (ulong)i + 1, a, b, out arbiters[i]);
        foreach (var arbiter in arbiters) world.Remove(arbiter);
        world.Remove(a);
        world.Remove(b);

        // Each new body brings an island; removing the bodies leaves the islands pooled, with the room given here.
        var bodies = new RigidBody[Islands];
        for (var i = 0; i < bodies.Length; i++)
        {
            bodies[i] = world.CreateRigidBody();
            if (IslandBodySet?.GetValue(bodies[i].Island) is HashSet<RigidBody> set) set.EnsureCapacity(IslandBodies);
        }
        foreach (var body in bodies) world.Remove(body);

        // Shapes added and removed again leave the tree's nodes and its free list with room for a level.
        var holders = new RigidBody[TreeShapes];
        for (var i = 0; i < holders.Length; i++)
        {
            holders[i] = world.CreateRigidBody();
            holders[i].AddShape(new SphereShape(0.5f));
            holders[i].Position = new JVector(i * 2f, -10_000f, 0);
            holders[i].MotionType = MotionType.Static;
        }
        foreach (var holder in holders) world.Remove(holder);
        if (TreeSearchStack is not null)
        {
            if (TreeSearchStack.GetValue(null) is Stack<int> stack) stack.EnsureCapacity(TreeSearchRoom);
            else TreeSearchStack.SetValue(null, new Stack<int>(TreeSearchRoom));
        }

        foreach (var name in SweepCollections) EnsureCapacity(typeof(World).GetField(name, Fields)?.GetValue(world), SweptBodies);
        SweepVolley(world);

        // The narrow phase keeps its solver per thread, made at its first deep contact; this is the thread that steps.
        var sphere = SupportPrimitives.CreateSphere(1f);
        var box = SupportPrimitives.CreateBox(new JVector(1f));
        var identity = JQuaternion.Identity;
        var at = JVector.Zero;
        var near = new JVector(0.5f, 0, 0);
        NarrowPhase.MprEpa(in sphere, in box, in identity, in identity, in at, in near, out _, out _, out _, out _, epaThreshold: 0f);

        // The island search keeps its scratch lists per thread, made on first use; this is the thread that steps.
        foreach (var field in IslandSearch?.GetFields(Fields) ?? [])
        {
            if (!field.IsStatic || field.GetValue(null) is not null) continue;
            if (field.FieldType == typeof(List<RigidBody>)) field.SetValue(null, new List<RigidBody>(IslandSearchRoom));
            else if (field.FieldType == typeof(Queue<RigidBody>)) field.SetValue(null, new Queue<RigidBody>(IslandSearchRoom));
        }
    }

    private static void EnsureCapacity(object? collection, int room) =>
        collection?.GetType().GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(collection, [room]);

    /// <summary>
    /// Continuous detection keeps a query with its own hit list per swept body, made the first time that many bodies
    /// are swept at once. A volley of fast bodies swept into a wall, far below everything, makes them here.
    /// </summary>
    private static void SweepVolley(World world)
    {
        var wall = world.CreateRigidBody();
        wall.AddShape(new BoxShape(SweptBodies * 2f, 2f, 0.1f));
        wall.Position = new JVector(0, -20_000f, 2f);
        wall.MotionType = MotionType.Static;
        var volley = new RigidBody[SweptBodies];
        for (var i = 0; i < volley.Length; i++)
        {
            var body = volley[i] = world.CreateRigidBody();
            body.AddShape(new SphereShape(0.1f));
            body.Position = new JVector(i * 2f - SweptBodies, -20_000f, 0);
            body.AffectedByGravity = false;
            body.Velocity = new JVector(0, 0, 100f);
            body.EnableCcd = true;
        }
        for (var i = 0; i < 3; i++) world.Step(0.02f, multiThread: false);
        foreach (var body in volley) world.Remove(body);
        world.Remove(wall);
    }

    public static void Reserve(RigidBody body)
    {
        if (ContactSet?.GetValue(body) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(BodyContacts);
        if (ConnectionList?.GetValue(body) is List<RigidBody> { Capacity: < BodyConnections } connections) connections.Capacity = BodyConnections;
    }
}
