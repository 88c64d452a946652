using System.Numerics;
using Duskhand.Platform.Rendering;

namespace Duskhand.Platform.Particles;

/// <summary>
/// Emits and moves particles in world space, simulated in the engine's late hook in game time. A pass lasts
/// <see cref="Duration"/> seconds: bursts come at their times in each pass, and <see cref="EmissionRate"/> adds a steady
/// stream; a one-shot system stops emitting after one pass and stops playing when its last particle dies, a looping one
/// starts the next pass. At most <see cref="MaxParticles"/> live at once; births beyond that budget are dropped, and
/// playing allocates nothing. With <see cref="PlayOnAwake"/> it starts afresh each time its object becomes active;
/// deactivation stops it and clears its particles. While active it is listed in the <see cref="DrawRegistry"/>.
/// </summary>
public sealed class ParticleSystem : Component, IWorldDrawable
{
    /// <summary>Seconds one pass lasts.</summary>
    public float Duration = 1f;

    public bool Looping;

    public bool PlayOnAwake = true;

    /// <summary>The budget: how many particles may live at once.</summary>
    public int MaxParticles = 100;

    /// <summary>Particles born per second while emitting.</summary>
    public float EmissionRate;

    public ParticleBurst[] Bursts = [];

    public FloatRange StartLifetime = new(1f);

    /// <summary>World units per second along the shape's direction.</summary>
    public FloatRange StartSpeed = new(5f);

    /// <summary>Diameter in world units.</summary>
    public FloatRange StartSize = new(0.1f);

    /// <summary>Each particle's colour lies between these two, unless <see cref="Palette"/> is set.</summary>
    public Color StartColorA = Color.White;

    public Color StartColorB = Color.White;

    /// <summary>When set, each particle takes one of these colours at random.</summary>
    public Color[]? Palette;

    /// <summary>Multiplier of the standard downward gravity (9.81 units/s²); negative values rise.</summary>
    public float GravityModifier;

    /// <summary>Share of its speed a particle loses per second (air resistance).</summary>
    public float Drag;

    /// <summary>Size at the end of life relative to the start size.</summary>
    public float EndSizeFactor = 1f;

    /// <summary>Fades each particle's alpha to nothing over its life.</summary>
    public bool FadeOut = true;

    public EmitterShape Shape = EmitterShape.Cone;

    /// <summary>Radius of the sphere or of the cone's base disc, in local units.</summary>
    public float Radius = 0.5f;

    /// <summary>Half-angle of the cone in degrees: how far from the forward axis particles may fly.</summary>
    public float ConeAngle = 25f;

    public Vector3 BoxSize = Vector3.One;

    private const float Gravity = 9.81f;

    [NonSerialized] private Particle[] _particles = [];
    [NonSerialized] private int _count;
    [NonSerialized] private bool _playing;
    [NonSerialized] private bool _emitting;
    [NonSerialized] private float _time;
    [NonSerialized] private float _emissionCarry;
    [NonSerialized] private bool _passStartDue;
    [NonSerialized] private long _startedFrame = -1;
    [NonSerialized] private bool _registered;

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or until a one-shot has finished emitting and its last particle has died.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    /// <summary>The live particles; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Seconds into the current pass.</summary>
    public float Time => _time;

    /// <summary>Starts a pass from the beginning; a system already playing carries on. Live particles stay.</summary>
    public void Play()
    {
        if (_playing) return;
        EnsureBuffer();
        _playing = true;
        _emitting = true;
        _time = 0;
        _emissionCarry = 0;
        _passStartDue = true;
        _startedFrame = OwnerEngine?.Time.FrameCount ?? 0;
    }

