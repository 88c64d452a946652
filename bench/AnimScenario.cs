/*
 * Measures the time and allocation of single engine steps in a scene full of animation, tween and
 * particle work. Run makes one controller, loads the scene that Build fills, steps it past its
 * start and then times each further step. During those steps RigDriver feeds parameters to its
 * rig's animator, whose clip events call back into it by method name, while TweenListener starts
 * value tweens and receives tween updates the same way. Build has to connect each driver to its
 * animator and fill the listener's targets before the first step, because both OnFrame methods use
 * them unchecked.
 */
using System.Diagnostics;
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Animation;
using Duskhand.Platform.Particles;
using Duskhand.Platform.Tweens;

namespace Duskhand.Bench;

/// <summary>
/// 200 animators (two-armed rigs with a blend state, a one-frame attack, events and root motion), 300 tweens (endless
/// ping-pong moves and scales, plus short value tweens requested every frame) and 20 looping particle systems.
/// </summary>
public static class AnimScenario
{
    private const int AnimatorCount = 200;
    private const int TweenCount = 300;
    private const int ParticleSystemCount = 20;

    [Scenario("anim")]
    public static Figures Run()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var controller = RigController();
        engine.Scenes.Register("anim", _ => Build(controller));
        engine.Scenes.LoadNow("anim");
        // These steps run before either measurement starts, so loading and the first frames count
        // towards neither the times nor the bytes.
        engine.Step(600);

