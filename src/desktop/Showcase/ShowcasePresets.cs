/*
 * Holds a fixed table of lighting presets and writes one of them into a scene's environment and
 * sun. Callers pick by index, wrap with Count and show NameOf for the same index.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Rendering;

namespace Duskhand.Desktop.Showcase;

/// <summary>Three lighting presets, applied the way the game's environment presets are: light, sky, fog and ambient colours.</summary>
internal static class ShowcasePresets
{
    private sealed record Preset(string Name, SkyMaterial Sky, Vector3 LightEuler, Color Light, Color Fog, Color Ambient);

    /// <summary>
    /// The order is the one the panel's button steps through. DAY has to stay first: ShowcaseScene
    /// applies index 0 and labels its button LIGHT: DAY.
    /// </summary>
    private static readonly Preset[] All =
    {
        new("DAY", SkyMaterial.Gradient(new Color(0.3f, 0.5f, 0.85f), new Color(0.78f, 0.86f, 0.95f), new Color(0.4f, 0.42f, 0.4f)),
            new Vector3(50, -30, 0), new Color(1f, 0.96f, 0.88f), new Color(0.74f, 0.82f, 0.92f), new Color(0.4f, 0.43f, 0.5f)),
        new("DUSK", SkyMaterial.Gradient(new Color(0.22f, 0.2f, 0.42f), new Color(0.96f, 0.55f, 0.32f), new Color(0.25f, 0.18f, 0.2f)),
            new Vector3(12, 60, 0), new Color(1f, 0.62f, 0.38f), new Color(0.82f, 0.5f, 0.4f), new Color(0.32f, 0.25f, 0.34f)),
        new("NIGHT", SkyMaterial.Gradient(new Color(0.02f, 0.03f, 0.09f), new Color(0.1f, 0.14f, 0.25f), new Color(0.03f, 0.03f, 0.05f)),
            new Vector3(60, 150, 0), new Color(0.45f, 0.55f, 0.85f), new Color(0.08f, 0.1f, 0.18f), new Color(0.12f, 0.14f, 0.22f)),
    };

    public static int Count => All.Length;

    public static string NameOf(int index) => All[index].Name;

    /// <summary>
    /// An index outside 0 to Count - 1 throws at the table read, before anything is written. Fog
    /// density isn't part of a preset, so the slider's setting survives a switch.
    /// </summary>
    public static void Apply(int index, SceneEnvironment environment, DirectionalLight sun)
    {
        var p = All[index];
        sun.Transform.EulerAngles = p.LightEuler;
        sun.Color = p.Light;
        environment.Sky = p.Sky;
        environment.FogColor = p.Fog;
        environment.AmbientColor = p.Ambient;
    }
}
