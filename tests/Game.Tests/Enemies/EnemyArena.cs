using Duskhand.Platform;
using Duskhand.Platform.Hosting;
using Duskhand.Platform.Navigation;
using Duskhand.Platform.Physics;
using System.Numerics;
using TALMOR.Duskhand;

namespace Game.Tests.Enemies;

/// <summary>
/// A level section for enemy tests: a 30 × 30 floor with a navigation surface, an unreachable island at x = 40,
/// a game controller, and the real player rig (its origin at its feet) with its controller switched on. Play has
/// started unless asked otherwise. Runs at 50 frames a second, one physics step per frame.
/// </summary>
internal sealed class EnemyArena : IDisposable
{
    public const float FloorSize = 30f;
    public static readonly Vector3 Island = new(40, 0, 0);

    public EnemyArena(bool started = true)
    {
        StaticResets.ResetAll();
        Runner = new HeadlessRunner(frameSeconds: 0.02);
        GameContent.Register(Runner.Engine);
        Section = new SceneObject("Section");
        Section.Add<NavMeshSurface>().AgentRadius = 0.45f;
        Floor(Vector3.Zero, FloorSize);
        Floor(new Vector3(Island.X, 0, Island.Z), 6f);
        Controller = new SceneObject("GameController").Add<GameController>();
        var rig = PlayerRig.Build();
        Rig = rig;
        PlayerObject = rig.Player;
        PlayerBody = rig.Player.Get<Rigidbody>()!;
        Player = rig.Controller;
        Player.Enabled = true;
        PlacePlayer(new Vector3(0, 0, 10));
        if (started) Controller.StartGame();
    }

    public HeadlessRunner Runner { get; }
    public PlayerRigParts Rig { get; }
    public SceneObject Section { get; }
    public GameController Controller { get; }
    public SceneObject PlayerObject { get; }
    public Rigidbody PlayerBody { get; }
    public PlayerController Player { get; }

    public SceneObject Floor(Vector3 topCenter, float size)
    {
        var floor = new SceneObject("Floor", Section) { Tag = Tags.GROUND, Layer = GameLayers.Ground };
        floor.Transform.Position = topCenter - new Vector3(0, 0.5f, 0);
        floor.Add<BoxCollider>().Size = new Vector3(size, 1, size);
        return floor;
    }

    public SceneObject Wall(Vector3 center, Vector3 size)
    {
        var wall = new SceneObject("Wall", Section) { Tag = Tags.WALL, Layer = GameLayers.Obstacle };
        wall.Transform.Position = center;
        wall.Add<BoxCollider>().Size = size;
        return wall;
    }

    /// <summary>Places the player with its feet at <paramref name="at"/> and stops it.</summary>
    public void PlacePlayer(Vector3 at)
    {
        PlayerObject.Transform.Position = at;
        PlayerBody.Position = at;
        PlayerBody.Velocity = Vector3.Zero;
    }

    /// <summary>A copy of an enemy template standing at <paramref name="feet"/>, facing along <paramref name="yaw"/>.</summary>
    public EnemyController Enemy(SceneObject template, Vector3 feet, float yaw = 0f)
    {
        var enemy = Objects.Instantiate(template, Section.Transform);
        enemy.Transform.Position = feet + new Vector3(0, EnemyTemplates.HalfHeight, 0);
        enemy.Transform.Rotation = Rotations.Euler(0, yaw, 0);
        return enemy.Get<EnemyController>()!;
    }

    public EnemyArena Frames(int frames)
    {
        Runner.Frames(frames);
        return this;
    }

    public EnemyArena Seconds(double seconds)
    {
        Runner.Seconds(seconds);
        return this;
    }

    public bool Until(Func<bool> condition, double maxSeconds) => Runner.Until(condition, maxSeconds);

    public void Dispose()
    {
        Runner.Dispose();
        StaticResets.ResetAll();
    }
}
