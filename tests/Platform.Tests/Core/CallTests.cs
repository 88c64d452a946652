/*
 * Checks the ways an operation can be run by its name: after a delay, at once with an argument,
 * and from an event list. The constructor starts a recorder on a headless runner; a test then
 * calls by name, steps frames where a delay is involved, and reads the static Recorder.Journal.
 * Several checks compare the journal whole, so it must be empty once the recorder has started. The
 * two allocation tests use small counting behaviours and compare the thread's allocated bytes
 * before and after one call.
 */
using Duskhand.Platform;
using Duskhand.Platform.Hosting;

namespace Platform.Tests.Core;

[Collection("Engine")]
public sealed class CallTests : IDisposable
{
    private readonly HeadlessRunner _run = new(frameSeconds: 0.1);
    private readonly Recorder _r;

    public CallTests() => _r = RecorderHost.Start(_run);

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_delayed_call_fires_once_after_its_delay_even_while_the_object_is_inactive()
    {
        _r.CallLater(nameof(Recorder.Ping), 0.45f);
        _r.Owner.SetActive(false);
        // Four frames of 0.1 s make 0.4 s, short of 0.45; the fifth reaches 0.5 and fires the
        // call. The five after that would show a repeat.
        _run.Frames(4);
        Assert.DoesNotContain("r.ping", Recorder.Journal);
        _run.Frames(1);
        _run.Frames(5);
        Assert.Single(Recorder.Journal, "r.ping");
    }

    [Fact]
    public void A_delayed_call_is_dropped_once_the_behaviour_is_destroyed()
    {
        _r.CallLater(nameof(Recorder.Ping), 0.2f);
        _r.Destroy();
        _run.Frames(5);
        Assert.DoesNotContain("r.ping", Recorder.Journal);
    }

    [Fact]
    public void An_unknown_delayed_call_writes_one_error_and_never_throws()
    {
        _r.CallLater("NoSuchThing", 0.1f);
        // Three frames pass the 0.1 s delay; an exception escaping the call would surface here and
        // fail the test.
        _run.Frames(3);
        Assert.Single(_run.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("NoSuchThing"));
    }

    /// <summary>
    /// The argument's type need not match: the text "12" reaches Count as 12, and Ping runs
    /// although it is handed a 3.
    /// </summary>
    [Theory]
    [InlineData("Ping", null, "r.ping")]
    [InlineData("Say", "hello", "r.say hello")]
    [InlineData("Count", 7, "r.count 7")]
    [InlineData("Flag", true, "r.flag True")]
    [InlineData("Flag", "True", "r.flag True")]
    [InlineData("Count", "12", "r.count 12")]
    [InlineData("Ping", 3, "r.ping")]
    public void Calls_by_name_reach_the_operation_that_fits_the_argument(string method, object? argument, string expected)
    {
        Assert.True(_r.CallByName(method, EventArgument.Of(argument)));
        Assert.Equal(expected, Recorder.Journal.Single());
    }

    [Fact]
    public void A_call_to_an_unknown_name_does_nothing_and_says_so()
    {
        Assert.False(_r.CallByName("Nope"));
        // Say exists, but no operation of that name fits a call without an argument, so it is
        // refused like an unknown name.
        Assert.False(_r.CallByName("Say"));
        Assert.Empty(Recorder.Journal);
    }

    [Fact]
    public void An_event_list_calls_its_bindings_in_order_then_its_listeners()
    {
        var panel = new SceneObject("panel");
        panel.SetActive(false);
        // Three sorts of target: a behaviour, a scene object's own SetActive, and a scene object
        // whose Recorder has the operation.
        var list = new EventList()
            .Add(_r, nameof(Recorder.Say), "first")
            .Add(panel, "SetActive", true)
            .Add(_r.Owner, nameof(Recorder.Count), 2);
        list.AddListener(() => Recorder.Journal.Add("listener"));
        list.Invoke();
        Assert.True(panel.ActiveSelf);
        Assert.Equal(new[] { "r.say first", "r.count 2", "listener" }, Recorder.Journal);
    }

    // Internal, as the game's behaviours are: the table reaches a private nested type by its name, which the runtime
    // looks up (allocating) at its first call.
    internal sealed class FirstPress : Behaviour
    {
        public int Presses;

        public void Press() => Presses++;
    }

    [Fact]
    public void An_operation_bound_to_an_event_list_is_resolved_as_it_is_bound_so_its_first_call_allocates_nothing()
    {
        // The list's own first run is paid elsewhere: only the bound operation's first call is measured.
        new EventList().Add(_r, nameof(Recorder.Ping)).Invoke();
        var pressed = new SceneObject("Pressed").Add<FirstPress>();
        var list = new EventList().Add(pressed, nameof(FirstPress.Press));

        // The counter covers this thread alone, and the asserts come after the second reading so
        // that their own allocations stay out of it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        list.Invoke();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, pressed.Presses);
        Assert.Equal(0, allocated);
    }

    private sealed class Reloader : Behaviour
    {
        public int Reloads;

        [CalledByName]
        public void Reload() => Reloads++;
    }

    [Fact]
    public void An_operation_marked_as_called_by_name_is_resolved_as_its_behaviour_joins_so_scheduling_it_allocates_nothing()
    {
        var reloader = new SceneObject("Reloader").Add<Reloader>();
        // The queue's own first run is paid elsewhere: only the marked operation's first scheduling is measured.
        // Resolving an operation there would compile a call of several kilobytes.
        _r.CallLater(nameof(Recorder.Ping), 0f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        reloader.CallLater(nameof(Reloader.Reload), 0.15f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The 0.15 s delay ends in the second frame of 0.1 s; the third would show a repeat.
        _run.Frames(3);

        Assert.Equal(0, allocated);
        Assert.Equal(1, reloader.Reloads);
    }
}
