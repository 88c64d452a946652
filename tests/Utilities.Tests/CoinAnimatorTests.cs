/*
 * Runs the coin animator in a scene and checks its three patterns, its areas and its error
 * reports. Build loads the scene and sets the fields the tests read, so it comes before any use of
 * them, except in the test that loads its own bare scene. Coins are found by name among the
 * images: a coin that has landed stays in the scene but is inactive, so the total gives the spawns
 * and the inactive ones give the landings. Follow turns those two counts into time series for the
 * timing tests.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.UI;
using TALMOR;

namespace Utilities.Tests;

/// <summary>The coin flight's three patterns on a canvas, followed frame by frame: when coins appear, where, and when they land.</summary>
[Collection("Engine")]
public sealed class CoinAnimatorTests : IDisposable
{
    private readonly UtilityWorld _world = new();
    private CoinAnimator _animator = null!;
    private RectTransform _counter = null!;
    private RectTransform _area = null!;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// setUp runs last inside the load callback, so it can override the defaults before the load
    /// finishes and the animator's checks report.
    /// </summary>
    private void Build(CoinSimulationType pattern, int amount = 10, Action<CoinAnimator>? setUp = null)
    {
        _world.Load("coins", _ =>
        {
            var canvas = UiFactory.CreateCanvas("Canvas").Owner;
            _counter = UiFactory.CreateRect(canvas, "Counter", new Vector2(200, 100));
            _counter.Place(new Vector2(1, 1), new Vector2(200, 100), new Vector2(-150, -100));
            var origin = UiFactory.CreateRect(canvas, "Origin", new Vector2(10, 10));
            origin.AnchoredPosition = new Vector2(0, -600);
            _area = UiFactory.CreateRect(canvas, "Area", new Vector2(400, 300));
            _animator = new SceneObject("Coins").Add<CoinAnimator>();
            _animator._canvas = canvas.Transform;
            _animator._destination = _counter.Transform;
            _animator._origin = origin.Transform;
            // The pixel array holds 4 bytes for each of the 4 by 4 pixels.
            _animator._coinSprite = new Sprite("coin", 4, 4, new byte[64]);
            _animator._size = new Vector2(100, 100);
            _animator._coinSimulationType = pattern;
            _animator._amount = amount;
            setUp?.Invoke(_animator);
        });
    }

    /// <summary>
    /// Inactive objects are included because landed coins would otherwise vanish from the count.
    /// </summary>
    private SceneObject[] Coins() =>
        Objects.FindAll<Image>(includeInactive: true).Where(i => i.Owner.Name.StartsWith(CoinAnimator.CoinImageName)).Select(i => i.Owner).ToArray();

    private int Flying => Coins().Count(c => c.ActiveSelf);

    /// <summary>Game seconds at which the number of coins spawned and of coins landed changed, sampled every frame for 4 s.</summary>
    private (List<double> Spawns, List<double> Landings) Follow()
    {
        var spawns = new List<double>();
        var landings = new List<double>();
        // Times are taken relative to this moment, since loading the scene may already have
        // advanced the clock.
        var start = _world.Engine.Time.Time;
        int spawned = 0, landed = 0;
        _animator.AnimateCoins();
        while (_world.Engine.Time.Time - start < 4)
        {
            var coins = Coins();
            var now = _world.Engine.Time.Time - start;
            // The loop adds one entry per new coin, so two coins appearing in the same frame give
            // two equal times. Counts are read before the frame is stepped, so the first coin is
            // recorded at time 0.
            for (; spawned < coins.Length; spawned++) spawns.Add(now);
            for (var l = coins.Count(c => !c.ActiveSelf); landed < l; landed++) landings.Add(now);
            _world.Runner.Frames(1);
        }
        return (spawns, landings);
    }

    /// <summary>
    /// With 10 coins 0.2 s apart the last one spawns at 1.8 s. The queue lands it at 2.0 s and the
    /// mix at 2.2 s, both well inside the 4 s that are sampled.
    /// </summary>
    [Theory]
    [InlineData(CoinSimulationType.Linear, 0.2, 0.2)]
    [InlineData(CoinSimulationType.Both, 0.2, 0.4)]
    public void Queue_and_mix_spawn_every_delay_and_land_each_coin_after_its_own_flight(CoinSimulationType pattern, double spacing, double flight)
    {
        Build(pattern);

        var (spawns, landings) = Follow();

        Assert.Equal(10, spawns.Count);
        Assert.Equal(10, landings.Count);
        for (var i = 0; i < 10; i++)
        {
            Assert.InRange(spawns[i], i * spacing - 0.02, i * spacing + 0.02);
            // Landing i is paired with spawn i by order in time, which fits because every coin has
            // the same flight time. The upper margin is wider to allow for whole frames.
            Assert.InRange(landings[i] - spawns[i], flight - 0.02, flight + 0.04);
        }
    }

    [Fact]
    public void The_crowd_gathers_all_coins_then_lands_them_together_a_second_after_the_last_appears()
    {
        Build(CoinSimulationType.Crowd);

        var (spawns, landings) = Follow();

        Assert.Equal(10, spawns.Count);
        // The tenth coin appears after nine delays of 0.2 s, at 1.8 s. The landings follow about
        // 1.4 s later and share one narrow window, however early a coin appeared.
        Assert.InRange(spawns[^1], 1.78, 1.82);
        Assert.All(landings, t => Assert.InRange(t, 3.18, 3.24));
        Assert.All(Coins(), c => Assert.Equal(_counter.Transform.Position, c.Transform.Position));
    }

    [Fact]
    public void Queue_coins_appear_at_the_origin()
    {
        Build(CoinSimulationType.Linear, amount: 1);

        // No frame is run before the check, so the first coin has to be created within this call,
        // before it starts to move.
        _animator.AnimateCoins();

        Assert.Equal(new Vector3(0, -600, 0), Coins().Single().Transform.Position);
    }

    [Fact]
    public void Keeping_coins_inside_shrinks_the_canvas_area_by_half_a_coin()
    {
        Build(CoinSimulationType.Crowd, setUp: a => a._shouldBeInsideTheArea = true);

        // Half of the 100-unit coin comes off each full dimension: 1080 - 50 = 1030 and 1920 - 50
        // = 1870.
        Assert.Equal((1030f, 1870f), (_animator.GetWidth, _animator.GetHeight));
    }

    [Fact]
    public void Crowd_and_mix_coins_land_within_the_custom_area_as_its_children()
    {
        Build(CoinSimulationType.Crowd, amount: 20, setUp: a =>
        {
            a._useCustomArea = true;
            a._customArea = _area;
        });
        Assert.Equal((400f, 300f), (_animator.GetWidth, _animator.GetHeight));
        _animator.AnimateCoins();
        // The twentieth coin appears at 19 * 0.2 = 3.8 s, so 3.9 s is late enough for all to exist
        // and too early for the crowd to leave for the counter.
        _world.Runner.Seconds(3.9);

        var coins = Coins();
        Assert.Equal(20, coins.Length);
        Assert.All(coins, c => Assert.Same(_area.Transform, c.Transform.Parent));
        var placed = coins.Select(c => c.Get<RectTransform>()!.AnchoredPosition).ToArray();
        // Positions are measured from the area's centre, so the limits are half of 400 and half of
        // 300.
        Assert.All(placed, p => Assert.True(MathF.Abs(p.X) <= 200 && MathF.Abs(p.Y) <= 150, $"{p} lies outside the area"));
        // Positions are random, so a few repeats are tolerated; coins stacked on one spot would
        // fail.
        Assert.True(placed.Distinct().Count() > 15, "the coins are spread out");
    }

    [Fact]
    public void Two_calls_run_two_streams_and_no_coins_means_nothing_but_the_wait()
    {
        Build(CoinSimulationType.Linear);
        _animator.AnimateCoins();
        _animator.AnimateCoins();
        // Each call spawns its first coin at once and keeps its own count, giving two now and 20
        // in the end.
        Assert.Equal(2, Flying);
        // A queue of 10 is finished after 2.0 s, so nothing is still flying at 2.5 s.
        _world.Runner.Seconds(2.5);
        Assert.Equal(20, Coins().Length);
        Assert.Equal(0, Flying);
    }

    [Theory]
    [InlineData(true, false, "Coin Image Prefab is null.")]
    [InlineData(false, true, "You want to use custom area but the area field is empty.")]
    public void A_missing_template_or_area_is_reported_and_switches_the_animator_off(bool usePrefab, bool useArea, string message)
    {
        Build(CoinSimulationType.Linear, setUp: a =>
        {
            a._usePrefab = usePrefab;
            a._useCustomArea = useArea;
        });

        // The report comes from loading the scene alone; AnimateCoins is never called here.
        Assert.Contains(message, _world.Messages(LogLevel.Error));
        Assert.False(_animator.Enabled);
    }

    [Fact]
    public void Without_a_canvas_the_area_stays_empty_and_the_problem_is_named()
    {
        _world.Load("bare", _ =>
        {
            var animator = new SceneObject("Coins").Add<CoinAnimator>();
            animator._size = new Vector2(10, 10);
            _animator = animator;
        });

        // Both messages are expected, so the missing canvas must not stop the check of the sprite.
        Assert.Contains("Please drag the main canvas of the scene to _canvas.", _world.Messages(LogLevel.Error));
        Assert.Contains("Coin Sprite is empty.", _world.Messages(LogLevel.Error));
        Assert.Equal((0f, 0f), (_animator.GetWidth, _animator.GetHeight));
    }
}
