using Duskhand.Platform.Input;
using Duskhand.Platform.UI;

namespace TALMOR.Duskhand;

/// <summary>
/// Shows the controls of the device in use. On touch the stick, the turning pad and the round buttons show; with keys
/// and mouse or a gamepad they turn invisible (they stay where they are, so their key shortcuts still work and a touch
/// on them still takes) and the key prompts show instead. A touch or pointer on the stick, the pad or a button switches
/// back to touch at once; the host switches to keys or gamepad at their first use.
/// </summary>
internal sealed class DeviceControls : Behaviour
{
    // Set in the scene.
    internal VirtualJoystick? joystick;
    internal DragPad? pad;
    internal Button?[] touchButtons = [];
    internal KeyPrompt?[] prompts = [];

    [NonSerialized] private Graphic[]? _touchGraphics;
    [NonSerialized] private Color[] _shownColors = [];
    [NonSerialized] private bool _touchShown = true;
    [NonSerialized] private bool _applied;

    /// <summary>True while the on-screen controls are drawn.</summary>
    public bool TouchShown => _touchShown;

    // Gathered once, at the first frame, when the scene has set the controls.
    private Graphic[] TouchGraphics()
    {
        if (_touchGraphics is not null) return _touchGraphics;
        var found = new List<Graphic>();
        Collect(joystick, found);
        Collect(pad, found);
        foreach (var button in touchButtons) Collect(button, found);
        _touchGraphics = found.ToArray();
        _shownColors = new Color[_touchGraphics.Length];
        return _touchGraphics;
    }

    protected override void OnEnabled() => Follow();

    protected override void OnFrame() => Follow();

    private void Follow()
    {
        var input = Engine.Require.Input;
        if (TouchedNow()) input.ControlScheme = ControlScheme.Touch;
        var touch = input.ControlScheme == ControlScheme.Touch;
        if (_applied && touch == _touchShown) return;
        // The controls are made shown, so showing them the first time changes nothing.
        var wasShown = !_applied || _touchShown;
        _applied = true;
        _touchShown = touch;
        for (var i = 0; i < prompts.Length; i++)
            if (prompts[i].IsLive()) prompts[i]!.Owner.SetActive(!touch);
        if (touch == wasShown) return;
        var graphics = TouchGraphics();
        for (var i = 0; i < graphics.Length; i++)
        {
            var graphic = graphics[i];
            if (!graphic.IsLive()) continue;
            if (touch)
            {
                graphic.Color = graphic.Color with { A = _shownColors[i].A };
            }
            else
            {
                _shownColors[i] = graphic.Color;
                // See-through but still there: the pointer and the key shortcuts reach them as before.
                graphic.Color = graphic.Color with { A = 0 };
            }
        }
    }

    private bool TouchedNow()
    {
        if ((joystick.IsLive() && joystick.IsHeld) || (pad.IsLive() && pad.IsHeld)) return true;
        for (var i = 0; i < touchButtons.Length; i++)
            if (touchButtons[i].IsLive() && touchButtons[i]!.IsPressedByPointer) return true;
        return false;
    }

    private static void Collect(Component? control, List<Graphic> found)
    {
        if (!control.IsLive()) return;
        var graphics = control!.Owner.GetAllInChildren<Graphic>(includeInactive: true);
        foreach (var graphic in graphics)
            if (graphic.Owner.GetInParents<KeyPrompt>(includeInactive: true) is null) found.Add(graphic);
    }
}
