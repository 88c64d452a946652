using Duskhand.Platform.Services;

namespace TALMOR.Duskhand;

/// <summary>Shows its target while developer mode is on; also the developer's switch for the host's debug overlay.</summary>
public class DeveloperModeView : Behaviour
{
    // Set in the scene.
    internal SceneObject? target;

    protected override void OnEnabled()
    {
        DeveloperOptions.OnSwitchedDevMode += Switch;
        Switch(false);
    }

    protected override void OnDisabled() => DeveloperOptions.OnSwitchedDevMode -= Switch;

    private void Switch(bool on)
    {
        if (target.IsLive()) target.SetActive(on);
    }

    /// <summary>Turns the host's debug overlay on or off.</summary>
    public void ToggleDebugOverlay()
    {
        var services = PlatformServices.Of(Engine.Require);
        services.DebugOverlay = !services.DebugOverlay;
    }
}
