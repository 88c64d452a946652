/*
 * Follows a level from its text to the section built from it. LevelMap.Parse and LevelMap.Shipped
 * give the maps, whose header, cells and balance are checked first; SectionBuilder.Build then
 * turns them into scene objects, which are compared with positions worked out from the grid. The
 * last test bakes the navigation mesh of each section and holds the paths on it against what the
 * level checker accepts. Building has to happen inside a scene load, so those tests pass their
 * build step to GameWorld.Load.
 */
using System.Numerics;
using Duskhand.Platform.Physics;
using Duskhand.Platform;
using Duskhand.Platform.Navigation;
using TALMOR.Duskhand;

namespace Game.Tests.Flow;

[Collection("Engine")]
public sealed class LevelMapTests : IDisposable
{
    /// <summary>
    /// A grid of 5 by 6 cells of 2 units, so a section of 10 by 12. The numbers in the tests below
    /// are worked out from it.
    /// </summary>
    private const string Small = """
        name: Small
        environment: night
        cell: 2
        map:
        ##G##
        #c.r#
        #o..#
        #.==#
        #g#^#
        #####
        """;

    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_shipped_maps_go_by_number_and_hold_a_boss_exactly_on_the_boss_levels()
    {
        var maps = LevelMap.Shipped();

        // The two-digit names keep name order and number order the same: level02 comes before
        // level10.
        Assert.Equal(Enumerable.Range(0, maps.Length).Select(i => $"level{i:00}.level"), maps.Select(m => m.Name));
        for (var i = 0; i < maps.Length; i++)
        {
            var map = maps[i];
            var cells = Cells(map);
            // Row 0 is the far edge, so a spawn row past the middle is near the end where the
            // player enters.
            Assert.True(map.SpawnRow > map.Depth / 2, $"{map.Name}: the player starts at the near end");
            Assert.Equal(LevelController.IsBossLevel(i), map.HasBoss);
            // The B in the map and the tier in the header have to come together.
            Assert.Equal(map.HasBoss, map.Boss is not null);
            if (map.HasBoss)
            {
                // The boss fights alone: enemies would win the level by the counter without it.
                Assert.DoesNotContain(cells, c => c is MapCell.CloseCombat or MapCell.Ranged or MapCell.LastGate);
                continue;
            }
            Assert.InRange(cells.Count(c => c is MapCell.CloseCombat or MapCell.Ranged), 4, 40);
            Assert.Contains(MapCell.Ranged, cells);
            Assert.Contains(MapCell.Gate, cells);
            Assert.Contains(MapCell.LastGate, cells);
        }
    }

    [Fact]
    public void The_campaign_grows_harder_uses_four_lighting_presets_and_rides_the_platform_in_several_levels()
    {
        // Boss levels hold no ordinary enemies and would count as 0, which would spoil the
        // comparison.
        var maps = LevelMap.Shipped().Where(m => !m.HasBoss).ToArray();
        var enemies = maps.Select(m => Cells(m).Count(c => c is MapCell.CloseCombat or MapCell.Ranged)).ToArray();
        // Rounds down, so with an odd number the middle level falls in the later half: 9 levels
        // split into 4 and 5.
        var half = enemies.Length / 2;

        Assert.True(enemies[^1] > enemies[0] * 2, "the last level is not much busier than the first");
        Assert.True(enemies[half..].Average() > enemies[..half].Average());
        Assert.True(LevelMap.Shipped().Select(m => m.Environment).Distinct().Count() >= 4);
        // A row of 0 or more means that the map has a platform track.
        Assert.True(maps.Count(m => m.PlatformTrack.Row >= 0) >= 3);
        Assert.All(LevelMap.Shipped(), m => Assert.InRange(m.Environment, 0, EnvironmentPresets.Shipped().Count - 1));
    }

    /// <summary>
    /// Lists the cells row by row. The map is indexed by column first, then row.
    /// </summary>
    private static MapCell[] Cells(LevelMap map) =>
        Enumerable.Range(0, map.Depth).SelectMany(r => Enumerable.Range(0, map.Width).Select(c => map[c, r])).ToArray();

