/*
 * Turns a preset into emitter settings, so one chained call dresses a particle system. ApplyPreset
 * first writes a neutral base, then one switch branch adds the effect's own numbers through Set,
 * Burst and Colors. It only writes fields: it neither starts the system nor clears live particles,
 * and the particle buffer follows a changed budget when the system next starts, emits or
 * simulates.
 */
using System.Numerics;

namespace Duskhand.Platform.Particles;

/// <summary>The ready-made effects.</summary>
public enum ParticlePreset
{
    /// <summary>Rainbow confetti bursting out in every direction.</summary>
    ConfettiBlast,

    /// <summary>Rainbow confetti shot forwards in a cone.</summary>
    ConfettiDirectional,

    /// <summary>Rainbow confetti fluttering down from a wide box for a few seconds.</summary>
    ConfettiShower,

    Explosion,
    Stars,
    Sparks,
}

/// <summary>Settings for the ready-made effects; apply one to a fresh system and adjust what the scene needs.</summary>
public static class ParticlePresets
{
    /// <summary>Red, orange, yellow, green, blue, indigo, violet.</summary>
    public static Color[] Rainbow() =>
    [
        Color.FromHex("#FF3B30"), Color.FromHex("#FF9500"), Color.FromHex("#FFE11A"), Color.FromHex("#34C759"),
        Color.FromHex("#1E90FF"), Color.FromHex("#5856D6"), Color.FromHex("#C643FC"),
    ];

    /// <summary>Sets every emission, motion and look setting of <paramref name="system"/> to the preset's.</summary>
    public static ParticleSystem ApplyPreset(this ParticleSystem system, ParticlePreset preset)
    {
        // The base comes before the switch so that nothing lingers from an earlier preset. Without
        // the Palette reset, Sparks applied after confetti would stay rainbow-coloured, because a
        // non-empty palette wins over the two start colours.
        system.Looping = false;
        system.EmissionRate = 0;
        system.Palette = null;
        system.Drag = 0;
        system.EndSizeFactor = 1;
        system.FadeOut = true;
        system.BoxSize = Vector3.One;
        switch (preset)
        {
            case ParticlePreset.ConfettiBlast:
                // The burst of 100 fits the budget of 120; births beyond the budget would be
                // dropped.
                Set(system, duration: 3f, budget: 120, lifetime: new(2f, 3f), speed: new(4f, 9f), size: new(0.06f, 0.12f), gravity: 0.4f);
                Burst(system, 100);
                system.Shape = EmitterShape.Sphere;
                system.Radius = 0.2f;
                system.Drag = 1.5f;
                system.Palette = Rainbow();
                // Confetti stays opaque until it dies, overriding the base.
                system.FadeOut = false;
                break;
            case ParticlePreset.ConfettiDirectional:
                Set(system, duration: 3.5f, budget: 150, lifetime: new(2.5f, 3.5f), speed: new(8f, 14f), size: new(0.06f, 0.12f), gravity: 0.5f);
                Burst(system, 120);
                system.Shape = EmitterShape.Cone;
                system.Radius = 0.1f;
                system.ConeAngle = 25f;
                system.Drag = 1.2f;
                system.Palette = Rainbow();
                system.FadeOut = false;
                break;
            case ParticlePreset.ConfettiShower:
                // At 60 births a second, 4 seconds make 240, within the budget of 300. The last
                // particles may live another 4 seconds, so the system can play for about 8.
                Set(system, duration: 4f, budget: 300, lifetime: new(3f, 4f), speed: new(0.2f, 1f), size: new(0.06f, 0.12f), gravity: 0.15f);
                // The base leaves Bursts alone, so an earlier preset's burst would still fire if
                // it weren't emptied here.
                system.Bursts = [];
                system.EmissionRate = 60f;
                system.Shape = EmitterShape.Box;
                system.BoxSize = new Vector3(8f, 0.2f, 2f);
                system.Drag = 0.5f;
                system.Palette = Rainbow();
                break;
            case ParticlePreset.Explosion:
                // Negative gravity makes particles rise, at 0.1 × 9.81 = 0.98 units/s².
                Set(system, duration: 0.8f, budget: 60, lifetime: new(0.3f, 0.6f), speed: new(3f, 7f), size: new(0.2f, 0.5f), gravity: -0.1f);
                Burst(system, 40);
                system.Shape = EmitterShape.Sphere;
                system.Radius = 0.2f;
                system.Drag = 3f;
                // Particles swell as they fade: one born at 0.3 nears 0.6 as it dies.
                system.EndSizeFactor = 2f;
                Colors(system, Color.FromHex("#FFE066"), Color.FromHex("#FF5A1F"));
                break;
            case ParticlePreset.Stars:
                // With no gravity, and drag 0 from the base, each particle keeps its starting
                // velocity.
                Set(system, duration: 1.5f, budget: 30, lifetime: new(1f, 1.5f), speed: new(0.5f, 1.5f), size: new(0.1f, 0.2f), gravity: 0f);
                Burst(system, 20);
                system.Shape = EmitterShape.Sphere;
                system.Radius = 0.5f;
                Colors(system, Color.FromHex("#FFF6B0"), Color.White);
                break;
            case ParticlePreset.Sparks:
                Set(system, duration: 0.5f, budget: 40, lifetime: new(0.2f, 0.5f), speed: new(4f, 8f), size: new(0.02f, 0.05f), gravity: 1.5f);
                Burst(system, 25);
                system.Shape = EmitterShape.Cone;
                system.Radius = 0.05f;
                system.ConeAngle = 35f;
                // Sparks shrink as they fade: one born at 0.05 ends near 0.015.
                system.EndSizeFactor = 0.3f;
                Colors(system, Color.White, Color.FromHex("#FFD23F"));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(preset), preset, null);
        }
        return system;
    }

    /// <summary>
    /// Takes the values that have no base setting, so each preset must choose them all.
    /// </summary>
    private static void Set(ParticleSystem s, float duration, int budget, FloatRange lifetime, FloatRange speed, FloatRange size, float gravity)
    {
        s.Duration = duration;
        s.MaxParticles = budget;
        s.StartLifetime = lifetime;
        s.StartSpeed = speed;
        s.StartSize = size;
        s.GravityModifier = gravity;
    }

    /// <summary>
    /// Replaces all earlier bursts with a single one at time 0, which fires at the start of a pass,
    /// even on a first step that adds no time.
    /// </summary>
    private static void Burst(ParticleSystem s, int count) => s.Bursts = [new ParticleBurst(0f, count)];

    /// <summary>
    /// Each particle gets a random blend of the two colours, but only while Palette is null or
    /// empty.
    /// </summary>
    private static void Colors(ParticleSystem s, Color a, Color b)
    {
        s.StartColorA = a;
        s.StartColorB = b;
    }
}
