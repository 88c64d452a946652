/*
 * Checks the rules GameController keeps over a level: lives, play count, tutorial, game over,
 * victory and revive. TestLevel builds the scene objects the controller drives and journals its
 * scene events, while the test class records the static events of GameController and PlayerData in
 * one list. StartLevel stores a count if asked, builds a fresh TestLevel and runs one frame;
 * calling it again in a test plays the next level on the same preferences. The count is read back
 * from disk, not from the controller, wherever a test cares what a restart would find.
 */
using Duskhand.Platform;
using Duskhand.Platform.UI;
using TALMOR.Duskhand;

namespace Game.Tests;

/// <summary>A level scene with the game controller and the scene objects it drives, as an editor would have set them.</summary>
internal sealed class TestLevel
{
    public const string Name = "level";

    /// <summary>
    /// Null until Build has run as the scene's builder, so a test may use these fields only after
    /// the scene is loaded.
    /// </summary>
    public GameController Controller = null!;
    public SceneObject Canvas = null!;
    public SceneObject Hud = null!;
    public SceneObject Hit = null!;
    public SceneObject Tutorial = null!;
    public SceneObject[] Hearts = null!;
    public TextLabel LevelText = null!;
    /// <summary>
    /// Holds the controller's own events in the order they fired, which lets a test prove both that
    /// an ending came and that it came once.
    /// </summary>
    public readonly List<string> Journal = new();

    public void Build(Scene scene)
    {
        Canvas = new SceneObject("Canvas");
        Hud = new SceneObject("HUD", Canvas);
        Hearts = new[] { new SceneObject("Heart 0", Hud), new SceneObject("Heart 1", Hud), new SceneObject("Heart 2", Hud) };
        LevelText = new SceneObject("LevelText", Hud).Add<TextLabel>();
        // Hit and Tutorial start hidden, so a test that finds them active knows the controller
        // showed them.
        Hit = new SceneObject("Hit", Canvas);
        Hit.SetActive(false);
        Tutorial = new SceneObject("Tutorial", Canvas);
        Tutorial.SetActive(false);
        // The broken heart the shipped scene gives its controller: a picture that puts itself away after a moment.
        var healthLoss = GameScene.HealthLossTemplate();

        var obj = new SceneObject("GameController");
        Controller = obj.Add<GameController>();
        Controller.hud = Hud;
        Controller._health = Hearts;
        Controller._hit = Hit;
        Controller._healthAnim = healthLoss;
        Controller.tutorialScreen = Tutorial;
        Controller.levelText = LevelText;
        Controller.OnGameOver.AddListener(() => Journal.Add("game over"));
        Controller.OnVictory.AddListener(() => Journal.Add("victory"));
        Controller.OnRevive.AddListener(() => Journal.Add("revive"));
    }

    /// <summary>
    /// Counts hidden copies as well, so a heart that was put away and one made anew can be told
    /// apart by number.
    /// </summary>
    public int HealthLossCopies => Canvas.GetAllInChildren<Transform>(includeInactive: true).Count(t => t.Owner.Name == "HealthLoss");

    public bool[] HeartsShown => Hearts.Select(h => h.ActiveSelf).ToArray();
}

[Collection("Engine")]
public sealed class GameControllerTests : IDisposable
{
    private readonly GameWorld _world = new(onDisk: true);
    private readonly List<string> _events = new();
    private TestLevel _level = new();

