using Duskhand.Platform.Audio;
using Duskhand.Platform.Navigation;
using Duskhand.Platform.Rendering;

namespace TALMOR.Duskhand;

/// <summary>A built level section: its root (saved inactive) and its spawn point.</summary>
internal readonly record struct SectionParts(SceneObject Root, SceneObject SpawnPoint);

/// <summary>What every section shares: the lighting presets with the scene's light, and the look of ground and walls.</summary>
internal sealed class SectionStyle
{
    public EnvironmentData[] Environments = [];
    public DirectionalLight? Light;
    public AudioSource? Music;
    public Material[] Grounds = [new Material(new Color(0.42f, 0.4f, 0.36f))];
    public Material[] Walls = [new Material(new Color(0.55f, 0.52f, 0.5f))];

    /// <summary>The presets the game carries, with the scene's light.</summary>
    public static SectionStyle Shipped(DirectionalLight? light)
    {
        var presets = EnvironmentPresets.Shipped();
        return new SectionStyle { Environments = presets.All(), Light = light, Grounds = presets.Grounds(), Walls = presets.Walls() };
    }
}

/// <summary>
/// Turns a level map into a level section as the scene editor would have saved it: sections lie side by side along the
/// world x axis, each shifted along z so that the platform's track (whose motion is absolute, along the world x axis
/// through the origin) lies on z = 0. The ground is one static box with its top at height 0; walls are merged along rows.
/// </summary>
internal static class SectionBuilder
{
    /// <summary>Distance between neighbouring sections along the world x axis.</summary>
    public const float Spacing = 200;

    public const float WallHeight = 3f;
    public const float GroundThickness = 1f;

    private const float DeckHalfHeight = 0.15f;

    public static SectionParts Build(LevelMap map, int index, SectionStyle style, SceneObject? parent = null)
    {
        var root = parent is null ? new SceneObject($"Level {index}") : new SceneObject($"Level {index}", parent);
        var track = map.PlatformTrack;
        var shift = track.Row >= 0 ? -map.CellCentre(0, track.Row).Z : 0;
        root.Transform.Position = new Vector3(index * Spacing, 0, shift);

        AddGround(root, map, style);
        AddWalls(root, map, style);
        AddFurniture(root, map);
        var spawn = new SceneObject("Spawn Point", root);
        spawn.Transform.LocalPosition = map.CellCentre(map.SpawnColumn, map.SpawnRow);
        spawn.Transform.LocalEulerAngles = new Vector3(0, map.SpawnYaw, 0);

        root.Add<NavMeshSurface>();
        var environment = root.Add<EnvironmentSettings>();
        environment.environmentDataIndex = map.Environment;
        environment.environments = style.Environments;
        environment.directionalLight = style.Light;
        environment.enemyGlowing = EnemyModels.Glowing;
        environment.music = style.Music;
        root.Add<EnableEvents>().OnEnable.Add(environment, nameof(EnvironmentSettings.ChangeCurrentEnvironment));

        root.SetActive(false);
        return new SectionParts(root, spawn);
    }

    private static void AddGround(SceneObject root, LevelMap map, SectionStyle style)
    {
        var size = new Vector3(map.Width * map.CellSize, GroundThickness, map.Depth * map.CellSize);
        var ground = Solid(root, "Ground", new Vector3(0, -GroundThickness / 2, 0), size, style.Grounds[map.Environment % style.Grounds.Length]);
        ground.Tag = Tags.GROUND;
        ground.Layer = GameLayers.Ground;
    }

    private static void AddWalls(SceneObject root, LevelMap map, SectionStyle style)
    {
        var look = style.Walls[map.Environment % style.Walls.Length];
        for (var row = 0; row < map.Depth; row++)
        {
            var column = 0;
            while (column < map.Width)
            {
                if (map[column, row] != MapCell.Wall)
                {
                    column++;
                    continue;
                }
                var first = column;
                while (column < map.Width && map[column, row] == MapCell.Wall) column++;
                var centre = (map.CellCentre(first, row) + map.CellCentre(column - 1, row)) / 2 + new Vector3(0, WallHeight / 2, 0);
                var size = new Vector3((column - first) * map.CellSize, WallHeight, map.CellSize);
                var wall = Solid(root, $"Wall {row}:{first}", centre, size, look);
                wall.Tag = Tags.WALL;
                wall.Layer = GameLayers.Obstacle;
            }
        }
    }

