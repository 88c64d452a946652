/*
 * Measures what the scene-object physics layer costs over the bare Jitter2 solver, by stepping two
 * matching worlds in turn and comparing their times. Run warms both up, then times rounds of steps
 * and reports the median ratio of a round. BoxPosition and TriggerPosition feed both worlds; each
 * world counts its own steps, so both must be stepped equally often to stay alike. OurWorld moves
 * its triggers by position and counts through EnterCounter, while RawWorld moves them by velocity
 * and counts through SensorFilter. The enter totals include the warm-up.
 */
using System.Diagnostics;
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Hosting;
using Duskhand.Platform.Physics;
using TALMOR.Duskhand;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Duskhand.Bench;

/// <summary>
/// 200 dynamic boxes on a ground and 50 kinematic triggers sweeping through them, stepped by our physics layer
/// (scene objects, components, contact steps) and by a bare solver world with the same bodies and a hand-written
/// trigger filter, side by side, one step each in turn. Both count trigger enters by pair: a trigger meeting a box is
/// one enter, and two triggers meeting each other are one enter too (ours tells both of them; it is counted once).
/// </summary>
public static class PhysicsScenario
{
    private const int Boxes = 200;
    private const int Triggers = 50;
    private const float Dt = 0.02f;
    private const int WarmSteps = 150;
    private const int Rounds = 30;
    private const int StepsPerRound = 50;
    private const int MeasuredSteps = Rounds * StepsPerRound;

    [Scenario("physics")]
    public static Figures Run()
    {
        using var ours = new OurWorld();
        using var raw = new RawWorld();
        for (var i = 0; i < WarmSteps; i++)
        {
            ours.Step();
            raw.Step();
        }

        // The machine may be busy: steps alternate between the two worlds, and the figure is the median of the ratios
        // of short runs, so a disturbance hits both sides of a run alike.
        var ratios = new double[Rounds];
        long oursTicks = 0, rawTicks = 0, allocated = 0;
        for (var r = 0; r < Rounds; r++)
        {
            long oursRound = 0, rawRound = 0;
            for (var i = 0; i < StepsPerRound; i++)
            {
                // Only our layer's step is counted for allocation, and the count is read outside
                // the timed span.
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                ours.Step();
                oursRound += Stopwatch.GetTimestamp() - start;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;

                start = Stopwatch.GetTimestamp();
                raw.Step();
                rawRound += Stopwatch.GetTimestamp() - start;
            }
            ratios[r] = oursRound / (double)rawRound;
            oursTicks += oursRound;
            rawTicks += rawRound;
        }
        Array.Sort(ratios);
        var ratio = ratios[Rounds / 2];
        var oursUs = oursTicks * 1e6 / Stopwatch.Frequency / MeasuredSteps;
        var rawUs = rawTicks * 1e6 / Stopwatch.Frequency / MeasuredSteps;
        return new Figures { AllocatedBytes = allocated }
            .Add("step_time_ratio_ours_to_raw", ratio)
            .Add("step_us_ours", oursUs, "F1")
            .Add("step_us_raw_solver", rawUs, "F1")
            .Add("trigger_pair_enters_ours", ours.Enters, "F0")
            .Add("trigger_pair_enters_raw_solver", raw.Enters, "F0");
    }

    /// <summary>
    /// Two layers of 5 rows by 20 columns: box 0 is at (-11.4, 0.4, -3.2), box 199 at (11.4, 1.25,
    /// 3.2). With a side of 0.8, the lower layer starts touching the ground and the upper one 0.05
    /// above it.
    /// </summary>
    private static Vector3 BoxPosition(int i) => new((i % 20) * 1.2f - 11.4f, 0.4f + (i / 100) * 0.85f, (i / 20 % 5) * 1.6f - 3.2f);

    /// <summary>
    /// Depends on index and step alone, which gives both worlds the same path: a sine sweep along
    /// x, shifted by i radians, in ten lanes along z. At height 0.4 a sphere of radius 0.3 stays
    /// clear of the ground, so the ground adds no enters.
    /// </summary>
    private static Vector3 TriggerPosition(int i, int step)
    {
        var t = step * Dt;
        return new Vector3(12f * MathF.Sin(0.4f * t + i), 0.4f, (i % 10) * 0.8f - 3.6f);
    }

    private sealed class OurWorld : IDisposable
    {
        /// <summary>
        /// Made before the constructor body runs, so the engine exists when the scene objects are
        /// created.
        /// </summary>
        private readonly HeadlessRunner _runner = new(frameSeconds: Dt);
        private readonly EnterCounter _counter;

        public OurWorld()
        {
            var ground = new SceneObject("Ground") { Layer = GameLayers.Ground };
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.Add<BoxCollider>().Size = new Vector3(60, 1, 60);
            for (var i = 0; i < Boxes; i++)
            {
                var box = new SceneObject("Box");
                box.Transform.Position = BoxPosition(i);
                box.Add<BoxCollider>().Size = new Vector3(0.8f);
                box.Add<Rigidbody>();
            }
            var driver = new SceneObject("Driver").Add<TriggerDriver>();
            // This counter keeps Shared null and Index 0: it only holds the total that the
            // triggers' counters add to.
            _counter = driver.Owner.Add<EnterCounter>();
            for (var i = 0; i < Triggers; i++)
            {
                var trigger = new SceneObject("Trigger") { Layer = GameLayers.Spell };
                trigger.Transform.Position = TriggerPosition(i, 0);
                var sphere = trigger.Add<SphereCollider>();
                sphere.Radius = 0.3f;
                sphere.IsTrigger = true;
                trigger.Add<Rigidbody>().IsKinematic = true;
                var counter = trigger.Add<EnterCounter>();
                counter.Shared = _counter;
                counter.Index = i + 1;
                driver.Moving.Add(trigger.Transform);
            }
        }

