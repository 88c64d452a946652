using System.Numerics;

namespace Duskhand.Platform.UI;

/// <summary>A pointer event in canvas drawing units (origin top left, y down).</summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position, Vector2 Delta)
{
    /// <summary>The pointer id of presses made by <see cref="UiInput"/>.</summary>
    public const int Programmatic = -1;

    /// <summary>The pointer id of presses made by a button's key shortcut.</summary>
    public const int Shortcut = -2;
}

/// <summary>
/// A behaviour that takes pointer presses hitting a graphic on its object or below it. The event system delivers, for
/// one pointer: a press, a drag every frame while held, a release, and a click when the release lands on the same
/// target. Only active, enabled targets are found; one that does not <see cref="AcceptsPointer"/> swallows the press.
/// </summary>
public interface IPointerTarget
{
    bool AcceptsPointer { get; }

    void OnPointerPressed(in PointerEvent e);

    void OnPointerDragged(in PointerEvent e);

    /// <summary>Ends a press; true when the target had taken that press, so that a click may follow.</summary>
    bool OnPointerReleased(in PointerEvent e);

    void OnPointerClicked(in PointerEvent e);
}
