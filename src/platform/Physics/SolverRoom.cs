using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Duskhand.Platform.Physics;

/// <summary>
/// The solver keeps its contacts, islands (groups of touching bodies), each body's contacts and its search lists in
/// pools and collections that start small and grow the first time something needs more room than ever before, so
/// steady play would go on allocating now and then. Each world rehearses what a level asks of it, far below the level
/// and through the solver's own calls only: when it is made, contacts made and removed again, a tree of a level's
/// shapes queried, a chain of bodies joined and cut, and a volley of fast bodies swept into a wall; and in the step
/// after new bodies arrive (a level's load), contacts and neighbours for each and a roomy island of its own. The
/// physics world hands a level's bodies on to the next one, so only bodies beyond what the world held before need it.
/// </summary>
internal sealed class SolverRoom
{
    /// <summary>Contacts the whole world holds at once before the solver makes new ones.</summary>
    public const int WorldContacts = 1024;

    /// <summary>Shapes the broad phase holds before its tree grows (a level's walls, floor, figures and projectiles).</summary>
    public const int TreeShapes = 1024;

    /// <summary>Levels of the tree its searches go through without growing their stack.</summary>
    private const int TreeDepth = 128;

    /// <summary>Bodies swept at once (a volley of fast projectiles) before the continuous detection's collections grow.</summary>
    public const int SweptBodies = 64;

    /// <summary>Bodies an island holds without growing: a crowd pressed together.</summary>
    public const int IslandBodies = 32;

    /// <summary>
    /// Bodies an island has to hold once to keep room for <see cref="IslandBodies"/>: its set of bodies grows by about
    /// double (17, then 37) when it fills, so the 18th body to join leaves it room for 37.
    /// </summary>
    private const int IslandGroup = 18;

    /// <summary>Bodies an island search goes through without growing its lists.</summary>
    private const int IslandSearch = 256;

    // Everything rehearsed stays this far below the level, clear of anything in it.
    private const float Below = -20_000f;

    /// <summary>Contacts a body holds at once without growing (walls, floor and neighbours in a crowd).</summary>
    public const int BodyContacts = 16;

    /// <summary>Bodies a moving body touches at once without growing its list of them.</summary>
    public const int BodyConnections = 8;

    private readonly World _world;
    // Stand-ins that new bodies touch for one step, so each body's own collections have room before play: a static one
    // for moving bodies and a shapeless, weightless moving one for static bodies (two static bodies never touch), and
    // moving partners that close the ring of new moving bodies when only a few came.
    private readonly RigidBody _fixedStandIn;
    private readonly RigidBody _movingStandIn;
    private readonly RigidBody[] _partners = new RigidBody[BodyConnections];
    private readonly List<RigidBody> _newBodies = new(512);
    private readonly List<RigidBody> _ring = new(512);
    private readonly List<RigidBody> _members = new(512 * IslandGroup);
    // The contact numbers of this step's rehearsed contacts, from the first up to (not including) the last, and where
    // the blocks of stand-in contacts and of the rest of the ring begin among them.
    private ulong _firstId;
    private ulong _endId;
    private ulong _standInsId;
    private ulong _membersId;
    private ulong _ringRestId;
    private ulong _lastId;

    public SolverRoom(World world)
    {
        _world = world;
        Rehearse(world);
        _fixedStandIn = world.CreateRigidBody();
        _fixedStandIn.Position = new JVector(0, Below, 0);
        _fixedStandIn.MotionType = MotionType.Static;
        _movingStandIn = StandIns(world, 1)[0];
        StandIns(world, BodyConnections).CopyTo(_partners, 0);
    }

    /// <summary>Whether a contact is one of the rehearsed ones, which hold no points, push nothing and raise no steps.</summary>
    public bool IsRehearsed(ulong contactId) => contactId >= _firstId && contactId < _endId;

    /// <summary>A new solver body gets room for its contacts and neighbours in the next step, before it meets anything in play.</summary>
    public void Reserve(RigidBody body) => _newBodies.Add(body);

