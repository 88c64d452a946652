using System.Globalization;
using System.Numerics;

namespace Duskhand.Desktop.Recording;

/// <summary>
/// The host's note in a recording that the window gave the canvas a new size ("Canvas:1920x1080", exact to the bit),
/// so a replay lays the interface out as the window did at the same frame.
/// </summary>
internal static class CanvasSizeEvent
{
    private const string Prefix = "Canvas:";

    public static string Write(Vector2 size) =>
        string.Create(CultureInfo.InvariantCulture, $"{Prefix}{size.X:R}x{size.Y:R}");

    public static bool TryRead(string name, out Vector2 size)
    {
        size = default;
        if (!name.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        var parts = name[Prefix.Length..].Split('x');
        if (parts.Length != 2
            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            || !(x >= 1) || !(y >= 1) || !float.IsFinite(x) || !float.IsFinite(y))
            return false;
        size = new Vector2(x, y);
        return true;
    }
}
