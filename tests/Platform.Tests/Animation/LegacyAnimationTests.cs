/*
 * Plays clips on LegacyAnimation components inside a headless engine and checks position, events
 * and play state after a set stretch of game time. A test builds its scene object, adds an
 * EventRecorder where events matter, drives frames through _run and then reads the results. Fill
 * supplies a clip whose X equals its progress, so a position tells how far the clip has run.
 * PlayOnce switches its object off from inside the engine for the activation test.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Animation;
using Duskhand.Platform.Hosting;

namespace Platform.Tests.Animation;

/// <summary>
/// The shared collection keeps xUnit from running these tests in parallel with others of the same
/// collection, which matters because GameTime is read statically.
/// </summary>
[Collection("Engine")]
public sealed class LegacyAnimationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own runner, and
    /// it exists before the test body creates scene objects.
    /// </summary>
    private readonly HeadlessRunner _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// X runs from 0 to 1 whatever the length: at 0.4 s of a 0.8 s clip it is 0.5. The End event
    /// sits exactly on the last moment, so it tells whether a pass was completed.
    /// </summary>
    private static AnimationClip Fill(float length = 1f)
    {
        var clip = new AnimationClip("FillAnim", length);
        clip.Position().Add(0, Vector3.Zero).Add(length, Vector3.UnitX);
        clip.AddEvent(length, "End");
        return clip;
    }

    /// <summary>Switches its object off after one pass of the default clip and rewinds the clip when switched off.</summary>
    private sealed class PlayOnce : Behaviour
    {
        /// <summary>
        /// Must be set, with a default clip, before the object is activated, because OnEnabled and
        /// OnDisabled rely on both.
        /// </summary>
        public LegacyAnimation? Animation;

        protected override void OnEnabled() => CallLater(nameof(Off), Animation!.DefaultClip!.Length);

        private void Off() => Owner.SetActive(false);

        protected override void OnDisabled()
        {
            Animation!.Stop();
            Animation[Animation.DefaultClip!.Name]!.Time = 0;
        }
    }

    [Fact]
    public void TheDefaultClipPlaysOnEveryActivationFromTheStart()
    {
        var obj = new SceneObject("Hit");
        // Inactive while it is put together, so that the default clip and PlayOnce.Animation are
        // in place when activation calls OnEnabled.
        obj.SetActive(false);
        var animation = obj.Add<LegacyAnimation>();
        animation.DefaultClip = Fill(0.8f).AddEvent(0.7f, "A");
        obj.Add<PlayOnce>().Animation = animation;
        var events = obj.Add<EventRecorder>();

        // The second round passes the same position check only if the clip starts from 0 again.
        for (var round = 1; round <= 2; round++)
        {
            obj.SetActive(true);
            Assert.True(animation.IsPlaying);
            _run.Seconds(0.4);
            // The tolerance leaves room for one frame, which moves X by about 0.02.
            Assert.Equal(0.5f, obj.Transform.LocalPosition.X, 0.03f);
            _run.Seconds(0.4);
            Assert.False(obj.ActiveSelf);
            // The switch-off is a delayed call, which comes before animation in the frame: the end event is not reached.
            Assert.Equal(round, events.Calls.Count(c => c.Name == "A"));
            Assert.DoesNotContain(events.Calls, c => c.Name == "End");
        }
    }

    [Fact]
    public void AtOneFifthSpeedAOneSecondClipLastsFiveSeconds()
    {
        var obj = new SceneObject("Button");
        var animation = obj.Add<LegacyAnimation>();
        animation.PlayAutomatically = false;
        animation.AddClip(Fill());
        var events = obj.Add<EventRecorder>();
        _run.Frames(1);

        var state = animation["FillAnim"]!;
        Assert.Equal(1f, state.Length);
        // Speed 1 / 5 = 0.2 moves the clip 0.2 s per second, so 2.5 s of play reach clip time 0.5.
        state.Speed = state.Length / 5f;
        state.Time = 0;
        animation.Play("FillAnim");
        var start = GameTime.Time;

        _run.Seconds(2.5);
        Assert.Equal(0.5f, obj.Transform.LocalPosition.X, 0.01f);
        // After 4.95 s the clip stands at 0.99, just short of its end event; the next 0.05 s
        // finish it.
        _run.Seconds(2.45);
        Assert.True(animation.IsPlaying);
        Assert.Empty(events.Calls);
        _run.Seconds(0.05);
        Assert.False(animation.IsPlaying);
        var end = Assert.Single(events.Calls);
        Assert.Equal(5f, end.Time - start, 1e-3f);
        Assert.Equal(1f, obj.Transform.LocalPosition.X, 1e-4f);
        // Finishing puts the state's time back to 0 but leaves the object at the clip's last
        // position.
        Assert.Equal(0f, state.Time);
    }

    [Fact]
    public void SettingTheTimeSkipsEarlierEventsButCallsTheOneAtThatTime()
    {
        var clip = new AnimationClip("Alert", 1f).AddEvent(0.25f, "A").AddEvent(0.5f, "B").AddEvent(0.75f, "A");
        var obj = new SceneObject("Alert");
        var animation = obj.Add<LegacyAnimation>();
        animation.DefaultClip = clip;
        var events = obj.Add<EventRecorder>();
        animation.Stop();
        // Play goes on from a time set while stopped. A at 0.25 lies behind that start, B at 0.5
        // lies exactly on it and counts, and A at 0.75 follows, which gives BA.
        animation["Alert"]!.Time = 0.5f;
        animation.Play();
        _run.Seconds(1);
        Assert.Equal("BA", events.Sequence);
    }

    [Fact]
    public void PlayingOneClipStopsTheOthersAndUnknownNamesAreRefused()
    {
        var obj = new SceneObject("Door");
        var animation = obj.Add<LegacyAnimation>();
        animation.PlayAutomatically = false;
        animation.AddClip(Clips.HoldX("Open", 1, 1f, looping: true));
        animation.AddClip(Clips.HoldX("Close", -1, 1f, looping: true));
        Assert.True(animation.Play("Open"));
        _run.Seconds(0.5);
        // Starting Close stops Open and puts its time back to 0, though Open had run for half a
        // second.
        Assert.True(animation.Play("Close"));
        Assert.False(animation.IsPlayingClip("Open"));
        Assert.Equal(0f, animation["Open"]!.Time);
        _run.Frames(2);
        Assert.Equal(-1f, obj.Transform.LocalPosition.X);

        // An unknown name gives false and a logged warning, not an exception.
        Assert.False(animation.Play("Slam"));
        Assert.Contains(_run.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'Slam'"));
        animation.Stop();
        Assert.False(animation.IsPlaying);
    }

    [Fact]
    public void ALoopingClipPlaysOnAndCallsItsEventsOncePerPass()
    {
        var obj = new SceneObject("Spinner");
        var animation = obj.Add<LegacyAnimation>();
        animation.DefaultClip = new AnimationClip("Spin", 0.5f, looping: true).AddEvent(0.1f, "A");
        var events = obj.Add<EventRecorder>();
        animation.Play();
        // Events fall at 0.1, 0.6, 1.1 and 1.6 s; the fifth would come at 2.1 s, just after the
        // run ends.
        _run.Seconds(2.05);
        Assert.True(animation.IsPlaying);
        Assert.Equal(4, events.Calls.Count);
    }

    [Fact]
    public void CopiesKeepTheirOwnClipStates()
    {
        var template = SceneObject.Template("Alert");
        var animation = template.Add<LegacyAnimation>();
        animation.DefaultClip = Fill();
        var a = Objects.Instantiate(template).Get<LegacyAnimation>()!;
        var b = Objects.Instantiate(template).Get<LegacyAnimation>()!;
        // Speed belongs to the copy's own state, so b keeps 1, while the clip is one object shared
        // by both.
        a["FillAnim"]!.Speed = 3;
        Assert.Equal(1f, b["FillAnim"]!.Speed);
        Assert.Same(a.DefaultClip, b.DefaultClip);
    }
}
