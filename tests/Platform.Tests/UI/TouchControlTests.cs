/*
 * Checks that the on-screen joystick and drag pad drive the input axes. Touches are fed in canvas
 * units with y down, a frame is run, and the result is read from Engine.Input under the axis names
 * "Horizontal", "Vertical" and "Mouse X". The joystick reports a position, which lasts while it is
 * held, whereas the pad reports movement since the previous frame, which falls to zero when the
 * finger rests. Both controls are placed through UiFixture.ToLayout, so the touch points and the
 * layout agree.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.UI;

namespace Platform.Tests.UI;

[Collection("Engine")]
public sealed class TouchControlTests
{
    /// <summary>
    /// The stick is 200 wide, so full deflection is 100 units from this point.
    /// </summary>
    private static readonly Vector2 StickCentre = new(240, 1600);

    private static VirtualJoystick Stick(UiFixture ui)
    {
        var stick = UiFactory.CreateJoystick(ui.Root, "Joystick", 200);
        stick.Owner.Get<RectTransform>()!.AnchoredPosition = UiFixture.ToLayout(StickCentre);
        return stick;
    }

    /// <summary>
    /// The pad is 540 wide and centred at x 810, so it covers the right half of the canvas, clear
    /// of the stick.
    /// </summary>
    private static DragPad Pad(UiFixture ui)
    {
        var pad = UiFactory.CreateDragPad(ui.Root, "TurnPad", new Vector2(540, 1920));
        pad.Owner.Get<RectTransform>()!.AnchoredPosition = UiFixture.ToLayout(new Vector2(810, 960));
        return pad;
    }

    /// <summary>
    /// Offsets are divided by the radius 100 and y is flipped, so 100 units up reads +1. Beyond the
    /// circle the direction is kept and the length cut to 1: (300, -400) has length 500 and gives
    /// (0.6, 0.8).
    /// </summary>
    [Theory]
    [InlineData(50, 0, 0.5f, 0f)]
    [InlineData(0, -100, 0f, 1f)]
    [InlineData(-30, 40, -0.3f, -0.4f)]
    [InlineData(300, -400, 0.6f, 0.8f)]
    public void The_joystick_reads_its_offset_from_the_centre_inside_the_unit_circle(float dx, float dy, float horizontal, float vertical)
    {
        using var ui = new UiFixture();
        var stick = Stick(ui);
        var input = ui.Engine.Input;

        ui.Down(StickCentre);
        ui.Move(StickCentre + new Vector2(dx, dy));

        Assert.Equal(horizontal, input.GetAxis("Horizontal"), 3);
        Assert.Equal(vertical, input.GetAxis("Vertical"), 3);
        // The handle's layout has y up like the axes, so the clamped reading times the radius is
        // its position.
        Assert.Equal(new Vector2(horizontal, vertical) * 100, stick.Handle!.AnchoredPosition);
    }

    [Fact]
    public void Releasing_or_hiding_the_joystick_returns_the_axes_to_zero()
    {
        using var ui = new UiFixture();
        var stick = Stick(ui);
        var input = ui.Engine.Input;

        ui.Down(StickCentre + new Vector2(100, 0));
        Assert.Equal(1, input.GetAxis("Horizontal"));
        ui.Up(StickCentre + new Vector2(100, 0));
        Assert.Equal(0, input.GetAxis("Horizontal"));
        Assert.Equal(Vector2.Zero, stick.Handle!.AnchoredPosition);

        ui.Down(StickCentre + new Vector2(0, 100));
        Assert.Equal(-1, input.GetAxis("Vertical"));
        // Hiding the stick while it is held must release it, since the finger is never lifted here
        // and the axis would otherwise stay at -1.
        stick.Owner.SetActive(false);
        Assert.Equal(0, input.GetAxis("Vertical"));
        Assert.False(stick.IsHeld);
    }

    [Fact]
    public void The_drag_pad_turns_by_the_drag_speed_and_reads_zero_at_rest()
    {
        using var ui = new UiFixture();
        var pad = Pad(ui);
        var input = ui.Engine.Input;
        var start = new Vector2(800, 900);

        ui.Down(start);
        Assert.Equal(0, input.GetAxis("Mouse X"));
        ui.Move(start + new Vector2(30, 0));
        // The pad scales the 30 units moved in one frame by its sensitivity and by 60, making a
        // rate per second.
        var expected = 30 * pad.Sensitivity * 60;
        Assert.Equal(expected, input.GetAxis("Mouse X"), 3);
        Assert.True(expected > 1, "The turning axis is a rate, not clamped to ±1.");
        ui.Move(start + new Vector2(30, 0));
        Assert.Equal(0, input.GetAxis("Mouse X"));
        // The finger goes from 30 back to 20, a move of -10, hence minus a third of the first
        // reading.
        ui.Move(start + new Vector2(20, 0));
        Assert.Equal(-expected / 3, input.GetAxis("Mouse X"), 3);
        ui.Up(start + new Vector2(20, 0));
        Assert.Equal(0, input.GetAxis("Mouse X"));
    }

    [Fact]
    public void Two_touches_move_and_turn_at_once()
    {
        using var ui = new UiFixture();
        Stick(ui);
        Pad(ui);
        var input = ui.Engine.Input;

        // Both touches are fed before the frame runs, so they arrive together under separate
        // pointer numbers.
        input.FeedTouch(0, true, StickCentre + new Vector2(0, -100));
        input.FeedTouch(1, true, new Vector2(800, 900));
        ui.Frame();
        input.FeedTouch(1, true, new Vector2(790, 900));
        ui.Frame();

        Assert.Equal(1, input.GetAxis("Vertical"));
        Assert.True(input.GetAxis("Mouse X") < 0);

        input.FeedTouch(0, false, StickCentre);
        ui.Frame();
        Assert.Equal(0, input.GetAxis("Vertical"));
    }

    [Fact]
    public void Fed_axes_add_to_the_touch_controls_and_stay_within_range()
    {
        using var ui = new UiFixture();
        Stick(ui);
        var input = ui.Engine.Input;

        // Fed axes keep their value over the following frames; the later reading of 0.5 is this 1
        // plus the stick's -0.5.
        input.FeedAxis("Horizontal", 1);
        input.FeedAxis("Mouse X", 12);
        ui.Frame();
        Assert.Equal(1, input.GetAxis("Horizontal"));
        Assert.Equal(12, input.GetAxis("Mouse X"));

        ui.Down(StickCentre + new Vector2(100, 0));
        // Fed 1 and touched 1 add up to 2, which is cut to 1, while the turning axis above keeps
        // its 12.
        Assert.Equal(1, input.GetAxis("Horizontal"));
        ui.Move(StickCentre - new Vector2(50, 0));
        Assert.Equal(0.5f, input.GetAxis("Horizontal"), 3);
    }
}
