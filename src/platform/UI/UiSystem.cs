using System.Numerics;

namespace Duskhand.Platform.UI;

/// <summary>
/// Marks a scene as taking pointer input: while at least one event system is active and enabled, pointers press,
/// drag, release and click the user interface. Key shortcuts, typed text and <see cref="UiInput"/> work without one.
/// </summary>
public sealed class EventSystem : Behaviour
{
    protected override void OnEnabled() => UiSystem.Of(OwnerEngine!).EventSystemCount++;

    protected override void OnDisabled()
    {
        if (OwnerEngine is { } engine) UiSystem.Of(engine).EventSystemCount--;
    }
}

/// <summary>
/// The user interface's input, run at the start of each frame after input is latched and before first-frame steps:
/// pointer hit-testing over the enabled canvases (highest sort order first, and inside a canvas the reverse of the draw
/// order, so the topmost graphic wins), button key shortcuts (only for a button a pointer could reach there, so nothing
/// under a covering screen reacts), and typed text for the focused input field.
/// Handlers therefore run before any behaviour's per-frame step of the same frame.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<Selectable> _walk = new();
    private readonly IPointerTarget?[] _pressed = new IPointerTarget?[InputState.MaxPointers];

    internal int EventSystemCount;

    /// <summary>How many <see cref="ModalCard"/> pages show now; a card that would open meanwhile waits its turn.</summary>
    public int CardsShowing { get; internal set; }

    public static UiSystem Of(Engine engine) => engine.GetSystem<UiSystem>();

    /// <summary>The input field that receives typed text, or null.</summary>
    public InputField? FocusedField { get; private set; }

    /// <summary>True while an active event system lets pointers reach the user interface.</summary>
    public bool TakesPointers => EventSystemCount > 0;

    /// <summary>The topmost pointer-blocking graphic at a point (canvas drawing units) over all canvases, or null.</summary>
    public Graphic? GraphicAt(Vector2 canvasPoint)
    {
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.ReceivesPointer) continue;
            var graphic = canvas.GraphicAt(canvasPoint);
            if (graphic is not null) return graphic;
        }
        return null;
    }

    /// <summary>The pointer target a press at the point would reach: the nearest one at or above the topmost graphic there.</summary>
    public IPointerTarget? TargetAt(Vector2 canvasPoint)
    {
        var graphic = GraphicAt(canvasPoint);
        return graphic is null ? null : TargetAbove(graphic.Owner);
    }

    /// <summary>True when a pointer at the point is over the user interface (the host then leaves it out of world input).</summary>
    public bool IsOverUi(Vector2 canvasPoint) => GraphicAt(canvasPoint) is not null;

    protected internal override void OnFrameStart()
    {
        var input = Engine.Input;
        if (TakesPointers)
        {
            for (var i = 0; i < InputState.MaxPointers; i++) ProcessPointer(input.GetPointer(i));
        }
        else
        {
            Array.Clear(_pressed);
        }
        var typing = FocusedField is not null;
        ProcessKeys(input);
        // The frame a field submits or is left still belongs to it: Return that submits presses nothing else.
        input.TextEntryActive = typing || FocusedField is not null;
    }

    internal void SetFocus(InputField? field)
    {
        FocusedField = field;
        Engine.Input.SecretEntry = field is { Masked: true };
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        var index = _canvases.Count;
        while (index > 0 && _canvases[index - 1].SortOrder > canvas.SortOrder) index--;
        _canvases.Insert(index, canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    internal void AddSelectable(Selectable selectable)
    {
        if (!_selectables.Contains(selectable)) _selectables.Add(selectable);
    }

    internal void RemoveSelectable(Selectable selectable) => _selectables.Remove(selectable);

    private void ProcessPointer(PointerSample pointer)
    {
        var id = pointer.PointerId;
        var e = new PointerEvent(id, pointer.Position, pointer.Delta);
        if (pointer.Pressed)
        {
            var target = TargetAt(pointer.Position);
            if (FocusedField is { } focused && !ReferenceEquals(target, focused)) focused.Unfocus();
            if (target is null || !target.AcceptsPointer) return;
            _pressed[id] = target;
            target.OnPointerPressed(e);
            return;
        }
        var held = _pressed[id];
        if (held is null) return;
        if (!IsLive(held))
        {
            _pressed[id] = null;
            return;
        }
        if (pointer.Down)
        {
            held.OnPointerDragged(e);
            return;
        }
        if (!pointer.Released) return;
        _pressed[id] = null;
        if (held.OnPointerReleased(e) && IsLive(held) && ReferenceEquals(TargetAt(pointer.Position), held)) held.OnPointerClicked(e);
    }

    private void ProcessKeys(InputState input)
    {
        // Last frame's typing must not hide this frame's keys from the shortcuts below.
        input.TextEntryActive = false;
        if (FocusedField is { } field)
        {
            if (!field.IsInteractable)
            {
                SetFocus(null);
            }
            else
            {
                field.Type(input.TypedText);
                if (input.KeyWentDown("Backspace")) field.Backspace();
                if (input.KeyWentDown("Return")) field.Submit();
                else if (input.KeyWentDown("Escape")) field.Unfocus();
                return;
            }
        }
        _walk.Clear();
        _walk.AddRange(_selectables);
        for (var i = 0; i < _walk.Count; i++)
        {
            if (_walk[i] is not Button { Shortcut.Length: > 0 } button) continue;
            var e = new PointerEvent(PointerEvent.Shortcut, Vector2.Zero, Vector2.Zero);
            if (input.GetKeyDown(button.Shortcut))
            {
                if (IsUncovered(button)) button.OnPointerPressed(e);
            }
            else if (input.GetKeyUp(button.Shortcut) && button.OnPointerReleased(e)) button.OnPointerClicked(e);
        }
        _walk.Clear();
    }

    // A shortcut presses only a button that a pointer could reach: one under a covering screen stays still.
    private bool IsUncovered(Button button)
    {
        if (button.Owner.Get<RectTransform>() is not { } rect) return true;
        return ReferenceEquals(TargetAt(rect.CanvasRect.Center), button);
    }

    private static IPointerTarget? TargetAbove(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var components = t.Owner.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is IPointerTarget target and Behaviour { IsActiveAndEnabled: true }) return target;
            if (t.Owner.Get<Canvas>() is not null) break;
        }
        return null;
    }

    private static bool IsLive(IPointerTarget target) => target is Behaviour b && b.IsLive() && b.IsActiveAndEnabled;
}

