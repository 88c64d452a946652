using System.Globalization;
using System.Numerics;
using Duskhand.Desktop.Input;
using Duskhand.Desktop.Settings;
using Duskhand.Platform;
using Duskhand.Platform.Rendering;

namespace Duskhand.Desktop.Hosting;

/// <summary>A line of the options screen.</summary>
internal enum OptionItem
{
    Page,
    Fullscreen,
    WindowSize,
    Vsync,
    Msaa,
    Shadows,
    FieldOfView,
    MouseSpeed,
    InvertLook,
    CameraShake,
    Key,
    MasterVolume,
    EffectsVolume,
    MusicVolume,
    Back,
}

/// <summary>One line: what it sets, and for a key line the action it binds.</summary>
internal readonly record struct OptionRow(OptionItem Item, BoundAction Action = BoundAction.MoveForward);

/// <summary>What the options screen shows beside its lines.</summary>
internal readonly record struct OptionsState(DesktopSettings Settings, (int Width, int Height) WindowSize, bool CameraShake);

/// <summary>
/// The host's OPTIONS screen, in pages (display, controls, the move keys, the action keys, sound) chosen on its first
/// line. It is worked as the pause menu is: the pointer or up and down pick a line, left and right (or a click, or
/// Return) change it, Esc goes back. Choosing a key line waits for the key to bind; Esc gives up waiting. The screen
/// only says what was chosen; <see cref="OptionsActions"/> carries it out. Layout is in canvas units, centred in any
/// shape of canvas.
/// </summary>
internal sealed class OptionsMenu
{
    public const float RowWidth = 820;
    public const float RowHeight = 84;
    private const float RowGap = 14;
    private const float TitleHeight = 120;
    private const float MessageHeight = 70;

    public static readonly string[] PageNames = { "DISPLAY", "CONTROLS", "MOVE KEYS", "ACTION KEYS", "SOUND" };

    public static readonly (int Width, int Height)[] WindowSizes = { (960, 540), (1280, 720), (1600, 900), (1920, 1080), (2560, 1080), (2560, 1440) };

    private static readonly OptionRow[][] Pages =
    {
        new OptionRow[]
        {
            new(OptionItem.Page), new(OptionItem.Fullscreen), new(OptionItem.WindowSize), new(OptionItem.Vsync), new(OptionItem.Msaa),
            new(OptionItem.Shadows), new(OptionItem.FieldOfView), new(OptionItem.Back),
        },
        new OptionRow[] { new(OptionItem.Page), new(OptionItem.MouseSpeed), new(OptionItem.InvertLook), new(OptionItem.CameraShake), new(OptionItem.Back) },
        new OptionRow[]
        {
            new(OptionItem.Page), new(OptionItem.Key, BoundAction.MoveForward), new(OptionItem.Key, BoundAction.MoveBack),
            new(OptionItem.Key, BoundAction.MoveLeft), new(OptionItem.Key, BoundAction.MoveRight), new(OptionItem.Back),
        },
        new OptionRow[]
        {
            new(OptionItem.Page), new(OptionItem.Key, BoundAction.TurnLeft), new(OptionItem.Key, BoundAction.TurnRight),
            new(OptionItem.Key, BoundAction.Throw), new(OptionItem.Key, BoundAction.Super), new(OptionItem.Key, BoundAction.Pause), new(OptionItem.Back),
        },
        new OptionRow[] { new(OptionItem.Page), new(OptionItem.MasterVolume), new(OptionItem.EffectsVolume), new(OptionItem.MusicVolume), new(OptionItem.Back) },
    };

    private const string Hint = "UP / DOWN CHOOSE   LEFT / RIGHT CHANGE   ESC BACK";

    private static readonly Color Backdrop = new(0.04f, 0.04f, 0.07f, 0.97f);
    private static readonly Color RowColor = new(0.2f, 0.22f, 0.3f);
    private static readonly Color SelectedColor = new(0.92f, 0.5f, 0.16f);
    private static readonly Color HintColor = new(0.75f, 0.77f, 0.84f);
    private static readonly Color MessageColor = new(1f, 0.62f, 0.45f);

    private int _page;
    private int _selected;

    // The captions drawn last and what they showed, so an unchanged screen is drawn without making new text.
    private readonly string[] _captions = new string[8];
    private (DesktopSettings? Settings, (int, int) Size, bool Shake, int Page, BoundAction? Capturing) _captionsOf;

    public bool IsOpen { get; private set; }

    /// <summary>Opened from the pause menu (back returns there) rather than from the game's own menu.</summary>
    public bool FromPauseMenu { get; private set; }

    /// <summary>The action whose key is awaited, or null.</summary>
    public BoundAction? Capturing { get; private set; }

    /// <summary>The last refusal or notice, shown under the lines until the next change.</summary>
    public string? Message { get; set; }

    public int Page => _page;

    public ReadOnlySpan<OptionRow> Rows => Pages[_page];

    public OptionRow Selected => Pages[_page][_selected];

    public void Open(bool fromPauseMenu)
    {
        IsOpen = true;
        FromPauseMenu = fromPauseMenu;
        _page = 0;
        _selected = 0;
        Capturing = null;
        Message = null;
    }

    public void Close()
    {
        IsOpen = false;
        Capturing = null;
    }

    /// <summary>Waits for the key to bind to <paramref name="action"/>.</summary>
    public void Capture(BoundAction action)
    {
        Capturing = action;
        Message = "PRESS A KEY FOR " + KeyBindings.ActionName(action) + "   ESC KEEPS IT";
    }

    public void EndCapture() => Capturing = null;

