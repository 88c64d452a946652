/*
 * Steps the engine one frame at a time and compares the whole journal with an expected list, so a
 * missing, extra or misplaced step fails. The recorders, ProbeSystem and Probe all write to the
 * static Recorder.Journal, which is what makes their interleaving visible. The journal is cleared
 * between the phases of a test, so that each list covers only what follows. With two physics steps
 * in a frame, the lists also tell what happens per physics step from what happens once per frame.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Hosting;
using Duskhand.Platform.Physics;
using Duskhand.Platform.Tweens;

namespace Platform.Tests.Core;

/// <summary>
/// Holds the frame to the order docs/engine.md writes down: where the systems' hooks fall among the behaviours' steps,
/// first with a probe system that notes each hook, then with the real physics and tween systems.
/// </summary>
[Collection("Engine")]
public sealed class FrameOrderTests : IDisposable
{
    private readonly HeadlessRunner _run;

    public FrameOrderTests()
    {
        // Two physics steps per frame at the default 50 Hz.
        _run = new HeadlessRunner(frameSeconds: 0.04);
        // The journal is static and outlives a test; entries left by another one would spoil the
        // whole-list comparisons.
        Recorder.Journal.Clear();
    }

    public void Dispose() => _run.Dispose();

    /// <summary>Notes every hook of the frame loop in the recorders' journal.</summary>
    private sealed class ProbeSystem : EngineSystem
    {
        protected internal override void OnFrameStart() => Recorder.Journal.Add("system.frame-start");

        protected internal override void OnPhysicsStep(float fixedDeltaTime) => Recorder.Journal.Add("system.physics");

        protected internal override void OnAfterFrame(float deltaTime) => Recorder.Journal.Add("system.after-frame");

        protected internal override void OnLateFrame(float deltaTime) => Recorder.Journal.Add("system.late");

        protected internal override void OnSceneLoaded(Scene scene) => Recorder.Journal.Add("system.scene-loaded " + scene.Name);
    }

    /// <summary>
    /// The object stays inactive until the label is set, because activation runs the creation step,
    /// which already writes the label.
    /// </summary>
    private static Recorder Make(string label)
    {
        var obj = new SceneObject(label);
        obj.SetActive(false);
        var r = obj.Add<Recorder>();
        r.Label = label;
        obj.SetActive(true);
        return r;
    }

    [Fact]
    public void The_systems_hooks_fall_between_the_behaviours_steps_in_the_written_order()
    {
        // Asking for the system is enough to have its hooks called. It must come before the load,
        // or the scene-loaded hook would go unnoted.
        _run.Engine.GetSystem<ProbeSystem>();
        _run.Engine.Scenes.Register("s", _ => Make("a"));
        _run.Engine.Scenes.Load("s");
        _run.Frames(1);
        Assert.Equal(new[]
        {
            "a.create", "a.enabled", "system.scene-loaded s",
            "system.frame-start",
            "a.first",
            "a.physics", "system.physics",
            "a.physics", "system.physics",
            "a.frame",
            "system.after-frame",
            "a.late",
            "system.late",
        }, Recorder.Journal);

        var a = Objects.FindFirst<Recorder>()!;
        a.CallLater(nameof(Recorder.Ping), 0f);
        a.StartRoutine(a.Ticks(null, 1));
        // Destruction waits for the end of the frame: the object still takes its physics, frame
        // and late steps, its delayed call and its routine, and only then is disabled and
        // destroyed.
        a.Owner.Destroy();
        Recorder.Journal.Clear();
        _run.Frames(1);
        Assert.Equal(new[]
        {
            "system.frame-start",
            "a.physics", "system.physics",
            "a.physics", "system.physics",
            "a.frame", "a.ping", "a.ticks done",
            "system.after-frame",
            "a.late",
            "system.late",
            "a.disabled", "a.destroyed",
        }, Recorder.Journal);
    }

    /// <summary>Notes its physics and per-frame steps and the trigger it enters, with the time its transform shows.</summary>
    private sealed class Probe : Behaviour
    {
        protected override void OnPhysicsStep() => Recorder.Journal.Add("probe.physics");

        protected override void OnFrame() => Recorder.Journal.Add("probe.frame");

        protected override void OnLateFrame() => Recorder.Journal.Add($"probe.late x={Transform.Position.X:0.0}");

        protected override void OnTriggerEntered(Collider other) => Recorder.Journal.Add("probe.trigger " + other.Owner.Name);

        public void Arrived() => Recorder.Journal.Add("probe.tween done");

        /// <summary>
        /// The single yield puts the note into the routines' turn of a frame, where it shows
        /// whether the tween has moved the object yet.
        /// </summary>
        public System.Collections.IEnumerator Wait()
        {
            yield return null;
            Recorder.Journal.Add($"probe.routine x={Transform.Position.X:0.0}");
        }
    }

    [Fact]
    public void Contact_steps_follow_the_physics_steps_and_tweens_move_after_routines_and_before_late_steps()
    {
        var gate = new SceneObject("Gate");
        gate.Transform.Position = new Vector3(0, 0, 0);
        gate.Add<BoxCollider>().Size = new Vector3(1, 1, 1);
        var probe = new SceneObject("Probe");
        // The probe's centre lies inside the unit box around the origin, so the two overlap from
        // the start and no movement is needed to enter the trigger.
        probe.Transform.Position = new Vector3(0, 0, 0.2f);
        probe.Add<SphereCollider>().IsTrigger = true;
        probe.Add<Rigidbody>().IsKinematic = true;
        var p = probe.Add<Probe>();
        _run.Frames(1);
        // The trigger entry stands between the two physics steps: contacts are handled after each
        // step, not once after both, and a lasting overlap is not entered again.
        Assert.Equal(new[] { "probe.physics", "probe.trigger Gate", "probe.physics", "probe.frame", "probe.late x=0.0" }, Recorder.Journal);

        Recorder.Journal.Clear();
        Duskhand.Platform.Physics.Physics.IgnoreLayerCollision(PhysicsLayers.Default, PhysicsLayers.Default);
        p.StartRoutine(p.Wait());
        // The duration equals one frame, so the whole move from x 0 to 4 falls into the next one.
        // The routine still reads 0.0 and the late step reads 4.0, which places the tween between
        // them. Arrived is found by its name.
        Tween.MoveTo(probe, new Vector3(4, 0, 0.2f), 0.04f, new TweenOptions { Ease = EaseType.Linear, OnComplete = nameof(Probe.Arrived) });
        _run.Frames(1);
        Assert.Equal(new[]
        {
            "probe.physics", "probe.physics", "probe.frame", "probe.routine x=0.0", "probe.tween done", "probe.late x=4.0",
        }, Recorder.Journal);
    }
}