/// <summary>
/// Works controls from code (tests, the autoplay bot) through the same steps a pointer takes: nothing happens to a
/// control that is not interactable, enabled and active.
/// </summary>
public static class UiInput
{
    private static readonly PointerEvent Event = new(PointerEvent.Programmatic, Vector2.Zero, Vector2.Zero);

    /// <summary>Presses and releases the button; true when it was clicked (its click list ran once).</summary>
    public static bool Click(Button button)
    {
        if (!Press(button)) return false;
        return Release(button);
    }

    /// <summary>Starts a press; true when the button took it.</summary>
    public static bool Press(Button button)
    {
        if (!button.IsLive() || !button.IsInteractable || button.IsPressed) return false;
        Tap(button, press: true);
        button.OnPointerPressed(Event);
        return button.IsPressed;
    }

    /// <summary>Ends a press made by <see cref="Press"/> and clicks; true when the click ran.</summary>
    public static bool Release(Button button)
    {
        if (!button.IsLive()) return false;
        Tap(button, press: false);
        if (!button.OnPointerReleased(Event)) return false;
        button.OnPointerClicked(Event);
        return true;
    }

    // A press made by code enters the game as surely as a pointer's: a recording keeps it.
    private static void Tap(Button button, bool press)
    {
        if (Engine.Current?.Input.Tap is { } tap) tap.Button(Duskhand.Platform.Input.ScenePath.Of(button.Owner), press);
    }

    /// <summary>Focuses an input field, as a press on it would.</summary>
    public static bool Focus(InputField field)
    {
        if (!field.IsLive()) return false;
        field.Focus();
        return field.IsFocused;
    }
}