    /// <summary>
    /// The world field is initialised before this body runs, and building it resets the game
    /// statics. Subscribing here therefore comes after the reset; the other way round the handlers
    /// could be wiped.
    /// </summary>
    public GameControllerTests()
    {
        _world.Engine.Resources.Register("PlayerData", () => new PlayerData());
        ContentAssets.Register(_world.Engine.Resources);
        PlayerData.RunAfterFirstSceneLoad(_world.Engine);
        GameController.OnGameStart += () => _events.Add("start");
        GameController.OnPlayerDead += dead => _events.Add(dead ? "dead" : "alive");
        // Keeps both arguments in the text, so a test can see the total and whether the change was
        // to be counted up.
        PlayerData.OnCurrencyUpdated += (total, incremental) => _events.Add($"currency {total} {incremental}");
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Without a stored count the preferences stay as the previous level left them, which makes a
    /// second call a retry or a next level.
    /// </summary>
    private GameController StartLevel(int? storedCount = null)
    {
        if (storedCount is { } count) Prefs.SetInt(PlayerPrefsKey.GAMEPLAY_COUNT, count);
        // A new instance per load keeps the journal and object references of the earlier level out
        // of the assertions.
        _level = new TestLevel();
        _world.Load(TestLevel.Name, _level.Build).Frames(1);
        return _level.Controller;
    }

    /// <summary>
    /// The fallback of -99 is a number no test expects, so a missing key can't pass for a stored
    /// zero.
    /// </summary>
    private int StoredCount => _world.StoreOnDisk().GetInt(PlayerPrefsKey.GAMEPLAY_COUNT, -99);

    [Fact]
    public void The_first_level_start_restores_lives_refreshes_the_currency_and_stores_a_count_of_one()
    {
        var controller = StartLevel();

        Assert.Equal(3, controller.LifeCount);
        Assert.Equal(1, controller.PlayCount);
        Assert.Equal(1, StoredCount);
        // Exactly one event: the level start announces the currency total once, not as an
        // incremental change, and raises neither "start" nor "dead".
        Assert.Equal(new[] { "currency 0 False" }, _events);
        Assert.False(controller.IsGameOver);
    }

    /// <summary>
    /// The start raises the stored count by one before it is shown, so 6 reads "LEVEL 07". Two
    /// digits are a minimum, not a limit, so 99 gives "LEVEL 100". Below one the text stays at 01,
    /// and at int.MaxValue the count holds instead of wrapping to a negative number.
    /// </summary>
    [Theory]
    [InlineData(0, "LEVEL 01")]
    [InlineData(6, "LEVEL 07")]
    [InlineData(99, "LEVEL 100")]
    [InlineData(122, "LEVEL 123")]
    [InlineData(-2, "LEVEL 01")]
    [InlineData(int.MaxValue - 1, "LEVEL 2147483647")]
    [InlineData(int.MaxValue, "LEVEL 2147483647")]
    public void The_level_text_shows_the_count_with_at_least_two_digits_and_stops_at_its_limits(int stored, string text)
    {
        StartLevel(stored);
        Assert.Equal(text, _level.LevelText.Text);
    }

    /// <summary>
    /// The start takes 4 to 5, the loss gives the step back to 4, and the revive takes it again.
    /// Because the last loss leaves 4 on disk, the retry's own raise lands on 5 once more.
    /// </summary>
    [Fact]
    public void A_lost_level_is_retried_under_the_same_number_and_a_revive_raises_it_again()
    {
        var controller = StartLevel(storedCount: 4);
        Assert.Equal(5, StoredCount);

        controller.GameOver();
        Assert.Equal(4, StoredCount);
        controller.Revive();
        Assert.Equal(5, StoredCount);
        controller.GameOver();
        Assert.Equal(4, StoredCount);

        var retry = StartLevel();
        Assert.Equal(5, retry.PlayCount);
        Assert.Equal(5, StoredCount);
        Assert.Equal("LEVEL 05", _level.LevelText.Text);
    }

    /// <summary>
    /// The step back has a floor: starting from a stored -1, the level start and the game over
    /// together end at 0, not at -1 again.
    /// </summary>
    [Fact]
    public void A_game_over_at_a_count_of_zero_stays_at_zero()
    {
        StartLevel(storedCount: -1).GameOver();
        Assert.Equal(0, StoredCount);
    }

    /// <summary>
    /// A victory has nothing to give back: the start made 1 into 2, the win keeps 2, and the next
    /// start makes it 3.
    /// </summary>
    [Fact]
    public void A_victory_leaves_the_count_and_the_next_level_raises_it()
    {
        StartLevel(storedCount: 1).Victory();
        Assert.Equal(2, StoredCount);
        Assert.Equal(3, StartLevel().PlayCount);
    }

    /// <summary>
    /// The rule looks at the count after the start's raise: stored 0 and 1 become plays 1 and 2 and
    /// show the tutorial, while stored 2 becomes play 3 and does not.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(10, false)]
    public void Play_begins_with_the_tutorial_in_the_first_two_plays_only(int stored, bool tutorial)
    {
        var controller = StartLevel(stored);

        controller.StartGame();
        // The second call raises the start event again but must leave the tutorial as the first
        // call set it.
        controller.StartGame();

        Assert.Equal(tutorial, _level.Tutorial.ActiveSelf);
        Assert.Equal(2, _events.Count(e => e == "start"));
    }

    [Fact]
    public void Three_hits_hide_the_hearts_from_the_last_and_end_in_game_over_and_a_fourth_is_ignored()
    {
        var controller = StartLevel();
        controller.StartGame();
        var shown = new List<bool[]>();

        // One hit more than there are lives; the last finds the level already over and must change
        // nothing.
        for (var hit = 0; hit < 4; hit++)
        {
            controller.DecreaseHealth();
            shown.Add(_level.HeartsShown);
        }

        Assert.Equal(new[] { true, true, false }, shown[0]);
        Assert.Equal(new[] { true, false, false }, shown[1]);
        Assert.Equal(new[] { false, false, false }, shown[2]);
        Assert.Equal(shown[2], shown[3]);
        Assert.Equal(0, controller.LifeCount);
        // The three hits fall without a frame between them, so every earlier broken heart is still
        // showing and each hit needs a copy of its own. The ignored fourth adds none.
        Assert.Equal(3, _level.HealthLossCopies);
        Assert.True(_level.Hit.ActiveSelf);
        Assert.True(controller.IsGameOver);
        Assert.False(_level.Hud.ActiveSelf);
        Assert.Equal(new[] { "game over" }, _level.Journal);
        Assert.Single(_events, "dead");
        Assert.Equal(0, StoredCount);
    }

    [Fact]
    public void A_hit_shows_the_broken_heart_over_everything_for_a_moment_and_the_next_hit_shows_the_same_one_again()
    {
        var controller = StartLevel();
        controller.StartGame();
        var canvas = _level.Canvas.Transform;

        controller.DecreaseHealth();
        var heart = Assert.Single(_level.Canvas.GetAllInChildren<Transform>(includeInactive: true), t => t.Owner.Name == "HealthLoss").Owner;
        Assert.True(heart.ActiveSelf);
        // Later siblings are drawn over earlier ones, so being the canvas's last child is what
        // puts the heart on top.
        Assert.Same(canvas.GetChild(canvas.ChildCount - 1).Owner, heart);
        Assert.Same(ContentAssets.Picture(ContentAssets.BrokenHeart), heart.Get<Image>()!.Sprite);

        // One simulated second, enough for the picture to put itself away and become free for
        // reuse.
        _world.Frames(60);
        Assert.False(heart.ActiveSelf, "the broken heart stayed on screen");
        // Takes over the last place on the canvas, so the check below passes only if the second
        // hit moves the heart to the end again.
        new SceneObject("Drawn later", _level.Canvas);
        controller.DecreaseHealth();

        Assert.True(heart.ActiveSelf);
        Assert.Same(canvas.GetChild(canvas.ChildCount - 1).Owner, heart);
        Assert.Equal(1, _level.HealthLossCopies);
    }

    [Fact]
    public void A_hit_that_leaves_lives_does_not_end_the_level()
    {
        var controller = StartLevel();
        controller.DecreaseHealth();
        controller.DecreaseHealth();

        Assert.Equal(1, controller.LifeCount);
        Assert.False(controller.IsGameOver);
        Assert.Empty(_level.Journal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Victory_and_game_over_exclude_each_other(bool victoryFirst)
    {
        var controller = StartLevel(storedCount: 3);
        if (victoryFirst) controller.Victory();
        else controller.GameOver();
        // Taken before the extra calls, so the comparison below shows they left the stored count
        // alone. The start made 3 into 4; a victory keeps 4 and a game over goes back to 3.
        var countAfterEnd = StoredCount;

        // Both endings are called whichever came first, which tests the repeated one and the
        // opposite one together.
        controller.Victory();
        controller.GameOver();

        Assert.Equal(new[] { victoryFirst ? "victory" : "game over" }, _level.Journal);
        Assert.Equal(victoryFirst ? 4 : 3, countAfterEnd);
        Assert.Equal(countAfterEnd, StoredCount);
        Assert.Equal(victoryFirst ? 0 : 1, _events.Count(e => e == "dead"));
        Assert.False(_level.Hud.ActiveSelf);
        Assert.False(_level.LevelText.Owner.ActiveSelf);
    }

    [Fact]
    public void A_revive_after_one_lost_life_restores_all_three_and_reopens_the_level()
    {
        var controller = StartLevel();
        controller.DecreaseHealth();
        // Called with two lives left, so the revive must refill to three and not just give one
        // life back.
        controller.GameOver();

        controller.Revive();

        Assert.Equal(3, controller.LifeCount);
        Assert.All(_level.HeartsShown, Assert.True);
        Assert.True(_level.Hud.ActiveSelf);
        Assert.True(_level.LevelText.Owner.ActiveSelf);
        Assert.Equal("LEVEL 01", _level.LevelText.Text);
        Assert.False(controller.IsGameOver);
        Assert.Equal(new[] { "game over", "revive" }, _level.Journal);
        Assert.Equal(new[] { "dead", "alive" }, _events.Where(e => e is "dead" or "alive"));

        // An ending is accepted only while the level is open, so this shows that the revive really
        // cleared the earlier game over.
        controller.Victory();
        Assert.Equal("victory", _level.Journal[^1]);
    }

    [Fact]
    public void The_level_start_counts_enemies_from_zero()
    {
        Helper.totalEnemies = 5;
        // No frame is run after the load, so the reset must happen in the controller's creation
        // steps, before any enemy could be counted in an update.
        _world.Load("counting", new TestLevel().Build);
        Assert.Equal(0, Helper.totalEnemies);
    }

    /// <summary>
    /// The win comes when a removal leaves zero or fewer. With one enemy and two removals the count
    /// goes 1, 0, -1 and the victory is journalled once; with no enemy the first removal already
    /// reaches -1 and wins.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, true)]
    [InlineData(3, 1, 2, false)]
    [InlineData(1, 2, -1, true)]
    [InlineData(0, 1, -1, true)]
    public void The_last_counted_enemy_wins_the_level_once(int enemies, int removals, int left, bool won)
    {
        var controller = StartLevel();
        // Enemies are added after the level has started, because the start sets the count back to
        // zero.
        for (var i = 0; i < enemies; i++) Helper.AddEnemy();

        for (var i = 0; i < removals; i++) Helper.RemoveEnemy();

        Assert.Equal(left, Helper.totalEnemies);
        Assert.Equal(won, controller.IsGameOver);
        Assert.Equal(won ? new[] { "victory" } : Array.Empty<string>(), _level.Journal);
    }

    /// <summary>
    /// Every scene reference of the controller stays unset here, so each call has to cope with
    /// missing hearts, texts, HUD and sounds without logging an error.
    /// </summary>
    [Fact]
    public void A_controller_without_scene_content_runs_a_whole_level_without_failing()
    {
        GameController? controller = null;
        _world.Load("bare", _ => controller = new SceneObject("GameController").Add<GameController>()).Frames(1);

        controller!.StartGame();
        for (var i = 0; i < 3; i++) controller.DecreaseHealth();
        controller.Revive();
        controller.Victory();
        controller.UpdateCurrency();
        controller.BossFight();
        controller.PlayRandomThudSound();
        // A list that has entries, but only null ones, is a different case from the missing list:
        // the pick itself succeeds and yields nothing to play.
        controller.hitAudio = new Duskhand.Platform.Audio.AudioSource?[] { null, null };
        controller.PlayRandomHitAudio();
        _world.Frames(1);

        Assert.True(controller.IsGameOver);
        Assert.Empty(_world.Messages(LogLevel.Error));
    }
}
