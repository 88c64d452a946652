using Duskhand.Platform.Particles;

namespace TALMOR.Duskhand;

/// <summary>The game's own particle effects, beside the engine's ready-made ones (<see cref="ParticlePresets"/>).</summary>
public static class GameParticles
{
    /// <summary>Dark red drops bursting from a cut, falling fast: every setting of <paramref name="system"/> is set.</summary>
    public static ParticleSystem ApplyBloodBurst(this ParticleSystem system)
    {
        system.Duration = 1f;
        system.Looping = false;
        system.MaxParticles = 40;
        system.EmissionRate = 0;
        system.Bursts = [new ParticleBurst(0f, 30)];
        system.StartLifetime = new(0.4f, 0.8f);
        system.StartSpeed = new(2f, 5f);
        system.StartSize = new(0.05f, 0.12f);
        system.StartColorA = Color.FromHex("#8A0303");
        system.StartColorB = Color.FromHex("#D01010");
        system.Palette = null;
        system.GravityModifier = 1f;
        system.Drag = 0;
        system.EndSizeFactor = 1;
        system.FadeOut = true;
        system.Shape = EmitterShape.Sphere;
        system.Radius = 0.1f;
        system.BoxSize = Vector3.One;
        return system;
    }
}
