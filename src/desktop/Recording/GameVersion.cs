namespace Duskhand.Desktop.Recording;

/// <summary>The game's version as the build stamps it (with the commit it was built from); recordings carry it.</summary>
internal static class GameVersion
{
    public static string Current => Duskhand.Generated.BuildStamp.Version;
}
