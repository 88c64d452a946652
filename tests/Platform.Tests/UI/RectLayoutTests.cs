/*
 * Checks how anchors, pivot, size, offsets and transforms combine into a rectangle on the canvas.
 * Positions are set with y pointing up from the anchor, but CanvasRect is measured with y pointing
 * down from the top left corner, so signs flip between input and expectation. The canvas is 1080
 * by 1920 with its middle at (540, 960), except where a test resizes it. Expected rectangles are
 * worked out by hand and compared through AssertRect, which the drawing tests use as well.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.UI;

namespace Platform.Tests.UI;

[Collection("Engine")]
public sealed class RectLayoutTests
{
    /// <summary>
    /// Where the anchors meet, sizeDelta is the size; where they are apart, it is added to the span
    /// between them. For "stretched with insets" the width is 1080 - 40 = 1040 and the height 1920
    /// - 60 = 1860. The centre moves 10 left and 10 up to (530, 950), so the corner is (10, 20).
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        // name, anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition, expected canvas rect (y down)
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 100), Vector2.Zero, new Rect(440, 910, 200, 100) },
        { "positive y is up", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 100), new(0, 100), new Rect(490, 810, 100, 100) },
        { "top left corner", new(0, 1), new(0, 1), new(0, 1), new(100, 50), new(20, -30), new Rect(20, 30, 100, 50) },
        { "bottom right corner", new(1, 0), new(1, 0), new(1, 0), new(100, 100), Vector2.Zero, new Rect(980, 1820, 100, 100) },
        { "stretched with insets", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-40, -60), new(-10, 10), new Rect(10, 20, 1040, 1860) },
        { "top bar", new(0, 1), new(1, 1), new(0.5f, 1), new(0, 120), Vector2.Zero, new Rect(0, 0, 1080, 120) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_and_size_place_the_rectangle_on_the_canvas(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 sizeDelta, Vector2 anchored, Rect expected)
    {
        using var ui = new UiFixture();
        var rect = UiFactory.CreateRect(ui.Root, name, Vector2.One);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = anchored;

        AssertRect(expected, rect.CanvasRect);
        // Working out the rectangle must not change the position that was set.
        Assert.Equal(anchored, rect.AnchoredPosition);
    }

    [Fact]
    public void Resizing_a_parent_stretches_stretched_children_and_keeps_pinned_ones_at_their_anchor()
    {
        using var ui = new UiFixture();
        var panel = UiFactory.CreateRect(ui.Root, "Panel", new Vector2(400, 200));
        var fill = UiFactory.CreateRect(panel.Owner, "Fill", Vector2.One);
        fill.Stretch();
        fill.OffsetMin = new Vector2(10, 10);
        fill.OffsetMax = new Vector2(-10, -10);
        var badge = UiFactory.CreateRect(panel.Owner, "Badge", Vector2.One);
        badge.Place(Vector2.One, new Vector2(20, 20), new Vector2(-5, -5));
        badge.Pivot = Vector2.One;
        badge.AnchoredPosition = new Vector2(-5, -5);

        // The panel covers (340, 860) to (740, 1060). Ten units off each side give the fill, and
        // the badge's top right corner sits 5 left of and 5 below the panel's, at (735, 865).
        AssertRect(new Rect(350, 870, 380, 180), fill.CanvasRect);
        AssertRect(new Rect(715, 865, 20, 20), badge.CanvasRect);

        // The panel grows around its centre to (240, 810) to (840, 1110). The fill gains the full
        // 200 by 100, the badge only moves with the corner, and the offsets set on both must read
        // back unchanged.
        panel.SizeDelta = new Vector2(600, 300);

        AssertRect(new Rect(250, 820, 580, 280), fill.CanvasRect);
        AssertRect(new Rect(815, 815, 20, 20), badge.CanvasRect);
        Assert.Equal(new Vector2(-5, -5), badge.AnchoredPosition);
        Assert.Equal(new Vector2(10, 10), fill.OffsetMin);
        Assert.Equal(new Vector2(-10, -10), fill.OffsetMax);
    }

    [Fact]
    public void The_transform_moves_and_scales_the_rectangle_around_its_pivot()
    {
        using var ui = new UiFixture();
        var banner = UiFactory.CreateRect(ui.Root, "Banner", new Vector2(200, 100));
        var marker = UiFactory.CreateRect(ui.Root, "Marker", new Vector2(10, 10));
        marker.AnchoredPosition = new Vector2(300, 400);

        // Writing the transform's position has to update the anchored position too. From (540,
        // 960), 300 right and 400 up is (840, 560), the banner's new centre.
        banner.Transform.Position = marker.Transform.Position;
        Assert.Equal(new Vector2(300, 400), banner.AnchoredPosition);
        AssertRect(new Rect(740, 510, 200, 100), banner.CanvasRect);

        // The pivot in the middle stays at (840, 560) while the size becomes 300 by 200, so the
        // corner moves to (690, 460).
        banner.Transform.LocalScale = new Vector3(1.5f, 2, 1);
        AssertRect(new Rect(690, 460, 300, 200), banner.CanvasRect);

        var child = UiFactory.CreateRect(banner.Owner, "Icon", new Vector2(20, 20));
        // The parent's scale applies to the child's offset and size: 10 * 1.5 = 15 to the right,
        // and 20 by 20 becomes 30 by 40.
        child.AnchoredPosition = new Vector2(10, 0);
        AssertRect(new Rect(840 + 15 - 15, 560 - 20, 30, 40), child.CanvasRect);
    }

    [Fact]
    public void Changing_the_pivot_keeps_the_anchored_position_and_moves_the_rectangle()
    {
        using var ui = new UiFixture();
        var rect = UiFactory.CreateRect(ui.Root, "Box", new Vector2(100, 100));
        // The pivot point stays at (540, 960) and becomes the bottom left corner, so the box now
        // reaches right and up from there, with its top at 860.
        rect.Pivot = new Vector2(0, 0);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        AssertRect(new Rect(540, 860, 100, 100), rect.CanvasRect);
    }

    [Fact]
    public void A_copy_of_a_widget_keeps_its_layout()
    {
        using var ui = new UiFixture();
        var template = SceneObject.Template("Coin");
        var rect = template.Add<RectTransform>();
        rect.Place(new Vector2(0, 1), new Vector2(64, 64), new Vector2(100, -100));

        // The template is laid out with no canvas above it. Only the copy gets a parent, and its
        // stored layout must then resolve there: centre (100, 100) less half of 64 gives 68.
        var copy = Objects.Instantiate(template, ui.Root.Transform).Get<RectTransform>()!;

        Assert.Equal(new Vector2(64, 64), copy.Size);
        Assert.Equal(new Vector2(100, -100), copy.AnchoredPosition);
        AssertRect(new Rect(68, 68, 64, 64), copy.CanvasRect);
    }

    [Fact]
    public void A_new_canvas_size_keeps_every_widget_at_its_anchor_on_shown_and_hidden_canvases()
    {
        using var ui = new UiFixture();
        // The canvas size is shared, static state, so it must be put back even when an assert
        // fails, or later tests would run on a 1920 by 1080 canvas.
        try
        {
            var corner = UiFactory.CreateRect(ui.Root, "Corner", Vector2.One);
            corner.Place(new Vector2(1, 0), new Vector2(100, 100), new Vector2(-90, 90));
            var bar = UiFactory.CreateRect(ui.Root, "Bar", Vector2.One);
            bar.AnchorMin = new Vector2(0, 1);
            bar.AnchorMax = Vector2.One;
            bar.Pivot = new Vector2(0.5f, 1);
            bar.SizeDelta = new Vector2(-40, 120);
            bar.AnchoredPosition = Vector2.Zero;
            var hidden = UiFactory.CreateCanvas("Hidden");
            var title = UiFactory.CreateRect(hidden.Owner, "Title", Vector2.One);
            title.Place(new Vector2(0.5f, 1), new Vector2(400, 100), new Vector2(0, -100));
            // The canvas is hidden before the resize, so its title shows that inactive canvases
            // are laid out again as well.
            hidden.Owner.SetActive(false);

            // Resize returns true only when the size really changes; repeating the same size
            // reports false.
            Assert.True(CanvasArea.Resize(new Vector2(1920, 1080)));
            Assert.False(CanvasArea.Resize(new Vector2(1920, 1080)));

            // On 1920 by 1080 the corner's centre is (1920 - 90, 1080 - 90) = (1830, 990), the bar
            // is 1920 - 40 = 1880 wide, and the title is centred on x 960, 100 below the top.
            AssertRect(new Rect(1780, 940, 100, 100), corner.CanvasRect);
            AssertRect(new Rect(20, 0, 1880, 120), bar.CanvasRect);
            AssertRect(new Rect(760, 50, 400, 100), title.CanvasRect);
            Assert.Equal(new Vector2(-90, 90), corner.AnchoredPosition);
            // Hit testing has to use the new layout too; this point is the corner widget's new
            // centre.
            Assert.True(corner.Contains(new Vector2(1830, 990)));
        }
        finally
        {
            CanvasArea.Resize(CanvasArea.Portrait);
        }
    }

    /// <summary>
    /// Compares the four values one by one with a tolerance, since scaling and anchoring leave
    /// small rounding errors that an exact comparison would reject. The message shows both
    /// rectangles, which a bare true-or-false assert would not.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(Near(expected.X, actual.X) && Near(expected.Y, actual.Y) && Near(expected.Width, actual.Width) && Near(expected.Height, actual.Height),
            $"Expected {expected}, got {actual}");
    }

    /// <summary>
    /// The limit itself is excluded, and a NaN on either side counts as not near, so a broken
    /// layout fails the assert.
    /// </summary>
    private static bool Near(float a, float b) => Math.Abs(a - b) < 0.01f;
}
