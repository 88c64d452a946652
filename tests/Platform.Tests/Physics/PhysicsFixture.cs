/*
 * Supplies the shared scaffolding of the physics tests: a headless engine, short ways to step it,
 * builders for common objects, and a recorder of contacts. The builders pass no engine to the
 * objects they make, so a fixture has to exist before they or any SceneObject are created, and it
 * must be disposed at the end of the test. A ContactLog is added to an object before the contact
 * of interest and read after stepping.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Hosting;
using Duskhand.Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>A headless engine whose frames are exactly one physics step (50 Hz), with helpers to build small worlds.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture()
    {
        // A frame of 0.02 seconds matches one physics step, which lets Steps pass its count on as
        // frames. Seconds(2) therefore runs about 100 steps.
        Runner = new HeadlessRunner(frameSeconds: 0.02);
    }

    public HeadlessRunner Runner { get; }

    public PhysicsWorld World => Runner.Engine.GetSystem<PhysicsWorld>();

    public void Steps(int count) => Runner.Frames(count);

    public void Seconds(double seconds) => Runner.Seconds(seconds);

    public SceneObject Ground(float top = 0f, float size = 40f)
    {
        var ground = new SceneObject("Ground") { Tag = "Ground", Layer = TestLayers.Ground };
        // The slab is 1 thick, so its centre goes half a unit below the wanted surface: top = 0
        // puts it at -0.5.
        ground.Transform.Position = new Vector3(0, top - 0.5f, 0);
        ground.Add<BoxCollider>().Size = new Vector3(size, 1f, size);
        return ground;
    }

    public SceneObject Wall(Vector3 center, Vector3 size, int layer = TestLayers.Obstacle)
    {
        var wall = new SceneObject("Wall") { Tag = "Wall", Layer = layer };
        wall.Transform.Position = center;
        wall.Add<BoxCollider>().Size = size;
        return wall;
    }

    /// <summary>
    /// Returns the body rather than the object, since tests mostly steer or read the body. The
    /// object is reached through Owner.
    /// </summary>
    public Rigidbody Box(Vector3 position, float size = 1f, float mass = 1f, bool gravity = true, int layer = PhysicsLayers.Default)
    {
        var obj = new SceneObject("Box") { Layer = layer };
        obj.Transform.Position = position;
        obj.Add<BoxCollider>().Size = new Vector3(size);
        var rb = obj.Add<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        return rb;
    }

    public Rigidbody Ball(Vector3 position, float radius = 0.5f, bool gravity = true, bool trigger = false, bool kinematic = false, int layer = PhysicsLayers.Default)
    {
        var obj = new SceneObject("Ball") { Layer = layer };
        obj.Transform.Position = position;
        var c = obj.Add<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        var rb = obj.Add<Rigidbody>();
        rb.UseGravity = gravity;
        rb.IsKinematic = kinematic;
        return rb;
    }

    public void Dispose() => Runner.Dispose();
}

/// <summary>Records the contact steps its object receives.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Entries = new();
    public readonly List<Collision> Collisions = new();

    /// <summary>
    /// Matches the whole entry, so solid collisions, logged as "collide", are not counted, and
    /// objects sharing a name are counted together.
    /// </summary>
    public int Entered(string name) => Entries.Count(e => e == "enter " + name);

    public int Left(string name) => Entries.Count(e => e == "left " + name);

    protected override void OnTriggerEntered(Collider other) => Entries.Add("enter " + other.Owner.Name);

    protected override void OnTriggerLeft(Collider other) => Entries.Add("left " + other.Owner.Name);

    protected override void OnCollisionEntered(Collision collision)
    {
        Entries.Add("collide " + collision.OtherObject.Name);
        // Kept in step with the "collide" entries, so tests can look at the contact point and
        // normal of each one.
        Collisions.Add(collision);
    }
}
