/*
 * Builds the small world the navigation tests run in. The constructor starts the headless engine
 * first, then creates the section root with its surface and lays a floor centred on the origin.
 * Floors and walls become children of the section, while agents are created outside it. A test
 * that adds a wall after the mesh has been built must call Bake on the surface.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Hosting;
using Duskhand.Platform.Navigation;
using Duskhand.Platform.Physics;

namespace Platform.Tests.Navigation;

/// <summary>A level section with a floor, walls added by hand, and a navigation surface on its root.</summary>
internal sealed class NavFixture : IDisposable
{
    public NavFixture(float floorSize = 20f, float agentRadius = 0.5f)
    {
        // With 0.02 s frames, one simulated second is 50 frames.
        Runner = new HeadlessRunner(frameSeconds: 0.02);
        Section = new SceneObject("Section");
        Surface = Section.Add<NavMeshSurface>();
        Surface.AgentRadius = agentRadius;
        Floor(Vector3.Zero, new Vector3(floorSize, 1, floorSize));
    }

    public HeadlessRunner Runner { get; }
    public SceneObject Section { get; }
    public NavMeshSurface Surface { get; }

    /// <summary>A floor slab whose top face is at <paramref name="topCenter"/>.Y.</summary>
    public SceneObject Floor(Vector3 topCenter, Vector3 size)
    {
        var floor = new SceneObject("Floor", Section) { Tag = "Ground", Layer = TestLayers.Ground };
        // The collider is centred on its object, so the slab is lowered by half its height: a top
        // at 0 with a height of 1 puts the centre at -0.5.
        floor.Transform.Position = topCenter - new Vector3(0, size.Y / 2, 0);
        floor.Add<BoxCollider>().Size = size;
        return floor;
    }

    public SceneObject Wall(Vector3 center, Vector3 size, float yaw = 0f)
    {
        var wall = new SceneObject("Wall", Section) { Tag = "Wall", Layer = TestLayers.Obstacle };
        wall.Transform.Position = center;
        wall.Transform.Rotation = Rotations.Euler(0, yaw, 0);
        wall.Add<BoxCollider>().Size = size;
        return wall;
    }

    public NavAgent Agent(Vector3 at, string name = "Agent")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        return obj.Add<NavAgent>();
    }

    public void Dispose() => Runner.Dispose();
}
