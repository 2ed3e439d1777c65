/*
 * Checks the shared easing curve and the seeded random source, the latter by drawing from two
 * generators with one seed in step.
 */
using Clearway.Engine.Core;

namespace Clearway.Tests.Engine.Core;

public sealed class SharedHelperTests
{
    [Theory]
    [InlineData(-1f, 2f, 0f)]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1f, 2f, 0.5f)]
    [InlineData(0.5f, 2f, 0.103515625f)]
    [InlineData(2f, 2f, 1f)]
    [InlineData(5f, 2f, 1f)]
    [InlineData(1f, 0f, 1f)]
    public void Quintic_ease_clamps_and_follows_the_smoother_step(float elapsed, float duration, float expected) =>
        Assert.Equal(expected, Ease.Quintic(elapsed, duration), 5);

    /// <summary>
    /// The second generator's integer is drawn and dropped to keep both sequences aligned for the
    /// next float. Over 2000 rounds the integers must cover 11 to 19, both ends included.
    /// </summary>
    [Fact]
    public void Random_ranges_stay_inside_their_bounds_and_repeat_for_a_seed()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var ints = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var f = a.Range(-3f, 3f);
            Assert.InRange(f, -3f, 3f);
            Assert.Equal(f, b.Range(-3f, 3f));
            var n = a.RangeInclusive(11, 19);
            b.RangeInclusive(11, 19);
            ints.Add(n);
        }

        Assert.Equal(Enumerable.Range(11, 9), ints.Order());
        Assert.Equal(5, new RandomSource(1).Range(5f, 5f));
    }
}
