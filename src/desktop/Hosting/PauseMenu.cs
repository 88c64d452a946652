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
    Options,
    RestartLevel,
    MainMenu,
    Quit,
}

/// <summary>
/// The host's pause menu: drawn above every screen of the game on a backdrop that hides them, worked by the pointer
/// (hover and click) or the keys (up and down, Return or Space; Esc closes it). In a level it offers RESUME, SOUND,
/// OPTIONS, RESTART LEVEL, MAIN MENU and QUIT; on the menu screen the same without the level's two. Layout is in canvas
/// units, centred in any shape of canvas.
/// </summary>
internal sealed class PauseMenu
{
    public const float ButtonWidth = 640;
    public const float ButtonHeight = 104;
    private const float ButtonGap = 22;
    private const float TitleHeight = 170;
    private const float HintHeight = 90;

    private static readonly PauseItem[] LevelItems =
        { PauseItem.Resume, PauseItem.Sound, PauseItem.Options, PauseItem.RestartLevel, PauseItem.MainMenu, PauseItem.Quit };
    private static readonly PauseItem[] MenuItems = { PauseItem.Resume, PauseItem.Sound, PauseItem.Options, PauseItem.Quit };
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

    /// <summary>Where button <paramref name="index"/> of the open menu lies: the title, the buttons and the hint are centred together.</summary>
    public Rect ButtonRect(int index) => ButtonRect(index, _items.Length, Camera.CanvasSize);

    public static Rect ButtonRect(int index, int count, Vector2 canvas) =>
        new((canvas.X - ButtonWidth) / 2, BlockTop(count, canvas) + TitleHeight + index * (ButtonHeight + ButtonGap), ButtonWidth, ButtonHeight);

    private static float BlockTop(int count, Vector2 canvas) =>
        MathF.Max(0, (canvas.Y - (TitleHeight + count * (ButtonHeight + ButtonGap) + HintHeight)) / 2);

    /// <summary>
    /// One frame of the open menu: the pointer (canvas units) selects what it is over, the keys move the selection;
    /// returns the item chosen by a click or by Return, or null.
    /// </summary>
    public PauseItem? Update(HostCommands commands, Vector2 pointer, bool pointerMoved, bool clicked) => Update(commands, pointer, pointerMoved, clicked, out _);

    /// <summary>As <see cref="Update(HostCommands, Vector2, bool, bool)"/>; <paramref name="step"/> is always 0, the menu having no settings of its own.</summary>
    public PauseItem? Update(HostCommands commands, Vector2 pointer, bool pointerMoved, bool clicked, out int step)
    {
        step = 0;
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
        return null;
    }

    private int ItemAt(Vector2 pointer)
    {
        for (var i = 0; i < _items.Length; i++)
            if (ButtonRect(i).Contains(pointer)) return i;
        return -1;
    }

    public void Draw(ICanvasRenderer canvas, bool soundOn) => Draw(canvas, new MenuState(soundOn));

    public void Draw(ICanvasRenderer canvas, in MenuState state)
    {
        var size = Camera.CanvasSize;
        canvas.DrawImage(null, new Rect(0, 0, size.X, size.Y), Rect.Unit, Backdrop);
        canvas.DrawText("PAUSED", new Rect(0, BlockTop(_items.Length, size), size.X, TitleHeight - 20), 110, Color.White, TextAlignment.Center);
        for (var i = 0; i < _items.Length; i++)
        {
            var rect = ButtonRect(i);
            canvas.DrawImage(null, rect, Rect.Unit, i == _selected ? SelectedColor : ButtonColor);
            canvas.DrawText(Caption(_items[i], state), rect, 54, Color.White, TextAlignment.Center);
        }
        var below = ButtonRect(_items.Length).Y + 10;
        canvas.DrawText("ESC TO RESUME", new Rect(0, below, size.X, HintHeight - 20), 40, HintColor, TextAlignment.Center);
    }

    public static string Caption(PauseItem item, bool soundOn) => Caption(item, new MenuState(soundOn));

    public static string Caption(PauseItem item, in MenuState state) => item switch
    {
        PauseItem.Resume => "RESUME",
        PauseItem.Sound => state.SoundOn ? "SOUND ON" : "SOUND OFF",
        PauseItem.Options => "OPTIONS",
        PauseItem.RestartLevel => "RESTART LEVEL",
        PauseItem.MainMenu => "MAIN MENU",
        _ => "QUIT",
    };
}

/// <summary>What the menu's captions show: the sound switch.</summary>
internal readonly record struct MenuState(bool SoundOn);
