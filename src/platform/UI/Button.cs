namespace Duskhand.Platform.UI;

/// <summary>
/// A control that is pressed, released and clicked: by a pointer (the click when the release lands on it), by its key
/// <see cref="Shortcut"/> (press on key down, release and click on key up) or by <see cref="UiInput"/>.
/// Each click invokes <see cref="OnClick"/> exactly once.
/// </summary>
public sealed class Button : Selectable
{
    public EventList OnClick = new();

    /// <summary>Invoked when a press starts (a hidden area uses press and release to track holding).</summary>
    public EventList OnPressed = new();

    /// <summary>Invoked when the press ends, on the button or away from it.</summary>
    public EventList OnReleased = new();

    /// <summary>Name of a key that works the button like a pointer ("Space", "F", "Return"...); empty for none.</summary>
    public string Shortcut = "";

    protected override void Pressed(in PointerEvent e) => OnPressed.Invoke();

    protected override void Released(in PointerEvent e) => OnReleased.Invoke();

    protected override void Clicked(in PointerEvent e) => OnClick.Invoke();
}
