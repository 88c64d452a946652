using System.Numerics;
using Duskhand.Desktop.Input;
using Duskhand.Platform;
using Duskhand.Platform.Rendering;

namespace Duskhand.Desktop.Hosting;

/// <summary>What the pause menu offers.</summary>
internal enum PauseItem
{
    Resume,
    Sound,
    MouseSpeed,
    InvertLook,
    Volume,
    RestartLevel,
    MainMenu,
    Quit,
}

/// <summary>
/// The host's pause menu: drawn above every screen of the game on a backdrop that hides them, worked by the pointer
/// (hover and click) or the keys (up and down, Return or Space, left and right for a setting; Esc closes it). In a
/// level it offers RESUME, SOUND, the mouse speed, look inversion and volume, RESTART LEVEL, MAIN MENU and QUIT; on the
/// menu screen the same without the level's two. Layout is in canvas units.
/// </summary>
internal sealed class PauseMenu
{
    public const float ButtonWidth = 640;
    public const float ButtonHeight = 112;
    private const float ButtonGap = 26;
    private const float FirstButtonTop = 500;

    /// <summary>The mouse speeds the menu steps through.</summary>
    public static readonly float[] MouseSpeeds = { 0.25f, 0.5f, 0.75f, 1f, 1.25f, 1.5f, 2f, 3f, 4f };

