/*
 * Checks the number helpers: digit counting over the whole int range, and the bounds of the random
 * functions, which are sampled many times because a single draw proves little.
 */
using TALMOR;

namespace Utilities.Tests;

[Collection("Engine")]
public sealed class HelperTests : IDisposable
{
    private readonly UtilityWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Zero counts as no digits and the sign is ignored. int.MinValue matters because its
    /// magnitude, 2147483648, does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(7, 1)]
    [InlineData(-120, 3)]
    [InlineData(10, 2)]
    [InlineData(99999, 5)]
    [InlineData(int.MaxValue, 10)]
    [InlineData(int.MinValue, 10)]
    public void DigitCount_counts_the_digits_of_the_magnitude(int value, int digits) =>
        Assert.Equal(digits, Helper.DigitCount(value));

    [Fact]
    public void Random_numbers_stay_in_their_ranges()
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < 500; i++)
        {
            var n = Helper.RandomInt(3, 6);
            Assert.InRange(n, 3, 5);
            seen.Add(n);
            Assert.InRange(Helper.RandomFloat(-1f, 2f), -1f, 2f);
        }
        // The upper bound 6 is excluded, and 500 draws make missing one of three values
        // practically impossible.
        Assert.Equal(new[] { 3, 4, 5 }, seen.Order());
        Assert.Equal(0.5f, Helper.RandomFloat(0.5f, 0.5f));
    }
}
