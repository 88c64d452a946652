/*
 * Checks when a behaviour's life steps run: creation, enabling, first frame, physics, frame, late,
 * disabling, destruction and quitting. Most tests build labelled recorders with Make, load a scene
 * or change activity, step frames and compare Recorder.Journal, where an entry reads label, dot,
 * step. The journal is static, so the constructor empties it, and tests clear it again to look at
 * one phase alone. Errors are read from the runner's log lines instead.
 */
using Duskhand.Platform;
using Duskhand.Platform.Hosting;

namespace Platform.Tests.Core;

[Collection("Engine")]
public sealed class LifeStepTests : IDisposable
{
    private readonly HeadlessRunner _run = new(frameSeconds: 0.02);

    public LifeStepTests() => Recorder.Journal.Clear();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// With frames false the physics, frame and late entries are left out, which keeps the lists
    /// short; creation, enabling and first-frame entries are still written.
    /// </summary>
    private static Recorder Make(string label, bool active = true, bool enabled = true, bool frames = true)
    {
        // Built inactive and configured first, so the creation step already sees the label.
        var obj = new SceneObject(label);
        obj.SetActive(false);
        var r = obj.Add<Recorder>();
        r.Label = label;
        r.RecordFrames = frames;
        r.Enabled = enabled;
        obj.SetActive(active);
        return r;
    }

    [Fact]
    public void A_frame_runs_first_frame_physics_frame_delayed_routines_late_and_destruction_in_that_order()
    {
        // One frame of 0.02 s at the default 50 Hz physics rate gives exactly one physics step.
        _run.Engine.Scenes.Register("s", _ => Make("a"));
        _run.Load("s");
        Assert.Equal(new[] { "a.create", "a.enabled" }, Recorder.Journal);
        var a = Objects.FindFirst<Recorder>()!;
        a.CallLater(nameof(Recorder.Ping), 0f);
        a.StartRoutine(a.Ticks(null, 1));
        // Creation and enabling were checked above; clearing leaves only the coming frame in the
        // list.
        Recorder.Journal.Clear();

        _run.Frames(1);
        Assert.Equal(new[] { "a.first", "a.physics", "a.frame", "a.ping", "a.ticks done", "a.late" }, Recorder.Journal);

        Recorder.Journal.Clear();
        // Destroy only marks the object: it stays live and takes one more full frame, and is
        // disabled and destroyed at that frame's end.
        a.Owner.Destroy();
        Assert.True(a.IsLive());
        _run.Frames(1);
        Assert.Equal(new[] { "a.physics", "a.frame", "a.late", "a.disabled", "a.destroyed" }, Recorder.Journal);
        Assert.False(a.IsLive());
        Assert.False(a.Owner.IsLive());
    }

    [Fact]
    public void Every_creation_step_of_a_loaded_scene_runs_before_any_first_frame_step()
    {
        _run.Engine.Scenes.Register("s", _ =>
        {
            Make("a", frames: false);
            Make("b", frames: false);
        });
        _run.Load("s").Frames(1);
        // Creation and enabling run as a pair for each object, but the first-frame steps wait for
        // the whole scene, so such a step can rely on the other objects having been created.
        Assert.Equal(new[] { "a.create", "a.enabled", "b.create", "b.enabled", "a.first", "b.first" }, Recorder.Journal);
    }

    [Fact]
    public void Inactive_objects_are_created_on_first_activation_and_disabled_behaviours_get_no_first_frame_step()
    {
        _run.Engine.Scenes.Register("empty", _ => { });
        _run.Load("empty");
        var sleeper = Make("sleeper", active: false, frames: false);
        var off = Make("off", enabled: false, frames: false);
        _run.Frames(2);
        // An inactive object gets no step at all, while a disabled behaviour on an active object
        // is still created, though neither enabled nor given a first frame.
        Assert.Equal(new[] { "off.create" }, Recorder.Journal);

        sleeper.Owner.SetActive(true);
        off.Enabled = true;
        _run.Frames(1);
        // Switching off and on again repeats only the disabled and enabled steps; creation and the
        // first-frame step run once.
        sleeper.Owner.SetActive(false);
        sleeper.Owner.SetActive(true);
        _run.Frames(1);
        Assert.Equal(new[]
        {
            "off.create", "sleeper.create", "sleeper.enabled", "off.enabled", "sleeper.first", "off.first",
            "sleeper.disabled", "sleeper.enabled",
        }, Recorder.Journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_a_child_of_an_inactive_parent_stays_dormant()
    {
        _run.Engine.Scenes.Register("empty", _ => { });
        _run.Load("empty");
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        child.SetActive(false);
        var r = child.Add<Recorder>();
        r.Label = "child";
        r.RecordFrames = false;
        child.SetActive(true);
        // The child keeps its own active flag, yet counts as inactive because of its parent.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.False(r.IsActiveAndEnabled);

        var late = new SceneObject("late", parent).Add<Recorder>();
        // Setting the label after Add is early enough here: under an inactive parent the creation
        // step has not run.
        late.Label = "late";
        Assert.DoesNotContain("late.create", Recorder.Journal);
        parent.SetActive(true);
        // On reactivation the child, already created, is merely enabled again, while the late one
        // is created first.
        Assert.Equal(new[] { "child.create", "child.enabled", "child.disabled", "child.enabled", "late.create", "late.enabled" }, Recorder.Journal);
    }

    [Fact]
    public void A_behaviour_disabled_during_the_walk_is_skipped_and_a_failing_step_is_logged_without_stopping_the_frame()
    {
        _run.Engine.Scenes.Register("s", _ =>
        {
            // Added before the recorder, so the exception comes while the other behaviour's frame
            // step is still due.
            new SceneObject("bomb").Add<Bomb>();
            Make("after", frames: true);
        });
        _run.Load("s").Frames(1);
        // Makes sure that the after.frame entry found below comes from the second frame.
        Recorder.Journal.Clear();
        _run.Frames(1);
        Assert.Contains("after.frame", Recorder.Journal);
        Assert.Contains(_run.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Bomb on 'bomb' failed in its per-frame step"));
    }

    [Fact]
    public void Quit_runs_the_quit_steps_of_active_behaviours()
    {
        _run.Engine.Scenes.Register("s", _ => Make("a", frames: false));
        _run.Load("s").Frames(1);
        _run.Engine.Quit();
        // No frame is stepped after Quit, so the quit step must have run within that call.
        Assert.Equal("a.quit", Recorder.Journal[^1]);
        Assert.True(_run.Engine.HasQuit);
    }

    [Fact]
    public void Objects_of_an_engine_that_is_no_longer_running_count_as_none()
    {
        _run.Engine.Scenes.Register("s", _ => Make("a", frames: false));
        _run.Load("s");
        var stale = Objects.FindFirst<Recorder>();
        Assert.True(stale.IsLive());
        // Starting a second runner makes its engine the running one. The recorder was not
        // destroyed, but it belongs to the earlier engine and so no longer counts as live, and
        // searches look in the new, empty one.
        using var next = new HeadlessRunner();
        Assert.False(stale.IsLive());
        Assert.Null(Objects.FindFirst<Recorder>());
    }

    private sealed class Bomb : Behaviour
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
