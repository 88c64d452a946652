/*
 * Checks what a canvas hands over for drawing: which graphics, in what order, and with which area,
 * picture part, colour and text. Tests build widgets under a UiFixture's root, call Draw and read
 * the recorded calls, where a sprite is known by its name. Areas are canvas rectangles with y
 * pointing down, compared through RectLayoutTests.AssertRect. The last test checks the scaler's
 * arithmetic alone and needs no fixture.
 */
using System.Numerics;
using Duskhand.Platform;
using Duskhand.Platform.Rendering;
using Duskhand.Platform.UI;

namespace Platform.Tests.UI;

[Collection("Engine")]
public sealed class CanvasDrawTests
{
    /// <summary>
    /// The buffer holds four bytes for each pixel. The pixel values play no part in these tests;
    /// only the name and the size do.
    /// </summary>
    private static Sprite Picture(string name, int width = 4, int height = 4) => new(name, width, height, new byte[width * height * 4]);

    [Fact]
    public void Graphics_draw_depth_first_in_sibling_order_skipping_what_is_hidden()
    {
        using var ui = new UiFixture();
        var a = UiFactory.CreateImage(ui.Root, "A", new Vector2(10, 10), Picture("A"));
        UiFactory.CreateImage(a.Owner, "A1", new Vector2(10, 10), Picture("A1"));
        var hidden = UiFactory.CreateImage(a.Owner, "A2", new Vector2(10, 10), Picture("A2"));
        UiFactory.CreateImage(hidden.Owner, "A2a", new Vector2(10, 10), Picture("A2a"));
        var b = UiFactory.CreateImage(ui.Root, "B", new Vector2(10, 10), Picture("B"));
        UiFactory.CreateImage(b.Owner, "B1", new Vector2(10, 10), Picture("B1"));
        var c = UiFactory.CreateImage(ui.Root, "C", new Vector2(10, 10), Picture("C"));

        // The two ways of hiding differ: an inactive object takes its children with it, so A2a
        // goes too, while a disabled image hides only itself and B1 is still drawn.
        hidden.Owner.SetActive(false);
        b.Enabled = false;
        c.Transform.SetAsFirstSibling();

        Assert.Equal(["C", "A", "A1", "B1"], ui.Draw().Calls.Select(call => call.Sprite));
    }

    [Fact]
    public void A_canvas_is_listed_for_drawing_only_while_it_is_active_and_enabled()
    {
        using var ui = new UiFixture();
        var registry = DrawRegistry.Of(ui.Engine);
        // Canvases are listed by rising sort order, so -1 comes before the fixture's canvas, and 5
        // comes after it without registering again.
        var overlay = UiFactory.CreateCanvas("Overlay", sortOrder: -1);
        Assert.Equal(new ICanvasDrawable[] { overlay, ui.Canvas }, registry.Canvases);

        overlay.SortOrder = 5;
        Assert.Equal(new ICanvasDrawable[] { ui.Canvas, overlay }, registry.Canvases);

        UiFactory.CreateImage(overlay.Owner, "Popup", new Vector2(10, 10), Picture("Popup"));
        // Once nested under the other canvas, the overlay's image must be drawn once, not by both
        // canvases in turn.
        overlay.Transform.SetParent(ui.Root.Transform, false);
        Assert.Equal(["Popup"], ui.Draw().Calls.Select(call => call.Sprite));

        // One canvas goes through its object and the other through its component; either is enough
        // to leave the list.
        overlay.Owner.SetActive(false);
        ui.Canvas.Enabled = false;
        Assert.Empty(registry.Canvases);
    }

