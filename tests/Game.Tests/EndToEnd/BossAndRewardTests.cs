/*
 * Plays the shipped game scene through a PlayWorld and checks boss fights, the payout after a
 * victory and a close-combat blow against live scene objects, stored values and the bot-free
 * record of play. The three test classes hold a PlayWorld of their own, which the constructor
 * brings into a level and Dispose closes. Nothing moves in the scene unless a test runs frames, by
 * Frame, Seconds or Until, so a value read before the next such call is the state at that instant.
 * Boss fights need the opening to pass and PLAY to be pressed first, hence the 4.2 seconds before
 * PressPlay.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.UI;
using TALMOR.Duskhand;

namespace Game.Tests.EndToEnd;

/// <summary>Boss levels in the shipped game scene: the opening, the fight and its end.</summary>
[Collection("Engine")]
public sealed class BossLevelTests : IDisposable
{
    /// <summary>
    /// Level indexes count from 0, so this is the third level of the campaign.
    /// </summary>
    private const int BossLevel = 2;
    private readonly PlayWorld _play = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so the level is loaded anew and a test may spend
    /// lives or hits without touching its neighbours.
    /// </summary>
    public BossLevelTests() => _play.InLevel(BossLevel);

    public void Dispose() => _play.Dispose();

    /// <summary>
    /// Looked up again at each use, so it follows a reload of the scene. A test that still reads
    /// the boss after its fall keeps it in a local.
    /// </summary>
    private static BossController Boss => Objects.FindFirst<BossController>()!;

    /// <summary>
    /// The opening is timed from the scene load, not from the first line of a test, so frames
    /// already run by InLevel do not shift the limits checked below.
    /// </summary>
    private double SinceLoad => _play.Time - _play.LoadedAt;

    [Fact]
    public void During_the_camera_flight_the_attack_button_shows_the_weapon_held_from_the_first_frame()
    {
        PlayerData.Instance!.SelectedWeaponIndex = (int)Weapons.Tonfas;
        // The constructor has already loaded the level with the earlier weapon; loading it again
        // after the change makes Tonfas the weapon held from the start.
        _play.InLevel(BossLevel);
        var icon = Objects.FindByName("Attack Button")!.Transform.GetChild(0).Owner.Get<Image>()!;
        Assert.Same(WeaponPictures.Of(Weapons.Tonfas), icon.Sprite);
        // Runs past the end of the opening at 4 s, so the picture is checked on both sides of the
        // moment the panel comes back.
        _play.Seconds(4.5);
        Assert.Same(WeaponPictures.Of(Weapons.Tonfas), icon.Sprite);
    }

    [Fact]
    public void A_boss_level_opens_with_the_camera_on_the_boss_and_the_banners_from_1_to_3_5_s_and_gives_the_panel_back_at_4_s()
    {
        var game = _play.Game;
        var camera = Camera.Main!.Transform;
        var boss = Boss.Transform.Position;
        // The offset is along the world's axes, not the boss's: 2 up and 3 towards negative Z,
        // whichever way the boss faces.
        Assert.True(Vector3.Distance(boss + new Vector3(0, 2, -3), camera.Position) < 0.05f, $"the camera starts at {camera.Position}, the boss stands at {boss}");
        var banners = new[] { game._boss!.Owner, game._fight!.Owner };
        // ToArray fixes the positions now. Left lazy, the query would read them again at the end
        // and compare the banners with themselves.
        var resting = banners.Select(b => b.Transform.Position).ToArray();
        var hud = LevelController.Instance._mainPanel!;
        // The panel kept away is the start screen, so neither PLAY nor the offers cover the flight.
        Assert.Equal(StartScreen.PanelName, hud.Name);
        Assert.Null(Objects.FindByName(StartScreen.PlayName));

        while (SinceLoad < 4.3)
        {
            var t = SinceLoad;
            // Each edge has 0.05 s of slack, about three frames: at t = 0.97 neither this check
            // nor the next applies, as the banners may be in either state there.
            if (t < 0.95 || t > 3.55) Assert.All(banners, b => Assert.False(b.ActiveSelf, $"a banner shows at {t:F2} s"));
            if (t > 1.05 && t < 3.45) Assert.All(banners, b => Assert.True(b.ActiveSelf, $"a banner is gone at {t:F2} s"));
            // Only the absence is checked inside the loop; the return, due at 4 s, is checked once
            // the loop has run to 4.3 s.
            if (t < 3.9) Assert.False(hud.ActiveSelf, $"the main panel is back at {t:F2} s");
            _play.Frame();
        }

        Assert.True(hud.ActiveSelf);
        Assert.Equal(resting, banners.Select(b => b.Transform.Position));
        Assert.Same(_play.Player.Transform.Find("Head")!.Owner, Objects.FindByName("Head"));
        Assert.True(Vector3.Distance(_play.Player.Transform.Find("Head")!.Position, camera.Position) < 0.2f, "the camera did not reach the player's head");
        Assert.Empty(_play.Problems);
    }

    [Fact]
    public void Three_hits_on_the_boss_win_the_level_and_hits_in_its_immunity_are_ignored()
    {
        _play.Seconds(4.2);
        _play.PressPlay();
        var boss = Boss;
        var slider = boss.HealthSlider!;
        Assert.True(slider.Owner.ActiveInHierarchy);

        // HitCount runs down from 3 to 0, so after round 1 it must be 2, after round 2 it must be
        // 1, and the third round ends the level.
        for (var hit = 1; hit <= 3; hit++)
        {
            var before = boss.HitCount;
            ThrowAt(boss);
            Assert.True(_play.Until(() => boss.HitCount < before, 2), $"throw {hit} did not hit");
            // This second sword is thrown while the boss is still immune from the first. It gets a
            // second to arrive, and the count must still stand at 3 - hit.
            ThrowAt(boss);
            _play.Seconds(1);
            Assert.Equal(3 - hit, boss.HitCount);
            if (hit < 3) Assert.False(_play.Game.IsGameOver);
            // Lets the immunity run out before the next round; after the third hit it also covers
            // the fall, which comes before the game is over.
            _play.Seconds(2.2);
        }

        Assert.True(_play.Game.IsGameOver);
        Assert.Equal(LevelOutcome.Victory, _play.Record.Levels[^1].Outcome);
        Assert.NotNull(Objects.FindByName("LevelComplete"));
        Assert.False(boss.Owner.ActiveSelf);
        // Either cut will do. A missing object gives null, and null == true is false, so it counts
        // as not shown.
        Assert.True(Objects.FindByName("HorizontalCut")?.ActiveInHierarchy == true || Objects.FindByName("VerticalCut")?.ActiveInHierarchy == true);
    }

    [Fact]
    public void A_boss_strike_costs_a_standing_player_a_life_and_knocks_the_player_back_along_the_blow()
    {
        _play.Seconds(4.2);
        _play.PressPlay();

        // The player is given no input, so the boss has to come up and strike unaided within 30 s.
        Assert.True(_play.Until(() => _play.Game.LifeCount < 3, 30), "the boss never struck");
        var blow = Boss.Transform.Forward;
        // Taken in the frame the life is lost, so the difference measured later holds only the
        // movement after the blow. The direction is saved with it because the boss may turn
        // meanwhile.
        var struck = _play.Player.Transform.Position;
        Assert.True(_play.Player.Get<Duskhand.Platform.Audio.AudioSource>()!.IsPlaying, "the knock-back sound did not play");
        _play.Seconds(0.3);
        var knocked = _play.Player.Transform.Position - struck;

        Assert.Equal(2, _play.Game.LifeCount);
        Assert.True(_play.Player.isImmune);
        Assert.Equal(3, Boss.HitCount);
        // The dot product keeps only the part of the movement along the blow: 0.5 forwards with 1
        // sideways counts as 0.5, and a move towards the boss is negative.
        Assert.True(Vector3.Dot(knocked, blow) > 0.3f, $"the player moved {knocked} after a blow along {blow}");
    }

    [Fact]
    public void The_bosss_health_is_a_wide_named_and_outlined_bar_at_the_top_and_only_the_boss_in_play_shows_one()
    {
        _play.Seconds(4.2);
        _play.PressPlay();
        _play.Seconds(0.5);

        // The bars of bosses not in play are included, otherwise finding a single visible one
        // below would prove little.
        var bars = Objects.FindAll<BossBar>(includeInactive: true);
        Assert.True(bars.Length > 1, "every boss of the campaign has its bar");
        var shown = Assert.Single(bars, b => b.InView && b.Owner.ActiveInHierarchy);
        Assert.Same(Boss.HealthSlider!.Owner, shown.Owner);
        var rect = shown.Get<RectTransform>()!.CanvasRect;
        var canvas = Camera.CanvasSize;
        Assert.True(rect.Width >= 0.8f * canvas.X, $"the bar is {rect.Width} of {canvas.X} wide");
        // Canvas Y grows downwards, so a small Bottom means near the top: on a canvas 1000 high
        // the bar must end before 250.
        Assert.True(rect.Bottom < 0.25f * canvas.Y, "the bar is not at the top of the view");
        Assert.Equal(Boss.DisplayName, shown.nameLabel!.Text);
        Assert.StartsWith("THE ", Boss.DisplayName);
        Assert.NotNull(shown.Owner.Transform.Find("Outline"));
        // Drawn in full strength, not dimmed like a switched-off control: bright red on a dark ground.
        var fill = (Image)shown.Get<Slider>()!.TargetGraphic!;
        Assert.True(fill.DrawColor.R > 0.9f && fill.DrawColor.A > 0.99f);
    }

    [Fact]
    public void The_last_hit_shows_the_fall_before_level_complete()
    {
        _play.Seconds(4.2);
        _play.PressPlay();
        var boss = Boss;
        // One hit is left, so a single throw brings the fall without two rounds of waiting for
        // immunity to pass.
        boss._hitCount = 1;

        ThrowAt(boss);
        Assert.True(_play.Until(() => boss.HitCount == 0, 2), "the throw did not hit");
        // Unscaled time keeps the measured delay right even if TimeScale changes during the fall;
        // the scale must be back at 1 when the level ends.
        var hitAt = _play.Engine.Time.UnscaledTime;
        Assert.True(_play.Until(() => _play.Game.IsGameOver, 5));

        Assert.InRange(_play.Engine.Time.UnscaledTime - hitAt, 1.4, 1.6);
        Assert.Equal(1f, _play.Engine.Time.TimeScale);
        Assert.True(Objects.FindByName("LevelComplete")!.ActiveInHierarchy);
    }

    /// <summary>A sword thrown at the boss's chest from 3 units in front of it.</summary>
    private static void ThrowAt(BossController boss)
    {
        var chest = boss.Transform.Position + Vector3.UnitY * 1.6f;
        // With the boss at the origin facing +Z, the sword starts at (0, 1.6, 3) and looks along
        // (0, 0, -1), straight back at the chest.
        var from = chest + boss.Transform.Forward * 3f;
        var rotation = Rotations.LookRotation(Vector3.Normalize(chest - from));
        SpellCaster.Instance!.CastSpell(Spells.Sword, from, rotation);
    }
}

/// <summary>The victory reward in the shipped game scene.</summary>
[Collection("Engine")]
public sealed class VictoryRewardTests : IDisposable
{
    private readonly PlayWorld _play = new();

    public VictoryRewardTests() => _play.InPlay();

    public void Dispose() => _play.Dispose();

    /// <summary>
    /// A set, because the same coin is found again in many frames; coins that have since left the
    /// scene stay counted.
    /// </summary>
    private readonly HashSet<SceneObject> _coins = new();

    private void CountCoins()
    {
        // The parent's name matters too: an image called Coin outside Reward is not one of the
        // flying coins.
        foreach (var obj in Objects.FindAll<Image>())
            if (obj.Owner.Name.StartsWith("Coin", StringComparison.Ordinal) && obj.Owner.Transform.Parent?.Owner.Name == "Reward") _coins.Add(obj.Owner);
    }

    private void Win()
    {
        // The level ends inside these calls, with no frame needed, so callers can check the
        // outcome at once.
        foreach (var enemy in _play.LiveEnemies()) enemy.Dead(true, "Horizontal");
    }

    [Fact]
    public void A_victory_stores_50_more_before_the_first_coin_moves_and_ten_coins_fly_into_the_counter()
    {
        var before = _play.StoredInt(PlayerPrefsKey.CURRENCY);

        Win();

        Assert.True(_play.Game.IsGameOver);
        // No frame has run since the win, which proves that the money is stored before the coin
        // animation rather than by it.
        Assert.Equal(before + 50, _play.StoredInt(PlayerPrefsKey.CURRENCY));
        Assert.Equal(before + 50, PlayerData.Instance!.Currency);
        var game = _play.Game;
        Assert.True(game.claimRewardsButton!.Owner.ActiveSelf);
        // One rule for the home button: hidden as the screen opens, shown 2 s after the win, and never shown again.
        var home = Objects.FindFirst<LevelComplete>()!._homeButton!;
        Assert.Same(game.homeButton, home);
        Assert.False(home.Owner.ActiveSelf);
        // 150 frames are 2.5 s. Coins are counted before each frame so that short-lived ones are
        // caught on their way.
        for (var i = 0; i < 150; i++)
        {
            CountCoins();
            _play.Frame();
            // The last frame checked is i = 117, or 118/60 = 1.97 s after the win, which leaves a
            // little slack before the 2 s mark.
            if (i < 118) Assert.False(home.Owner.ActiveSelf, $"the home button shows {(i + 1) / 60.0:0.00} s after the win");
        }
        Assert.Equal(10, _coins.Count);
        Assert.True(home.Owner.ActiveSelf, "the home button is not shown 2 s after the win");
        Assert.True(CountConfetti() >= 5, "no confetti bursts");
        // Put away by hand, it stays away: no second reveal (the screen's old one came at 5 s).
        home.Owner.Hide();
        _play.Seconds(4);
        Assert.False(home.Owner.ActiveSelf, "a second rule showed the home button again");
        Assert.Equal((before + 50).ToString(), Objects.FindByName("Amount")!.Get<TextLabel>()!.Text);
        Assert.Empty(_play.Problems);
    }

    [Fact]
    public void The_extra_reward_after_its_rewarded_card_hides_the_claim_button_and_pays_100_more_with_ten_more_coins()
    {
        Win();
        // Gives the first ten coins time to finish. They are not counted here, so the ten expected
        // at the end belong to the extra reward alone.
        _play.Seconds(3);
        var paid = _play.StoredInt(PlayerPrefsKey.CURRENCY);
        var next = Objects.FindByName("Next")!.Get<RectTransform>()!;
        var claimSlot = _play.Game.claimRewardsButton!.Owner.Get<RectTransform>()!.AnchoredPosition;
        var home = _play.Game.homeButton!.Owner.Get<RectTransform>()!;
        // Anchored Y grows upwards, so the largest value is the top of the column.
        Assert.True(next.AnchoredPosition.Y > claimSlot.Y && claimSlot.Y > home.AnchoredPosition.Y, "NEXT LEVEL, the claim and HOME stand in a column");

        Assert.True(UiInput.Click(Objects.FindByName("Claim")!.Get<Button>()!));
        // The click alone pays nothing; the money comes only once the rewarded card has been
        // watched.
        Assert.Equal(paid, _play.StoredInt(PlayerPrefsKey.CURRENCY));
        _play.WatchRewardedAd();

        Assert.Equal(paid + 100, _play.StoredInt(PlayerPrefsKey.CURRENCY));
        Assert.False(_play.Game.claimRewardsButton!.Owner.ActiveSelf);
        // HOME closes up into the claim's place, leaving no hole under NEXT LEVEL.
        Assert.Equal(claimSlot, home.AnchoredPosition);
        for (var i = 0; i < 150; i++)
        {
            CountCoins();
            _play.Frame();
        }
        Assert.Equal(10, _coins.Count);
    }

    private static int CountConfetti() => Confetti().Length;

    private static SceneObject[] Confetti() =>
        Objects.FindAll<Duskhand.Platform.Particles.ParticleSystem>().Select(p => p.Owner).Where(o => o.Name.StartsWith("ConfettiBlast", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void A_victory_bursts_ten_confetti_half_a_second_apart_within_a_unit_of_the_spawn_point()
    {
        Win();
        var spawn = _play.Game.confettiSpawnLocation!.Transform;
        _play.Seconds(2.2);
        // Bursts at 0, 0.5, 1, 1.5 and 2 s make five by 2.2 s. At 4.8 s the tenth, due at 4.5 s,
        // has followed, and the earlier ones must still be in the scene.
        Assert.Equal(5, CountConfetti());

        _play.Seconds(2.6);

        var bursts = Confetti();
        Assert.Equal(10, bursts.Length);
        // The extra 0.001 absorbs rounding for a burst placed right on the edge of the unit.
        Assert.All(bursts, b => Assert.True(Vector3.Distance(b.Transform.Position, spawn.Position) <= 1.001f, "a burst is further than a unit from the spawn point"));
    }
}

/// <summary>Close combat in the shipped game scene.</summary>
[Collection("Engine")]
public sealed class CloseCombatTests : IDisposable
{
    private readonly PlayWorld _play = new();

    public CloseCombatTests() => _play.InPlay();

    public void Dispose() => _play.Dispose();

    [Fact]
    public void A_close_combat_enemy_runs_up_to_a_player_who_stands_still_and_strikes()
    {
        var enemies = _play.LiveEnemies();
        var striker = enemies.First(e => e.isCloseCombat);
        // With the others switched off, a lost life can only be the striker's doing.
        foreach (var other in enemies)
            if (other != striker) other.Owner.SetActive(false);
        var player = _play.Player.Transform;
        // An enemy's position is the middle of its body, so it is raised by half its height to
        // stand on the player's ground.
        var at = player.Position + player.Forward * 7f + Vector3.UnitY * EnemyTemplates.HalfHeight;
        striker.Transform.Position = at;
        striker.Transform.Rotation = Rotations.LookRotation(-player.Forward);
        // The rigid body holds a position of its own, so it is moved together with the transform
        // to keep the two in agreement.
        striker.m_Ragdoll!.m_Rigidbody!.Position = at;

        Assert.True(_play.Until(() => _play.Game.LifeCount < 3, 15), "the enemy never landed a blow");
        // Until stops in the frame the life is lost, so this is the state in which the blow
        // landed.
        Assert.Equal(States.Attack, striker.State);
    }
}