    [Fact]
    public void A_map_reads_its_header_cells_spawn_and_track()
    {
        var map = LevelMap.Parse(Small, "small");

        Assert.Equal((5, 6, 2f, 1, "Small"), (map.Width, map.Depth, map.CellSize, map.Environment, map.Title));
        Assert.Equal(MapCell.LastGate, map[2, 0]);
        Assert.Equal(MapCell.CloseCombat, map[1, 1]);
        Assert.Equal(MapCell.Ranged, map[3, 1]);
        Assert.Equal(MapCell.Prop, map[1, 2]);
        Assert.Equal(MapCell.Gate, map[1, 4]);
        Assert.Equal((3, 4, 0f), (map.SpawnColumn, map.SpawnRow, map.SpawnYaw));
        // Row 3, from column 2 to column 3, both ends included.
        Assert.Equal((3, 2, 3), map.PlatformTrack);
        // The map is centred on the origin. Its left edge is at x = -5 and the first centre one
        // unit in, at -4; its far edge is at z = 6, so row 0 lies at 5. Rows run towards negative
        // z.
        Assert.Equal(new Vector3(-4, 0, 5), map.CellCentre(0, 0));
        Assert.Equal(new Vector3(4, 0, -5), map.CellCentre(4, 5));
    }

    /// <summary>
    /// Yaw grows clockwise seen from above, starting at ^, which looks towards row 0.
    /// </summary>
    [Theory]
    [InlineData('^', 0f)]
    [InlineData('>', 90f)]
    [InlineData('v', 180f)]
    [InlineData('<', 270f)]
    public void The_spawn_character_gives_the_facing(char spawn, float yaw) =>
        Assert.Equal(yaw, LevelMap.Parse($"environment: dusk\nmap:\n#G#\n#{spawn}#\n###", "facing").SpawnYaw);

    [Fact]
    public void A_built_section_is_saved_inactive_with_ground_merged_walls_spawn_and_a_track_through_the_world_axis()
    {
        var map = LevelMap.Parse(Small, "small");
        SectionParts parts = default;
        _world.Load("section", _ => parts = SectionBuilder.Build(map, 3, new SectionStyle()));
        var root = parts.Root;

        Assert.False(root.ActiveSelf);
        // The track in row 3 lies at z = 5 - 3 * 2 = -1 in the section, so the root is moved by 1
        // to bring the platform to z = 0 in the world. The x comes from the section's index.
        Assert.Equal(new Vector3(3 * SectionBuilder.Spacing, 0, 1), root.Transform.Position);
        var colliders = root.GetAllInChildren<BoxCollider>(includeInactive: true);
        var ground = Assert.Single(colliders, c => c.Owner.CompareTag(Tags.GROUND));
        Assert.Equal(GameLayers.Ground, ground.Owner.Layer);
        // Centre plus half the height is the top of the ground, which must lie at y = 0.
        Assert.Equal(0f, ground.Owner.Transform.Position.Y + ground.Size.Y / 2, 4);
        Assert.Equal(new Vector3(10, 1, 12), ground.Size);
        // Only direct children of the root count, so colliders tagged as walls deeper in other
        // objects don't change the number.
        var walls = colliders.Where(c => c.Owner.CompareTag(Tags.WALL) && c.Owner.Transform.Parent == root.Transform).ToArray();
        Assert.All(walls, w => Assert.Equal(GameLayers.Obstacle, w.Owner.Layer));
        // One term per row, each the number of unbroken wall runs: "##G##" gives 2, "#g#^#" gives
        // 3 and the closed last row 1. Runs are merged along a row but not across rows.
        Assert.Equal(2 + 2 + 2 + 2 + 3 + 1, walls.Length);
        Assert.Contains(walls, w => w.Size == new Vector3(10, SectionBuilder.WallHeight, 2));

        // The spawn is in column 3, row 4: x = -4 + 3 * 2 = 2 and z = 5 - 4 * 2 = -3, from the
        // root.
        Assert.Equal(root.Transform.Position + new Vector3(2, 0, -3), parts.SpawnPoint.Transform.Position);
        var platform = Enumerable.Range(0, root.Transform.ChildCount).Select(i => root.Transform.GetChild(i).Owner).Single(o => o.Name.StartsWith("Platform"));
        Assert.Equal(0f, platform.Transform.Position.Z, 4);
        var mover = platform.Get<PlatformMover>()!;
        // World x values: column 2 is centred on the root's own x, 600, and column 3 is 2 units
        // further. The platform starts at the lower end.
        Assert.Equal((600f, 602f, 600f), (mover.minValue, mover.maxValue, mover.currentValue));

        var enemies = root.GetAllInChildren<EnemyController>(includeInactive: true);
        // The order is that of the map, read from the top: c comes before r, as G comes before g
        // for the doors below.
        Assert.Equal(new[] { true, false }, enemies.Select(e => e.isCloseCombat));
        foreach (var enemy in enemies)
        {
            var toSpawn = Vector3.Normalize(parts.SpawnPoint.Transform.Position - enemy.Transform.Position);
            Assert.True(Vector3.Dot(enemy.Transform.Forward, toSpawn) > 0.999f, "an enemy starts facing the spawn point");
        }
        var doors = root.GetAllInChildren<Door>(includeInactive: true);
        Assert.Equal(new[] { true, false }, doors.Select(d => d.isLastGate));
        Assert.Single(root.GetAllInChildren<Transform>(includeInactive: true), t => t.Owner.CompareTag(Tags.MOVABLE));

        // The section is saved inactive, so it is switched on before its mesh is baked.
        root.SetActive(true);
        var surface = root.Get<NavMeshSurface>()!;
        surface.Bake();
        Assert.True(surface.IsBaked);
        Assert.True(surface.WalkableCellCount > 0);
    }

