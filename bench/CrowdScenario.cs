using System.Diagnostics;
using System.Numerics;
using System.Text;
using Duskhand.Platform;
using Duskhand.Platform.Hosting;
using Duskhand.Platform.UI;
using TALMOR.Duskhand;

namespace Duskhand.Bench;

/// <summary>
/// 100 close-combat enemies, built from a level map like the shipped levels, chasing the player while the bot steers the
/// player about and about 30 spells fly just over the crowd's heads (so the crowd stays whole). The player is kept
/// immune, so the chase never ends in a game over. "crowd" is an open 40 × 40 arena where every enemy sees the player
/// and a boss walks at the player among them (the spells over the crowd reach the taller boss; it reels but never falls);
/// "maze" is a walled maze where each enemy is told where the player is, so every path search crosses the maze and
/// every look is blocked by real walls. The frame figure is the engine step alone; allocation counts everything the
/// run does in its measured frames.
/// </summary>
public static class CrowdScenario
{
    private const int Enemies = 100;
    private const float Cell = 2.5f;
    private const int WarmUpFrames = 1800;
    private const int MeasuredFrames = 600;
    private const int SpellsInFlight = 30;

    /// <summary>Spells fly just over the enemies' heads; in the maze also over its walls, so they never burst among the crowd.</summary>
    private const float SpellHeightInArena = 2.6f;
    private const float SpellHeightInMaze = SectionBuilder.WallHeight + 0.6f;

    [Scenario("crowd", "frame_ms_median<=2", "frame_ms_p99<=4")]
    public static Figures Crowd() => Run(ArenaMap(), everyoneSees: true, SpellHeightInArena, withBoss: true);

    [Scenario("maze", "frame_ms_median<=2", "frame_ms_p99<=4")]
    public static Figures Maze() => Run(MazeMap(), everyoneSees: false, SpellHeightInMaze, withBoss: false);

