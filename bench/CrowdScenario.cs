using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Duskhand.Platform;
using Duskhand.Platform.Hosting;
using Duskhand.Platform.UI;
using TALMOR.Duskhand;

namespace Duskhand.Bench;

/// <summary>
/// A 40 × 40 walled arena, built from a level map like the shipped levels, with 100 close-combat enemies that all see
/// and chase the player, a boss walking at the player beside them, the bot steering the player about, and about 30
/// spells in flight, thrown just over the
/// crowd's heads so the crowd stays whole. The player is kept immune, so the chase never ends in a game over.
/// Frame cost is the engine step alone; allocation counts everything the run does per frame.
/// </summary>
public static class CrowdScenario
{
    private const int Enemies = 100;
    private const int Side = 16;
    private const float Cell = 2.5f;
    private const int WarmUpFrames = 1800;
    private const int MeasuredFrames = 600;
    private const int SpellsInFlight = 30;
    private const float SpellHeight = 2.6f;

    [Scenario("crowd")]
    public static string Run()
    {
        using var runner = new HeadlessRunner(seed: 11);
        var engine = runner.Engine;
        GameContent.Register(engine);
        engine.Scenes.Register("Crowd", _ => Build());
        runner.Load("Crowd");
        // Enemies and the boss wake with the game start, pressed once the section is up, as a level's PLAY is.
        runner.Frames(1);
        GameController.Instance.StartGame();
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
            // The spells over the crowd's heads reach the taller boss; it reels at each hit but never falls.
            if (boss is not null) boss._hitCount = 3;
            TopUpSpells(player, spells, random);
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

        var chasing = Objects.FindAll<EnemyController>().Count(e => e.State is States.Run or States.Attack);
        var bossFighting = Objects.FindFirst<BossController>() is { Target: not null };
        var flying = CountFlying(spells);
        Array.Sort(samples);
        Array.Sort(physics);
        return string.Format(CultureInfo.InvariantCulture,
            "{{\"scenario\":\"crowd\",\"median_ms\":{0:F3},\"p99_ms\":{1:F3},\"alloc_bytes_per_frame\":{2:F1},\"physics_median_ms\":{3:F3},\"enemies_chasing\":{4},\"spells_in_flight\":{5},\"boss_fighting\":{6}}}",
            samples[MeasuredFrames / 2], samples[MeasuredFrames * 99 / 100], allocated / (double)MeasuredFrames, physics[MeasuredFrames / 2], chasing, flying, bossFighting ? "true" : "false");
    }

    /// <summary>The arena as a level map: walls round the edge, the last gate in the far wall, the crowd round the middle.</summary>
    internal static string ArenaMap()
    {
        var rows = new char[Side][];
        for (var r = 0; r < Side; r++)
        {
            rows[r] = new char[Side];
            for (var c = 0; c < Side; c++) rows[r][c] = r == 0 || c == 0 || r == Side - 1 || c == Side - 1 ? '#' : '.';
        }
        rows[0][Side / 2] = 'G';
        var centre = Side / 2;
        rows[centre][centre] = '^';
        rows[centre - 2][centre] = 'B';
        var placed = 0;
        for (var ring = Side / 2 - 1; ring >= 3 && placed < Enemies; ring--)
        for (var r = 1; r < Side - 1 && placed < Enemies; r++)
        for (var c = 1; c < Side - 1 && placed < Enemies; c++)
        {
            if (Math.Max(Math.Abs(r - centre), Math.Abs(c - centre)) != ring) continue;
            rows[r][c] = 'c';
            placed++;
        }
        var text = new StringBuilder(FormattableString.Invariant($"size {Side}x{Side} cell {Cell} environment 0\n"));
        foreach (var row in rows) text.Append(row).Append('\n');
        return text.ToString();
    }

    private static void Build()
    {
        var section = SectionBuilder.Build(LevelMap.Parse(ArenaMap(), "crowd"), 0, new SectionStyle());
        foreach (var eyes in section.Root.GetAllInChildren<FieldOfView>(includeInactive: true))
        {
            eyes.viewRadius = 60;
            eyes.viewAngle = 360;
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

    private static void TopUpSpells(PlayerController player, List<Spell> spells, Random random)
    {
        if (SpellCaster.Instance is not { CurrentSet: not null } caster || CountFlying(spells) >= SpellsInFlight) return;
        var origin = player.Transform.Position + new Vector3(0, SpellHeight, 0);
        caster.CastSpell(Spells.Sword, origin, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(random.NextDouble() * Math.Tau)));
    }

    private static int CountFlying(List<Spell> spells)
    {
        spells.Clear();
        Objects.FindAll(spells);
        return spells.Count;
    }
}
