/*
 * Advances position, scale, shake, punch, value and audio tweens once per frame and calls their
 * named callbacks. A request takes a record with Rent, has its kind's own values filled in, and
 * goes live with Begin, which appends it to one array. OnAfterFrame walks that array; Step uses up
 * the delay, has Start read the start values, then writes through Apply during a pass or ApplyEnd
 * at its end. Release empties a record's slot and returns the record to the pool, and Compact
 * closes the gaps, but not while the array is being walked.
 */
using System.Numerics;

namespace Duskhand.Platform.Tweens;

/// <summary>
/// Runs tweens in the engine's after-frame hook, after animation. A tween requested during a frame takes its first
/// step in the next frame, so a 1-second tween requested at time t ends in the first frame at or after t + 1, like a
/// routine's wait. A tween pauses while its target is inactive and ends, without callbacks, when its target is
/// destroyed. Records are pooled: once the pool has grown to the largest number running at once, requesting tweens
/// allocates nothing.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    /// <summary>Slack for summed frame times: a tween this close to its end has ended.</summary>
    private const float EndTolerance = 1e-5f;

    private readonly Stack<TweenRecord> _free = new();
    private TweenRecord?[] _active = new TweenRecord?[64];
    /// <summary>
    /// Slots in use at the front of the array, counting the emptied ones, which _holes tallies
    /// until Compact removes them.
    /// </summary>
    private int _count;
    private int _holes;
    /// <summary>
    /// While true, Release leaves a null slot instead of compacting, so callbacks that end tweens
    /// cannot shift records under the walk's index.
    /// </summary>
    private bool _walking;

    public override int Order => 200;

    /// <summary>Tweens requested and not yet ended.</summary>
    public int ActiveCount => _count - _holes;

    public static TweenSystem Of(Engine engine) => engine.GetSystem<TweenSystem>();

    /// <summary>Ends every tween on <paramref name="target"/> where it is, without callbacks; returns how many.</summary>
    public int StopAll(SceneObject target)
    {
        var stopped = 0;
        for (var i = 0; i < _count; i++)
        {
            if (_active[i] is not { } r || !ReferenceEquals(r.Target, target)) continue;
            Release(r);
            stopped++;
        }
        return stopped;
    }

    /// <summary>
    /// Prepares a record but does not make it active: Begin does that. Reset leaves From, To,
    /// FromValue, ToValue and the pitch and volume ends as the last tween had them, so the caller
    /// must set those its kind uses in between.
    /// </summary>
    internal TweenRecord Rent(TweenKind kind, SceneObject target, float duration, in TweenOptions options)
    {
        ArgumentNullException.ThrowIfNull(target);
        var r = _free.Count > 0 ? _free.Pop() : new TweenRecord();
        r.Reset();
        // Handles compare this number with the one they copied, so a handle to the record's
        // previous tween does not take the new one for its own.
        r.Generation++;
        r.Kind = kind;
        r.Target = target;
        // NaN, infinite, zero and negative durations all become 0, which Step treats as a pass
        // that ends on every step.
        r.Duration = float.IsFinite(duration) && duration > 0 ? duration : 0;
        r.DelayLeft = float.IsFinite(options.Delay) && options.Delay > 0 ? options.Delay : 0;
        r.Ease = options.Ease ?? EaseType.EaseOutExpo;
        r.Loop = options.Loop;
        r.IgnoreTimeScale = options.IgnoreTimeScale;
        r.IsLocal = options.IsLocal;
        r.Axes = options.Axes ?? TweenAxes.All;
        r.OnComplete = options.OnComplete;
        r.OnCompleteTarget = options.OnCompleteTarget;
        r.OnCompleteArgument = options.OnCompleteArgument;
        r.OnUpdate = options.OnUpdate;
        r.OnUpdateTarget = options.OnUpdateTarget;
        return r;
    }

    /// <summary>
    /// Appends at the end, doubling a full array (64 slots become 128). This is allowed during the
    /// walk, which reads the array field afresh for each slot and stops at the count it began with.
    /// </summary>
    internal TweenHandle Begin(TweenRecord r)
    {
        r.InUse = true;
        r.RequestedFrame = Engine.Time.FrameCount;
        if (_count == _active.Length) Array.Resize(ref _active, _active.Length * 2);
        _active[_count++] = r;
        return new TweenHandle(this, r);
    }

    /// <summary>
    /// Does nothing for a record that is not in use, so a second call cannot push it to the pool
    /// twice. Reset clears the target and callbacks, so whatever a caller still needs must be
    /// copied beforehand; it also keeps pooled records from holding on to scene objects.
    /// </summary>
    internal void Release(TweenRecord r)
    {
        if (!r.InUse) return;
        r.InUse = false;
        var index = Array.IndexOf(_active, r, 0, _count);
        if (index >= 0)
        {
            _active[index] = null;
            _holes++;
        }
        r.Reset();
        _free.Push(r);
        if (!_walking) Compact();
    }

    protected internal override void OnAfterFrame(float deltaTime)
    {
        var frame = Engine.Time.FrameCount;
        var unscaled = Engine.Time.UnscaledDeltaTime;
        _walking = true;
        // Fixed before the walk, so tweens begun by callbacks lie beyond it. The frame check below
        // covers those requested earlier in the same frame.
        var count = _count;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var r = _active[i];
                if (r is null || r.RequestedFrame == frame) continue;
                try
                {
                    Step(r, r.IgnoreTimeScale ? unscaled : deltaTime);
                }
                catch (Exception e)
                {
                    // The name is read before Release, which clears Target. Only the failing tween
                    // ends; the walk goes on with the next.
                    Log.Exception(e, $"A tween on '{r.Target.Name}' failed");
                    Release(r);
                }
            }
        }
        finally
        {
            _walking = false;
            Compact();
        }
    }

    /// <summary>
    /// Drops the running tweens without stepping them: no end value is written and no callback
    /// runs.
    /// </summary>
    protected internal override void OnShutdown()
    {
        Array.Clear(_active);
        _count = 0;
        _holes = 0;
    }

    private void Step(TweenRecord r, float dt)
    {
        if (!r.Target.IsLive())
        {
            Release(r);
            return;
        }
        // Returning before any time is counted freezes the delay as well as the elapsed time.
        if (!r.Target.ActiveInHierarchy) return;
        if (!r.Started)
        {
            r.DelayLeft -= dt;
            if (r.DelayLeft > EndTolerance) return;
            // Time left over from the delay counts towards the tween. With a delay of 0.1 and
            // steps of 0.0625, the second step leaves -0.025, so the tween starts 0.025 seconds
            // in.
            dt = MathF.Max(0, -r.DelayLeft);
            if (!Start(r)) return;
        }
        r.Elapsed += dt;
        // The zero test also guards the division by Duration below.
        var legEnded = r.Duration <= 0 || r.Elapsed >= r.Duration - EndTolerance;
        if (!legEnded)
        {
            Apply(r, r.Elapsed / r.Duration);
            Call(r, r.OnUpdate, r.OnUpdateTarget, UpdateArgument(r));
            return;
        }

        if (r.Loop == LoopType.None)
        {
            ApplyEnd(r);
            Call(r, r.OnUpdate, r.OnUpdateTarget, UpdateArgument(r));
            // Copied out because Release clears them. The completion callback runs after the
            // release, so it sees the tween as ended and may start another that reuses this
            // record.
            var (name, target, argument) = (r.OnComplete, r.OnCompleteTarget ?? r.Target, r.OnCompleteArgument);
            var owner = r.Target;
            Release(r);
            if (name is not null) CallCompletion(owner, name, target, argument);
            return;
        }

        ApplyEnd(r);
        // Carries the overshoot into the next pass so loops keep time: 0.52 seconds elapsed of a
        // 0.5 second pass leaves 0.02.
        r.Elapsed = r.Duration <= 0 ? 0 : MathF.Max(0, r.Elapsed - r.Duration);
        if (r.Loop == LoopType.PingPong) r.Reversed = !r.Reversed;
        if (r.Kind is TweenKind.ShakePosition or TweenKind.ShakeScale) r.Reversed = false;
        // Comes after the direction flip, so the carried time is measured in the new direction:
        // 0.02 of 0.5 on the way back is position 0.96.
        if (r.Elapsed > 0) Apply(r, r.Elapsed / r.Duration);
        Call(r, r.OnUpdate, r.OnUpdateTarget, UpdateArgument(r));
        Call(r, r.OnComplete, r.OnCompleteTarget, r.OnCompleteArgument);
    }

    /// <summary>Reads the start values when the delay is over; false when the tween cannot run and has been released.</summary>
    private bool Start(TweenRecord r)
    {
        var t = r.Target.Transform;
        switch (r.Kind)
        {
            case TweenKind.MoveTo:
                r.From = r.IsLocal ? t.LocalPosition : t.Position;
                // Runs once per tween, not per pass, so loops keep the same two ends.
                r.To = Merge(r.From, r.To, r.Axes);
                break;
            case TweenKind.ScaleTo:
                r.From = t.LocalScale;
                r.To = Merge(r.From, r.To, r.Axes);
                break;
            case TweenKind.ShakePosition:
            case TweenKind.ShakeScale:
            case TweenKind.PunchScale:
                r.From = RestValue(r);
                break;
            case TweenKind.Audio:
                r.Audio = r.Target.Get<ITweenableAudio>();
                if (r.Audio is null)
                {
                    Log.Warning($"An audio tween on '{r.Target.Name}' found no audio source there.");
                    Release(r);
                    return false;
                }
                r.PitchFrom = r.Audio.Pitch;
                r.VolumeFrom = r.Audio.Volume;
                break;
        }
        // Set only once the start values are stored, because RestValue trusts From on any other
        // record marked as started.
        r.Started = true;
        return true;
    }

    /// <summary>
    /// Prefers the rest value of a started shake or punch on the same channel, since the transform
    /// may be displaced at that moment. If a punch has moved a scale from 1 to 1.3, a second one
    /// starting then still rests at 1.
    /// </summary>
    private Vector3 RestValue(TweenRecord r)
    {
        for (var i = 0; i < _count; i++)
        {
            if (_active[i] is { Started: true } other && !ReferenceEquals(other, r) && r.SharesChannelWith(other)) return other.From;
        }
        var t = r.Target.Transform;
        return r.Kind == TweenKind.ShakePosition ? (r.IsLocal ? t.LocalPosition : t.Position) : t.LocalScale;
    }

    /// <summary>
    /// Here t is the fraction of the pass done. Reversing mirrors it before easing (0.25 becomes
    /// 0.75), so the way back retraces the same curve; shakes and punches use t itself, so
    /// direction does not affect them.
    /// </summary>
    private void Apply(TweenRecord r, float t)
    {
        var at = r.Reversed ? 1f - t : t;
        var transform = r.Target.Transform;
        switch (r.Kind)
        {
            case TweenKind.MoveTo:
                SetPosition(r, transform, Ease(r.Ease, r.From, r.To, at));
                break;
            case TweenKind.ScaleTo:
                transform.LocalScale = Ease(r.Ease, r.From, r.To, at);
                break;
            case TweenKind.ShakePosition:
                // Offsets from the rest value, not the current position, so steps do not add up.
                // The range shrinks linearly: an amount of 10 at t = 0.75 stays within 2.5 either
                // way.
                SetPosition(r, transform, r.From + Jitter(r.To) * (1f - t));
                break;
            case TweenKind.ShakeScale:
                transform.LocalScale = r.From + Jitter(r.To) * (1f - t);
                break;
            case TweenKind.PunchScale:
                transform.LocalScale = r.From + r.To * Easing.Punch(t);
                break;
            case TweenKind.Value:
                // Nothing in the scene is written; the number leaves through the update callback's
                // argument.
                r.Current = Easing.Evaluate(r.Ease, r.FromValue, r.ToValue, at);
                break;
            case TweenKind.Audio:
                // Audio is set by now, because Start ends the tween when it finds no source.
                var p = Easing.Progress(r.Ease, at);
                if (r.HasPitch) r.Audio!.Pitch = r.PitchFrom + (r.PitchTo - r.PitchFrom) * p;
                if (r.HasVolume) r.Audio!.Volume = r.VolumeFrom + (r.VolumeTo - r.VolumeFrom) * p;
                break;
        }
    }

    /// <summary>The exact value a pass ends on: the end value (the start, for a ping-pong on its way back; the rest value for shakes and punches).</summary>
    private static void ApplyEnd(TweenRecord r)
    {
        // A punch-shaped ease comes back to where it started, like a ping-pong on its way back.
        var atStart = r.Reversed || r.Ease == EaseType.Punch;
        var transform = r.Target.Transform;
        switch (r.Kind)
        {
            case TweenKind.MoveTo:
                SetPosition(r, transform, atStart ? r.From : r.To);
                break;
            case TweenKind.ScaleTo:
                transform.LocalScale = atStart ? r.From : r.To;
                break;
            case TweenKind.ShakePosition:
                SetPosition(r, transform, r.From);
                break;
            case TweenKind.ShakeScale:
            case TweenKind.PunchScale:
                transform.LocalScale = r.From;
                break;
            case TweenKind.Value:
                r.Current = atStart ? r.FromValue : r.ToValue;
                break;
            case TweenKind.Audio:
                if (r.HasPitch) r.Audio!.Pitch = atStart ? r.PitchFrom : r.PitchTo;
                if (r.HasVolume) r.Audio!.Volume = atStart ? r.VolumeFrom : r.VolumeTo;
                break;
        }
    }

    /// <summary>
    /// Must use the same space in which Start and RestValue read the position, or the object would
    /// jump under a moved parent.
    /// </summary>
    private static void SetPosition(TweenRecord r, Transform transform, Vector3 position)
    {
        if (r.IsLocal) transform.LocalPosition = position;
        else transform.Position = position;
    }

    private static Vector3 Ease(EaseType ease, Vector3 from, Vector3 to, float t)
    {
        var p = Easing.Progress(ease, t);
        return from + (to - from) * p;
    }

    private Vector3 Jitter(Vector3 amount)
    {
        var random = Engine.Random;
        return new Vector3(amount.X * random.Range(-1f, 1f), amount.Y * random.Range(-1f, 1f), amount.Z * random.Range(-1f, 1f));
    }

    /// <summary>
    /// Axes not asked for take the current value as their end, which holds them at their start.
    /// From (1, 2, 3) to (5, 0, 0) with only X gives (5, 2, 3).
    /// </summary>
    private static Vector3 Merge(Vector3 current, Vector3 target, TweenAxes axes) => new(
        (axes & TweenAxes.X) != 0 ? target.X : current.X,
        (axes & TweenAxes.Y) != 0 ? target.Y : current.Y,
        (axes & TweenAxes.Z) != 0 ? target.Z : current.Z);

    /// <summary>
    /// Reads Current, so it must be evaluated after Apply or ApplyEnd in the same step.
    /// </summary>
    private static EventArgument UpdateArgument(TweenRecord r) => r.Kind == TweenKind.Value ? r.Current : default;

    private static void Call(TweenRecord r, string? name, SceneObject? target, EventArgument argument)
    {
        if (name is null) return;
        target ??= r.Target;
        if (!target.IsLive()) return;
        try
        {
            // The call comes first in the condition, so it is made each time; the flag only limits
            // the missing-receiver warning to one per tween, shared by both callbacks.
            if (MethodCalls.CallOnObject(target, name, argument) > 0 || r.ReportedNoReceiver) return;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"The tween callback '{name}' on '{target.Name}' failed");
            return;
        }
        r.ReportedNoReceiver = true;
        Log.Warning($"The tween callback '{name}' found no receiver on '{target.Name}'.");
    }

    /// <summary>
    /// Takes plain values instead of the record, which is already back in the pool and may be
    /// serving another tween. The owner is used only in the error message.
    /// </summary>
    private static void CallCompletion(SceneObject owner, string name, SceneObject target, EventArgument argument)
    {
        if (!target.IsLive()) return;
        try
        {
            if (MethodCalls.CallOnObject(target, name, argument) == 0)
                Log.Warning($"The tween callback '{name}' found no receiver on '{target.Name}'.");
        }
        catch (Exception e)
        {
            Log.Exception(e, $"The completion callback '{name}' of a tween on '{owner.Name}' failed");
        }
    }

    /// <summary>
    /// Slides the remaining records forward in order, so tweens keep stepping in the order they
    /// were begun and, where two write the same property, the later one wins. [A, null, C] becomes
    /// [A, C] with a count of 2.
    /// </summary>
    private void Compact()
    {
        if (_holes == 0) return;
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var r = _active[read];
            if (r is not null) _active[write++] = r;
        }
        // Clears the tail, where moved records would otherwise still be referenced a second time.
        Array.Clear(_active, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