    /// <summary>Stops emitting and playing; the live particles fly on and die out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once, within the budget.</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        var random = (OwnerEngine ?? Engine.Require).Random;
        var transform = Transform;
        for (var i = 0; i < count && _count < _particles.Length; i++) Spawn(transform, random);
    }

    // A copy (a pooled effect, say) gets its particle buffer as it is made, not the first time it plays.
    internal override void CopyFieldsTo(Component target, ObjectRemap remap)
    {
        base.CopyFieldsTo(target, remap);
        ((ParticleSystem)target).EnsureBuffer();
    }

    internal override void Activated()
    {
        if (OwnerEngine is not { } engine) return;
        if (!_registered)
        {
            ParticleSimulation.Of(engine).Add(this);
            DrawRegistry.Of(engine).Add(this);
            _registered = true;
        }
        if (PlayOnAwake)
        {
            Stop(clear: true);
            Play();
        }
    }

    internal override void Deactivated()
    {
        Stop(clear: true);
        if (!_registered || OwnerEngine is not { } engine) return;
        engine.FindSystem<ParticleSimulation>()?.Remove(this);
        engine.FindSystem<DrawRegistry>()?.Remove(this);
        _registered = false;
    }

    internal void Simulate(float dt, long frame)
    {
        if (_particles.Length != MaxParticles) EnsureBuffer();
        Age(dt);
        if (_emitting) EmitForStep(_startedFrame == frame ? 0f : dt);
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    public void Draw(IWorldRenderer renderer)
    {
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var life = p.LifeFraction;
            var size = p.Size * (1f + (EndSizeFactor - 1f) * life);
            var color = FadeOut ? p.Color.WithAlpha(p.Color.A * (1f - life)) : p.Color;
            renderer.DrawBillboard(p.Position, size, color);
        }
    }

    private void Age(float dt)
    {
        if (dt <= 0) return;
        var fall = new Vector3(0, -Gravity * GravityModifier * dt, 0);
        var keep = MathF.Max(0f, 1f - Drag * dt);
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + fall) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    /// <summary>Emits for one step: bursts whose time lies in (from, to] of a pass, and those at 0 once per pass.</summary>
    private void EmitForStep(float dt)
    {
        var random = (OwnerEngine ?? Engine.Require).Random;
        var transform = Transform;
        var duration = MathF.Max(Duration, 1e-3f);
        var from = _time;
        var to = _time + dt;
        while (true)
        {
            var end = MathF.Min(to, duration);
            EmitBursts(from, end, _passStartDue, transform, random);
            _passStartDue = false;
            _emissionCarry += EmissionRate * (end - from);
            while (_emissionCarry >= 1f)
            {
                _emissionCarry -= 1f;
                if (_count < _particles.Length) Spawn(transform, random);
            }
            if (to < duration)
            {
                _time = to;
                return;
            }
            if (!Looping)
            {
                _time = duration;
                _emitting = false;
                return;
            }
            to -= duration;
            from = 0;
            _passStartDue = true;
            if (to <= 0)
            {
                // The pass ended exactly on this step; the next pass's start belongs to the next step.
                _time = 0;
                return;
            }
        }
    }

    private void EmitBursts(float from, float to, bool includeStart, Transform transform, RandomSource random)
    {
        var bursts = Bursts;
        for (var b = 0; b < bursts.Length; b++)
        {
            var at = bursts[b].Time;
            if (at > to || at < from || (at == from && !includeStart)) continue;
            for (var n = 0; n < bursts[b].Count && _count < _particles.Length; n++) Spawn(transform, random);
        }
    }

    private void Spawn(Transform transform, RandomSource random)
    {
        LocalBirth(random, out var position, out var direction);
        ref var p = ref _particles[_count++];
        p.Position = transform.TransformPoint(position);
        p.Velocity = transform.TransformDirection(direction) * StartSpeed.Pick(random);
        p.Age = 0;
        p.Lifetime = MathF.Max(StartLifetime.Pick(random), 1e-3f);
        p.Size = StartSize.Pick(random);
        p.Color = Palette is { Length: > 0 } palette ? palette[random.Range(0, palette.Length)] : Color.Lerp(StartColorA, StartColorB, random.Value);
    }

    private void LocalBirth(RandomSource random, out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case EmitterShape.Sphere:
                var inside = random.InsideUnitSphere();
                position = inside * Radius;
                direction = inside.LengthSquared() > 1e-8f ? Vector3.Normalize(inside) : Vector3.UnitY;
                return;
            case EmitterShape.Box:
                position = new Vector3(random.Range(-0.5f, 0.5f) * BoxSize.X, random.Range(-0.5f, 0.5f) * BoxSize.Y, random.Range(-0.5f, 0.5f) * BoxSize.Z);
                direction = Vector3.UnitZ;
                return;
            default:
                var disc = random.InsideUnitCircle();
                var spread = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * Rotations.DegToRad);
                position = new Vector3(disc.X * Radius, disc.Y * Radius, 0);
                direction = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1f));
                return;
        }
    }

    private void EnsureBuffer()
    {
        var budget = Math.Max(0, MaxParticles);
        if (_particles.Length == budget) return;
        var old = _particles;
        _particles = new Particle[budget];
        _count = Math.Min(_count, budget);
        Array.Copy(old, _particles, _count);
    }
}
