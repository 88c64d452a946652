/*
 * Checks that CountPercentage writes a slider's value over its maximum into a label as a whole
 * percentage when RefreshPercentage is called.
 */
using Duskhand.Platform;
using Duskhand.Platform.UI;

namespace Game.Tests.Economy;

[Collection("Engine")]
public sealed class CountPercentageTests
{
    /// <summary>
    /// 37.5 tells cutting from rounding, which would give 38. With 0 of 0 the plain division is not
    /// a number, and the label must still read 0.
    /// </summary>
    [Theory]
    [InlineData(37.5f, 100f, "37")]
    [InlineData(1f, 3f, "33")]
    [InlineData(3f, 3f, "100")]
    [InlineData(0f, 0f, "0")]
    public void The_label_shows_the_fill_as_a_whole_percentage_cut_towards_zero(float value, float maximum, string shown)
    {
        using var world = new GameWorld();
        CountPercentage? counter = null;
        TextLabel? label = null;
        world.Load("fixture", _ =>
        {
            var canvas = UiFactory.CreateCanvas().Owner;
            var slider = UiFactory.CreateSlider(canvas, "Slider", new System.Numerics.Vector2(300, 40));
            slider.MaxValue = maximum;
            slider.Value = value;
            label = UiFactory.CreateLabel(canvas, "Percent", new System.Numerics.Vector2(100, 40));
            // The counter sits on the slider's own object and is given just the label, so it has
            // to find the slider beside it.
            counter = slider.Owner.Add<CountPercentage>();
            counter._percentageText = label;
        });

        counter!.RefreshPercentage();

        Assert.Equal(shown, label!.Text);
    }
}
