using Duskhand.Desktop.Hosting;
using Duskhand.Desktop.Input;
using Raylib_cs;

namespace Duskhand.Desktop.Recording;

/// <summary>
/// The host's notes in a recording of what the options screen changed: "Option:FieldOfView:MoveForward:1" for a line
/// stepped, "Bind:Throw:G" for a key pressed while one was awaited. A replay carries them out as the screen did.
/// </summary>
internal static class OptionEvent
{
    private const string OptionPrefix = "Option:";
    private const string BindPrefix = "Bind:";

    public static string Write(OptionRow row, int step) => $"{OptionPrefix}{row.Item}:{row.Action}:{step}";

    public static string WriteBinding(BoundAction action, KeyboardKey key) => $"{BindPrefix}{action}:{key}";

    /// <summary>Carries out a note of either kind; false when <paramref name="name"/> is neither.</summary>
    public static bool TryReplay(string name, OptionsActions options)
    {
        if (name.StartsWith(OptionPrefix, StringComparison.Ordinal))
        {
            var parts = name[OptionPrefix.Length..].Split(':');
            if (parts.Length == 3 && Enum.TryParse<OptionItem>(parts[0], out var item) && Enum.TryParse<BoundAction>(parts[1], out var action)
                && int.TryParse(parts[2], out var step))
                options.Apply(new OptionRow(item, action), step);
            return true;
        }
        if (name.StartsWith(BindPrefix, StringComparison.Ordinal))
        {
            var parts = name[BindPrefix.Length..].Split(':');
            if (parts.Length == 2 && Enum.TryParse<BoundAction>(parts[0], out var action) && Enum.TryParse<KeyboardKey>(parts[1], out var key))
            {
                options.Menu.Capture(action);
                options.KeyPressed(key);
            }
            return true;
        }
        return false;
    }
}

/// <summary>The window a replay's options screen works: none, its size and modes having been recorded as they came.</summary>
internal sealed class ReplayedWindow : IWindowControls
{
    public (int Width, int Height) Size { get; private set; } = (1280, 720);

    public void ToggleFullscreen()
    {
    }

    public void Resize(int width, int height) => Size = (width, height);

    public void SetVsync(bool on)
    {
    }
}

/// <summary>
/// A replay's stand-in for the window's options screen: the menu offers OPTIONS as the recorded one did, and a press on
/// it opens the replay's (undrawn) screen, whose changes then arrive as the recording's notes.
/// </summary>
internal sealed class ReplayedOptionsScreen(Func<PauseActions> actions) : Duskhand.Platform.Services.IOptionsScreen
{
    public void Open() => ((Duskhand.Platform.Services.IOptionsScreen)actions()).Open();
}
