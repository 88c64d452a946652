using Duskhand.Platform.Rendering;

namespace TALMOR.Duskhand;

/// <summary>
/// The game scene's lighting presets, by index: 0 the last light of dusk, 1 a moonlit night, 2 a bright day, 3 a misty
/// morning, 4 a torch-lit hall. Each lights its ground well above the enemies' dark cloth, so a figure reads as a
/// silhouette against the floor and the sky behind it.
/// </summary>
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
            lightColor = new Color32(185, 200, 250),
            fogColor = new Color32(40, 48, 78),
            ambientLightColor = new Color32(78, 86, 120),
        },
        new EnvironmentData
        {
            skyboxMat = SkyMaterial.Gradient(new Color(0.28f, 0.52f, 0.9f), new Color(0.72f, 0.84f, 0.96f), new Color(0.45f, 0.42f, 0.38f)),
            position = new Vector3(0, 30, 0),
            rotation = new Vector3(60, 30, 0),
            lightColor = new Color32(255, 246, 228),
            fogColor = new Color32(190, 210, 235),
            ambientLightColor = new Color32(120, 126, 138),
        },
        new EnvironmentData
        {
            skyboxMat = SkyMaterial.Gradient(new Color(0.62f, 0.66f, 0.7f), new Color(0.8f, 0.82f, 0.82f), new Color(0.55f, 0.57f, 0.56f)),
            position = new Vector3(0, 30, 0),
            rotation = new Vector3(25, 70, 0),
            lightColor = new Color32(225, 228, 232),
            fogColor = new Color32(196, 200, 204),
            ambientLightColor = new Color32(128, 132, 138),
        },
        new EnvironmentData
        {
            skyboxMat = SkyMaterial.Gradient(new Color(0.08f, 0.05f, 0.04f), new Color(0.2f, 0.12f, 0.08f), new Color(0.1f, 0.07f, 0.05f)),
            position = new Vector3(0, 30, 0),
            rotation = new Vector3(50, 200, 0),
            lightColor = new Color32(255, 176, 110),
            fogColor = new Color32(52, 36, 28),
            ambientLightColor = new Color32(104, 80, 66),
        },
    ];

    /// <summary>Ground of each preset: warm dusty stone, pale moonlit flagstones, sand, moss-grey turf, sandstone tiles.</summary>
    public static Material[] Grounds() =>
    [
        new Material(new Color(0.52f, 0.44f, 0.36f)) { Name = "Dusk Ground" },
        new Material(new Color(0.5f, 0.54f, 0.6f)) { Name = "Night Ground" },
        new Material(new Color(0.78f, 0.7f, 0.54f)) { Name = "Day Ground" },
        new Material(new Color(0.6f, 0.64f, 0.56f)) { Name = "Mist Ground" },
        new Material(new Color(0.66f, 0.56f, 0.44f)) { Name = "Hall Ground" },
    ];
}
