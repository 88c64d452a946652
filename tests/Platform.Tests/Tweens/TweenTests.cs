/*
 * Checks tweens from request to completion: movement, scaling, shakes, punches, values, audio,
 * loops, delays, callbacks, stopping and memory use. Each test creates scene objects, starts
 * tweens through the static Tween calls, advances the runner's clock and compares transforms or
 * recorded callbacks. Expected positions follow from the elapsed share of the duration and the
 * ease. Exact equality is used where a tween must land on its end value, a small tolerance for
 * points on the way.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Hosting;
using Duskhand.Platform.Tweens;

namespace Platform.Tests.Tweens;

/// <summary>
/// The tests work through static game time and tween calls, so they must not run beside others that
/// use an engine.
/// </summary>
[Collection("Engine")]
public sealed class TweenTests : IDisposable
{
    // Frames of 1/64 s add up exactly, so times in the tests land on frames.
    private readonly HeadlessRunner _run = new(frameSeconds: 1.0 / 64);

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Takes a point on the game clock, not a span, so times within a test have to increase. It
    /// relies on the clock moving, so it cannot be used while the time scale is zero.
    /// </summary>
    private void At(double seconds) => _run.Seconds(seconds - GameTime.Time);

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Flies a banner in, shakes it, and flies it back after a pause, chaining by completion callbacks.</summary>
    private sealed class BannerDirector : Behaviour
    {
        public SceneObject Banner = null!;
        public Vector3 Rest;
        public Vector3 Show;
        public float HiddenAt = -1;

        public void Begin() => Tween.MoveTo(Banner, TweenArgs.Of(
            "position", Show, "time", 0.25f, "easetype", EaseType.Linear, "oncomplete", "ShakeBanner", "oncompletetarget", Owner));

        public void ShakeBanner()
        {
            // Only the position shake below has a completion callback; one on this equally long
            // shake as well would start the return twice.
            Tween.ShakeScale(Banner, TweenArgs.Of("amount", new Vector3(0.1f), "Time", 1));
            Tween.ShakePosition(Banner, TweenArgs.Of("amount", new Vector3(0, 3, 0), "Time", 1, "oncomplete", "ReturnBanner", "oncompletetarget", Owner));
        }

        public void ReturnBanner() => Tween.MoveTo(Banner, TweenArgs.Of(
            "position", Rest, "time", 0.25, "delay", 1, "easetype", EaseType.Linear, "oncomplete", "HideBanner", "oncompletetarget", Owner));

        public void HideBanner()
        {
            Banner.SetActive(false);
            HiddenAt = GameTime.Time;
        }
    }

    [Fact]
    public void ChainedMovesAndShakesKeepTheirTimelineAndEndExactlyInPlace()
    {
        var banner = new SceneObject("Banner");
        var director = new SceneObject("Controller").Add<BannerDirector>();
        director.Banner = banner;
        director.Rest = new Vector3(0, 10, 0);
        director.Show = new Vector3(4, 2, 0);
        banner.Transform.Position = director.Rest;
        director.Begin();

        At(0.125);
        // Half of 0.25 seconds has passed, so the banner is midway between (0, 10, 0) and (4, 2,
        // 0).
        Near(new Vector3(2, 6, 0), banner.Transform.Position);
        At(0.25);
        Near(director.Show, banner.Transform.Position);
        // Without this flag a shake that never moved the banner would meet all the limits in the
        // loop.
        var moved = false;
        // The small allowance keeps rounding from adding a frame; the last pass reaches 1.25,
        // where the shakes end.
        while (GameTime.Time < 1.25f - 1e-4f)
        {
            _run.Frames(1);
            var offset = banner.Transform.Position - director.Show;
            Assert.True(offset.X == 0 && offset.Z == 0 && MathF.Abs(offset.Y) <= 3f, $"{offset} at {GameTime.Time}");
            var scale = banner.Transform.LocalScale;
            Assert.InRange(scale.X, 0.9f, 1.1f);
            moved |= offset.Y != 0;
        }
        Assert.True(moved);
        // Compared exactly: a finished shake must put back the rest value itself, not something
        // close to it.
        Assert.Equal(director.Show, banner.Transform.Position);
        Assert.Equal(Vector3.One, banner.Transform.LocalScale);
        At(2.25);
        Assert.Equal(director.Show, banner.Transform.Position);
        // The pause of one second ended at 2.25, so this is halfway through the return.
        At(2.375);
        Near(new Vector3(2, 6, 0), banner.Transform.Position);
        At(2.5);
        Assert.Equal(director.Rest, banner.Transform.Position);
        Assert.False(banner.ActiveSelf);
        Assert.Equal(2.5f, director.HiddenAt, 1e-4f);
    }

    [Fact]
    public void ADelayedMoveStartsFromWhereTheObjectIsWhenTheDelayEnds()
    {
        var obj = new SceneObject("Camera");
        var recorder = obj.Add<CallbackRecorder>();
        Tween.MoveTo(obj, new Vector3(10, 0, 0), 2f, new TweenOptions { Delay = 2, Ease = EaseType.Linear, OnComplete = "Arrived" });
        At(1);
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
        // Moved during the delay. Halfway from (0, 4, 0) to (10, 0, 0) is (5, 2, 0), whereas a
        // start value taken at the request would give (5, 0, 0).
        obj.Transform.Position = new Vector3(0, 4, 0);
        At(3);
        Near(new Vector3(5, 2, 0), obj.Transform.Position);
        At(4);
        Assert.Equal(new Vector3(10, 0, 0), obj.Transform.Position);
        var arrival = Assert.Single(recorder.Calls);
        Assert.Equal(4f, arrival.Time, 1e-4f);
    }

    [Fact]
    public void ALocalMoveWorksInTheParentsSpace()
    {
        var parent = new SceneObject("Holder");
        parent.Transform.Position = new Vector3(100, 0, 0);
        var item = new SceneObject("Item", parent);
        // The target is relative to the parent at x 100, so the item ends at x 104 in the world.
        Tween.MoveTo(item, TweenArgs.Of("position", new Vector3(4, 4, 4), "time", 0.25f, "easetype", EaseType.Linear, "islocal", true));
        At(0.25);
        Assert.Equal(new Vector3(4, 4, 4), item.Transform.LocalPosition);
        Assert.Equal(new Vector3(104, 4, 4), item.Transform.Position);
    }

    [Fact]
    public void APingPongScaleOfTwoAxesPulsesForeverAndLeavesTheThirdAlone()
    {
        var button = new SceneObject("Claim");
        button.Transform.LocalScale = new Vector3(1, 1, 3);
        var recorder = button.Add<CallbackRecorder>();
        // No z is given, so the scale of 3 on that axis must stay.
        Tween.ScaleTo(button, TweenArgs.Of("x", 1.1f, "y", 1.1f, "time", 1, "easetype", EaseType.Linear, "looptype", LoopType.PingPong, "oncomplete", "Done"));
        At(0.5);
        Near(new Vector3(1.05f, 1.05f, 3), button.Transform.LocalScale);
        At(1);
        Near(new Vector3(1.1f, 1.1f, 3), button.Transform.LocalScale);
        At(1.5);
        Near(new Vector3(1.05f, 1.05f, 3), button.Transform.LocalScale);
        At(2);
        Near(new Vector3(1, 1, 3), button.Transform.LocalScale);
        // Ten legs of one second bring the scale back to 1, and a quarter of the eleventh adds
        // 0.025. Completion is reported after each leg, not after each round trip, hence ten
        // calls.
        At(10.25);
        Near(new Vector3(1.025f, 1.025f, 3), button.Transform.LocalScale);
        Assert.Equal(10, recorder.Count("Done"));
    }

    [Fact]
    public void ALoopStartsOverFromTheStartValue()
    {
        var obj = new SceneObject("Spinner");
        Tween.MoveTo(obj, new Vector3(8, 0, 0), 1f, new TweenOptions { Ease = EaseType.Linear, Loop = LoopType.Loop });
        At(0.5);
        Near(new Vector3(4, 0, 0), obj.Transform.Position);
        // A quarter of the second pass is done, so x is 8 * 0.25 = 2; going back and forth instead
        // would give 6.
        At(1.25);
        Near(new Vector3(2, 0, 0), obj.Transform.Position);
        // Starting over reuses the running tween and adds no new one.
        Assert.Equal(1, TweenSystem.Of(_run.Engine).ActiveCount);
    }

    [Fact]
    public void OverlappingShakesShareOneRestValueSoTheyDoNotDrift()
    {
        var counter = new SceneObject("Counter");
        for (var coin = 0; coin < 10; coin++)
        {
            // The requests come about 0.05 seconds apart and each shake lasts 0.1, so neighbours
            // overlap: the first runs from 0.4 to 0.5, the second from about 0.45. A shake that
            // took the scale it found midway as its rest value would leave the counter off 1.
            Tween.ShakeScale(counter, TweenArgs.Of("amount", new Vector3(0.125f, 0.25f, 0), "time", 0.1f, "delay", 0.4f));
            At(0.05 * (coin + 1));
        }
        while (TweenSystem.Of(_run.Engine).ActiveCount > 0)
        {
            _run.Frames(1);
            var s = counter.Transform.LocalScale;
            // The limits are those of a single shake, so overlapping shakes must not add up.
            Assert.InRange(s.X, 0.875f, 1.125f);
            Assert.InRange(s.Y, 0.75f, 1.25f);
            Assert.Equal(1f, s.Z);
        }
        Assert.Equal(Vector3.One, counter.Transform.LocalScale);
    }

    [Fact]
    public void AShakeIsTheSameForTheSameSeed()
    {
        float[] Run(int seed)
        {
            // The runner has to exist before the object, since the object and the tween join the
            // current engine without being handed it. It is disposed before the next run begins.
            using var run = new HeadlessRunner(seed: seed);
            var obj = new SceneObject("Banner");
            Tween.ShakePosition(obj, new Vector3(0, 3, 0), 0.5f);
            var ys = new float[20];
            for (var i = 0; i < ys.Length; i++)
            {
                run.Frames(1);
                ys[i] = obj.Transform.Position.Y;
            }
            return ys;
        }

        Assert.Equal(Run(7), Run(7));
        // A different seed must change the motion; otherwise the first check would also pass for a
        // shake that ignores its seed.
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void APunchSwingsOutByTheAmountAndReturnsExactly()
    {
        var holder = new SceneObject("Holder");
        var recorder = holder.Add<CallbackRecorder>();
        Tween.PunchScale(holder, TweenArgs.Of("x", 1, "y", 1, "time", 1, "oncomplete", "Done"));
        var widest = 0f;
        var narrowest = 9f;
        while (recorder.Count("Done") == 0)
        {
            _run.Frames(1);
            var s = holder.Transform.LocalScale;
            Assert.Equal(s.X, s.Y);
            Assert.Equal(1f, s.Z);
            widest = MathF.Max(widest, s.X);
            narrowest = MathF.Min(narrowest, s.X);
        }
        // The peak of 2 falls at 1/12 of a second, between frames 5 and 6, so no frame need hit it
        // exactly and the range allows for that.
        Assert.InRange(widest, 1.95f, 2.01f);
        // At a quarter of the time the punch stands at about -0.67, which takes the scale down to
        // about 0.33.
        Assert.True(narrowest < 0.5f, "it swings back past the rest size");
        Assert.Equal(Vector3.One, holder.Transform.LocalScale);
        Assert.Equal(1f, recorder.Calls[0].Time, 1e-4f);
    }

    [Fact]
    public void AValueTweenReportsEveryStepAndEndsOnTheEndValue()
    {
        var slider = new SceneObject("Slider");
        var boss = new SceneObject("Boss");
        var recorder = boss.Add<CallbackRecorder>();
        var own = slider.Add<CallbackRecorder>();
        // No completion target is given, so Done goes to the tweened slider, while the updates go
        // to the boss.
        Tween.ValueTo(slider, TweenArgs.Of("from", 3, "to", 2, "time", 0.5f, "onupdate", "Progress", "onupdatetarget", boss, "oncomplete", "Done"));
        At(0.25);
        // With the default ease, half the time leaves 1/32 of the way from 3 to 2, which is
        // 2.03125.
        Assert.Equal(2f + 1f / 32f, recorder.Calls[^1].Value, 1e-4f);
        At(1);
        var values = recorder.Calls.Select(c => c.Value).ToList();
        // Half a second at 64 frames a second gives 32 updates, the last carrying the end value,
        // and none follow after that.
        Assert.Equal(32, values.Count);
        Assert.True(values.Zip(values.Skip(1)).All(p => p.Second <= p.First));
        Assert.Equal(2f, values[^1]);
        var done = Assert.Single(own.Calls);
        Assert.Equal(("Done", 0.5f), (done.Name, done.Time));
    }

    [Fact]
    public void AnAudioTweenRaisesThePitchOfTheSourceOnItsTarget()
    {
        var controller = new SceneObject("Controller");
        var audio = controller.Add<FakeAudio>();
        Tween.AudioTo(controller, TweenArgs.Of("pitch", 2, "time", 2, "easetype", EaseType.EaseInQuad));
        At(1);
        // The quadratic ease has covered 0.5 * 0.5 = 0.25 of the way from 1 to 2 at half time.
        // Volume was not named, so it stays as it was.
        Assert.Equal(1.25f, audio.Pitch, 1e-4f);
        Assert.Equal(1f, audio.Volume);
        At(2);
        Assert.Equal(2f, audio.Pitch);

        var silent = new SceneObject("Silent");
        // Without an audio component the tween must log a message and end, not throw or stay
        // active.
        Tween.AudioTo(silent, 2f, null, 1f);
        _run.Frames(2);
        Assert.Contains(_run.Lines, l => l.Message.Contains("no audio source"));
        Assert.Equal(0, TweenSystem.Of(_run.Engine).ActiveCount);
    }

    [Fact]
    public void DestroyingTheTargetEndsItsTweensWithoutCallbacks()
    {
        var coin = new SceneObject("Coin");
        // The recorder sits on another object, because one on the coin would be destroyed with it
        // and could not show that the callback stayed away.
        var recorder = new SceneObject("Animator").Add<CallbackRecorder>();
        Tween.MoveTo(coin, new Vector3(5, 0, 0), 0.4f, new TweenOptions { OnComplete = "Arrived", OnCompleteTarget = recorder.Owner });
        At(0.2);
        coin.Destroy();
        At(1);
        Assert.Empty(recorder.Calls);
        Assert.Equal(0, TweenSystem.Of(_run.Engine).ActiveCount);
    }

    [Fact]
    public void CompletionCanPassAnArgumentToTheCallback()
    {
        var coin = new SceneObject("Coin");
        var recorder = new SceneObject("Animator").Add<CallbackRecorder>();
        // The callback target is a component here, where other tests pass its scene object; both
        // are accepted.
        Tween.MoveTo(coin, TweenArgs.Of("position", Vector3.One, "time", 0.2f, "oncomplete", "Landed", "oncompletetarget", recorder, "oncompleteparams", coin));
        At(0.25);
        Assert.Same(coin, Assert.Single(recorder.Objects));
    }

    [Fact]
    public void GameTimeTweensStopWithTheClockWhileRealTimeOnesRunOn()
    {
        var scaled = new SceneObject("Scaled");
        var real = new SceneObject("Real");
        Tween.MoveTo(scaled, TweenArgs.Of("position", Vector3.UnitX, "time", 0.25f, "easetype", "linear"));
        Tween.MoveTo(real, TweenArgs.Of("position", Vector3.UnitX, "time", 0.25f, "easetype", "linear", "ignoretimescale", true));
        GameTime.TimeScale = 0;
        // Frames still pass while the game clock stands still: 32 of them are half a second,
        // enough for the real-time tween of 0.25 seconds.
        _run.Frames(32);
        Assert.Equal(Vector3.Zero, scaled.Transform.Position);
        Assert.Equal(Vector3.UnitX, real.Transform.Position);
        GameTime.TimeScale = 1;
        // Sixteen frames are exactly the 0.25 seconds the scaled tween needs, so the halt cost it
        // nothing.
        _run.Frames(16);
        Assert.Equal(Vector3.UnitX, scaled.Transform.Position);
    }

    [Fact]
    public void ATweenWaitsWhileItsTargetIsInactive()
    {
        var obj = new SceneObject("Banner");
        Tween.MoveTo(obj, new Vector3(1, 0, 0), 0.5f, new TweenOptions { Ease = EaseType.Linear });
        At(0.25);
        obj.SetActive(false);
        At(1);
        // Time spent inactive does not count: half of the 0.5 seconds is done at 0.25, and the
        // other half runs from 1 to 1.25.
        Near(new Vector3(0.5f, 0, 0), obj.Transform.Position);
        obj.SetActive(true);
        At(1.25);
        Assert.Equal(new Vector3(1, 0, 0), obj.Transform.Position);
    }

    [Fact]
    public void StoppedTweensEndWhereTheyAreWithoutCallbacks()
    {
        var obj = new SceneObject("Button");
        var recorder = obj.Add<CallbackRecorder>();
        var handle = Tween.MoveTo(obj, new Vector3(1, 0, 0), 1f, new TweenOptions { OnComplete = "Done" });
        Tween.ScaleTo(obj, new Vector3(2, 2, 2), 1f, new TweenOptions { OnComplete = "Done" });
        At(0.5);
        Assert.True(handle.IsRunning);
        handle.Stop();
        Assert.False(handle.IsRunning);
        // Stop by object returns how many tweens it ended. The move was already stopped by its
        // handle, so only the scale is left.
        Assert.Equal(1, Tween.Stop(obj));
        var position = obj.Transform.Position;
        At(2);
        Assert.Equal(position, obj.Transform.Position);
        Assert.Empty(recorder.Calls);
    }

    [Fact]
    public void KeyedParametersIgnoreLetterCaseAndReportWhatTheyCannotUse()
    {
        var obj = new SceneObject("Banner");
        // Each parameter that cannot be used gives a warning naming its key, and the tween runs on
        // without it. As the unreadable delay is dropped, the shake is already visible after 8
        // frames.
        Tween.ShakeScale(obj, TweenArgs.Of("AMOUNT", new Vector3(0.5f), "Time", 0.5, "wobble", 3, "delay", "soon"));
        _run.Frames(8);
        Assert.NotEqual(Vector3.One, obj.Transform.LocalScale);
        Assert.Contains(_run.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'wobble'"));
        Assert.Contains(_run.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'delay'"));
        // Keys and values come in pairs, so a key on its own is an error in the call and throws
        // instead of warning.
        Assert.Throws<ArgumentException>(() => TweenArgs.Of("time"));
        // Saved scenes give eases and loops by number or name.
        foreach (var ease in new object[] { EaseType.Linear, 21, "linear" })
            Assert.Equal(EaseType.Linear, TweenArgs.Of("easetype", ease).Options("test").Ease);
        Assert.Equal(LoopType.PingPong, TweenArgs.Of("looptype", 2).Options("test").Loop);
    }

    [Fact]
    public void TheDefaultEaseIsEaseOutExpo()
    {
        var display = new SceneObject("Currency");
        var recorder = display.Add<CallbackRecorder>();
        Tween.ValueTo(display, 0, 100, 2f, new TweenOptions { OnUpdate = "Progress" });
        At(1);
        // Half the time covers 1 - 2^-5 of the way, so 100 * 0.96875 = 96.875.
        Assert.Equal(96.875f, recorder.Calls[^1].Value, 1e-3f);
    }

    [Fact]
    public void RunningAndRequestingTweensAllocatesNothingOnceThePoolHasGrown()
    {
        var objects = Enumerable.Range(0, 300).Select(i => new SceneObject("T" + i)).ToArray();
        var receiver = objects[0].Add<CallbackRecorder>();
        // These tweens loop without end, so the measured frames always have 300 of them to update,
        // each calling back by name.
        foreach (var obj in objects)
            Tween.MoveTo(obj, Vector3.One, 0.5f, new TweenOptions { Loop = LoopType.PingPong, OnUpdate = "Done", OnUpdateTarget = receiver.Owner });
        // Requests 20 short tweens. The options are created inside the measured rounds, so
        // TweenOptions must not cost a heap object either.
        void Burst()
        {
            for (var i = 0; i < 20; i++)
                Tween.ValueTo(objects[i], 0, 1, 0.1f, new TweenOptions { OnUpdate = "Progress", OnUpdateTarget = receiver.Owner });
        }
        // Lets the pool and any other lasting storage reach full size. Ten frames are about 0.156
        // seconds, longer than the 0.1 of a burst, so each burst ends before the next and can be
        // reused.
        for (var warm = 0; warm < 4; warm++)
        {
            Burst();
            _run.Frames(10);
        }
        // The recorder's own list would otherwise grow during the measurement and be counted. A
        // round adds roughly 3,100 calls, about 25,000 over all eight. Reserving allocates memory
        // itself, so it comes before the first reading.
        receiver.Calls.Capacity = 100_000;
        // Counts only this thread's allocations, so other threads do not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 4; round++)
        {
            Burst();
            _run.Frames(10);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