    /// <summary>
    /// Each body made since the last step touches a stand-in <see cref="BodyContacts"/> times, and each new moving body
    /// its neighbours in a ring of them, <see cref="BodyConnections"/> in all, and a group of shapeless stand-ins of its
    /// own, so the step grows their collections and joins them all into one island.
    /// </summary>
    /// <remarks>
    /// The contacts are made in the order <see cref="AfterStep"/> takes them apart in reverse (the ring's first one
    /// aside): the solver lists the step's contacts without points in the order they were made and looks each one up
    /// from the front as it goes, moving the last into its place, so this order finds each at once.
    /// </remarks>
    public void BeforeStep()
    {
        _firstId = _endId = 0;
        if (_newBodies.Count == 0) return;
        _ring.Clear();
        var contacts = 0;
        for (var i = 0; i < _newBodies.Count; i++)
        {
            var body = _newBodies[i];
            if (!body.IsValid) continue;
            contacts += BodyContacts;
            if (body.MotionType != MotionType.Static) _ring.Add(body);
        }
        var joining = _ring.Count;
        if (joining > 0)
        {
            _ring.AddRange(_partners);
            contacts += _ring.Count * BodyConnections / 2 + joining * (IslandGroup - 1);
        }
        if (contacts == 0)
        {
            _newBodies.Clear();
            return;
        }
        var (first, end) = World.RequestId(2 * contacts);
        var id = first;
        if (joining > 0) id = Join(id, 0, 1);
        _standInsId = id;
        for (var i = 0; i < _newBodies.Count; i++)
        {
            var body = _newBodies[i];
            if (!body.IsValid) continue;
            var standIn = body.MotionType == MotionType.Static ? _movingStandIn : _fixedStandIn;
            for (var k = 0; k < BodyContacts; k++, id += 2) _world.GetOrCreateArbiter(id, id + 1, body, standIn, out _);
        }
        _membersId = id;
        _members.Clear();
        for (var i = 0; i < joining; i++)
        for (var k = 1; k < IslandGroup; k++, id += 2)
        {
            var member = StandIn(_world);
            _members.Add(member);
            _world.GetOrCreateArbiter(id, id + 1, member, _ring[i], out _);
        }
        _ringRestId = id;
        for (var i = 0; i < joining + _partners.Length && joining > 0; i++)
        for (var step = 1; step <= BodyConnections / 2; step++)
            if (i != 0 || step != 1) id = Join(id, i, step);
        _lastId = id;
        _firstId = first;
        _endId = end;
        _newBodies.Clear();
    }

    private ulong Join(ulong id, int i, int step)
    {
        _world.GetOrCreateArbiter(id, id + 1, _ring[i], _ring[(i + step) % _ring.Count], out _);
        return id + 2;
    }

    /// <summary>
    /// Once the step is over the ring comes apart first, so each new moving body leaves it together with its group of
    /// stand-ins and the island the group moves into grows to hold them all; then the stand-ins go, leaving each body
    /// alone in a roomy island of its own, and last the stand-in contacts.
    /// </summary>
    public void AfterStep()
    {
        if (_endId == 0) return;
        if (_ring.Count > 0)
        {
            RemoveContact(_firstId);
            RemoveContactsBackwards(_ringRestId, _lastId);
        }
        for (var i = _members.Count - 1; i >= 0; i--) _world.Remove(_members[i]);
        _members.Clear();
        RemoveContactsBackwards(_standInsId, _membersId);
        _ring.Clear();
        _firstId = _endId = 0;
    }

    // The contacts numbered from first up to (not including) end, the last first.
    private void RemoveContactsBackwards(ulong first, ulong end)
    {
        for (var id = end; id > first;)
        {
            id -= 2;
            RemoveContact(id);
        }
    }

    private void RemoveContact(ulong id)
    {
        if (_world.GetArbiter(id, id + 1, out var arbiter)) _world.Remove(arbiter);
    }

    private static void Rehearse(World world)
    {
        ReserveContacts(world);
        ReserveTree(world);
        SweepVolley(world);
        RehearseIslandSearch(world);

        // The narrow phase keeps its solver per thread, made at its first deep contact; this is the thread that steps.
        var sphere = SupportPrimitives.CreateSphere(1f);
        var box = SupportPrimitives.CreateBox(new JVector(1f));
        var identity = JQuaternion.Identity;
        var at = JVector.Zero;
        var near = new JVector(0.5f, 0, 0);
        NarrowPhase.MprEpa(in sphere, in box, in identity, in identity, in at, in near, out _, out _, out _, out _, epaThreshold: 0f);
    }

