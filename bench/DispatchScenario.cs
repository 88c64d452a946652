/*
 * Measures what one engine step costs per behaviour when thousands of small ones are active. Run
 * loads a scene of Spinner objects, steps it 2,000 times unmeasured, then times 600 steps and
 * divides each by the number of behaviours. Each Spinner does the same small move every frame, and
 * its Mode, set right after it is added, decides what extra work it brings.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Duskhand.Platform;

namespace Duskhand.Bench;

/// <summary>10,000 active behaviours with a small per-frame step; some run routines, some schedule delayed calls.</summary>
public static class DispatchScenario
{
    private const int BehaviourCount = 10_000;

    [Scenario("dispatch")]
    public static Figures Run()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        engine.Scenes.Register("dispatch", _ =>
        {
            for (var i = 0; i < BehaviourCount; i++)
            {
                var obj = new SceneObject("spinner");
                var spinner = obj.Add<Spinner>();
                // Out of 10,000 this gives 200 spinners a timed routine, 200 a frame routine and
                // 100 delayed calls, leaving 9,500 with none.
                spinner.Mode = i % 50 == 0 ? Spinner.Extra.SecondsRoutine : i % 50 == 1 ? Spinner.Extra.FrameRoutine : i % 100 == 2 ? Spinner.Extra.DelayedCalls : Spinner.Extra.None;
            }
        });
        engine.Scenes.LoadNow("dispatch");
        engine.Step(2000);

        var samples = new double[600];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < samples.Length; f++)
        {
            var start = Stopwatch.GetTimestamp();
            engine.Step();
            // The whole step is shared out evenly, routines and delayed calls included: a step of
            // 1 ms gives 100 ns.
            samples[f] = Stopwatch.GetElapsedTime(start).TotalNanoseconds / BehaviourCount;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(samples);
        return new Figures { AllocatedBytes = allocated }.Add("frame_ns_per_behaviour_median", samples[samples.Length / 2], "F2");
    }

    internal sealed class Spinner : Behaviour
    {
        public enum Extra
        {
            None,
            SecondsRoutine,
            FrameRoutine,
            DelayedCalls,
        }

        private static readonly WaitSeconds HalfSecond = new(0.5f);
        public Extra Mode;
        private float _angle;
        private int _ticks;

        protected override void OnFirstFrame()
        {
            if (Mode == Extra.SecondsRoutine) StartRoutine(Pulse(HalfSecond));
            if (Mode == Extra.FrameRoutine) StartRoutine(Pulse(null));
        }

        protected override void OnFrame()
        {
            _angle += 90f * GameTime.DeltaTime;
            // One subtraction is enough while a frame lasts under 4 seconds, since the angle grows
            // by 90 a second.
            if (_angle > 360f) _angle -= 360f;
            Transform.LocalPosition = new Vector3(_angle, 0f, 0f);
            // Schedules when the counter is a multiple of 16, starting at 0. Tick advances the
            // same counter, so a call that lands in between shortens the gap from 16 frames to 15.
            if (Mode == Extra.DelayedCalls && (_ticks++ & 15) == 0) CallLater(nameof(Tick), 0.1f);
        }

        private void Tick() => _ticks++;

        private IEnumerator Pulse(object? wait)
        {
            while (true)
            {
                _ticks++;
                yield return wait;
            }
        }
    }
}
