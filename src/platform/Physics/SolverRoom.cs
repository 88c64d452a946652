using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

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

        // The island search keeps its scratch lists per thread, made on first use; this is the thread that steps.
        foreach (var field in IslandSearch?.GetFields(Fields) ?? [])
        {
            if (!field.IsStatic || field.GetValue(null) is not null) continue;
            if (field.FieldType == typeof(List<RigidBody>)) field.SetValue(null, new List<RigidBody>(IslandSearchRoom));
            else if (field.FieldType == typeof(Queue<RigidBody>)) field.SetValue(null, new Queue<RigidBody>(IslandSearchRoom));
        }
    }

    public static void Reserve(RigidBody body)
    {
        if (ContactSet?.GetValue(body) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(BodyContacts);
        if (ConnectionList?.GetValue(body) is List<RigidBody> { Capacity: < BodyConnections } connections) connections.Capacity = BodyConnections;
    }
}