        public int Enters => _counter.Count;

        public void Step() => _runner.Engine.Step();

        public void Dispose() => _runner.Dispose();
    }

    private sealed class TriggerDriver : Behaviour
    {
        public readonly List<Transform> Moving = new();
        private int _step;

        protected override void OnPhysicsStep()
        {
            // Raised before use, as in RawWorld.Step: the triggers were placed for step 0, so the
            // first step moves them to step 1.
            _step++;
            for (var i = 0; i < Moving.Count; i++) Moving[i].Position = TriggerPosition(i, _step);
        }
    }

    internal sealed class EnterCounter : Behaviour
    {
        public EnterCounter? Shared;
        public int Count;

        /// <summary>1 and up for the triggers; of two triggers that meet, the one with the lower index counts the pair.</summary>
        public int Index;

        protected override void OnTriggerEntered(Collider other)
        {
            if (Shared is null) return;
            // A box has no EnterCounter, so its pair is counted at once. When triggers 3 and 7
            // meet, 7 sees the lower index and returns, and 3 counts.
            if (other.Owner.Get<EnterCounter>() is { Index: > 0 } peer && peer.Index < Index) return;
            Shared.Count++;
        }
    }

    private sealed class RawWorld : IDisposable
    {
        private readonly World _world = new();
        private readonly RigidBody[] _triggers = new RigidBody[Triggers];
        private readonly SensorFilter _filter = new();
        private int _step;

        public RawWorld()
        {
            _world.BroadPhaseFilter = _filter;
            var ground = _world.CreateRigidBody();
            ground.Position = new JVector(0, -0.5f, 0);
            ground.AddShape(new BoxShape(60, 1, 60));
            ground.MotionType = MotionType.Static;
            ground.Friction = 0.6f;
            for (var i = 0; i < Boxes; i++)
            {
                var box = _world.CreateRigidBody();
                box.Position = BoxPosition(i);
                box.AddShape(new BoxShape(0.8f));
                box.SetMassInertia(1f);
                // Friction and damping are written out here, whereas OurWorld sets neither; the
                // two have to agree for the worlds to be comparable.
                box.Friction = 0.6f;
                box.Damping = (0f, 0.001f);
            }
            for (var i = 0; i < Triggers; i++)
            {
                var trigger = _world.CreateRigidBody();
                trigger.Position = TriggerPosition(i, 0);
                trigger.AddShape(new SphereShape(0.3f));
                trigger.MotionType = MotionType.Kinematic;
                trigger.Tag = SensorFilter.Sensor;
                _triggers[i] = trigger;
            }
        }

        public int Enters => _filter.Enters;

        public void Step()
        {
            _step++;
            for (var i = 0; i < Triggers; i++)
            {
                var body = _triggers[i];
                // The speed that brings the body from where it is now to its target in one step; a
                // gap of 0.02 gives 1 unit per second.
                body.Velocity = (TriggerPosition(i, _step) - (Vector3)body.Position) / Dt;
            }
            // Runs on one thread, because Filter writes to an unguarded set during the step.
            // EndStep must follow each step, or the pairs of several steps would merge.
            _world.Step(Dt, multiThread: false);
            _filter.EndStep();
        }

        public void Dispose() => _world.Dispose();
    }

    /// <summary>The usual trigger pattern on a bare world: an exact overlap test in the broad phase, then a diff per step.</summary>
    private sealed class SensorFilter : IBroadPhaseFilter
    {
        public static readonly object Sensor = new();
        private HashSet<(ulong, ulong)> _now = new();
        private HashSet<(ulong, ulong)> _before = new();
        public int Enters;

        /// <summary>
        /// True leaves the pair to the solver; false drops it, so a trigger pushes nothing and its
        /// overlap is only recorded.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            var sensorA = a.RigidBody.Tag == Sensor;
            var sensorB = b.RigidBody.Tag == Sensor;
            if (!sensorA && !sensorB) return true;
            var ba = a.RigidBody;
            var bb = b.RigidBody;
            JQuaternion oa = ba.Orientation, ob = bb.Orientation;
            JVector pa = ba.Position, pb = bb.Position;
            // The lower shape id goes first, so a pair is one entry whichever way round it
            // arrives.
            if (NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb))
                _now.Add(a.ShapeId < b.ShapeId ? (a.ShapeId, b.ShapeId) : (b.ShapeId, a.ShapeId));
            return false;
        }

        public void EndStep()
        {
            // An overlap that lasts counts once, in its first step; a pair that parts for a step
            // and meets again counts again.
            foreach (var pair in _now)
                if (!_before.Contains(pair)) Enters++;
            (_before, _now) = (_now, _before);
            // After the swap this is the older set; emptying it reuses its storage instead of
            // making a new set each step.
            _now.Clear();
        }
    }
}