    private static Figures Run(string map, bool everyoneSees, float spellHeight, bool withBoss)
    {
        // A map the level checker turns down would leave an empty scene that times nothing, so it stops the run here.
        var level = LevelMap.Parse(map, "bench");
        if (withBoss) level = WithBossAmongCrowd(level);
        using var runner = new HeadlessRunner(seed: 11);
        var engine = runner.Engine;
        GameContent.Register(engine);
        engine.Scenes.Register(SceneNames.GameScene, _ => Build(level, everyoneSees));
        runner.Load(SceneNames.GameScene);
        // PLAY comes once the section is up, so the boss that came up with it hears the game start.
        runner.Frames(1);
        GameController.Instance.StartGame();
        var enemies = Objects.FindAll<EnemyController>(includeInactive: true);
        var boss = Objects.FindFirst<BossController>();
        var record = new PlayRecord(engine);
        var bot = new AutoplayBot(engine, record, new AutoplayOptions { Attacks = false, Revives = false, Seed = 11 });
        var spells = new List<Spell>(64);
        var random = new Random(11);
        var physics = new double[MeasuredFrames];

        void Frame(double[]? samples, int index)
        {
            bot.BeforeFrame();
            var player = PlayerController.Instance;
            player.isImmune = true;
            if (boss is not null) boss._hitCount = 3;
            if (!everyoneSees) Alert(enemies, player.Transform);
            TopUpSpells(player, spells, random, spellHeight);
            var start = Stopwatch.GetTimestamp();
            engine.Step();
            if (samples is not null)
            {
                samples[index] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                physics[index] = engine.LastFrameTimings.PhysicsSeconds * 1000;
            }
            record.AfterFrame();
        }

        for (var i = 0; i < WarmUpFrames; i++) Frame(null, 0);
        var samples = new double[MeasuredFrames];

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++) Frame(samples, i);

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var chasing = enemies.Count(e => e.State is States.Run or States.Attack);
        var flying = CountFlying(spells);
        var bossFighting = boss is { Target: not null } && boss.Owner.ActiveInHierarchy;
        Array.Sort(samples);
        Array.Sort(physics);
        return new Figures { AllocatedBytes = allocated }
            .Add("frame_ms_median", samples[MeasuredFrames / 2])
            .Add("frame_ms_p99", samples[MeasuredFrames * 99 / 100])
            .Add("physics_ms_median", physics[MeasuredFrames / 2])
            .Add("enemies_chasing_at_end", chasing, "F0")
            .Add("spells_in_flight_at_end", flying, "F0")
            .Add("boss_fighting_at_end", bossFighting ? 1 : 0, "F0");
    }

    // The alarm is up: each enemy knows where the player is, as its eyes would tell it on sight.
    private static void Alert(EnemyController[] enemies, Transform player)
    {
        for (var i = 0; i < enemies.Length; i++)
            if (enemies[i].IsAwake && !enemies[i].m_Target.IsLive()) enemies[i].m_Target = player;
    }

    /// <summary>The arena as a level map: walls round the edge, the last gate in the far wall, the crowd round the middle.</summary>
    internal static string ArenaMap()
    {
        const int side = 16;
        var rows = Grid(side, (r, c) => r == 0 || c == 0 || r == side - 1 || c == side - 1);
        var centre = side / 2;
        rows[0][centre] = 'G';
        rows[centre][centre] = '^';
        var placed = 0;
        for (var ring = side / 2 - 1; ring >= 3 && placed < Enemies; ring--)
        for (var r = 1; r < side - 1 && placed < Enemies; r++)
        for (var c = 1; c < side - 1 && placed < Enemies; c++)
        {
            if (Math.Max(Math.Abs(r - centre), Math.Abs(c - centre)) != ring) continue;
            rows[r][c] = 'c';
            placed++;
        }
        return Text(rows);
    }

    /// <summary>
    /// A 31 × 31 maze carved from a seeded depth-first walk, with a few extra openings so there is more than one way
    /// round; the player starts in the middle and the enemies stand spread along the corridors.
    /// </summary>
    internal static string MazeMap()
    {
        const int side = 31;
        var rows = Grid(side, (_, _) => true);
        var random = new Random(5);
        var stack = new Stack<(int R, int C)>();
        rows[1][1] = '.';
        stack.Push((1, 1));
        (int, int)[] steps = [(-2, 0), (2, 0), (0, -2), (0, 2)];
        while (stack.Count > 0)
        {
            var (r, c) = stack.Peek();
            var open = steps.Where(s => r + s.Item1 is > 0 and < side - 1 && c + s.Item2 is > 0 and < side - 1 && rows[r + s.Item1][c + s.Item2] == '#').ToArray();
            if (open.Length == 0)
            {
                stack.Pop();
                continue;
            }
            var (dr, dc) = open[random.Next(open.Length)];
            rows[r + dr / 2][c + dc / 2] = '.';
            rows[r + dr][c + dc] = '.';
            stack.Push((r + dr, c + dc));
        }
        for (var i = 0; i < 40; i++)
        {
            var r = 1 + random.Next(side - 2);
            var c = 1 + random.Next(side - 2);
            if ((r + c) % 2 == 1) rows[r][c] = '.';
        }
        var centre = side / 2;
        rows[centre][centre] = '^';
        rows[0][1] = 'G';
        var floor = new List<(int R, int C)>();
        for (var r = 1; r < side - 1; r++)
        for (var c = 1; c < side - 1; c++)
            if (rows[r][c] == '.' && Math.Max(Math.Abs(r - centre), Math.Abs(c - centre)) > 3) floor.Add((r, c));
        for (var i = 0; i < Enemies; i++)
        {
            var (r, c) = floor[i * floor.Count / Enemies];
            rows[r][c] = 'c';
        }
        return Text(rows);
    }

    /// <summary>
    /// A shipped boss fights alone, so the checker turns down a map with a boss in a crowd; the arena is checked
    /// without it and the boss stands two cells north of the player's start afterwards.
    /// </summary>
    private static LevelMap WithBossAmongCrowd(LevelMap checkedMap)
    {
        var cells = new MapCell[checkedMap.Width * checkedMap.Depth];
        for (var row = 0; row < checkedMap.Depth; row++)
        for (var column = 0; column < checkedMap.Width; column++)
            cells[row * checkedMap.Width + column] = checkedMap[column, row];
        cells[(checkedMap.SpawnRow - 2) * checkedMap.Width + checkedMap.SpawnColumn] = MapCell.Boss;
        return new LevelMap(checkedMap.Name, checkedMap.Title, checkedMap.Width, checkedMap.Depth, checkedMap.CellSize, checkedMap.Environment, cells)
        {
            Boss = BossTiers.Shipped().Find("steel"),
            Figures = checkedMap.Figures,
            SpawnColumn = checkedMap.SpawnColumn,
            SpawnRow = checkedMap.SpawnRow,
            SpawnYaw = checkedMap.SpawnYaw,
            PlatformTrack = checkedMap.PlatformTrack,
        };
    }

    private static char[][] Grid(int side, Func<int, int, bool> wall)
    {
        var rows = new char[side][];
        for (var r = 0; r < side; r++)
        {
            rows[r] = new char[side];
            for (var c = 0; c < side; c++) rows[r][c] = wall(r, c) ? '#' : '.';
        }
        return rows;
    }

    private static string Text(char[][] rows)
    {
        var text = new StringBuilder(FormattableString.Invariant($"name: bench\nenvironment: dusk\ncell: {Cell}\n"));
        text.Append("map:\n");
        foreach (var row in rows) text.Append(row).Append('\n');
        return text.ToString();
    }

    private static void Build(LevelMap level, bool everyoneSees)
    {
        var section = SectionBuilder.Build(level, 0, new SectionStyle());
        foreach (var eyes in section.Root.GetAllInChildren<FieldOfView>(includeInactive: true))
        {
            eyes.viewRadius = 60;
            eyes.viewAngle = everyoneSees ? 360 : eyes.viewAngle;
        }
        var rig = PlayerRig.Build();
        var canvas = UiFactory.CreateCanvas().Owner;
        var attack = UiFactory.CreateButton(canvas, "Attack Button", new Vector2(200, 200));
        attack.Shortcut = "Space";
        attack.OnClick.Add(rig.Controller, nameof(PlayerController.Attack), PlayerController.ATTACKS[0]);
        rig.Controller.buttons = [attack, attack];
        new SceneObject("GameController").Add<GameController>();
        var levels = new SceneObject("LevelController").Add<LevelController>();
        levels.levels = [section.Root];
        levels.spawnPoint = [section.SpawnPoint];
    }

    private static void TopUpSpells(PlayerController player, List<Spell> spells, Random random, float height)
    {
        if (SpellCaster.Instance is not { CurrentSet: not null } caster || CountFlying(spells) >= SpellsInFlight) return;
        var origin = player.Transform.Position + new Vector3(0, height, 0);
        caster.CastSpell(Spells.Sword, origin, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(random.NextDouble() * Math.Tau)));
    }

    private static int CountFlying(List<Spell> spells)
    {
        spells.Clear();
        Objects.FindAll(spells);
        return spells.Count;
    }
}
