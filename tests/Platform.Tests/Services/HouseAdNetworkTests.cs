/*
 * Checks the house ad network's loading, cards, rewards and banner, and with them web address
 * parsing and the line-by-line JSON file. The ad tests attach a network to a headless engine,
 * request ads, and run frames or seconds so that loads, countdowns and reports can happen.
 * Reported events gather in one list, whose order the tests compare. Cards are closed through
 * simulated clicks or directly, and a frame must pass before the resulting reports are read. The
 * address and file tests need no engine.
 */
using Duskhand.Platform;
using Duskhand.Platform.Hosting;
using Duskhand.Platform.Services;
using Duskhand.Platform.UI;

namespace Platform.Tests.Services;

[Collection("Engine")]
public sealed class HouseAdNetworkTests : IDisposable
{
    private const string Unit = "2123456789abcdef";
    private readonly HeadlessRunner _run = new();
    private readonly List<AdEvent> _events = new();

    public HouseAdNetworkTests()
    {
        // The scene supplies the event system for the tests that click a card's close button.
        _run.Engine.Scenes.Register("Empty", _ => UiFactory.CreateEventSystem());
        _run.Load("Empty");
    }

    public void Dispose() => _run.Dispose();

    private HouseAdNetwork Network(HouseAdMode mode, int seed = 1)
    {
        var network = new HouseAdNetwork(mode, seed);
        // The listener is attached before anything is requested, so no report is missed.
        network.AdReported += _events.Add;
        // As the engine's ad service the network advances with the runner's frames; the tests here
        // never tick it themselves.
        PlatformServices.Of(_run.Engine).Ads = network;
        return network;
    }

    /// <summary>
    /// Evaluated anew at each use, so it reflects the events received up to that moment.
    /// </summary>
    private IEnumerable<AdEventKind> Kinds => _events.Select(e => e.Kind);

    /// <summary>
    /// Leaves a rewarded card on screen with Loaded and Displayed already reported. The extra 0.1
    /// seconds carries the clock past the load time, and the last frame delivers the display
    /// report.
    /// </summary>
    private HouseAdCard LoadAndShowRewarded(HouseAdNetwork network)
    {
        network.Load(AdFormat.Rewarded, Unit);
        _run.Seconds(HouseAdNetwork.ReadyLoadSeconds + 0.1);
        Assert.True(network.IsReady(AdFormat.Rewarded, Unit));
        network.Show(AdFormat.Rewarded, Unit);
        _run.Frames(1);
        return network.ShownCard!;
    }

    [Fact]
    public void Reports_arrive_in_a_later_frame_never_inside_the_call()
    {
        var network = Network(HouseAdMode.Ready);
        var initialized = 0;
        network.Initialized += () => initialized++;
        network.Initialize();
        // Nothing was loaded, so this show has to fail, but the failure too may only be reported
        // in the next frame.
        network.Show(AdFormat.Interstitial, Unit);
        Assert.Equal(0, initialized);
        Assert.Empty(_events);
        _run.Frames(1);
        Assert.Equal(1, initialized);
        Assert.Equal([AdEventKind.DisplayFailed], Kinds);
    }

    [Fact]
    public void A_rewarded_card_closed_before_its_countdown_ends_pays_nothing()
    {
        var network = Network(HouseAdMode.Ready);
        var card = LoadAndShowRewarded(network);
        _run.Seconds(HouseAdNetwork.RewardCountdownSeconds - 1);
        // CanClose and RewardEarned are separate: a rewarded card can be left early, at the price
        // of the reward.
        Assert.False(card.RewardEarned);
        Assert.True(card.CanClose);
        Assert.True(UiInput.Click(card.CloseButton!));
        _run.Frames(1);
        Assert.Null(network.ShownCard);
        Assert.Equal([AdEventKind.Loaded, AdEventKind.Displayed, AdEventKind.Hidden], Kinds);
    }

    [Fact]
    public void A_rewarded_card_closed_after_its_countdown_pays_then_hides()
    {
        var network = Network(HouseAdMode.Ready);
        var card = LoadAndShowRewarded(network);
        _run.Seconds(HouseAdNetwork.RewardCountdownSeconds + 0.1);
        Assert.True(card.RewardEarned);
        UiInput.Click(card.CloseButton!);
        _run.Frames(1);
        // The reward must come before Hidden, so that a listener acting on Hidden already knows
        // whether it was earned.
        Assert.Equal([AdEventKind.Loaded, AdEventKind.Displayed, AdEventKind.RewardReceived, AdEventKind.Hidden], Kinds);
        // Showing an ad uses it up, and another needs a new load.
        Assert.False(network.IsReady(AdFormat.Rewarded, Unit));
    }

    [Fact]
    public void An_interstitial_card_can_be_closed_only_once_its_short_countdown_ran_out()
    {
        var network = Network(HouseAdMode.Ready);
        network.Load(AdFormat.Interstitial, Unit);
        // One second is more than a Ready load takes, so the ad can be shown.
        _run.Seconds(1);
        network.Show(AdFormat.Interstitial, Unit);
        _run.Frames(1);
        var card = network.ShownCard!;
        // Unlike a rewarded card, an interstitial refuses to close until its countdown is over.
        Assert.False(card.CanClose);
        _run.Seconds(HouseAdNetwork.InterstitialCountdownSeconds);
        Assert.True(card.CanClose);
        UiInput.Click(card.CloseButton!);
        _run.Frames(1);
        Assert.Equal(AdEventKind.Hidden, Kinds.Last());
        Assert.DoesNotContain(AdEventKind.RewardReceived, Kinds);
    }

