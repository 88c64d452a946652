/*
 * Exercises the Singleton base through two small subclasses: how Instance finds, creates or thins
 * out components, when it refuses to answer, and what outlives a scene load. Gadget keeps the
 * default creation step and counts its OnAwake calls, while OwnStepGadget replaces that step. The
 * tests build components by hand or inside a scene, then check liveness, flags and logged
 * messages. The Engine collection keeps its test classes from running in parallel with each other,
 * which matters because UtilityWorld resets library statics when it is made and when it is
 * disposed.
 */
using Duskhand.Platform;
using TALMOR;

namespace Utilities.Tests;

public sealed class Gadget : Singleton<Gadget>
{
    public int Awakened;

    protected override void OnAwake()
    {
        base.OnAwake();
        Awakened++;
    }
}

/// <summary>Replaces the creation step: neither persistence nor the extension step applies.</summary>
public sealed class OwnStepGadget : Singleton<OwnStepGadget>
{
    public bool Created;
    public bool Awakened;

    /// <summary>
    /// The base step is not called, so OnAwake is expected to stay unreached and Awakened to remain
    /// false.
    /// </summary>
    protected override void OnCreate() => Created = true;

    protected override void OnAwake() => Awakened = true;
}

[Collection("Engine")]
public sealed class SingletonTests : IDisposable
{
    /// <summary>
    /// The expected log texts and the created object's name contain the type name with its
    /// namespace, so renaming or moving Gadget means changing this too.
    /// </summary>
    private const string GadgetName = "Utilities.Tests.Gadget";
    private readonly UtilityWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static Gadget MakeGadget(string name, bool persistent = false)
    {
        // The flag is scene data, set before the object's life starts.
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var gadget = obj.Add<Gadget>();
        gadget._persistent = persistent;
        obj.SetActive(true);
        return gadget;
    }

    [Fact]
    public void With_none_in_the_scene_one_is_created_on_a_named_object_with_one_message()
    {
        var first = Gadget.Instance;
        // The second read must reuse what the first one created, which is why one OnAwake call and
        // a single info message are expected below.
        var second = Gadget.Instance;

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal("(Singleton)" + GadgetName, first.Owner.Name);
        Assert.Equal(1, first.Awakened);
        var info = Assert.Single(_world.Messages(LogLevel.Info));
        Assert.Equal($"[Singleton<{GadgetName}>] An instance is needed in the scene and no existing instances were found, so a new instance will be created.", info);
    }

    [Fact]
    public void Three_in_the_scene_are_reduced_to_the_first_with_one_warning_and_their_objects_stay()
    {
        var gadgets = new[] { MakeGadget("a"), MakeGadget("b"), MakeGadget("c") };

        Assert.Same(gadgets[0], Gadget.Instance);
        // A frame passes before liveness is checked, and the read after it must not add a second
        // warning.
        _world.Runner.Frames(1);
        Assert.Same(gadgets[0], Gadget.Instance);

        var warning = Assert.Single(_world.Messages(LogLevel.Warning));
        Assert.Equal($"[Singleton<{GadgetName}>] There should never be more than one Singleton of type {GadgetName} in the scene, but 3 were found. The first instance found will be used, and all others will be destroyed.", warning);
        Assert.True(gadgets[0].IsLive());
        Assert.False(gadgets[1].IsLive());
        Assert.False(gadgets[2].IsLive());
        // Only the surplus components go; the objects that carried them remain.
        Assert.True(gadgets[1].Owner.IsLive());
        Assert.True(gadgets[2].Owner.IsLive());
        Assert.Empty(_world.Messages(LogLevel.Info));
    }

    [Fact]
    public void Once_quitting_every_call_warns_and_answers_none_even_with_a_live_instance()
    {
        var gadget = MakeGadget("a");
        Assert.Same(gadget, Gadget.Instance);

        _world.Engine.Quit();

        Assert.True(Singleton.Quitting);
        // The gadget is still live, so the nulls below come from the quitting state and not from a
        // missing instance.
        Assert.True(gadget.IsLive());
        Assert.Null(Gadget.Instance);
        Assert.Null(Gadget.Instance);
        var expected = $"[Singleton<{GadgetName}>] Instance will not be returned because the application is quitting.";
        Assert.Equal(new[] { expected, expected }, _world.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Quitting_is_set_even_when_the_only_utility_singleton_is_switched_off()
    {
        var gadget = MakeGadget("a");
        gadget.Enabled = false;
        _world.Runner.Frames(1);

        _world.Engine.Quit();

        Assert.True(Singleton.Quitting);
        Assert.Null(Gadget.Instance);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_persistent_flag_decides_whether_the_object_survives_a_scene_load(bool persistent)
    {
        // A scene is loaded first so that the gadget is made inside one that the second load
        // replaces.
        _world.Load("first", _ => { });
        var gadget = MakeGadget("kept?", persistent);
        Assert.Same(gadget, Gadget.Instance);

        _world.Load("second", _ => { });

        Assert.Equal(persistent, gadget.IsLive());
        // The application is not quitting, so when the first gadget is gone Instance answers with
        // another one.
        if (persistent) Assert.Same(gadget, Gadget.Instance);
        else Assert.NotSame(gadget, Gadget.Instance);
    }

    [Fact]
    public void A_replaced_creation_step_ignores_persistence_and_skips_the_extension_step()
    {
        _world.Load("first", _ => { });
        var obj = new SceneObject("own");
        obj.SetActive(false);
        var gadget = obj.Add<OwnStepGadget>();
        // Under the default creation step this flag keeps the object through a scene load; here it
        // must have no effect.
        gadget._persistent = true;
        obj.SetActive(true);

        _world.Load("second", _ => { });

        Assert.True(gadget.Created);
        Assert.False(gadget.Awakened);
        Assert.False(gadget.IsLive());
    }

    [Fact]
    public void A_reference_from_an_unloaded_scene_counts_as_none_and_a_new_one_is_found()
    {
        _world.Load("first", _ => MakeGadget("old"));
        var old = Gadget.Instance;
        _world.Load("second", _ => MakeGadget("new"));

        var current = Gadget.Instance;

        Assert.False(old.IsLive());
        Assert.Equal("new", current!.Owner.Name);
        // No creation message was logged, so the current gadget was found in the second scene
        // rather than made on demand.
        Assert.Empty(_world.Messages(LogLevel.Info));
    }
}
