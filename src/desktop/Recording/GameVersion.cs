using System.Reflection;
using TALMOR.Duskhand;

namespace Duskhand.Desktop.Recording;

/// <summary>The game's version as the build stamps it (with the commit it was built from); recordings carry it.</summary>
internal static class GameVersion
{
    public static string Current { get; } =
        typeof(GameController).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameController).Assembly.GetName().Version?.ToString()
        ?? "unknown";
}
