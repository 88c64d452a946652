/*
 * Checks scene loading and object lookup against a headless engine. Tests register builders under
 * a name, request a load and step frames, then look at the active scene, the objects found and the
 * journal. Make supplies labelled recorders without per-frame lines, so the journal holds mainly
 * life steps. The journal is static and outlives each engine, so the constructor clears it before
 * every test.
 */
using Duskhand.Platform;
using Duskhand.Platform.Hosting;

namespace Platform.Tests.Core;

[Collection("Engine")]
public sealed class SceneTests : IDisposable
{
    private readonly HeadlessRunner _run = new();

    public SceneTests() => Recorder.Journal.Clear();

    public void Dispose() => _run.Dispose();

    private static Recorder Make(string label)
    {
        var r = new SceneObject(label).Add<Recorder>();
        // Though set after Add, the label is already in place for the create step when a scene
        // builder calls this, as the "a.create" expected below shows.
        r.Label = label;
        r.RecordFrames = false;
        return r;
    }

    [Fact]
    public void A_load_replaces_the_scene_at_the_next_frame_and_survivors_stay()
    {
        _run.Engine.Scenes.Register("first", _ =>
        {
            Make("old");
            Objects.KeepAcrossLoads(Make("kept").Owner);
        });
        _run.Engine.Scenes.Register("second", _ => Make("new"));
        _run.Load("first").Frames(1);
        // Finds "old", which the builder made before "kept".
        var old = Objects.FindFirst<Recorder>()!;

        var op = _run.Engine.Scenes.LoadAsync("second");
        // LoadAsync only requests the change: until the next frame the operation is open and the
        // first scene stays active.
        Assert.False(op.IsDone);
        Assert.Equal("first", _run.Engine.Scenes.ActiveName);
        _run.Frames(1);

        Assert.True(op.IsDone);
        Assert.Equal("second", _run.Engine.Scenes.ActiveName);
        // The variable still refers to the destroyed component, so IsLive is what tells that it is
        // gone.
        Assert.False(old.IsLive());
        Assert.NotNull(Objects.FindByName("kept"));
        Assert.NotNull(Objects.FindByName("new"));
        Assert.Contains("old.destroyed", Recorder.Journal);
        Assert.DoesNotContain("kept.destroyed", Recorder.Journal);
    }

    [Fact]
    public void Run_on_load_hooks_run_once_after_the_first_scene_is_created_and_before_its_first_frame()
    {
        _run.Engine.Scenes.Register("s", _ => Make("a"));
        _run.Engine.Scenes.RunAfterFirstSceneLoad(() => Recorder.Journal.Add("hook"));
        _run.Load("s").Frames(1);
        _run.Engine.Scenes.Load("s");
        _run.Frames(1);
        // The first four lines come from the first load alone; the second load repeats the create
        // step but must not add another "hook".
        Assert.Equal(new[] { "a.create", "a.enabled", "hook", "a.first" }, Recorder.Journal.Take(4));
        Assert.Single(Recorder.Journal, "hook");
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_an_error_and_keeps_the_current_one()
    {
        _run.Engine.Scenes.Register("s", _ => Make("a"));
        _run.Load("s");
        var op = _run.Engine.Scenes.Load("Nowhere");
        _run.Frames(1);
        Assert.True(op.Failed);
        Assert.Equal("s", _run.Engine.Scenes.ActiveName);
        Assert.Contains(_run.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Nowhere"));
    }

    [Fact]
    public void Finds_see_live_active_objects_only()
    {
        _run.Engine.Scenes.Register("s", _ =>
        {
            Make("a");
            var hidden = Make("hidden");
            hidden.Owner.SetActive(false);
            var tagged = new SceneObject("tagged") { Tag = "Player" };
            new SceneObject("child", tagged).Add<Recorder>().Label = "child";
        });
        _run.Load("s").Frames(1);
        var all = new List<Recorder>();
        Objects.FindAll(all);
        Assert.Equal(new[] { "a", "child" }, all.Select(r => r.Label));
        // A fresh list keeps the earlier two results out of the count; the three are "a", "hidden"
        // and "child".
        Objects.FindAll(all = new List<Recorder>(), includeInactive: true);
        Assert.Equal(3, all.Count);
        Assert.Equal("tagged", Objects.FindWithTag("Player")!.Name);
        Assert.Null(Objects.FindByName("hidden"));

        Objects.FindFirst<Recorder>()!.Owner.Destroy();
        _run.Frames(1);
        // The inactive "hidden" was made before "child" but is passed over.
        Assert.Equal("child", Objects.FindFirst<Recorder>()!.Label);
    }

    [Fact]
    public void Components_are_found_on_descendants_and_parents()
    {
        _run.Engine.Scenes.Register("s", _ => { });
        _run.Load("s");
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root);
        var leaf = new SceneObject("leaf", mid);
        var deep = leaf.Add<Recorder>();
        // Leaf itself stays switched on; its inactive parent is enough to hide its component from
        // the default search.
        mid.SetActive(false);
        Assert.Null(root.GetInChildren<Recorder>());
        Assert.Same(deep, root.GetInChildren<Recorder>(includeInactive: true));
        mid.SetActive(true);
        Assert.Same(deep, root.GetInChildren<Recorder>());
        var top = root.Add<Recorder>();
        // The upward search starts at leaf itself and returns deep, so the condition is false and
        // top is compared with the component on root.
        Assert.Same(top, leaf.GetInParents<Recorder>() is Recorder r && r != deep ? r : root.Get<Recorder>());
        Assert.Same(deep, leaf.GetInParents<Recorder>());
        // Mid has no recorder of its own, so the search goes on to root.
        Assert.Same(top, mid.GetInParents<Recorder>());
    }
}
