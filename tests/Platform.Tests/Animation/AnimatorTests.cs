/*
 * Runs animators in a headless engine and checks the states, poses, events and root motion that
 * come out. A test typically builds an AnimatorController in code, puts it on an object (often
 * through Hands), changes parameters between frames and lets the runner advance. Transitions are
 * judged while a frame runs, so a changed parameter shows in the state only after Frames or
 * Seconds. Many tests run one frame first to enter the default state, so that the seconds that
 * follow count from a known moment. The runner _run is new for each test and disposed after it.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Animation;
using Duskhand.Platform.Hosting;

namespace Platform.Tests.Animation;

[Collection("Engine")]
public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessRunner _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>Idle ⇄ Attack on the "Attack" parameter; the attack clip lasts 0.5 s and casts spell 3 at 0.2 s.</summary>
    private static AnimatorController HandsController(string kind)
    {
        var c = new AnimatorController("Hands");
        switch (kind)
        {
            case "int": c.AddInt("Attack"); break;
            case "bool": c.AddBool("Attack"); break;
            default: c.AddTrigger("Attack"); break;
        }
        var idle = c.AddState("Idle", Clips.HoldX("Idle", 0));
        var attackClip = Clips.HoldX("Swing", 1, 0.5f, looping: false).AddEvent(0.2f, "CastSpell", 3);
        var attack = c.AddState("Attack", attackClip);
        var toAttack = c.AddTransition(idle, attack);
        // The int needs a comparison with 1, while the bool and the trigger share WhenTrue.
        if (kind == "int") toAttack.WhenEquals("Attack", 1);
        else toAttack.WhenTrue("Attack");
        // No parameter is involved on the way back: exit time 1 is one full pass of the clip, so
        // Attack returns to Idle by itself after 0.5 s.
        c.AddTransition(attack, idle).AfterExitTime(1f);
        return c;
    }

    /// <summary>
    /// Puts the animator, a recorder for its events and a pulse on one object. The pulse does
    /// nothing until Requested is set, so tests that don't need it can ignore it.
    /// </summary>
    private (Animator Animator, EventRecorder Events, OneFramePulse Pulse) Hands(AnimatorController controller)
    {
        var obj = new SceneObject("Hands");
        var animator = obj.Add<Animator>();
        animator.Controller = controller;
        var events = obj.Add<EventRecorder>();
        var pulse = obj.Add<OneFramePulse>();
        pulse.Target = animator;
        return (animator, events, pulse);
    }

    [Theory]
    [InlineData("int")]
    [InlineData("bool")]
    [InlineData("trigger")]
    public void AParameterHeldForOneFrameStartsTheAttackAndItsEventFiresOnce(string kind)
    {
        var (animator, events, pulse) = Hands(HandsController(kind));
        _run.Frames(3);
        Assert.Equal("Idle", animator.CurrentStateName);

        // The pulse sets the parameter in the next frame's OnFrame and takes it back one frame
        // later. The animator must therefore judge its transitions after OnFrame within the same
        // frame, or the attack could be missed.
        pulse.Requested = kind;
        _run.Frames(1);
        var attackFrame = GameTime.FrameCount;
        var attackTime = GameTime.Time;
        Assert.Equal("Attack", animator.CurrentStateName);
        _run.Frames(1);
        Assert.False(animator.GetBool(OneFramePulse.AttackId), "the pulse is over, or the trigger was consumed");

        // One second outlasts the 0.5 s attack, so this also shows that the event doesn't fire
        // again and that the state has returned to Idle.
        _run.Seconds(1);
        var cast = Assert.Single(events.Calls);
        Assert.Equal(("CastSpell", "3"), (cast.Name, cast.Argument));
        // The event comes in the first frame whose time is at least 0.2 s after the state was entered.
        Assert.InRange(cast.Time - attackTime, 0.2f - 1e-4f, 0.2f + 1f / 60f);
        Assert.True(cast.Frame > attackFrame);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void AParameterSetBeforeTheAnimatorsFirstFrameIsSeenInThatFrame()
    {
        var (animator, _, _) = Hands(HandsController("trigger"));
        // No frame has run yet, so the trigger has to survive the animator's start and still move
        // it out of Idle in its first frame.
        animator.SetTrigger("Attack");
        _run.Frames(1);
        Assert.Equal("Attack", animator.CurrentStateName);
    }

    [Fact]
    public void ATriggerIsConsumedOnlyByTheTransitionTaken()
    {
        var c = new AnimatorController();
        c.AddTrigger("Hit").AddBool("Locked");
        var idle = c.AddState("Idle");
        var hit = c.AddState("Hit", Clips.HoldX("Hit", 1, 0.25f, looping: false));
        // Both conditions must hold at once. While Locked is true the trigger alone can't start
        // the transition, and it must not be used up by the failed attempts.
        c.AddTransition(idle, hit).WhenTriggered("Hit").WhenFalse("Locked");
        c.AddTransition(hit, idle).AfterExitTime(1);
        var (animator, _, _) = Hands(c);
        _run.Frames(2);

        animator.SetBool("Locked", true);
        animator.SetTrigger("Hit");
        _run.Frames(5);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.True(animator.GetBool("Hit"), "a trigger waits until a transition takes it");

        animator.SetBool("Locked", false);
        _run.Frames(1);
        Assert.Equal("Hit", animator.CurrentStateName);
        Assert.False(animator.GetBool("Hit"));
        _run.Seconds(0.5);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    /// <summary>
    /// Each row gives the threshold first and then the parameter's value: Greater with 2 and 3 is
    /// taken because 3 &gt; 2. Rows with equal numbers show that Greater and Less are strict.
    /// </summary>
    [Theory]
    [InlineData(AnimatorParameterKind.Int, ConditionTest.Equals, 2f, 2f, true)]
    [InlineData(AnimatorParameterKind.Int, ConditionTest.Equals, 2f, 3f, false)]
    [InlineData(AnimatorParameterKind.Int, ConditionTest.NotEquals, 2f, 3f, true)]
    [InlineData(AnimatorParameterKind.Int, ConditionTest.Greater, 2f, 3f, true)]
    [InlineData(AnimatorParameterKind.Int, ConditionTest.Greater, 2f, 2f, false)]
    [InlineData(AnimatorParameterKind.Int, ConditionTest.Less, 2f, 1f, true)]
    [InlineData(AnimatorParameterKind.Float, ConditionTest.Greater, 0.5f, 0.51f, true)]
    [InlineData(AnimatorParameterKind.Float, ConditionTest.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorParameterKind.Float, ConditionTest.Less, 0.5f, 0.49f, true)]
    [InlineData(AnimatorParameterKind.Float, ConditionTest.Less, 0.5f, 0.5f, false)]
    [InlineData(AnimatorParameterKind.Bool, ConditionTest.IsTrue, 0f, 1f, true)]
    [InlineData(AnimatorParameterKind.Bool, ConditionTest.IsTrue, 0f, 0f, false)]
    [InlineData(AnimatorParameterKind.Bool, ConditionTest.IsFalse, 0f, 0f, true)]
    [InlineData(AnimatorParameterKind.Bool, ConditionTest.IsFalse, 0f, 1f, false)]
    public void ConditionsCompareTheirParameter(AnimatorParameterKind kind, ConditionTest test, float threshold, float value, bool taken)
    {
        var c = new AnimatorController();
        switch (kind)
        {
            // The starting values would expose a lost write: in the row Greater 2 with value 2, a
            // parameter still at 99 would wrongly pass. The bool likewise starts with its
            // condition met.
            case AnimatorParameterKind.Int: c.AddInt("P", 99); break;
            case AnimatorParameterKind.Float: c.AddFloat("P", 99); break;
            default: c.AddBool("P", test == ConditionTest.IsTrue); break;
        }
        var from = c.AddState("From");
        var to = c.AddState("To");
        c.AddTransition(from, to).When("P", test, threshold);
        var (animator, _, _) = Hands(c);
        // The value must be set before the first frame. To has no way back, so a transition taken
        // on the starting value would stay taken.
        if (kind == AnimatorParameterKind.Bool) animator.SetBool("P", value != 0);
        else if (kind == AnimatorParameterKind.Int) animator.SetInt("P", (int)value);
        else animator.SetFloat("P", value);
        _run.Frames(3);
        Assert.Equal(taken ? "To" : "From", animator.CurrentStateName);
    }

    [Fact]
    public void AnAnyStateTransitionLeavesEveryStateButRestartsItsOwnOnlyWhenAllowed()
    {
        var c = new AnimatorController();
        c.AddTrigger("Hit").AddBool("Run");
        var idle = c.AddState("Idle");
        var run = c.AddState("Run");
        var hit = c.AddState("Hit", Clips.HoldX("Hit", 0, 1f, looping: false));
        // Run is entered first so that the any-state transition is tried from a state other than
        // the default one.
        c.AddTransition(idle, run).WhenTrue("Run");
        c.AddAnyStateTransition(hit).WhenTriggered("Hit");
        var (animator, _, _) = Hands(c);
        animator.SetBool("Run", true);
        _run.Frames(3);
        Assert.Equal("Run", animator.CurrentStateName);

        animator.SetTrigger("Hit");
        _run.Frames(1);
        Assert.Equal("Hit", animator.CurrentStateName);
        // Half of the 1 s clip has played, so the normalized time is about 0.5. A restart by the
        // second trigger would put it back near 0, below the 0.4 checked.
        _run.Seconds(0.5);
        animator.SetTrigger("Hit");
        _run.Frames(1);
        Assert.True(animator.CurrentNormalizedTime > 0.4f, "without permission the state does not restart itself");
    }

    [Fact]
    public void ACrossFadeBlendsThePoseOverItsDuration()
    {
        var c = new AnimatorController();
        c.AddBool("Go");
        var a = c.AddState("A", Clips.HoldX("A", 0));
        var b = c.AddState("B", Clips.HoldX("B", 10));
        c.AddTransition(a, b).WhenTrue("Go").WithDuration(0.5f);
        var (animator, _, _) = Hands(c);
        _run.Frames(2);
        animator.SetBool("Go", true);
        _run.Frames(1);
        Assert.True(animator.IsInTransition);
        // Halfway through the 0.5 s fade the pose is halfway from 0 to 10, so x is 5. After
        // another 0.3 s, 0.55 s in all, the fade is over and B alone sets x.
        _run.Seconds(0.25);
        Assert.Equal(5f, animator.Transform.LocalPosition.X, 0.25f);
        _run.Seconds(0.3);
        Assert.False(animator.IsInTransition);
        Assert.Equal(10f, animator.Transform.LocalPosition.X, 1e-4f);
    }

    [Fact]
    public void ATransitionWithExitTimeWaitsForThePassToEnd()
    {
        var c = new AnimatorController();
        var a = c.AddState("A", Clips.HoldX("A", 0, 0.5f));
        var b = c.AddState("B");
        c.AddTransition(a, b).AfterExitTime(1f);
        var (animator, _, _) = Hands(c);
        // A's clip loops, yet exit time 1 still means the end of its first pass: at 0.45 s of 0.5
        // s the state is A, and at 0.55 s it is B.
        _run.Frames(1).Seconds(0.45);
        Assert.Equal("A", animator.CurrentStateName);
        _run.Seconds(0.1);
        Assert.Equal("B", animator.CurrentStateName);
    }

    [Fact]
    public void AFrameThatJumpsOverSeveralPassesCallsEachEventOncePerPassInOrder()
    {
        // A frame of 0.25 s covers two and a half passes of the 0.1 s clip, which the default
        // runner's short frames wouldn't do.
        using var run = new HeadlessRunner(frameSeconds: 0.25);
        var c = new AnimatorController();
        // The later event is added first, so the expected order can only come from the event
        // times.
        var clip = new AnimationClip("Loop", 0.1f, looping: true).AddEvent(0.07f, "B").AddEvent(0.02f, "A");
        c.AddState("Loop", clip);
        var obj = new SceneObject("Jumpy");
        obj.Add<Animator>().Controller = c;
        var events = obj.Add<EventRecorder>();

        run.Frames(1);
        Assert.Empty(events.Calls);
        // The first frame only enters the state. This one plays from 0 to 0.25 s and meets A at
        // 0.02, B at 0.07, A at 0.12, B at 0.17 and A at 0.22. The next goes on to 0.5 s and
        // starts with the B at 0.27.
        run.Frames(1);
        Assert.Equal("ABABA", events.Sequence);
        run.Frames(1);
        Assert.Equal("ABABABABAB", events.Sequence);
        run.Frames(2);
        Assert.Equal(10, events.Calls.Count(e => e.Name == "A"));
        Assert.Equal(10, events.Calls.Count(e => e.Name == "B"));
    }

    [Fact]
    public void AnEventAtTheStartFiresInTheFrameTheStateIsEnteredAndOnEveryLoop()
    {
        var c = new AnimatorController();
        c.AddState("Loop", new AnimationClip("Loop", 0.5f, looping: true).AddEvent(0f, "A"));
        var obj = new SceneObject("Looper");
        obj.Add<Animator>().Controller = c;
        var events = obj.Add<EventRecorder>();
        _run.Frames(1);
        Assert.Single(events.Calls);
        // The entry gave one call, and the loops at 0.5 s and 1.0 s add two. The extra 0.01 s
        // keeps the second loop clear of rounding at the boundary.
        _run.Seconds(1.01);
        Assert.Equal(3, events.Calls.Count);
    }

    [Fact]
    public void ADampedFloatApproachesWithoutOvershootAndZeroDampSetsAtOnce()
    {
        var c = new AnimatorController();
        c.AddFloat("Blend");
        c.AddState("Any");
        var (animator, _, _) = Hands(c);
        var id = AnimatorIds.Of("Blend");
        var dt = 1f / 60f;
        var last = 0f;
        var after100ms = 0f;
        // No frame is run here: each SetFloat call moves the value by the time step it is given.
        // Frame 6 is 6/60 = 0.1 s, one damping time, and the loop ends after ten of them. The
        // range at 0.1 s is wide, so the exact curve is left open.
        for (var frame = 1; frame <= 60; frame++)
        {
            animator.SetFloat(id, 1f, 0.1f, dt);
            var v = animator.GetFloat(id);
            Assert.True(v >= last && v <= 1f, $"frame {frame}: {v} after {last}");
            last = v;
            if (frame == 6) after100ms = v;
        }
        Assert.InRange(after100ms, 0.4f, 0.8f);
        Assert.True(last > 0.999f);

        // With zero damping the target must be reached exactly in one call, even downwards.
        animator.SetFloat(id, 0.25f, 0f, dt);
        Assert.Equal(0.25f, animator.GetFloat(id));
    }

    /// <summary>
    /// Overriding OnRootMotion takes the motion away from the transform. This one only adds up the
    /// deltas and never applies them, so the object should stay where it is.
    /// </summary>
    private sealed class RootMotionTaker : Behaviour
    {
        public Animator? Animator;
        public Vector3 Total;
        public int Calls;

        protected override void OnRootMotion()
        {
            Calls++;
            Total += Animator!.DeltaPosition;
        }
    }

    /// <summary>
    /// One state whose root track advances 2 units along Z in each 1 s pass, which makes the
    /// expected distance twice the seconds played.
    /// </summary>
    private static AnimatorController Walker()
    {
        var c = new AnimatorController();
        var walk = new AnimationClip("Walk", 1f, looping: true);
        walk.RootPosition().Add(0, Vector3.Zero).Add(1, new Vector3(0, 0, 2));
        c.AddState("Walk", walk);
        return c;
    }

    [Fact]
    public void RootMotionMovesTheTransformAlongItsFacingWhenNoBehaviourTakesIt()
    {
        var obj = new SceneObject("Boss");
        // A turn of 90 degrees about Y points the clip's Z along world X. After 1.5 s the object
        // has moved 2 × 1.5 = 3 units along X. The clip wraps at 1 s on the way, and that wrap
        // must not take back the distance covered.
        obj.Transform.Rotation = Rotations.Euler(0, 90, 0);
        obj.Add<Animator>().Controller = Walker();
        _run.Frames(1).Seconds(1.5);
        Assert.Equal(3f, obj.Transform.Position.X, 0.05f);
        Assert.Equal(0f, obj.Transform.Position.Z, 0.01f);
    }

    [Fact]
    public void RootMotionGoesToTheRootMotionStepInsteadAndStopsWhenTheAnimatorIsOff()
    {
        var obj = new SceneObject("Boss");
        var animator = obj.Add<Animator>();
        animator.Controller = Walker();
        var taker = obj.Add<RootMotionTaker>();
        taker.Animator = animator;
        _run.Frames(1).Seconds(1);
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
        Assert.Equal(2f, taker.Total.Z, 0.05f);

        // Switching the animator off must stop both the root motion step and the playback time, so
        // both are noted first and compared half a second later.
        animator.Enabled = false;
        var calls = taker.Calls;
        var time = animator.CurrentNormalizedTime;
        _run.Seconds(0.5);
        Assert.Equal(calls, taker.Calls);
        Assert.Equal(time, animator.CurrentNormalizedTime);
    }

    [Fact]
    public void ASwitchedOffAnimatorIsFrozenAndCallsNoEvents()
    {
        var c = new AnimatorController();
        c.AddState("Loop", new AnimationClip("Loop", 0.5f, looping: true).AddEvent(0.25f, "A"));
        var obj = new SceneObject("Frozen");
        var animator = obj.Add<Animator>();
        animator.Controller = c;
        var events = obj.Add<EventRecorder>();
        _run.Frames(1);
        // The state has been entered, but its event at 0.25 s is still ahead. The 2 s spent
        // switched off would hold four passes, and none of them may be made up later: 0.3 s after
        // switching on, just one event has come.
        animator.Enabled = false;
        _run.Seconds(2);
        Assert.Empty(events.Calls);
        animator.Enabled = true;
        _run.Seconds(0.3);
        Assert.Single(events.Calls);
    }

    [Fact]
    public void ReactivatingTheObjectStartsOverInTheDefaultState()
    {
        var (animator, _, _) = Hands(HandsController("bool"));
        _run.Frames(1);
        animator.SetBool("Attack", true);
        _run.Frames(2);
        Assert.Equal("Attack", animator.CurrentStateName);
        // Attack would leave by itself only after 0.5 s, so finding Idle one frame later shows
        // that playback started over. The bool is cleared before that frame, or Idle would go
        // straight back to Attack.
        animator.Owner.SetActive(false);
        animator.Owner.SetActive(true);
        animator.SetBool("Attack", false);
        _run.Frames(1);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    /// <summary>
    /// Logs the animator's current state name at the time of each call. An entry such as "left
    /// Swing" therefore also shows that the old state is still the current one while OnStateLeft
    /// runs.
    /// </summary>
    private sealed class BusyMarker : AnimatorStateBehaviour
    {
        public readonly List<string> Log = new();
        public override void OnStateEntered(Animator animator) => Log.Add("entered " + animator.CurrentStateName);
        public override void OnStateLeft(Animator animator) => Log.Add("left " + animator.CurrentStateName);
    }

    [Fact]
    public void StateBehavioursHearTheStateLeftBeforeTheStateEntered()
    {
        // One marker serves both states, so a single log holds their order. Idle has no marker,
        // which is why the log ends with "left Recover".
        var marker = new BusyMarker();
        var c = new AnimatorController();
        c.AddInt("Step");
        var idle = c.AddState("Idle");
        var swing = c.AddState("Swing").AddBehaviour(marker);
        var recover = c.AddState("Recover").AddBehaviour(marker);
        c.AddTransition(idle, swing).WhenEquals("Step", 1);
        // The blend takes 0.2 s but each step lasts two frames, so Recover is left again before
        // the blend into it is over. The calls must come when a transition starts, not when its
        // blend ends.
        c.AddTransition(swing, recover).WhenEquals("Step", 2).WithDuration(0.2f);
        c.AddTransition(recover, idle).WhenEquals("Step", 3);
        var (animator, _, _) = Hands(c);
        for (var step = 1; step <= 3; step++)
        {
            animator.SetInt("Step", step);
            _run.Frames(2);
        }
        Assert.Equal(new[] { "entered Swing", "left Swing", "entered Recover", "left Recover" }, marker.Log);
    }

    [Fact]
    public void ABlendStateMixesItsTwoClipsByTheFloat()
    {
        var c = new AnimatorController();
        c.AddFloat("Blend");
        // The clips sit at 0 and 1 on the Blend scale and hold x at 0 and 10. At 0.25 the mix is
        // 0.75 × 0 + 0.25 × 10 = 2.5. At 2, beyond the last clip, the result stays at 10 and
        // doesn't run on to 20.
        c.AddBlendState("Locomotion", "Blend", Clips.HoldX("Stand", 0, 1f), 0f, Clips.HoldX("Walk", 10, 2f), 1f);
        var (animator, _, _) = Hands(c);
        animator.SetFloat("Blend", 0.25f);
        _run.Frames(2);
        Assert.Equal(2.5f, animator.Transform.LocalPosition.X, 1e-3f);
        animator.SetFloat("Blend", 2f);
        _run.Frames(1);
        Assert.Equal(10f, animator.Transform.LocalPosition.X, 1e-3f);
    }

    [Fact]
    public void ClipsMoveChildrenByPathAndSetPropertiesThroughTheBinding()
    {
        var clip = new AnimationClip("Open", 1f);
        clip.Rotation("Frame/Leaf").Add(0, Vector3.Zero).Add(1, new Vector3(0, 90, 0));
        clip.Property("Bar", "Fill").Add(0, 0).Add(1, 1);
        // No object has this path. The track must be passed over without stopping the other two.
        clip.Scale("Missing/Child").Add(0, Vector3.One);
        var c = new AnimatorController();
        c.AddState("Open", clip);
        var gate = new SceneObject("Gate");
        // Paths are relative to the object that carries the animator, so the leaf under Frame is
        // "Frame/Leaf". After half of the 1 s clip it has turned 45 of its 90 degrees.
        var leaf = new SceneObject("Leaf", new SceneObject("Frame", gate));
        var gauge = new SceneObject("Bar", gate).Add<Gauge>();
        gate.Add<Animator>().Controller = c;
        _run.Frames(1).Seconds(0.5);
        Assert.Equal(45f, leaf.Transform.LocalEulerAngles.Y, 1f);
        Assert.Equal(0.5f, gauge.Fill, 0.02f);
    }

    [Fact]
    public void CopiesShareTheControllerButNotParametersOrPlayback()
    {
        var template = SceneObject.Template("Enemy");
        template.Add<Animator>().Controller = HandsController("bool");
        var first = Objects.Instantiate(template).Get<Animator>()!;
        var second = Objects.Instantiate(template).Get<Animator>()!;
        // The controller is one shared object, so anything a copy wrote into it would reach the
        // other. The bool set on the first must leave the second's state and parameter alone.
        Assert.Same(first.Controller, second.Controller);
        _run.Frames(1);
        first.SetBool("Attack", true);
        _run.Frames(2);
        Assert.Equal("Attack", first.CurrentStateName);
        Assert.Equal("Idle", second.CurrentStateName);
        Assert.False(second.GetBool("Attack"));
    }

    [Fact]
    public void AMissingParameterIsReportedOnceAndIgnored()
    {
        var (animator, _, _) = Hands(HandsController("int"));
        // The controller knows only "Attack". Two writes and a read of the unknown name must give
        // one warning in all, and the read answers 0 because neither write was stored.
        animator.SetFloat("Nope", 1);
        animator.SetFloat("Nope", 2);
        Assert.Equal(0f, animator.GetFloat("Nope"));
        Assert.Single(_run.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'Nope'"));
    }
}
