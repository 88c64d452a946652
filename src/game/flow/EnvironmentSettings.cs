using Duskhand.Platform.Audio;
using Duskhand.Platform.Rendering;

namespace TALMOR.Duskhand;

/// <summary>A colour with 8 bits per channel, as lighting presets are saved.</summary>
[Serializable]
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public Color ToColor() => Color.FromBytes(R, G, B, A);
}

/// <summary>One lighting preset: the sky, the directional light's placement and colour, fog and ambient colours.</summary>
[Serializable]
public sealed class EnvironmentData
{
    internal SkyMaterial? skyboxMat;
    internal Vector3 position;

    /// <summary>Euler angles in degrees.</summary>
    internal Vector3 rotation;

    internal Color32 lightColor;
    internal Color32 fogColor;
    internal Color32 ambientLightColor;

    /// <summary>How thick the fog is (see <see cref="SceneEnvironment.FogDensity"/>); negative leaves the scene's own.</summary>
    internal float fogDensity = -1;

    /// <summary>Light the enemies' cloth gives off under this preset, so dark figures still stand out from dark walls.</summary>
    internal Color enemyGlow = Color.Black;
}

/// <summary>
/// Applies one of the scene's lighting presets to its directional light, its environment and the enemies' cloth, and
/// plays its music loop.
/// </summary>
public class EnvironmentSettings : Behaviour
{
    // Set in the scene.
    internal int environmentDataIndex;
    internal EnvironmentData[] environments = [];
    internal DirectionalLight? directionalLight;

    /// <summary>The enemies' materials, shared by every enemy, that take the preset's glow.</summary>
    internal EnemyModels.GlowingMaterial[] enemyGlowing = [];

    /// <summary>The scene's music player (looping, on the music channel); none in a scene without music.</summary>
    internal AudioSource? music;

    /// <summary>Applies the preset at <see cref="environmentDataIndex"/>; bound in the scene.</summary>
    public void ChangeCurrentEnvironment()
    {
        if ((uint)environmentDataIndex >= (uint)environments.Length) return;
        PlayMusic();
        var data = environments[environmentDataIndex];
        foreach (var glowing in enemyGlowing) glowing.Apply(data.enemyGlow);
        if (directionalLight.IsLive())
        {
            directionalLight.Transform.Position = data.position;
            directionalLight.Transform.EulerAngles = data.rotation;
            directionalLight.Color = data.lightColor.ToColor();
        }
        if (SceneEnvironment.Current is not { } environment) return;
        if (data.skyboxMat is not null) environment.Sky = data.skyboxMat;
        environment.FogColor = data.fogColor.ToColor();
        environment.AmbientColor = data.ambientLightColor.ToColor();
        if (data.fogDensity >= 0) environment.FogDensity = data.fogDensity;
    }

    // The loop already playing for this preset carries on; another preset's loop gives way to this one.
    private void PlayMusic()
    {
        if (!music.IsLive() || !music.IsActiveAndEnabled) return;
        var clip = Sounds.Music(environmentDataIndex);
        if (ReferenceEquals(music.Clip, clip) && music.IsPlaying) return;
        music.Clip = clip;
        music.Play();
    }
}