    [Theory]
    [InlineData(HouseAdMode.Ready, 0.5, true)]
    [InlineData(HouseAdMode.Slow, 6, true)]
    [InlineData(HouseAdMode.Fail, 0.5, false)]
    public void Each_mode_ends_its_loads_as_named(HouseAdMode mode, double seconds, bool loads)
    {
        var network = Network(mode);
        network.Load(AdFormat.Interstitial, Unit);
        // Looks just before and just after the expected end. For Slow that is 5.9 seconds with no
        // event yet, then 6.1 seconds with exactly one.
        _run.Seconds(seconds - 0.1);
        Assert.Empty(_events);
        _run.Seconds(0.2);
        Assert.Equal([loads ? AdEventKind.Loaded : AdEventKind.LoadFailed], Kinds);
    }

    [Fact]
    public void Flaky_loads_fail_about_half_the_time_and_the_same_seed_fails_the_same_ones()
    {
        bool[] Outcomes(int seed)
        {
            // Each run gets a new network, so its random sequence starts again from the seed.
            _events.Clear();
            var network = Network(HouseAdMode.Flaky, seed);
            var results = new bool[40];
            for (var i = 0; i < results.Length; i++)
            {
                network.Load(AdFormat.Interstitial, Unit);
                // Covers the half second a load takes, whether it succeeds or fails.
                _run.Seconds(0.6);
                results[i] = network.IsReady(AdFormat.Interstitial, Unit);
                // A successful load is shown and closed so that the next round starts without a
                // ready ad; otherwise IsReady could report the old one. After a failed load there
                // is no card, hence the null check below.
                if (results[i]) network.Show(AdFormat.Interstitial, Unit);
                _run.Frames(1);
                network.ShownCard?.Close();
                _run.Frames(1);
            }
            return results;
        }

        var first = Outcomes(5);
        // An even chance gives about 20 successes in 40, and the band of 10 either way allows for
        // an uneven seed.
        Assert.InRange(first.Count(ok => ok), 10, 30);
        Assert.Equal(first, Outcomes(5));
    }

    [Fact]
    public void The_banner_shows_after_its_load_and_asks_for_a_strip_below_the_game()
    {
        var network = Network(HouseAdMode.Ready);
        network.CreateBanner("0123456789abcdef", Color.White, 320);
        Assert.False(network.Banner.Shown);
        // Asked for while the banner is still loading, so the request has to be remembered until
        // the load ends.
        network.ShowBanner("0123456789abcdef");
        _run.Seconds(1);
        Assert.True(network.Banner.Shown);
        // The canvas is three times the 320 passed to CreateBanner.
        Assert.Equal(960, network.Banner.CanvasWidth);
        Assert.Equal(150, network.Banner.StripHeight);
    }
}

/// <summary>
/// Covers which texts count as web addresses: only absolute http and https ones, with a query
/// allowed. User details before the host, and spaces or line breaks anywhere, rule an address out,
/// even where a lenient parser would trim or escape them.
/// </summary>
public sealed class WebAddressTests
{
    [Theory]
    [InlineData("https://example.com/more", true)]
    [InlineData("http://example.com/", true)]
    [InlineData("https://example.com/a?b=c&d=e", true)]
    [InlineData("ftp://example.com/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://user:pw@example.com/", false)]
    [InlineData(" https://example.com/", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/\n--x", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    public void Only_plain_http_and_https_addresses_pass(string text, bool passes) =>
        Assert.Equal(passes, WebAddress.TryParse(text, out _));
}

public sealed class JsonLinesFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder, deleted with its
    /// contents afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("duskhand-lines-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Every_line_appended_before_closing_is_on_disk_in_order_and_a_reopened_file_is_appended_to()
    {
        // The folder "sub" does not exist yet, so the file class has to create it.
        var path = Path.Combine(_folder, "sub", "lines.jsonl");
        using (var file = new JsonLinesFile(path))
            for (var i = 0; i < 1000; i++) file.Append($"{{\"n\":{i}}}");
        // Reopening must keep the 1000 lines numbered 0 to 999 and add number 1000 after them,
        // which makes 1001 in all.
        using (var file = new JsonLinesFile(path)) file.Append("{\"n\":1000}");
        var lines = File.ReadAllLines(path);
        Assert.Equal(Enumerable.Range(0, 1001).Select(i => $"{{\"n\":{i}}}"), lines);
    }

    [Fact]
    public void A_file_that_cannot_be_written_reports_its_failure_once()
    {
        // An ordinary file stands where the path needs a folder, so the lines file cannot be
        // created.
        var blocked = Path.Combine(_folder, "blocked");
        File.WriteAllText(blocked, "a file, not a folder");
        var file = new JsonLinesFile(Path.Combine(blocked, "lines.jsonl"));
        file.Append("{}");
        file.Append("{}");
        // Disposed before asking, so any pending write has been tried. Neither the constructor nor
        // Append may throw for the failure; it is handed out by TakeFailure, once for both lines,
        // and is then gone.
        file.Dispose();
        Assert.NotNull(file.TakeFailure());
        Assert.Null(file.TakeFailure());
    }
}
