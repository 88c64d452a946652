/*
 * Drives AdManager through FakeAdNetwork, which ends a load or closes an ad when the test says so
 * and reports it on the next tick. The constructor puts that network into the engine's platform
 * services before Start loads the scene, so the manager finds it from its first frame. Level
 * builds the small scene the ads act on and notes each build in _loads, which lets a test count
 * scene loads. Tests usually call Start, make an ad ready, set Timevar to the seconds wanted since
 * the last ad, then show, close and let frames run.
 */
using TALMOR;
using Duskhand.Platform;
using Duskhand.Platform.Audio;
using Duskhand.Platform.Services;
using Duskhand.Platform.UI;
using TALMOR.Duskhand;

namespace Game.Tests.Services;

/// <summary>The ad manager against a network the test drives, on a clock of eighths of a second so waits come out exact.</summary>
[Collection("Engine")]
public sealed class AdManagerTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so summed frames give exact times: 120 frames are
    /// 15 s with no rounding, and the tests can compare times for equality.
    /// </summary>
    private const double Frame = 0.125;
    private readonly GameWorld _world = new(onDisk: true, frameSeconds: Frame);
    private readonly FakeAdNetwork _network;
    private readonly List<string> _loads = new();

    public AdManagerTests()
    {
        _network = new FakeAdNetwork(() => _world.Engine.Time.Time);
        PlatformServices.Of(_world.Engine).Ads = _network;
        _world.Engine.Scenes.Register("Level", _ => Level());
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looked up at each use, because no manager exists until Start has built the level.
    /// </summary>
    private AdManager Ads => AdManager.Instance;

    // A level's worth of what the ads act on: sections to advance through, the scene switcher, and the alerts.
    private void Level()
    {
        // The menu scene registered by one test writes to the same list, so _loads holds the order
        // in which scenes were built.
        _loads.Add("Level");
        new SceneObject("AdManager").Add<AdManager>();
        var levels = new SceneObject("LevelController").Add<LevelController>();
        // Five sections leave room to go from stored level 0 to 1. They start inactive, so none is
        // on before LevelController has chosen.
        levels.levels = Enumerable.Range(0, 5).Select(i => (SceneObject?)new SceneObject($"Section {i}")).ToArray();
        foreach (var section in levels.levels) section!.SetActive(false);
        new SceneObject("LevelManager").Add<LevelManager>();
        AlertContent.Build();
        var canvas = UiFactory.CreateCanvas().Owner;
        var ads = canvas.Add<EndScreenAds>();
        var next = UiFactory.CreateButton(canvas, "Next", new System.Numerics.Vector2(400, 150));
        next.Shortcut = "Return";
        next.OnClick.Add(ads, nameof(EndScreenAds.Next));
        UiFactory.CreateEventSystem();
    }

    private void Start()
    {
        _world.Runner.Load("Level");
        _world.Frames(2);
    }

    /// <summary>
    /// Falls back to 0, so a test that expects 0 passes both when the index was never written and
    /// when it was written as 0.
    /// </summary>
    private int StoredLevel => _world.StoreOnDisk().GetInt(PlayerPrefsKey.LEVEL_INDEX, 0);

    /// <summary>
    /// Pairs each time with the one after it, so n times give n - 1 gaps: 0, 2, 6 become 2, 4.
    /// </summary>
    private static double[] Gaps(IEnumerable<double> times)
    {
        var t = times.ToArray();
        return t.Zip(t.Skip(1), (a, b) => b - a).ToArray();
    }

    [Fact]
    public void Start_up_gives_the_key_shows_the_banner_and_loads_one_ad_of_each_kind()
    {
        Start();
        Assert.Equal(BuildSettings.Placeholder.AdSdkKey, _network.Key);
        Assert.True(_network.BannerShown);
        Assert.Equal([AdFormat.Interstitial, AdFormat.Rewarded], _network.Loads.Select(l => l.Format));
    }

    [Fact]
    public void Failed_loads_wait_2_4_8_16_32_64_64_seconds_and_one_success_starts_the_count_again()
    {
        // With this set to false each load queues its own failure, so the retries go on without
        // help from the test.
        _network.LoadsSucceed = false;
        Start();
        // The waits add up to 190 s, and the extra second lets the eighth load start and fail.
        // Eight loads give the seven gaps below and an attempt count of 8.
        _world.Runner.Seconds(2 + 4 + 8 + 16 + 32 + 64 + 64 + 1);
        var interstitials = _network.Loads.Where(l => l.Format == AdFormat.Interstitial).Select(l => l.Time).ToArray();
        Assert.Equal([2.0, 4, 8, 16, 32, 64, 64], Gaps(interstitials));
        Assert.Equal(8, Ads.InterstitialretryAttempt);
        Assert.Equal([2.0, 4, 8, 16, 32, 64, 64], Gaps(_network.Loads.Where(l => l.Format == AdFormat.Rewarded).Select(l => l.Time)));

        // Null leaves a load pending. The wait after the eighth failure is again 64 s, so running
        // that long starts one more load, which the test then ends with success.
        _network.LoadsSucceed = null;
        _world.Runner.Seconds(64);
        _network.Finish(AdFormat.Interstitial, loaded: true);
        _world.Frames(1);
        Assert.Equal(0, Ads.InterstitialretryAttempt);

        _network.LoadsSucceed = false;
        var failedAt = _world.Engine.Time.Time;
        Ads.LoadInterstitial();
        // Three seconds cover the frame in which the failure is heard and the 2 s wait, but not
        // the 4 s wait that follows, so the last two loads are the manual one and its first retry.
        _world.Runner.Seconds(3);
        var last = _network.Loads.Where(l => l.Format == AdFormat.Interstitial).Select(l => l.Time).TakeLast(2).ToArray();
        // Asked outside a frame, the failure is heard one frame later; the wait from there is 2 s again.
        Assert.Equal([failedAt, failedAt + Frame + 2], last);
    }

    [Fact]
    public void An_interstitial_shows_only_after_more_than_15_seconds_since_the_last_one_closed()
    {
        Start();
        _network.MakeReady(AdFormat.Interstitial);
        Ads.Timevar = 20;
        Assert.True(Ads.TryShowInterstitial(InterstitialID.Restart));
        _network.Close(AdFormat.Interstitial, watched: true);
        _world.Frames(1);
        Assert.Equal(0, Ads.Timevar);

        // Showing an ad uses up its ready mark, so it is set again here. Otherwise the refusal
        // below could come from a missing ad and not from the pacing.
        _network.MakeReady(AdFormat.Interstitial);
        _world.Frames((int)(15 / Frame));
        Assert.Equal(15f, Ads.Timevar);
        // Exactly 15 s is still too soon. One more frame makes it 15.125 s, and the same call
        // succeeds.
        Assert.False(Ads.TryShowInterstitial(InterstitialID.Next));
        _world.Frames(1);
        Assert.True(Ads.TryShowInterstitial(InterstitialID.Next));
        Assert.Equal(InterstitialID.Next, Ads.SelectedInterstitialID);
    }

    [Theory]
    [InlineData(InterstitialID.Next, 1, "Level")]
    [InlineData(InterstitialID.Home, 0, SceneNames.MenuScene)]
    [InlineData(InterstitialID.Restart, 0, "Level")]
    public void Closing_an_interstitial_goes_where_its_button_leads_and_next_advances_the_stored_level_once(InterstitialID id, int level, string scene)
    {
        _world.Engine.Scenes.Register(SceneNames.MenuScene, _ => _loads.Add(SceneNames.MenuScene));
        Start();
        // Paused by hand while no SOUND setting is stored, so the false expected at the end shows
        // that the pause does not outlast the ad.
        AudioOutput.Paused = true;
        _network.MakeReady(AdFormat.Interstitial);
        Ads.Timevar = 16;
        Ads.ShowInterstitial(id);
        // The ad stays open for these 3 s, and the single entry in _loads proves that the scene
        // change waits for the close, not for the show.
        _world.Runner.Seconds(3);
        Assert.Single(_loads);

        _network.Close(AdFormat.Interstitial, watched: true);
        _world.Runner.Seconds(1.5);
        Assert.Equal(["Level", scene], _loads);
        // Only Next moves the stored index, and a second advance for the same close would leave 2
        // here.
        Assert.Equal(level, StoredLevel);
        Assert.False(AudioOutput.Paused);
        Assert.Contains("Interstitial ad closed", _world.Messages(LogLevel.Info));
    }

    [Fact]
    public void An_interstitial_that_fails_to_display_goes_nowhere_reloads_and_leaves_the_pacing_running()
    {
        Start();
        _network.MakeReady(AdFormat.Interstitial);
        _network.DisplayFails = true;
        Ads.Timevar = 16;
        var loads = _network.Loads.Count;
        Ads.ShowInterstitial(InterstitialID.Next);
        _world.Runner.Seconds(2);
        Assert.Single(_loads);
        Assert.Equal(0, StoredLevel);
        // The clock went on from 16 to about 18. Had the failed display counted as a shown ad, it
        // would have started again from 0 and be near 2.
        Assert.True(Ads.Timevar > 17);
        Assert.Equal(loads + 1, _network.Loads.Count);
        Assert.False(Ads.IsBusy);

        _network.DisplayFails = false;
        _network.MakeReady(AdFormat.Interstitial);
        // Shows that the failure left neither the busy state nor the pacing in the way: with a new
        // ad ready, the next attempt works at once.
        Assert.True(Ads.TryShowInterstitial(InterstitialID.Next));
    }

    [Fact]
    public void Without_an_interstitial_next_goes_on_by_itself_and_a_second_press_of_return_changes_nothing()
    {
        // No ad is made ready, so Next has to lead on without one. Each key state is followed by a
        // frame so that the input is seen as two separate presses.
        Start();
        _world.Engine.Input.FeedKey("Return", true);
        _world.Frames(1);
        _world.Engine.Input.FeedKey("Return", false);
        _world.Frames(1);
        _world.Engine.Input.FeedKey("Return", true);
        _world.Frames(1);
        _world.Engine.Input.FeedKey("Return", false);
        _world.Runner.Seconds(1.5);

        // A second press that counted would leave 2 here.
        Assert.Equal(1, StoredLevel);
        Assert.Equal(2, _loads.Count);
    }

    [Fact]
    public void A_press_while_an_interstitial_is_up_is_ignored()
    {
        Start();
        _network.MakeReady(AdFormat.Interstitial);
        Ads.Timevar = 16;
        var next = Objects.FindByName("Next")!.Get<Button>()!;
        Assert.True(UiInput.Click(next));
        // The button itself accepts this click, so the press must be dropped behind it. The first
        // show used up the ready ad, and without the busy check this press could advance the level
        // as if there were no ad.
        Assert.True(UiInput.Click(next));
        _world.Runner.Seconds(2);
        Assert.Single(_network.Shown);
        Assert.Single(_loads);
        Assert.Equal(0, StoredLevel);
    }

    [Fact]
    public void A_rewarded_ad_that_is_not_ready_raises_the_alert_and_keeps_the_last_reward_kind()
    {
        Start();
        // Set to a kind other than the one asked for, so that an early overwrite by the refused
        // request would show.
        Ads.SelectedID = RewardID.ExtraRewards;
        Ads.ShowRewardedAd(RewardID.Revive);
        Assert.Equal(RewardID.ExtraRewards, Ads.SelectedID);
        var alert = Objects.FindAll<Alert>().Single();
        Assert.Equal(AdManager.NotAvailable, alert.alertText!.Text);
        Assert.Empty(_network.Shown);
    }

    [Fact]
    public void A_rewarded_ad_closed_before_its_end_only_loads_the_next()
    {
        Start();
        _network.MakeReady(AdFormat.Rewarded);
        var loads = _network.Loads.Count;
        Ads.ShowRewardedAd(RewardID.WatchAndEarn);
        _world.Frames(1);
        // Closing unwatched reports only Hidden, with no RewardReceived before it, so the next
        // load is expected but not the reward's message.
        _network.Close(AdFormat.Rewarded, watched: false);
        _world.Runner.Seconds(1);
        Assert.Equal(loads + 1, _network.Loads.Count);
        Assert.DoesNotContain(_world.Messages(LogLevel.Info), m => m.Contains("pays nothing"));

        _network.MakeReady(AdFormat.Rewarded);
        Ads.ShowRewardedAd(RewardID.WatchAndEarn);
        _world.Frames(1);
        _network.Close(AdFormat.Rewarded, watched: true);
        _world.Frames(1);
        // The reward and the close arrive in the same tick, yet the manager stays busy a little
        // longer. It is free, with the reward handled, within the next quarter second.
        Assert.True(Ads.IsBusy);
        _world.Runner.Seconds(0.25);
        Assert.False(Ads.IsBusy);
        Assert.Contains(_world.Messages(LogLevel.Info), m => m.Contains("pays nothing"));
    }

    [Fact]
    public void Every_full_screen_ad_holds_off_the_next_interstitial_and_leaves_the_sound_as_the_setting_has_it()
    {
        // Sound off, as the settings panel stores it; the cards never touch the sound, so closing one must not either.
        PlayerPrefs.SetBool(PlayerPrefsKey.SOUND, true);
        AudioOutput.Paused = true;
        Start();
        Ads.Timevar = 20;
        _network.MakeReady(AdFormat.Rewarded);
        Ads.ShowRewardedAd(RewardID.WatchAndEarn);
        _world.Frames(1);
        _network.Close(AdFormat.Rewarded, watched: true);
        _world.Frames(1);
        Assert.True(AudioOutput.Paused, "a rewarded card's close turned the sound on");

        _network.MakeReady(AdFormat.Interstitial);
        _world.Runner.Seconds(8);
        // Timevar stood at 20 before the rewarded ad, so this refusal shows that its close set the
        // clock back. After 7.5 s more it is past 15 and the interstitial may show.
        Assert.False(Ads.TryShowInterstitial(InterstitialID.Restart), "an interstitial 8 s after a rewarded card");
        _world.Runner.Seconds(7.5);
        Assert.True(Ads.TryShowInterstitial(InterstitialID.Restart));
        _network.Close(AdFormat.Interstitial, watched: true);
        _world.Frames(1);
        Assert.True(AudioOutput.Paused, "an interstitial's close turned the sound on");
    }

    [Fact]
    public void The_ad_manager_survives_a_scene_load_and_the_new_scene_copy_removes_itself()
    {
        Start();
        var first = Ads;
        first.Timevar = 3;
        _world.Runner.Load("Level");
        _world.Frames(2);
        Assert.Same(first, AdManager.Instance);
        Assert.Single(Objects.FindAll<AdManager>());
        Assert.Single(Objects.FindAll<AlertManager>());
        // The clock keeps its value over the load. Still only two ad loads below means that the
        // copy removed itself before asking for ads of its own.
        Assert.True(first.Timevar > 3);
        Assert.Equal(2, _network.Loads.Count);
    }
}
