using Duskhand.Platform.Rendering;

namespace TALMOR.Duskhand;

/// <summary>The game scene's lighting presets, by index: 0 the last light of dusk, 1 a moonlit night.</summary>
internal static class EnvironmentPresets
{
    public static EnvironmentData[] All() =>
    [
        new EnvironmentData
        {
            skyboxMat = SkyMaterial.Gradient(new Color(0.2f, 0.18f, 0.4f), new Color(0.95f, 0.56f, 0.34f), new Color(0.24f, 0.18f, 0.2f)),
            position = new Vector3(0, 30, 0),
            rotation = new Vector3(35, 40, 0),
            lightColor = new Color32(255, 196, 150),
            fogColor = new Color32(196, 132, 112),
            ambientLightColor = new Color32(92, 80, 104),
        },
        new EnvironmentData
        {
            skyboxMat = SkyMaterial.Gradient(new Color(0.03f, 0.04f, 0.12f), new Color(0.16f, 0.2f, 0.36f), new Color(0.05f, 0.05f, 0.08f)),
            position = new Vector3(0, 30, 0),
            rotation = new Vector3(55, 150, 0),
            lightColor = new Color32(150, 170, 235),
            fogColor = new Color32(28, 34, 58),
            ambientLightColor = new Color32(48, 54, 80),
        },
    ];

    /// <summary>Ground of each preset: warm dusty stone, then cold flagstones.</summary>
    public static Material[] Grounds() =>
    [
        new Material(new Color(0.52f, 0.44f, 0.36f)) { Name = "Dusk Ground" },
        new Material(new Color(0.3f, 0.34f, 0.38f)) { Name = "Night Ground" },
    ];
}
