/*
 * Holds name-based calls in a growing array until game time reaches their due moment. Schedule
 * checks the name and appends an entry; the engine's frame calls FireDue after the per-frame walk
 * and before routines resume, which runs what is due and then closes the gaps. A fired call may
 * schedule more while FireDue is still looping.
 */
namespace Duskhand.Platform;

/// <summary>
/// Parameterless operations called by name after a delay in game time. Resolved once per type and name; fired even
/// while the object is inactive; never cancelled; dropped once the behaviour is destroyed. Checked after the per-frame steps.
/// </summary>
internal sealed class DelayedCallQueue
{
    private readonly struct Entry
    {
        public readonly Behaviour Target;
        public readonly string Method;
        public readonly double Due;

        public Entry(Behaviour target, string method, double due)
        {
            Target = target;
            Method = method;
            Due = due;
        }
    }

    private readonly Engine _engine;
    private Entry[] _entries = new Entry[32];
    private int _count;

    public DelayedCallQueue(Engine engine)
    {
        _engine = engine;
    }

    public int Count => _count;

    public void Schedule(Behaviour target, string methodName, float seconds)
    {
        if (!MethodCalls.HasParameterless(target.GetType(), methodName))
        {
            Log.Error($"Trying to call {methodName} on {target.GetType().Name} later, but it has no parameterless operation of that name.");
            return;
        }
        if (_count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        // A negative delay counts as zero: at time 10, a delay of 0.5 is due at 10.5 and one of -3
        // at 10.
        _entries[_count++] = new Entry(target, methodName, _engine.Time.Time + Math.Max(0f, seconds));
    }

    public void FireDue()
    {
        var now = _engine.Time.Time;
        // Taken once, so a call scheduled by a fired one lands past it and waits for the next
        // check, even with zero delay.
        var count = _count;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Target is null || e.Due > now) continue;
            // Emptied before the call runs; the null Target is also what the compaction below
            // looks for.
            _entries[i] = default;
            if (!e.Target.Destroyed && e.Target.OwnerEngine == _engine)
            {
                try
                {
                    MethodCalls.TryCall(e.Target, e.Method);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"Delayed call {e.Method} on {e.Target.GetType().Name} failed");
                }
            }
        }
        // Slides waiting entries down in their order, reading up to the current _count so that
        // those added while firing are kept.
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            if (_entries[read].Target is null) continue;
            if (write != read) _entries[write] = _entries[read];
            write++;
        }
        Array.Clear(_entries, write, _count - write);
        _count = write;
    }
}
