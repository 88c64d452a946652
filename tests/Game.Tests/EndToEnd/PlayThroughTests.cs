/*
 * Plays the shipped scenes on a headless engine and checks how levels end, what the play record
 * holds and what reaches the store on disk. Each test works on a fresh PlayWorld, moves it forward
 * by frames through Until, Frame or Seconds, and reads game state from static lookups, which is
 * why the classes join the "Engine" collection. The long bot runs are internal methods without a
 * test attribute; SideBySide starts them by name in another process. The level-ending tests use no
 * bot and act on the player, enemies and spells directly.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.UI;
using TALMOR.Duskhand;

namespace Game.Tests.EndToEnd;

/// <summary>The shipped scenes, played headless by the bot from the menu on an empty data folder.</summary>
[Collection("Engine")]
public sealed class PlayThroughTests : IDisposable
{
    private readonly PlayWorld _play = new();

    public void Dispose() => _play.Dispose();

    /// <summary>Run in a process of its own by <see cref="TwoLevelRuns"/>.</summary>
    internal void The_bot_wins_levels_zero_and_one_in_a_row_each_within_two_minutes()
    {
        _play.WithBot(new AutoplayOptions { Levels = 2 }).FromMenu();

        // Until gives up after 400 seconds of game time, not wall time, and the play record then
        // becomes the failure message.
        Assert.True(_play.Until(() => _play.Bot!.Finished, 400), _play.Record.ToJson());

        var levels = _play.Record.Levels;
        Assert.Equal(new[] { (0, LevelOutcome.Victory), (1, LevelOutcome.Victory) }, levels.Select(l => (l.Index, l.Outcome)));
        Assert.All(levels, l => Assert.InRange(l.Seconds, 1, 120));
        // StoredInt reads the store on disk and gives -99 for a missing key, so this also proves
        // the value was written out.
        Assert.Equal(1, _play.StoredInt(PlayerPrefsKey.LEVEL_INDEX));
        Assert.Equal(2, _play.StoredInt(PlayerPrefsKey.GAMEPLAY_COUNT));
        Assert.Empty(_play.Problems);
    }

    /// <summary>Run by <see cref="CampaignTests"/>, each seed in a process of its own.</summary>
    internal void The_bot_wins_the_whole_campaign_bosses_included_and_wraps_to_level_one(int seed)
    {
        _play.WithBot(new AutoplayOptions { Levels = 13, Seed = seed }).FromMenu();
        // What each win paid: the stored balance at the win less the balance the frame before (weapons are bought
        // before PLAY, never in the frame of a win).
        var rewards = new List<int>();
        var wins = 0;
        var before = 0;

        Assert.True(_play.Until(() =>
        {
            // Until tests this condition once before every frame, so a new win is seen in the
            // first check after the frame that brought it.
            if (_play.Record.Victories > wins)
            {
                wins = _play.Record.Victories;
                rewards.Add(_play.StoredInt(PlayerPrefsKey.CURRENCY) - before);
            }
            // Must stay after the win check: there, before still holds the balance of the previous
            // check. A balance of 100 then and 150 on disk at the win records a reward of 50.
            before = PlayerData.Instance!.Currency;
            return _play.Bot!.Finished;
        }, 1600), _play.Record.ToJson());

        var levels = _play.Record.Levels;
        var maps = LevelMap.Shipped().Length;
        // With 12 maps the expected order is 0 to 11 and then 1, so the wrap skips level 0. With
        // 13 or more maps, Take would cut the wrap off.
        Assert.Equal(Enumerable.Range(0, maps).Append(1).Take(13), levels.Select(l => l.Index));
        Assert.All(levels, l => Assert.Equal(LevelOutcome.Victory, l.Outcome));
        Assert.All(levels, l => Assert.InRange(l.Seconds, 1, 120));
        Assert.Equal(Enumerable.Repeat(50, 13), rewards);
        Assert.Empty(_play.Problems);
    }

    [Fact]
    public void A_bot_that_never_attacks_loses_three_lives_three_seconds_apart_and_a_revive_sets_the_enemies_going_again()
    {
        // Revives is off because the test presses the revive button itself further down.
        _play.WithBot(new AutoplayOptions { Attacks = false, Revives = false }).FromMenu();
        var hits = new List<double>();
        var lives = 3;
        Assert.True(_play.Until(() =>
        {
            // The run begins in the menu, so the game controller is read only once the game scene
            // is active.
            if (_play.Engine.Scenes.ActiveName != SceneNames.GameScene) return false;
            if (_play.Game.LifeCount < lives) hits.Add(_play.Time);
            lives = _play.Game.LifeCount;
            return _play.Game.IsGameOver;
        }, 120), _play.Record.ToJson());

        Assert.Equal(3, hits.Count);
        // Pairs each hit with the next, so three hits give two gaps: hits at 10, 13.5 and 17
        // seconds give 3.5 and 3.5.
        Assert.All(hits.Zip(hits.Skip(1), (a, b) => b - a), gap => Assert.True(gap >= 3, $"a hit {gap:F2} s after the one before"));
        Assert.Equal(LevelOutcome.GameOver, _play.Record.Levels[^1].Outcome);
        // The count is stored as 0 at the game over and becomes 1 only after the revive below.
        Assert.Equal(0, _play.StoredInt(PlayerPrefsKey.GAMEPLAY_COUNT));
        Assert.True(_play.Player.isDead);
        var frozen = _play.LiveEnemies();
        Assert.All(frozen, e => Assert.Equal(States.None, e.State));

        Assert.True(UiInput.Click(Objects.FindByName("Revive")!.Get<Button>()!));
        _play.WatchRewardedAd();
        Assert.Equal(3, _play.Game.LifeCount);
        Assert.False(_play.Player.isDead);
        Assert.Equal(1, _play.StoredInt(PlayerPrefsKey.GAMEPLAY_COUNT));
        Assert.Null(Objects.FindByName("GameOver"));
        Assert.True(_play.Until(() => _play.Game.LifeCount < 3, 30), "the enemies strike again after the revive");
    }
}

/// <summary>How a level ends and what spells do to enemies, in the real game scene.</summary>
[Collection("Engine")]
public sealed class LevelEndingTests : IDisposable
{
    private readonly PlayWorld _play = new();

    /// <summary>
    /// Loads the game scene without the menu and presses PLAY, so every test here starts with the
    /// level in play.
    /// </summary>
    public LevelEndingTests() => _play.InPlay();

    public void Dispose() => _play.Dispose();

    [Fact]
    public void Killing_the_last_enemy_wins_and_shows_the_level_complete_screen()
    {
        var enemies = _play.LiveEnemies();
        Assert.Equal(Helper.totalEnemies, enemies.Length);
        // Leaves one enemy alive and runs a frame, to show that the win hangs on the last kill and
        // not on an earlier one.
        foreach (var enemy in enemies[..^1]) enemy.Dead(true, "Horizontal");
        _play.Frame();
        Assert.False(_play.Game.IsGameOver);

        enemies[^1].Dead(true, "Vertical");
        _play.Frame();

        Assert.True(_play.Game.IsGameOver);
        Assert.Equal(LevelOutcome.Victory, _play.Record.Levels[^1].Outcome);
        Assert.NotNull(Objects.FindByName("LevelComplete"));
        Assert.NotNull(Objects.FindByName("Next"));
        Assert.Null(Objects.FindByName("Home"));
    }

    [Fact]
    public void Entering_the_last_gate_wins_with_enemies_alive_and_hides_them()
    {
        // Single throws unless the level has exactly one last gate.
        var gate = Objects.FindAll<Door>().Single(d => d.isLastGate);
        var alive = Helper.totalEnemies;
        Assert.True(alive > 0);

        // Puts the player half a unit short of the gate, facing the way the gate faces.
        _play.PlacePlayer(gate.Transform.Position - gate.Transform.Forward * 0.5f, gate.Transform.Forward);
        Assert.True(_play.Until(() => _play.Game.IsGameOver, 2));

        Assert.Equal(LevelOutcome.Victory, _play.Record.Levels[^1].Outcome);
        Assert.Empty(Objects.FindAll<EnemyController>());
        // The enemy count is unchanged although no enemy can be found any more, so they were
        // hidden and not killed.
        Assert.Equal(alive, Helper.totalEnemies);
        Assert.NotNull(Objects.FindByName("LevelComplete"));
    }

    [Theory]
    [InlineData(Spells.Sword, 1)]
    [InlineData(Spells.Tonfa, 2)]
    public void A_spell_through_two_enemies_kills_both_with_the_cut_halves_of_its_kind(Spells kind, int cutChild)
    {
        // Two neighbouring spell numbers share one weapon: 2 and 3 both give index 1.
        _play.Player.ChangeWeaponByIndex((int)kind / 2);
        var (first, second, start) = TwoEnemiesInLine();

        SpellCaster.Instance!.CastSpell(kind, start, Quaternion.Identity);
        // Waits for the farther enemy only; the loop below then checks that the nearer one died
        // too.
        Assert.True(_play.Until(() => second.State == States.Dead, 5));

        foreach (var enemy in new[] { first, second })
        {
            Assert.Equal(States.Dead, enemy.State);
            Assert.False(enemy.Transform.GetChild(0).Owner.ActiveSelf);
            Assert.True(enemy.Transform.GetChild(cutChild).Owner.ActiveSelf);
            // Taking the child from 3 gives the other cut model: 1 leads to 2, and 2 to 1.
            Assert.False(enemy.Transform.GetChild(3 - cutChild).Owner.ActiveSelf);
        }
    }

    [Fact]
    public void A_super_glaive_that_reaches_an_enemy_bursts_into_ten_glaives()
    {
        _play.Player.ChangeWeaponByIndex((int)Weapons.Glaives);
        var (first, _, start) = TwoEnemiesInLine();
        // A set, because the same glaive is found again on later frames and must count once.
        var glaives = new HashSet<Spell>();

        SpellCaster.Instance!.CastSpell(Spells.SuperGlaive, start, Quaternion.Identity);
        Assert.True(_play.Until(() =>
        {
            foreach (var spell in Objects.FindAll<Spell>())
                if (spell.SpellType == Spells.Glaive) glaives.Add(spell);
            return glaives.Count >= 10;
        }, 5));

        Assert.Equal(States.Dead, first.State);
        _play.Seconds(0.2);
        Assert.Equal(10, glaives.Count);
    }

    /// <summary>Two enemies frozen one behind the other along +z, in the open, and a point in front of them to throw from.</summary>
    private (EnemyController First, EnemyController Second, Vector3 Start) TwoEnemiesInLine()
    {
        var enemies = _play.LiveEnemies();
        var spawn = _play.Player.Transform.Position;
        var line = new[] { spawn + new Vector3(0, 0, 4), spawn + new Vector3(0, 0, 6) };
        for (var i = 0; i < 2; i++)
        {
            // Uses the enemies' reaction to the player's death to hold them still while the spell
            // flies.
            enemies[i].OnPlayerDead(true);
            enemies[i].Transform.Position = line[i];
            // The physics body is moved along with the transform, so that both agree on where the
            // enemy stands.
            enemies[i].m_Ragdoll!.m_Rigidbody!.Position = line[i];
        }
        // Switches the remaining enemies off so that none can get in the spell's way. The level
        // needs at least two enemies for this range to be valid.
        foreach (var other in enemies[2..]) other.Owner.SetActive(false);
        _play.Frame();
        // The throw starts 1.2 up and 1.5 ahead of the player, 2.5 short of the first enemy at 4.
        return (enemies[0], enemies[1], spawn + new Vector3(0, 1.2f, 1.5f));
    }
}

/// <summary>Two levels won in a row, in a process of their own.</summary>
public sealed class TwoLevelRuns
{
    /// <summary>
    /// Passing the method by nameof keeps the started run in step with a rename.
    /// </summary>
    [Fact]
    public Task The_bot_wins_levels_zero_and_one_in_a_row_each_within_two_minutes() => SideBySide.Run<PlayThroughTests>(nameof(PlayThroughTests.The_bot_wins_levels_zero_and_one_in_a_row_each_within_two_minutes));
}
