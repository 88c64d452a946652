using Duskhand.Platform.Services;

namespace TALMOR.Duskhand;

/// <summary>Bound to the menu's OPTIONS button: opens the host's options screen.</summary>
internal sealed class OpenOptions : Behaviour
{
    /// <summary>True where the host has an options screen; the menu offers the button only then.</summary>
    public static bool Available => PlatformServices.Of(Engine.Require).Options is not null;

    public void Open() => PlatformServices.Of(Engine.Require).Options?.Open();
}
