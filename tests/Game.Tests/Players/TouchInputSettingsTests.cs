/*
 * Checks that swipe speed and length map onto 0 to 1, clamped at both ends; both get the same
 * bounds, so one table serves the two methods.
 */
using OstrelVolley.Game.Players;

namespace OstrelVolley.Game.Tests.Players;

public sealed class TouchInputSettingsTests
{
    /// <summary>
    /// Equal bounds leave a range of 100 - 100 = 0 to divide by: below the bound gives 0, at or
    /// above it 1.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 50f, 0f)]
    [InlineData(100f, 100f, 100f, 1f)]
    [InlineData(100f, 100f, 900f, 1f)]
    [InlineData(100f, 300f, 200f, 0.5f)]
    [InlineData(100f, 300f, 900f, 1f)]
    public void SwipeSpeedsAndLengthsMapTo0To1EvenWithEqualBounds(float min, float max, float value, float expected)
    {
        var settings = new TouchInputSettings { minSwipeSpeed = min, maxSwipeSpeed = max, minSwipeLength = min, maxSwipeLength = max };
        Assert.Equal(expected, settings.GetNormalizedSwipeSpeed(value), 5);
        Assert.Equal(expected, settings.GetNormalizedSwipeLength(value), 5);
    }
}
