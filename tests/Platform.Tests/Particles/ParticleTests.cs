/*
 * Checks how particle systems emit, move, end and draw. Emitter builds each system on an inactive
 * object and activates it after setup, and the tests then advance the shared runner and count or
 * inspect live particles. RecordingRenderer stands in for a real renderer and keeps what it is
 * asked to draw. Expected counts follow from burst sizes, rates and lifetimes, with a default
 * lifetime of 10 s so that particles outlive most of the shorter tests.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Hosting;
using Duskhand.Platform.Particles;
using Duskhand.Platform.Rendering;

namespace Platform.Tests.Particles;

/// <summary>Counts what would be drawn.</summary>
internal sealed class RecordingRenderer : IWorldRenderer
{
    public readonly List<(Vector3 Position, float Size, Color Color)> Billboards = new();
    public readonly List<(Vector3[] Points, float[] Widths)> Ribbons = new();

    public void DrawBillboard(Vector3 position, float size, Color color) => Billboards.Add((position, size, color));

    /// <summary>
    /// Spans can't be kept in a list, so the points and widths are copied out during the call.
    /// </summary>
    public void DrawRibbon(ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths, Color headColor, Color tailColor) =>
        Ribbons.Add((points.ToArray(), widths.ToArray()));
}

[Collection("Engine")]
public sealed class ParticleTests : IDisposable
{
    /// <summary>
    /// 1/64 is exact in binary, so frame times add up without rounding error, and one second is 64
    /// frames.
    /// </summary>
    private readonly HeadlessRunner _run = new(frameSeconds: 1.0 / 64);

    public void Dispose() => _run.Dispose();

    private static ParticleSystem Emitter(Action<ParticleSystem> setup, bool active = true)
    {
        var obj = new SceneObject("Effect");
        // Activation starts play, so the object stays inactive until setup has run; otherwise the
        // system would start on its default settings.
        obj.SetActive(false);
        var system = obj.Add<ParticleSystem>();
        system.StartLifetime = 10f;
        system.StartSpeed = 1f;
        system.MaxParticles = 1000;
        // Runs after the defaults above, so a test only sets what it wants to differ.
        setup(system);
        if (active) obj.SetActive(true);
        return system;
    }

    [Fact]
    public void AOneShotBurstAppearsAtOnceAndTheSystemEndsWhenItsParticlesDie()
    {
        var burst = Emitter(s =>
        {
            s.Duration = 1f;
            s.Bursts = [new ParticleBurst(0f, 30)];
            s.StartLifetime = new(0.4f, 0.8f);
        });
        _run.Frames(1);
        Assert.Equal(30, burst.ParticleCount);
        Assert.True(burst.IsPlaying);
        _run.Seconds(0.5);
        Assert.True(burst.ParticleCount is > 0 and < 30, "lifetimes are spread between 0.4 and 0.8 s");
        // About 1.1 s have now passed, beyond both the 1 s duration and the longest lifetime of
        // 0.8 s, and IsPlaying needs both to be over.
        _run.Seconds(0.6);
        Assert.Equal(0, burst.ParticleCount);
        Assert.False(burst.IsPlaying);
        // Running on shows that the burst doesn't come back.
        _run.Seconds(2);
        Assert.Equal(0, burst.ParticleCount);
    }

    [Fact]
    public void TheBudgetCapsBurstsAndStreams()
    {
        var system = Emitter(s =>
        {
            s.MaxParticles = 50;
            s.Bursts = [new ParticleBurst(0, 80)];
            // About 156 births a frame, so the stream keeps pressing against the cap all the time.
            s.EmissionRate = 10_000;
            s.Looping = true;
        });
        _run.Frames(1);
        Assert.Equal(50, system.ParticleCount);
        for (var i = 0; i < 64; i++)
        {
            _run.Frames(1);
            Assert.True(system.ParticleCount <= 50);
        }
    }

    [Theory]
    [InlineData(true, 40)]
    [InlineData(false, 10)]
    public void ALoopingSystemRepeatsItsBurstsEveryPassAndAOneShotDoesNot(bool looping, int expected)
    {
        var system = Emitter(s =>
        {
            s.Duration = 0.5f;
            s.Looping = looping;
            s.Bursts = [new ParticleBurst(0, 10)];
        });
        // Passes start at 0, 0.5, 1 and 1.5 s, which gives 4 x 10 = 40; 1.99 s stops short of a
        // fifth. With a 10 s lifetime none have died yet.
        _run.Seconds(1.99);
        Assert.Equal(expected, system.ParticleCount);
        Assert.Equal(looping, system.IsEmitting);
    }

    [Fact]
    public void TheEmissionRateSpreadsBirthsOverThePass()
    {
        var system = Emitter(s => s.EmissionRate = 32);
        _run.Seconds(0.5);
        Assert.InRange(system.ParticleCount, 15, 17);
        _run.Seconds(1);
        // A system still emitting would have about 48 by now. The count stays at one second's
        // worth, so the pass is over.
        Assert.InRange(system.ParticleCount, 31, 32);
        Assert.False(system.IsEmitting);
    }

    [Theory]
    [InlineData(EmitterShape.Sphere)]
    [InlineData(EmitterShape.Cone)]
    [InlineData(EmitterShape.Box)]
    public void ParticlesAreBornInsideTheirShapeAndFlyTheShapesWay(EmitterShape shape)
    {
        var system = Emitter(s =>
        {
            s.Shape = shape;
            s.Radius = 2f;
            s.ConeAngle = 20f;
            s.BoxSize = new Vector3(2, 4, 6);
            s.Bursts = [new ParticleBurst(0, 200)];
            s.Transform.Position = new Vector3(10, 0, 0);
            s.Transform.Rotation = Rotations.Euler(0, 90, 0);
        });
        // Clears whatever activation started, so the particles examined come from the Play that
        // follows.
        system.Stop(clear: true);
        system.Play();
        _run.Frames(1);
        var forward = system.Transform.Forward;
        foreach (var p in system.Particles)
        {
            // Local space undoes the system's position and rotation, so the limits below can be
            // written as if it sat at the origin.
            var local = system.Transform.InverseTransformPoint(p.Position);
            var direction = Vector3.Normalize(p.Velocity);
            switch (shape)
            {
                case EmitterShape.Sphere:
                    Assert.True(local.Length() <= 2.0001f);
                    // Particles must fly straight out from the centre. Those born almost on it are
                    // skipped, because so short an offset gives no dependable direction.
                    Assert.True(local.Length() < 1e-3f || Vector3.Dot(Vector3.Normalize(p.Position - system.Transform.Position), direction) > 0.999f);
                    break;
                case EmitterShape.Cone:
                    // Holds only if particles don't move in the frame of their birth: at speed 1 a
                    // frame would carry them about 0.016 along Z.
                    Assert.True(MathF.Abs(local.Z) < 1e-3f && new Vector2(local.X, local.Y).Length() <= 2.0001f);
                    Assert.True(Rotations.Angle(forward, direction) <= 20.01f);
                    break;
                default:
                    // BoxSize is the full size, so the limits are its halves: 1, 2 and 3.
                    Assert.True(MathF.Abs(local.X) <= 1.0001f && MathF.Abs(local.Y) <= 2.0001f && MathF.Abs(local.Z) <= 3.0001f);
                    Assert.True(Rotations.Angle(forward, direction) < 0.01f);
                    break;
            }
        }
    }

    [Fact]
    public void GravityAndDragChangeTheVelocity()
    {
        var system = Emitter(s =>
        {
            s.Bursts = [new ParticleBurst(0, 1)];
            s.StartSpeed = 0f;
            s.GravityModifier = 1f;
        });
        _run.Frames(1).Seconds(1);
        // With no start speed, gravity alone gives 9.81 after one second. The separate first frame
        // only gives birth; counting it as well would give about 9.96.
        Assert.Equal(-9.81f, system.Particles[0].Velocity.Y, 0.01f);
        // Free fall covers about 4.9 in a second, and the limit leaves room for stepping in
        // frames.
        Assert.True(system.Particles[0].Position.Y < -4.5f);
    }

    [Fact]
    public void EachActivationPlaysAfreshAndDeactivationClearsAndUnlists()
    {
        var system = Emitter(s => s.Bursts = [new ParticleBurst(0, 5)]);
        var registry = DrawRegistry.Of(_run.Engine);
        _run.Frames(1);
        Assert.Contains(system, registry.World);
        var renderer = new RecordingRenderer();
        foreach (var drawable in registry.World) drawable.Draw(renderer);
        Assert.Equal(5, renderer.Billboards.Count);

        system.Owner.SetActive(false);
        // Checked without running a frame, so the clearing has to happen during the deactivation
        // itself.
        Assert.Equal(0, system.ParticleCount);
        Assert.DoesNotContain(system, registry.World);
        system.Owner.SetActive(true);
        _run.Frames(1);
        Assert.Equal(5, system.ParticleCount);
    }

    [Fact]
    public void TheSameSeedMakesTheSameParticles()
    {
        Vector3[] Run(int seed)
        {
            using var run = new HeadlessRunner(seed: seed);
            var system = Emitter(s => s.ApplyPreset(ParticlePreset.Explosion));
            run.Frames(10);
            // Positions are copied to an array because the engine is disposed when this function
            // returns.
            return system.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        Assert.Equal(Run(3), Run(3));
        // Guards against a generator that ignores the seed, which would pass the line above.
        Assert.NotEqual(Run(3), Run(4));
    }

    [Theory]
    [InlineData(ParticlePreset.ConfettiBlast)]
    [InlineData(ParticlePreset.ConfettiDirectional)]
    [InlineData(ParticlePreset.ConfettiShower)]
    [InlineData(ParticlePreset.Explosion)]
    [InlineData(ParticlePreset.Stars)]
    [InlineData(ParticlePreset.Sparks)]
    public void EveryPresetPlaysWithinItsBudgetAndEnds(ParticlePreset preset)
    {
        var system = Emitter(s => s.ApplyPreset(preset));
        var rainbow = ParticlePresets.Rainbow();
        var most = 0;
        // The limit of 640 frames, or 10 s, turns a preset that never ends into a failed assertion
        // instead of an endless loop.
        for (var frame = 0; frame < 64 * 10 && system.IsPlaying; frame++)
        {
            _run.Frames(1);
            most = Math.Max(most, system.ParticleCount);
            Assert.True(system.ParticleCount <= system.MaxParticles);
            if (preset.ToString().StartsWith("Confetti"))
                foreach (var p in system.Particles) Assert.Contains(p.Color, rainbow);
        }
        // A preset that emitted nothing would meet the budget check too, so a minimum peak is
        // required.
        Assert.True(most > 10);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void PlayingAllocatesNothing()
    {
        var systems = Enumerable.Range(0, 20).Select(_ => Emitter(s =>
        {
            s.ApplyPreset(ParticlePreset.ConfettiShower);
            s.Looping = true;
        })).ToList();
        // A second of play comes first, so that start-up allocations are not counted.
        _run.Frames(64);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _run.Frames(128);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows the systems were still busy, so the zero above doesn't come from idle ones.
        Assert.All(systems, s => Assert.True(s.ParticleCount > 0));
    }
}
