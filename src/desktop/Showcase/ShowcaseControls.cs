/*
 * Cycles the showcase through its lighting presets and sets the fog, skipping whichever scene
 * objects are not live.
 */
using Duskhand.Platform;
using Duskhand.Platform.Audio;
using Duskhand.Platform.Particles;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.UI;

namespace Duskhand.Desktop.Showcase;

/// <summary>What the showcase's button and slider do: switch the lighting preset (with confetti and a ping) and set the fog.</summary>
internal sealed class ShowcaseControls : Behaviour
{
    public SceneEnvironment? Environment;
    public DirectionalLight? Sun;
    public ParticleSystem? Confetti;
    public AudioSource? Ping;
    public TextLabel? PresetLabel;

    [NonSerialized] private int _preset;

    public void NextPreset()
    {
        // Wraps to 0 after the last preset.
        _preset = (_preset + 1) % ShowcasePresets.Count;
        // Needs both objects live; otherwise the index still advances and the label still changes.
        if (Environment.IsLive() && Sun.IsLive()) ShowcasePresets.Apply(_preset, Environment, Sun);
        if (PresetLabel.IsLive()) PresetLabel.Text = $"LIGHT: {ShowcasePresets.NameOf(_preset)}";
        if (Confetti.IsLive()) Confetti.Play();
        if (Ping.IsLive())
        {
            // Each preset raises the pitch by a quarter: preset 2 plays at 1.5.
            Ping.Pitch = 1f + _preset * 0.25f;
            Ping.Play();
        }
    }

    public void SetFog(float amount)
    {
        // An amount of 0.5 gives a density of 0.045.
        if (Environment.IsLive()) Environment.FogDensity = amount * 0.09f;
    }
}
