using Duskhand.Desktop.Showcase;
using Duskhand.Platform;

namespace Duskhand.Desktop.Hosting;

/// <summary>
/// Where the game plugs into the host: <see cref="FirstScene"/> registers the game's scenes on the engine and returns
/// the name of the scene to open first. Until the game's scenes exist it opens the built-in showcase.
/// </summary>
public static class Boot
{
    public static Func<Engine, string> FirstScene { get; set; } = ShowcaseScene.Register;
}
