using Duskhand.Platform.Input;

namespace Duskhand.Desktop.Recording;

/// <summary>
/// The host's choice of control scheme as a recorded host event ("Scheme:KeyboardMouse"). The scheme decides which
/// controls the game shows and how it reads a touch, so a replay sets it where the recorded window did; otherwise a
/// person's run on keys would replay as a touch player's.
/// </summary>
internal static class ControlSchemeEvent
{
    private const string Prefix = "Scheme:";

    public static string Write(ControlScheme scheme) => Prefix + scheme;

    public static bool TryRead(string name, out ControlScheme scheme)
    {
        scheme = default;
        return name.StartsWith(Prefix, StringComparison.Ordinal)
            && Enum.TryParse(name.AsSpan(Prefix.Length), ignoreCase: false, out scheme)
            && Enum.IsDefined(scheme);
    }
}