        var samples = new double[600];
        // Read after the sample array exists, so that array is not counted. The counter covers the
        // calling thread alone.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < samples.Length; f++)
        {
            var start = Stopwatch.GetTimestamp();
            engine.Step();
            samples[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(samples);
        // With 600 sorted samples this takes index 300, the upper of the two middle values, not
        // their average.
        return new Figures { AllocatedBytes = allocated }.Add("frame_ms_median", samples[samples.Length / 2]);
    }

    private static void Build(AnimatorController controller)
    {
        for (var i = 0; i < AnimatorCount; i++)
        {
            var rig = new SceneObject("Rig" + i);
            // Integer division starts a new row after 20 rigs: rig 45 stands at x 5, z 2.
            rig.Transform.Position = new Vector3(i % 20, 0, i / 20);
            new SceneObject("Hand", new SceneObject("Arm", rig));
            new SceneObject("Hand", new SceneObject("OtherArm", rig));
            var animator = rig.Add<Animator>();
            animator.Controller = controller;
            var driver = rig.Add<RigDriver>();
            driver.Animator = animator;
            // Shifts each rig's frame count, so attacks, hits and blend changes are spread over
            // the frames instead of falling on the same one.
            driver.Phase = i;
        }

        var eases = Enum.GetValues<EaseType>();
        var tweened = new SceneObject("Tweened");
        var listener = tweened.Add<TweenListener>();
        // The 20 left out of the count are the value tweens TweenListener keeps going, so 280
        // endless tweens start here.
        for (var i = 0; i < TweenCount - 20; i++)
        {
            var obj = new SceneObject("T" + i, tweened);
            var options = new TweenOptions { Loop = LoopType.PingPong, Ease = eases[i % eases.Length], OnUpdate = nameof(TweenListener.Stepped), OnUpdateTarget = tweened };
            if (i % 2 == 0) Tween.MoveTo(obj, new Vector3(i % 7, 3, 0), 0.5f + i % 5 * 0.25f, options);
            else Tween.ScaleTo(obj, new Vector3(1.5f), 0.75f, options);
        }
        // This must not stay empty: the listener takes a remainder by its length, which throws on
        // zero.
        listener.Targets = new SceneObject[20];
        for (var i = 0; i < listener.Targets.Length; i++) listener.Targets[i] = new SceneObject("V" + i, tweened);

        for (var i = 0; i < ParticleSystemCount; i++)
        {
            var effect = new SceneObject("Effect" + i);
            var system = effect.Add<ParticleSystem>();
            system.ApplyPreset(i % 2 == 0 ? ParticlePreset.ConfettiShower : ParticlePreset.Sparks);
            system.Looping = true;
            if (i % 2 == 1) system.EmissionRate = 40;
            system.Stop(clear: true);
            system.Play();
        }
    }

    /// <summary>
    /// Parameter names here must match those RigDriver turns into ids, and the track paths must
    /// match the child names Build gives a rig, such as "Arm/Hand".
    /// </summary>
    private static AnimatorController RigController()
    {
        var c = new AnimatorController("Rig");
        c.AddFloat("Blend").AddInt("Attack").AddTrigger("Hit");

        var stand = new AnimationClip("Stand", 1f, looping: true);
        stand.Rotation("Arm").Add(0, Vector3.Zero).Add(0.5f, new Vector3(5, 0, 0)).Add(1, Vector3.Zero).Smooth();
        stand.Rotation("OtherArm").Add(0, Vector3.Zero).Add(0.5f, new Vector3(-5, 0, 0)).Add(1, Vector3.Zero).Smooth();
        var walk = new AnimationClip("Walk", 0.8f, looping: true);
        walk.Rotation("Arm").Add(0, new Vector3(30, 0, 0)).Add(0.4f, new Vector3(-30, 0, 0)).Add(0.8f, new Vector3(30, 0, 0));
        walk.Rotation("OtherArm").Add(0, new Vector3(-30, 0, 0)).Add(0.4f, new Vector3(30, 0, 0)).Add(0.8f, new Vector3(-30, 0, 0));
        // A cycle carries the root 0.4 along z, of which OnRootMotion applies half, so a full walk
        // cycle moves the rig 0.2.
        walk.RootPosition().Add(0, Vector3.Zero).Add(0.8f, new Vector3(0, 0, 0.4f));
        walk.AddEvent(0.2f, nameof(RigDriver.Step)).AddEvent(0.6f, nameof(RigDriver.Step));
        var swing = new AnimationClip("Swing", 0.5f);
        swing.Rotation("Arm").Add(0, Vector3.Zero).Add(0.15f, new Vector3(-90, 0, 0)).Add(0.5f, Vector3.Zero);
        swing.Position("Arm/Hand").Add(0, Vector3.Zero).Add(0.15f, new Vector3(0, 0, 0.5f)).Add(0.5f, Vector3.Zero);
        swing.AddEvent(0.15f, nameof(RigDriver.CastSpell), 2).AddEvent(0.1f, nameof(RigDriver.EmitTrails), "True");

        var locomotion = c.AddBlendState("Locomotion", "Blend", stand, 0f, walk, 1f);
        var attack = c.AddState("Attack", swing);
        var hit = c.AddState("Hit", swing);
        c.AddTransition(locomotion, attack).WhenEquals("Attack", 1).WithDuration(0.05f);
        c.AddTransition(attack, locomotion).AfterExitTime(1f).WithDuration(0.1f);
        c.AddTransition(hit, locomotion).AfterExitTime(1f);
        c.AddAnyStateTransition(hit).WhenTriggered("Hit");
        return c;
    }

    private sealed class RigDriver : Behaviour
    {
        private static readonly int BlendId = AnimatorIds.Of("Blend");
        private static readonly int AttackId = AnimatorIds.Of("Attack");
        private static readonly int HitId = AnimatorIds.Of("Hit");

        public Animator Animator = null!;
        public int Phase;
        private int _frame;
        private int _events;

        protected override void OnFrame()
        {
            var f = _frame++ + Phase;
            // Integer division makes the blend target a square wave: 0 while f is 0 to 119, 1 from
            // 120 to 239, then 0 again.
            Animator.SetFloat(BlendId, (f / 120) % 2, 0.1f, GameTime.DeltaTime);
            // Attack is 1 for a single frame in 90 and is put back to 0 on the next. The rig with
            // phase 45 first attacks when its own frame count is 45.
            Animator.SetInt(AttackId, f % 90 == 0 ? 1 : 0);
            if (f % 400 == 0) Animator.SetTrigger(HitId);
        }

        protected override void OnRootMotion() => Transform.Position += Animator.DeltaPosition * 0.5f;

        public void Step() => _events++;

        public void CastSpell(int spell) => _events += spell;

        public void EmitTrails(bool on) => _events += on ? 1 : 0;
    }

    private sealed class TweenListener : Behaviour
    {
        public SceneObject[] Targets = [];
        private float _sum;
        private int _next;

        public void Stepped() => _sum += 1;

        public void Counted(float value) => _sum += value;

        protected override void OnFrame()
        {
            // Keeps 20 short value tweens running by requesting one each frame.
            var target = Targets[_next++ % Targets.Length];
            // The length is 20.5 frames at 60 frames a second, just over the 20 frames the
            // listener takes to come round to the same target.
            Tween.ValueTo(target, 0, 100, 20.5f / 60f, new TweenOptions { OnUpdate = nameof(Counted), OnUpdateTarget = Owner });
        }
    }
}
