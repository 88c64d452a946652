/*
 * Plays the registered game scene through its real objects, found by name, where the controller
 * tests use a hand-built level. StartLevel loads the scene, runs one frame and puts the enemies
 * away; the tests then press Play, deal hits or end the level through GameController.Instance.
 * Loading the scene again within a test keeps the preferences, so the play count and currency
 * carry over as they would between levels.
 */
using Duskhand.Platform;
using Duskhand.Platform.Audio;
using Duskhand.Platform.UI;
using TALMOR.Duskhand;

namespace Game.Tests;

/// <summary>The game scene as shipped, played headless from an empty data folder.</summary>
[Collection("Engine")]
public sealed class LevelLifeTests : IDisposable
{
    private readonly GameWorld _world = new(onDisk: true);
    private readonly List<string> _events = new();

    /// <summary>
    /// The handlers are added after the world field has reset the game statics, so they start on
    /// empty events and the reset on disposal removes them.
    /// </summary>
    public LevelLifeTests()
    {
        GameContent.Register(_world.Engine);
        GameController.OnGameStart += () => _events.Add("start");
        GameController.OnPlayerDead += dead => _events.Add(dead ? "dead" : "alive");
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looked up on each use, because loading the scene again brings a new controller.
    /// </summary>
    private GameController Controller => GameController.Instance;

    /// <summary>
    /// Only active objects are found, and a missing one fails with its name instead of a null
    /// reference further on.
    /// </summary>
    private static SceneObject Find(string name) => Objects.FindByName(name) ?? throw new InvalidOperationException($"No active '{name}'.");

    private static TextLabel LevelText => Find("LevelText").Get<TextLabel>()!;

    /// <summary>
    /// The lookup skips inactive objects, so true means the heart is on screen; a heart inside a
    /// hidden HUD counts as gone.
    /// </summary>
    private static bool[] Hearts => Enumerable.Range(0, 3).Select(i => Objects.FindByName($"Heart {i}") is not null).ToArray();

    /// <summary>
    /// Counts visible copies only: a heart that has put itself away drops out, which the wait after
    /// each hit relies on.
    /// </summary>
    private static int HealthLossCopies => Find("Canvas").GetAllInChildren<Transform>().Count(t => t.Owner.Name == "HealthLoss");

    private int StoredCount => _world.StoreOnDisk().GetInt(PlayerPrefsKey.GAMEPLAY_COUNT, -99);

    // The level's enemies are put away, so the hits the test deals are the only ones.
    private void StartLevel()
    {
        _world.Runner.Load(SceneNames.GameScene);
        _world.Frames(1);
        // Done after the first frame; an enemy left active could hit the player during the waits
        // and upset the count of lives.
        foreach (var enemy in Objects.FindAll<EnemyController>()) enemy.Owner.SetActive(false);
    }

    [Fact]
    public void A_level_from_first_start_to_game_over_revive_and_victory()
    {
        StartLevel();
        Assert.Equal("LEVEL 01", LevelText.Text);
        Assert.Equal(1, StoredCount);
        Assert.Equal("0", Find("Amount").Get<TextLabel>()!.Text);

        Assert.True(UiInput.Click(Find("Play").Get<Button>()!));
        Assert.Equal(new[] { "start" }, _events);
        Assert.Null(Objects.FindByName("Play"));
        Assert.NotNull(Objects.FindByName("Tutorial"));

        // Each hit lands after the player's three seconds of immunity from the one before.
        var hidden = new List<bool[]>();
        for (var hit = 0; hit < 3; hit++)
        {
            Controller.DecreaseHealth();
            hidden.Add(Hearts);
            Assert.NotNull(Objects.FindByName("Hit"));
            Assert.Equal(1, HealthLossCopies);
            // Half a second beyond the immunity, which also leaves the hit picture and the broken
            // heart time to disappear.
            _world.Runner.Seconds(3.5);
            Assert.Null(Objects.FindByName("Hit"));
            Assert.Equal(0, HealthLossCopies);
        }
        Assert.Equal(new[] { true, true, false }, hidden[0]);
        Assert.Equal(new[] { true, false, false }, hidden[1]);
        Assert.Equal(new[] { false, false, false }, hidden[2]);
        Assert.True(Controller.IsGameOver);
        Assert.Equal(0, StoredCount);
        Assert.Null(Objects.FindByName("HUD"));
        Assert.Equal(new[] { "start", "dead" }, _events);

        // The level is already lost, so this call must neither win it nor put the count back up
        // from 0.
        Controller.Victory();
        Assert.True(Controller.IsGameOver);
        Assert.Equal(0, StoredCount);

        Controller.Revive();
        Assert.Equal(3, Controller.LifeCount);
        Assert.Equal(new[] { true, true, true }, Hearts);
        Assert.Equal("LEVEL 01", LevelText.Text);
        Assert.Equal(1, StoredCount);
        Assert.False(Controller.IsGameOver);

        Controller.Victory();
        // The opposite order: after a victory the game over must not lower the count or report the
        // player dead a second time.
        Controller.GameOver();
        Assert.True(Controller.IsGameOver);
        Assert.Equal(1, StoredCount);
        Assert.Equal(new[] { "start", "dead", "alive" }, _events);
        Assert.Empty(_world.Messages(LogLevel.Error));
        Assert.Empty(_world.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The stored count runs 1 at the first start, still 1 after the win, 2 at the next start, 1
    /// after the loss and 2 again on the retry.
    /// </summary>
    [Fact]
    public void The_next_level_is_numbered_on_and_a_lost_one_is_retried_under_its_number()
    {
        StartLevel();
        Controller.Victory();
        StartLevel();
        Assert.Equal("LEVEL 02", LevelText.Text);
        Controller.GameOver();
        StartLevel();
        Assert.Equal("LEVEL 02", LevelText.Text);
        Assert.Equal(2, StoredCount);
    }

    [Fact]
    public void The_currency_counter_shows_the_stored_total_and_counts_a_reward()
    {
        Prefs.SetInt(PlayerPrefsKey.CURRENCY, 120);
        StartLevel();
        var amount = Find("Amount").Get<TextLabel>()!;
        Assert.Equal("120", amount.Text);

        PlayerData.Instance!.UpdateCurrency(CurrencyOperation.Add, 50, true);
        // The label gets a little over two seconds to count up before it is read: 120 + 50 = 170.
        _world.Runner.Seconds(2.1);

        Assert.Equal("170", amount.Text);
        Assert.Equal(170, _world.StoreOnDisk().GetInt(PlayerPrefsKey.CURRENCY));
    }

    [Fact]
    public void Random_thud_and_hit_sounds_come_from_their_own_lists()
    {
        StartLevel();
        // The sources are told apart by name prefix, since both lists sit below the same
        // controller object.
        var thuds = Find("GameController").GetAllInChildren<AudioSource>().Where(s => s.Owner.Name.StartsWith("Thud")).ToArray();
        var hits = Find("GameController").GetAllInChildren<AudioSource>().Where(s => s.Owner.Name.StartsWith("Hit")).ToArray();
        Assert.Equal(3, thuds.Length);
        Assert.Equal(2, hits.Length);

        var thudsHeard = new HashSet<AudioSource>();
        // With three equally likely sounds, 40 picks miss a given one with a chance of (2/3)^40,
        // about one in ten million, so every thud should be heard.
        for (var i = 0; i < 40; i++)
        {
            Controller.PlayRandomThudSound();
            thudsHeard.UnionWith(thuds.Where(s => s.IsPlaying));
        }
        Assert.Equal(thuds.ToHashSet(), thudsHeard);
        // Checked before any hit sound is asked for; afterwards a playing hit source would prove
        // nothing.
        Assert.All(hits, s => Assert.False(s.IsPlaying));

        Controller.PlayRandomHitAudio();
        Assert.Single(hits, s => s.IsPlaying);
    }

    [Fact]
    public void A_level_in_play_allocates_nothing_per_frame()
    {
        StartLevel();
        UiInput.Click(Find("Play").Get<Button>()!);
        // Lets first-use work such as compiling methods and filling buffers finish, so that only
        // the steady cost of a frame is measured.
        _world.Runner.Seconds(5);

        // This counter covers the current thread only, so work on other threads does not disturb
        // the result. The 600 frames are ten simulated seconds, and a single small object in any
        // of them fails the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _world.Frames(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_menu_scene_shows_the_title()
    {
        _world.Runner.Load(SceneNames.MenuScene);
        _world.Frames(1);
        Assert.Equal("DUSKHAND", Find("Title").Get<TextLabel>()!.Text);
        Assert.NotNull(Objects.FindFirst<EventSystem>());
    }
}
