using System.Numerics;

namespace Duskhand.Platform.UI;

/// <summary>
/// An on-screen stick: while a pointer holds it, the axes <see cref="HorizontalAxis"/> and <see cref="VerticalAxis"/>
/// read the pointer's offset from the rectangle's centre divided by <see cref="Radius"/>, inside the unit circle
/// (right and up positive). Releasing it, disabling it or deactivating it sets both axes back to 0.
/// Needs a graphic on its object (a transparent image will do) to be hit by pointers.
/// </summary>
public sealed class VirtualJoystick : Behaviour, IPointerTarget
{
    private const int NoPointer = int.MinValue;

    public string HorizontalAxis = "Horizontal";
    public string VerticalAxis = "Vertical";

    /// <summary>Knob moved with the stick; a child of the joystick, anchored at its centre.</summary>
    public RectTransform? Handle;

    /// <summary>Offset for full deflection in the joystick's own units; 0 means half the rectangle's width.</summary>
    public float Radius;

    /// <summary>Deflections shorter than this (0 to 1) read as 0.</summary>
    public float DeadZone;

    [NonSerialized] private int _pointer = NoPointer;
    [NonSerialized] private Vector2 _value;

    /// <summary>The current deflection, each axis −1 to 1.</summary>
    public Vector2 Value => _value;

    public bool IsHeld => _pointer != NoPointer;

    public bool AcceptsPointer => IsActiveAndEnabled;

    public void OnPointerPressed(in PointerEvent e)
    {
        if (IsHeld) return;
        _pointer = e.PointerId;
        Follow(e.Position);
    }

    public void OnPointerDragged(in PointerEvent e)
    {
        if (e.PointerId == _pointer) Follow(e.Position);
    }

    public bool OnPointerReleased(in PointerEvent e)
    {
        if (e.PointerId != _pointer) return false;
        Reset();
        return false;
    }

    public void OnPointerClicked(in PointerEvent e)
    {
    }

    protected override void OnDisabled() => Reset();

    private void Follow(Vector2 canvasPoint)
    {
        var rect = Owner.Get<RectTransform>();
        if (rect is null) return;
        var area = rect.CanvasRect;
        var scale = Transform.LossyScale.X;
        var radius = (Radius > 0 ? Radius : rect.Size.X / 2) * scale;
        if (radius <= 0) return;
        var offset = canvasPoint - area.Center;
        var value = new Vector2(offset.X, -offset.Y) / radius;
        var length = value.Length();
        if (length > 1) value /= length;
        if (length < DeadZone) value = Vector2.Zero;
        Apply(value, radius / (scale == 0 ? 1 : scale));
    }

    private void Reset()
    {
        _pointer = NoPointer;
        Apply(Vector2.Zero, 0);
    }

    private void Apply(Vector2 value, float localRadius)
    {
        _value = value;
        if (OwnerEngine is { } engine)
        {
            engine.Input.SetWidgetAxis(HorizontalAxis, value.X);
            engine.Input.SetWidgetAxis(VerticalAxis, value.Y);
        }
        if (Handle.IsLive()) Handle.AnchoredPosition = value * localRadius;
    }
}

/// <summary>
/// A turning area: while a pointer drags on it, <see cref="HorizontalAxis"/> ("Mouse X") reads the drag speed times
/// <see cref="Sensitivity"/> (canvas units per second of real time, right positive) and <see cref="VerticalAxis"/> the
/// same upwards; both read 0 while the pointer rests, and after release. Reading a speed rather than the frame's
/// distance keeps the turn the same whatever the frame rate and however many physics steps a frame has.
/// Needs a graphic on its object (a transparent image will do) to be hit by pointers.
/// </summary>
public sealed class DragPad : Behaviour, IPointerTarget
{
    private const int NoPointer = int.MinValue;

    public string HorizontalAxis = "Mouse X";
    public string VerticalAxis = "Mouse Y";

    /// <summary>Axis value per canvas unit per second of dragging.</summary>
    public float Sensitivity = 0.035f;

    [NonSerialized] private int _pointer = NoPointer;

    public bool IsHeld => _pointer != NoPointer;

    public bool AcceptsPointer => IsActiveAndEnabled;

    public void OnPointerPressed(in PointerEvent e)
    {
        if (IsHeld) return;
        _pointer = e.PointerId;
        Apply(Vector2.Zero);
    }

    public void OnPointerDragged(in PointerEvent e)
    {
        if (e.PointerId != _pointer || OwnerEngine is not { } engine) return;
        var dt = engine.Time.UnscaledDeltaTime;
        Apply(dt > 0 ? new Vector2(e.Delta.X, -e.Delta.Y) * (Sensitivity / dt) : Vector2.Zero);
    }

    public bool OnPointerReleased(in PointerEvent e)
    {
        if (e.PointerId != _pointer) return false;
        _pointer = NoPointer;
        Apply(Vector2.Zero);
        return false;
    }

    public void OnPointerClicked(in PointerEvent e)
    {
    }

    protected override void OnDisabled()
    {
        _pointer = NoPointer;
        Apply(Vector2.Zero);
    }

    private void Apply(Vector2 value)
    {
        if (OwnerEngine is not { } engine) return;
        if (HorizontalAxis.Length > 0) engine.Input.SetWidgetAxis(HorizontalAxis, value.X);
        if (VerticalAxis.Length > 0) engine.Input.SetWidgetAxis(VerticalAxis, value.Y);
    }
}