    /// <summary>
    /// The checker's rule for what enemies can reach stands in for the navigation mesh so it can run without a scene;
    /// here it is held against the baked mesh itself, on a level with a walled-off room and on every shipped level.
    /// </summary>
    [Fact]
    public void What_the_checker_calls_reachable_is_what_the_baked_navigation_mesh_reaches()
    {
        // The room on the right with the r has no opening; the c shares the left room with the
        // player and stays reachable.
        const string walledOff = "environment: dusk\nmap:\n#########\n#.c.#.r.#\n#...#...#\n#.^.#####\n###G#####";
        var problems = new List<LevelProblem>();
        Assert.Null(LevelReader.Shipped.Read(walledOff, "walled.level", problems));
        Assert.Equal(["walled.level:4:7: the navigation mesh can't reach this enemy from the player's start"], problems.Select(p => p.ToString()));

        var fixture = Unchecked(walledOff);
        // The walled-off map must be at index 0, because the loop below knows it by that number.
        var maps = LevelMap.Shipped().Prepend(fixture).ToArray();
        var sections = new SectionParts[maps.Length];
        _world.Load("sections", _ =>
        {
            // The index gives each section its own x, so they don't overlap.
            for (var i = 0; i < maps.Length; i++) sections[i] = SectionBuilder.Build(maps[i], i, new SectionStyle());
        });
        var path = new NavPath();
        for (var i = 0; i < maps.Length; i++)
        {
            var (map, root) = (maps[i], sections[i].Root);
            // Sections are switched on one at a time and off again at the end of the round, so
            // each is baked and searched with the others inactive.
            root.SetActive(true);
            root.Get<NavMeshSurface>()!.Bake();
            var start = sections[i].SpawnPoint.Transform.Position;
            for (var row = 0; row < map.Depth; row++)
            for (var column = 0; column < map.Width; column++)
            {
                if (map[column, row] is not (MapCell.CloseCombat or MapCell.Ranged or MapCell.Boss)) continue;
                // CellCentre is relative to the section, while the path search works in world
                // positions.
                var at = root.Transform.Position + map.CellCentre(column, row);
                NavMesh.CalculatePath(start, at, path);
                // The only enemy that must not be reached. The shipped levels passed the checker,
                // so each enemy and boss in them needs a complete path.
                var walledIn = i == 0 && map[column, row] == MapCell.Ranged;
                // True when exactly one of the two holds: a complete path for an enemy that isn't
                // walled in, or no complete path for one that is.
                Assert.True((path.Status == NavPathStatus.Complete) != walledIn, $"{map.Name} {column},{row}: {path.Status}");
            }
            root.SetActive(false);
        }
    }

    // A level with a known problem, built anyway for the comparison: the reader's parts without its refusal.
    private static LevelMap Unchecked(string text)
    {
        // Drops the "environment:" and "map:" lines by count, so this works only for a text with
        // exactly those two before its grid.
        var lines = text.Split('\n')[2..];
        var width = lines[0].Length;
        var cells = new MapCell[width * lines.Length];
        // The array is handed over empty and filled by the loop below, so this relies on the map
        // reading from this same array.
        var map = new LevelMap("walled.level", "Walled", width, lines.Length, LevelMap.DefaultCellSize, 0, cells) { Figures = EnemyFigures.Shipped() };
        for (var row = 0; row < lines.Length; row++)
        for (var column = 0; column < width; column++)
        {
            var c = lines[row][column];
            // Knows only the characters used in the text above; any other becomes plain ground.
            cells[row * width + column] = c switch { '#' => MapCell.Wall, 'c' => MapCell.CloseCombat, 'r' => MapCell.Ranged, 'G' => MapCell.LastGate, '^' => MapCell.Spawn, _ => MapCell.Ground };
            if (c == '^') (map.SpawnColumn, map.SpawnRow) = (column, row);
        }
        return map;
    }
}
