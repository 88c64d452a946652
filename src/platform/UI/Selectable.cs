namespace Duskhand.Platform.UI;

public enum SelectionTransition
{
    None,

    /// <summary>The target graphic is tinted by the normal, pressed and disabled colours.</summary>
    ColorTint,
}

public enum NavigationMode
{
    Automatic,
    None,
}

/// <summary>
/// Base of the controls the player works: an interactable switch, a press state and a colour tint of the
/// <see cref="TargetGraphic"/> (by default the graphic on the same object). A control that is not interactable,
/// not enabled or not active takes no presses, clicks, drags or typed text.
/// </summary>
public abstract class Selectable : Behaviour, IPointerTarget
{
    private bool _interactable = true;

    public SelectionTransition Transition = SelectionTransition.ColorTint;

    /// <summary>Keyboard and controller navigation between controls; kept for scene data, the engine does not navigate.</summary>
    public NavigationMode Navigation = NavigationMode.Automatic;

    public Graphic? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    [NonSerialized] private bool _held;
    [NonSerialized] private int _holder;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) _held = false;
            UpdateTint();
        }
    }

    /// <summary>True when the control takes input now: interactable, enabled and active.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled;

    /// <summary>True while a pointer, a key shortcut or a programmatic press holds the control down.</summary>
    public bool IsPressed => _held;

    /// <summary>Held by a pointer or a touch, not by its key shortcut or a scripted press.</summary>
    public bool IsPressedByPointer => _held && _holder >= 0;

    public bool AcceptsPointer => IsInteractable;

    protected override void OnEnabled()
    {
        if (!TargetGraphic.IsLive()) TargetGraphic = Owner.Get<Graphic>();
        UiSystem.Of(OwnerEngine!).AddSelectable(this);
        UpdateTint();
    }

    protected override void OnDisabled()
    {
        _held = false;
        if (OwnerEngine is { } engine) UiSystem.Of(engine).RemoveSelectable(this);
        UpdateTint();
    }

    public virtual void OnPointerPressed(in PointerEvent e)
    {
        if (_held || !IsInteractable) return;
        _held = true;
        _holder = e.PointerId;
        UpdateTint();
        Pressed(e);
    }

    public virtual void OnPointerDragged(in PointerEvent e)
    {
        if (_held && _holder == e.PointerId && IsInteractable) Dragged(e);
    }

    public bool OnPointerReleased(in PointerEvent e)
    {
        if (!_held || _holder != e.PointerId) return false;
        _held = false;
        UpdateTint();
        Released(e);
        return IsInteractable;
    }

    public void OnPointerClicked(in PointerEvent e)
    {
        if (IsInteractable) Clicked(e);
    }

    protected virtual void Pressed(in PointerEvent e) { }

    protected virtual void Dragged(in PointerEvent e) { }

    protected virtual void Released(in PointerEvent e) { }

    protected virtual void Clicked(in PointerEvent e) { }

    private void UpdateTint()
    {
        if (!TargetGraphic.IsLive()) return;
        TargetGraphic.SelectionTint = Transition != SelectionTransition.ColorTint ? Color.White
            : !IsInteractable ? DisabledColor
            : _held ? PressedColor
            : NormalColor;
    }
}
