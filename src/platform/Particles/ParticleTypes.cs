using System.Numerics;

namespace Duskhand.Platform.Particles;

/// <summary>Where particles are born and which way they fly, in the emitter's local axes.</summary>
public enum EmitterShape
{
    /// <summary>Anywhere inside a ball of <see cref="ParticleSystem.Radius"/>, flying outwards.</summary>
    Sphere,

    /// <summary>From a disc of <see cref="ParticleSystem.Radius"/> across the forward axis, flying forwards within <see cref="ParticleSystem.ConeAngle"/>.</summary>
    Cone,

    /// <summary>Anywhere inside a box of <see cref="ParticleSystem.BoxSize"/>, flying forwards.</summary>
    Box,
}

/// <summary>A number drawn evenly between two ends each time a particle is born.</summary>
[Serializable]
public struct FloatRange
{
    public float Min;
    public float Max;

    public FloatRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public FloatRange(float value) : this(value, value)
    {
    }

    public readonly float Pick(RandomSource random) => Min == Max ? Min : random.Range(Min, Max);

    public static implicit operator FloatRange(float value) => new(value);
}

/// <summary>A number of particles born at once, <see cref="Time"/> seconds into each pass of the system.</summary>
[Serializable]
public struct ParticleBurst
{
    public float Time;
    public int Count;

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float LifeFraction => Lifetime > 0 ? Math.Min(Age / Lifetime, 1f) : 1f;
}
