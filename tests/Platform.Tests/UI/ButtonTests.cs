/*
 * Drives buttons with pointer taps, fed keys and direct UiInput calls, and checks which of the
 * press, release and click events come out. Each test builds a UiFixture, adds buttons at canvas
 * points and attaches counters through Watch before it sends input. Pointer calls are checked
 * straight away, while fed keys are checked only after a Frame call. Centre and Away are chosen so
 * that a button placed at Centre never contains Away.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.UI;

namespace Platform.Tests.UI;

/// <summary>Receives bound button events by name, as scene wiring would.</summary>
public sealed class HoldTracker : Behaviour
{
    public bool IsDown;
    public int Clicks;

    public void SetDown(bool down) => IsDown = down;

    public void Clicked() => Clicks++;
}

/// <summary>
/// xUnit runs test classes that share a collection name one after another, which matters because
/// the tests reach engine state through static calls.
/// </summary>
[Collection("Engine")]
public sealed class ButtonTests
{
    private static readonly Vector2 Centre = new(540, 960);
    private static readonly Vector2 Away = new(100, 100);

    /// <summary>
    /// Attach the counters before any input, since they count only events raised after this call.
    /// The result is ordered clicks, presses, releases, and the tuples in the asserts follow the
    /// same order.
    /// </summary>
    private static (Counter Clicks, Counter Presses, Counter Releases) Watch(Button button)
    {
        var clicks = new Counter();
        var presses = new Counter();
        var releases = new Counter();
        button.OnClick.AddListener(clicks.Listener);
        button.OnPressed.AddListener(presses.Listener);
        button.OnReleased.AddListener(releases.Listener);
        return (clicks, presses, releases);
    }

    [Fact]
    public void A_tap_clicks_once_and_a_release_away_from_the_button_only_releases()
    {
        using var ui = new UiFixture();
        var button = ui.AddButton("Play", Centre, new Vector2(200, 100));
        var (clicks, presses, releases) = Watch(button);

        // The press is raised on pointer down, while the click waits for the release: (0, 1, 0) at
        // this point.
        ui.Down(Centre);
        Assert.True(button.IsPressed);
        Assert.Equal((0, 1, 0), (clicks.Count, presses.Count, releases.Count));
        // An offset of (30, 10) stays inside the 200 by 100 button, whose half size is (100, 50),
        // so a small drag still ends in a click.
        ui.Move(Centre + new Vector2(30, 10));
        ui.Up(Centre + new Vector2(30, 10));
        ui.Frame(3);
        Assert.Equal((1, 1, 1), (clicks.Count, presses.Count, releases.Count));

        // Leaving the button before letting go still raises the release, so press and release stay
        // paired at 2 while clicks stay at 1.
        ui.Down(Centre);
        ui.Move(Away);
        ui.Up(Away);
        Assert.Equal((1, 2, 2), (clicks.Count, presses.Count, releases.Count));

        // A drag that begins outside does not press the button it ends on, so none of the counts
        // change.
        ui.Down(Away);
        ui.Move(Centre);
        ui.Up(Centre);
        Assert.Equal((1, 2, 2), (clicks.Count, presses.Count, releases.Count));
    }

    [Fact]
    public void Bound_press_release_and_click_operations_reach_behaviours_by_name()
    {
        using var ui = new UiFixture();
        var button = ui.AddButton("HiddenArea", Centre, new Vector2(200, 200));
        var tracker = new SceneObject("Developer").Add<HoldTracker>();
        // The binding holds a target, a method name as text and an optional argument. Renaming
        // SetDown or Clicked in HoldTracker without changing these strings breaks the binding, and
        // the compiler won't notice.
        button.OnPressed.Add(tracker, "SetDown", true);
        button.OnReleased.Add(tracker, "SetDown", false);
        button.OnClick.Add(tracker, "Clicked");

        ui.Down(Centre);
        Assert.True(tracker.IsDown);
        // Ten frames without pointer input must not end the hold.
        ui.Frame(10);
        Assert.True(tracker.IsDown);
        // Away lies outside the button, which spans 440 to 640 across and 860 to 1060 down. The
        // release must still reach the tracker, or it would stay held, but no click follows.
        ui.Up(Away);
        Assert.False(tracker.IsDown);
        Assert.Equal(0, tracker.Clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_swallows_the_tap_and_an_inactive_one_lets_it_through()
    {
        using var ui = new UiFixture();
        var below = ui.AddButton("Below", Centre, new Vector2(400, 400));
        var above = ui.AddButton("Above", Centre, new Vector2(200, 200));
        var (belowClicks, _, _) = Watch(below);
        var (aboveClicks, abovePresses, _) = Watch(above);

        // Above is the later sibling and so lies on top. While not interactable it still takes the
        // pointer, so the larger button beneath gets nothing either.
        above.Interactable = false;
        ui.Tap(Centre);
        Assert.Equal((0, 0, 0), (aboveClicks.Count, abovePresses.Count, belowClicks.Count));

        // Deactivating the whole object takes it out of the pointer's way, and the same tap now
        // reaches Below.
        above.Owner.SetActive(false);
        ui.Tap(Centre);
        Assert.Equal((0, 1), (aboveClicks.Count, belowClicks.Count));

        // With the object active and interactable again, only the disabled component differs.
        // Above doesn't click, yet it still keeps the tap from Below, whose count stays at 1.
        above.Owner.SetActive(true);
        above.Interactable = true;
        above.Enabled = false;
        ui.Tap(Centre);
        Assert.Equal((0, 1), (aboveClicks.Count, belowClicks.Count));
    }

    [Fact]
    public void The_topmost_graphic_takes_the_pointer_and_labels_pass_it_to_their_button()
    {
        using var ui = new UiFixture();
        var first = ui.AddButton("First", Centre, new Vector2(300, 300));
        var second = ui.AddButton("Second", Centre, new Vector2(300, 300));
        var withLabel = UiFactory.CreateButton(ui.Root, "Labelled", new Vector2(100, 100), null, "GO");
        // The tap below uses canvas coordinates with y down, while AnchoredPosition counts from
        // the anchor with y up, so the point is converted first.
        withLabel.Owner.Get<RectTransform>()!.AnchoredPosition = UiFixture.ToLayout(new Vector2(540, 300));
        var (firstClicks, _, _) = Watch(first);
        var (secondClicks, _, _) = Watch(second);
        var (labelClicks, _, _) = Watch(withLabel);
        var system = UiSystem.Of(ui.Engine);

        // Both buttons cover the same rectangle, so sibling order alone decides, and the one added
        // last wins.
        Assert.Same(second, system.TargetAt(Centre));
        ui.Tap(Centre);
        Assert.Equal((0, 1), (firstClicks.Count, secondClicks.Count));

        // Reordering the siblings has to change the target for the very next tap, without a frame
        // in between.
        first.Transform.SetAsLastSibling();
        ui.Tap(Centre);
        Assert.Equal((1, 1), (firstClicks.Count, secondClicks.Count));

        // This is the middle of the labelled button, where its text lies over it. The click must
        // count for the button and not stop at the label.
        ui.Tap(new Vector2(540, 300));
        Assert.Equal(1, labelClicks.Count);

        // Sort order 10 puts this canvas above the fixture's, which is set to 0 below, and the
        // 1080 by 1920 image covers the whole area.
        var overlay = UiFactory.CreateCanvas("Popup", sortOrder: 10);
        UiFactory.CreateImage(overlay.Owner, "Blocker", new Vector2(1080, 1920));
        ui.Canvas.SortOrder = 0;
        ui.Tap(Centre);
        Assert.Equal((1, 1), (firstClicks.Count, secondClicks.Count));
        // The blocker is no button, so there is no target to report, yet the point still counts as
        // over the UI. Callers need both answers to tell a blocked pointer from a free one.
        Assert.Null(system.TargetAt(Centre));
        Assert.True(system.IsOverUi(Centre));
    }

    [Fact]
    public void Pointers_need_an_event_system_but_code_and_shortcuts_do_not()
    {
        using var ui = new UiFixture(withEventSystem: false);
        var button = ui.AddButton("Play", Centre, new Vector2(200, 100));
        // The shortcut is written "Space" and the key is fed as "space", so this also checks that
        // key names match whatever their case.
        button.Shortcut = "Space";
        var (clicks, _, _) = Watch(button);

        ui.Tap(Centre);
        Assert.Equal(0, clicks.Count);

        // Without an event system the tap gave no click; the direct call and the key press give
        // one each, which makes the 2 below.
        Assert.True(UiInput.Click(button));
        ui.Engine.Input.FeedKey("space", true);
        ui.Frame();
        ui.Engine.Input.FeedKey("space", false);
        ui.Frame();
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void Clicking_from_code_respects_interactable_enabled_and_active()
    {
        using var ui = new UiFixture();
        var button = ui.AddButton("Play", Centre, new Vector2(200, 100));
        var (clicks, presses, releases) = Watch(button);

        // One call runs the whole sequence, so press, release and click are each raised once, and
        // the result tells whether the button accepted it.
        Assert.True(UiInput.Click(button));
        Assert.Equal((1, 1, 1), (clicks.Count, presses.Count, releases.Count));

        button.Interactable = false;
        Assert.False(UiInput.Click(button));
        button.Interactable = true;
        button.Owner.SetActive(false);
        Assert.False(UiInput.Click(button));
        button.Owner.SetActive(true);
        // A frame passes after Destroy, and then the old reference is clicked. The call must
        // return false instead of throwing or raising the event.
        button.Destroy();
        ui.Frame();
        Assert.False(UiInput.Click(button));
        Assert.Equal(1, clicks.Count);

        var hold = ui.AddButton("Hold", Centre, new Vector2(200, 100));
        var (holdClicks, _, _) = Watch(hold);
        // Press and Release split a click in two. The first Release completes the click; the
        // second finds nothing pressed, returns false and adds no click.
        Assert.True(UiInput.Press(hold));
        Assert.True(hold.IsPressed);
        Assert.True(UiInput.Release(hold));
        Assert.False(UiInput.Release(hold));
        Assert.Equal(1, holdClicks.Count);
    }

    [Fact]
    public void A_key_shortcut_presses_on_key_down_and_clicks_on_key_up_even_when_tapped_between_frames()
    {
        using var ui = new UiFixture();
        var button = ui.AddButton("Restart", Centre, new Vector2(200, 100));
        button.Shortcut = "R";
        var (clicks, presses, releases) = Watch(button);
        var input = ui.Engine.Input;

        // Fed keys are picked up by the next frame, so each change is followed by Frame before the
        // counts are read.
        input.FeedKey("R", true);
        ui.Frame();
        Assert.Equal((0, 1, 0), (clicks.Count, presses.Count, releases.Count));
        // Holding the key for five more frames must not press again, as the (1, 1, 1) after the
        // release shows.
        ui.Frame(5);
        input.FeedKey("R", false);
        ui.Frame();
        Assert.Equal((1, 1, 1), (clicks.Count, presses.Count, releases.Count));

        // Down and up arrive before any frame runs. Reading only the key's final state would miss
        // the tap, so the engine has to keep both changes.
        input.FeedKey("R", true);
        input.FeedKey("R", false);
        ui.Frame(2);
        Assert.Equal(2, clicks.Count);

        button.Interactable = false;
        input.FeedKey("R", true);
        ui.Frame();
        input.FeedKey("R", false);
        ui.Frame();
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void A_shortcut_follows_the_pointer_rules_and_leaves_a_button_under_a_covering_screen_alone()
    {
        using var ui = new UiFixture();
        var button = ui.AddButton("Next", Centre, new Vector2(200, 100));
        button.Shortcut = "Return";
        var (clicks, _, _) = Watch(button);
        // The cover is added after the button, so it is drawn above it, and Stretch makes it fill
        // the canvas despite its zero starting size.
        var cover = UiFactory.CreateImage(ui.Root, "Pause Screen", Vector2.Zero);
        cover.RectTransform!.Stretch();
        var input = ui.Engine.Input;

        input.FeedKey("Return", true);
        input.FeedKey("Return", false);
        ui.Frame(2);
        Assert.Equal(0, clicks.Count);

        // A screen that lets pointers through (a hint, a flash) doesn't block the key either.
        cover.BlocksPointer = false;
        input.FeedKey("Return", true);
        input.FeedKey("Return", false);
        ui.Frame(2);
        Assert.Equal(1, clicks.Count);

        // Blocking is switched back on first, so it is the inactive object alone that frees the
        // key here.
        cover.BlocksPointer = true;
        cover.Owner.SetActive(false);
        input.FeedKey("Return", true);
        input.FeedKey("Return", false);
        ui.Frame(2);
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void A_button_deactivated_by_its_own_click_is_clicked_once()
    {
        using var ui = new UiFixture();
        var button = ui.AddButton("Claim", Centre, new Vector2(200, 100));
        var clicks = 0;
        // The handler deactivates the button while its click is still being raised. The tap must
        // finish without an error, and the second tap must find nothing to click.
        button.OnClick.AddListener(() =>
        {
            clicks++;
            button.Owner.SetActive(false);
        });

        ui.Tap(Centre);
        ui.Tap(Centre);
        Assert.Equal(1, clicks);
    }
}
