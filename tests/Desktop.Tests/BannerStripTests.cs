/*
 * Fits the canvas into windows of several shapes with a strip of 150 canvas units kept free at the
 * bottom, then checks the pixel area and the mapping between canvas and window. A strip of zero
 * must give the same fit as none at all.
 */
using System.Numerics;
using Duskhand.Desktop.Rendering;

namespace Desktop.Tests;

public sealed class BannerStripTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(600, 2000)]
    public void The_game_area_lies_wholly_above_the_banner_strip_and_the_mouse_maps_through_the_same_fit(int width, int height)
    {
        const float strip = 150;
        var box = GameArea.Fit(width, height, strip);
        var (x, y, w, h) = box.PixelArea();
        // The strip is in canvas units, so the scale turns it into pixels. At 540 by 960 the scale
        // is 540 / 1080 = 0.5 and the strip 75 pixels. The one pixel of slack allows for rounding
        // to whole pixels.
        Assert.True(y + h + strip * box.Scale <= height + 1, "the strip fits below the game area");
        Assert.True(x >= 0 && x + w <= width + 1);
        // The canvas above the strip keeps its shorter side of 1080 units, so every screen has its square.
        Assert.Equal(1080, MathF.Min(box.CanvasSize.X, box.CanvasSize.Y), 2);
        Assert.Equal(width, w);
        var bottomCentre = box.CanvasSize with { X = box.CanvasSize.X / 2 };
        Assert.Equal(bottomCentre.X, box.ToCanvas(box.ToWindow(bottomCentre)).X, 3);
        Assert.Equal(bottomCentre.Y, box.ToCanvas(box.ToWindow(bottomCentre)).Y, 3);
    }

    [Fact]
    public void Without_a_banner_the_fit_is_the_plain_one() =>
        Assert.Equal(GameArea.Fit(540, 960), GameArea.Fit(540, 960, 0));
}