    private static readonly PauseItem[] LevelItems =
        { PauseItem.Resume, PauseItem.Sound, PauseItem.MouseSpeed, PauseItem.InvertLook, PauseItem.Volume, PauseItem.RestartLevel, PauseItem.MainMenu, PauseItem.Quit };
    private static readonly PauseItem[] MenuItems = { PauseItem.Resume, PauseItem.Sound, PauseItem.MouseSpeed, PauseItem.InvertLook, PauseItem.Volume, PauseItem.Quit };
    private static readonly string[] SpeedCaptions = MouseSpeeds.Select(v => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"MOUSE SPEED  < {v:0.##} >")).ToArray();
    private static readonly string[] VolumeCaptions = Enumerable.Range(0, 11).Select(i => $"VOLUME  < {i * 10}% >").ToArray();
    private static readonly Color Backdrop = new(0.04f, 0.04f, 0.07f, 0.97f);
    private static readonly Color ButtonColor = new(0.2f, 0.22f, 0.3f);
    private static readonly Color SelectedColor = new(0.92f, 0.5f, 0.16f);
    private static readonly Color HintColor = new(0.75f, 0.77f, 0.84f);

    // Frames after opening in which pointer motion doesn't select: the pointer released from mouse look jumps to
    // where the system puts it, and whatever lies under it is no choice of the player's.
    private const int SettleFrames = 3;

    private PauseItem[] _items = LevelItems;
    private int _selected;
    private int _settleFrames;

    public bool IsOpen { get; private set; }

    public ReadOnlySpan<PauseItem> Items => _items;

    public PauseItem Selected => _items[_selected];

    /// <summary>Opens on RESUME; <paramref name="inLevel"/> offers the level's own items too.</summary>
    public void Open(bool inLevel)
    {
        _items = inLevel ? LevelItems : MenuItems;
        _selected = 0;
        _settleFrames = SettleFrames;
        IsOpen = true;
    }

    public void Close() => IsOpen = false;

    public static Rect ButtonRect(int index) =>
        new((Camera.CanvasSize.X - ButtonWidth) / 2, FirstButtonTop + index * (ButtonHeight + ButtonGap), ButtonWidth, ButtonHeight);

    /// <summary>
    /// One frame of the open menu: the pointer (canvas units) selects what it is over, the keys move the selection;
    /// returns the item chosen by a click or by Return, or null.
    /// </summary>
    public PauseItem? Update(HostCommands commands, Vector2 pointer, bool pointerMoved, bool clicked) => Update(commands, pointer, pointerMoved, clicked, out _);

    /// <summary>As <see cref="Update(HostCommands, Vector2, bool, bool)"/>; <paramref name="step"/> is −1 or 1 when left or right asks the selected setting to change.</summary>
    public PauseItem? Update(HostCommands commands, Vector2 pointer, bool pointerMoved, bool clicked, out int step)
    {
        step = (commands & HostCommands.MenuRight) != 0 ? 1 : (commands & HostCommands.MenuLeft) != 0 ? -1 : 0;
        if (!IsOpen) return null;
        if ((commands & HostCommands.MenuUp) != 0) _selected = (_selected + _items.Length - 1) % _items.Length;
        if ((commands & HostCommands.MenuDown) != 0) _selected = (_selected + 1) % _items.Length;
        var over = ItemAt(pointer);
        if (_settleFrames > 0)
        {
            _settleFrames--;
            pointerMoved = false;
        }
        if (over >= 0 && (pointerMoved || clicked)) _selected = over;
        if (clicked && over >= 0) return _items[over];
        if ((commands & HostCommands.MenuActivate) != 0) return Selected;
        if (step != 0 && IsSetting(Selected)) return Selected;
        step = 0;
        return null;
    }

    private int ItemAt(Vector2 pointer)
    {
        for (var i = 0; i < _items.Length; i++)
            if (ButtonRect(i).Contains(pointer)) return i;
        return -1;
    }

    public static bool IsSetting(PauseItem item) => item is PauseItem.MouseSpeed or PauseItem.InvertLook or PauseItem.Volume;

    public void Draw(ICanvasRenderer canvas, bool soundOn) => Draw(canvas, new MenuState(soundOn, 1f, false, 1f));

    public void Draw(ICanvasRenderer canvas, in MenuState state)
    {
        canvas.DrawImage(null, new Rect(0, 0, Camera.CanvasSize.X, Camera.CanvasSize.Y), Rect.Unit, Backdrop);
        canvas.DrawText("PAUSED", new Rect(0, 320, Camera.CanvasSize.X, 150), 110, Color.White, TextAlignment.Center);
        for (var i = 0; i < _items.Length; i++)
        {
            var rect = ButtonRect(i);
            canvas.DrawImage(null, rect, Rect.Unit, i == _selected ? SelectedColor : ButtonColor);
            canvas.DrawText(Caption(_items[i], state), rect, 54, Color.White, TextAlignment.Center);
        }
        var below = ButtonRect(_items.Length).Y + 20;
        canvas.DrawText("Esc to resume", new Rect(0, below, Camera.CanvasSize.X, 70), 46, HintColor, TextAlignment.Center);
    }

    public static string Caption(PauseItem item, bool soundOn) => Caption(item, new MenuState(soundOn, 1f, false, 1f));

    public static string Caption(PauseItem item, in MenuState state) => item switch
    {
        PauseItem.Resume => "RESUME",
        PauseItem.Sound => state.SoundOn ? "SOUND ON" : "SOUND OFF",
        PauseItem.MouseSpeed => SpeedCaptions[NearestSpeed(state.MouseSpeed)],
        PauseItem.InvertLook => state.InvertLook ? "INVERT LOOK  ON" : "INVERT LOOK  OFF",
        PauseItem.Volume => VolumeCaptions[Math.Clamp((int)MathF.Round(state.Volume * 10), 0, 10)],
        PauseItem.RestartLevel => "RESTART LEVEL",
        PauseItem.MainMenu => "MAIN MENU",
        _ => "QUIT",
    };

    /// <summary>The step of <see cref="MouseSpeeds"/> nearest to <paramref name="speed"/>.</summary>
    public static int NearestSpeed(float speed)
    {
        var best = 0;
        for (var i = 1; i < MouseSpeeds.Length; i++)
            if (MathF.Abs(MouseSpeeds[i] - speed) < MathF.Abs(MouseSpeeds[best] - speed)) best = i;
        return best;
    }
}

/// <summary>What the menu's captions show: the sound switch and the desktop settings.</summary>
internal readonly record struct MenuState(bool SoundOn, float MouseSpeed, bool InvertLook, float Volume);