    // Contacts between two stand-in bodies, made and removed again, leave the contact pool with room for a level.
    private static void ReserveContacts(World world)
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
    }

    /// <summary>
    /// Shapes added and removed again leave the tree's nodes and its free list with room for a level; a query and a ray
    /// over all of them while they stand grow the tree's search stack. One body holds
    /// them all, so the rehearsal leaves no islands behind that play would then have to grow.
    /// </summary>
    private static void ReserveTree(World world)
    {
        var holder = world.CreateRigidBody();
        holder.Position = new JVector(0, Below, 0);
        for (var i = 0; i < TreeShapes; i++)
        {
            var shape = new TransformedShape(new SphereShape(0.5f), new JVector(i % 32 * 2f, 0, i / 32 * 2f));
            holder.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        // Shapes each holding the last one deepen the tree by a level apiece, so searching it all goes as deep as any
        // level's tree (a walled maze's included).
        for (var i = 1; i <= TreeDepth; i++) holder.AddShape(new SphereShape(i), MassInertiaUpdateMode.Preserve);
        holder.MotionType = MotionType.Static;
        var sink = new CountingSink();
        var everything = new JBoundingBox(new JVector(-TreeDepth, Below - TreeDepth, -TreeDepth), new JVector(80 + TreeDepth, Below + TreeDepth, 80 + TreeDepth));
        world.DynamicTree.Query(ref sink, in everything);
        world.DynamicTree.RayCast(new JVector(-5, Below, -5), new JVector(1, 0, 1), null, null, out _, out _, out _);
        world.Remove(holder);
    }

    private struct CountingSink : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public int Count;

        public void Add(in IDynamicTreeProxy item) => Count++;
    }

    /// <summary>
    /// An island whose bodies part is searched for its halves with lists the solver keeps per thread. A long chain of
    /// shapeless stand-ins far below, joined by contacts of their own for one step and cut in the middle, grows those
    /// lists on this (the stepping) thread.
    /// </summary>
    private static void RehearseIslandSearch(World world)
    {
        var chain = StandIns(world, IslandSearch);
        var (chainIds, _) = World.RequestId(2 * IslandSearch);
        for (var i = 1; i < chain.Length; i++) world.GetOrCreateArbiter(chainIds + 2 * (ulong)i, chainIds + 2 * (ulong)i + 1, chain[i - 1], chain[i], out _);
        world.Step(0.02f, multiThread: false);
        var middle = (ulong)(IslandSearch / 2);
        if (world.GetArbiter(chainIds + 2 * middle, chainIds + 2 * middle + 1, out var cut)) world.Remove(cut);
        for (var i = chain.Length - 1; i >= 0; i--) world.Remove(chain[i]);
    }

    private static RigidBody[] StandIns(World world, int count)
    {
        var bodies = new RigidBody[count];
        for (var i = 0; i < count; i++) bodies[i] = StandIn(world);
        return bodies;
    }

    private static RigidBody StandIn(World world)
    {
        var body = world.CreateRigidBody();
        body.Position = new JVector(0, Below, 0);
        body.AffectedByGravity = false;
        return body;
    }

    /// <summary>
    /// Continuous detection keeps a query with its own hit list per swept body, made the first time that many bodies
    /// are swept at once. A volley of fast bodies swept into a wall, far below everything, makes them here.
    /// </summary>
    private static void SweepVolley(World world)
    {
        var wall = world.CreateRigidBody();
        wall.AddShape(new BoxShape(SweptBodies * 2f, 2f, 0.1f));
        wall.Position = new JVector(0, Below, 2f);
        wall.MotionType = MotionType.Static;
        var volley = new RigidBody[SweptBodies];
        for (var i = 0; i < volley.Length; i++)
        {
            var body = volley[i] = world.CreateRigidBody();
            body.AddShape(new SphereShape(0.1f));
            body.Position = new JVector(i * 2f - SweptBodies, Below, 0);
            body.AffectedByGravity = false;
            body.Velocity = new JVector(0, 0, 100f);
            body.EnableCcd = true;
        }
        for (var i = 0; i < 3; i++) world.Step(0.02f, multiThread: false);
        foreach (var body in volley) world.Remove(body);
        world.Remove(wall);
    }
}
