/*
 * Pins the shape of the easing curves, both at sample points and at their ends. The table
 * addresses curves by number and compares progress at a quarter, half and three quarters of the
 * time; the second test goes through the enum itself, so a newly added curve gets its ends checked
 * even before it has a table row. The functions are called directly, without an engine.
 */
using Duskhand.Platform.Tweens;

namespace Platform.Tests.Tweens;

public sealed class EasingTests
{
    /// <summary>
    /// The first column is the numeric value of the ease, which saved scenes may use, so reordering
    /// the enum breaks these rows. Progress may leave the range 0 to 1: row 22 passes 1 at a
    /// quarter, and row 26 is still below 0 at half. For row 0, time squared gives 0.0625, 0.25 and
    /// 0.5625.
    /// </summary>
    [Theory]
    [InlineData(0, 0.062500f, 0.250000f, 0.562500f)]
    [InlineData(1, 0.437500f, 0.750000f, 0.937500f)]
    [InlineData(2, 0.125000f, 0.500000f, 0.875000f)]
    [InlineData(3, 0.015625f, 0.125000f, 0.421875f)]
    [InlineData(4, 0.578125f, 0.875000f, 0.984375f)]
    [InlineData(5, 0.062500f, 0.500000f, 0.937500f)]
    [InlineData(6, 0.003906f, 0.062500f, 0.316406f)]
    [InlineData(7, 0.683594f, 0.937500f, 0.996094f)]
    [InlineData(8, 0.031250f, 0.500000f, 0.968750f)]
    [InlineData(9, 0.000977f, 0.031250f, 0.237305f)]
    [InlineData(10, 0.762695f, 0.968750f, 0.999023f)]
    [InlineData(11, 0.015625f, 0.500000f, 0.984375f)]
    [InlineData(12, 0.076120f, 0.292893f, 0.617317f)]
    [InlineData(13, 0.382683f, 0.707107f, 0.923880f)]
    [InlineData(14, 0.146447f, 0.500000f, 0.853553f)]
    [InlineData(15, 0.005524f, 0.031250f, 0.176777f)]
    [InlineData(16, 0.823223f, 0.968750f, 0.994476f)]
    [InlineData(17, 0.015625f, 0.500000f, 0.984375f)]
    [InlineData(18, 0.031754f, 0.133975f, 0.338562f)]
    [InlineData(19, 0.661438f, 0.866025f, 0.968246f)]
    [InlineData(20, 0.066987f, 0.500000f, 0.933013f)]
    [InlineData(21, 0.250000f, 0.500000f, 0.750000f)]
    [InlineData(22, 1.151942f, 1.000000f, 0.995843f)]
    [InlineData(23, 0.027344f, 0.234375f, 0.527344f)]
    [InlineData(24, 0.472656f, 0.765625f, 0.972656f)]
    [InlineData(25, 0.117188f, 0.500000f, 0.882812f)]
    [InlineData(26, -0.064137f, -0.087698f, 0.182590f)]
    [InlineData(27, 0.817410f, 1.087697f, 1.064137f)]
    [InlineData(28, -0.099682f, 0.500000f, 1.099682f)]
    [InlineData(29, -0.005524f, -0.015625f, 0.088388f)]
    [InlineData(30, 0.911612f, 1.015625f, 1.005524f)]
    [InlineData(31, 0.011969f, 0.500000f, 0.988031f)]
    [InlineData(32, -0.669421f, 0.000000f, 0.074380f)]
    public void EachCurveByNumberHasItsKnownValues(int number, float quarter, float half, float threeQuarters)
    {
        var ease = (EaseType)number;
        Assert.Equal(quarter, Easing.Progress(ease, 0.25f), 1e-5f);
        Assert.Equal(half, Easing.Progress(ease, 0.5f), 1e-5f);
        Assert.Equal(threeQuarters, Easing.Progress(ease, 0.75f), 1e-5f);
    }

    [Fact]
    public void EveryCurveRunsFromExactlyZeroToExactlyOneButThePunchComesBack()
    {
        foreach (var ease in Enum.GetValues<EaseType>())
        {
            // The ends are compared without tolerance, because tweens have to finish exactly on
            // their end value.
            Assert.Equal(0f, Easing.Progress(ease, 0f));
            Assert.Equal(ease == EaseType.Punch ? 0f : 1f, Easing.Progress(ease, 1f));
            // Time past the end is held at the end, so a frame that overshoots the duration does
            // no harm.
            Assert.Equal(Easing.Progress(ease, 1f), Easing.Progress(ease, 7f));
        }
        // The punch reaches its full swing of 1 after a twelfth of the time.
        Assert.Equal(1f, Easing.Punch(1f / 12f), 1e-6f);
        // Evaluate maps progress onto a range: the way from 10 to 15 is 5, and this curve has
        // covered 1 - 2^-5 = 0.96875 of it at half time, giving 14.84375.
        Assert.Equal(10f + 5f * 0.96875f, Easing.Evaluate(EaseType.EaseOutExpo, 10f, 15f, 0.5f), 1e-5f);
    }
}