    /// <summary>
    /// Each row gives method, origin, amount, expected area and expected picture part. A vertical
    /// fill from Start grows from the bottom edge, so half of 100 covers y 50 to 100. The picture
    /// is cut by the same fractions as the area, which keeps it from being squashed. An amount of
    /// 1.7 counts as 1.
    /// </summary>
    public static TheoryData<FillMethod, FillOrigin, float, Rect, Rect> Fills => new()
    {
        // The image's rectangle is (0, 0, 200, 100) on the canvas.
        { FillMethod.Horizontal, FillOrigin.Start, 0.25f, new Rect(0, 0, 50, 100), new Rect(0, 0, 0.25f, 1) },
        { FillMethod.Horizontal, FillOrigin.End, 0.25f, new Rect(150, 0, 50, 100), new Rect(0.75f, 0, 0.25f, 1) },
        { FillMethod.Vertical, FillOrigin.Start, 0.5f, new Rect(0, 50, 200, 50), new Rect(0, 0.5f, 1, 0.5f) },
        { FillMethod.Vertical, FillOrigin.End, 0.5f, new Rect(0, 0, 200, 50), new Rect(0, 0, 1, 0.5f) },
        { FillMethod.Vertical, FillOrigin.Start, 1.7f, new Rect(0, 0, 200, 100), new Rect(0, 0, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void A_filled_image_draws_the_filled_part_of_its_rectangle_and_picture(FillMethod method, FillOrigin origin, float amount, Rect area, Rect uv)
    {
        using var ui = new UiFixture();
        var image = UiFactory.CreateImage(ui.Root, "Fill", Vector2.One, Picture("Item"));
        // Anchored to the top left corner with its centre 100 right and 50 down, a 200 by 100
        // image starts exactly at (0, 0), so the expected areas need no offset.
        image.RectTransform!.Place(new Vector2(0, 1), new Vector2(200, 100), new Vector2(100, -50));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;

        var call = Assert.Single(ui.Draw().Calls);
        RectLayoutTests.AssertRect(area, call.Area);
        RectLayoutTests.AssertRect(uv, call.Uv);
    }

    [Fact]
    public void An_empty_fill_and_a_transparent_colour_draw_nothing_and_preserve_aspect_centres_the_picture()
    {
        using var ui = new UiFixture();
        var empty = UiFactory.CreateImage(ui.Root, "Empty", new Vector2(100, 100), Picture("Empty"));
        empty.Type = ImageType.Filled;
        empty.FillAmount = 0;
        // This image has no sprite and would be a plain coloured box, so its transparent colour is
        // what keeps it out of the calls.
        UiFactory.CreateImage(ui.Root, "Clear", new Vector2(100, 100), null, Color.Clear);
        var wide = UiFactory.CreateImage(ui.Root, "Wide", new Vector2(200, 200), Picture("Wide", 8, 4));
        wide.PreserveAspect = true;

        var call = Assert.Single(ui.Draw().Calls);
        // An 8 by 4 picture fits a 200 by 200 box at 25 times its size, giving 200 by 100. Centred
        // on (540, 960), that starts at (440, 910).
        RectLayoutTests.AssertRect(new Rect(440, 910, 200, 100), call.Area);
    }

    [Fact]
    public void A_pressed_or_disabled_button_tints_its_image()
    {
        using var ui = new UiFixture();
        var button = ui.AddButton("Play", new Vector2(540, 960), new Vector2(200, 100));
        var image = button.Owner.Get<Image>()!;
        Assert.Equal(Color.White, image.DrawColor);

        ui.Down(new Vector2(540, 960));
        Assert.Equal(button.PressedColor, image.DrawColor);
        // Letting go first ends the press, so the colour checked next comes from the disabled
        // state alone.
        ui.Up(new Vector2(540, 960));
        button.Interactable = false;
        Assert.Equal(button.DisabledColor, image.DrawColor);
    }

    [Fact]
    public void Labels_draw_their_text_at_the_scaled_font_size_and_unchanged_text_costs_no_allocation()
    {
        using var ui = new UiFixture();
        var label = UiFactory.CreateLabel(ui.Root, "Timer", new Vector2(300, 80), "", 40);
        // The drawn font size follows the transform's scale: 40 * 1.5 = 60.
        label.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        label.SetFormat("{0:00} : {1:00}", 1, 15);

        var call = Assert.Single(ui.Draw().Calls);
        Assert.Equal("01 : 15", call.Text);
        Assert.Equal(60, call.FontSize);

        // This call comes before the first reading, so any one-time cost falls outside the
        // measured loop. The counter covers the current thread only, so work on other threads
        // can't disturb it.
        label.SetFormat("{0:00} : {1:00}", 1, 15);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) label.SetFormat("{0:00} : {1:00}", 1, 15);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The first call changes the text and may allocate; only the repeats with the same number
        // must be free.
        label.SetNumber(250);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) label.SetNumber(250);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("250", label.Text);
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the space left over is split
    /// evenly. For 1920 by 1080 that is 0.5625, the area becomes 607.5 wide, and left is (1920 -
    /// 607.5) / 2 = 656.25. The middle of the screen maps to the middle of the canvas in each row.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0, 0)]
    [InlineData(1920, 1080, 0.5625f, 656.25f, 0)]
    [InlineData(1080, 2400, 1f, 0, 240)]
    public void The_scaler_fits_the_whole_reference_area_into_the_screen_centred(float width, float height, float scale, float left, float top)
    {
        var fit = CanvasScaler.FitToScreen(new Vector2(width, height), new Vector2(1080, 1920));

        Assert.Equal(scale, fit.Scale, 4);
        Assert.Equal(new Vector2(left, top), fit.ToScreen(Vector2.Zero));
        Assert.Equal(new Vector2(540, 960), fit.ToCanvas(new Vector2(width / 2, height / 2)));
    }
}