    /// <summary>
    /// One frame of the open screen (not while a key is awaited): returns the line to change and by how much (−1 or 1;
    /// a click or Return is 1), or null. The page line is handled here; BACK and the rest go to the caller.
    /// </summary>
    public (OptionRow Row, int Step)? Update(HostCommands commands, Vector2 pointer, bool pointerMoved, bool clicked, Vector2 canvas)
    {
        if (!IsOpen || Capturing is not null) return null;
        var rows = Pages[_page];
        if ((commands & HostCommands.MenuUp) != 0) _selected = (_selected + rows.Length - 1) % rows.Length;
        if ((commands & HostCommands.MenuDown) != 0) _selected = (_selected + 1) % rows.Length;
        var over = RowAt(pointer, canvas);
        if (over >= 0 && (pointerMoved || clicked)) _selected = over;
        var step = (commands & HostCommands.MenuRight) != 0 ? 1 : (commands & HostCommands.MenuLeft) != 0 ? -1 : 0;
        var chosen = (clicked && over >= 0) || (commands & HostCommands.MenuActivate) != 0;
        if (chosen && step == 0) step = 1;
        if (step == 0) return null;
        // Left and right only change lines that have a value; BACK and the keys need a click or Return.
        if (!chosen && Selected.Item is OptionItem.Back or OptionItem.Key) return null;
        if (Selected.Item == OptionItem.Page)
        {
            TurnPage(step);
            return null;
        }
        Message = null;
        return (Selected, step);
    }

    private void TurnPage(int step)
    {
        _page = ((_page + step) % Pages.Length + Pages.Length) % Pages.Length;
        _selected = 0;
        Message = null;
    }

    private int RowAt(Vector2 pointer, Vector2 canvas)
    {
        for (var i = 0; i < Pages[_page].Length; i++)
            if (RowRect(i, Pages[_page].Length, canvas).Contains(pointer)) return i;
        return -1;
    }

    /// <summary>Where line <paramref name="index"/> of <paramref name="count"/> lies: the title, the lines and the message line are centred together.</summary>
    public static Rect RowRect(int index, int count, Vector2 canvas)
    {
        var top = BlockTop(count, canvas) + TitleHeight;
        return new Rect((canvas.X - RowWidth) / 2, top + index * (RowHeight + RowGap), RowWidth, RowHeight);
    }

    private static float BlockTop(int count, Vector2 canvas)
    {
        var height = TitleHeight + count * (RowHeight + RowGap) + MessageHeight;
        return MathF.Max(0, (canvas.Y - height) / 2);
    }

    public void Draw(ICanvasRenderer canvas, in OptionsState state, Vector2 size)
    {
        var rows = Pages[_page];
        canvas.DrawImage(null, new Rect(0, 0, size.X, size.Y), Rect.Unit, Backdrop);
        canvas.DrawText("OPTIONS", new Rect(0, BlockTop(rows.Length, size), size.X, TitleHeight - 10), 90, Color.White, TextAlignment.Center);
        var shown = (state.Settings, state.WindowSize, state.CameraShake, _page, Capturing);
        if (shown != _captionsOf)
        {
            for (var i = 0; i < rows.Length; i++) _captions[i] = Caption(rows[i], state);
            _captionsOf = shown;
        }
        for (var i = 0; i < rows.Length; i++)
        {
            var rect = RowRect(i, rows.Length, size);
            canvas.DrawImage(null, rect, Rect.Unit, i == _selected ? SelectedColor : RowColor);
            canvas.DrawText(_captions[i], rect, 44, Color.White, TextAlignment.Center);
        }
        var below = RowRect(rows.Length, rows.Length, size);
        canvas.DrawText(Message ?? Hint, new Rect(0, below.Y, size.X, MessageHeight - 10), 34, Message is null ? HintColor : MessageColor, TextAlignment.Center);
    }

    public string Caption(OptionRow row, in OptionsState state)
    {
        var s = state.Settings;
        return row.Item switch
        {
            OptionItem.Page => "<  " + PageNames[_page] + "  >",
            OptionItem.Fullscreen => Switch("FULLSCREEN", s.Fullscreen),
            OptionItem.WindowSize => string.Create(CultureInfo.InvariantCulture, $"WINDOW SIZE  < {state.WindowSize.Width} × {state.WindowSize.Height} >"),
            OptionItem.Vsync => Switch("VSYNC", s.Vsync),
            OptionItem.Msaa => Switch("SMOOTH EDGES (MSAA)", s.Msaa),
            OptionItem.Shadows => Switch("SHADOWS", s.Shadows),
            OptionItem.FieldOfView => string.Create(CultureInfo.InvariantCulture, $"FIELD OF VIEW  < {s.FieldOfView}° >"),
            OptionItem.MouseSpeed => string.Create(CultureInfo.InvariantCulture, $"MOUSE SPEED  < {s.MouseSensitivity:0.##} >"),
            OptionItem.InvertLook => Switch("INVERT LOOK", s.Invert == LookInversion.Horizontal),
            OptionItem.CameraShake => Switch("CAMERA SHAKE", state.CameraShake),
            OptionItem.Key => KeyBindings.ActionName(row.Action) + "   " + (Capturing == row.Action ? "…" : KeyBindings.KeyName(s.Keys[row.Action])),
            OptionItem.MasterVolume => Volume("MASTER VOLUME", s.MasterVolume),
            OptionItem.EffectsVolume => Volume("EFFECTS VOLUME", s.EffectsVolume),
            OptionItem.MusicVolume => Volume("MUSIC VOLUME", s.MusicVolume),
            _ => "BACK",
        };
    }

    private static string Switch(string name, bool on) => name + (on ? "  ON" : "  OFF");

    private static string Volume(string name, float volume) =>
        string.Create(CultureInfo.InvariantCulture, $"{name}  < {(int)MathF.Round(volume * 100)}% >");
}
