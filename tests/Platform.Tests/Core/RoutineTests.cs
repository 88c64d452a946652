/*
 * Checks how routines start, wait, nest, stop and fail, by stepping a headless engine a fixed
 * number of frames and reading the shared journal. The constructor gets a quiet recorder from
 * RecorderHost.Start, with the journal already emptied, and most tests start routines on it.
 * Nothing moves on between calls to Frames, so the expected counts follow from the frames run.
 */
using System.Collections;
using Duskhand.Platform;
using Duskhand.Platform.Hosting;

namespace Platform.Tests.Core;

[Collection("Engine")]
public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// At 0.1 seconds a frame, ten frames make one second of real time.
    /// </summary>
    private readonly HeadlessRunner _run = new(frameSeconds: 0.1);
    private readonly Recorder _r;

    public RoutineTests() => _r = RecorderHost.Start(_run);

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The space after "tick" keeps "ticks done" out of the count.
    /// </summary>
    private int Ticks => Recorder.Journal.Count(l => l.Contains("tick "));

    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_then_once_per_frame()
    {
        _r.StartRoutine(_r.Ticks(null, 3));
        Assert.Equal(1, Ticks);
        _run.Frames(1);
        Assert.Equal(2, Ticks);
        // The first of these frames adds the third tick, the second ends the routine, and the rest
        // find nothing to run.
        _run.Frames(5);
        Assert.Equal("r.ticks done", Recorder.Journal[^1]);
    }

    [Fact]
    public void Game_time_waits_stretch_with_the_time_scale_and_real_time_waits_do_not()
    {
        var game = new WaitSeconds(1f);
        var real = new WaitRealSeconds(1f);
        _run.Engine.Time.TimeScale = 0.5f;
        _r.StartRoutine(Waiter(game, "game"));
        _r.StartRoutine(Waiter(real, "real"));
        // Twelve frames are 1.2 real seconds but only 0.6 of game time at half scale; the next
        // twelve bring game time to 1.2. Both checks stay clear of the exact one-second mark,
        // where rounding could decide.
        _run.Frames(12);
        Assert.Contains("real waited", Recorder.Journal);
        Assert.DoesNotContain("game waited", Recorder.Journal);
        _run.Frames(12);
        Assert.Contains("game waited", Recorder.Journal);
    }

    private static IEnumerator Waiter(object wait, string name)
    {
        yield return wait;
        Recorder.Journal.Add(name + " waited");
    }

    [Fact]
    public void Nested_routines_finish_before_their_parent_goes_on_and_yielding_a_routine_waits_for_it()
    {
        IEnumerator Parent()
        {
            yield return _r.Ticks(null, 2);
            Recorder.Journal.Add("parent after nested");
            var other = _r.StartRoutine(_r.Ticks(new WaitSeconds(0.3f), 1));
            yield return other;
            Recorder.Journal.Add("parent after handle");
        }

        _r.StartRoutine(Parent());
        _run.Frames(10);
        // Drops the single ticks but keeps "r.ticks done", which marks the end of each inner
        // routine.
        var order = Recorder.Journal.Where(l => !l.StartsWith("r.tick ")).ToArray();
        Assert.Equal(new[] { "r.ticks done", "parent after nested", "r.ticks done", "parent after handle" }, order);
    }

    [Fact]
    public void Routines_end_when_stopped_or_when_their_object_is_deactivated_or_destroyed()
    {
        var stopped = _r.StartRoutine(_r.Ticks(null, 100));
        _r.StopRoutine(stopped);
        _run.Frames(3);
        Assert.Equal(1, Ticks);

        _r.StartRoutine(_r.Ticks(null, 100));
        _r.StartRoutine(_r.Ticks(null, 100));
        _r.StopAllRoutines();
        _run.Frames(3);
        // Ticks add up over the whole test: one from the stopped routine, and one from each of
        // these two before they are stopped.
        Assert.Equal(3, Ticks);

        _r.StartRoutine(_r.Ticks(null, 100));
        _r.Owner.SetActive(false);
        _run.Frames(3);
        Assert.Equal(4, Ticks);

        _r.Owner.SetActive(true);
        var last = _r.StartRoutine(_r.Ticks(null, 100))!;
        _r.Owner.Destroy();
        _run.Frames(3);
        Assert.True(last.IsDone);
        // The last start makes five; the bound leaves room for one more step before the
        // destruction takes hold.
        Assert.True(Ticks <= 6);
    }

    [Fact]
    public void A_routine_can_wait_for_a_scene_load()
    {
        _run.Engine.Scenes.Register("next", _ => { });
        var holder = new SceneObject("holder");
        // The load destroys the host and would end a routine running on it, so the waiting routine
        // needs an owner that survives.
        Objects.KeepAcrossLoads(holder);
        var keeper = holder.Add<Recorder>();
        keeper.RecordFrames = false;

        IEnumerator LoadAndReport()
        {
            var op = Scenes().LoadAsync("next");
            yield return op;
            Recorder.Journal.Add("loaded " + Scenes().ActiveName);
        }

        keeper.StartRoutine(LoadAndReport());
        _run.Frames(3);
        Assert.Contains("loaded next", Recorder.Journal);
    }

    private SceneManager Scenes() => _run.Engine.Scenes;

    [Fact]
    public void A_failing_routine_is_logged_and_ended()
    {
        IEnumerator Fails()
        {
            // Waiting first makes the exception come out of a frame, not out of StartRoutine.
            yield return null;
            throw new InvalidOperationException("bad");
        }

        var routine = _r.StartRoutine(Fails())!;
        _run.Frames(2);
        Assert.True(routine.IsDone);
        Assert.Contains(_run.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("bad"));
    }
}
