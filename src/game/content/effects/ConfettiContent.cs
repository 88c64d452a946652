using Duskhand.Platform.Particles;

namespace TALMOR.Duskhand;

/// <summary>The "Confettis" resource set: the three confetti templates, in the order of <see cref="TALMOR.ParticleType"/>.</summary>
internal static class ConfettiContent
{
    public const string Blast = ParticleManager.ResourceFolder + "/ConfettiBlastRainbow";
    public const string Directional = ParticleManager.ResourceFolder + "/ConfettiDirectionalRainbow";
    public const string Shower = ParticleManager.ResourceFolder + "/ConfettiShowerRainbow";

    /// <summary>Seconds a burst stays in the scene: its longest-lived flakes have landed by then.</summary>
    private const float Lifetime = 6f;

    public static void Register(ResourceStore resources)
    {
        resources.Register(Blast, Template("ConfettiBlastRainbow", ParticlePreset.ConfettiBlast));
        resources.Register(Directional, Template("ConfettiDirectionalRainbow", ParticlePreset.ConfettiDirectional));
        resources.Register(Shower, Template("ConfettiShowerRainbow", ParticlePreset.ConfettiShower));
    }

    private static SceneObject Template(string name, ParticlePreset preset)
    {
        var template = SceneObject.Template(name);
        template.Add<ParticleSystem>().ApplyPreset(preset);
        template.Add<DestroyAfter>().seconds = Lifetime;
        return template;
    }
}
