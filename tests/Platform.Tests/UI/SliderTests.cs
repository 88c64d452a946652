/*
 * Checks the slider's clamping, events, fill layout and pointer input, each test on a fresh
 * UiFixture. Values go in through properties or fed touches and are read back from the slider, its
 * fill rectangle or its fill image. A slider starts at the centre of the 1080 by 1920 canvas, so
 * one of 400 by 40 covers x 340 to 740 and y 940 to 980.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.UI;

namespace Platform.Tests.UI;

[Collection("Engine")]
public sealed class SliderTests
{
    /// <summary>
    /// NaN compares false with both bounds, so comparing alone would not clamp it; it has to end at
    /// the minimum, 0.
    /// </summary>
    [Theory]
    [InlineData(37.5f, 37.5f)]
    [InlineData(-5f, 0f)]
    [InlineData(150f, 100f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 100f)]
    public void Values_are_clamped_to_the_range(float written, float stored)
    {
        using var ui = new UiFixture();
        var slider = UiFactory.CreateSlider(ui.Root, "Progress", new Vector2(400, 40));
        slider.MaxValue = 100;

        slider.Value = written;

        Assert.Equal(stored, slider.Value);
    }

    [Fact]
    public void The_value_changed_event_fires_only_when_the_stored_value_changes()
    {
        using var ui = new UiFixture();
        var slider = UiFactory.CreateSlider(ui.Root, "Health", new Vector2(400, 40));
        slider.MaxValue = 3;
        slider.Value = 3;
        // Listeners are attached after the range and start value are set, so the set-up raises
        // nothing they count.
        var bound = new Counter();
        var values = new List<float>();
        slider.OnValueChanged.AddListener(bound.Listener);
        slider.ValueChanged += values.Add;

        slider.Value = 2;
        slider.Value = 2;
        slider.Value = 7;
        // Lowering the maximum below the stored 3 moves the value to 2.5 and counts as a change;
        // raising the minimum to 1 does not touch it.
        slider.MaxValue = 2.5f;
        slider.MinValue = 1;
        slider.SetValueWithoutNotify(1);
        slider.WholeNumbers = true;
        // With whole numbers on, 1.6 is rounded to 2, the fourth and last event.
        slider.Value = 1.6f;

        Assert.Equal([2f, 3f, 2.5f, 2f], values);
        Assert.Equal(4, bound.Count);
        Assert.Equal(2, slider.Value);
    }

    [Fact]
    public void A_filled_image_fill_follows_the_value_and_a_plain_fill_is_stretched_by_its_anchors()
    {
        using var ui = new UiFixture();
        var item = UiFactory.CreateSlider(ui.Root, "Item", new Vector2(200, 200), SliderDirection.BottomToTop);
        var fillImage = item.FillRect!.Owner.Get<Image>()!;
        // A filled image shows 50 of 100 as FillAmount 0.5, so its rectangle keeps its full size.
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Vertical;
        item.MaxValue = 100;
        item.Value = 50;
        Assert.Equal(0.5f, fillImage.FillAmount);
        Assert.Equal(Vector2.One, item.FillRect.AnchorMax);

        var bar = UiFactory.CreateSlider(ui.Root, "Bar", new Vector2(400, 40));
        bar.Value = 0.25f;
        Assert.Equal(new Vector2(0.25f, 1), bar.FillRect!.AnchorMax);
        RectLayoutTests.AssertRect(new Duskhand.Platform.Rendering.Rect(340, 940, 100, 40), bar.FillRect.CanvasRect);

        // Reversed, the fill keeps the right quarter: it starts at 1 - 0.25 = 0.75, which is x 340
        // + 0.75 * 400 = 640.
        bar.Direction = SliderDirection.RightToLeft;
        Assert.Equal(new Vector2(0.75f, 0), bar.FillRect.AnchorMin);
        RectLayoutTests.AssertRect(new Duskhand.Platform.Rendering.Rect(640, 940, 100, 40), bar.FillRect.CanvasRect);
    }

    [Fact]
    public void Pressing_and_dragging_sets_the_value_only_while_interactable()
    {
        using var ui = new UiFixture();
        var slider = UiFactory.CreateSlider(ui.Root, "Volume", new Vector2(400, 40));
        slider.MaxValue = 10;

        // The press is 100 units from the left edge of 400, a quarter of the maximum 10.
        ui.Down(new Vector2(440, 960));
        Assert.Equal(2.5f, slider.Value, 3);
        ui.Move(new Vector2(2000, 960));
        Assert.Equal(10, slider.Value);
        ui.Up(new Vector2(2000, 960));

        slider.Interactable = false;
        // The left end would give 0, so a value still at 10 shows the press was ignored.
        ui.Down(new Vector2(340, 960));
        ui.Up(new Vector2(340, 960));
        Assert.Equal(10, slider.Value);
    }
}
