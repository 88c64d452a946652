/*
 * Runs IEnumerator bodies as coroutines: Start runs a body at once up to its first wait, and
 * ResumeAll carries on those whose wait is over. Both go through Advance, which steps the
 * innermost enumerator and turns what it yields into a wait stored on the Routine. Finish only
 * marks a routine as done; it stays listed until CompactIfIdle removes it. Start adds one to the
 * owner's RoutineCount and Finish takes it off again.
 */
using System.Collections;

namespace Duskhand.Platform;

/// <summary>A running routine; yield it from another routine to wait until it ends.</summary>
public sealed class Routine : IWaitable
{
    internal enum WaitKind
    {
        Frame,
        GameTime,
        RealTime,
        Waitable,
    }

    /// <summary>
    /// Enumerators nested by yielding one from another; the innermost, at Depth - 1, is the one
    /// being stepped.
    /// </summary>
    internal IEnumerator[] Stack = new IEnumerator[2];
    internal int Depth;
    internal WaitKind Kind;
    /// <summary>
    /// Read against game time or real time depending on Kind, and ignored for the other two kinds.
    /// </summary>
    internal double ResumeAt;
    internal long ResumeFrame;
    internal IWaitable? WaitingOn;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Stack[0] = body;
        Depth = 1;
    }

    public Behaviour Owner { get; }

    public bool IsDone { get; internal set; }
}

/// <summary>Resumes routines once per frame, after the per-frame steps.</summary>
internal sealed class RoutineRunner
{
    private readonly Engine _engine;
    private readonly List<Routine> _routines = new(64);
    private int _walkers;
    private bool _needsCompact;

    public RoutineRunner(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>
    /// Includes finished routines that have not been compacted away yet.
    /// </summary>
    public int Count => _routines.Count;

    public Routine? Start(Behaviour owner, IEnumerator body)
    {
        if (!owner.IsLive()) return null;
        if (!owner.Owner.IsRunning)
        {
            Log.Error($"Routine couldn't be started because the object '{owner.Owner.Name}' is inactive.");
            return null;
        }
        var routine = new Routine(owner, body);
        owner.RoutineCount++;
        _routines.Add(routine);
        // The body runs up to its first wait before Start returns, so the routine handed back may
        // already be done.
        Advance(routine);
        return routine;
    }

    public void Stop(Routine? routine)
    {
        if (routine is null || routine.IsDone) return;
        Finish(routine);
        CompactIfIdle();
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.RoutineCount == 0) return;
        for (var i = 0; i < _routines.Count; i++)
            if (!_routines[i].IsDone && ReferenceEquals(_routines[i].Owner, owner)) Finish(_routines[i]);
        CompactIfIdle();
    }

    // Finished routines leave the list only outside a walk, so a walk never skips one.
    private void CompactIfIdle()
    {
        if (_walkers > 0 || !_needsCompact) return;
        _routines.RemoveAll(static r => r.IsDone);
        _needsCompact = false;
    }

    public void ResumeAll()
    {
        var time = _engine.Time.Time;
        var realTime = _engine.Time.RealTimeSinceStartup;
        var frame = _engine.Time.FrameCount;
        _walkers++;
        try
        {
            // Routines started during this walk are appended past this count; they have already
            // run their first leg and wait for a later walk.
            var count = _routines.Count;
            for (var i = 0; i < count; i++)
            {
                var r = _routines[i];
                if (r.IsDone) continue;
                // A routine waiting on another goes on in this same walk if the other stands
                // earlier in the list and ends here; if it stands later, its end is seen on the
                // next walk.
                var ready = r.Kind switch
                {
                    Routine.WaitKind.Frame => frame >= r.ResumeFrame,
                    Routine.WaitKind.GameTime => time >= r.ResumeAt,
                    Routine.WaitKind.RealTime => realTime >= r.ResumeAt,
                    _ => r.WaitingOn is null || r.WaitingOn.IsDone,
                };
                if (ready) Advance(r);
            }
        }
        finally
        {
            _walkers--;
        }
        CompactIfIdle();
    }

    private void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            var top = r.Stack[r.Depth - 1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine on {r.Owner.GetType().Name} failed");
                Finish(r);
                return;
            }
            // The body may have stopped its own routine during MoveNext, in which case Finish has
            // already run.
            if (r.IsDone) return;
            if (!moved)
            {
                // Looping after the pop lets the enclosing enumerator go on in the same frame.
                r.Stack[--r.Depth] = null!;
                if (r.Depth == 0)
                {
                    Finish(r);
                    return;
                }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    WaitFrame(r);
                    return;
                case WaitSeconds w:
                    r.Kind = Routine.WaitKind.GameTime;
                    // At game time 10 a wait of 0.5 gives 10.5, and the first walk at or past that
                    // resumes it.
                    r.ResumeAt = _engine.Time.Time + w.Seconds;
                    return;
                case WaitRealSeconds w:
                    r.Kind = Routine.WaitKind.RealTime;
                    r.ResumeAt = _engine.Time.RealTimeSinceStartup + w.Seconds;
                    return;
                case IEnumerator nested:
                    // The nested body also takes its first step in this frame; a third level grows
                    // the array from 2 to 4.
                    if (r.Depth == r.Stack.Length) Array.Resize(ref r.Stack, r.Stack.Length * 2);
                    r.Stack[r.Depth++] = nested;
                    continue;
                case IWaitable waitable:
                    r.Kind = Routine.WaitKind.Waitable;
                    r.WaitingOn = waitable;
                    // A waitable that is already done still costs one frame; Kind becomes Frame,
                    // so WaitingOn is not consulted.
                    if (waitable.IsDone) WaitFrame(r);
                    return;
                default:
                    WaitFrame(r);
                    return;
            }
        }
    }

    private void WaitFrame(Routine r)
    {
        r.Kind = Routine.WaitKind.Frame;
        // A yield in frame 7 gives 8, so a walk later in frame 7 passes the routine over.
        r.ResumeFrame = _engine.Time.FrameCount + 1;
    }

    /// <summary>
    /// Must run once per routine, since a second call would lower RoutineCount again; callers check
    /// IsDone first.
    /// </summary>
    private void Finish(Routine r)
    {
        r.IsDone = true;
        r.WaitingOn = null;
        r.Owner.RoutineCount--;
        _needsCompact = true;
    }

    public void Clear()
    {
        foreach (var r in _routines) r.IsDone = true;
        _routines.Clear();
    }
}
