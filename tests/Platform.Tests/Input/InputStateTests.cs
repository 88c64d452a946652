/*
 * Pins down when fed input becomes visible and for how long. Each test feeds input between frames
 * of its own HeadlessRunner, advances one frame at a time and reads the state back. Fed values
 * wait for the next frame, and one-frame signals such as key-down, key-up and typed text are gone
 * in the frame after.
 */
using System.Numerics;
using Duskhand.Platform.Hosting;

namespace Platform.Tests.Input;

[Collection("Engine")]
public sealed class InputStateTests
{
    [Fact]
    public void Keys_report_the_frame_they_go_down_while_held_and_the_frame_they_come_up()
    {
        using var runner = new HeadlessRunner();
        var input = runner.Input;
        var seen = new List<(bool Down, bool Held, bool Up)>();
        void Frame()
        {
            runner.Frames(1);
            // The three spellings of the same key show that names are matched without regard to
            // case.
            seen.Add((input.GetKeyDown("Space"), input.GetKey("SPACE"), input.GetKeyUp("space")));
        }

        input.FeedKey("Space", true);
        Frame();
        Frame();
        input.FeedKey("Space", false);
        Frame();
        Frame();
        // Press and release fall between the same two frames. The press is reported in the next
        // frame and the release held back to the one after, so a quick tap isn't lost.
        input.FeedKey("Space", true);
        input.FeedKey("Space", false);
        Frame();
        Frame();

        Assert.Equal([(true, true, false), (false, true, false), (false, false, true), (false, false, false), (true, true, false), (false, false, true)], seen);
        Assert.False(input.GetKey("Escape"));
    }

    [Fact]
    public void Typed_text_is_seen_for_exactly_one_frame()
    {
        using var runner = new HeadlessRunner();
        var input = runner.Input;

        input.FeedText("ab");
        input.FeedText(new string('c', 100));
        runner.Frames(1);
        Assert.Equal("ab" + new string('c', 100), input.TypedText.ToString());
        runner.Frames(1);
        Assert.True(input.TypedText.IsEmpty);
    }

    [Fact]
    public void A_pointer_tap_between_frames_is_a_press_then_a_release_and_drags_report_their_delta()
    {
        using var runner = new HeadlessRunner();
        var input = runner.Input;

        input.FeedPointer(true, new Vector2(10, 10));
        input.FeedPointer(false, new Vector2(10, 10));
        runner.Frames(1);
        Assert.True(input.PointerPressedThisFrame && input.PointerDown);
        runner.Frames(1);
        Assert.True(input.PointerReleasedThisFrame && !input.PointerDown);

        input.FeedTouch(2, true, new Vector2(100, 100));
        runner.Frames(1);
        input.FeedTouch(2, true, new Vector2(130, 90));
        runner.Frames(1);
        // From (100, 100) to (130, 90) is (30, -10). PointerDelta stays zero because it doesn't
        // follow touch 2.
        Assert.Equal(new Vector2(30, -10), input.GetPointer(2).Delta);
        Assert.Equal(Vector2.Zero, input.PointerDelta);
        Assert.Throws<ArgumentOutOfRangeException>(() => input.FeedTouch(9, true, Vector2.Zero));
    }

    [Fact]
    public void Movement_axes_are_clamped_and_rate_axes_are_not()
    {
        using var runner = new HeadlessRunner();
        var input = runner.Input;
        input.MarkUnbounded("Zoom");

        input.FeedAxis("Vertical", 3);
        input.FeedAxis("Mouse X", -40);
        input.FeedAxis("Zoom", 5);
        input.SetWidgetAxis("Horizontal", 0.8f);
        input.FeedAxis("Horizontal", 0.5f);
        // Fed values are not readable until a frame has run.
        Assert.Equal(0, input.GetAxis("Vertical"));
        runner.Frames(1);

        // Vertical is cut from 3 to 1, and Horizontal adds widget and fed values, 0.8 + 0.5 = 1.3,
        // before being cut to 1. Mouse X passes uncut without being marked, while Zoom was marked
        // unbounded above.
        Assert.Equal((1f, -40f, 5f, 1f), (input.GetAxis("Vertical"), input.GetAxis("Mouse X"), input.GetAxis("Zoom"), input.GetAxis("Horizontal")));
    }
}