    private static void AddFurniture(SceneObject root, LevelMap map)
    {
        SceneObject? closeCombat = null, ranged = null, gate = null, lastGate = null, prop = null;
        var spawn = map.CellCentre(map.SpawnColumn, map.SpawnRow);
        for (var row = 0; row < map.Depth; row++)
        for (var column = 0; column < map.Width; column++)
        {
            var at = map.CellCentre(column, row);
            switch (map[column, row])
            {
                case MapCell.CloseCombat:
                    Tune(Place(closeCombat ??= LevelPieces.CloseCombat(), root, at, Facing(at, spawn)), map.Figures.CloseCombat);
                    break;
                case MapCell.Ranged:
                    Tune(Place(ranged ??= LevelPieces.Ranged(), root, at, Facing(at, spawn)), map.Figures.Ranged);
                    break;
                case MapCell.Boss:
                    var boss = Place(LevelPieces.Boss(), root, at, Facing(at, spawn));
                    if (map.Boss is { } tier) BossTemplates.Dress(boss, tier);
                    break;
                case MapCell.Gate:
                    Place(gate ??= LevelPieces.Gate(false), root, at, GateYaw(map, column, row));
                    break;
                case MapCell.LastGate:
                    Place(lastGate ??= LevelPieces.Gate(true), root, at, GateYaw(map, column, row));
                    break;
                case MapCell.Prop:
                    Place(prop ??= LevelPieces.Prop(), root, at, (column * 37 + row * 23) % 90);
                    break;
            }
        }
        AddPlatform(root, map);
    }

    // The level's figures for this kind of enemy, on the copy's agent, its eyes and its controller.
    private static void Tune(SceneObject enemy, EnemyKindFigures figures)
    {
        if (enemy.Get<NavAgent>() is { } agent)
        {
            agent.Speed = figures.Speed;
            agent.StoppingDistance = figures.Reach;
        }
        if (enemy.Get<EnemyFieldOfView>() is { } eyes)
        {
            eyes.viewRadius = figures.ViewRadius;
            eyes.viewAngle = figures.ViewAngle;
        }
        if (enemy.Get<EnemyController>() is not { } controller) return;
        controller.lookRadius = figures.ViewRadius;
        controller.rangedAttackDelay = figures.ThrowDelay;
        controller.warningSeconds = figures.Warning;
    }

    private static void AddPlatform(SceneObject root, LevelMap map)
    {
        var (row, first, last) = map.PlatformTrack;
        if (row < 0) return;
        var origin = root.Transform.Position;
        var min = origin.X + map.CellCentre(first, row).X;
        var max = origin.X + map.CellCentre(last, row).X;
        var platform = Objects.Instantiate(LevelPieces.Platform(Direction.Horizontal, min, max), root.Transform);
        platform.Transform.Position = new Vector3(min, 0, 0);
        // The deck rides on the ground from the track's first cell; the mover's own count starts there too.
        if (platform.Transform.ChildCount > 0) platform.Transform.GetChild(0).LocalPosition = new Vector3(0, DeckHalfHeight, 0);
        if (platform.Get<PlatformMover>() is { } mover) mover.currentValue = min;
    }

    private static SceneObject Place(SceneObject template, SceneObject root, Vector3 local, float yaw)
    {
        var copy = Objects.Instantiate(template, root.Transform);
        copy.Transform.LocalPosition = local;
        copy.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        return copy;
    }

    /// <summary>Degrees about the vertical axis that turn an object at <paramref name="from"/> towards <paramref name="to"/>.</summary>
    private static float Facing(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180 / MathF.PI;

    // A gate spans the gap it stands in: between walls to its sides it faces along the map's depth, otherwise across.
    private static float GateYaw(LevelMap map, int column, int row)
    {
        var walledSides = column > 0 && column < map.Width - 1 && map[column - 1, row] == MapCell.Wall && map[column + 1, row] == MapCell.Wall;
        var walledEnds = row > 0 && row < map.Depth - 1 && map[column, row - 1] == MapCell.Wall && map[column, row + 1] == MapCell.Wall;
        return walledEnds && !walledSides ? 90 : 0;
    }

    private static SceneObject Solid(SceneObject root, string name, Vector3 localCentre, Vector3 size, Material look)
    {
        var solid = new SceneObject(name, root);
        solid.Transform.LocalPosition = localCentre;
        solid.Add<BoxCollider>().Size = size;
        // Ground and walls take shadows but throw none: the light's map holds only characters and props.
        Models.AddPart(solid, "Model", MeshShape.Box, look, Vector3.Zero, size).CastsShadows = false;
        return solid;
    }
}
